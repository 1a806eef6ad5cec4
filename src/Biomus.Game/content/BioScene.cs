using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// Lays out Bio mode as its scene file would, on the 720 x 1280 portrait canvas: the managers; the top bar
/// (cells and income, the chosen creature with its completion, crystals); the 3D view with the big cell
/// over it and the boost timers; the fact line; the tab bar (one tab per organ group, then bonus upgrades,
/// extras and creatures) with the purchase multiplier; one scrolling list per tab; the effects layer
/// (tap labels, bursting cells, refusal notices, "+n" labels, fly-ins, fireworks) and the popups.
/// </summary>
public static class BioScene
{
    public const string Name = "Bio";

    /// <summary>Screen groups shown as tabs (one list of purchase buttons each).</summary>
    public const int GroupTabs = 6;
    public const int BonusTab = GroupTabs, ExtrasTab = GroupTabs + 1, CreaturesTab = GroupTabs + 2;

    // ---- layout (canvas units) ----
    public const float TopBarHeight = 120f;
    public static readonly Rect ViewRect = new(0, TopBarHeight, 720, 530);
    public const float FactTop = 650f, FactHeight = 82f;
    public const float TabRow1 = 742f, TabRow2 = 808f, TabHeight = 58f;
    public const float PanelTop = 876f, PanelBottom = 1276f;
    public static readonly Vector2 CellCentre = new(360, 560);
    public const float CellSize = 170f;

    /// <summary>The objects a test or the benchmark wants to reach.</summary>
    public sealed class Refs
    {
        public GameObject managers = null!;
        public BioGameManager gameManager = null!;
        public BioUpgradeManager upgradeManager = null!;
        public BioUIController ui = null!;
        public Button cellButton = null!;
        public Label moneyText = null!, premiumText = null!, cellsPerSecText = null!;
        public Label x2Left = null!, x2ClicksLeft = null!, infoText = null!, percentText = null!, multiplierText = null!;
        public GameObject x2ClicksFillBG = null!, popupExtraClicks = null!;
        public Button giftTake = null!, giftSkip = null!, multiplierButton = null!;
        public BioTabSwitcher tabs = null!;
        public TabClick[] tabClicks = Array.Empty<TabClick>();
        public GameObject[] panels = Array.Empty<GameObject>();
        public BioUpgrade[][] groupButtons = Array.Empty<BioUpgrade[]>();
        public BioUpgradeUpgrade[] bonusButtons = Array.Empty<BioUpgradeUpgrade>();
        public BioExtra[] extras = Array.Empty<BioExtra>();
        public GameObject popupUnlocked = null!, popupNoCrystals = null!;
        public Button unlockedVideo = null!, unlockedClose = null!, noCrystalsOk = null!;
        public Button hideGui = null!, showGui = null!;
        public GameObject creatureListParent = null!;
        public GameObject cellCounter = null!, crystalCounter = null!;
    }

    /// <summary>What the last build made (null when the content could not be read).</summary>
    public static Refs? Last { get; private set; }

    public static void Build(World world) => Build(world, null);

    public static void Build(World world, BioContent? content)
    {
        Last = null;
        try { content ??= BioContent.Default; }
        catch (ContentException e)
        {
            Debug.LogError(e.Message);
            BuildContentError(e.Message);
            return;
        }
        Last = BuildScene(world, content);
    }

