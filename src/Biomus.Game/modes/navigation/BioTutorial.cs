using System.Collections;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Modes.Navigation;

/// <summary>
/// The guided first minutes of Bio mode: a fixed row of screens over a dimmed game screen. The first
/// waits for five taps, the next fills a bar with every level bought, and the last one ends the guide.
/// It runs only for a player with no levels of the first organs and no prestige, so a player who has
/// finished it (and so bought the first organ) never sees it again.
/// </summary>
public sealed class BioTutorial : ModeTutorial<BioTutorial>
{
    public const string FirstUpgradeKey = "Upgrade0_0_0";
    public const string LastCheckKey = "Upgrade0_5_2";

    protected override string FirstKey => FirstUpgradeKey;
    protected override string LastKey => LastCheckKey;
    protected override bool Guides(ModeGameManager gm) => gm is BioGameManager;
}

/// <summary>
/// What the guides of both modes share: a fixed row of screens over a dimmed game screen, shown only to a
/// player who has none of the mode's first and last levels and no prestige.
/// </summary>
public abstract class ModeTutorial<T> : Component, ITutorialSteps where T : ModeTutorial<T>
{

    public static T? Instance => ModeContext.Current.Live<T>();

    public const string PrestigeUsedKey = "PrestigeUsed";
    public const float ScreenDelay = 2.15f;

    /// <summary>A level stored under either key means the player is past the guide.</summary>
    protected abstract string FirstKey { get; }
    protected abstract string LastKey { get; }

    public bool isTutorial;
    public int currentScreen;
    public GameObject? bgFader;
    public GameObject? block;
    public GameObject? tutorialStarter;
    public GameObject[] screens = Array.Empty<GameObject>();
    public int fill;
    public SpriteWidget? fillSprite;
    public Label? fillText;
    public ScrollView? sv;
    public Transform? grid;

    private readonly System.Text.StringBuilder buffer = new();

    int ITutorialSteps.CurrentScreen => currentScreen;
    GameObject[] ITutorialSteps.Screens => screens;

    protected override void Awake()
    {
        Dependencies.Cache((T)this);
        if (Prefs.GetInt(FirstKey, 0) != 0 || Prefs.GetInt(LastKey, 0) != 0) isTutorial = false;
        else isTutorial = Prefs.GetInt(PrestigeUsedKey, 0) == 0;
        AddFill(0);
        ModeGameManager.TapCounted += OnTapCounted;
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove((T)this);
        ModeGameManager.TapCounted -= OnTapCounted;
    }

    /// <summary>The guide of this game manager's mode.</summary>
    protected abstract bool Guides(ModeGameManager gm);

    // on the guide's first screen the fifth counted click moves it on
    private void OnTapCounted(ModeGameManager gm)
    {
        if (!Guides(gm) || Instance != this) return;
        if (isTutorial && currentScreen == 0 && gm.anyClicks == 5) NextScreen(false);
    }

    protected override void Start() => ActivateMe();

    public void ActivateMe()
    {
        tutorialStarter?.SetActive(isTutorial);
        if (isTutorial) StartTutorial();
    }

    public void StartTutorial()
    {
        tutorialStarter?.SetActive(false);
        if (!isTutorial || screens.Length == 0) return;
        currentScreen = 0;
        Show();
    }

    public void CloseCurrent()
    {
        bgFader?.SetActive(false);
        if (currentScreen >= 0 && currentScreen < screens.Length) screens[currentScreen]?.SetActive(false);
    }

    public void NextScreen(bool isDelay)
    {
        CloseCurrent();
        if (!isTutorial) return;
        currentScreen += 1;
        if (currentScreen >= screens.Length)
        {
            EndTutorial();
            return;
        }
        if (isDelay) StartCoroutine(ShowLater(ScreenDelay));
        else Show();
    }

    public void OpenScreen(int index, bool isDelay, float delay)
    {
        CloseCurrent();
        if (!isTutorial) return;
        currentScreen = index;
        if (isDelay) StartCoroutine(ShowLater(delay));
        else Show();
    }

