using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Modes.Economy.Virus;

/// <summary>
/// The virus of the Bio screen: a spiky ball rendered from primitives that wobbles, spins and bobs as it
/// crosses the 3D view, one look per tap it takes (green, orange, red), a splash when it is hit, and the
/// four offers a burst virus opens.
/// </summary>
public static class VirusScreen
{
    public const int Looks = 3;
    public const float FlightSeconds = 9f;
    /// <summary>The virus's tap area: its ball and the bob's reach.</summary>
    public const float HitWidth = 184f, HitHeight = 212f;

    public sealed class Refs
    {
        public VirusFly fly = null!;
        public Button button = null!;
        public VirusAds ads = null!;
        public GameObject[] looks = Array.Empty<GameObject>();
        public GameObject[] popups = Array.Empty<GameObject>();
        public Button[] videoButtons = Array.Empty<Button>();
        public Button[] closeButtons = Array.Empty<Button>();
    }

    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();

    private static readonly string[] LookHex = { "#6BDB5A", "#FFA53C", "#FF4F5E" };
    private static readonly string[] KnobHex = { "#FF7FC8", "#FFE45C", "#FFD0D0" };

    /// <summary>
    /// Builds the flying virus under <paramref name="parent"/> (the main interface, at the canvas origin) so
    /// it flies over <paramref name="view"/>, and its offers under <paramref name="popupParent"/>; hands both
    /// to the game manager.
    /// </summary>
    public static Refs Build(GameObject parent, GameObject popupParent, Rect view, IVirusEconomy gm)
    {
        bool museum = gm is MusGameManager;
        var r = new Refs();
        RegisterArt();

        // ---- the flight ----
        var flyGo = new GameObject("Virus", parent);
        var fly = flyGo.AddComponent<VirusFly>();
        fly.minX = view.x - 80;
        fly.maxX = view.x + view.width + 80;
        fly.minY = view.y + 110;
        fly.maxY = view.y + view.height - 200;
        var tp = flyGo.AddComponent<TweenPosition>();
        tp.duration = FlightSeconds;
        tp.enabled = false;
        tp.from = new Vector3(fly.minX, fly.minY, 0);
        tp.to = new Vector3(fly.maxX, fly.minY, 0);
        fly.tp = tp;
        flyGo.transform.localPosition = tp.from;
        r.fly = fly;

        // the tap area holds the whole ball wherever its bob has taken it (180 across, 14 up or down), so a
        // tap on the ball never falls through to what it flies over (the prestige button)
        var hit = flyGo.AddComponent<HitArea>();
        hit.size = new Vector2(HitWidth, HitHeight);

        // bob up and down as it goes
        var bobGo = new GameObject("Bob", flyGo);
        var bob = bobGo.AddComponent<TweenPosition>();
        bob.from = new Vector3(0, -14, 0);
        bob.to = new Vector3(0, 14, 0);
        bob.duration = 0.9f;
        bob.style = TweenStyle.PingPong;
        bob.everyFrame = true; // it flies at the full rate: its bob and wobble keep up with it
        bob.animationCurve = new AnimationCurve(t => 0.5f - 0.5f * MathF.Cos(MathF.PI * t));

        // wobble: a soft squash and stretch
        var wobbleGo = new GameObject("Wobble", bobGo);
        var wobble = wobbleGo.AddComponent<TweenScale>();
        wobble.from = new Vector3(1.08f, 0.93f, 1);
        wobble.to = new Vector3(0.93f, 1.08f, 1);
        wobble.duration = 0.45f;
        wobble.style = TweenStyle.PingPong;
        wobble.everyFrame = true;
        wobble.animationCurve = new AnimationCurve(t => 0.5f - 0.5f * MathF.Cos(MathF.PI * t));

        var glow = Ui.Sprite(wobbleGo, "Glow", "glow", 0, 0, 210, 210, Color.FromHex("#B8FF7A66"), 0);
        var glowPulse = glow.gameObject.AddComponent<TweenAlpha>();
        glowPulse.from = 0.5f; glowPulse.to = 1f; glowPulse.duration = 0.7f; glowPulse.style = TweenStyle.PingPong; glowPulse.everyFrame = true;

        // spin: the looks turn slowly
        var spinGo = new GameObject("Spin", wobbleGo);
        var spin = spinGo.AddComponent<TweenRotation>();
        spin.from = Vector3.Zero;
        spin.to = new Vector3(0, 0, 360);
        spin.duration = 5f;
        spin.style = TweenStyle.Loop;
        spin.everyFrame = true;

        var looks = new GameObject[Looks];
        for (int i = 0; i < Looks; i++)
        {
            var look = Ui.Sprite(spinGo, "Look" + i, SpriteCatalog.RenderPrefix + LookName(i), 0, 0, 180, 180, Color.white, 0);
            looks[i] = look.gameObject;
            look.gameObject.SetActive(i == 0);
        }
        r.looks = looks;

        var button = flyGo.AddComponent<Button>();
        button.scaleTarget = bobGo.transform;
        button.pressedScale = 0.85f;
        button.pressedColor = Color.white;
        r.button = button;

        // a splash of the virus's colour at every hit
        var splashGo = new GameObject("VirusSplash", parent);
        var splash = splashGo.AddComponent<ParticleEffect>();
        splash.spriteName = "glow";
        splash.burstCount = 0;
        splash.emissionRate = 0;
        splash.lifetimeMin = 0.35f; splash.lifetimeMax = 0.6f;
        splash.speedMin = 160f; splash.speedMax = 340f;
        splash.drag = 3f;
        splash.startSize = 30f; splash.endSize = 6f;
        splash.startColor = Color.white;
        splash.endColor = Color.FromHex(LookHex[0]).WithAlpha(0);
        splash.spinMax = 0;
        var hitFx = flyGo.AddComponent<VirusHitEffect>();
        hitFx.splash = splash;
        hitFx.gm = gm;
        hitFx.lookColors = Array.ConvertAll(LookHex, Color.FromHex);
        button.onClick += hitFx.Hit;

        flyGo.SetActive(false);

        // ---- the offers ----
        var adsGo = new GameObject("VirusAds", popupParent);
        var ads = adsGo.AddComponent<VirusAds>();
        ads.gameManager = gm as ModeGameManager;
        r.ads = ads;

        const int offers = 4;
        var popups = new GameObject[offers];
        var videos = new Button[offers];
        var closes = new Button[offers];
        popups[0] = Offer(popupParent, "VirusOfferX2", Texts.Get("virus.double_income"), UpgradeLook.Accent, "icon/coin",
            "x2", Texts.Get("virus.x2_text"), ads.AdsX2, ads, out videos[0], out closes[0], out _);
        popups[1] = Offer(popupParent, "VirusOfferTimeTravel", Texts.Get("virus.time_travel"), Color.FromHex("#7FD4FF"), "icon/clock",
            "+0", Texts.Get("virus.time_travel_text"), ads.AdsTimeTravel, ads, out videos[1], out closes[1], out var ttAmount);
        ttAmount.gameObject.AddComponent<IncomeAmountLabel>().seconds = VirusAds.TimeTravelSeconds;
        popups[2] = museum
            ? Offer(popupParent, "VirusOfferCells", Texts.Get("virus.coins_from_virus"), UpgradeLook.Full, "icon/coin",
                "+0", Texts.Get("virus.coins_text"), ads.AdsExtraCells, ads, out videos[2], out closes[2], out var cellsAmount)
            : Offer(popupParent, "VirusOfferCells", Texts.Get("virus.cells_from_virus"), UpgradeLook.Full, "icon/cell",
                "+0", Texts.Get("virus.cells_text"), ads.AdsExtraCells, ads, out videos[2], out closes[2], out cellsAmount);
        ads.cellsToGiveTxt = cellsAmount;
        popups[3] = Offer(popupParent, "VirusOfferLuckySpins", Texts.Get("virus.lucky_spins"), Color.FromHex("#FF6FB5"), "icon/star",
            "+" + VirusAds.LuckySpins, Texts.Get("virus.spins_text"), ads.AdsLuckySpins, ads, out videos[3], out closes[3], out _);
        r.popups = popups;
        r.videoButtons = videos;
        r.closeButtons = closes;

        gm.BindViruses(fly, looks, popups, ads);
        Last = r;
        return r;
    }

