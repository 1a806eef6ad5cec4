using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// Lays out Museum mode on the 720 x 1280 canvas, in the style of the Bio screen: the managers; the top bar
/// (the chosen category's coins and income, the chosen exhibit with its completion, crystals); the 3D view
/// with the exhibit on its plinth and the tap medallion; the boost timers and the fact line; the tab bar
/// (the exhibit's groups, bonus upgrades, extras and the museum chooser) with the purchase multiplier and
/// the switch to Bio mode; the lists; the effects (tap labels, dust, notices, fly-ins, fireworks) and popups.
/// </summary>
public static class MusScene
{
    public const string Name = "Mus";
    public const int GroupTabs = 3;
    public const int BonusTab = GroupTabs, ExtrasTab = GroupTabs + 1, MuseumTab = GroupTabs + 2;

    public const float TopBarHeight = 120f;
    public static readonly Rect ViewRect = new(0, TopBarHeight, 720, 530);
    public const float FactTop = 650f, FactHeight = 82f;
    public const float TabRow1 = 742f, TabRow2 = 808f, TabHeight = 58f;
    public const float PanelTop = 876f, PanelBottom = 1276f;
    public static readonly Vector2 TapCentre = new(604, 516);
    public const float TapSize = 150f;
    public const string CoinSprite = "icon/coin";

    public sealed class Refs
    {
        public MusGameManager gameManager = null!;
        public MusUpgradeManager upgradeManager = null!;
        public MusUIController ui = null!;
        public Button tapButton = null!, multiplierButton = null!, modeSwitch = null!;
        public Label moneyText = null!, premiumText = null!, incomeText = null!, infoText = null!, percentText = null!;
        public SpriteWidget coinIcon = null!;
        public BioTabSwitcher tabs = null!;
        public GameObject[] panels = Array.Empty<GameObject>();
        public TabClick[] tabClicks = Array.Empty<TabClick>();
        public MusUpgrade[][] groupButtons = Array.Empty<MusUpgrade[]>();
        public MusUpgradeUpgrade[] bonusButtons = Array.Empty<MusUpgradeUpgrade>();
        public MusExtra[] extras = Array.Empty<MusExtra>();
        public MuseumChooser chooser = null!;
        public GameObject popupExtraClicks = null!, popupNoCrystals = null!, popupUnlocked = null!;
        public AdsLocker adsLocker = null!;
        public MusGalleryPopup.Refs gallery = null!;
        public Button galleryButton = null!;
        public BoostScreen.Refs boosts = null!;
        public MusShareView.Refs share = null!;
        public MusTutorial tutorial = null!;
        public VirusScreen.Refs virus = null!;
        public PrestigeButton prestigeButton = null!;
        public PrestigePopup prestigePopup = null!;
    }

    /// <summary>The exhibit pill of the top bar opens the gallery.</summary>
    private static Button GalleryOpener(GameObject main)
    {
        var bar = main.transform.Children.First(t => t.gameObject.name == "TopBar").gameObject;
        var go = new GameObject("GalleryButton", bar);
        Place(go, new Vector2(404, 60));
        go.AddComponent<HitArea>().size = new Vector2(208, 92);
        var b = go.AddComponent<Button>();
        b.pressedScale = 1f;
        var mark = BioScene.MakeSprite(go, "Mark", "icon/heart", new Vector2(494, 30), new Vector2(26, 26), UpgradeLook.Accent);
        mark.cornerRadius = 13;
        return b;
    }

    private static void OpenGalleryFrom(Button b, MusGalleryPopup.Refs g) =>
        b.onClick += () => { if (!g.popup.ActiveSelf) g.popup.SetActive(true); };

    public static Refs? Last { get; private set; }

    public static void Build(World world) => Build(world, null);

    public static void Build(World world, MusContent? content)
    {
        Last = null;
        try { content ??= MusContent.Default; }
        catch (ContentException e)
        {
            Debug.LogError(e.Message);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<UIRoot>();
            var l = BioScene.MakeLabel(canvas, "ContentError", new Vector2(360, 640), new Vector2(660, 600), 28, e.Message);
            l.wrap = true;
            l.color = Color.FromHex("#FF8080");
            return;
        }
        Last = BuildScene(world, content);
    }

    private static string T(string en, string ru) => Device.IsRussian ? ru : en;

