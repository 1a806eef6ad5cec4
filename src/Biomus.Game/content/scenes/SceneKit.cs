using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Services;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Content.Scenes;

using Analytics = Biomus.Game.Analytics.Analytics;

/// <summary>What a test or the benchmark reaches on either game screen.</summary>
public class ScreenRefs
{
    public GameObject managers = null!;
    public Label moneyText = null!, premiumText = null!, infoText = null!, percentText = null!;
    public Button multiplierButton = null!, hideGui = null!, showGui = null!;
    public BioTabSwitcher tabs = null!;
    public TabClick[] tabClicks = Array.Empty<TabClick>();
    public GameObject[] panels = Array.Empty<GameObject>();
    public GameObject popupExtraClicks = null!, popupUnlocked = null!, popupNoCrystals = null!;
    public Label x2Left = null!, x2ClicksLeft = null!;
    public GameObject x2ClicksFillBG = null!;
    public Button giftTake = null!, giftSkip = null!, unlockedVideo = null!, unlockedClose = null!, noCrystalsOk = null!;
}

/// <summary>The managers of a game screen and the buttons of its lists (purchases by group tab, bonus upgrades, extras).</summary>
public class ScreenRefs<TGame, TUpgrades, TScreen, TPurchase, TBonus, TExtra> : ScreenRefs
{
    public TGame gameManager = default!;
    public TUpgrades upgradeManager = default!;
    public TScreen ui = default!;
    public TPurchase[][] groupButtons = Array.Empty<TPurchase[]>();
    public TBonus[] bonusButtons = Array.Empty<TBonus>();
    public TExtra[] extras = Array.Empty<TExtra>();
}

/// <summary>
/// The pieces both game screens build the same way on the 720 x 1280 canvas: the managers every scene
/// needs, the 3D view, the backdrops, the top bar, the boost chips, the fact line, the tap effects, the
/// notices, the level labels, the fly-ins and fireworks. Each screen hands in its own names, icons and
/// colours and wires what comes back to its own controllers.
/// </summary>
public static partial class SceneKit
{
    public const float TopBarHeight = 120f;
    public static readonly Rect ViewRect = new(0, TopBarHeight, 720, 530);
    public const float FactTop = 650f, FactHeight = 82f;
    public const float TabRow1 = 742f, TabRow2 = 808f, TabHeight = 58f;
    public const float PanelTop = 876f, PanelBottom = 1276f;


    /// <summary>
    /// Reads a screen's content and builds the screen over it; when the content cannot be read, the error is
    /// logged and shown on an otherwise empty screen, and there is nothing to hand back.
    /// </summary>
    public static TRefs? Load<TContent, TRefs>(Func<TContent> read, Func<TContent, TRefs> build) where TRefs : class
    {
        TContent content;
        try { content = read(); }
        catch (ContentException e)
        {
            Debug.LogError(e.Message);
            ContentError(e.Message);
            return null;
        }
        return build(content);
    }

    /// <summary>The whole screen when the content could not be read: the message, in red.</summary>
    public static void ContentError(string message)
    {
        var canvas = Canvas("Canvas");
        var l = Ui.Label(canvas, "ContentError", new Vector2(360, 640), new Vector2(660, 600), 28, message, Color.FromHex("#FF8080"));
        l.wrap = true;
    }

    /// <summary>The sound, language, analytics and ads objects of a game screen, and the resource cache the first screen brings.</summary>
    public static void Services(World world, GameObject managers)
    {
        managers.AddComponent<BioSoundManager>();
        managers.AddComponent<LocalizationManager>();
        // the cache lives for the whole run
        if (AllCache.Existing == null) new GameObject("AllCache").AddComponent<AllCache>();
        new GameObject("Analytics").AddComponent<Analytics>().dntDestroyOnLoad = true;
        // the game offers rewarded videos, so the video controller stays live (its token count animates)
        new GameObject("Ads").AddComponent<AdsManager>().useRewardBasedVideo = true;
        AdsSetup.Build(world);
    }

    /// <summary>The purchase amounts of a screen's upgrade manager and the colours of its requirement lines.</summary>
    public static void Tune(UpgradeManagerBase um, int[] multipliers)
    {
        um.upgradeMultipliers = (int[])multipliers.Clone();
        um.colorLocked = UpgradeLook.RequireUnmet;
        um.colorUnlocked = UpgradeLook.RequireMet;
    }