    private static string LookName(int i) => "virus_" + i;

    /// <summary>The three looks as rendered sprites (registered once per process).</summary>
    public static void RegisterArt()
    {
        for (int i = 0; i < Looks; i++)
            if (SpriteCatalog.GetRender(LookName(i)) == null) SpriteCatalog.RegisterRender(LookName(i), Mesh(i));
    }

    /// <summary>A spiky ball: a body, knobbed spikes all round, a few darker spots; each hit shortens the spikes.</summary>
    public static MeshDesc Mesh(int look)
    {
        var kit = new PartKit("virus_" + look);
        var body = Color.FromHex(LookHex[look]);
        var dark = Color.Lerp(body, Color.black, 0.35f);
        var knob = Color.FromHex(KnobHex[look]);
        kit.Ball(body, Vector3.Zero, 0.5f);
        const int spikes = 22;
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        float reach = 0.8f - 0.07f * look;
        for (int i = 0; i < spikes; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / spikes;
            float rr = MathF.Sqrt(1f - y * y);
            float a = golden * i;
            var d = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
            kit.Cone(dark, d * 0.42f, d * reach, 0.1f, 0.45f);
            kit.Ball(knob, d * reach, 0.1f);
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.05f, y = MathF.Sin(i * 2.1f) * 0.6f;
            float rr = MathF.Sqrt(1f - y * y);
            var d = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
            kit.Ell(dark, d * 0.47f, new Vector3(0.1f, 0.1f, 0.1f));
        }
        return kit.Mesh;
    }

