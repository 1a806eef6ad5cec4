using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Services;

/// <summary>The prize wheel window: the wheel of coloured sectors, the pointer, the spin button with its three faces, the spin count and refill timer, the prize window and the wheel button.</summary>
public static class PrizeWheelPopup
{
    public sealed class Refs
    {
        public RouletteManager manager = null!;
        public Roulette roulette = null!;
        public CustomTimeBasedItem spin = null!;
        public RewardManager rewards = null!;
        public GameObject window = null!, prizeWindow = null!, openButton = null!, marks = null!;
        public Button spinButton = null!, close = null!, open = null!, prizeOk = null!;
    }

    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();
    public const float Radius = 250f;
    /// <summary>How far out (in radii) a sector's icon and amount sit.</summary>
    public const float IconAt = 0.8f, TextAt = 0.55f;

    public static Refs Build(GameObject popupCanvas, GameObject buttonParent, Vector2 buttonAt, MetaContent meta, ModeGameManager? gm)
    {
        var r = new Refs();
        var holder = new GameObject("LuckySpins", popupCanvas);
        var m = holder.AddComponent<RouletteManager>();
        r.manager = m;
        if (gm != null) gm.rouletteManager = m;
        m.useRandomValues = meta.useRandomValues;
        m.useHalfOffset = meta.useHalfOffset;
        m.items = meta.MakePrizes();

        var window = Ui.PopupShell(holder, "WheelPopup", new Vector2(660, 1000), out var panel, out var dim);
        r.window = window;
        Ui.Text(panel, "Title", Texts.Get("wheel.prize_wheel"), 0, -450, 600, 40, UpgradeLook.Accent, TextAlign.Center);

        // the wheel: a rim, the sectors on a turning disc, a hub; the pointer at the top stays put
        var wheelRoot = Ui.Node(panel, "Wheel", 0, -80);
        Ui.Sprite(wheelRoot, "Shadow", "circle", 0, 10, Radius * 2 + 36, Radius * 2 + 36, UpgradeLook.CardShadow);
        Ui.Sprite(wheelRoot, "Rim", "circle", 0, 0, Radius * 2 + 28, Radius * 2 + 28, UpgradeLook.Accent);
        Ui.Sprite(wheelRoot, "RimInner", "circle", 0, 0, Radius * 2 + 8, Radius * 2 + 8, UpgradeLook.CardEdge);
        var disc = Ui.Node(wheelRoot, "Disc");
        var tween = disc.AddComponent<TweenRotation>();
        tween.duration = meta.spinSeconds;
        tween.animationCurve = new AnimationCurve(t => 1 - MathF.Pow(1 - t, 3));
        tween.enabled = false;
        var roulette = disc.AddComponent<Roulette>();
        r.roulette = roulette;
        m.roulette = roulette;
        roulette.crystalPrice = meta.crystalPrice;
        var colors = new Color[m.items.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = m.items[i].color;
        int next = 0;
        bool museum = gm is MusGameManager;
        m.sectorTemplate = parent => Sector(parent, colors.Length, colors[next++ % colors.Length], museum);
        Ui.Sprite(wheelRoot, "Hub", "circle", 0, 0, 84, 84, UpgradeLook.Accent);
        Ui.Sprite(wheelRoot, "HubIcon", "icon/star", 0, 0, 50, 50, UpgradeLook.OnAccent, 10);
        var pointer = Ui.Node(wheelRoot, "Pointer", 0, -Radius - 6);
        Ui.Sprite(pointer, "Back", "circle", 0, -14, 56, 56, UpgradeLook.Text);
        var tip = Ui.Sprite(pointer, "Tip", "rect", 0, 12, 26, 26, UpgradeLook.Text, 0);
        tip.transform.localRotation = QuaternionUtil.FromEuler(new Vector3(0, 0, 45));
        Ui.Sprite(pointer, "Dot", "circle", 0, -14, 24, 24, Color.FromHex("#FF5A5F"));

        // the spin counter and the refill timer
        Ui.Sprite(panel, "SpinsIcon", "icon/star", -170, 240, 44, 44, UpgradeLook.Accent, 10);
        Ui.Text(panel, "SpinsCaption", Texts.Get("wheel.spins"), -140, 240, 150, 30, UpgradeLook.Muted); // up to the count
        m.coinsLeftSmall = Ui.Text(panel, "SpinsLeft", "0", 10, 240, 80, 34, UpgradeLook.Text);
        var timerGo = Ui.Node(panel, "Refill", 160, 240);
        Ui.Sprite(timerGo, "Back", "circle", -62, 0, 44, 44, UpgradeLook.BarBack);
        var fill = Ui.Sprite(timerGo, "Fill", "circle", -62, 0, 44, 44, UpgradeLook.Rate);
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0;
        var timer = Ui.Text(timerGo, "Timer", "", -30, 0, 140, 28, UpgradeLook.Text);

        // the spin button and its three faces
        var spinGo = Ui.Node(panel, "BtnSpin", 0, 340);
        spinGo.AddComponent<HitArea>().size = new Vector2(440, 96);
        Ui.Sprite(spinGo, "Shadow", "rounded", 0, 6, 440, 96, UpgradeLook.CardShadow, 48);
        var face = Ui.Sprite(spinGo, "Face", "rounded", 0, 0, 440, 96, UpgradeLook.Accent, 48);
        var free = Face(spinGo, "Free", "icon/star", Texts.Get("wheel.spin"), UpgradeLook.OnAccent, out _);
        var video = Face(spinGo, "Video", UpgradeLook.VideoIcon, Texts.Get("wheel.spin_video"), UpgradeLook.OnAccent, out _);
        var crystals = Face(spinGo, "Crystals", "icon/crystal", Texts.Get("wheel.spin_for_crystals"), UpgradeLook.OnAccent, out var priceLabel);
        var spinBtn = spinGo.AddComponent<Button>();
        spinBtn.tintTarget = face;
        r.spinButton = spinBtn;
        roulette.theButton = spinBtn;
        roulette.crystalsPriceLabel = priceLabel;
        var spin = spinGo.AddComponent<CustomTimeBasedItem>();
        spin.itemIndex = 0;
        spin.timeBetweenOperations = meta.refillSeconds;
        spin.available = true;
        spin.rouletteScript = roulette;
        spin.freeButton = free;
        spin.videoButton = video;
        spin.crystalsButton = crystals;
        spin.timeIndicator = fill;
        spin.timerLabel = timer;
        spinBtn.onClick += spin.OnClick;
        m.rouletteBtn = spin;
        r.spin = spin;

        r.close = Ui.Close(panel, 290, -460);
        void Close() { if (!roulette.isToGive) window.SetActive(false); }
        r.close.onClick += Close;
        dim.onClick += Close;

        // the prize window over the wheel
        var rewards = holder.AddComponent<RewardManager>();
        r.rewards = rewards;
        var prize = Ui.PopupShell(holder, "PrizeWindow", new Vector2(520, 420), out var ppanel, out var pdim);
        Ui.Text(ppanel, "Title", Texts.Get("wheel.you_won"), 0, -150, 480, 40, UpgradeLook.Accent, TextAlign.Center);
        Ui.Sprite(ppanel, "IconBack", "circle", 0, -50, 120, 120, UpgradeLook.IconBack);
        rewards.rewardCr = Ui.Sprite(ppanel, "Crystals", "icon/crystal", 0, -50, 76, 76, Color.FromHex("#7FD4FF"), 18).gameObject;
        rewards.rewardX2 = Ui.Sprite(ppanel, "X2", UpgradeLook.IncomeIcon(museum), 0, -50, 76, 76, museum ? UpgradeLook.Accent : UpgradeLook.Full, 18).gameObject;
        rewards.rewardX2Clicks = Ui.Sprite(ppanel, "X2Clicks", UpgradeLook.TapIcon, 0, -50, 76, 76, Color.FromHex("#FF8A7A"), 18).gameObject;
        rewards.rewardTime = Ui.Sprite(ppanel, "Time", "icon/clock", 0, -50, 76, 76, UpgradeLook.Rate, 18).gameObject;
        rewards.rewardText = Ui.Text(ppanel, "Text", "", 0, 50, 480, 34, UpgradeLook.Text, TextAlign.Center);
        r.prizeOk = Ui.Pill(ppanel, "BtnOk", 0, 140, 260, 76, UpgradeLook.Accent, "OK", UpgradeLook.OnAccent, 32);
        r.prizeOk.onClick += () => prize.SetActive(false);
        pdim.onClick += () => prize.SetActive(false);
        rewards.rewardWindow = prize;
        prize.SetActive(false);
        r.prizeWindow = prize;

        // the wheel button at the side of the 3D view, with the spin count
        var open = Ui.Node(buttonParent, "WheelButton", buttonAt.X - buttonParent.transform.position.X, buttonAt.Y - buttonParent.transform.position.Y);
        open.AddComponent<HitArea>().size = new Vector2(84, 84);
        Ui.Sprite(open, "Back", "circle", 0, 0, 76, 76, Color.FromHex("#06202ACC"));
        var mini = Ui.Node(open, "Mini");
        for (int i = 0; i < colors.Length; i++)
        {
            var s = Ui.Sprite(mini, "S" + i, "circle", 0, 0, 64, 64, colors[i]);
            s.fillMethod = FillMethod.Radial360;
            s.fillAmount = 1f / colors.Length;
            s.transform.localRotation = QuaternionUtil.FromEuler(new Vector3(0, 0, i * 360f / colors.Length));
        }
        var spinIdle = mini.AddComponent<TweenRotation>();
        spinIdle.from = Vector3.Zero; spinIdle.to = new Vector3(0, 0, 360); spinIdle.duration = 12f; spinIdle.style = TweenStyle.Loop;
        Ui.Sprite(open, "Hub", "circle", 0, 0, 20, 20, UpgradeLook.Accent);
        var marks = Ui.Node(open, "Marks");
        var countBack = Ui.Sprite(marks, "CountBack", "circle", 26, -26, 30, 30, Color.FromHex("#FF5A5F"));
        var count = Ui.Text(marks, "Count", "0", 26, -26, 30, 22, UpgradeLook.Text, TextAlign.Center);
        holder.AddComponent<SpinCountMirror>().Set(m, count, countBack.gameObject);
        var openBtn = open.AddComponent<Button>();
        openBtn.onClick += () => window.SetActive(true);
        r.openButton = open;
        r.open = openBtn;
        r.marks = marks;

        window.SetActive(false);
        Last = r;
        return r;
    }

    private static GameObject Face(GameObject parent, string name, string icon, string title, Color color, out Label extra)
    {
        var go = Ui.Node(parent, name);
        Ui.Sprite(go, "Icon", icon, -170, 0, 44, 44, UpgradeLook.OnAccent, 10);
        Ui.Text(go, "Title", title, -130, 0, 300, 32, color);
        extra = Ui.Text(go, "Extra", "", 140, 0, 60, 32, color);
        if (name == "Crystals") Ui.Sprite(go, "PriceIcon", "icon/crystal", 186, 0, 34, 34, UpgradeLook.OnAccent, 8);
        go.SetActive(false);
        return go;
    }

    /// <summary>One sector: a slice of the disc centred on its own up direction, with its prize icon and amount.</summary>
    /// <summary>The icon a prize shows in a mode: the income boost in the mode's own currency, the taps boost as a tap.</summary>
    public static string? PrizeIcon(RewardType type, string? sprite, bool museum) => type switch
    {
        RewardType.x2 => UpgradeLook.IncomeIcon(museum),
        RewardType.x2clicks => UpgradeLook.TapIcon,
        _ => sprite,
    };

    private static RoulettePrize Sector(GameObject wheel, int count, Color color, bool museum)
    {
        var go = new GameObject("Prize", wheel);
        var slice = Ui.Sprite(go, "Slice", "circle", 0, 0, Radius * 2, Radius * 2, color);
        slice.fillMethod = FillMethod.Radial360;
        slice.fillAmount = 1f / count;
        slice.transform.localRotation = QuaternionUtil.FromEuler(new Vector3(0, 0, -180f / count));
        var edge = Ui.Sprite(go, "Edge", "rect", 0, -Radius / 2, 3, Radius, UpgradeLook.Panel.WithAlpha(0.6f), 0);
        edge.transform.localRotation = QuaternionUtil.FromEuler(new Vector3(0, 0, -180f / count));
        edge.transform.localPosition = Vector3.Zero;
        edge.pivot = new Vector2(0.5f, 1f);
        var p = go.AddComponent<RoulettePrize>();
        p.portrait = Ui.Sprite(go, "Icon", "icon/star", 0, -Radius * IconAt, 48, 48, UpgradeLook.Panel, 12);
        // up to two lines ("x2" over the boost's length) under the icon, far enough out that the sector is wider than they are
        p.text = Ui.Text(go, "Amount", "", 0, -Radius * TextAt, 112, 24, UpgradeLook.Panel, TextAlign.Center);
        p.text.size = new Vector2(112, 64);
        go.AddComponent<UprightSector>().Set(p.portrait.transform, p.text.transform);
        p.caption = (type, n) => PrizeText.Sector(type, n);
        p.icon = (type, sprite) => PrizeIcon(type, sprite, museum);
        return p;
    }
}

/// <summary>
/// The daily calendar and the prize wheel of a mode screen in one call, their buttons down the left of the
/// 3D view; the Bio screen adds its share button. Both modes read the same calendar and spin keys, so a day
/// claimed or a spin won in one mode counts in the other.
/// </summary>
public static class RewardScreens
{
    public static void Build(GameObject canvas, GameObject main, GameObject popupCanvas, ModeUIController ui, ModeGameManager gm, Rect view,
        bool share = true, Func<bool>? tutorialRunning = null)
    {
        MetaContent meta;
        try { meta = MetaContent.Default; }
        catch (ContentException e) { Debug.LogError(e.Message); return; }
        var daily = DailyRewardPopup.Build(popupCanvas, main, new Vector2(50, view.y + 130), meta, tutorialRunning);
        var wheel = PrizeWheelPopup.Build(popupCanvas, main, new Vector2(50, view.y + 225), meta, gm);
        main.AddComponent<GuideHidesMarkers>().markers = new[] { daily.marks, wheel.marks };
        if (share && ui is BioUIController bio) ShareButton.Build(canvas, bio);
    }
}

/// <summary>
/// Keeps a wheel sector's icon and amount reading upright as the wheel turns: past the horizontal they
/// turn half a turn about their own middles, so none reads upside down on the wheel's lower half.
/// </summary>
public sealed class UprightSector : Component
{
    private static readonly Quaternion HalfTurn = QuaternionUtil.FromEuler(new Vector3(0, 0, 180));
    private Transform[] parts = Array.Empty<Transform>();
    private bool flipped;

