/*
 * Builds the loading scene and registers it together with the resource registry that holds the
 * shell's sound clips. Build makes one screen per mode through ModeScreen, which calls BioArt or
 * MuseumArt for the picture and then adds the texts and the progress bar. The stored mode number
 * picks the screen exposed through Refs, while LoadingScreen receives the widgets of both. The art
 * is made of plain sprites placed on a 720 x 1280 canvas with y growing downwards, and it is built
 * from back to front, so the order of the calls decides what covers what.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Shell;

namespace Biomus.Game.Content;

/// <summary>
/// The first scene of the build: the loading screen of the mode played last (Bio: drifting cells around a
/// little creature; the museum: a lit hall with an amphora on its plinth), the title, a tip, an animated
/// "Loading" label, a progress bar and its percent, while the scene selector loads that mode.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>The objects a test wants to reach.</summary>
    public sealed class Refs
    {
        /// <summary>
        /// Build fills these fields before it publishes the object through Last. The null!
        /// initialisers only quiet the compiler, so a Refs made elsewhere would hold nulls.
        /// </summary>
        public LoadSceneGame selector = null!;
        public LoadingScreen loading = null!;
        public SpriteWidget progressBar = null!;
        /// <summary>The shown screen's widgets (the mode played last).</summary>
        public Label percent = null!, loadingLabel = null!, title = null!, subtitle = null!, tip = null!;
        /// <summary>Each mode's screen, by <see cref="BioScreen"/> and <see cref="MuseumScreen"/>.</summary>
        public GameObject[] screens = Array.Empty<GameObject>();
    }

    /// <summary>
    /// Kept per world and assigned as the last step of Build, so a reader of a new value finds its
    /// fields filled.
    /// </summary>
    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();

    /// <summary>Registers the boot scene (call first: it must be build index 0) and the shell's sound clips.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Name, Build);
        var registry = world.Services.Get<ResourceRegistry>();
        // A registry already set on the world is reused, which keeps what was registered in it. A
        // new one is made only when there is none, and it must exist before the sound clips are
        // added.
        if (registry == null) { registry = new ResourceRegistry(); world.Services.Set(registry); }
        SoundClips.RegisterDefaults(registry);
    }

    public static void Build(World world)
    {
        ModeContext.Begin(world, Name);
        var r = new Refs();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UIRoot>();
        canvas.AddComponent<Scenes.ShapeLayout>(); // the loading screen centred, its backdrop across the window

        // one screen per mode, the mode played last in front: Bio's cells, or the museum's hall
        int mode = Prefs.GetInt(LoadSceneGame.GameNumberKey, 0) == MuseumScreen ? MuseumScreen : BioScreen;
        var screens = new GameObject("LoadingScreens", canvas);
        // The order must follow BioScreen (0) and MuseumScreen (1), because the stored mode
        // indexes this array directly.
        var parts = new[]
        {
            ModeScreen(screens, "BioScreen", BioArt, "boot.bio_subtitle", "boot.bio_tip",
                Color.FromHex("#A8E6C1"), Color.FromHex("#7CFC9A"), Color.FromHex("#2D6A5A"), Color.FromHex("#7FA9A0")),
            ModeScreen(screens, "MuseumScreen", MuseumArt, "boot.museum_subtitle", "boot.museum_tip",
                Color.FromHex("#EBD9A8"), Color.FromHex("#FFC93C"), Color.FromHex("#8A6A2A"), Color.FromHex("#B8A58A")),
        };
        // The index is 0 or 1 whatever was stored: a missing number or a value such as 5 falls
        // back to Bio's screen.
        var current = parts[mode];
        r.screens = parts.Select(p => p.screen).ToArray();
        r.title = current.title;
        r.subtitle = current.subtitle;
        r.tip = current.tip;
        r.loadingLabel = current.label;
        r.progressBar = current.bar;
        r.percent = current.percent;

        var managers = new GameObject("Boot");
        managers.AddComponent<LocalizationManager>();
        var screen = managers.AddComponent<LoadingScreen>();
        // This is the parent of both screens; the single label, bar and percent set below belong
        // to the mode played last.
        screen.loadingScreen = screens;
        screen.loadingLabel = current.label;
        screen.labelPerfix = Texts.In(Texts.English, "boot.loading");
        screen.progressBarUI = current.bar;
        screen.progressPercentLabelUI = current.percent;
        screen.isMulti = true;
        // The count and the four arrays below come from the same parts, so index i means the same
        // mode in each of them. A further mode needs just one more entry in parts, plus its index
        // constant and a branch in the choice of mode.
        screen.screensNum = parts.Length;
        screen.loadingScreens = parts.Select(p => p.screen).ToArray();
        screen.loadingLabels = parts.Select(p => p.label).ToArray();
        screen.progressBarUIs = parts.Select(p => p.bar).ToArray();
        screen.progressPercentLabelUIs = parts.Select(p => p.percent).ToArray();
        r.loading = screen;

        var selector = managers.AddComponent<LoadSceneGame>();
        selector.isMultiLoad = true;
        selector.levelName = LoadSceneGame.BioSceneName;
        selector.fallbackLevelName = LoadSceneGame.BioSceneName;
        r.selector = selector;

        Last = r;
    }

    /// <summary>The index of each mode's screen, as the mode played last is stored.</summary>
    public const int BioScreen = 0, MuseumScreen = 1;

    /// <summary>
    /// Carries one screen's widgets from ModeScreen to Build. Five of the members are Labels, so
    /// the compiler would not notice two of them swapped in the constructor call.
    /// </summary>
    private sealed record ScreenParts(GameObject screen, Label title, Label subtitle, Label tip, Label label, SpriteWidget bar, Label percent);

    /// <summary>A mode's loading screen: its art, the title, its line and tip, and the loading label, bar and percent in its colours.</summary>
    private static ScreenParts ModeScreen(GameObject parent, string name, Action<GameObject> art, string subtitleKey,
        string tipKey, Color light, Color fill, Color frame, Color muted)
    {
        var root = new GameObject(name, parent);
        // The art comes first because its backdrop fills the canvas and would cover texts made
        // before it.
        art(root);

        var title = Ui.Caption(root, "Title", new Vector2(360, 215), new Vector2(680, 130), 112, GameInfo.Title);
        title.color = Color.FromHex("#FFF8EC");
        // The outline is the frame colour at 40% brightness, so a channel of 0.5 becomes 0.2.
        // Alpha is given separately to keep the outline opaque.
        title.outlineColor = new Color(frame.r * 0.4f, frame.g * 0.4f, frame.b * 0.4f, 1f);
        title.outlineWidth = 5;
        title.shadow = true;
        title.shadowOffset = new Vector2(4, 6);
        var subtitle = Ui.LocalizedLabel(root, "Subtitle", new Vector2(360, 305), new Vector2(660, 44), 30, subtitleKey);
        subtitle.color = light;

        var panel = new GameObject("LoadingPanel", root);
        string prefix = Texts.Get("boot.loading");
        // the label is left-aligned from where the bare prefix would start centred, so the dots do not shift it
        float prefixWidth = TextMeasure.Current.Measure(prefix, 40).X;
        // With a prefix 160 wide the label starts at 360 - 80 = 280, and its box reaches to 640,
        // which leaves room for the dots. The font size of 40 must equal the one passed to
        // Measure, or the prefix would no longer start out centred.
        var label = Ui.Caption(panel, "LoadingLabel", new Vector2(360 - prefixWidth / 2, 1000), new Vector2(360, 56), 40, prefix);
        // A pivot x of 0 makes the position above the left edge of the box instead of a point
        // inside it.
        label.pivot = new Vector2(0, 0.5f);
        label.align = TextAlign.Left;
        label.color = Color.FromHex("#FFF8EC");
        label.shadow = true;

        // Frame and back share a centre, and 548 x 46 around 536 x 34 leaves a border of 6 on each
        // side. The corner radii are half the heights, which gives round ends; change them along
        // with the heights.
        Ui.Sprite(panel, "BarFrame", SpriteCatalog.Rounded, new Vector2(360, 1068), new Vector2(548, 46), frame).cornerRadius = 23;
        Ui.Sprite(panel, "BarBack", SpriteCatalog.Rounded, new Vector2(360, 1068), new Vector2(536, 34), Color.FromHex("#0A1A22")).cornerRadius = 17;
        var bar = Ui.Sprite(panel, "BarFill", SpriteCatalog.Rounded, new Vector2(360, 1068), new Vector2(536, 34), fill);
        bar.cornerRadius = 17;
        // The fill has the full size of the back and is revealed from empty by fillAmount: 0.25
        // shows 134 of the 536 units. LoadingScreen receives this sprite as its progress bar.
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        // The gloss is a child of the fill, yet its position is written in canvas units: 1060 is 8
        // above the bar's centre.
        var gloss = Ui.Sprite(bar.gameObject, "Gloss", SpriteCatalog.Rounded, new Vector2(360, 1060), new Vector2(520, 10), Color.white.WithAlpha(0.18f));
        gloss.cornerRadius = 5;
        var percent = Ui.Caption(panel, "Percent", new Vector2(360, 1122), new Vector2(200, 40), 30, "0%");
        percent.color = light;

        var tip = Ui.LocalizedLabel(root, "Tip", new Vector2(360, 1212), new Vector2(640, 70), 24, tipKey);
        tip.wrap = true;
        tip.color = muted;
        return new ScreenParts(root, title, subtitle, tip, label, bar, percent);
    }

    private static void BioArt(GameObject screen)
    {
        // The backdrop goes first so that the creature stands in front of its cells and glows.
        Backdrop(screen);
        Creature(screen, new Vector2(360, 650));
    }

    // ---------------- the museum's hall ----------------

    private static void MuseumArt(GameObject screen)
    {
        var hall = new GameObject("Hall", screen);
        Ui.Sprite(hall, "Wall", SpriteCatalog.Rect, new Vector2(360, 640), new Vector2(720, 1280), Color.FromHex("#1E1828"));
        Ui.Sprite(hall, "WallGlow", SpriteCatalog.Glow, new Vector2(360, 560), new Vector2(1100, 1000), Color.FromHex("#5A3F6E66"));
        // Spans y 940 to 1280, the bottom of the canvas. The thin edge centred on 942 hides the
        // seam with the wall.
        Ui.Sprite(hall, "Floor", SpriteCatalog.Rect, new Vector2(360, 1110), new Vector2(720, 340), Color.FromHex("#2A2233"));
        Ui.Sprite(hall, "FloorEdge", SpriteCatalog.Rect, new Vector2(360, 942), new Vector2(720, 6), Color.FromHex("#B08A3E88"));
        // Centred on the bottom edge, so just its upper half, from y 980, falls on the canvas and
        // darkens the floor behind the loading texts.
        Ui.Sprite(hall, "Depth", SpriteCatalog.Glow, new Vector2(360, 1280), new Vector2(1400, 600), Color.FromHex("#0A070F99"));

        // a column at each side of the hall, clear of the loading texts
        foreach (float x in new[] { 62f, 658f })
        {
            // The two x values lie 298 to either side of the centre at 360, which is also what
            // tells left from right in the name.
            var col = new GameObject(x < 360 ? "ColumnL" : "ColumnR", hall);
            Ui.Sprite(col, "Shaft", SpriteCatalog.Rect, new Vector2(x, 650), new Vector2(74, 540), Color.FromHex("#CFC4B2"));
            // Three grooves at -20, 0 and 20 from the column's middle, each stopping 10 short of
            // the shaft's ends.
            for (int k = -1; k <= 1; k++)
                Ui.Sprite(col, "Flute" + (k + 1), SpriteCatalog.Rect, new Vector2(x + k * 20, 650), new Vector2(5, 520), Color.FromHex("#A89C89"));
            // Covers y 352 to 388 and so overlaps the top of the shaft at 380. The base overlaps
            // its foot at 920 in the same way, which leaves no gaps.
            Ui.Sprite(col, "Capital", SpriteCatalog.Rounded, new Vector2(x, 370), new Vector2(118, 36), Color.FromHex("#E3D9C8")).cornerRadius = 10;
            Ui.Sprite(col, "Abacus", SpriteCatalog.Rect, new Vector2(x, 346), new Vector2(130, 14), Color.FromHex("#EDE5D6"));
            Ui.Sprite(col, "Base", SpriteCatalog.Rounded, new Vector2(x, 928), new Vector2(118, 30), Color.FromHex("#E3D9C8")).cornerRadius = 8;
        }

        // the light falling on the plinth
        Ui.Sprite(hall, "Beam", SpriteCatalog.Glow, new Vector2(360, 600), new Vector2(520, 900), Color.FromHex("#FFE2A03A"));
        Ui.Sprite(hall, "Pool", SpriteCatalog.Glow, new Vector2(360, 930), new Vector2(560, 120), Color.FromHex("#FFE2A055"));

        var plinth = new GameObject("Plinth", hall);
        Ui.Sprite(plinth, "Foot", SpriteCatalog.Rounded, new Vector2(360, 918), new Vector2(330, 34), Color.FromHex("#E6E0D4")).cornerRadius = 6;
        Ui.Sprite(plinth, "Body", SpriteCatalog.Rect, new Vector2(360, 852), new Vector2(260, 104), Color.FromHex("#D6CEBF"));
        // Spans x 400 to 490, ending exactly at the body's right edge, so the plinth seems lit
        // from the left. A change to the body's width must move it too.
        Ui.Sprite(plinth, "Shade", SpriteCatalog.Rect, new Vector2(445, 852), new Vector2(90, 104), Color.FromHex("#00000022"));
        Ui.Sprite(plinth, "Plate", SpriteCatalog.Rounded, new Vector2(360, 856), new Vector2(96, 28), Color.FromHex("#C9A24A")).cornerRadius = 4;
        Ui.Sprite(plinth, "Top", SpriteCatalog.Rounded, new Vector2(360, 790), new Vector2(310, 30), Color.FromHex("#EFEAE0")).cornerRadius = 6;
        Ui.Sprite(plinth, "Rim", SpriteCatalog.Rect, new Vector2(360, 806), new Vector2(300, 4), Color.FromHex("#C9A24A"));

        var amphora = new GameObject("Amphora", hall);
        // The parts below are placed relative to this point, so one tween on the root moves the
        // whole vase. Its foot ends at y 790, inside the plinth's top slab (775 to 805), and at
        // the height of the 8-unit bob it still reaches 782, so no gap opens.
        amphora.transform.localPosition = new Vector3(360, 620, 0);
        var clay = Color.FromHex("#C8643C");
        var dark = Color.FromHex("#9A4527");
        var paint = Color.FromHex("#2B1B16");
        for (int sd = -1; sd <= 1; sd += 2)
        {
            // The sign of sd mirrors both place and tilt. Tilted by 0.32 radians, the handle's
            // upper end lands near (46, -145) on the right side, which is where the grip at (48,
            // -146) joins it to the neck. Handles come before neck and body so that these cover
            // their inner ends.
            var handle = Ui.SpriteLocal(amphora, sd < 0 ? "HandleL" : "HandleR", SpriteCatalog.Rounded, new Vector2(sd * 62, -96), new Vector2(20, 104), dark);
            handle.cornerRadius = 10;
            handle.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sd * -0.32f);
            Ui.SpriteLocal(amphora, sd < 0 ? "GripL" : "GripR", SpriteCatalog.Rounded, new Vector2(sd * 48, -146), new Vector2(44, 16), dark).cornerRadius = 8;
        }
        Ui.SpriteLocal(amphora, "Neck", SpriteCatalog.Rounded, new Vector2(0, -112), new Vector2(72, 110), clay).cornerRadius = 16;
        Ui.SpriteLocal(amphora, "Lip", SpriteCatalog.Rounded, new Vector2(0, -168), new Vector2(112, 24), dark).cornerRadius = 12;
        Ui.SpriteLocal(amphora, "Foot", SpriteCatalog.Rounded, new Vector2(0, 150), new Vector2(76, 40), dark).cornerRadius = 12;
        Ui.SpriteLocal(amphora, "Body", SpriteCatalog.Circle, new Vector2(0, 30), new Vector2(214, 240), clay);
        Ui.SpriteLocal(amphora, "BandTop", SpriteCatalog.Rounded, new Vector2(0, -8), new Vector2(204, 18), paint).cornerRadius = 9;
        Ui.SpriteLocal(amphora, "BandLow", SpriteCatalog.Rounded, new Vector2(0, 74), new Vector2(172, 12), paint).cornerRadius = 6;
        // Five dots at x -72 to 72, in the space between the two painted bands.
        for (int k = -2; k <= 2; k++)
            Ui.SpriteLocal(amphora, "Dot" + (k + 2), SpriteCatalog.Circle, new Vector2(k * 36, 33), new Vector2(16, 16), paint);
        Ui.SpriteLocal(amphora, "Sheen", SpriteCatalog.Circle, new Vector2(-52, -2), new Vector2(40, 96), Color.white.WithAlpha(0.18f));

        var bob = amphora.AddComponent<TweenPosition>();
        // Taken from the position set earlier, so the root must be placed before this. Ping-pong
        // brings the vase back without a jump, and ignoring the time scale keeps it moving while
        // game time is stopped.
        bob.from = amphora.transform.localPosition;
        bob.to = bob.from + new Vector3(0, -8, 0);
        bob.duration = 2.2f;
        bob.style = TweenStyle.PingPong;
        bob.ignoreTimeScale = true;
        bob.animationCurve = AnimationCurve.EaseInOut();

        // dust floating in the light
        for (int i = 0; i < 16; i++)
        {
            // Multiplying and taking the remainder scatters the motes without random numbers, so
            // the picture is the same on every run. Mote 3 gets x 150 + 33 = 183, y 380 + 113 =
            // 493 and size 5 + 6 = 11.
            float x = 150 + (i * 151) % 420;
            float y = 380 + (i * 211) % 520;
            float sz = 5 + (i * 5) % 9;
            var mote = Ui.Sprite(hall, "Mote" + i, SpriteCatalog.Circle, new Vector2(x, y), new Vector2(sz, sz), Color.FromHex("#FFE9B0").WithAlpha(0.35f + (i % 3) * 0.15f));
            var tp = mote.gameObject.AddComponent<TweenPosition>();
            tp.from = mote.transform.localPosition;
            tp.to = tp.from + new Vector3(i % 2 == 0 ? 14 : -14, -26, 0);
            tp.duration = 3f + (i % 4) * 0.7f;
            tp.style = TweenStyle.PingPong;
            tp.ignoreTimeScale = true;
            tp.animationCurve = AnimationCurve.EaseInOut();
            // Starts each mote at another point of its path, so they do not move in step: mote 4
            // begins at 0.16.
            tp.tweenFactor = (i * 0.29f) % 1f;
        }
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
            // The count comes from the table, so a new row there adds a cell without further
            // changes. The row's number also sets the side the cell drifts to and its starting
            // phase.
            var (x, y, size, hex, drift, period) = Cells[i];
            var c = Color.FromHex(hex);
            var cell = new GameObject("Cell" + i, back);
            cell.transform.localPosition = new Vector3(x, y, 0);
            // The cell's parts are sized and placed as fractions of its size, so they scale
            // together. At size 100 the halo is 170 wide and the nucleus 36, set 12 right and 8
            // up.
            Ui.SpriteLocal(cell, "Halo", SpriteCatalog.Glow, Vector2.Zero, new Vector2(size * 1.7f, size * 1.7f), c.WithAlpha(0.25f));
            Ui.SpriteLocal(cell, "Membrane", SpriteCatalog.Circle, Vector2.Zero, new Vector2(size, size), c.WithAlpha(0.32f));
            Ui.SpriteLocal(cell, "Rim", SpriteCatalog.Ring, Vector2.Zero, new Vector2(size, size), c.WithAlpha(0.7f));
            Ui.SpriteLocal(cell, "Nucleus", SpriteCatalog.Circle, new Vector2(size * 0.12f, -size * 0.08f), new Vector2(size * 0.36f, size * 0.36f), c.WithAlpha(0.8f));
            Ui.SpriteLocal(cell, "Spot", SpriteCatalog.Circle, new Vector2(-size * 0.22f, size * 0.18f), new Vector2(size * 0.1f, size * 0.1f), Color.white.WithAlpha(0.45f));
            var tp = cell.AddComponent<TweenPosition>();
            tp.from = cell.transform.localPosition;
            // Cells rise by their drift and move sideways by 40% of it, even ones right and odd
            // ones left. Cell 0, with drift 18, goes 7.2 right and 18 up.
            tp.to = tp.from + new Vector3(i % 2 == 0 ? drift * 0.4f : -drift * 0.4f, -drift, 0);
            tp.duration = period;
            tp.style = TweenStyle.PingPong;
            tp.ignoreTimeScale = true;
            tp.animationCurve = AnimationCurve.EaseInOut();
            // Spreads the starting phases over 0 to 1; cell 3 gives 1.11 and starts at 0.11.
            tp.tweenFactor = (i * 0.37f) % 1f;
        }

        // small bubbles rising
        for (int i = 0; i < 14; i++)
        {
            // The same repeatable scatter as for the museum's dust, within x 40 to 699 and y 180
            // to 1179. The bubbles get no tween, so they stay where they are put.
            float x = 40 + (i * 149) % 660;
            float y = 180 + (i * 263) % 1000;
            float s = 8 + (i * 7) % 14;
            // Drops bubbles 3, 7 and 11, so eleven of the fourteen are made and their names have
            // gaps. Moving the loading panel means moving these bounds as well.
            if (y > 940 && y < 1240 && x > 80 && x < 640) continue; // keep the loading texts clear
            Ui.SpriteLocal(back, "Bubble" + i, SpriteCatalog.Ring, new Vector2(x, y), new Vector2(s, s), Color.FromHex("#BFEFFF").WithAlpha(0.35f));
        }
    }

    /// <summary>
    /// Draws the creature around the point given, which is the middle of its body; the parts below
    /// are offsets from it.
    /// </summary>
    private static void Creature(GameObject canvas, Vector2 at)
    {
        var body = Color.FromHex("#5FD17A");
        var dark = Color.FromHex("#3A9E5A");
        var belly = Color.FromHex("#C9F2B5");
        var accent = Color.FromHex("#FF9A3C");

        // Glow and shadow hang on the screen, not on the creature's root, so they stay still while
        // the body bobs above them.
        Ui.Sprite(canvas, "CreatureGlow", SpriteCatalog.Glow, at, new Vector2(560, 560), Color.FromHex("#7CFC9A40"));
        Ui.Sprite(canvas, "CreatureShadow", SpriteCatalog.Circle, at + new Vector2(0, 190), new Vector2(300, 46), new Color(0, 0, 0, 0.35f));
        var root = new GameObject("Creature", canvas);
        root.transform.localPosition = new Vector3(at, 0);

        // antennae
        for (int s = -1; s <= 1; s += 2)
        {
            var stalk = Ui.SpriteLocal(root, s < 0 ? "AntennaL" : "AntennaR", SpriteCatalog.Rounded, new Vector2(s * 58, -178), new Vector2(14, 110), dark);
            stalk.cornerRadius = 7;
            // Leaning outwards by 0.35 radians, a stalk 110 long has its upper end near (77, -230)
            // on the right side, where the tip at (78, -232) sits. A change of length or angle
            // must move the tip and its shine.
            stalk.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * 0.35f);
            Ui.SpriteLocal(root, s < 0 ? "TipL" : "TipR", SpriteCatalog.Circle, new Vector2(s * 78, -232), new Vector2(40, 40), accent);
            // The offset of -7 is not mirrored, so both tips catch the light from the upper left.
            Ui.SpriteLocal(root, s < 0 ? "TipShineL" : "TipShineR", SpriteCatalog.Circle, new Vector2(s * 78 - 7, -239), new Vector2(12, 12), Color.white.WithAlpha(0.7f));
        }
        // feet and arms
        for (int s = -1; s <= 1; s += 2)
        {
            // Feet and arms are made before the body, which then covers their inner parts and
            // makes them look attached.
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
            // The 8 to the right is added on both sides instead of mirrored, so the eyes look the
            // same way. The glints follow the same rule.
            Ui.SpriteLocal(root, "Pupil" + side, SpriteCatalog.Circle, new Vector2(s * 60 + 8, -44), new Vector2(42, 46), Color.FromHex("#1B2A33"));
            Ui.SpriteLocal(root, "Glint" + side, SpriteCatalog.Circle, new Vector2(s * 60 + 16, -56), new Vector2(14, 14), Color.white);
            Ui.SpriteLocal(root, "Cheek" + side, SpriteCatalog.Circle, new Vector2(s * 104, 10), new Vector2(38, 22), Color.FromHex("#FF8FA3").WithAlpha(0.6f));
        }
        Ui.SpriteLocal(root, "Mouth", SpriteCatalog.Circle, new Vector2(0, 20), new Vector2(56, 30), Color.FromHex("#2B1B22"));
        // The smile is a dark ellipse with its upper part painted over: the ellipse spans y 5 to
        // 35 and this patch 1 to 19, leaving the lower curve. The patch must use the belly's
        // colour, and it must come after the mouth and before the tongue, which lies at 24 to 34.
        Ui.SpriteLocal(root, "MouthTop", SpriteCatalog.Rect, new Vector2(0, 10), new Vector2(60, 18), belly);
        Ui.SpriteLocal(root, "Tongue", SpriteCatalog.Circle, new Vector2(0, 29), new Vector2(24, 10), Color.FromHex("#FF6F8A"));

        var bob = root.AddComponent<TweenPosition>();
        // Reads the root's position set above, then moves it 14 up and back, 1.4 seconds each way,
        // carrying the parts parented to it.
        bob.from = root.transform.localPosition;
        bob.to = bob.from + new Vector3(0, -14, 0);
        bob.duration = 1.4f;
        bob.style = TweenStyle.PingPong;
        bob.ignoreTimeScale = true;
        bob.animationCurve = AnimationCurve.EaseInOut();
    }
}