    /// <summary>A screen's game manager as its content sets it: the prestige table, the tap yield and its boost, the income colours.</summary>
    public static void Tune(ModeGameManager gm, float[] prestigeTable, double basicCellForClick, double cellForClickBoost, Color colorX1, Color colorX2)
    {
        gm.prestigeTable = prestigeTable;
        gm.basicCellForClick = basicCellForClick;
        gm.cellForClickBoost = cellForClickBoost;
        gm.colorX1 = colorX1;
        gm.colorX2 = colorX2;
    }

    /// <summary>
    /// The layout of a game screen for the window's shape: the main canvas and the guide placed part by part,
    /// the tap effects and the achievements' notice with the view, the refusal notices with the lists, the game's
    /// popup windows each at the size its own height allows; every other canvas (a full-window ad, say) centred.
    /// </summary>
    public static ShapeLayout LayOut(GameObject managers, GameObject canvas, GameObject fx, GameObject? guide, ModeUIController ui)
    {
        var l = managers.AddComponent<ShapeLayout>();
        l.view = World.Current.FindObjectOfType<HiddenInterfaceView>(includeInactive: true);
        l.splitRoots.Add(canvas);
        if (guide != null) l.splitRoots.Add(guide);
        l.viewRoots.Add(fx);
        // the achievements' notice rests on the view column's top bar, away from the lists and their prices
        if (managers.GetComponent<AchievementTracker>()?.toast is { } toast) l.viewRoots.Add(toast.gameObject);
        if (ui.notEnough.Length > 0 && ui.notEnough[0].transform.Parent?.Parent is { } notices) l.listRoots.Add(notices.gameObject);
        l.lists = ui.guiUpgrades;
        foreach (var go in World.Current.Objects)
            if (go.transform.Parent == null && go.GetComponent<UIRoot>() != null && go.name is "PopupCanvas" or "SettingsCanvas" or "CreaturePopups")
                l.popupRoots.Add(go);
        return l;
    }

    /// <summary>The 3D view over the upper part of the screen, its camera at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public static Camera3D View3D(Color background, Vector3 eye, Vector3 target)
    {
        var view = new GameObject("View3D");
        var cam = view.AddComponent<Camera3D>();
        cam.background = background;
        cam.viewport = ViewRect;
        cam.fov = 40f;
        view.transform.localPosition = eye;
        cam.target = target;
        view.AddComponent<Light3D>();
        return cam;
    }

    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var root = go.AddComponent<UIRoot>();
        if (sortingOrder != 0) root.sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>The lower half's background (the 3D view shows above it) and the calm backdrop behind the top bar.</summary>
    public static GameObject[] Backdrop(GameObject canvas, Color viewBack)
    {
        float below = ViewRect.y + ViewRect.height;
        canvas.GetComponent<UIRoot>()!.backdrop = SceneLook.ScreenBack; // the window is cleared to the lower half's colour
        var lower = Ui.Sprite(canvas, "LowerBack", "rect", new Vector2(360, (below + 1280) / 2), new Vector2(720, 1280 - below), SceneLook.ScreenBack);
        var top = Ui.Sprite(canvas, "TopBack", "rect", new Vector2(360, ViewRect.y / 2), new Vector2(720, ViewRect.y), viewBack);
        return new[] { lower.gameObject, top.gameObject };
    }

    // ---------------- top bar ----------------

    /// <summary>What a screen calls the pieces of its top bar: the balance, its icon and income; the chosen item.</summary>
    public sealed record TopBarSpec(string MoneyPill, string MoneyIcon, string MoneySprite, Color MoneyIconColor, Color MoneyColor,
        string IncomeText, string ItemName, Color ItemIconColor, Color Rim);

    public sealed class TopBar
    {
        public GameObject bar = null!;
        public SpriteWidget moneyIcon = null!, itemIcon = null!, percentFill = null!, crystalIcon = null!;
        public Label moneyText = null!, incomeText = null!, percentText = null!, premiumText = null!;
    }