    private static Refs BuildScene(World world, MusContent content)
    {
        var r = new Refs();
        var managers = new GameObject("Managers");
        managers.AddComponent<BioSoundManager>();
        new GameObject("Analytics").AddComponent<Analytics>().dntDestroyOnLoad = true;
        new GameObject("Ads").AddComponent<AdsManager>();
        AdsSetup.Build(world);
        r.adsLocker = managers.AddComponent<AdsLocker>();

        var um = managers.AddComponent<MusUpgradeManager>();
        um.museumCategories = content.MakeCategories();
        um.upgradeMultipliers = (int[])content.upgradeMultipliers.Clone();
        um.upgradeOfflineMax = content.MakeExtra(0);
        um.upgradeOfflineLength = content.MakeExtra(1);
        um.upgradeClickBonus = content.MakeExtra(2);
        um.colorLocked = UpgradeLook.RequireUnmet;
        um.colorUnlocked = UpgradeLook.RequireMet;
        r.upgradeManager = um;

        var gm = managers.AddComponent<MusGameManager>();
        int n = content.categories.Length;
        gm.moneys = new double[n];
        gm.globalBoosts = new double[n];
        gm.prestigeTable = (float[])content.prestigeTable.Clone();
        gm.basicCellForClick = content.basicCellForClick;
        gm.cellForClickBoost = content.cellForClickBoost;
        gm.colorX1 = content.colorX1;
        gm.colorX2 = content.colorX2;
        r.gameManager = gm;

        var ui = managers.AddComponent<MusUIController>();
        ui.musFacts = content.MakeFacts();
        ui.currencySprites = Enumerable.Repeat(CoinSprite, n).ToArray();
        ui.currencyIconsForShop = ui.currencySprites;
        ui.currencyColors = content.categories.Select(c => c.coinColor).ToArray();
        r.ui = ui;

        // ---- 3D view ----
        var view = new GameObject("View3D");
        var cam = view.AddComponent<Camera3D>();
        cam.background = Look.ViewBack;
        cam.viewport = ViewRect;
        cam.fov = 40f;
        view.transform.localPosition = new Vector3(0f, 1.75f, 5.6f);
        cam.target = new Vector3(0f, 0.75f, 0f);
        view.AddComponent<Light3D>();
        um.viewCamera = cam;
        MouseOrbitZoom.Rig<MusMouseOrbitZoom, MusRotationSetting>(cam, ViewRect);
        MusExhibitObjects.Build(world, um);

        // ---- canvases ----
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UIRoot>();
        var fx = new GameObject("EffectsCanvas");
        fx.AddComponent<UIRoot>().sortingOrder = 5;
        var popups = new GameObject("PopupCanvas");
        popups.AddComponent<UIRoot>().sortingOrder = 10;
        var notices = new GameObject("NoticeCanvas");
        notices.AddComponent<UIRoot>().sortingOrder = 40;

        BioScene.MakeSprite(canvas, "LowerBack", "rect", new Vector2(360, (ViewRect.y + ViewRect.height + 1280) / 2), new Vector2(720, 1280 - ViewRect.y - ViewRect.height), Look.ScreenBack);
        BioScene.MakeSprite(canvas, "TopBack", "rect", new Vector2(360, ViewRect.y / 2), new Vector2(720, ViewRect.y), Look.ViewBack);

        var main = new GameObject("Main", canvas);
        ui.guiMain = main;
        BuildTopBar(r, main, ui, gm);
        BuildTap(r, main, ui, gm, fx, content.colorX2);
        BuildBoosts(main, gm, content.colorX2);
        BuildFactLine(r, main, ui);

        var hide = Pill(main, "HideGUI", new Vector2(648, ViewRect.y + ViewRect.height - 34), new Vector2(120, 48), Look.Glass, T("Hide", "Скрыть"), UpgradeLook.Text, 24);
        hide.onClick += ui.GUIHide;
        SettingsPopup.AddTo(main, new Vector2(44, ViewRect.y + ViewRect.height - 34), null, r.infoText.transform.Parent?.gameObject);

        BuildTabsAndPanels(r, canvas, ui, um, content);

        var show = Pill(canvas, "ShowGUI", new Vector2(360, 1196), new Vector2(260, 72), UpgradeLook.Accent, T("Show menu", "Показать меню"), UpgradeLook.OnAccent, 28);
        show.onClick += ui.GUIShow;
        ui.btnShowGUI = show.gameObject;
        show.gameObject.SetActive(false);

        ui.notEnough = NoticePool(notices, "NotEnough", T("Not enough coins!", "Недостаточно монет!"), CoinSprite);
        ui.notEnoughCrystals = NoticePool(notices, "NotEnoughCrystals", T("Not enough crystals!", "Недостаточно кристаллов!"), "icon/crystal");
        ui.notAds = NoticePool(notices, "NotAds", T("No video available", "Видео недоступно"), "icon/play");
        BuildPlusLevels(ui, fx);
        BuildDust(um, fx);
        BuildFlyIns(ui, fx, r);
        BuildFireworks(ui, fx);

        BuildGiftPopup(r, popups, ui, gm);
        BuildUnlockedPopup(r, popups, ui);
        BuildNoCrystalsPopup(r, popups, ui);
        var ps = PriceSelectorPopup.Build(popups);
        ui.popupPriceSelector = ps.gameObject;
        ui.priceSelectorName = ps.nameText;
        ui.priceSelectorIcon = ps.iconSprite;
        ui.priceSelectorPrice = ps.priceText;
        if (ps.btnVideo != null) ps.btnVideo.onClick += ui.PriceSelectorLeft;
        if (ps.btnCells != null) ps.btnCells.onClick += ui.PriceSelectorRight;

        MusServices.Build(popups, gm, ui);
        (r.prestigeButton, r.prestigePopup) = PrestigeUi.Build(main, popups, ui, gm);
        r.virus = VirusScreen.Build(main, popups, ViewRect, gm);
        r.share = MusShareView.Build(canvas, ui, gm, ViewRect);
        r.boosts = BoostScreen.Build(popups, ui, gm, r.premiumText, gm.x2Left!, gm.x2ClicksLeft!, giftChoices: false);
        r.gallery = MusGalleryPopup.Build(popups, um, ui, gm);
        OpenGalleryFrom(r.galleryButton = GalleryOpener(main), r.gallery);

        r.tutorial = MusTutorialScreens.Build(r);
        managers.AddComponent<MusScreenRefresh>().Set(r, content);
        Last = r;
        return r;
    }

    // ---------------- top bar ----------------