    private static void BuildContentError(string message)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UIRoot>();
        var l = MakeLabel(canvas, "ContentError", new Vector2(360, 640), new Vector2(660, 600), 28, message);
        l.wrap = true;
        l.color = Color.FromHex("#FF8080");
    }

    private static bool Ru => Device.IsRussian;
    private static string T(string en, string ru) => Ru ? ru : en;

    private static Refs BuildScene(World world, BioContent content)
    {
        var r = new Refs();
        var colorX2 = content.colorX2;

        // ---- managers ----
        var managers = new GameObject("Managers");
        r.managers = managers;
        managers.AddComponent<BioSoundManager>();
        var analyticsGo = new GameObject("Analytics");
        var analytics = analyticsGo.AddComponent<Analytics>();
        analytics.dntDestroyOnLoad = true;
        new GameObject("Ads").AddComponent<AdsManager>();
        AdsSetup.Build(world);

        var um = managers.AddComponent<BioUpgradeManager>();
        um.creatures = content.MakeCreatures();
        um.upgradeMultipliers = (int[])content.upgradeMultipliers.Clone();
        um.upgradeOfflineMax = content.MakeItem(content.extras[0], BioContent.ExtrasCreature, 0, 0);
        um.upgradeOfflineLength = content.MakeItem(content.extras[1], BioContent.ExtrasCreature, 0, 1);
        um.upgradeClickBonus = content.MakeItem(content.extras[2], BioContent.ExtrasCreature, 0, 2);
        um.colorLocked = UpgradeLook.RequireUnmet;
        um.colorUnlocked = UpgradeLook.RequireMet;
        r.upgradeManager = um;

        var gm = managers.AddComponent<BioGameManager>();
        gm.prestigeTable = (float[])content.prestigeTable.Clone();
        gm.basicCellForClick = content.basicCellForClick;
        gm.cellForClickBoost = content.cellForClickBoost;
        gm.virusTime = content.virusTime;
        gm.colorX1 = content.colorX1;
        gm.colorX2 = colorX2;
        r.gameManager = gm;

        var ui = managers.AddComponent<BioUIController>();
        ui.bioFacts = content.MakeFacts();
        r.ui = ui;

        // ---- 3D view ----
        var view = new GameObject("View3D");
        var cam = view.AddComponent<Camera3D>();
        cam.background = Look.ViewBack;
        cam.viewport = ViewRect;
        cam.fov = 40f;
        view.transform.localPosition = new Vector3(0f, 1.45f, 5.3f);
        cam.target = new Vector3(0f, 0.25f, 0f);
        view.AddComponent<Light3D>();
        BuildCreatureObjects(world, um);
        MouseOrbitZoom.Rig(cam, ViewRect);

        // ---- canvases ----
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UIRoot>();
        var fxCanvas = new GameObject("EffectsCanvas");
        fxCanvas.AddComponent<UIRoot>().sortingOrder = 5;
        var popupCanvas = new GameObject("PopupCanvas");
        popupCanvas.AddComponent<UIRoot>().sortingOrder = 10;

        // lower half background (the 3D view shows above it)
        MakeSprite(canvas, "LowerBack", "rect", new Vector2(360, (ViewRect.y + ViewRect.height + 1280) / 2),
            new Vector2(720, 1280 - ViewRect.y - ViewRect.height), Look.ScreenBack);

        // behind the top bar, so the hidden interface leaves one calm backdrop
        MakeSprite(canvas, "TopBack", "rect", new Vector2(360, ViewRect.y / 2), new Vector2(720, ViewRect.y), Look.ViewBack);

        var main = new GameObject("Main", canvas);
        ui.guiMain = main;
        BuildTopBar(r, main, ui, gm);
        BuildCell(r, main, ui, gm, fxCanvas, colorX2);
        BuildBoosts(r, main, gm, colorX2);
        BuildFactLine(r, main, ui);

        var hide = MakePill(main, "HideGUI", new Vector2(648, ViewRect.y + ViewRect.height - 34), new Vector2(120, 48), Look.Glass, T("Hide", "Скрыть"), UpgradeLook.Text, 24);
        r.hideGui = hide;
        hide.onClick += ui.GUIHide;

        // settings gear at the other lower corner of the 3D view
        SettingsPopup.AddTo(main, new Vector2(44, ViewRect.y + ViewRect.height - 34), gm, r.infoText.transform.Parent?.gameObject);
        ModeSwitch.Build(main, "ModeMuseum", new Vector2(640, ViewRect.y + 410), new Vector2(140, 52), MusScene.Name, "icon/star", "Museum", "Музей", Color.FromHex("#B08A3E"));

        BuildTabsAndPanels(r, canvas, ui, um, content);

        var show = MakePill(canvas, "ShowGUI", new Vector2(360, 1100), new Vector2(260, 72), UpgradeLook.Accent, T("Show menu", "Показать меню"), UpgradeLook.OnAccent, 28);
        r.showGui = show;
        show.onClick += ui.GUIShow;
        ui.btnShowGUI = show.gameObject;
        show.gameObject.SetActive(false);

        // ---- effects layer; refusal notices above every popup ----
        var noticeCanvas = new GameObject("NoticeCanvas");
        noticeCanvas.AddComponent<UIRoot>().sortingOrder = 40;
        BuildNotices(ui, noticeCanvas);
        BuildPlusLevels(ui, fxCanvas);
        BuildFlyIns(r, ui, fxCanvas);
        BuildFireworks(ui, fxCanvas);

        // ---- popups ----
        BuildGiftPopup(r, popupCanvas, ui, gm);
        BuildUnlockedPopup(r, popupCanvas, ui);
        BuildNoCrystalsPopup(r, popupCanvas, ui);
        BuildPriceSelector(popupCanvas, ui);
        BioServices.Build(popupCanvas, gm, ui);
        PrestigeUi.Build(main, popupCanvas, ui, gm);
        BioRewardScreens.Build(canvas, main, popupCanvas, ui, gm, ViewRect);
        BoostScreen.Build(popupCanvas, ui, gm, r.premiumText, r.x2Left, r.x2ClicksLeft);
        VirusScreen.Build(main, popupCanvas, ViewRect, gm);

        managers.AddComponent<BioScreenRefresh>().Set(r, content);
        BioTutorialScreens.Build(r);
        CloseOnBack.Wire(popupCanvas);
        AnalyticsReporters.Build(r.tabClicks[^1].gameObject);

        Last = r;
        return r;
    }

    // ---------------- hooks for the creature pieces ----------------

    /// <summary>HOOK (creatures): the 3D objects of the creatures on their stand, built before the manager wakes.</summary>
    private static void BuildCreatureObjects(World world, BioUpgradeManager um) => BioCreatureObjects.Build(world, um);

    /// <summary>HOOK (creatures): the creature list as the page of its tab, its top-left corner at the top of the panel area.</summary>
    private static void BuildCreatureList(GameObject parent, BioUpgradeManager um, BioContent content) =>
        CreatureListUi.Build(parent, um, content, new Vector2(0, PanelTop));

    // ---------------- top bar ----------------

    private static void BuildTopBar(Refs r, GameObject main, BioUIController ui, BioGameManager gm)
    {
        var bar = new GameObject("TopBar", main);
        MakeRounded(bar, "Back", new Vector2(360, 52), new Vector2(728, 136), Look.Bar, 30);
        MakeRounded(bar, "Rim", new Vector2(360, TopBarHeight - 2), new Vector2(720, 4), Look.Rim, 2);

        // cells and income
        MakeRounded(bar, "CellsPill", new Vector2(150, 60), new Vector2(276, 92), Look.Pill, 24);
        var cellIcon = MakeSprite(bar, "CellIcon", "icon/cell", new Vector2(52, 60), new Vector2(60, 60), UpgradeLook.Full);
        cellIcon.cornerRadius = 30;
        r.cellCounter = cellIcon.gameObject;
        r.moneyText = MakeLabel(bar, "MoneyText", new Vector2(94, 44), new Vector2(190, 44), 36, "0", TextAlign.Left);
        r.moneyText.color = UpgradeLook.Text;
        r.cellsPerSecText = MakeLabel(bar, "CellsPerSecText", new Vector2(96, 82), new Vector2(190, 30), 24, "0/sec", TextAlign.Left);
        ui.moneyText = r.moneyText;
        gm.cellsPerSecText = r.cellsPerSecText;

        // the chosen creature and its completion
        MakeRounded(bar, "CreaturePill", new Vector2(404, 60), new Vector2(208, 92), Look.Pill, 24);
        MakeSprite(bar, "CreatureIconBack", "circle", new Vector2(342, 60), new Vector2(74, 74), UpgradeLook.IconBack);
        var small = MakeSprite(bar, "CreatureIcon", "circle", new Vector2(342, 60), new Vector2(66, 66), Look.Pill);
        small.cornerRadius = 33;
        ui.currentCreatureSmallIcon = small;
        r.percentText = MakeLabel(bar, "PercentText", new Vector2(440, 42), new Vector2(110, 34), 28, "0%");
        r.percentText.color = UpgradeLook.Accent;
        MakeRounded(bar, "PercentBar", new Vector2(440, 80), new Vector2(104, 16), UpgradeLook.BarBack, 8);
        var fill = MakeRounded(bar, "PercentFill", new Vector2(440, 80), new Vector2(104, 16), UpgradeLook.Full, 8);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        ui.percentCompleteCurrent = r.percentText;
        ui.percentCompleteFill = fill;

        // crystals
        MakeRounded(bar, "CrystalsPill", new Vector2(608, 60), new Vector2(180, 92), Look.Pill, 24);
        var crystal = MakeSprite(bar, "CrystalIcon", "icon/crystal", new Vector2(558, 60), new Vector2(56, 56), Look.Crystal);
        crystal.cornerRadius = 16;
        r.crystalCounter = crystal.gameObject;
        r.premiumText = MakeLabel(bar, "PremiumText", new Vector2(594, 60), new Vector2(110, 44), 36, "0", TextAlign.Left);
        ui.premiumText = r.premiumText;
    }

    // ---------------- the big cell and its feedback ----------------

    private static void BuildCell(Refs r, GameObject main, BioUIController ui, BioGameManager gm, GameObject fx, Color colorX2)
    {
        var c = CellCentre;
        var glow = MakeSprite(main, "CellGlow", "glow", c, new Vector2(CellSize * 1.9f, CellSize * 1.9f), Look.CellGlow);
        var pulse = glow.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.08f, 1.08f, 1);
        pulse.duration = 1.4f;
        pulse.style = TweenStyle.PingPong;

        var cellGo = new GameObject("Cell", main);
        Place(cellGo, c);
        // the membrane is the tap area; what is inside it squeezes when pressed
        var membrane = cellGo.AddComponent<SpriteWidget>();
        membrane.spriteName = "circle";
        membrane.size = new Vector2(CellSize, CellSize);
        membrane.color = Look.CellEdge;
        membrane.raycastTarget = true;
        var body = new GameObject("Body", cellGo);
        var plasma = MakeSprite(body, "Plasma", "circle", c, new Vector2(CellSize - 14, CellSize - 14), Look.Cell);
        MakeSprite(body, "Shine", "glow", c + new Vector2(-34, -40), new Vector2(90, 70), Color.white.WithAlpha(0.45f));
        MakeSprite(body, "Nucleus", "circle", c + new Vector2(22, 14), new Vector2(70, 70), Look.Nucleus);
        MakeSprite(body, "Nucleolus", "circle", c + new Vector2(30, 8), new Vector2(24, 24), Look.CellEdge);
        MakeSprite(body, "Organelle1", "circle", c + new Vector2(-44, 30), new Vector2(22, 22), Look.Organelle);
        MakeSprite(body, "Organelle2", "circle", c + new Vector2(-16, 56), new Vector2(16, 16), Look.Organelle);
        MakeSprite(body, "Organelle3", "circle", c + new Vector2(52, -40), new Vector2(18, 18), Look.Organelle);
        var breathe = body.AddComponent<TweenScale>();
        breathe.from = Vector3.One;
        breathe.to = new Vector3(1.04f, 0.97f, 1);
        breathe.duration = 1.1f;
        breathe.style = TweenStyle.PingPong;
        r.cellButton = cellGo.AddComponent<Button>();
        r.cellButton.tintTarget = plasma;
        r.cellButton.scaleTarget = body.transform;
        r.cellButton.pressedScale = 0.92f;
        r.cellButton.onClick += () => gm.ClickCell(0);
        ui.tweenDefault = cellGo;

        // small cells sent outwards on each tap: the holder is scaled so the 50-unit throw clears the membrane
        var cellsGo = new GameObject("TapCells", fx);
        Place(cellsGo, c);
        cellsGo.transform.localScale = new Vector3(2.3f, 2.3f, 1);
        const int smallCells = 12;
        var alphas = new TweenAlpha[smallCells];
        var poses = new TweenPosition[smallCells];
        for (int i = 0; i < smallCells; i++)
        {
            var s = new GameObject("TapCell" + i, cellsGo).AddComponent<SpriteWidget>();
            s.spriteName = "circle";
            s.size = new Vector2(15, 15);
            s.color = i % 3 == 0 ? Look.Organelle : Look.SmallCell;
            s.alpha = 0;
            alphas[i] = s.gameObject.AddComponent<TweenAlpha>();
            alphas[i].from = 1; alphas[i].to = 0; alphas[i].duration = 0.55f; alphas[i].enabled = false;
            alphas[i].animationCurve = new AnimationCurve(t => t * t);
            poses[i] = s.gameObject.AddComponent<TweenPosition>();
            poses[i].from = Vector3.Zero; poses[i].to = new Vector3(50, 0, 0); poses[i].duration = 0.55f; poses[i].enabled = false;
            poses[i].animationCurve = new AnimationCurve(t => 1 - (1 - t) * (1 - t));
        }
        ui.cellAlphas = alphas;
        ui.cellPoses = poses;

        // floating tap labels and the combo banner
        var labels = new GameObject("TapLabels", fx);
        var pool = new EffectClick[10];
        for (int i = 0; i < pool.Length; i++)
        {
            // ten starting points fanned over the cell, so quick taps do not stack their labels
            float dx = ((i * 3) % 10 - 4.5f) * 16f;
            float dy = (i % 3) * 14f;
            var from = new Vector2(c.X + dx, c.Y - 70 - dy);
            pool[i] = MakeEffect(labels, "TapLabel" + i, from, from + new Vector2(dx * 0.6f, -130), 40, "", Color.white, 0.9f);
        }
        ui.effectsClick = pool;
        ui.effectX2 = MakeEffect(labels, "ComboEffect", new Vector2(360, ViewRect.y + 130), new Vector2(360, ViewRect.y + 90), 44, T("x2 COMBO!", "КОМБО x2!"), colorX2, 1.4f);
        ui.effectX2.howMuch = null;
    }

    // ---------------- boosts ----------------

    private static void BuildBoosts(Refs r, GameObject main, BioGameManager gm, Color colorX2)
    {
        float y = ViewRect.y + 38;
        var boosts = new GameObject("Boosts", main);

        MakeRounded(boosts, "X2Chip", new Vector2(156, y), new Vector2(284, 56), Look.Glass, 28);
        var x2Icon = MakeSprite(boosts, "X2Icon", "icon/coin", new Vector2(42, y), new Vector2(40, 40), UpgradeLook.Accent);
        x2Icon.cornerRadius = 20;
        MakeLabel(boosts, "X2Caption", new Vector2(70, y), new Vector2(130, 32), 24, T("x2 income", "x2 доход"), TextAlign.Left).color = UpgradeLook.Muted;
        r.x2Left = MakeLabel(boosts, "X2Left", new Vector2(210, y), new Vector2(84, 34), 28, "00:00", TextAlign.Left);

        MakeRounded(boosts, "X2ClicksChip", new Vector2(564, y), new Vector2(284, 56), Look.Glass, 28);
        var tapIcon = MakeSprite(boosts, "X2ClicksIcon", "icon/cell", new Vector2(450, y), new Vector2(40, 40), UpgradeLook.Accent);
        tapIcon.cornerRadius = 20;
        MakeLabel(boosts, "X2ClicksCaption", new Vector2(478, y), new Vector2(130, 32), 24, T("x2 taps", "x2 касания"), TextAlign.Left).color = UpgradeLook.Muted;
        r.x2ClicksLeft = MakeLabel(boosts, "X2ClicksLeft", new Vector2(618, y), new Vector2(84, 34), 28, "00:00", TextAlign.Left);

        var gaugeBg = MakeRounded(boosts, "X2ClicksFillBG", new Vector2(564, y + 40), new Vector2(240, 12), UpgradeLook.BarBack, 6);
        var gauge = MakeRounded(gaugeBg.gameObject, "X2ClicksFill", new Vector2(564, y + 40), new Vector2(240, 12), colorX2, 6);
        gauge.fillMethod = FillMethod.Horizontal;
        gauge.fillAmount = 0;
        r.x2ClicksFillBG = gaugeBg.gameObject;
        gaugeBg.gameObject.SetActive(false);
        gm.x2Left = r.x2Left;
        gm.x2ClicksLeft = r.x2ClicksLeft;
        gm.x2ClicksFillBG = gaugeBg.gameObject;
        gm.x2ClicksFill = gauge;
    }

    // ---------------- the fact line ----------------

    private static void BuildFactLine(Refs r, GameObject main, BioUIController ui)
    {
        var fact = new GameObject("FactLine", main);
        float cy = FactTop + FactHeight / 2;
        MakeRounded(fact, "Back", new Vector2(360, cy), new Vector2(704, FactHeight - 6), Look.FactBack, 22);
        var icon = MakeSprite(fact, "Icon", "icon/star", new Vector2(44, cy), new Vector2(44, 44), UpgradeLook.Accent);
        icon.cornerRadius = 22;
        r.infoText = MakeLabel(fact, "InfoText", new Vector2(78, cy), new Vector2(620, FactHeight - 10), 24, "", TextAlign.Left);
        r.infoText.wrap = true;
        r.infoText.shadow = false;
        r.infoText.color = Look.FactText;
        ui.infoText = r.infoText;
    }

    // ---------------- tabs and lists ----------------

    private static void BuildTabsAndPanels(Refs r, GameObject canvas, BioUIController ui, BioUpgradeManager um, BioContent content)
    {
        var tabBar = new GameObject("TabBar", canvas);
        var panels = new GameObject("Panels", canvas);
        ui.guiTabs = tabBar;
        ui.guiUpgrades = panels;
        var ts = tabBar.AddComponent<BioTabSwitcher>();
        ts.txtColorActive = UpgradeLook.OnAccent;
        ts.txtColorPassive = UpgradeLook.Text;
        ui.ts = ts;
        r.tabs = ts;

        int tabCount = GroupTabs + 3;
        var tabs = new SpriteWidget[tabCount];
        var clicks = new TabClick[tabCount];
        var panelGos = new GameObject[tabCount];

        const float groupW = 112f, gap = 4f;
        for (int g = 0; g < GroupTabs; g++)
        {
            float x = 12 + groupW / 2 + g * (groupW + gap);
            clicks[g] = MakeTab(tabBar, ts, g, new Vector2(x, TabRow1 + TabHeight / 2), new Vector2(groupW, TabHeight), GroupTabName(content, g), null, out tabs[g]);
        }
        const float wideW = 172f;
        string[] wideNames = { T("Bonus", "Бонусы"), T("Extras", "Особые"), T("Creatures", "Существа") };
        string[] wideIcons = { "icon/star", "icon/gear", "icon/heart" };
        for (int k = 0; k < 3; k++)
        {
            float x = 12 + wideW / 2 + k * (wideW + gap + 4);
            clicks[GroupTabs + k] = MakeTab(tabBar, ts, GroupTabs + k, new Vector2(x, TabRow2 + TabHeight / 2), new Vector2(wideW, TabHeight), wideNames[k], wideIcons[k], out tabs[GroupTabs + k]);
        }

        // the purchase multiplier sits at the end of the second row
        var multiplier = MultiplierControl.Build(tabBar);
        Place(multiplier.gameObject, new Vector2(632, TabRow2 + TabHeight / 2));
        r.multiplierButton = multiplier.GetComponent<Button>()!;
        r.multiplierText = multiplier.label!;
        um.upgradeMultTxt = multiplier.label;

        var scrolls = new List<ScrollView>();
        var tables = new List<Table>();

        // one list of purchase buttons per screen group
        r.groupButtons = new BioUpgrade[GroupTabs][];
        var groupBtns = new GroupBtn[GroupTabs];
        for (int g = 0; g < GroupTabs; g++)
        {
            var (panel, sv, table) = MakeList(panels, "GroupPanel" + g, 1, new Vector2(0, 8), 20);
            panelGos[g] = panel;
            scrolls.Add(sv);
            tables.Add(table);
            var buttons = new BioUpgrade[ButtonsIn(content, g)];
            for (int j = 0; j < buttons.Length; j++) buttons[j] = PurchaseButtonLayout.Build(table.gameObject, "Upgrade" + g + "_" + j);
            r.groupButtons[g] = buttons;
            groupBtns[g] = new GroupBtn(buttons);
        }
        um.groupBtns = groupBtns;

        // bonus upgrades, two per row
        {
            var (panel, sv, table) = MakeList(panels, "BonusPanel", 2, new Vector2(5, 6), 20);
            panelGos[BonusTab] = panel;
            scrolls.Add(sv);
            tables.Add(table);
            var bonus = new BioUpgradeUpgrade[BonusButtonsFor(content)];
            for (int i = 0; i < bonus.Length; i++) bonus[i] = BonusButtonLayout.Build(table.gameObject, "Bonus" + i);
            r.bonusButtons = bonus;
            var asButtons = new IUpgradeButton[bonus.Length];
            for (int i = 0; i < bonus.Length; i++) asButtons[i] = bonus[i];
            um.groupUpgradeUpgrades = asButtons;
        }

        // the three extras in one row
        {
            var (panel, sv, table) = MakeList(panels, "ExtrasPanel", 3, new Vector2(6, 8), 12);
            panelGos[ExtrasTab] = panel;
            scrolls.Add(sv);
            tables.Add(table);
            var ex = new BioExtra[3];
            for (int i = 0; i < 3; i++) ex[i] = ExtraButtonLayout.Build(table.gameObject, "Extra" + i);
            r.extras = ex;
            um.btnOfflineMax = ex[0];
            um.btnOfflineLength = ex[1];
            um.btnClickBonus = ex[2];
            var hint = MakeLabel(panel, "ExtrasHint", new Vector2(360, PanelTop + 262), new Vector2(640, 70), 24,
                T("Extras stay with you after prestige. Some levels can be had for a video.",
                  "Особые улучшения остаются после престижа. Некоторые уровни можно получить за видео."));
            hint.wrap = true;
            hint.shadow = false;
            hint.color = UpgradeLook.Muted;
        }

        // the creature list brings its own scrolling page
        {
            var panel = new GameObject("CreaturesPanel", panels);
            r.creatureListParent = panel;
            BuildCreatureList(panel, um, content);
            panelGos[CreaturesTab] = panel;
        }

        ts.tabs = tabs;
        ts.tabClicks = clicks;
        ts.panels = panelGos;
        r.tabClicks = clicks;
        r.panels = panelGos;
        ui.upgradePanels = scrolls.ToArray();
        ui.upgradeTables = tables.ToArray();
    }

    /// <summary>Purchase buttons of screen group <paramref name="g"/>: the most items that group holds in any creature.</summary>
    public static int ButtonsIn(BioContent content, int g)
    {
        int n = 0;
        foreach (var c in content.creatures)
            if (g < c.groups.Length) n = Math.Max(n, c.groups[g].items.Length);
        return n;
    }

    /// <summary>Bonus-upgrade buttons: the most items any creature holds.</summary>
    public static int BonusButtonsFor(BioContent content)
    {
        int n = 0;
        foreach (var c in content.creatures)
        {
            int items = 0;
            foreach (var g in c.groups) items += g.items.Length;
            n = Math.Max(n, items);
        }
        return n;
    }

    /// <summary>A short title for the tab of screen group <paramref name="g"/>, from the chosen creature's group name.</summary>
    public static string GroupTabName(BioContent content, int g, int creature = 0)
    {
        string name = creature < content.creatures.Length && g < content.creatures[creature].groups.Length
            ? content.creatures[creature].groups[g].name : "";
        return ShortGroupName(name, g);
    }

    public static string ShortGroupName(string groupName, int g)
    {
        var key = groupName.ToLowerInvariant();
        (string en, string ru) n = key switch
        {
            "skeleton" => ("Bones", "Кости"),
            "muscles" => ("Muscles", "Мышцы"),
            "heart and lungs" => ("Heart", "Сердце"),
            "breathing and blood" => ("Blood", "Кровь"),
            "digestion" => ("Belly", "Живот"),
            "inner organs" => ("Organs", "Органы"),
            "brain and senses" => ("Brain", "Мозг"),
            "outside" => ("Skin", "Кожа"),
            "magic" => ("Magic", "Магия"),
            _ => (groupName.Length == 0 ? (g + 1).ToString(NumberFormat.Culture) : FirstWord(groupName), ""),
        };
        return Ru && n.ru.Length > 0 ? n.ru : n.en;
    }

    private static string FirstWord(string s)
    {
        int sp = s.IndexOf(' ');
        var w = sp > 0 ? s[..sp] : s;
        return w.Length > 7 ? w[..7] : w;
    }

    private static TabClick MakeTab(GameObject bar, BioTabSwitcher ts, int num, Vector2 pos, Vector2 size, string title, string? icon, out SpriteWidget back)
    {
        var go = new GameObject("Tab" + num, bar);
        Place(go, pos);
        back = go.AddComponent<SpriteWidget>();
        back.spriteName = "rounded";
        back.cornerRadius = 16;
        back.size = size;
        back.color = Look.TabPassive;
        var tc = go.AddComponent<TabClick>();
        tc.num = num;
        tc.ts = ts;
        tc.tabActive = new TabLook("rounded", UpgradeLook.Accent);
        tc.tabPassive = new TabLook("rounded", Look.TabPassive);
        float textX = pos.X;
        if (icon != null)
        {
            var passive = MakeSprite(go, "IconPassive", icon, new Vector2(pos.X - size.X / 2 + 28, pos.Y), new Vector2(34, 34), UpgradeLook.IconBack);
            passive.cornerRadius = 10;
            var active = MakeSprite(go, "IconActive", icon, new Vector2(pos.X - size.X / 2 + 28, pos.Y), new Vector2(34, 34), UpgradeLook.OnAccent);
            active.cornerRadius = 10;
            active.gameObject.SetActive(false);
            tc.iconPassive = passive.gameObject;
            tc.iconActive = active.gameObject;
            textX = pos.X + 18;
        }
        var label = MakeLabel(go, "Title", new Vector2(textX, pos.Y), new Vector2(size.X - (icon != null ? 44 : 6), size.Y), 24, title);
        label.shadow = false;
        tc.myName = label;
        var badge = MakeSprite(go, "New", "circle", new Vector2(pos.X + size.X / 2 - 8, pos.Y - size.Y / 2 + 8), new Vector2(22, 22), Look.Badge);
        MakeSprite(badge.gameObject, "Dot", "circle", new Vector2(pos.X + size.X / 2 - 8, pos.Y - size.Y / 2 + 8), new Vector2(10, 10), Color.white);
        tc.iconNew = badge.gameObject;
        badge.gameObject.SetActive(false);
        return tc;
    }

    /// <summary>A tab's panel: a rounded back, a scroll view over the panel area and the table it moves.</summary>
    private static (GameObject panel, ScrollView sv, Table table) MakeList(GameObject parent, string name, int columns, Vector2 padding, float left)
    {
        var panel = new GameObject(name, parent);
        MakeRounded(panel, "Back", new Vector2(360, (PanelTop + PanelBottom) / 2), new Vector2(712, PanelBottom - PanelTop), Look.PanelBack, 26);
        var svGo = new GameObject("Scroll", panel);
        var sv = svGo.AddComponent<ScrollView>();
        sv.pivot = Vector2.Zero;
        sv.size = new Vector2(720, PanelBottom - PanelTop - 12);
        Place(svGo, new Vector2(0, PanelTop + 6));
        var tableGo = new GameObject("Table", svGo);
        tableGo.transform.localPosition = new Vector3(left, 0, 0);
        var table = tableGo.AddComponent<Table>();
        table.columns = columns;
        table.padding = padding;
        sv.content = tableGo.transform;
        return (panel, sv, table);
    }

    // ---------------- notices, level labels, fly-ins, fireworks ----------------

    private static void BuildNotices(BioUIController ui, GameObject fx)
    {
        var holder = new GameObject("Notices", fx);
        ui.notEnough = NoticePool(holder, "NotEnough", T("Not enough cells!", "Недостаточно клеток!"), "icon/cell");
        ui.notEnoughCrystals = NoticePool(holder, "NotEnoughCrystals", T("Not enough crystals!", "Недостаточно кристаллов!"), "icon/crystal");
        ui.notAds = NoticePool(holder, "NotAds", T("No video available", "Видео недоступно"), "icon/play");
    }

    private static EffectClick[] NoticePool(GameObject holder, string name, string text, string icon)
    {
        var pool = new EffectClick[3];
        for (int i = 0; i < pool.Length; i++)
        {
            var go = new GameObject(name + i, holder);
            var from = new Vector2(360, 960 - i * 14);
            Place(go, from);
            MakeRounded(go, "Shadow", from + new Vector2(0, 5), new Vector2(520, 72), UpgradeLook.CardShadow, 36);
            MakeRounded(go, "Pill", from, new Vector2(520, 72), Look.NoticeBack, 36);
            var ic = MakeSprite(go, "Icon", icon, from + new Vector2(-220, 0), new Vector2(44, 44), Look.NoticeIcon);
            ic.cornerRadius = 22;
            var l = MakeLabel(go, "Text", from + new Vector2(20, 0), new Vector2(430, 44), 28, text);
            l.color = Color.white;
            var e = go.AddComponent<EffectClick>();
            e.ta = go.AddComponent<TweenAlpha>();
            e.ta.from = 1; e.ta.to = 0; e.ta.duration = 1.4f; e.ta.enabled = false;
            e.ta.animationCurve = new AnimationCurve(t => t < 0.6f ? 0f : (t - 0.6f) / 0.4f);
            e.tp = go.AddComponent<TweenPosition>();
            var p = go.transform.localPosition;
            e.tp.from = p;
            e.tp.to = p + new Vector3(0, -110, 0);
            e.tp.duration = 1.4f; e.tp.enabled = false;
            e.tp.animationCurve = new AnimationCurve(t => 1 - (1 - t) * (1 - t) * (1 - t));
            go.SetActive(false);
            pool[i] = e;
        }
        return pool;
    }

    private static void BuildPlusLevels(BioUIController ui, GameObject fx)
    {
        var holder = new GameObject("PlusLevels", fx);
        var pool = new EffectClick[6];
        for (int i = 0; i < pool.Length; i++)
        {
            var e = MakeEffect(holder, "PlusLevel" + i, new Vector2(560, 1000), new Vector2(560, 930), 40, "", UpgradeLook.Accent, 0.9f);
            e.howMuch!.outlineColor = Color.FromHex("#3A2600");
            pool[i] = e;
        }
        ui.plusLevel = pool;
        ui.plusLevelRise = 80f;
    }

    private static void BuildFlyIns(Refs r, BioUIController ui, GameObject fx)
    {
        var cellTarget = r.cellCounter;
        var crystalTarget = r.crystalCounter;
        ui.cellTweener = FlyGroup(fx, "CellFlyIn", "circle", Look.SmallCell, 30, cellTarget);
        ui.crystalsTweener = FlyGroup(fx, "CrystalFlyIn", "icon/crystal", Look.Crystal, 38, crystalTarget);

        var coin = MakeSprite(fx, "FlyingCoin", "icon/coin", Vector2.Zero, new Vector2(40, 40), UpgradeLook.Accent);
        coin.cornerRadius = 20;
        var fc = coin.gameObject.AddComponent<FlyingCoin>();
        fc.end = cellTarget;
        fc.sprite = coin;
        fc.speed = 900f;
        fc.mUICamera = fx.GetComponent<UIRoot>();
        coin.gameObject.SetActive(false);
    }

    private static GroupCells FlyGroup(GameObject fx, string name, string sprite, Color color, float size, GameObject? target)
    {
        var go = new GameObject(name, fx);
        var group = go.AddComponent<GroupCells>();
        var cells = new TweenTransform[10];
        var fades = new TweenAlpha[10];
        for (int i = 0; i < cells.Length; i++)
        {
            var s = new GameObject(name + i, go).AddComponent<SpriteWidget>();
            s.spriteName = sprite;
            s.size = new Vector2(size, size);
            s.cornerRadius = size / 2;
            s.color = color;
            var tw = s.gameObject.AddComponent<TweenTransform>();
            tw.to = target?.transform;
            tw.enabled = false;
            // most of the way in the first second, then settling onto the counter
            tw.animationCurve = new AnimationCurve(t => 1 - MathF.Pow(1 - t, 6));
            TweenCell.On(tw);
            var fade = s.gameObject.AddComponent<TweenAlpha>();
            fade.from = 1; fade.to = 0; fade.duration = 0.5f; fade.delay = 1.1f; fade.enabled = false;
            cells[i] = tw;
            fades[i] = fade;
            s.gameObject.SetActive(false);
        }
        group.cells = cells;
        group.cellsAlpha = fades;
        return group;
    }

    private static void BuildFireworks(BioUIController ui, GameObject fx)
    {
        var layer = new GameObject("FireWorks", fx);
        ui.fireCamera = layer;
        (Vector2 at, string hex)[] bursts =
        {
            (new(150, 260), "#FFC93C"), (new(570, 230), "#7CFC9A"), (new(360, 170), "#FF6FB5"),
            (new(250, 420), "#6FD8FF"), (new(480, 400), "#FFF27A"),
        };
        var effects = new ParticleEffect[bursts.Length];
        for (int i = 0; i < bursts.Length; i++)
        {
            var go = new GameObject("Burst" + i, layer);
            Place(go, bursts[i].at);
            var p = go.AddComponent<ParticleEffect>();
            var c = Color.FromHex(bursts[i].hex);
            p.spriteName = "glow";
            p.burstCount = 40;
            p.emissionRate = 0;
            p.duration = 0.1f;
            p.lifetimeMin = 0.6f; p.lifetimeMax = 0.95f;
            p.speedMin = 260f; p.speedMax = 420f;
            p.gravity = new Vector2(0, 320);
            p.drag = 2.4f;
            p.startSize = 26f; p.endSize = 5f;
            p.startColor = Color.white;
            p.endColor = c.WithAlpha(0f);
            p.color = c;
            p.spinMax = 0;
            effects[i] = p;
        }
        ui.fireParticles = effects;
        layer.SetActive(false);
    }

    // ---------------- popups ----------------

    private static GameObject PopupShell(GameObject canvas, string name, Vector2 panelSize, out GameObject panel, out Button dimButton)
    {
        var popup = new GameObject(name, canvas);
        var dim = MakeSprite(popup, "Dim", "rect", new Vector2(360, 640), new Vector2(720, 1280), UpgradeLook.Overlay);
        dim.raycastTarget = true;
        dimButton = dim.gameObject.AddComponent<Button>();
        dimButton.pressedScale = 1f;
        dimButton.pressedColor = Color.white;
        panel = new GameObject("Panel", popup);
        Place(panel, new Vector2(360, 620));
        var hit = panel.AddComponent<HitArea>();
        hit.size = panelSize;
        MakeRounded(panel, "Shadow", new Vector2(360, 628), panelSize, UpgradeLook.CardShadow, 34);
        MakeRounded(panel, "Edge", new Vector2(360, 620), panelSize, UpgradeLook.CardEdge, 34);
        MakeRounded(panel, "Face", new Vector2(360, 620), panelSize - new Vector2(6, 6), UpgradeLook.Panel, 32);
        var pop = panel.AddComponent<TweenScale>();
        pop.from = new Vector3(0.85f, 0.85f, 1);
        pop.to = Vector3.One;
        pop.duration = 0.22f;
        pop.animationCurve = new AnimationCurve(t => 1 + 2.2f * MathF.Pow(t - 1, 3) + 1.2f * MathF.Pow(t - 1, 2));
        popup.AddComponent<ReplayOnEnable>().tween = pop;
        return popup;
    }

    private static void BuildGiftPopup(Refs r, GameObject popupCanvas, BioUIController ui, BioGameManager gm)
    {
        // the gift waits for an answer: a tap on the dimmed screen does nothing
        var popup = PopupShell(popupCanvas, "PopupExtraClicks", new Vector2(580, 500), out var panel, out _);
        MakeSprite(panel, "GiftBack", "circle", new Vector2(360, 450), new Vector2(130, 130), UpgradeLook.IconBack);
        var gift = MakeSprite(panel, "GiftIcon", "icon/gift", new Vector2(360, 450), new Vector2(96, 96), UpgradeLook.Accent);
        gift.cornerRadius = 24;
        MakeLabel(panel, "Title", new Vector2(360, 546), new Vector2(520, 44), 34, T("A gift for 200 taps!", "Подарок за 200 касаний!"));
        var amount = MakeLabel(panel, "ExtraCellsForClicks", new Vector2(360, 604), new Vector2(500, 56), 48, "+0");
        amount.color = UpgradeLook.Full;
        var amountX10 = MakeLabel(panel, "ExtraCellsForClicksX10", new Vector2(360, 652), new Vector2(500, 32), 24, "+0");
        amountX10.color = UpgradeLook.Muted;
        // the ten-fold amount belongs to the gift's video choice, which comes with the boosts' videos
        amountX10.gameObject.SetActive(false);
        r.giftTake = MakePill(panel, "Take", new Vector2(360, 726), new Vector2(280, 76), UpgradeLook.Accent, T("Take", "Забрать"), UpgradeLook.OnAccent, 32);
        r.giftTake.onClick += () => { gm.GetExtra(); popup.SetActive(false); };
        var skip = MakePill(panel, "Skip", new Vector2(360, 814), new Vector2(200, 56), Look.Glass, T("Later", "Позже"), UpgradeLook.Text, 26);
        r.giftSkip = skip;
        r.giftSkip.onClick += () => popup.SetActive(false);
        skip.gameObject.AddComponent<AlphaGroup>();
        var fade = skip.gameObject.AddComponent<TweenAlpha>();
        fade.from = 0; fade.to = 1; fade.duration = 0.5f; fade.delay = 1.5f; fade.enabled = false;
        gm.btnExtraSkip = fade;
        ui.popupExtraClicks = popup;
        ui.extraCellsForClicks = amount;
        ui.extraCellsForClicksX10 = amountX10;
        r.popupExtraClicks = popup;
        popup.SetActive(false);
    }

    private static void BuildUnlockedPopup(Refs r, GameObject popupCanvas, BioUIController ui)
    {
        var popup = PopupShell(popupCanvas, "PopupUnlocked", new Vector2(580, 560), out var panel, out var dim);
        dim.onClick += ui.CloseUnlocked;
        MakeLabel(panel, "Title", new Vector2(360, 386), new Vector2(500, 40), 32, T("New organ available!", "Доступен новый орган!")).color = UpgradeLook.Accent;
        MakeSprite(panel, "IconBack", "circle", new Vector2(360, 500), new Vector2(170, 170), UpgradeLook.IconBack);
        var icon = MakeSprite(panel, "Icon", "rounded", new Vector2(360, 500), new Vector2(130, 130), UpgradeLook.LockTile);
        icon.cornerRadius = 24;
        var name = MakeLabel(panel, "Name", new Vector2(360, 612), new Vector2(520, 44), 34, "");
        MakeLabel(panel, "Offer", new Vector2(360, 664), new Vector2(520, 32), 24, T("Watch a video to get 10% of its levels at once", "Посмотрите видео и получите 10% уровней сразу")).color = UpgradeLook.Muted;
        r.unlockedVideo = MakePill(panel, "Video", new Vector2(360, 748), new Vector2(340, 84), UpgradeLook.Video, T("+10% levels", "+10% уровней"), UpgradeLook.Text, 30, "icon/play");
        r.unlockedVideo.onClick += ui.AdsAdd10Percent;
        var closeGo = new GameObject("Close", panel);
        Place(closeGo, new Vector2(610, 372));
        closeGo.AddComponent<HitArea>().size = new Vector2(72, 72);
        var mark = MakeSprite(closeGo, "Mark", "icon/close", new Vector2(610, 372), new Vector2(50, 50), UpgradeLook.CardEdge);
        mark.cornerRadius = 25;
        r.unlockedClose = closeGo.AddComponent<Button>();
        r.unlockedClose.tintTarget = mark;
        r.unlockedClose.onClick += ui.CloseUnlocked;
        ui.popupUnlocked = popup;
        ui.unlockedIcon = icon;
        ui.unlockedText = name;
        r.popupUnlocked = popup;
        popup.SetActive(false);
    }

    private static void BuildNoCrystalsPopup(Refs r, GameObject popupCanvas, BioUIController ui)
    {
        var popup = PopupShell(popupCanvas, "PopupNoCrystals", new Vector2(560, 460), out var panel, out var dim);
        dim.onClick += () => popup.SetActive(false);
        MakeSprite(panel, "IconBack", "circle", new Vector2(360, 480), new Vector2(140, 140), UpgradeLook.IconBack);
        var icon = MakeSprite(panel, "Icon", "icon/crystal", new Vector2(360, 480), new Vector2(100, 100), Look.Crystal);
        icon.cornerRadius = 26;
        MakeLabel(panel, "Title", new Vector2(360, 584), new Vector2(500, 44), 34, T("Not enough crystals", "Недостаточно кристаллов")).color = UpgradeLook.Accent;
        var text = MakeLabel(panel, "Text", new Vector2(360, 646), new Vector2(480, 70), 24,
            T("Finish organs and creatures to earn crystals.", "Завершайте органы и существ, чтобы получать кристаллы."));
        text.wrap = true;
        text.color = UpgradeLook.Muted;
        r.noCrystalsOk = MakePill(panel, "Ok", new Vector2(360, 740), new Vector2(240, 76), UpgradeLook.Accent, "OK", UpgradeLook.OnAccent, 32);
        r.noCrystalsOk.onClick += () => popup.SetActive(false);
        ui.popupNoCrystals = popup;
        r.popupNoCrystals = popup;
        popup.SetActive(false);
    }

    private static void BuildPriceSelector(GameObject popupCanvas, BioUIController ui)
    {
        var p = PriceSelectorPopup.Build(popupCanvas);
        ui.popupPriceSelector = p.gameObject;
        ui.priceSelectorName = p.nameText;
        ui.priceSelectorIcon = p.iconSprite;
        ui.priceSelectorPrice = p.priceText;
    }

    // ---------------- small builders ----------------

    internal static void Place(GameObject go, Vector2 canvasPos)
    {
        // children are placed in canvas units; undo the parent's position
        var parent = go.transform.Parent;
        var p = parent != null ? parent.position : Vector3.Zero;
        go.transform.localPosition = new Vector3(canvasPos.X - p.X, canvasPos.Y - p.Y, 0);
    }

    public static SpriteWidget MakeSprite(GameObject parent, string name, string sprite, Vector2 pos, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        Place(go, pos);
        var s = go.AddComponent<SpriteWidget>();
        s.spriteName = sprite;
        s.size = size;
        s.color = color;
        return s;
    }

    internal static SpriteWidget MakeRounded(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, float radius)
    {
        var s = MakeSprite(parent, name, "rounded", pos, size, color);
        s.cornerRadius = radius;
        return s;
    }

    public static Label MakeLabel(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, string text, TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name, parent);
        Place(go, pos);
        var l = go.AddComponent<Label>();
        l.size = size;
        l.fontSize = fontSize;
        l.text = text;
        l.align = align;
        if (align == TextAlign.Left) l.pivot = new Vector2(0f, 0.5f);
        l.shadow = true;
        return l;
    }

    /// <summary>A rounded button with a centred title (and an icon before it when given).</summary>
    internal static Button MakePill(GameObject parent, string name, Vector2 pos, Vector2 size, Color face, string title, Color textColor, float fontSize, string? icon = null)
    {
        var go = new GameObject(name, parent);
        Place(go, pos);
        go.AddComponent<HitArea>().size = size;
        MakeRounded(go, "Shadow", pos + new Vector2(0, 5), size, UpgradeLook.CardShadow, size.Y / 2);
        var faceSprite = MakeRounded(go, "Face", pos, size, face, size.Y / 2);
        float tx = pos.X;
        if (icon != null)
        {
            var ic = MakeSprite(go, "Icon", icon, new Vector2(pos.X - size.X / 2 + size.Y / 2 + 4, pos.Y), new Vector2(size.Y - 30, size.Y - 30), UpgradeLook.Card);
            ic.cornerRadius = 12;
            tx += size.Y / 4;
        }
        var l = MakeLabel(go, "Title", new Vector2(tx, pos.Y), new Vector2(size.X - 20, size.Y), fontSize, title);
        l.color = textColor;
        l.shadow = false;
        var b = go.AddComponent<Button>();
        b.tintTarget = faceSprite;
        return b;
    }

    /// <summary>A floating label that rises from <paramref name="from"/> to <paramref name="to"/> and fades out.</summary>
    internal static EffectClick MakeEffect(GameObject parent, string name, Vector2 from, Vector2 to, float fontSize, string text, Color color, float duration, Color? outline = null)
    {
        var l = MakeLabel(parent, name, from, new Vector2(420, fontSize * 1.4f), fontSize, text);
        l.outlineWidth = 3;
        l.outlineColor = outline ?? Color.FromHex("#06222A");
        l.color = color;
        var go = l.gameObject;
        var e = go.AddComponent<EffectClick>();
        e.howMuch = l;
        e.ta = go.AddComponent<TweenAlpha>();
        e.ta.from = 1; e.ta.to = 0; e.ta.duration = duration; e.ta.enabled = false;
        e.ta.animationCurve = new AnimationCurve(t => t < 0.45f ? 0f : (t - 0.45f) / 0.55f);
        e.tp = go.AddComponent<TweenPosition>();
        var p = go.transform.localPosition;
        e.tp.from = p;
        e.tp.to = p + new Vector3(to.X - from.X, to.Y - from.Y, 0);
        e.tp.duration = duration; e.tp.enabled = false;
        e.tp.animationCurve = new AnimationCurve(t => 1 - (1 - t) * (1 - t));
        go.SetActive(false);
        return e;
    }

    /// <summary>The colours of the Bio screen (the cards use the upgrade screen's palette).</summary>
    internal static class Look
    {
        public static readonly Color ViewBack = Color.FromHex("#0E3140");
        public static readonly Color ScreenBack = Color.FromHex("#08202B");
        public static readonly Color Bar = Color.FromHex("#071A24");
        public static readonly Color Rim = Color.FromHex("#1F6E76");
        public static readonly Color Pill = Color.FromHex("#0F3440");
        public static readonly Color Glass = Color.FromHex("#06202ACC");
        public static readonly Color PanelBack = Color.FromHex("#0B2A36");
        public static readonly Color FactBack = Color.FromHex("#0B2A36");
        public static readonly Color FactText = Color.FromHex("#D4ECEA");
        public static readonly Color TabPassive = Color.FromHex("#124550");
        public static readonly Color Badge = Color.FromHex("#FF5A5F");
        public static readonly Color Crystal = Color.FromHex("#7FD4FF");
        public static readonly Color Cell = Color.FromHex("#5FD67F");
        public static readonly Color CellEdge = Color.FromHex("#2F9E5A");
        public static readonly Color CellGlow = Color.FromHex("#7CFC9A55");
        public static readonly Color Nucleus = Color.FromHex("#3AAE6A");
        public static readonly Color Organelle = Color.FromHex("#FFD35A");
        public static readonly Color SmallCell = Color.FromHex("#A8F5BA");
        public static readonly Color NoticeBack = Color.FromHex("#C2414AEE");
        public static readonly Color NoticeIcon = Color.FromHex("#8E2430");
    }
}