    /// <summary>The top bar: the balance and its income, the chosen item with its completion, crystals; handed to the screen's controllers.</summary>
    public static TopBar BuildTopBar(GameObject main, TopBarSpec spec, ScreenRefs r, ModeUIController ui, ModeGameManager gm)
    {
        var t = new TopBar();
        var bar = t.bar = new GameObject("TopBar", main);
        Ui.Rounded(bar, "Back", new Vector2(360, 52), new Vector2(728, 136), SceneLook.Bar, 30);
        Ui.Rounded(bar, "Rim", new Vector2(360, TopBarHeight - 2), new Vector2(720, 4), spec.Rim, 2);

        Ui.Rounded(bar, spec.MoneyPill, new Vector2(150, 60), new Vector2(276, 92), SceneLook.Pill, 24);
        t.moneyIcon = Ui.Sprite(bar, spec.MoneyIcon, spec.MoneySprite, new Vector2(52, 60), new Vector2(60, 60), spec.MoneyIconColor, 30);
        t.moneyText = Ui.Label(bar, "MoneyText", new Vector2(94, 44), new Vector2(190, 44), 36, "0", spec.MoneyColor, TextAlign.Left);
        t.incomeText = Ui.Label(bar, spec.IncomeText, new Vector2(96, 82), new Vector2(190, 30), 24, "0" + NumberFormat.PerSecond, TextAlign.Left);

        Ui.Rounded(bar, spec.ItemName + "Pill", new Vector2(404, 60), new Vector2(208, 92), SceneLook.Pill, 24);
        Ui.Sprite(bar, spec.ItemName + "IconBack", "circle", new Vector2(342, 60), new Vector2(74, 74), UpgradeLook.IconBack);
        t.itemIcon = Ui.Sprite(bar, spec.ItemName + "Icon", "circle", new Vector2(342, 60), new Vector2(66, 66), spec.ItemIconColor, 33);
        t.percentText = Ui.Label(bar, "PercentText", new Vector2(440, 42), new Vector2(110, 34), 28, "0%", UpgradeLook.Accent);
        Ui.Rounded(bar, "PercentBar", new Vector2(440, 80), new Vector2(104, 16), UpgradeLook.BarBack, 8);
        t.percentFill = Ui.Rounded(bar, "PercentFill", new Vector2(440, 80), new Vector2(104, 16), UpgradeLook.Full, 8);
        t.percentFill.fillMethod = FillMethod.Horizontal;
        t.percentFill.fillAmount = 0;

        Ui.Rounded(bar, "CrystalsPill", new Vector2(608, 60), new Vector2(180, 92), SceneLook.Pill, 24);
        t.crystalIcon = Ui.Sprite(bar, "CrystalIcon", "icon/crystal", new Vector2(558, 60), new Vector2(56, 56), SceneLook.Crystal, 16);
        t.premiumText = Ui.Label(bar, "PremiumText", new Vector2(594, 60), new Vector2(110, 44), 36, "0", TextAlign.Left);
        r.moneyText = ui.moneyText = t.moneyText;
        r.percentText = ui.percentCompleteCurrent = t.percentText;
        r.premiumText = ui.premiumText = t.premiumText;
        ui.percentCompleteFill = t.percentFill;
        ui.currentCreatureSmallIcon = t.itemIcon;
        ui.cellsPerSecText = t.incomeText;
        return t;
    }

    // ---------------- boosts and the fact line ----------------

    public sealed class BoostChips
    {
        public Label x2Left = null!, x2ClicksLeft = null!;
        public GameObject clicksGauge = null!;
        public SpriteWidget clicksFill = null!;
    }

    /// <summary>The chips of the boosts under the top bar (income and taps), each in its kind's icon and name, with the gauge of the tap boost hidden; the screen counts them down.</summary>
    public static BoostChips Boosts(GameObject main, bool museum, Color colorX2, ScreenRefs r, ModeUIController ui)
    {
        float y = ViewRect.y + 38;
        var boosts = new GameObject("Boosts", main);
        var b = new BoostChips
        {
            x2Left = BoostChip(boosts, "X2", 156, y, BoostKind.DoubleIncome, museum),
            x2ClicksLeft = BoostChip(boosts, "X2Clicks", 564, y, BoostKind.DoubleTaps, museum),
        };
        b.clicksFill = Ui.Gauge(boosts, "X2ClicksFill", new Vector2(564, y + 40), new Vector2(240, 12), UpgradeLook.BarBack, colorX2, out var back);
        b.clicksGauge = back.gameObject;
        b.clicksGauge.SetActive(false);
        r.x2Left = ui.x2Left = b.x2Left;
        r.x2ClicksLeft = ui.x2ClicksLeft = b.x2ClicksLeft;
        r.x2ClicksFillBG = ui.x2ClicksFillBG = b.clicksGauge;
        ui.x2ClicksFill = b.clicksFill;
        return b;
    }

