/*
 * Builds the gallery popup once, in code, and then keeps its controls matched to the exhibit on
 * show. Build lays out the panel and, for each hall, calls BuildList, which calls BuildTile for
 * each exhibit and fills the arrays shared by GalleryScript, MusTabSwitcher and Refs under the
 * same hall index. The popup and its pages are left hidden; opening it triggers
 * MusGalleryControls.OnEnable, which picks the tab, places the list and starts the final centring.
 * From then on its Update shows or hides the restart offer.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// Builds the museum gallery popup: a tab per category, a centring row of exhibit tiles per category with
/// its page pins, the "on show" selector, and the controls to jump to the exhibit on show and to restart it.
/// Each category ends with a tile of exhibits still to come.
/// </summary>
public static class MusGalleryPopup
{
    public const float PanelW = 680f, PanelH = 1060f;
    /// <summary>
    /// Y grows downward from the panel's centre: the list spans -350 to 210, under tabs that end at
    /// -368 and above pins at 244 and buttons that start at 340. Changing one of these values means
    /// checking its neighbours.
    /// </summary>
    public const float ViewW = 640f, ViewH = 560f, ViewY = -70f;
    /// <summary>
    /// The step leaves a gap of 20 between tiles. With one tile centred, its neighbour starts at
    /// 340 - 160 = 180 and the view ends at 320, so 140 units of it show and hint at more to swipe.
    /// </summary>
    public const float TileW = 320f, TileH = 540f, TileStep = 340f;
    /// <summary>
    /// Added to each hall's exhibit count; tiles from that count onward are built as coming soon
    /// and have no exhibit behind them.
    /// </summary>
    public const int SoonTiles = 1;

    public sealed class Refs
    {
        public GameObject popup = null!;
        public GalleryScript gallery = null!;
        public MusTabSwitcher tabs = null!;
        public Button jump = null!, restart = null!, close = null!, dim = null!;
        /// <summary>The footnote under the restart button, shown only with it.</summary>
        public Label restartHint = null!;
        public GameObject selector = null!;
        /// <summary>The tiles of each category, in list order.</summary>
        public MuseumThing[][] tiles = Array.Empty<MuseumThing[]>();
        public ScrollView[] lists = Array.Empty<ScrollView>();
    }


    /// <summary>
    /// Needs the manager's halls loaded and the screen's currencyColors set, since both are read
    /// while building. It also hands the selector to the manager, the popup to the screen and the
    /// gallery to the game manager, which the tiles' taps and the jump depend on.
    /// </summary>
    public static Refs Build(GameObject canvas, MusUpgradeManager um, MusUIController ui, MusGameManager gm)
    {
        var r = new Refs();
        var popup = Ui.PopupShell(canvas, "PopupModels", new Vector2(PanelW, PanelH), out var panel, out var dim);
        r.popup = popup;
        dim.onClick += () => popup.SetActive(false);
        r.dim = dim;
        var title = Ui.Text(panel, "Title", Texts.Get("gallery.museum_gallery"), 0, -PanelH / 2 + 52, 520, 36, UpgradeLook.Accent, TextAlign.Center);
        title.shadow = false;
        r.close = Ui.Close(panel, PanelW / 2 - 52, -PanelH / 2 + 52);
        r.close.onClick += () => popup.SetActive(false);

        var gs = popup.AddComponent<GalleryScript>();
        var ts = popup.AddComponent<MusTabSwitcher>();
        ts.gs = gs;
        ts.tabActive = UpgradeLook.Accent;
        ts.tabPassive = MusScene.Look.TabPassive;
        ts.txtColorActive = UpgradeLook.OnAccent;
        ts.txtColorPassive = UpgradeLook.Text;
        gs.tabSwitcher = ts;
        r.gallery = gs;
        r.tabs = ts;

        int cats = um.museumCategories.Length;
        // Tabs share the panel's width less 30 at each side and 12 between them, capped at 200.
        // Three halls give (620 - 24) / 3, about 198.7; two would give 304 and are cut to 200. Max
        // avoids dividing by zero when there are no halls.
        float tabW = Math.Min(200f, (PanelW - 60f - (cats - 1) * 12f) / Math.Max(1, cats));
        // All per-hall arrays are sized before the loop because BuildList writes straight into its
        // hall's slot.
        ts.tabs = new SpriteWidget[cats];
        ts.titles = new Label[cats];
        ts.tabClicks = new MusTabClick[cats];
        ts.panels = new GameObject[cats];
        gs.wrapContents = new CenterOnChild?[cats];
        gs.pinScripts = new PinScript[cats];
        r.tiles = new MuseumThing[cats][];
        r.lists = new ScrollView[cats];
        var all = new List<MuseumThing>();

        // the "on show" badge the manager moves onto the chosen exhibit's tile
        var selector = Ui.Node(panel, "Selector", 0, 0);
        // Placed relative to a tile's centre, near its top edge: -270 + 28 = -242. This works
        // because MoveSelector parents the node to a tile at offset zero.
        var badge = Ui.Sprite(selector, "Badge", "rounded", 0, -TileH / 2 + 28, 160, 44, UpgradeLook.Accent, 22);
        _ = badge;
        Ui.Text(selector, "Text", Texts.Get("gallery.show"), 0, -TileH / 2 + 28, 150, 24, UpgradeLook.OnAccent, TextAlign.Center).shadow = false;
        // Tiles find the selector through the manager, so it must be assigned before any of them
        // can mark itself. It stays hidden until the first MoveSelector call.
        um.selector = selector;
        selector.SetActive(false);
        r.selector = selector;

        for (int c = 0; c < cats; c++)
        {
            // Centres the row on the panel: with three halls the tabs sit at about -210.7, 0 and
            // 210.7.
            float x = (c - (cats - 1) / 2f) * (tabW + 12f);
            var tab = Ui.Node(panel, "Tab" + c, x, -PanelH / 2 + 132);
            tab.AddComponent<HitArea>().size = new Vector2(tabW, 60);
            ts.tabs[c] = Ui.Sprite(tab, "Face", "rounded", 0, 0, tabW, 60, MusScene.Look.TabPassive, 18);
            // The coin takes its hall's currency colour, or the accent colour when there are more
            // halls than colours.
            var coin = Ui.Sprite(tab, "Coin", MusScene.CoinSprite, -tabW / 2 + 28, 0, 30, 30, c < ui.currencyColors.Length ? ui.currencyColors[c] : UpgradeLook.Accent, 15);
            _ = coin;
            var name = Ui.Text(tab, "Title", um.museumCategories[c].DisplayName, 14, 0, tabW - 56, 24, UpgradeLook.Text, TextAlign.Center);
            name.shadow = false;
            ts.titles[c] = name;
            var click = tab.AddComponent<MusTabClick>();
            click.num = c;
            click.ts = ts;
            ts.tabClicks[c] = click;
            BuildList(r, panel, c, um, ui, gs, all);
        }
        // The flat list RefreshAll walks, hall by hall; it includes the coming-soon tiles.
        gs.allMuseumThings = all.ToArray();

        // The two buttons are 300 wide at -158 and 158, leaving 16 between them;
        // MusGalleryControls moves this one to the middle while the restart button is hidden.
        r.jump = Ui.Pill(panel, "JumpToChosen", -158, PanelH / 2 - 150, 300, 80, UpgradeLook.Accent, Texts.Get("gallery.exhibit_show"), UpgradeLook.OnAccent, 24);
        r.jump.onClick += gs.JumpToChosen;
        r.restart = Ui.Pill(panel, "Restart", 158, PanelH / 2 - 150, 300, 80, UpgradeLook.Video, Texts.Get("gallery.restart_15"), UpgradeLook.Text, 26, "icon/crystal");
        r.restart.onClick += gs.ClickPrestige;
        var hint = Ui.Text(panel, "RestartHint", Texts.Get("gallery.restart_text"),
            0, PanelH / 2 - 68, PanelW - 70, 24, UpgradeLook.Muted, TextAlign.Center);
        hint.wrap = true;
        hint.size = new Vector2(PanelW - 70, 64);
        hint.shadow = false;
        r.restartHint = hint;
        // If adding the component enables it at once, its OnEnable finds no refs and returns; the
        // real set-up happens when the popup is next opened.
        popup.AddComponent<MusGalleryControls>().Set(r);

        // ChooseMe and ClickPrestige close the gallery through this reference.
        ui.popupModels = popup;
        gm.gs = gs;
        popup.SetActive(false);
        return r;
    }

    /// <summary>
    /// Builds one hall's page: the swipeable list, its tiles and its pins, each tied to the others
    /// by the same index order. The page's slot in the tab switcher is filled here, so SwitchTab
    /// can show it.
    /// </summary>
    private static void BuildList(Refs r, GameObject panel, int cat, MusUpgradeManager um, MusUIController ui, GalleryScript gs, List<MuseumThing> all)
    {
        var page = Ui.Node(panel, "Category" + cat, 0, 0);
        r.tabs.panels[cat] = page;
        var svGo = Ui.Node(page, "List", 0, ViewY);
        var sv = svGo.AddComponent<ScrollView>();
        sv.movement = ScrollMovement.Horizontal;
        sv.size = new Vector2(ViewW, ViewH);
        var center = svGo.AddComponent<CenterOnChild>();
        // one swipe, however fast, turns one exhibit
        center.maxStep = 1;
        gs.wrapContents[cat] = center;
        r.lists[cat] = sv;

        var exhibits = um.museumCategories[cat].creatures;
        int n = exhibits.Length + SoonTiles;
        // the content's own (invisible) track reaches half a view past the first and last tiles, so every tile can sit in the centre
        float first = 0f, last = (n - 1) * TileStep;
        // The content is centred on the row of tiles, which puts tile 0 at the view's centre to
        // begin with. For four tiles, last is 1020 and the content sits at 510.
        var content = Ui.Node(svGo, "Content", (first + last) / 2, 0);
        var track = content.AddComponent<SpriteWidget>();
        track.spriteName = "rect";
        // Four tiles give 1020 + 640 = 1660, that is 320 beyond the centre of each end tile.
        track.size = new Vector2(last - first + ViewW, TileH);
        track.color = Color.clear;
        sv.content = content.transform;

        var tiles = new MuseumThing[n];
        for (int i = 0; i < n; i++)
        {
            // Tile positions are relative to the content's centre: with four tiles they are -510,
            // -170, 170 and 510. An index at or past the exhibit count makes a coming-soon tile.
            var t = BuildTile(content, "Thing" + i, first + i * TileStep - (first + last) / 2, cat, i, i >= exhibits.Length, um, ui);
            tiles[i] = t;
            all.Add(t);
        }
        r.tiles[cat] = tiles;

        // Sits 34 below the list's lower edge: -70 + 280 + 34 = 244.
        var pinsGo = Ui.Node(page, "Pins", 0, ViewY + ViewH / 2 + 34);
        var ps = pinsGo.AddComponent<PinScript>();
        ps.wrapContent = center;
        ps.gs = gs;
        ps.pins = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            // Spreads the dots evenly around the centre, 36 apart: four of them land at -54, -18,
            // 18 and 54.
            float x = (i - (n - 1) / 2f) * 36f;
            Ui.Sprite(pinsGo, "Dot" + i, "circle", x, 0, 18, 18, UpgradeLook.CardEdge, 9);
            var lit = Ui.Sprite(pinsGo, "Pin" + i, "circle", x, 0, 22, 22, UpgradeLook.Accent, 11);
            // The first pin starts lit to match PinScript.currentPin, which starts at 0; after
            // that OnCenter does the switching.
            lit.gameObject.SetActive(i == 0);
            ps.pins[i] = lit.gameObject;
        }
        gs.pinScripts[cat] = ps;
        // Every page starts hidden and SwitchTab shows one; a tile draws its state in OnEnable as
        // its page appears.
        page.SetActive(false);
    }

    /// <summary>
    /// Builds the picture, the name and all four status groups at once; MuseumThing then only
    /// switches groups on and off. A coming-soon tile gets the same groups, but with soon set the
    /// exhibit array must not be indexed, as i is beyond its end.
    /// </summary>
    private static MuseumThing BuildTile(GameObject content, string name, float x, int cat, int i, bool soon, MusUpgradeManager um, MusUIController ui)
    {
        var go = Ui.Node(content, name, x, 0);
        go.AddComponent<HitArea>().size = new Vector2(TileW, TileH);
        Ui.Sprite(go, "Shadow", "rounded", 0, 6, TileW, TileH, UpgradeLook.CardShadow, 26);
        Ui.Sprite(go, "Edge", "rounded", 0, 0, TileW, TileH, UpgradeLook.CardEdge, 26);
        var face = Ui.Sprite(go, "Face", "rounded", 0, 0, TileW - 8, TileH - 8, UpgradeLook.Card, 23);
        Ui.Sprite(go, "PortraitBack", "circle", 0, -112, 250, 250, UpgradeLook.IconBack, 125);
        var portrait = Ui.Sprite(go, "Portrait", soon ? UpgradeLook.LockIcon : MusResources.PortraitSprite(cat, i), 0, -112, soon ? 110 : 226, soon ? 110 : 226, Color.white, 24);

        var t = go.AddComponent<MuseumThing>();
        t.category = cat;
        t.creature = i;
        t.isSoon = soon;
        t.portrait = portrait;
        // Both states use the same picture, so only the tint set by SetPortrait tells a restored
        // exhibit from a locked one.
        t.portraitOn = t.portraitOff = portrait.spriteName;
        var b = go.AddComponent<Button>();
        b.tintTarget = face;
        b.pressedScale = 0.97f;
        b.onClick += t.ChooseMe;

        string title = soon ? Texts.Get("gallery.new_exhibit") : um.museumCategories[cat].creatures[i].DisplayName;
        Ui.Text(go, "Name", title, 0, 52, TileW - 30, 30, UpgradeLook.Text, TextAlign.Center).shadow = false;

        // coming soon
        var sSoon = Ui.Node(go, "StatusSoon", 0, 0);
        Ui.Sprite(sSoon, "Back", "rounded", 0, 150, TileW - 40, 96, UpgradeLook.BarBack, 20);
        Ui.Text(sSoon, "Text", Texts.Get("gallery.coming_soon"), 0, 136, TileW - 60, 30, UpgradeLook.Muted, TextAlign.Center).shadow = false;
        Ui.Text(sSoon, "Sub", Texts.Get("gallery.new_hall"), 0, 170, TileW - 60, 24, UpgradeLook.Muted, TextAlign.Center).shadow = false;
        t.statusSoon = sSoon;

        // locked, with its price
        var sLocked = Ui.Node(go, "StatusLocked", 0, 0);
        Ui.Sprite(sLocked, "Lock", UpgradeLook.LockIcon, TileW / 2 - 40, -TileH / 2 + 40, 44, 44, UpgradeLook.LockTile, 12);
        Ui.Text(sLocked, "Caption", Texts.Get("gallery.open"), 0, 104, TileW - 40, 24, UpgradeLook.Muted, TextAlign.Center).shadow = false;
        // The mark's label and icon go straight into the tile's fields, where Refresh later writes
        // the price.
        t.priceCoins = PriceMark(sLocked, "PriceCoins", MusScene.CoinSprite, cat < ui.currencyColors.Length ? ui.currencyColors[cat] : UpgradeLook.Accent, UpgradeLook.Accent, out t.txtCoins, out t.iconCoins);
        t.priceCrystals = PriceMark(sLocked, "PriceCrystals", "icon/crystal", MusScene.Look.Crystal, MusScene.Look.Crystal, out t.txtCrystals, out _);
        t.priceAds = PriceMark(sLocked, "PriceAds", UpgradeLook.VideoIcon, UpgradeLook.Text, UpgradeLook.Video, out t.txtAds, out _);
        // This label has the same place as the mark's own text, which Refresh keeps blank for
        // video prices so the two don't overlap.
        Ui.Text(t.priceAds, "VideoText", Texts.Get("gallery.video"), 20, 160, 180, 30, UpgradeLook.Text, TextAlign.Center).shadow = false;
        if (!soon)
        {
            // a price out of reach reads so at a glance: in the hall's own coins, or in crystals
            var ex = um.museumCategories[cat].creatures[i];
            int hall = cat;
            var mark = new Vector2(TileW / 2 - 40, 136);
            // The check is a lambda over the exhibit, so the price and the player's money are
            // looked up when it is called, not fixed at build time. Only coin and crystal prices
            // get one; videos and the restore-first rule have no sum to compare.
            PriceLook.Add(t.priceCoins, null, t.priceCoins, mark, null, () => Affordability.MoneyOf(MusGameManager.Instance, hall, ex.costFloat), new Label?[] { t.txtCoins });
            PriceLook.Add(t.priceCrystals, null, t.priceCrystals, mark, null, () => Affordability.Crystals(MusGameManager.Instance, ex.costInt), new Label?[] { t.txtCrystals });
        }
        var prev = Ui.Node(sLocked, "PricePrev", 0, 0);
        // costInt is read as an exhibit index only when the price type is Previous; for other
        // types it could be an amount. The name is looked up once here and left empty if there is
        // no such exhibit.
        string prevName = !soon && um.museumCategories[cat].creatures[i].priceType == MusPrice.Previous && um.Exhibit(cat, um.museumCategories[cat].creatures[i].costInt) is { } p ? p.DisplayName : "";
        var prevText = Ui.Text(prev, "Text", Texts.Get("gallery.restore_first") + prevName, 0, 166, TileW - 40, 24, UpgradeLook.RequireUnmet, TextAlign.Center);
        prevText.wrap = true;
        prevText.size = new Vector2(TileW - 40, 70);
        prevText.shadow = false;
        t.pricePrev = prev;
        t.statusLocked = sLocked;

        // being restored
        var sUp = Ui.Node(go, "StatusUpgadable", 0, 0);
        Ui.Text(sUp, "Caption", Texts.Get("gallery.restoring"), 0, 104, TileW - 40, 24, UpgradeLook.Muted, TextAlign.Center).shadow = false;
        t.currentPc = Ui.Text(sUp, "Percent", "0%", 0, 160, TileW - 40, 48, UpgradeLook.Accent, TextAlign.Center);
        t.statusUpgadable = sUp;

        // restored
        var sDone = Ui.Node(go, "StatusCompeled", 0, 0);
        Ui.Text(sDone, "Caption", Texts.Get("gallery.restored"), 0, 104, TileW - 40, 28, UpgradeLook.Full, TextAlign.Center).shadow = false;
        var show = Ui.Pill(sDone, "ShowMe", 0, 176, 230, 68, UpgradeLook.Full, Texts.Get("gallery.show_button"), UpgradeLook.OnAccent, 26, "icon/heart");
        show.onClick += t.ShowMe;
        t.statusCompeled = sDone;

        // Leaves the new tile with no status showing, so nothing false is seen before its first
        // Refresh.
        t.HideAll();
        return t;
    }

    /// <summary>
    /// Makes one price row: backing, icon and a label left empty for Refresh to fill. The caller
    /// gets the label and icon through the out parameters and ignores the icon where it has no use
    /// for it.
    /// </summary>
    private static GameObject PriceMark(GameObject parent, string name, string icon, Color iconColor, Color textColor, out Label? text, out SpriteWidget? iconWidget)
    {
        var go = Ui.Node(parent, name, 0, 0);
        Ui.Sprite(go, "Back", "rounded", 0, 160, TileW - 60, 64, UpgradeLook.BarBack, 32);
        iconWidget = Ui.Sprite(go, "Icon", icon, -82, 160, 40, 40, iconColor, 20);
        text = Ui.Text(go, "Text", "", 20, 160, 180, 34, textColor, TextAlign.Center);
        text.shadow = false;
        return go;
    }
}

/// <summary>
/// Keeps the gallery's controls in step: the list of the chosen category opens with the gallery, centred
/// on the exhibit on show; the restart offer and its footnote show only while that exhibit is restored.
/// </summary>
public sealed class MusGalleryControls : Component
{
    private MusGalleryPopup.Refs? refs;

    public void Set(MusGalleryPopup.Refs r) => refs = r;

    protected override void OnEnable()
    {
        var r = refs;
        var um = this.Context.MusUpgrades;
        // Returns quietly when enabled before Set has been called or while there is no museum
        // manager.
        if (r == null || um == null) return;
        // open on the exhibit on show at once, then let the gallery centre it once the panel has popped in
        int cat = um.currentCategory, obj = um.currentCreature;
        // No reset is asked for, because the list's position is set directly just below.
        r.tabs.SwitchTab(cat, false);
        if (cat >= 0 && cat < r.lists.Length)
        {
            var content = r.lists[cat].content;
            int n = content.Children.Count;
            var p = content.localPosition;
            // Shifts the content so that tile obj lies at the view's centre. With four tiles and
            // obj 2 this is 510 - 680 = -170, which cancels that tile's own offset of 170. It must
            // use the same step and child count as BuildList.
            content.localPosition = new Vector3((n - 1) * MusGalleryPopup.TileStep / 2 - obj * MusGalleryPopup.TileStep, p.Y, p.Z);
        }
        StartCoroutine(JumpWhenOpen());
    }

    private System.Collections.IEnumerator JumpWhenOpen()
    {
        // The opening tween disables itself when done, which ends the wait; with no tween the jump
        // follows at once. Centring then runs on a panel at its full size.
        var pop = refs?.popup.GetComponentInChildren<TweenScale>();
        while (pop != null && pop.enabled) yield return null;
        refs?.gallery.JumpToChosen();
    }

    protected override void Update()
    {
        var r = refs;
        var c = this.Context.MusUpgrades?.CurrentCreatureInfo;
        if (r == null) return;
        // With no current exhibit this is false, so the restart offer stays hidden.
        bool done = c != null && c.percentComplete >= 100;
        // Acts only when the state changes, so the layout isn't touched each frame. The restart
        // button is built visible, so the first Update hides it if the exhibit isn't restored.
        if (r.restart.gameObject.ActiveSelf != done)
        {
            r.restart.gameObject.SetActive(done);
            r.restartHint.gameObject.SetActive(done);
            var p = r.jump.transform.localPosition;
            // Alone, the jump button sits in the middle; beside the restart button it returns to
            // -158, the x that Build gave it.
            r.jump.transform.localPosition = new Vector3(done ? -158 : 0, p.Y, p.Z);
        }
    }
}
