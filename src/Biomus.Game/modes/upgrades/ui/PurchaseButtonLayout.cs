using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Upgrades.UI;

/// <summary>
/// The card of an organ's purchase button, 680 x 120 canvas units, centred on its object: the organ icon
/// on the left, name, "Lv" and level with the level bar, the income of one purchase, and on the right the
/// buy pill ("+10" and the price with the cell icon; the card says it is complete once it is gone). A locked organ is
/// covered by a dark panel with a padlock and up to four requirement lines; the cover takes the finger.
/// </summary>
public static class PurchaseButtonLayout
{
    public const float Width = 680f, Height = 120f;

    /// <summary>The widgets of a purchase card, for the button component of either mode.</summary>
    public sealed class Card
    {
        public GameObject root = null!;
        public Label name = null!, level = null!, rate = null!, cost = null!, levelsToAdd = null!;
        public SpriteWidget icon = null!, fill = null!, currencyIcon = null!, pill = null!;
        public GameObject unlocked = null!, add = null!, locker = null!;
        public Label?[] need = Array.Empty<Label?>();
        public TweenScale bump = null!;
    }

    public static BioUpgrade Build(GameObject parent, string name = "Upgrade") => Wire<BioUpgrade>(BuildCard(parent, name));

    /// <summary>Puts a purchase button of either mode on a card and hands it the card's widgets.</summary>
    public static T Wire<T>(Card c) where T : PurchaseButton, new()
    {
        var b = UpgradeButtonBase.AddTo<T>(c.root, c.name, c.icon, c.level, c.fill, c.cost, c.levelsToAdd, c.bump);
        b.rateTxt = c.rate;
        b.locker = c.locker;
        b.unlocked = c.unlocked;
        b.add = c.add;
        b.need = c.need;
        b.fillColorLeft = UpgradeLook.Filling;
        b.fillColorFull = UpgradeLook.Full;
        PriceLook.Add(c.add, c.pill, c.root.GetComponent<Button>(), b.CanBuyNow, new Label?[] { c.cost, c.levelsToAdd }, c.currencyIcon);
        return b;
    }

    /// <summary>The card's widgets without a button component; the price shows <paramref name="currencyIcon"/>.</summary>
    public static Card BuildCard(GameObject parent, string name, string currencyIcon = UpgradeLook.CellIcon)
    {
        var (root, body, bump) = Ui.CardButton(parent, name, Width, Height);
        const float left = -Width / 2;

        Ui.Sprite(body, "IconBack", "circle", left + 70, 0, 100, 100, UpgradeLook.IconBack);
        var icon = Ui.Sprite(body, "Icon", "rounded", left + 70, 0, 88, 88, Color.white, 16);

        float tx = left + 135;
        var nameLabel = Ui.Text(body, "Name", "", tx, -30, 330, UpgradeLook.NameSize, UpgradeLook.Text);

        var unlocked = Ui.Node(body, "Unlocked");
        Ui.Text(unlocked, "Lv", Texts.Get("upgrade.lv"), tx, 8, 40, UpgradeLook.SmallSize, UpgradeLook.Muted);
        // each label's box ends where the next one starts, so large text grows into free room only
        var level = Ui.Text(unlocked, "Level", "0", tx + 40, 8, 84, 26, UpgradeLook.Accent);
        var rate = Ui.Text(unlocked, "Rate", "", tx + 160, 8, 178, 26, UpgradeLook.Rate);
        // the "+" goes with the income it adds: a complete part shows neither
        Ui.Text(rate.gameObject, "RatePlus", "+", -20, 0, 20, 26, UpgradeLook.Rate);
        var fill = Ui.Bar(unlocked, "LevelFill", tx, 40, 340, 12);

        // right side: the complete mark under the pill, the pill on top while levels are left
        float px = Width / 2 - 97;
        Ui.Text(unlocked, "Max", UpgradeLook.CompleteWord, px, 0, 170, 32, UpgradeLook.Full, TextAlign.Center);
        var add = Ui.Node(body, "Add", px, 0);
        var pill = Ui.Sprite(add, "Pill", "rounded", 0, 0, 170, 100, UpgradeLook.Accent, 18);
        var levelsToAdd = Ui.Text(add, "LevelsToAdd", "+1", 0, -25, 150, 26, UpgradeLook.OnAccent, TextAlign.Center);
        var priceArea = Ui.Node(add, "Price", 0, 18);
        // a dark disc under the currency: a hall's coin in its own colour (the first hall's is yellow) stays readable on the yellow pill
        Ui.Sprite(priceArea, "CurrencyBack", "circle", -58, 0, 40, 40, UpgradeLook.Card, 0);
        var currency = Ui.Sprite(priceArea, "CellIcon", currencyIcon, -58, 0, 32, 32, UpgradeLook.Card, 8);
        var cost = Ui.Text(priceArea, "Cost", "", -36, 0, 110, 28, UpgradeLook.OnAccent);

        // the lock cover
        var locker = Ui.Node(body, "Locker");
        var cover = Ui.Sprite(locker, "Cover", "rounded", 0, 0, Width, Height, UpgradeLook.Cover, 20);
        cover.raycastTarget = true;
        Ui.Sprite(locker, "Padlock", UpgradeLook.LockIcon, left + 70, 0, 64, 64, UpgradeLook.LockTile, 14);
        var need = new Label?[4];
        for (int i = 0; i < need.Length; i++)
        {
            need[i] = Ui.Text(locker, "Need" + i, "", tx, -40.5f + 27 * i, 520, 23, UpgradeLook.RequireUnmet);
            need[i]!.gameObject.SetActive(false);
        }
        var stack = locker.AddComponent<RequirementLines>();
        stack.lines = need;
        stack.spacing = 27f;
        locker.SetActive(false);

        return new Card
        {
            root = root, name = nameLabel, icon = icon, level = level, rate = rate, fill = fill, cost = cost,
            levelsToAdd = levelsToAdd, locker = locker, unlocked = unlocked, add = add, need = need, bump = bump,
            currencyIcon = currency, pill = pill,
        };
    }

    /// <summary>The widget a test or the tutorial taps: the hit area of the card.</summary>
    public static Widget HitArea(Component button) => button.GetComponent<Widget>()!;

    internal static Vector2 Size => new(Width, Height);
}

/// <summary>Keeps the shown requirement lines of a lock cover stacked and centred on the card.</summary>
public sealed class RequirementLines : Component
{
    public Label?[] lines = Array.Empty<Label?>();
    public float spacing = 27f;
    private int shownMask = -1;

    protected override void LateUpdate()
    {
        int mask = 0;
        for (int i = 0; i < lines.Length && i < 31; i++)
            if (lines[i] is { } l && l.gameObject.ActiveSelf) mask |= 1 << i;
        if (mask == shownMask) return;
        shownMask = mask;
        int count = System.Numerics.BitOperations.PopCount((uint)mask);
        float y = -(count - 1) * spacing / 2f;
        for (int i = 0; i < lines.Length && i < 31; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            var t = lines[i]!.transform;
            var p = t.localPosition;
            t.localPosition = new Vector3(p.X, y, p.Z);
            y += spacing;
        }
    }
}