    public bool Flipped => flipped;

    public void Set(params Transform[] items) => parts = items;

    /// <summary>Whether a sector turned by <paramref name="rotation"/> has its outward direction pointing down the screen.</summary>
    public static bool UpsideDown(Quaternion rotation) => Vector3.Transform(new Vector3(0, -1, 0), rotation).Y > 1e-3f;

    protected override void LateUpdate()
    {
        bool flip = UpsideDown(transform.rotation);
        if (flip == flipped) return;
        flipped = flip;
        foreach (var t in parts) if (t != null) t.localRotation = flip ? HalfTurn : Quaternion.Identity;
    }
}

/// <summary>Shows the lucky-spin count on the wheel button.</summary>
public sealed class SpinCountMirror : Component
{
    private RouletteManager? manager;
    private Label? label;
    private GameObject? badge;
    private int shown = int.MinValue;

    /// <summary>Mirrors the spins left into <paramref name="l"/>; the count and its <paramref name="badgeBack"/> hide while no spin is left.</summary>
    public void Set(RouletteManager m, Label l, GameObject? badgeBack = null) { manager = m; label = l; badge = badgeBack; }

    protected override void Update()
    {
        if (manager == null || label == null || manager.rouletteBtn == null) return;
        int n = manager.rouletteBtn.coinsLeft;
        if (n == shown) return;
        shown = n;
        label.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool any = n > 0;
        if (label.gameObject.ActiveSelf != any) label.gameObject.SetActive(any);
        if (badge != null && badge.ActiveSelf != any) badge.SetActive(any);
    }
}