    private static Label BoostChip(GameObject boosts, string name, float cx, float y, BoostKind kind, bool museum)
    {
        Ui.Rounded(boosts, name + "Chip", new Vector2(cx, y), new Vector2(284, 56), SceneLook.Glass, 28);
        Ui.Sprite(boosts, name + "Icon", kind.IconIn(museum), new Vector2(cx - 114, y), new Vector2(40, 40), UpgradeLook.Accent, 20);
        Ui.Fit(Ui.Label(boosts, name + "Caption", new Vector2(cx - 86, y), new Vector2(130, 32), 24, Texts.Get(kind.nameKey), UpgradeLook.Muted, TextAlign.Left), 18);
        return Ui.Label(boosts, name + "Left", new Vector2(cx + 54, y), new Vector2(84, 34), 28, "00:00", TextAlign.Left);
    }

    /// <summary>The fact line under the 3D view; the label it returns shows the facts.</summary>
    public static Label FactLine(GameObject main, ScreenRefs r, ModeUIController ui)
    {
        var fact = new GameObject("FactLine", main);
        float cy = FactTop + FactHeight / 2;
        Ui.Rounded(fact, "Back", new Vector2(360, cy), new Vector2(704, FactHeight - 6), SceneLook.FactBack, 22);
        Ui.Sprite(fact, "Icon", "icon/star", new Vector2(44, cy), new Vector2(44, 44), UpgradeLook.Accent, 22);
        var info = Ui.Label(fact, "InfoText", new Vector2(78, cy), new Vector2(620, FactHeight - 10), 24, "", SceneLook.FactText, TextAlign.Left);
        info.wrap = true;
        info.shadow = false;
        return r.infoText = ui.infoText = info;
    }

    /// <summary>
    /// The settings gear at the lower left corner of the 3D view; the popup's switches drive the manager's
    /// vibration and the fact line. With facts off the view takes the fact line's room, and the gear and
    /// the "Hide" button keep to its lower corners.
    /// </summary>
    public static SettingsPopup SettingsGear(GameObject main, ModeGameManager gm, ScreenRefs r)
    {
        var factLine = r.infoText.transform.Parent?.gameObject;
        // the achievements are watched from the start; their page is one of the settings'
        AchievementTracker.AddTo(r.managers, gm);
        var popup = SettingsPopup.AddTo(main, new Vector2(44, ViewRect.y + ViewRect.height - 34), gm, factLine);
        if (World.Current.FindObjectOfType<HiddenInterfaceView>(includeInactive: true) is { } view && factLine != null)
        {
            view.factLine = factLine;
            view.factRoom = FactHeight;
            view.lowerBack = view.backdrops.Length > 0 ? view.backdrops[0].GetComponent<SpriteWidget>() : null;
            var corners = new List<Transform>();
            if (main.transform.Find("SettingsButton") is { } gear) corners.Add(gear);
            if (r.hideGui != null) corners.Add(r.hideGui.transform);
            view.lowerCorners = corners.ToArray();
        }
        return popup;
    }

    /// <summary>The button that hides the interface, at the lower right corner of the 3D view.</summary>
    public static Button HideButton(GameObject main, ScreenRefs r, ModeUIController ui)
    {
        var hide = r.hideGui = Ui.Pill(main, "HideGUI", new Vector2(648, ViewRect.y + ViewRect.height - 34), new Vector2(120, 48), SceneLook.Glass, Texts.Get("hud.hide"), UpgradeLook.Text, 24);
        hide.onClick += ui.GUIHide;
        return hide;
    }