    private static void BuildTopBar(Refs r, GameObject main, MusUIController ui, MusGameManager gm)
    {
        var bar = new GameObject("TopBar", main);
        Rounded(bar, "Back", new Vector2(360, 52), new Vector2(728, 136), Look.Bar, 30);
        Rounded(bar, "Rim", new Vector2(360, TopBarHeight - 2), new Vector2(720, 4), Look.Rim, 2);

        Rounded(bar, "CoinsPill", new Vector2(150, 60), new Vector2(276, 92), Look.Pill, 24);
        var coin = BioScene.MakeSprite(bar, "CoinIcon", CoinSprite, new Vector2(52, 60), new Vector2(60, 60), UpgradeLook.Accent);
        coin.cornerRadius = 30;
        var skin = coin.gameObject.AddComponent<CoinSkiner>();
        skin.mySprite = coin;
        skin.coinSprites = ui.currencySprites;
        ui.whereToChange_skiners = new[] { skin };
        r.coinIcon = coin;
        r.moneyText = BioScene.MakeLabel(bar, "MoneyText", new Vector2(94, 44), new Vector2(190, 44), 36, "0", TextAlign.Left);
        r.incomeText = BioScene.MakeLabel(bar, "CoinsPerSecText", new Vector2(96, 82), new Vector2(190, 30), 24, "0/sec", TextAlign.Left);
        ui.moneyText = r.moneyText;
        gm.cellsPerSecText = r.incomeText;

        Rounded(bar, "ExhibitPill", new Vector2(404, 60), new Vector2(208, 92), Look.Pill, 24);
        BioScene.MakeSprite(bar, "ExhibitIconBack", "circle", new Vector2(342, 60), new Vector2(74, 74), UpgradeLook.IconBack);
        var small = BioScene.MakeSprite(bar, "ExhibitIcon", "circle", new Vector2(342, 60), new Vector2(66, 66), Color.white);
        small.cornerRadius = 33;
        ui.currentCreatureSmallIcon = small;
        r.percentText = BioScene.MakeLabel(bar, "PercentText", new Vector2(440, 42), new Vector2(110, 34), 28, "0%");
        r.percentText.color = UpgradeLook.Accent;
        Rounded(bar, "PercentBar", new Vector2(440, 80), new Vector2(104, 16), UpgradeLook.BarBack, 8);
        var fill = Rounded(bar, "PercentFill", new Vector2(440, 80), new Vector2(104, 16), UpgradeLook.Full, 8);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        ui.percentCompleteCurrent = r.percentText;
        ui.percentCompleteFill = fill;

        Rounded(bar, "CrystalsPill", new Vector2(608, 60), new Vector2(180, 92), Look.Pill, 24);
        var crystal = BioScene.MakeSprite(bar, "CrystalIcon", "icon/crystal", new Vector2(558, 60), new Vector2(56, 56), Look.Crystal);
        crystal.cornerRadius = 16;
        r.premiumText = BioScene.MakeLabel(bar, "PremiumText", new Vector2(594, 60), new Vector2(110, 44), 36, "0", TextAlign.Left);
        ui.premiumText = r.premiumText;
        ui.tweenDefault = crystal.gameObject;
    }

    // ---------------- the tap medallion ----------------

    private static void BuildTap(Refs r, GameObject main, MusUIController ui, MusGameManager gm, GameObject fx, Color colorX2)
    {
        var c = TapCentre;
        var glow = BioScene.MakeSprite(main, "TapGlow", "glow", c, new Vector2(TapSize * 1.8f, TapSize * 1.8f), Look.TapGlow);
        var pulse = glow.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One; pulse.to = new Vector3(1.08f, 1.08f, 1); pulse.duration = 1.4f; pulse.style = TweenStyle.PingPong;

        var tapGo = new GameObject("TapCoin", main);
        Place(tapGo, c);
        var rim = tapGo.AddComponent<SpriteWidget>();
        rim.spriteName = "circle";
        rim.size = new Vector2(TapSize, TapSize);
        rim.color = Look.TapRim;
        rim.raycastTarget = true;
        var body = new GameObject("Body", tapGo);
        var face = BioScene.MakeSprite(body, "Face", "circle", c, new Vector2(TapSize - 16, TapSize - 16), Look.TapFace);
        var coin = BioScene.MakeSprite(body, "Coin", CoinSprite, c, new Vector2(TapSize * 0.62f, TapSize * 0.62f), UpgradeLook.Accent);
        coin.cornerRadius = TapSize * 0.31f;
        BioScene.MakeSprite(body, "Shine", "glow", c + new Vector2(-28, -34), new Vector2(70, 50), Color.white.WithAlpha(0.35f));
        var skin = coin.gameObject.AddComponent<CoinSkiner>();
        skin.mySprite = coin;
        skin.coinSprites = ui.currencySprites;
        ui.whereToChange_skiners = ui.whereToChange_skiners.Append(skin).ToArray();
        ui.whereToChange_UI2Ds = new[] { coin, r.coinIcon };
        r.tapButton = tapGo.AddComponent<Button>();
        r.tapButton.tintTarget = face;
        r.tapButton.scaleTarget = body.transform;
        r.tapButton.pressedScale = 0.92f;
        r.tapButton.onClick += () => gm.ClickCell(0);

        // sparks sent outwards on each tap
        var sparks = new GameObject("TapSparks", fx);
        Place(sparks, c);
        sparks.transform.localScale = new Vector3(2.1f, 2.1f, 1);
        const int count = 12;
        var alphas = new TweenAlpha[count];
        var poses = new TweenPosition[count];
        for (int i = 0; i < count; i++)
        {
            var s = new GameObject("Spark" + i, sparks).AddComponent<SpriteWidget>();
            s.spriteName = "circle";
            s.size = new Vector2(14, 14);
            s.color = i % 3 == 0 ? Look.Dust : UpgradeLook.Accent;
            s.alpha = 0;
            alphas[i] = s.gameObject.AddComponent<TweenAlpha>();
            alphas[i].from = 1; alphas[i].to = 0; alphas[i].duration = 0.55f; alphas[i].enabled = false;
            poses[i] = s.gameObject.AddComponent<TweenPosition>();
            poses[i].from = Vector3.Zero; poses[i].to = new Vector3(50, 0, 0); poses[i].duration = 0.55f; poses[i].enabled = false;
            poses[i].animationCurve = new AnimationCurve(t => 1 - (1 - t) * (1 - t));
        }
        ui.cellAlphas = alphas;
        ui.cellPoses = poses;

        var labels = new GameObject("TapLabels", fx);
        var pool = new EffectClick[10];
        for (int i = 0; i < pool.Length; i++)
        {
            float dx = ((i * 3) % 10 - 4.5f) * 10f;
            var from = new Vector2(c.X + dx - 20, c.Y - 70 - (i % 3) * 14f);
            pool[i] = Effect(labels, "TapLabel" + i, from, from + new Vector2(dx * 0.4f - 40, -130), 38, "", Color.white, 0.9f);
        }
        ui.effectsClick = pool;
        ui.effectX2 = Effect(labels, "ComboEffect", new Vector2(360, ViewRect.y + 130), new Vector2(360, ViewRect.y + 90), 44, T("x2 COMBO!", "КОМБО x2!"), colorX2, 1.4f);
        ui.effectX2.howMuch = null;
    }

