using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Upgrades.UI;

/// <summary>
/// The card of an organ's bonus upgrade, 330 x 170 canvas units, centred on its object: the organ icon,
/// its name, the bonus level, the bonus the next level adds ("+10%", "+25%", "100%" when full), the bonus
/// bar, and at the bottom either the cells price or the video mark (the complete mark under them once full).
/// </summary>
public static class BonusButtonLayout
{
    public const float Width = 330f, Height = 170f;

    /// <summary>The widgets of a bonus card, for the button component of either mode.</summary>
    public sealed class Card
    {
        public GameObject root = null!, priceCells = null!, priceAds = null!;
        public Label name = null!, level = null!, cost = null!, levelsToAdd = null!;
        public SpriteWidget icon = null!, fill = null!, currencyIcon = null!, pill = null!;
        public TweenScale bump = null!;
    }

    public static BioUpgradeUpgrade Build(GameObject parent, string name = "BonusUpgrade") => Wire<BioUpgradeUpgrade>(BuildCard(parent, name));

    /// <summary>Puts a bonus button of either mode on a card and hands it the card's widgets.</summary>
    public static T Wire<T>(Card c) where T : BonusButton, new()
    {
        var b = UpgradeButtonBase.AddTo<T>(c.root, c.name, c.icon, c.level, c.fill, c.cost, c.levelsToAdd, c.bump);
        b.priceCells = c.priceCells;
        b.priceAds = c.priceAds;
        PriceLook.Add(c.priceCells, c.pill, c.root.GetComponent<Button>(), b.CanBuyNow, new Label?[] { c.cost }, c.currencyIcon);
        return b;
    }

    public static Card BuildCard(GameObject parent, string name, string currencyIcon = UpgradeLook.CellIcon)
    {
        var (root, body, bump) = Ui.CardButton(parent, name, Width, Height);
        const float left = -Width / 2, top = -Height / 2;

        Ui.Sprite(body, "IconBack", "circle", left + 50, top + 48, 76, 76, UpgradeLook.IconBack);
        var icon = Ui.Sprite(body, "Icon", "rounded", left + 50, top + 48, 66, 66, Color.white, 12);
        var nameLabel = Ui.Text(body, "Name", "", left + 98, top + 30, 220, 26, UpgradeLook.Text);
        Ui.Text(body, "Lv", Texts.Get("upgrade.lv"), left + 98, top + 64, 36, UpgradeLook.SmallSize, UpgradeLook.Muted);
        var level = Ui.Text(body, "Level", "0", left + 136, top + 64, 50, 26, UpgradeLook.Accent); // past the "Lv" box
        var levelsToAdd = Ui.Text(body, "LevelsToAdd", "+10%", Width / 2 - 16, top + 64, 120, 30, UpgradeLook.Accent, TextAlign.Right);
        var fill = Ui.Bar(body, "LevelFill", left + 16, top + 100, Width - 32, 12);

        float py = Height / 2 - 32;
        Ui.Text(body, "Max", UpgradeLook.CompleteWord, 0, py, 200, 28, UpgradeLook.Full, TextAlign.Center);

        var priceCells = Ui.Node(body, "PriceCells", 0, py);
        var pill = Ui.Sprite(priceCells, "Pill", "rounded", 0, 0, Width - 32, 48, UpgradeLook.Accent, 16);
        // a dark disc under the currency: a hall's coin in its own colour (the first hall's is yellow) stays readable on the yellow pill
        Ui.Sprite(priceCells, "CurrencyBack", "circle", -60, 0, 38, 38, UpgradeLook.Card, 0);
        var currency = Ui.Sprite(priceCells, "CellIcon", currencyIcon, -60, 0, 30, 30, UpgradeLook.Card, 8);
        var cost = Ui.Text(priceCells, "Cost", "", -38, 0, 150, 28, UpgradeLook.OnAccent);

        var priceAds = Ui.Node(body, "PriceAds", 0, py);
        Ui.Sprite(priceAds, "Pill", "rounded", 0, 0, Width - 32, 48, UpgradeLook.Video, 16);
        Ui.Sprite(priceAds, "VideoIcon", UpgradeLook.VideoIcon, -60, 0, 30, 30, UpgradeLook.Card, 8);
        Ui.Text(priceAds, "VideoText", Texts.Get("upgrade.video"), -38, 0, 150, 26, UpgradeLook.Text);
        priceAds.SetActive(false);

        return new Card
        {
            root = root, name = nameLabel, icon = icon, level = level, fill = fill, cost = cost, levelsToAdd = levelsToAdd,
            priceCells = priceCells, priceAds = priceAds, bump = bump, currencyIcon = currency, pill = pill,
        };
    }
}