    public void AddFill(int val)
    {
        // Purchases count only while the bar is on screen: a held button keeps buying after the bar is
        // full, and each of those must not move the guide on past the screens that follow.
        if (fill >= 100 || !FillShown()) return;
        fill += val;
        if (fill >= 100)
        {
            NextScreen(false);
            return;
        }
        if (fillSprite != null) fillSprite.fillAmount = fill / 100f;
        if (fillText != null) fillText.text = FillCount(buffer, fill).ToString();
    }

    /// <summary>Purchases the bar holds: a purchase fills it by five, so twenty fill it ("7/20").</summary>
    public const int FillPurchases = 20;

    /// <summary>The bar's count as purchases made out of those it needs.</summary>
    public static System.Text.StringBuilder FillCount(System.Text.StringBuilder sb, int fill) =>
        sb.Clear().Append(Math.Clamp(fill, 0, 100) * FillPurchases / 100).Append('/').Append(FillPurchases);

    /// <summary>True while the screen showing holds the bar (or no bar was built, as in a bare guide).</summary>
    private bool FillShown()
    {
        if (fillSprite == null) return true;
        if (currentScreen < 0 || currentScreen >= screens.Length || screens[currentScreen] is not { } screen || !screen.ActiveSelf) return false;
        for (var tr = fillSprite.transform; tr != null; tr = tr.Parent)
            if (tr == screen.transform) return true;
        return false;
    }

    public void EndTutorial()
    {
        bgFader?.SetActive(false);
        isTutorial = false;
        if (grid != null) grid.localPosition = Vector3.Zero;
        Prefs.Save();
    }

    public void JumpTo()
    {
        if (grid != null) grid.localPosition = new Vector3(-500f, 0f, 0f);
    }

    private IEnumerator ShowLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (isTutorial) Show();
    }

    private void Show()
    {
        if (currentScreen < 0 || currentScreen >= screens.Length) return;
        bgFader?.SetActive(true);
        screens[currentScreen]?.SetActive(true);
    }
}

/// <summary>A mode's tutorial as its dim sees it: the screens and the one showing.</summary>
public interface ITutorialSteps
{
    int CurrentScreen { get; }
    GameObject[] Screens { get; }
}

/// <summary>A tap on its object moves the tutorial on (a button on a tutorial screen).</summary>
public sealed class TutorialNext : Component, IClickHandler
{
    public bool isDelay;

    public void OnClick() => this.Context.BioGuide?.NextScreen(isDelay);
}

/// <summary>The parts of the screen a tutorial screen leaves open, in the spotlight; the dim lets taps through everywhere.</summary>
public sealed class TutorialFocus : Component
{
    public Rect[] holes = Array.Empty<Rect>();
    /// <summary>Corner radius of the open parts; the default rounds them fully (a circle, a pill).</summary>
    public float radius = float.PositiveInfinity;
}

/// <summary>
/// The dim under the tutorial screens, one layer: dark panels laid around the open parts (<see cref="TutorialFocus"/>)
/// of the screen that shows, and round each open part a spotlight whose edge fades softly into the dim. The dim
/// does not catch taps: the guide points the way and leaves the screen usable.
/// </summary>
public sealed class TutorialFader : Component
{
    public ITutorialSteps? tutorial;
    public Color color = Color.FromHex("#000000B4");

    private readonly List<SpriteWidget> pieces = new();
    private readonly List<Rect> rects = new();
    private readonly List<float> ys = new();
    private readonly List<(float a, float b)> spans = new();
    private Rect[] outer = Array.Empty<Rect>();
    private Rect[]? laidFor;
    private Rect[] shown = Array.Empty<Rect>();
    private int laidShape = -1;

    protected override void OnEnable() => laidFor = null;