    private static void BuildBoosts(GameObject main, MusGameManager gm, Color colorX2)
    {
        float y = ViewRect.y + 38;
        var boosts = new GameObject("Boosts", main);
        Rounded(boosts, "X2Chip", new Vector2(156, y), new Vector2(284, 56), Look.Glass, 28);
        BioScene.MakeSprite(boosts, "X2Icon", CoinSprite, new Vector2(42, y), new Vector2(40, 40), UpgradeLook.Accent).cornerRadius = 20;
        BioScene.MakeLabel(boosts, "X2Caption", new Vector2(70, y), new Vector2(130, 32), 24, T("x2 income", "x2 доход"), TextAlign.Left).color = UpgradeLook.Muted;
        gm.x2Left = BioScene.MakeLabel(boosts, "X2Left", new Vector2(210, y), new Vector2(84, 34), 28, "00:00", TextAlign.Left);

        Rounded(boosts, "X2ClicksChip", new Vector2(564, y), new Vector2(284, 56), Look.Glass, 28);
        BioScene.MakeSprite(boosts, "X2ClicksIcon", "icon/star", new Vector2(450, y), new Vector2(40, 40), UpgradeLook.Accent).cornerRadius = 20;
        BioScene.MakeLabel(boosts, "X2ClicksCaption", new Vector2(478, y), new Vector2(130, 32), 24, T("x2 taps", "x2 касания"), TextAlign.Left).color = UpgradeLook.Muted;
        gm.x2ClicksLeft = BioScene.MakeLabel(boosts, "X2ClicksLeft", new Vector2(618, y), new Vector2(84, 34), 28, "00:00", TextAlign.Left);
        var gaugeBg = Rounded(boosts, "X2ClicksFillBG", new Vector2(564, y + 40), new Vector2(240, 12), UpgradeLook.BarBack, 6);
        var gauge = Rounded(gaugeBg.gameObject, "X2ClicksFill", new Vector2(564, y + 40), new Vector2(240, 12), colorX2, 6);
        gauge.fillMethod = FillMethod.Horizontal;
        gm.x2ClicksFillBG = gaugeBg.gameObject;
        gm.x2ClicksFill = gauge;
        gaugeBg.gameObject.SetActive(false);
    }

    private static void BuildFactLine(Refs r, GameObject main, MusUIController ui)
    {
        var fact = new GameObject("FactLine", main);
        float cy = FactTop + FactHeight / 2;
        Rounded(fact, "Back", new Vector2(360, cy), new Vector2(704, FactHeight - 6), Look.FactBack, 22);
        BioScene.MakeSprite(fact, "Icon", "icon/star", new Vector2(44, cy), new Vector2(44, 44), UpgradeLook.Accent).cornerRadius = 22;
        r.infoText = BioScene.MakeLabel(fact, "InfoText", new Vector2(78, cy), new Vector2(620, FactHeight - 10), 24, "", TextAlign.Left);
        r.infoText.wrap = true;
        r.infoText.shadow = false;
        r.infoText.color = Look.FactText;
        ui.infoText = r.infoText;
    }

    // ---------------- tabs and lists ----------------

    private static void BuildTabsAndPanels(Refs r, GameObject canvas, MusUIController ui, MusUpgradeManager um, MusContent content)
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
        const float wideW = 172f, gap = 8f;
        for (int g = 0; g < GroupTabs; g++)
            clicks[g] = Tab(tabBar, ts, g, new Vector2(12 + wideW / 2 + g * (wideW + gap), TabRow1 + TabHeight / 2), new Vector2(wideW, TabHeight), GroupTabName(content, g, 0, 0), null, out tabs[g]);
        string[] names = { T("Bonus", "Бонусы"), T("Extras", "Особые"), T("Museum", "Музей") };
        string[] icons = { "icon/star", "icon/gear", "icon/heart" };
        for (int k = 0; k < 3; k++)
            clicks[GroupTabs + k] = Tab(tabBar, ts, GroupTabs + k, new Vector2(12 + wideW / 2 + k * (wideW + gap), TabRow2 + TabHeight / 2), new Vector2(wideW, TabHeight), names[k], icons[k], out tabs[GroupTabs + k]);

        var multiplier = MultiplierControl.Build(tabBar);
        Place(multiplier.gameObject, new Vector2(632, TabRow1 + TabHeight / 2));
        r.multiplierButton = multiplier.GetComponent<Button>()!;
        um.upgradeMultTxt = multiplier.label;
        // the multiplier control calls the Bio manager; in the museum it steps this one
        r.multiplierButton.onClick += () => { if (BioUpgradeManager.Instance == null) um.NextMultiplier(); };

