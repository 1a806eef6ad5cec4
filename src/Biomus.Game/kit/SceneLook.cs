/*
 * Holds fixed colours, parsed from hex strings once when the type is initialised and read-only
 * afterwards, so unlike those of StateColors they do not follow the player's palette choice.
 */
using Biomus.Engine;

namespace Biomus.Game.Kit;

/// <summary>The colours both game screens share; each screen adds its own view back, rim and centrepiece.</summary>
public class SceneLook
{
    public static readonly Color ScreenBack = Color.FromHex("#08202B");
    public static readonly Color Bar = Color.FromHex("#071A24");
    public static readonly Color Pill = Color.FromHex("#0F3440");
    /// <summary>
    /// Eight hex digits instead of six: the extra pair carries an alpha below full, so what is
    /// drawn behind shows through.
    /// </summary>
    public static readonly Color Glass = Color.FromHex("#06202ACC");
    public static readonly Color PanelBack = Color.FromHex("#0B2A36");
    /// <summary>
    /// Equal to PanelBack but held separately, so changing one leaves the other as it is.
    /// </summary>
    public static readonly Color FactBack = Color.FromHex("#0B2A36");
    public static readonly Color FactText = Color.FromHex("#D4ECEA");
    public static readonly Color TabPassive = Color.FromHex("#124550");
    public static readonly Color Badge = Color.FromHex("#FF5A5F");
    public static readonly Color Crystal = Color.FromHex("#7FD4FF");
    public static readonly Color NoticeBack = Color.FromHex("#C2414AEE");
    public static readonly Color NoticeIcon = Color.FromHex("#8E2430");
    public static readonly Color LevelOutline = Color.FromHex("#3A2600");
}
