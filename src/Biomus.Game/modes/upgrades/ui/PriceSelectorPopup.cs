using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Upgrades.UI;

/// <summary>
/// The price selector of an extra whose next level may be had for a video: a dark overlay and a panel with
/// the extra's name, icon and cells price, and two choices, watch a video (left) or pay the cells (right).
/// The choices go to the screen controller's <c>PriceSelectorLeft</c> / <c>PriceSelectorRight</c>; while it
/// has none they go to the extra shown here. Tapping the overlay or the close mark closes the popup.
/// </summary>
public sealed class PriceSelectorPopup : Component
{
    public Label? nameText;
    public SpriteWidget? iconSprite;
    public Label? priceText;
    public Label? cellsPriceText;
    public Button? btnVideo;
    public Button? btnCells;
    public Button? btnClose;
    /// <summary>The extra shown (set when the popup was opened here rather than by the screen controller).</summary>
    public ExtraButton? extra;

    protected override void Awake()
    {
        if (btnVideo != null) btnVideo.onClick += ChooseVideo;
        if (btnCells != null) btnCells.onClick += ChooseCells;
        if (btnClose != null) btnClose.onClick += Close;
    }

    /// <summary>Shows the popup for an extra.</summary>
    public void Open(ExtraButton e)
    {
        extra = e;
        if (e.myUpgradeInfo == null) return;
        gameObject.SetActive(true);
        if (nameText != null) nameText.SetText(e.DisplayName);
        if (iconSprite != null && e.myUpgradeInfo.icon != null) iconSprite.spriteName = e.myUpgradeInfo.icon;
        var ui = this.Context.BioScreen;
        string price = ui?.MoneyParser(e.cost, "{0:F1}") ?? NumberFormat.MoneyInto(new System.Text.StringBuilder(), e.cost, "{0:F1}").ToString();
        if (priceText != null) priceText.SetText(price);
        if (cellsPriceText != null) cellsPriceText.SetText(price);
    }

    /// <summary>The cells choice repeats the price, also when the screen controller wrote it.</summary>
    protected override void Update()
    {
        if (priceText != null && cellsPriceText != null) cellsPriceText.SetText(priceText.text);
    }

    /// <summary>The extra on offer has a level left and its cells price is covered now.</summary>
    public bool CellsCovered()
    {
        var e = this.Context.BioScreen is { extraTmp: { destroyed: false } t } ? t : extra;
        return e != null && e.CellsCovered();
    }

    public void ChooseVideo()
    {
        if (this.Context.BioScreen is { extraTmp: not null } ui) ui.PriceSelectorLeft();
        else extra?.AdsBuy();
    }

    public void ChooseCells()
    {
        if (this.Context.BioScreen is { extraTmp: not null } ui) ui.PriceSelectorRight();
        else extra?.TryBuyForCells();
    }

    public void Close() => gameObject.SetActive(false);

    /// <summary>Makes this popup the screen controller's price selector (its popup, name, icon and price fields).</summary>
    public void Wire(BioUIController ui)
    {
        ui.popupPriceSelector = gameObject;
        ui.priceSelectorName = nameText;
        ui.priceSelectorIcon = iconSprite;
        ui.priceSelectorPrice = priceText;
    }

    /// <summary>
    /// Builds the popup (inactive) for a parent at the canvas origin. Hand it to the screen controller with
    /// <see cref="Wire"/>.
    /// </summary>
    public static PriceSelectorPopup Build(GameObject parent, string name = "PopupPriceSelector")
    {
        var root = new GameObject(name, parent);
        const float cx = UIRoot.Width / 2, cy = UIRoot.Height / 2;

        var overlay = Ui.Sprite(root, "Overlay", "rect", cx, cy, UIRoot.Width, UIRoot.Height, UpgradeLook.Overlay, 0);
        overlay.raycastTarget = true;
        var overlayButton = overlay.gameObject.AddComponent<Button>();
        overlayButton.pressedScale = 1f;

        var panel = Ui.Node(root, "Panel", cx, cy);
        var panelHit = panel.AddComponent<HitArea>(); // taps on the panel do not reach the overlay
        panelHit.size = new Vector2(580, 560);
        Ui.Sprite(panel, "Shadow", "rounded", 0, 8, 580, 560, UpgradeLook.CardShadow, 32);
        Ui.Sprite(panel, "Edge", "rounded", 0, 0, 580, 560, UpgradeLook.CardEdge, 32);
        Ui.Sprite(panel, "Face", "rounded", 0, 0, 574, 554, UpgradeLook.Panel, 30);

        var title = Ui.Text(panel, "Name", "", 0, -222, 480, 34, UpgradeLook.Text, TextAlign.Center);
        Ui.Sprite(panel, "IconBack", "circle", 0, -100, 170, 170, UpgradeLook.IconBack);
        var icon = Ui.Sprite(panel, "Icon", "rounded", 0, -100, 130, 130, UpgradeLook.IconBack, 65);
        Ui.Sprite(panel, "PriceCell", UpgradeLook.CellIcon, -70, 22, 40, 40, UpgradeLook.IconBack, 10);
        var price = Ui.Text(panel, "Price", "", -40, 22, 200, 34, UpgradeLook.Accent);
        Ui.Text(panel, "Hint", Texts.Get("upgrade.choose_how_pay"), 0, 78, 500, 24, UpgradeLook.Muted, TextAlign.Center);

        var video = MakeChoice(panel, "BtnVideo", -135, 170, UpgradeLook.Video, UpgradeLook.VideoIcon,
            Texts.Get("upgrade.video"), UpgradeLook.Text, out _);
        var cells = MakeChoice(panel, "BtnCells", 135, 170, UpgradeLook.Accent, UpgradeLook.CellIcon,
            "", UpgradeLook.OnAccent, out var cellsLabel);

        var closeGo = Ui.Node(panel, "BtnClose", 250, -240);
        var closeHit = closeGo.AddComponent<HitArea>();
        closeHit.size = new Vector2(64, 64);
        Ui.Sprite(closeGo, "Mark", UpgradeLook.CloseIcon, 0, 0, 48, 48, UpgradeLook.CardEdge, 24);
        var close = closeGo.AddComponent<Button>();

        var p = root.AddComponent<PriceSelectorPopup>();
        p.nameText = title;
        p.iconSprite = icon;
        p.priceText = price;
        p.cellsPriceText = cellsLabel;
        p.btnVideo = video;
        p.btnCells = cells;
        p.btnClose = close;
        PriceLook.Add(cells.gameObject, (SpriteWidget)cells.tintTarget!, cells, p.CellsCovered, new Label?[] { cellsLabel },
            cells.transform.Find("Glyph")!.gameObject.GetComponent<SpriteWidget>());
        overlayButton.onClick += p.Close;
        root.SetActive(false);
        return p;
    }

    private static Button MakeChoice(GameObject panel, string name, float x, float y, Color face, string glyph, string text, Color textColor, out Label label)
    {
        var go = Ui.Node(panel, name, x, y);
        var hit = go.AddComponent<HitArea>();
        hit.size = new Vector2(240, 96);
        Ui.Sprite(go, "Shadow", "rounded", 0, 5, 240, 96, UpgradeLook.CardShadow, 24);
        var faceSprite = Ui.Sprite(go, "Face", "rounded", 0, 0, 240, 96, face, 24);
        Ui.Sprite(go, "Glyph", glyph, -78, 0, 48, 48, UpgradeLook.Card, 12);
        label = Ui.Text(go, "Text", text, -46, 0, 160, 30, textColor);
        var b = go.AddComponent<Button>();
        b.tintTarget = faceSprite;
        return b;
    }
}