    protected override void LateUpdate()
    {
        var t = tutorial;
        Rect[] holes = Array.Empty<Rect>();
        float radius = 0;
        if (t != null && t.CurrentScreen >= 0 && t.CurrentScreen < t.Screens.Length
            && t.Screens[t.CurrentScreen] is { } screen && screen.ActiveSelf
            && screen.GetComponent<TutorialFocus>() is { } focus) { holes = focus.holes; radius = focus.radius; }
        if (ReferenceEquals(holes, laidFor) && laidShape == Kit.ShapeRule.Version) return;
        laidFor = holes;
        laidShape = Kit.ShapeRule.Version;
        // the open parts are given on the design canvas: where they show for the window's shape
        var shape = Kit.ShapeRule.Current;
        if (shown.Length != holes.Length) shown = new Rect[holes.Length];
        for (int i = 0; i < holes.Length; i++) shown[i] = shape.Map(holes[i]);
        holes = shown;
        // each open part with its soft edge round it; the plain dim covers the rest
        const float soft = SpriteCatalog.SpotSoftness;
        if (outer.Length != holes.Length) outer = new Rect[holes.Length];
        for (int i = 0; i < holes.Length; i++)
            outer[i] = new Rect(holes[i].x - soft, holes[i].y - soft, holes[i].width + 2 * soft, holes[i].height + 2 * soft);
        Cover(outer, rects, ys, spans, CanvasSpace.Width, CanvasSpace.Height);
        int count = rects.Count + holes.Length;
        while (pieces.Count < count)
        {
            var go = new GameObject("Dim" + pieces.Count, gameObject);
            var s = go.AddComponent<SpriteWidget>();
            s.pivot = Vector2.Zero;
            pieces.Add(s);
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            var s = pieces[i];
            bool on = i < count;
            s.gameObject.SetActive(on);
            if (!on) continue;
            bool spot = i >= rects.Count;
            var r = spot ? outer[i - rects.Count] : rects[i];
            s.spriteName = spot ? SpriteCatalog.Spot : SpriteCatalog.Rect;
            if (spot)
            {
                var h = holes[i - rects.Count];
                s.cornerRadius = MathF.Min(radius, MathF.Min(h.width, h.height) / 2f) + soft;
            }
            s.color = color;
            s.size = new Vector2(r.width, r.height);
            s.transform.localPosition = new Vector3(r.x, r.y, 0);
        }
    }

    /// <summary>Rectangles that together cover the canvas except <paramref name="holes"/>.</summary>
    public static void Cover(Rect[] holes, List<Rect> into, List<float> ys, List<(float a, float b)> spans)
        => Cover(holes, into, ys, spans, UIRoot.Width, UIRoot.Height);

    /// <summary>Rectangles that together cover a canvas of <paramref name="width"/> x <paramref name="height"/> except <paramref name="holes"/>.</summary>
    public static void Cover(Rect[] holes, List<Rect> into, List<float> ys, List<(float a, float b)> spans, float width, float height)
    {
        into.Clear();
        ys.Clear();
        ys.Add(0);
        ys.Add(height);
        foreach (var h in holes)
        {
            ys.Add(Math.Clamp(h.y, 0, height));
            ys.Add(Math.Clamp(h.y + h.height, 0, height));
        }
        ys.Sort();
        for (int k = 0; k + 1 < ys.Count; k++)
        {
            float y0 = ys[k], y1 = ys[k + 1];
            if (y1 - y0 < 0.5f) continue;
            spans.Clear();
            foreach (var h in holes)
                if (h.y <= y0 && h.y + h.height >= y1) spans.Add((h.x, h.x + h.width));
            spans.Sort((p, q) => p.a.CompareTo(q.a));
            float x = 0;
            foreach (var (a, b) in spans)
            {
                if (a > x) into.Add(new Rect(x, y0, a - x, y1 - y0));
                x = MathF.Max(x, b);
            }
            if (x < width) into.Add(new Rect(x, y0, width - x, y1 - y0));
        }
    }
}
