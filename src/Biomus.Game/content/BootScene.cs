using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Content;

/// <summary>
/// The first scene of the build: a backdrop of drifting cells around a little creature, the title, and
/// the loading screen (an animated "Loading" label, a progress bar and its percent) while the scene
/// selector loads the mode played last.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>The objects a test wants to reach.</summary>
    public sealed class Refs
    {
        public LoadSceneGame selector = null!;
        public LoadingScreen loading = null!;
        public SpriteWidget progressBar = null!;
        public Label percent = null!, loadingLabel = null!, title = null!;
    }

    public static Refs? Last { get; private set; }

    /// <summary>Registers the boot scene (call first: it must be build index 0) and the shell's sound clips.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Name, Build);
        var registry = world.Services.Get<ResourceRegistry>();
        if (registry == null) { registry = new ResourceRegistry(); world.Services.Set(registry); }
        SoundClips.RegisterDefaults(registry);
    }

    public static void Build(World world)
    {
        var r = new Refs();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UIRoot>();

        Backdrop(canvas);
        Creature(canvas, new Vector2(360, 650));

        var title = Ui.Caption(canvas, "Title", new Vector2(360, 215), new Vector2(680, 130), 112, GameInfo.Title);
        title.color = Color.FromHex("#E8FFF0");
        title.outlineColor = Color.FromHex("#0B3B2A");
        title.outlineWidth = 5;
        title.shadow = true;
        title.shadowOffset = new Vector2(4, 6);
        r.title = title;
        var subtitle = Ui.LocalizedLabel(canvas, "Subtitle", new Vector2(360, 305), new Vector2(660, 44), 30,
            "Grow a creature cell by cell", "Вырасти существо клетка за клеткой");
        subtitle.color = Color.FromHex("#A8E6C1");

        // the loading panel
        var panel = new GameObject("LoadingPanel", canvas);
        var prefixEn = "Loading";
        var prefixRu = "Загрузка";
        string prefix = LanguageRule.Pick(prefixEn, prefixRu);
        // the label is left-aligned from where the bare prefix would start centred, so the dots do not shift it
        float prefixWidth = TextMeasure.Current.Measure(prefix, 40).X;
        var label = Ui.Caption(panel, "LoadingLabel", new Vector2(360 - prefixWidth / 2, 1000), new Vector2(360, 56), 40, prefix);
        label.pivot = new Vector2(0, 0.5f);
        label.align = TextAlign.Left;
        label.color = Color.FromHex("#E8FFF0");
        label.shadow = true;
        r.loadingLabel = label;

        Ui.Sprite(panel, "BarFrame", SpriteCatalog.Rounded, new Vector2(360, 1068), new Vector2(548, 46), Color.FromHex("#2D6A5A")).cornerRadius = 23;
        Ui.Sprite(panel, "BarBack", SpriteCatalog.Rounded, new Vector2(360, 1068), new Vector2(536, 34), Color.FromHex("#0A1A22")).cornerRadius = 17;
        var bar = Ui.Sprite(panel, "BarFill", SpriteCatalog.Rounded, new Vector2(360, 1068), new Vector2(536, 34), Color.FromHex("#7CFC9A"));
        bar.cornerRadius = 17;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        r.progressBar = bar;
        var gloss = Ui.Sprite(bar.gameObject, "Gloss", SpriteCatalog.Rounded, new Vector2(360, 1060), new Vector2(520, 10), Color.white.WithAlpha(0.18f));
        gloss.cornerRadius = 5;
        var percent = Ui.Caption(panel, "Percent", new Vector2(360, 1122), new Vector2(200, 40), 30, "0%");
        percent.color = Color.FromHex("#A8E6C1");
        r.percent = percent;

        var tip = Ui.LocalizedLabel(canvas, "Tip", new Vector2(360, 1212), new Vector2(640, 70), 24,
            "Tip: every 200 taps on the cell bring a gift", "Совет: каждые 200 нажатий на клетку приносят подарок");
        tip.wrap = true;
        tip.color = Color.FromHex("#7FA9A0");

        var managers = new GameObject("Boot");
        managers.AddComponent<LocalizationManager>();
        var screen = managers.AddComponent<LoadingScreen>();
        screen.loadingScreen = panel;
        screen.loadingLabel = label;
        screen.labelPerfix = prefixEn;
        screen.labelPerfixRu = prefixRu;
        screen.progressBarUI = bar;
        screen.progressPercentLabelUI = percent;
        r.loading = screen;

        var selector = managers.AddComponent<LoadSceneGame>();
        selector.isMultiLoad = true;
        selector.levelName = LoadSceneGame.BioSceneName;
        selector.fallbackLevelName = LoadSceneGame.BioSceneName;
        r.selector = selector;

        Last = r;
    }

    // ---------------- the backdrop ----------------

    private static readonly (float x, float y, float size, string color, float drift, float period)[] Cells =
    {
        (86, 120, 120, "#3FAF7A", 18, 5.2f), (640, 96, 90, "#4AA3DF", 14, 4.4f), (600, 380, 150, "#6BCB77", 22, 6.1f),
        (80, 470, 96, "#8E5CC9", 16, 4.9f), (660, 760, 110, "#3FAF7A", 20, 5.6f), (64, 860, 140, "#4AA3DF", 24, 6.6f),
        (110, 1150, 84, "#6BCB77", 12, 4.1f), (650, 1180, 110, "#8E5CC9", 18, 5.3f), (690, 1000, 70, "#FFB74D", 10, 3.8f),
        (30, 1060, 60, "#FFB74D", 10, 3.5f), (250, 40, 64, "#6BCB77", 12, 4.0f), (460, 900, 54, "#4AA3DF", 10, 3.7f),
    };

    private static void Backdrop(GameObject canvas)
    {
        var back = new GameObject("Backdrop", canvas);
        Ui.Sprite(back, "Sea", SpriteCatalog.Rect, new Vector2(360, 640), new Vector2(720, 1280), Color.FromHex("#0A1F2E"));
        Ui.Sprite(back, "Depth", SpriteCatalog.Glow, new Vector2(360, 1240), new Vector2(1400, 700), Color.FromHex("#04101880"));
        Ui.Sprite(back, "GlowMiddle", SpriteCatalog.Glow, new Vector2(360, 640), new Vector2(980, 980), Color.FromHex("#1F7A5C80"));
        Ui.Sprite(back, "GlowTop", SpriteCatalog.Glow, new Vector2(620, 160), new Vector2(620, 620), Color.FromHex("#4B2A8A55"));
        Ui.Sprite(back, "GlowBottom", SpriteCatalog.Glow, new Vector2(110, 1120), new Vector2(700, 700), Color.FromHex("#1F4F8A55"));

        for (int i = 0; i < Cells.Length; i++)
        {
            var (x, y, size, hex, drift, period) = Cells[i];
            var c = Color.FromHex(hex);
            var cell = new GameObject("Cell" + i, back);
            cell.transform.localPosition = new Vector3(x, y, 0);
            Ui.SpriteLocal(cell, "Halo", SpriteCatalog.Glow, Vector2.Zero, new Vector2(size * 1.7f, size * 1.7f), c.WithAlpha(0.25f));
            Ui.SpriteLocal(cell, "Membrane", SpriteCatalog.Circle, Vector2.Zero, new Vector2(size, size), c.WithAlpha(0.32f));
            Ui.SpriteLocal(cell, "Rim", SpriteCatalog.Ring, Vector2.Zero, new Vector2(size, size), c.WithAlpha(0.7f));
            Ui.SpriteLocal(cell, "Nucleus", SpriteCatalog.Circle, new Vector2(size * 0.12f, -size * 0.08f), new Vector2(size * 0.36f, size * 0.36f), c.WithAlpha(0.8f));
            Ui.SpriteLocal(cell, "Spot", SpriteCatalog.Circle, new Vector2(-size * 0.22f, size * 0.18f), new Vector2(size * 0.1f, size * 0.1f), Color.white.WithAlpha(0.45f));
            var tp = cell.AddComponent<TweenPosition>();
            tp.from = cell.transform.localPosition;
            tp.to = tp.from + new Vector3(i % 2 == 0 ? drift * 0.4f : -drift * 0.4f, -drift, 0);
            tp.duration = period;
            tp.style = TweenStyle.PingPong;
            tp.ignoreTimeScale = true;
            tp.animationCurve = AnimationCurve.EaseInOut();
            tp.tweenFactor = (i * 0.37f) % 1f;
        }

        // small bubbles rising
        for (int i = 0; i < 14; i++)
        {
            float x = 40 + (i * 149) % 660;
            float y = 180 + (i * 263) % 1000;
            float s = 8 + (i * 7) % 14;
            if (y > 940 && y < 1240 && x > 80 && x < 640) continue; // keep the loading texts clear
            Ui.SpriteLocal(back, "Bubble" + i, SpriteCatalog.Ring, new Vector2(x, y), new Vector2(s, s), Color.FromHex("#BFEFFF").WithAlpha(0.35f));
        }
    }

    private static void Creature(GameObject canvas, Vector2 at)
    {
        var body = Color.FromHex("#5FD17A");
        var dark = Color.FromHex("#3A9E5A");
        var belly = Color.FromHex("#C9F2B5");
        var accent = Color.FromHex("#FF9A3C");

        Ui.Sprite(canvas, "CreatureGlow", SpriteCatalog.Glow, at, new Vector2(560, 560), Color.FromHex("#7CFC9A40"));
        Ui.Sprite(canvas, "CreatureShadow", SpriteCatalog.Circle, at + new Vector2(0, 190), new Vector2(300, 46), new Color(0, 0, 0, 0.35f));
        var root = new GameObject("Creature", canvas);
        root.transform.localPosition = new Vector3(at, 0);

        // antennae
        for (int s = -1; s <= 1; s += 2)
        {
            var stalk = Ui.SpriteLocal(root, s < 0 ? "AntennaL" : "AntennaR", SpriteCatalog.Rounded, new Vector2(s * 58, -178), new Vector2(14, 110), dark);
            stalk.cornerRadius = 7;
            stalk.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * 0.35f);
            Ui.SpriteLocal(root, s < 0 ? "TipL" : "TipR", SpriteCatalog.Circle, new Vector2(s * 78, -232), new Vector2(40, 40), accent);
            Ui.SpriteLocal(root, s < 0 ? "TipShineL" : "TipShineR", SpriteCatalog.Circle, new Vector2(s * 78 - 7, -239), new Vector2(12, 12), Color.white.WithAlpha(0.7f));
        }
        // feet and arms
        for (int s = -1; s <= 1; s += 2)
        {
            Ui.SpriteLocal(root, s < 0 ? "FootL" : "FootR", SpriteCatalog.Circle, new Vector2(s * 78, 160), new Vector2(96, 54), dark);
            Ui.SpriteLocal(root, s < 0 ? "ArmL" : "ArmR", SpriteCatalog.Circle, new Vector2(s * 158, 40), new Vector2(62, 92), dark);
        }
        Ui.SpriteLocal(root, "Body", SpriteCatalog.Circle, Vector2.Zero, new Vector2(330, 320), body);
        Ui.SpriteLocal(root, "Belly", SpriteCatalog.Circle, new Vector2(0, 62), new Vector2(206, 170), belly);
        Ui.SpriteLocal(root, "Spot1", SpriteCatalog.Circle, new Vector2(-112, -40), new Vector2(34, 34), dark);
        Ui.SpriteLocal(root, "Spot2", SpriteCatalog.Circle, new Vector2(120, -70), new Vector2(24, 24), dark);
        Ui.SpriteLocal(root, "Spot3", SpriteCatalog.Circle, new Vector2(104, 30), new Vector2(18, 18), dark);
        Ui.SpriteLocal(root, "Sheen", SpriteCatalog.Circle, new Vector2(-70, -96), new Vector2(70, 44), Color.white.WithAlpha(0.25f));
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            Ui.SpriteLocal(root, "Eye" + side, SpriteCatalog.Circle, new Vector2(s * 60, -52), new Vector2(88, 92), Color.white);
            Ui.SpriteLocal(root, "Pupil" + side, SpriteCatalog.Circle, new Vector2(s * 60 + 8, -44), new Vector2(42, 46), Color.FromHex("#1B2A33"));
            Ui.SpriteLocal(root, "Glint" + side, SpriteCatalog.Circle, new Vector2(s * 60 + 16, -56), new Vector2(14, 14), Color.white);
            Ui.SpriteLocal(root, "Cheek" + side, SpriteCatalog.Circle, new Vector2(s * 104, 10), new Vector2(38, 22), Color.FromHex("#FF8FA3").WithAlpha(0.6f));
        }
        Ui.SpriteLocal(root, "Mouth", SpriteCatalog.Circle, new Vector2(0, 20), new Vector2(56, 30), Color.FromHex("#2B1B22"));
        Ui.SpriteLocal(root, "MouthTop", SpriteCatalog.Rect, new Vector2(0, 10), new Vector2(60, 18), belly);
        Ui.SpriteLocal(root, "Tongue", SpriteCatalog.Circle, new Vector2(0, 29), new Vector2(24, 10), Color.FromHex("#FF6F8A"));

        var bob = root.AddComponent<TweenPosition>();
        bob.from = root.transform.localPosition;
        bob.to = bob.from + new Vector3(0, -14, 0);
        bob.duration = 1.4f;
        bob.style = TweenStyle.PingPong;
        bob.ignoreTimeScale = true;
        bob.animationCurve = AnimationCurve.EaseInOut();
    }
}
