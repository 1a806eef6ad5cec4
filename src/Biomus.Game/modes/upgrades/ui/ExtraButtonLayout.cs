using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Upgrades.UI;

/// <summary>
/// The card of an extra, 220 x 210 canvas units, centred on its object: its icon, level, what its level
/// gives now ("+1", "30%" or a time), its name, the level bar, and the price pill with the cell icon and
/// price, or the video mark when the next level may be had for a video; a "+" badge in the corner while
/// levels are left, the complete mark under the pill once it is gone.
/// </summary>
public static class ExtraButtonLayout
{
    public const float Width = 220f, Height = 210f;

    /// <summary>The widgets of an extra's card, for the button component of either mode.</summary>
    public sealed class Card
    {
        public GameObject root = null!, priceAds = null!, iconCells = null!, iconAds = null!, add = null!;
        public Label name = null!, level = null!, cost = null!, levelsToAdd = null!;
        public SpriteWidget icon = null!, fill = null!, currencyIcon = null!, pill = null!;
        public TweenScale bump = null!;
    }

    public static BioExtra Build(GameObject parent, string name = "Extra") => Wire<BioExtra>(BuildCard(parent, name));

    /// <summary>Puts an extra button of either mode on a card and hands it the card's widgets.</summary>
    public static T Wire<T>(Card c) where T : ExtraButton, new()
    {
        var b = UpgradeButtonBase.AddTo<T>(c.root, c.name, c.icon, c.level, c.fill, c.cost, c.levelsToAdd, c.bump);
        b.priceCells = c.cost.gameObject;
        b.priceAds = c.priceAds;
        b.iconCells = c.iconCells;
        b.iconAds = c.iconAds;
        b.add = c.add;
        b.fillColorLeft = UpgradeLook.Filling;
        b.fillColorFull = UpgradeLook.Full;
        PriceLook.Add(c.pill.transform.Parent!.gameObject, c.pill, c.root.GetComponent<Button>(), b.CanBuyNow, new Label?[] { c.cost }, c.currencyIcon,
            c.add.GetComponent<SpriteWidget>());
        return b;
    }

    public static Card BuildCard(GameObject parent, string name, string currencyIcon = UpgradeLook.CellIcon)
    {
        var (root, body, bump) = Ui.CardButton(parent, name, Width, Height);
        const float left = -Width / 2, top = -Height / 2;

        Ui.Sprite(body, "IconBack", "circle", left + 52, top + 50, 76, 76, UpgradeLook.IconBack);
        var icon = Ui.Sprite(body, "Icon", "rounded", left + 52, top + 50, 64, 64, UpgradeLook.IconBack, 32);
        Ui.Text(body, "Lv", Texts.Get("upgrade.lv"), left + 100, top + 32, 36, UpgradeLook.SmallSize, UpgradeLook.Muted);
        var level = Ui.Text(body, "Level", "0", left + 138, top + 32, 64, 26, UpgradeLook.Accent); // past the "Lv" box
        var levelsToAdd = Ui.Text(body, "LevelsToAdd", "+1", left + 100, top + 66, 116, 26, UpgradeLook.Rate);
        var nameLabel = Ui.Text(body, "Name", "", 0, top + 108, Width - 16, 24, UpgradeLook.Text, TextAlign.Center);
        var fill = Ui.Bar(body, "LevelFill", left + 14, top + 138, Width - 28, 12);

        float py = Height / 2 - 32;
        Ui.Text(body, "Max", UpgradeLook.CompleteWord, 0, py, 180, 28, UpgradeLook.Full, TextAlign.Center);
        var priceArea = Ui.Node(body, "Price", 0, py);
        var pill = Ui.Sprite(priceArea, "Pill", "rounded", 0, 0, Width - 24, 48, UpgradeLook.Accent, 16);
        // a dark disc under the currency: a hall's coin in its own colour (the first hall's is yellow) stays readable on the yellow pill
        Ui.Sprite(priceArea, "CurrencyBack", "circle", -66, 0, 38, 38, UpgradeLook.Card, 0);
        var currency = Ui.Sprite(priceArea, "CellIcon", currencyIcon, -66, 0, 30, 30, UpgradeLook.Card, 8);
        var iconCells = currency.gameObject;
        var iconAds = Ui.Sprite(priceArea, "VideoIcon", UpgradeLook.VideoIcon, -66, 0, 30, 30, UpgradeLook.Video, 8).gameObject;
        var cost = Ui.Text(priceArea, "Cost", "", -44, 0, 130, 28, UpgradeLook.OnAccent);
        var priceAds = Ui.Text(priceArea, "VideoText", Texts.Get("upgrade.video"), -44, 0, 130, 26, UpgradeLook.OnAccent).gameObject;
        iconAds.SetActive(false);
        priceAds.SetActive(false);

        var add = Ui.Sprite(body, "Add", UpgradeLook.PlusIcon, Width / 2 - 14, top + 14, 34, 34, UpgradeLook.Accent, 17).gameObject;

        return new Card
        {
            root = root, name = nameLabel, icon = icon, level = level, fill = fill, cost = cost, levelsToAdd = levelsToAdd,
            priceAds = priceAds, iconCells = iconCells, iconAds = iconAds, add = add, bump = bump, currencyIcon = currency, pill = pill,
        };
    }
}