    /// <summary>The button that brings the hidden interface back; it starts hidden.</summary>
    public static Button ShowButton(GameObject canvas, float y, ScreenRefs r, ModeUIController ui)
    {
        var show = r.showGui = Ui.Pill(canvas, "ShowGUI", new Vector2(360, y), new Vector2(260, 72), UpgradeLook.Accent, Texts.Get("hud.show_menu"), UpgradeLook.OnAccent, 28);
        show.gameObject.SetActive(false);
        show.onClick += ui.GUIShow;
        ui.btnShowGUI = show.gameObject;
        return show;
    }

    // ---------------- tap feedback ----------------

    /// <summary>
    /// The big tap target over the 3D view: a pulsing glow behind it, its rim as the tap area, and a body
    /// for the face, which squeezes when pressed. The caller builds the face into <paramref name="body"/>
    /// and names the button's tint target.
    /// </summary>
    public static Button TapTarget(GameObject main, string name, string glowName, Vector2 centre, float size, float glowScale, Color glow, Color rim,
        Action tap, out GameObject body)
    {
        var g = Ui.Sprite(main, glowName, "glow", centre, new Vector2(size * glowScale, size * glowScale), glow);
        var pulse = g.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.08f, 1.08f, 1);
        pulse.duration = 1.4f;
        pulse.style = TweenStyle.PingPong;