        var bio = ModeSwitch.Build(tabBar, "ModeBio", new Vector2(632, TabRow2 + TabHeight / 2), new Vector2(156, TabHeight), BioScene.Name, "icon/cell", "Bio", "Био", Look.ModeFace);
        r.modeSwitch = bio.GetComponent<Button>()!;

        var scrolls = new List<ScrollView>();
        var tables = new List<Table>();
        string coin = CoinSprite;

        r.groupButtons = new MusUpgrade[GroupTabs][];
        for (int g = 0; g < GroupTabs; g++)
        {
            var (panel, sv, table) = List(panels, "GroupPanel" + g, 1, new Vector2(0, 8), 20);
            panelGos[g] = panel;
            scrolls.Add(sv); tables.Add(table);
            var buttons = new MusUpgrade[ButtonsIn(content, g)];
            for (int j = 0; j < buttons.Length; j++) buttons[j] = MusUpgrade.Build(table.gameObject, "Upgrade" + g + "_" + j, coin);
            r.groupButtons[g] = buttons;
        }
        um.groupBtns = r.groupButtons;

        {
            var (panel, sv, table) = List(panels, "BonusPanel", 2, new Vector2(5, 6), 20);
            panelGos[BonusTab] = panel;
            scrolls.Add(sv); tables.Add(table);
            int most = content.categories.SelectMany(c => c.exhibits).Max(e => e.groups.Sum(g => g.items.Length));
            r.bonusButtons = Enumerable.Range(0, most).Select(i => MusUpgradeUpgrade.Build(table.gameObject, "Bonus" + i, coin)).ToArray();
            um.groupUpgradeUpgrades = r.bonusButtons;
        }
        {
            var (panel, sv, table) = List(panels, "ExtrasPanel", 3, new Vector2(6, 8), 12);
            panelGos[ExtrasTab] = panel;
            scrolls.Add(sv); tables.Add(table);
            r.extras = Enumerable.Range(0, 3).Select(i => MusExtra.Build(table.gameObject, "Extra" + i, coin)).ToArray();
            um.btnOfflineMax = r.extras[0];
            um.btnOfflineLength = r.extras[1];
            um.btnClickBonus = r.extras[2];
            var hint = BioScene.MakeLabel(panel, "ExtrasHint", new Vector2(360, PanelTop + 290), new Vector2(640, 70), 24,
                T("Extras are shared by every hall of the museum. Some levels can be had for a video.",
                  "Особые улучшения общие для всех залов музея. Некоторые уровни можно получить за видео."));
            hint.wrap = true; hint.shadow = false; hint.color = UpgradeLook.Muted;
        }
        {
            var panel = new GameObject("MuseumPanel", panels);
            Rounded(panel, "Back", new Vector2(360, (PanelTop + PanelBottom) / 2), new Vector2(712, PanelBottom - PanelTop), Look.PanelBack, 26);
            r.chooser = MuseumChooser.Build(panel, um, ui, new Vector2(0, PanelTop));
            panelGos[MuseumTab] = panel;
        }
        ts.tabs = tabs;
        ts.tabClicks = clicks;
        ts.panels = panelGos;
        r.tabClicks = clicks;
        r.panels = panelGos;
        ui.upgradePanels = scrolls.ToArray();
        ui.upgradeTables = tables.ToArray();
    }

    public static int ButtonsIn(MusContent content, int g) =>
        content.categories.SelectMany(c => c.exhibits).Max(e => g < e.groups.Length ? e.groups[g].items.Length : 0);

    public static string GroupTabName(MusContent content, int g, int cat, int exh)
    {
        if (cat < content.categories.Length && exh < content.categories[cat].exhibits.Length && g < content.categories[cat].exhibits[exh].groups.Length)
        {
            var gd = content.categories[cat].exhibits[exh].groups[g];
            return Device.IsRussian ? gd.ruName : gd.myName;
        }
        return (g + 1).ToString(NumberFormat.Culture);
    }

    private static TabClick Tab(GameObject bar, BioTabSwitcher ts, int num, Vector2 pos, Vector2 size, string title, string? icon, out SpriteWidget back)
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
            var passive = BioScene.MakeSprite(go, "IconPassive", icon, new Vector2(pos.X - size.X / 2 + 28, pos.Y), new Vector2(34, 34), UpgradeLook.IconBack);
            passive.cornerRadius = 10;
            var active = BioScene.MakeSprite(go, "IconActive", icon, new Vector2(pos.X - size.X / 2 + 28, pos.Y), new Vector2(34, 34), UpgradeLook.OnAccent);
            active.cornerRadius = 10;
            active.gameObject.SetActive(false);
            tc.iconPassive = passive.gameObject;
            tc.iconActive = active.gameObject;
            textX = pos.X + 18;
        }
        var label = BioScene.MakeLabel(go, "Title", new Vector2(textX, pos.Y), new Vector2(size.X - (icon != null ? 44 : 6), size.Y), 24, title);
        label.shadow = false;
        tc.myName = label;
        var badge = BioScene.MakeSprite(go, "New", "circle", new Vector2(pos.X + size.X / 2 - 8, pos.Y - size.Y / 2 + 8), new Vector2(22, 22), Look.Badge);
        tc.iconNew = badge.gameObject;
        badge.gameObject.SetActive(false);
        return tc;
    }

    private static (GameObject panel, ScrollView sv, Table table) List(GameObject parent, string name, int columns, Vector2 padding, float left)
    {
        var panel = new GameObject(name, parent);
        Rounded(panel, "Back", new Vector2(360, (PanelTop + PanelBottom) / 2), new Vector2(712, PanelBottom - PanelTop), Look.PanelBack, 26);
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

    // ---------------- effects ----------------

    private static EffectClick[] NoticePool(GameObject holder, string name, string text, string icon)
    {
        var pool = new EffectClick[3];
        for (int i = 0; i < pool.Length; i++)
        {
            var go = new GameObject(name + i, holder);
            var from = new Vector2(360, 960 - i * 14);
            Place(go, from);
            Rounded(go, "Shadow", from + new Vector2(0, 5), new Vector2(520, 72), UpgradeLook.CardShadow, 36);
            Rounded(go, "Pill", from, new Vector2(520, 72), Look.NoticeBack, 36);
            BioScene.MakeSprite(go, "Icon", icon, from + new Vector2(-220, 0), new Vector2(44, 44), Look.NoticeIcon).cornerRadius = 22;
            BioScene.MakeLabel(go, "Text", from + new Vector2(20, 0), new Vector2(430, 44), 28, text).color = Color.white;
            var e = go.AddComponent<EffectClick>();
            e.ta = go.AddComponent<TweenAlpha>();
            e.ta.from = 1; e.ta.to = 0; e.ta.duration = 1.4f; e.ta.enabled = false;
            e.ta.animationCurve = new AnimationCurve(t => t < 0.6f ? 0f : (t - 0.6f) / 0.4f);
            e.tp = go.AddComponent<TweenPosition>();
            var p = go.transform.localPosition;
            e.tp.from = p; e.tp.to = p + new Vector3(0, -110, 0); e.tp.duration = 1.4f; e.tp.enabled = false;
            go.SetActive(false);
            pool[i] = e;
        }
        return pool;
    }

    private static void BuildPlusLevels(MusUIController ui, GameObject fx)
    {
        var holder = new GameObject("PlusLevels", fx);
        ui.plusLevelParent = holder;
        ui.plusLevel = Enumerable.Range(0, 6).Select(i =>
        {
            var e = Effect(holder, "PlusLevel" + i, new Vector2(560, 1000), new Vector2(560, 930), 40, "", UpgradeLook.Accent, 0.9f);
            e.howMuch!.outlineColor = Color.FromHex("#3A2600");
            return e;
        }).ToArray();
    }

    private static void BuildDust(MusUpgradeManager um, GameObject fx)
    {
        var holder = new GameObject("Dust", fx);
        ParticleEffect Make(string name, string sprite, Color c, int count, float s0, float s1, float speed, float gravity)
        {
            var p = new GameObject(name, holder).AddComponent<ParticleEffect>();
            p.spriteName = sprite;
            p.burstCount = count; p.emissionRate = 0; p.duration = 0.1f;
            p.lifetimeMin = 0.7f; p.lifetimeMax = 1.3f;
            p.speedMin = speed * 0.3f; p.speedMax = speed;
            p.gravity = new Vector2(0, gravity); p.drag = 1.6f;
            p.startSize = s0; p.endSize = s1;
            p.startColor = c; p.endColor = c.WithAlpha(0f); p.color = c;
            p.spawnRadius = 30f;
            return p;
        }
        um.dust = Make("DustCloud", "glow", Look.Dust, 36, 40f, 90f, 160f, -30f);
        um.stones = Make("Stones", "rounded", Look.Stone, 18, 16f, 10f, 320f, 900f);
    }

    private static void BuildFlyIns(MusUIController ui, GameObject fx, Refs r)
    {
        ui.cellTweener = FlyGroup(fx, "CoinFlyIn", CoinSprite, UpgradeLook.Accent, 34, r.coinIcon.gameObject);
        ui.crystalsTweener = FlyGroup(fx, "CrystalFlyIn", "icon/crystal", Look.Crystal, 38, r.premiumText.gameObject);
    }

    private static GroupCells FlyGroup(GameObject fx, string name, string sprite, Color color, float size, GameObject target)
    {
        var go = new GameObject(name, fx);
        var group = go.AddComponent<GroupCells>();
        var cells = new TweenTransform[10];
        var fades = new TweenAlpha[10];
        for (int i = 0; i < cells.Length; i++)
        {
            var s = new GameObject(name + i, go).AddComponent<SpriteWidget>();
            s.spriteName = sprite; s.size = new Vector2(size, size); s.cornerRadius = size / 2; s.color = color;
            var tw = s.gameObject.AddComponent<TweenTransform>();
            tw.to = target.transform;
            tw.enabled = false;
            tw.animationCurve = new AnimationCurve(t => 1 - MathF.Pow(1 - t, 6));
            TweenCell.On(tw);
            var fade = s.gameObject.AddComponent<TweenAlpha>();
            fade.from = 1; fade.to = 0; fade.duration = 0.5f; fade.delay = 1.1f; fade.enabled = false;
            cells[i] = tw; fades[i] = fade;
            s.gameObject.SetActive(false);
        }
        group.cells = cells;
        group.cellsAlpha = fades;
        return group;
    }

    private static void BuildFireworks(MusUIController ui, GameObject fx)
    {
        var layer = new GameObject("FireWorks", fx);
        ui.fireCamera = layer;
        (Vector2 at, string hex)[] bursts = { (new(150, 260), "#FFC93C"), (new(570, 230), "#7FC6FF"), (new(360, 170), "#FF6FB5"), (new(250, 420), "#8EE07A"), (new(480, 400), "#FFF27A") };
        ui.fireParticles = bursts.Select((b, i) =>
        {
            var go = new GameObject("Burst" + i, layer);
            Place(go, b.at);
            var p = go.AddComponent<ParticleEffect>();
            var c = Color.FromHex(b.hex);
            p.spriteName = "glow"; p.burstCount = 40; p.emissionRate = 0; p.duration = 0.1f;
            p.lifetimeMin = 0.6f; p.lifetimeMax = 0.95f; p.speedMin = 260f; p.speedMax = 420f;
            p.gravity = new Vector2(0, 320); p.drag = 2.4f; p.startSize = 26f; p.endSize = 5f;
            p.startColor = Color.white; p.endColor = c.WithAlpha(0f); p.color = c; p.spinMax = 0;
            return p;
        }).ToArray();
        layer.SetActive(false);
    }

    // ---------------- popups ----------------

    internal static GameObject PopupShell(GameObject canvas, string name, Vector2 size, out GameObject panel, out Button dim)
    {
        var popup = new GameObject(name, canvas);
        var back = BioScene.MakeSprite(popup, "Dim", "rect", new Vector2(360, 640), new Vector2(720, 1280), UpgradeLook.Overlay);
        back.raycastTarget = true;
        dim = back.gameObject.AddComponent<Button>();
        dim.pressedScale = 1f;
        dim.pressedColor = Color.white;
        panel = new GameObject("Panel", popup);
        Place(panel, new Vector2(360, 620));
        panel.AddComponent<HitArea>().size = size;
        Rounded(panel, "Shadow", new Vector2(360, 628), size, UpgradeLook.CardShadow, 34);
        Rounded(panel, "Edge", new Vector2(360, 620), size, UpgradeLook.CardEdge, 34);
        Rounded(panel, "Face", new Vector2(360, 620), size - new Vector2(6, 6), UpgradeLook.Panel, 32);
        var pop = panel.AddComponent<TweenScale>();
        pop.from = new Vector3(0.85f, 0.85f, 1); pop.to = Vector3.One; pop.duration = 0.22f;
        popup.AddComponent<ReplayOnEnable>().tween = pop;
        return popup;
    }

    private static void BuildGiftPopup(Refs r, GameObject canvas, MusUIController ui, MusGameManager gm)
    {
        var popup = PopupShell(canvas, "PopupExtraClicks", new Vector2(580, 520), out var panel, out _);
        BioScene.MakeSprite(panel, "GiftBack", "circle", new Vector2(360, 440), new Vector2(130, 130), UpgradeLook.IconBack);
        BioScene.MakeSprite(panel, "GiftIcon", "icon/gift", new Vector2(360, 440), new Vector2(96, 96), UpgradeLook.Accent).cornerRadius = 24;
        BioScene.MakeLabel(panel, "Title", new Vector2(360, 536), new Vector2(520, 44), 34, T("A gift for 200 taps!", "Подарок за 200 касаний!"));
        var amount = BioScene.MakeLabel(panel, "Amount", new Vector2(360, 594), new Vector2(500, 56), 48, "+0");
        amount.color = UpgradeLook.Full;
        var x10 = BioScene.MakeLabel(panel, "AmountX10", new Vector2(360, 644), new Vector2(500, 32), 26, "+0");
        x10.color = UpgradeLook.Muted;
        var take = Pill(panel, "Take", new Vector2(250, 720), new Vector2(200, 76), UpgradeLook.Accent, T("Take", "Забрать"), UpgradeLook.OnAccent, 30);
        take.onClick += () => { gm.GetExtra(); popup.SetActive(false); };
        var video = Pill(panel, "TakeX10", new Vector2(470, 720), new Vector2(200, 76), UpgradeLook.Video, "x10", UpgradeLook.Text, 30, "icon/play");
        video.onClick += gm.AdsExtraClicks;
        var skip = Pill(panel, "Skip", new Vector2(360, 812), new Vector2(200, 56), Look.Glass, T("Later", "Позже"), UpgradeLook.Text, 26);
        skip.onClick += () => popup.SetActive(false);
        skip.gameObject.AddComponent<AlphaGroup>();
        var fade = skip.gameObject.AddComponent<TweenAlpha>();
        fade.from = 0; fade.to = 1; fade.duration = 0.5f; fade.delay = 1.5f; fade.enabled = false;
        gm.btnExtraSkip = fade;
        ui.popupExtraClicks = popup;
        ui.extraCellsForClicks = amount;
        ui.extraCellsForClicksX10 = x10;
        r.popupExtraClicks = popup;
        popup.SetActive(false);
    }

    private static void BuildUnlockedPopup(Refs r, GameObject canvas, MusUIController ui)
    {
        var popup = PopupShell(canvas, "PopupUnlocked", new Vector2(580, 560), out var panel, out var dim);
        dim.onClick += ui.CloseUnlocked;
        BioScene.MakeLabel(panel, "Title", new Vector2(360, 386), new Vector2(500, 40), 32, T("A new part to restore!", "Новая деталь для реставрации!")).color = UpgradeLook.Accent;
        BioScene.MakeSprite(panel, "IconBack", "circle", new Vector2(360, 500), new Vector2(170, 170), UpgradeLook.IconBack);
        var icon = BioScene.MakeSprite(panel, "Icon", "rounded", new Vector2(360, 500), new Vector2(130, 130), Color.white);
        icon.cornerRadius = 24;
        var name = BioScene.MakeLabel(panel, "Name", new Vector2(360, 612), new Vector2(520, 44), 34, "");
        BioScene.MakeLabel(panel, "Offer", new Vector2(360, 664), new Vector2(520, 32), 24, T("Watch a video to get 10% of its levels at once", "Посмотрите видео и получите 10% уровней сразу")).color = UpgradeLook.Muted;
        Pill(panel, "Video", new Vector2(360, 748), new Vector2(340, 84), UpgradeLook.Video, T("+10% levels", "+10% уровней"), UpgradeLook.Text, 30, "icon/play").onClick += ui.AdsAdd10Percent;
        var close = Pill(panel, "Close", new Vector2(604, 378), new Vector2(60, 60), UpgradeLook.CardEdge, "", UpgradeLook.Text, 24, null);
        BioScene.MakeSprite(close.gameObject, "Mark", UpgradeLook.CloseIcon, new Vector2(604, 378), new Vector2(44, 44), UpgradeLook.CardEdge).cornerRadius = 22;
        close.onClick += ui.CloseUnlocked;
        ui.popupUnlocked = popup;
        ui.unlockedIcon = icon;
        ui.unlockedText = name;
        r.popupUnlocked = popup;
        popup.SetActive(false);
    }

    private static void BuildNoCrystalsPopup(Refs r, GameObject canvas, MusUIController ui)
    {
        var popup = PopupShell(canvas, "PopupNoCrystals", new Vector2(560, 460), out var panel, out var dim);
        dim.onClick += () => popup.SetActive(false);
        BioScene.MakeSprite(panel, "IconBack", "circle", new Vector2(360, 480), new Vector2(140, 140), UpgradeLook.IconBack);
        BioScene.MakeSprite(panel, "Icon", "icon/crystal", new Vector2(360, 480), new Vector2(100, 100), Look.Crystal).cornerRadius = 26;
        BioScene.MakeLabel(panel, "Title", new Vector2(360, 584), new Vector2(500, 44), 34, T("Not enough crystals", "Недостаточно кристаллов")).color = UpgradeLook.Accent;
        var text = BioScene.MakeLabel(panel, "Text", new Vector2(360, 646), new Vector2(480, 70), 24,
            T("Finish parts and exhibits to earn crystals.", "Завершайте детали и экспонаты, чтобы получать кристаллы."));
        text.wrap = true;
        text.color = UpgradeLook.Muted;
        Pill(panel, "Ok", new Vector2(360, 740), new Vector2(240, 76), UpgradeLook.Accent, "OK", UpgradeLook.OnAccent, 32).onClick += () => popup.SetActive(false);
        ui.popupNoCrystals = popup;
        r.popupNoCrystals = popup;
        popup.SetActive(false);
    }

    // ---------------- small builders ----------------

    internal static void Place(GameObject go, Vector2 canvasPos) => BioScene.Place(go, canvasPos);

    internal static SpriteWidget Rounded(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, float radius) =>
        BioScene.MakeRounded(parent, name, pos, size, color, radius);

    internal static Button Pill(GameObject parent, string name, Vector2 pos, Vector2 size, Color face, string title, Color textColor, float fontSize, string? icon = null) =>
        BioScene.MakePill(parent, name, pos, size, face, title, textColor, fontSize, icon);

    // the museum's floating labels have a warm outline
    private static EffectClick Effect(GameObject parent, string name, Vector2 from, Vector2 to, float fontSize, string text, Color color, float duration) =>
        BioScene.MakeEffect(parent, name, from, to, fontSize, text, color, duration, Color.FromHex("#1C1206"));

    /// <summary>The colours of the museum screen: the Bio layout in warm gallery tones.</summary>
    internal static class Look
    {
        public static readonly Color ViewBack = Color.FromHex("#2A2233");
        public static readonly Color ScreenBack = Color.FromHex("#08202B");
        public static readonly Color Bar = Color.FromHex("#071A24");
        public static readonly Color Rim = Color.FromHex("#B08A3E");
        public static readonly Color Pill = Color.FromHex("#0F3440");
        public static readonly Color Glass = Color.FromHex("#06202ACC");
        public static readonly Color PanelBack = Color.FromHex("#0B2A36");
        public static readonly Color FactBack = Color.FromHex("#0B2A36");
        public static readonly Color FactText = Color.FromHex("#D4ECEA");
        public static readonly Color TabPassive = Color.FromHex("#124550");
        public static readonly Color Badge = Color.FromHex("#FF5A5F");
        public static readonly Color Crystal = Color.FromHex("#7FD4FF");
        public static readonly Color TapRim = Color.FromHex("#8A6A2A");
        public static readonly Color TapFace = Color.FromHex("#3A2F22");
        public static readonly Color TapGlow = Color.FromHex("#FFD36A44");
        public static readonly Color Dust = Color.FromHex("#D8C7A6");
        public static readonly Color Stone = Color.FromHex("#8F8272");
        public static readonly Color NoticeBack = Color.FromHex("#C2414AEE");
        public static readonly Color NoticeIcon = Color.FromHex("#8E2430");
        public static readonly Color ModeFace = Color.FromHex("#2F9E5A");
    }
}

