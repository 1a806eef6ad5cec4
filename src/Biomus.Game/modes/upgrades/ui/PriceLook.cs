using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Modes.Upgrades.UI;

/// <summary>
/// Whether a price can be paid now, asked the way the purchase itself asks it. Every price button reads
/// its look from here, so the look and the purchase can never disagree.
/// </summary>
public static class Affordability
{
    /// <summary>The purchase of <paramref name="request"/> levels of an item would go through now (its quote is not refused).</summary>
    public static bool Level(ModeGameManager? gm, UpgradeInfo item, PurchaseKind kind, int request) =>
        Purchases.Quote(gm, item, kind, request).CanBuy;

    /// <summary>The mode's currency (cells in Bio, the chosen hall's coins in the museum) covers the price, as <see cref="Purchases.Pay"/> asks it.</summary>
    public static bool Money(ModeGameManager? gm, double price) => gm != null && price >= 0 && gm.CheckMoney(price);

    /// <summary>Balance <paramref name="currency"/> (a hall's coins) covers the price, as <see cref="Purchases.PayFrom"/> asks it.</summary>
    public static bool MoneyOf(ModeGameManager? gm, int currency, double price) => Purchases.CanPayFrom(gm, currency, price);

    /// <summary>The crystals cover the price (asked without the refusal's sound and notice).</summary>
    public static bool Crystals(ModeGameManager? gm, int price) => gm != null && gm.Core.HasCrystals(price);
}

/// <summary>
/// The look of a price button that cannot be bought now: its face dimmed towards the card, its price and
/// the labels beside it in a muted colour, no press animation, and a small clock badge at the face's corner,
/// so the state reads without telling colours apart. Checked every frame after the game's updates, so the
/// look changes the frame the balance crosses the price; nothing is allocated once it is built.
/// </summary>
public sealed class PriceLook : Component
{
    /// <summary>The pill or button face that is dimmed.</summary>
    public SpriteWidget? face;
    /// <summary>The labels drawn in the muted colour (the price first).</summary>
    public Label?[] labels = Array.Empty<Label?>();
    /// <summary>Sprites drawn on the face (the currency icon) that dim with it.</summary>
    public SpriteWidget?[] glyphs = Array.Empty<SpriteWidget?>();
    /// <summary>The button whose press shrink is turned off while the price is out of reach.</summary>
    public Button? button;
    /// <summary>The badge shown while the price is out of reach.</summary>
    public GameObject? mark;
    /// <summary>True when the price can be paid now; null means always.</summary>
    public Func<bool>? canAfford;

    private bool drawn, shownAffordable = true;
    private Color faceColor;
    private Color[] labelColors = Array.Empty<Color>();
    private Color[] glyphColors = Array.Empty<Color>();
    private float pressedScale = 0.95f;

    /// <summary>The face's dimmed share towards the card colour.</summary>
    public const float Dim = 0.62f;
    /// <summary>The colour of a price out of reach: light enough on every dimmed face.</summary>
    public static readonly Color MutedPrice = Color.FromHex("#B7C6C4");

    /// <summary>True when the button shows its price as payable.</summary>
    public bool ShowsAffordable => shownAffordable;

    /// <summary>
    /// Adds the look to <paramref name="host"/> (an object that is active while the price shows) with its badge
    /// at the top-right corner of <paramref name="face"/>.
    /// </summary>
    public static PriceLook Add(GameObject host, SpriteWidget face, Button? button, Func<bool> canAfford, Label?[] labels, params SpriteWidget?[] glyphs)
    {
        var at = face.transform.localPosition;
        var corner = new Vector2(at.X + face.size.X / 2 - 8, at.Y - face.size.Y / 2 + 8);
        return Add(host, face, face.transform.Parent!.gameObject, corner, button, canAfford, labels, glyphs);
    }

    /// <summary>The same with the badge at <paramref name="markAt"/> on <paramref name="markParent"/>; the face may be left out.</summary>
    public static PriceLook Add(GameObject host, SpriteWidget? face, GameObject markParent, Vector2 markAt, Button? button, Func<bool> canAfford,
        Label?[] labels, params SpriteWidget?[] glyphs)
    {
        var look = host.AddComponent<PriceLook>();
        look.face = face;
        look.button = button;
        look.canAfford = canAfford;
        look.labels = labels;
        look.glyphs = glyphs;
        // the colours kept while dimmed are held from the start, so no change of look allocates
        look.labelColors = new Color[labels.Length];
        look.glyphColors = new Color[glyphs.Length];
        var mark = Ui.Node(markParent, "NotYet", markAt.X, markAt.Y);
        Ui.Sprite(mark, "Back", "circle", 0, 0, 38, 38, UpgradeLook.Cover, 19);
        Ui.Sprite(mark, "Clock", "icon/clock", 0, 0, 30, 30, UpgradeLook.LockTile, 15);
        mark.SetActive(false);
        look.mark = mark;
        return look;
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Redraws when the answer changed since the last look (or was never drawn).</summary>
    public void Refresh()
    {
        bool now = canAfford == null || canAfford();
        if (drawn && now == shownAffordable) return;
        Apply(now);
    }

    private void Apply(bool affordable)
    {
        bool first = !drawn;
        drawn = true;
        if (first && affordable) { shownAffordable = true; return; }
        if (affordable == shownAffordable && !first) return;
        shownAffordable = affordable;
        if (labelColors.Length != labels.Length) labelColors = new Color[labels.Length];
        if (glyphColors.Length != glyphs.Length) glyphColors = new Color[glyphs.Length];
        if (!affordable)
        {
            if (face != null) { faceColor = face.color; face.color = Color.Lerp(faceColor, UpgradeLook.Card, Dim); }
            for (int i = 0; i < labels.Length; i++)
                if (labels[i] is { } l) { labelColors[i] = l.color; l.color = MutedPrice; }
            for (int i = 0; i < glyphs.Length; i++)
                if (glyphs[i] is { } g) { glyphColors[i] = g.color; g.color = Color.Lerp(g.color, UpgradeLook.Card, Dim); }
            if (button != null) { pressedScale = button.pressedScale; button.pressedScale = 1f; }
        }
        else
        {
            if (face != null) face.color = faceColor;
            for (int i = 0; i < labels.Length; i++)
                if (labels[i] is { } l) l.color = labelColors[i];
            for (int i = 0; i < glyphs.Length; i++)
                if (glyphs[i] is { } g) g.color = glyphColors[i];
            if (button != null) button.pressedScale = pressedScale;
        }
        if (mark != null && mark.ActiveSelf == affordable) mark.SetActive(!affordable);
    }
}