/// <summary>Replays a tween each time its object is shown (the pop of a popup).</summary>
public sealed class ReplayOnEnable : Component
{
    public Tweener? tween;

    protected override void OnEnable()
    {
        if (tween == null) return;
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}

/// <summary>
/// Keeps the Bio lists tidy: re-lays out a table whose shown buttons changed (a creature switch hides
/// unused buttons, an unlock shows a bonus button), returns the lists to their start on a creature switch,
/// and retitles the group tabs after the chosen creature's groups.
/// </summary>
public sealed class BioScreenRefresh : Component
{
    private BioScene.Refs? refs;
    private BioContent? content;
    private int[] shown = Array.Empty<int>();
    private int creature = -1;

    public void Set(BioScene.Refs r, BioContent c)
    {
        refs = r;
        content = c;
    }

    protected override void LateUpdate()
    {
        var r = refs;
        if (r == null) return;
        var ui = r.ui;
        var tables = ui.upgradeTables;
        if (shown.Length != tables.Length) shown = new int[tables.Length];
        bool changed = false;
        for (int i = 0; i < tables.Length; i++)
        {
            var t = tables[i];
            if (t == null) continue;
            int n = 0;
            var ch = t.transform.Children;
            for (int k = 0; k < ch.Count; k++) if (ch[k].gameObject.ActiveSelf) n++;
            if (n != shown[i]) { shown[i] = n; t.Reposition(); changed = true; }
        }
        int c = r.upgradeManager.currentCreature;
        if (c != creature)
        {
            creature = c;
            if (content != null)
                for (int g = 0; g < BioScene.GroupTabs && g < r.tabClicks.Length; g++)
                    if (r.tabClicks[g].myName is { } l) l.text = BioScene.GroupTabName(content, g, c);
            ui.ReposeUpgradePanels();
        }
        else if (changed)
        {
            // a list whose layout changed keeps its place, but may not hang past its end
            for (int i = 0; i < ui.upgradePanels.Length; i++)
            {
                var sv = ui.upgradePanels[i];
                if (sv != null && sv.RestrictionOffset() != Vector2.Zero) sv.MoveRelative(sv.RestrictionOffset());
            }
        }
    }
}

/// <summary>The game's scenes, registered with a world in build order.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        BootScene.Register(world);
        world.Scenes.Register(BioScene.Name, BioScene.Build);
        world.Scenes.Register(MusScene.Name, MusScene.Build);
    }
}