/// <summary>Keeps the museum lists tidy and the group tabs titled after the chosen exhibit's groups.</summary>
public sealed class MusScreenRefresh : Component
{
    private MusScene.Refs? refs;
    private MusContent? content;
    private int[] shown = Array.Empty<int>();
    private (int, int) exhibit = (-1, -1);

    public void Set(MusScene.Refs r, MusContent c) { refs = r; content = c; }

    protected override void LateUpdate()
    {
        var r = refs;
        if (r == null) return;
        var tables = r.ui.upgradeTables;
        if (shown.Length != tables.Length) shown = new int[tables.Length];
        for (int i = 0; i < tables.Length; i++)
        {
            int n = 0;
            foreach (var ch in tables[i].transform.Children) if (ch.gameObject.ActiveSelf) n++;
            if (n != shown[i]) { shown[i] = n; tables[i].Reposition(); }
        }
        var now = (r.upgradeManager.currentCategory, r.upgradeManager.currentCreature);
        if (now != exhibit && content != null)
        {
            exhibit = now;
            for (int g = 0; g < MusScene.GroupTabs && g < r.tabClicks.Length; g++)
                if (r.tabClicks[g].myName is { } l) l.text = MusScene.GroupTabName(content, g, now.Item1, now.Item2);
            r.ui.ReposeUpgradePanels();
        }
    }
}
