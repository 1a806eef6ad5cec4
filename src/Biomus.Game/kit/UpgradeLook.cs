using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Kit;

/// <summary>The palette and sprite names of the upgrade screen.</summary>
public static class UpgradeLook
{
    public static readonly Color CardShadow = Color.FromHex("#04181BB0");
    public static readonly Color Card = Color.FromHex("#0F3D44");
    public static readonly Color CardEdge = Color.FromHex("#1B5A62");
    public static readonly Color IconBack = Color.FromHex("#1F6E76");
    public static readonly Color Text = Color.FromHex("#F4F8F7");
    public static readonly Color Muted = Color.FromHex("#9CC5C6");
    public static readonly Color Rate = Color.FromHex("#7FE3C2");
    public static readonly Color Accent = Color.FromHex("#FFC93C");
    public static readonly Color OnAccent = Color.FromHex("#3A2600");
    /// <summary>Full bars, owned and complete things (follows the colour-blind-safe choice).</summary>
    public static Color Full => StateColors.Full;
    /// <summary>Bars with levels still to buy (follows the colour-blind-safe choice).</summary>
    public static Color Filling => StateColors.Filling;
    public static readonly Color BarBack = Color.FromHex("#072A2F");
    public static readonly Color Video = Color.FromHex("#7B5CFF");
    public static readonly Color Cover = Color.FromHex("#06222A");
    public static readonly Color LockTile = Color.FromHex("#2A5A60");
    public static readonly Color Overlay = Color.FromHex("#000000A8");
    public static readonly Color Panel = Color.FromHex("#0D343A");

    /// <summary>Colours for the manager's requirement lines: unmet and met.</summary>
    public static Color RequireUnmet => StateColors.RequireUnmet;
    public static Color RequireMet => StateColors.RequireMet;

    public const string CellIcon = "icon/cell";
    /// <summary>What a card says once every level is bought; "MAX" belongs to the purchase multiplier.</summary>
    public static string CompleteWord => Texts.Get("upgrade.complete");
    public const string CoinIcon = "icon/coin";
    /// <summary>Taps (the doubled-taps boost in both modes).</summary>
    public const string TapIcon = "icon/tap";
    /// <summary>The mode's own currency, which the income boosts double: cells in Bio, the hall's coin in the museum.</summary>
    public static string IncomeIcon(bool museum) => museum ? CoinIcon : CellIcon;
    public const string LockIcon = "icon/lock";
    /// <summary>The video mark (the play glyph of the icon set).</summary>
    public const string VideoIcon = "icon/play";
    public const string PlusIcon = "icon/plus";
    public const string CloseIcon = "icon/close";

    public const float NameSize = 30f;
    public const float NumberSize = 28f;
    public const float SmallSize = 22f;
}

/// <summary>
/// The "new item available" popup opens in the middle of buying: a tap that raises an item past a
/// requirement opens it at once, and the finger comes straight back to the list or the cell. So the popup
/// is a card between the boost row and the cell, without a dimmed backdrop that would take the finger:
/// the cell and the list keep working, by tap and by hold; it closes with its own button (or its video choice).
/// </summary>
public static class UnlockPopupLook
{
    /// <summary>The card's size: low enough to stand between the boost row and the cell.</summary>
    public static readonly Vector2 Size = new(660, 310);
    /// <summary>The card's centre (canvas units): its lower edge stays clear of the cell below it.</summary>
    public static readonly Vector2 Centre = new(UIRoot.Width / 2, 330);
}