    private static GameObject Offer(GameObject parent, string name, string title, Color accent, string icon, string amount, string text,
        Action video, IVirusOffers ads, out Button videoButton, out Button closeButton, out Label amountLabel)
    {
        var root = Ui.PopupShell(parent, name, new Vector2(580, 620), out var panel, out var overlay);
        Ui.Text(panel, "Burst", Texts.Get("virus.virus_destroyed"), 0, -262, 500, 26, UpgradeLook.Muted, TextAlign.Center);
        Ui.Text(panel, "Title", title, 0, -220, 500, 34, accent, TextAlign.Center);
        Ui.Sprite(panel, "IconBack", "circle", 0, -90, 170, 170, UpgradeLook.IconBack, 85);
        Ui.Sprite(panel, "Virus", SpriteCatalog.RenderPrefix + LookName(Looks - 1), 58, -36, 70, 70, Color.white, 0);
        Ui.Sprite(panel, "Icon", icon, 0, -90, 110, 110, accent, 28);
        amountLabel = Ui.Text(panel, "Amount", amount, 0, 38, 520, 48, accent, TextAlign.Center);
        var t = Ui.Text(panel, "Text", text, 0, 92, 500, 26, UpgradeLook.Text, TextAlign.Center);
        t.wrap = true;
        videoButton = Ui.Pill(panel, "Video", 0, 196, 360, 88, UpgradeLook.Video, Texts.Get("virus.watch_video"), UpgradeLook.Text, 30, UpgradeLook.VideoIcon);
        videoButton.onClick += video;
        closeButton = Ui.Close(panel, 250, -270);
        closeButton.onClick += ads.CloseAllPopups;
        overlay.onClick += ads.CloseAllPopups;
        root.SetActive(false);
        return root;
    }
}

/// <summary>The splash of a hit virus, in the colour of the look it had.</summary>
public sealed class VirusHitEffect : Component
{
    public ParticleEffect? splash;
    public IVirusEconomy? gm;
    public Color[] lookColors = Array.Empty<Color>();

    public void Hit()
    {
        // runs before the tap is counted: the colour is that of the look just hit
        if (splash == null) return;
        var m = gm;
        int look = m != null ? m.CurrentVirusColor : 0;
        if (lookColors.Length > 0) splash.endColor = lookColors[Math.Clamp(look, 0, lookColors.Length - 1)].WithAlpha(0);
        splash.transform.position = transform.position;
        bool burst = m != null && look + 1 >= m.VirusLooks;
        splash.Emit(burst ? 46 : 14);
        m?.TapVirus();
    }
}

/// <summary>Shows the income of a number of seconds (time travel) each time its popup opens.</summary>
public sealed class IncomeAmountLabel : Component
{
    public float seconds = 600f;
    private Label? label;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        label ??= GetComponent<Label>();
        var gm = ModeEconomy.Active;
        if (label == null || gm == null) return;
        label.SetText("+" + NumberFormat.MoneyInto(new System.Text.StringBuilder(24), gm.IncomePerSecond * seconds, "{0:F1}"));
    }
}