        var go = Ui.Node(main, name, centre);
        var edge = go.AddComponent<SpriteWidget>();
        edge.spriteName = "circle";
        edge.size = new Vector2(size, size);
        edge.color = rim;
        edge.raycastTarget = true;
        body = new GameObject("Body", go);
        var b = go.AddComponent<Button>();
        b.scaleTarget = body.transform;
        b.pressedScale = 0.92f;
        b.onClick += tap;
        return b;
    }

    /// <summary>
    /// Small sprites thrown outwards from the tap centre on each tap: the holder is scaled so the 50-unit
    /// throw clears the tap target's rim.
    /// </summary>
    public static void TapBurst(GameObject fx, string name, string piece, Vector2 centre, float scale,
        float size, Color every3rd, Color others, AnimationCurve? fade, ModeUIController ui)
    {
        var holder = Ui.Node(fx, name, centre);
        holder.transform.localScale = new Vector3(scale, scale, 1);
        const int count = 12;
        var alphas = new TweenAlpha[count];
        var poses = new TweenPosition[count];
        for (int i = 0; i < count; i++)
        {
            var s = new GameObject(piece + i, holder).AddComponent<SpriteWidget>();
            s.spriteName = "circle";
            s.size = new Vector2(size, size);
            s.color = i % 3 == 0 ? every3rd : others;
            s.alpha = 0;
            alphas[i] = s.gameObject.AddComponent<TweenAlpha>();
            alphas[i].from = 1; alphas[i].to = 0; alphas[i].duration = 0.55f; alphas[i].enabled = false;
            if (fade != null) alphas[i].animationCurve = fade;
            poses[i] = s.gameObject.AddComponent<TweenPosition>();
            poses[i].from = Vector3.Zero; poses[i].to = new Vector3(50, 0, 0); poses[i].duration = 0.55f; poses[i].enabled = false;
            poses[i].animationCurve = new AnimationCurve(t => 1 - (1 - t) * (1 - t));
        }
        ui.cellAlphas = alphas;
        ui.cellPoses = poses;
    }

    /// <summary>Ten floating tap labels, each on its own path so quick taps do not stack them, and the combo banner.</summary>
    public static void TapLabels(GameObject fx, Func<int, (Vector2 from, Vector2 to)> path, float fontSize,
        Color colorX2, Color outline, ModeUIController ui)
    {
        var holder = new GameObject("TapLabels", fx);
        var pool = new EffectClick[10];
        for (int i = 0; i < pool.Length; i++)
        {
            var (from, to) = path(i);
            pool[i] = Ui.Effect(holder, "TapLabel" + i, from, to, fontSize, "", Color.white, 0.9f, outline);
        }
        var combo = Ui.Effect(holder, "ComboEffect", new Vector2(360, ViewRect.y + 130), new Vector2(360, ViewRect.y + 90), 44, Texts.Get("hud.x2_combo"), colorX2, 1.4f, outline);
        combo.howMuch = null;
        ui.effectsClick = pool;
        ui.effectX2 = combo;
    }

    // ---------------- notices, level labels, fly-ins, fireworks ----------------

    /// <summary>The refusal notices (not enough money, not enough crystals, no video), three of each.</summary>
    public static void BuildNotices(GameObject canvas, string notEnoughText, string moneyIcon, ModeUIController ui)
    {
        var holder = new GameObject("Notices", canvas);
        ui.notEnough = NoticePool(holder, "NotEnough", notEnoughText, moneyIcon);
        ui.notEnoughCrystals = NoticePool(holder, "NotEnoughCrystals", Texts.Get("hud.not_enough_crystals"), "icon/crystal");
        ui.notAds = NoticePool(holder, "NotAds", Texts.Get("hud.no_video_available"), "icon/play");
    }

    /// <summary>Where a refusal notice starts under the list's top, and how far it rises (its pill is 72 tall).</summary>
    public const float NoticeStart = 124f, NoticeRise = 80f;

    private static EffectClick[] NoticePool(GameObject holder, string name, string text, string icon)
    {
        var pool = new EffectClick[3];
        for (int i = 0; i < pool.Length; i++)
        {
            // rises over the top of the list and fades there, clear of the tab rows above it
            var from = new Vector2(360, PanelTop + NoticeStart + i * 14);
            var go = Ui.Node(holder, name + i, from);
            Ui.Rounded(go, "Shadow", from + new Vector2(0, 5), new Vector2(520, 72), UpgradeLook.CardShadow, 36);
            Ui.Rounded(go, "Pill", from, new Vector2(520, 72), SceneLook.NoticeBack, 36);
            Ui.Sprite(go, "Icon", icon, from + new Vector2(-220, 0), new Vector2(44, 44), SceneLook.NoticeIcon, 22);
            Ui.Label(go, "Text", from + new Vector2(20, 0), new Vector2(430, 44), 28, text, Color.white);
            var e = go.AddComponent<EffectClick>();
            e.ta = go.AddComponent<TweenAlpha>();
            e.ta.from = 1; e.ta.to = 0; e.ta.duration = 1.4f; e.ta.enabled = false;
            e.ta.animationCurve = new AnimationCurve(t => t < 0.6f ? 0f : (t - 0.6f) / 0.4f);
            e.tp = go.AddComponent<TweenPosition>();
            var p = go.transform.localPosition;
            e.tp.from = p;
            e.tp.to = p + new Vector3(0, -NoticeRise, 0);
            e.tp.duration = 1.4f; e.tp.enabled = false;
            e.tp.animationCurve = new AnimationCurve(t => 1 - (1 - t) * (1 - t) * (1 - t));
            go.SetActive(false);
            pool[i] = e;
        }
        return pool;
    }

    /// <summary>The "+n" labels that rise over the lists on a purchase.</summary>
    public static GameObject PlusLevels(GameObject fx, ModeUIController ui)
    {
        var holder = new GameObject("PlusLevels", fx);
        var pool = new EffectClick[6];
        for (int i = 0; i < pool.Length; i++)
            pool[i] = Ui.Effect(holder, "PlusLevel" + i, new Vector2(560, 1000), new Vector2(560, 930), 40, "", UpgradeLook.Accent, 0.9f, SceneLook.LevelOutline);
        ui.plusLevel = pool;
        return holder;
    }

    /// <summary>Ten pieces that fly from where they are shown onto <paramref name="target"/> and fade there.</summary>
    public static GroupCells FlyGroup(GameObject fx, string name, string sprite, Color color, float size, GameObject? target)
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

    /// <summary>Five bursts over the 3D view in the given colours, hidden until a completion.</summary>
    public static void Fireworks(GameObject fx, ModeUIController ui, params string[] hexColours)
    {
        var layer = new GameObject("FireWorks", fx);
        Vector2[] at = { new(150, 260), new(570, 230), new(360, 170), new(250, 420), new(480, 400) };
        var effects = new ParticleEffect[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var p = Ui.Node(layer, "Burst" + i, at[i]).AddComponent<ParticleEffect>();
            var c = Color.FromHex(hexColours[i]);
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
        layer.SetActive(false);
        ui.fireCamera = layer;
        ui.fireParticles = effects;
    }
}
