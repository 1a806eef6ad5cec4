/*
 * Builds a playable test scene wholly from code, with no asset behind it. Register files Build
 * under the scene name; when that scene loads, Build makes the camera, light and model first, then
 * hangs the canvas widgets under one root. Two components keep it alive afterwards: DemoModel
 * redraws its state from the clock each frame, and DemoClicker reacts to the button. Build hands
 * both their widgets through public nullable fields after adding them, so they check for null. The
 * click count lives in the preferences, so it outlasts the scene.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Model.Content;
using Color = Biomus.Engine.Color;

namespace Biomus.Desktop.Demo;

/// <summary>
/// A demo screen ("--scene Demo") that exercises the window: a click counter kept in the save, a scrolling list,
/// a small model dissolving back and forth, a particle burst and a sound on every click, a row of icons.
/// </summary>
public static class BootDemo
{
    public const string SceneName = "Demo";
    public const string ClicksKey = "DemoClicks";
    /// <summary>
    /// Rows lie 78 units apart, so 50 of them run to 49 * 78 + 70 = 3892 units against a view 390
    /// high, which gives the list plenty to scroll.
    /// </summary>
    public const int Rows = 50;

    /// <summary>Where the counter button sits on the canvas (centre) and its size.</summary>
    public static readonly Vector2 ButtonCenter = new(360, 790);
    /// <summary>
    /// Centred on y 790, a height of 110 covers 735 to 845: it starts where the progress bar ends
    /// and stops short of the list panel at 860.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(440, 110);

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    public static string ClicksText(int n) => Texts.Format("demo.clicks", "n", n);

    /// <summary>
    /// The figure is split into parts with a mesh each so that DemoModel can dissolve them
    /// separately. Left and right pieces mirror each other: x changes sign, and so does the z
    /// rotation where there is one.
    /// </summary>
    public static ModelDesc Critter()
    {
        var green = Color.FromHex("#4FBF6A");
        var light = Color.FromHex("#C9F2B5");
        var orange = Color.FromHex("#FF9A3C");
        var model = new ModelDesc("Critter");
        model.AddPart("Body", new MeshDesc("critter-body")
            .Add(PrimitiveShape.Sphere, green, new Vector3(0, 0.75f, 0), new Vector3(1.1f, 1.0f, 1.0f))
            .Add(PrimitiveShape.Sphere, light, new Vector3(0, 0.68f, 0.28f), new Vector3(0.7f, 0.65f, 0.5f))
            .Add(PrimitiveShape.Capsule, green, new Vector3(-0.3f, 0.2f, 0), new Vector3(0.24f, 0.18f, 0.24f))
            .Add(PrimitiveShape.Capsule, green, new Vector3(0.3f, 0.2f, 0), new Vector3(0.24f, 0.18f, 0.24f)));
        // The pupils sit at z 0.42, ahead of the whites at 0.33, because the camera looks from
        // positive z; at the same depth the larger whites would swallow them.
        model.AddPart("Head", new MeshDesc("critter-head")
            .Add(PrimitiveShape.Sphere, green, new Vector3(0, 1.5f, 0.05f), new Vector3(0.72f, 0.68f, 0.68f))
            .Add(PrimitiveShape.Sphere, Color.white, new Vector3(-0.15f, 1.56f, 0.33f), new Vector3(0.2f, 0.2f, 0.2f))
            .Add(PrimitiveShape.Sphere, Color.white, new Vector3(0.15f, 1.56f, 0.33f), new Vector3(0.2f, 0.2f, 0.2f))
            .Add(PrimitiveShape.Sphere, Color.black, new Vector3(-0.15f, 1.56f, 0.42f), new Vector3(0.08f, 0.08f, 0.08f))
            .Add(PrimitiveShape.Sphere, Color.black, new Vector3(0.15f, 1.56f, 0.42f), new Vector3(0.08f, 0.08f, 0.08f))
            .Add(PrimitiveShape.Cone, orange, new Vector3(-0.22f, 1.92f, 0), new Vector3(0.16f, 0.3f, 0.16f), new Vector3(0, 0, 15))
            .Add(PrimitiveShape.Cone, orange, new Vector3(0.22f, 1.92f, 0), new Vector3(0.16f, 0.3f, 0.16f), new Vector3(0, 0, -15)));
        model.AddPart("Arms", new MeshDesc("critter-arms")
            .Add(PrimitiveShape.Cylinder, green, new Vector3(-0.62f, 0.85f, 0), new Vector3(0.15f, 0.55f, 0.15f), new Vector3(0, 0, -55))
            .Add(PrimitiveShape.Cylinder, green, new Vector3(0.62f, 0.85f, 0), new Vector3(0.15f, 0.55f, 0.15f), new Vector3(0, 0, 55))
            .Add(PrimitiveShape.Sphere, orange, new Vector3(-0.86f, 1.02f, 0), new Vector3(0.18f, 0.18f, 0.18f))
            .Add(PrimitiveShape.Sphere, orange, new Vector3(0.86f, 1.02f, 0), new Vector3(0.18f, 0.18f, 0.18f)));
        // Built as a Primitive directly, since the ring's thickness is set through the
        // initializer.
        model.AddPart("Halo", new MeshDesc("critter-halo")
            .Add(new Primitive(PrimitiveShape.Torus, Color.FromHex("#FFD54A"), new Vector3(0, 2.25f, 0), new Vector3(0.6f, 0.6f, 0.6f), new Vector3(12, 0, 0)) { thickness = 0.35f }));
        model.AddPart("Base", new MeshDesc("critter-base")
            .Add(PrimitiveShape.Box, Color.FromHex("#6B5B73"), new Vector3(0, -0.05f, 0), new Vector3(1.6f, 0.1f, 1.6f))
            .Add(PrimitiveShape.Cylinder, Color.FromHex("#8E7C99"), new Vector3(0, -0.2f, 0), new Vector3(1.9f, 0.2f, 1.9f)));
        return model;
    }

    /// <summary>Every part of the model in one mesh (for its icon).</summary>
    public static MeshDesc Combined(ModelDesc model)
    {
        // Gathers into a new list, so the model's own meshes keep theirs and can still be
        // instantiated part by part.
        var all = new MeshDesc(model.name + "-all");
        foreach (var (_, mesh) in model.parts) all.primitives.AddRange(mesh.primitives);
        return all;
    }

    public static void Build(World world)
    {
        var model = Critter();
        // Must come before the icon row below, which asks for this picture as "render/critter".
        SpriteCatalog.RegisterRender("critter", Combined(model));

        // the 3D view: camera, light, the model
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera3D>();
        cam.viewport = new Rect(0, 0, 720, 640);
        cam.target = new Vector3(0, 1.0f, 0);
        cam.fov = 40f;
        cam.background = Color.FromHex("#1E2A3A");
        // Seen from the target this is the offset (0, 0.6, 5.2). DemoModel repeats that direction
        // and starts from distance 5.2, so change them together or the view jumps at the first
        // turn of the wheel.
        camGo.transform.localPosition = new Vector3(0, 1.6f, 5.2f);
        new GameObject("Light").AddComponent<Light3D>();
        var critter = model.Instantiate();
        var spin = critter.AddComponent<DemoModel>();
        spin.camera = cam;

        // the canvas
        var root = new GameObject("Canvas");
        root.AddComponent<UIRoot>();

        var title = Label(root, "Title", "Biomus", new Vector2(360, 44), new Vector2(680, 70), 54);
        title.outlineColor = Color.FromHex("#0B1320");
        title.outlineWidth = 3;
        title.shadow = true;
        var hint = Label(root, "Hint", Texts.Get("demo.hint"),
            new Vector2(360, 600), new Vector2(680, 40), 24);
        hint.color = Color.FromHex("#C8D6E8");

        // icons
        string[] icons = { "icon/star", "icon/coin", "icon/crystal", "icon/heart", "icon/gear", "render/critter", "icon/virus", "icon/Museum" };
        // Paired with icons by index; both arrays need the same length.
        string[] tints = { "#E0A526", "#D9B23A", "#4AA3DF", "#E0506A", "#7D8AA0", "#5A6F94", "#8E5CC9", "#3F9E8F" };
        for (int i = 0; i < icons.Length; i++)
        {
            // Steps of 82 leave 12 units between tiles 70 wide; the eighth is centred at 72 + 7 *
            // 82 = 646 and ends at 681, inside the 720 canvas.
            var pos = new Vector2(72 + i * 82, 680);
            if (icons[i].StartsWith(SpriteCatalog.RenderPrefix, StringComparison.Ordinal))
            {
                // a mesh render is drawn as it is: put a tile under it
                Sprite(root, "IconTile" + i, SpriteCatalog.Rounded, pos, new Vector2(70, 70), Color.FromHex(tints[i])).cornerRadius = 14;
                Sprite(root, "Icon" + i, icons[i], pos, new Vector2(70, 70), Color.white);
                continue;
            }
            Sprite(root, "Icon" + i, icons[i], pos, new Vector2(70, 70), Color.FromHex(tints[i])).cornerRadius = 14;
        }
        var cooldown = Sprite(root, "Cooldown", SpriteCatalog.Circle, new Vector2(640, 560), new Vector2(60, 60), Color.FromHex("#FFB74D"));
        cooldown.fillMethod = FillMethod.Radial360;
        var glow = Sprite(root, "Glow", SpriteCatalog.Glow, new Vector2(640, 560), new Vector2(120, 120), Color.FromHex("#FFB74D").WithAlpha(0.5f));
        // The glow is made after the cooldown disc and would cover it; as first sibling it is
        // drawn beneath.
        glow.transform.SetAsFirstSibling();
        var barBack = Sprite(root, "BarBack", SpriteCatalog.Rounded, new Vector2(360, 728), new Vector2(640, 14), Color.FromHex("#2E3A50"));
        barBack.cornerRadius = 7;
        // Same place and size as barBack and made after it, so the unfilled share shows the dark
        // track.
        var bar = Sprite(root, "Bar", SpriteCatalog.Rounded, new Vector2(360, 728), new Vector2(640, 14), Color.FromHex("#5FD38A"));
        bar.cornerRadius = 7;
        bar.fillMethod = FillMethod.Horizontal;
        spin.cooldown = cooldown;
        spin.bar = bar;

        // the counter button
        var btnGo = new GameObject("ClickButton", root);
        btnGo.transform.localPosition = new Vector3(ButtonCenter, 0);
        var face = btnGo.AddComponent<SpriteWidget>().Set(SpriteCatalog.Rounded, ButtonSize);
        face.color = Color.FromHex("#3DAA5C");
        face.cornerRadius = 28;
        var button = btnGo.AddComponent<Button>();
        // A child of the button, so zero means the button's own centre and the text moves with it.
        var count = Label(btnGo, "Count", "", Vector2.Zero, ButtonSize, 44);
        count.outlineColor = Color.FromHex("#1B5E30");
        count.outlineWidth = 2;
        // A sibling made after the button, so the particles draw over its face.
        var burstGo = new GameObject("Burst", root);
        burstGo.transform.localPosition = new Vector3(ButtonCenter, 0);
        var burst = burstGo.AddComponent<ParticleEffect>();
        burst.burstCount = 28;
        burst.duration = 0.05f;
        burst.startSize = 34; burst.endSize = 6;
        burst.startColor = Color.FromHex("#FFE082"); burst.endColor = Color.FromHex("#FF6D00").WithAlpha(0);
        burst.speedMin = 220; burst.speedMax = 520;
        burst.lifetimeMin = 0.5f; burst.lifetimeMax = 0.9f;
        var clicker = btnGo.AddComponent<DemoClicker>();
        clicker.label = count;
        clicker.burst = burst;
        button.onClick += clicker.Clicked;

        // the list, on a panel
        var panel = Sprite(root, "ListPanel", SpriteCatalog.Rounded, new Vector2(30, 860), new Vector2(660, 410), Color.FromHex("#182236"));
        // With a zero pivot the position is the corner, not the centre: the panel covers x 30 to
        // 690 and y 860 to 1270, and the view inside keeps a margin of 10 on each side.
        panel.pivot = Vector2.Zero;
        panel.cornerRadius = 22;
        var viewGo = new GameObject("List", root);
        viewGo.transform.localPosition = new Vector3(40, 870, 0);
        var view = viewGo.AddComponent<ScrollView>();
        view.pivot = Vector2.Zero;
        view.size = new Vector2(640, 390);
        var content = view.content;
        for (int i = 0; i < Rows; i++)
        {
            var row = new GameObject("Row" + (i + 1), content.gameObject);
            row.transform.localPosition = new Vector3(0, i * 78, 0);
            var bg = row.AddComponent<SpriteWidget>().Set(SpriteCatalog.Rounded, new Vector2(640, 70));
            bg.pivot = Vector2.Zero;
            bg.cornerRadius = 16;
            bg.color = Color.FromHex(i % 2 == 0 ? "#2C3A55" : "#34446A");
            // Row numbers start at 1 and k cycles through 1 to 5: i = 7 gives row 8 with k 3.
            var text = Texts.Format("demo.row", "i", i + 1, "k", i % 5 + 1);
            var l = Label(row, "Text", text, new Vector2(24, 35), new Vector2(560, 70), 28);
            // The position now marks the left edge at mid-height, so y 35 centres the text in a
            // row 70 high, and its right end at 584 clears the dot.
            l.pivot = new Vector2(0, 0.5f);
            l.align = TextAlign.Left;
            Sprite(row, "Dot", SpriteCatalog.Circle, new Vector2(605, 35), new Vector2(26, 26), Color.FromHex(i % 3 == 0 ? "#FFB74D" : "#5FD38A"));
        }
    }

    private static Label Label(GameObject parent, string name, string text, Vector2 pos, Vector2 size, float fontSize)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(pos, 0);
        var l = go.AddComponent<Label>();
        l.size = size;
        l.fontSize = fontSize;
        l.text = text;
        return l;
    }

    /// <summary>
    /// Returns the widget so that a caller can go on to set its corners, pivot or fill. The
    /// position is relative to the parent.
    /// </summary>
    private static SpriteWidget Sprite(GameObject parent, string name, string sprite, Vector2 pos, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(pos, 0);
        var s = go.AddComponent<SpriteWidget>().Set(sprite, size);
        s.color = color;
        return s;
    }
}

/// <summary>Counts clicks into the save, shows the count, bursts and plays a sound.</summary>
public sealed class DemoClicker : Component
{
    public Label? label;
    public ParticleEffect? burst;
    public int count { get; private set; }

    protected override void Awake()
    {
        // The count carries on from the save, or from 0 when the key is absent.
        count = Prefs.GetInt(BootDemo.ClicksKey, 0);
        Show();
    }

    public void Clicked()
    {
        count++;
        // Stored before the effects play, so the new count is already in the preferences for the
        // host's next commit.
        Prefs.SetInt(BootDemo.ClicksKey, count);
        Show();
        burst?.Play();
        // Goes by the saved total, not the clicks of this run: after leaving at 9, the first click
        // next time plays the fanfare.
        Audio.PlaySound(count % 10 == 0 ? "fanfare" : "click");
    }

    private void Show()
    {
        if (label != null) label.text = BootDemo.ClicksText(count);
    }
}

/// <summary>The model turns slowly and its parts dissolve in and out one after another; the wheel over the view moves the camera.</summary>
public sealed class DemoModel : Component
{
    public Camera3D? camera;
    public SpriteWidget? cooldown, bar;
    private readonly List<MeshRenderer> parts = new();
    private float distance = 5.2f;

    protected override void Start()
    {
        // Collected once, so a renderer added to the model later would not dissolve.
        parts.AddRange(GetComponentsInChildren<MeshRenderer>());
        Audio.Current.PlayMusic(Sound.Composer.BioPlans[0].Name);
    }

    protected override void Update()
    {
        float t = Time.time;
        // Taken from the clock rather than added up per frame, so the speed of 25 degrees a second
        // (a turn in 14.4 s) does not depend on the frame rate.
        transform.localRotation = QuaternionUtil.FromEuler(new Vector3(0, t * 25f, 0));
        for (int i = 0; i < parts.Count; i++)
        {
            // each part goes 0 → 1 → 0 over eight seconds, a little after the one before
            float phase = (t / 8f + i * 0.13f) % 1f;
            // A triangle wave: phase 0.25 gives 0.5, 0.5 gives 1, 0.75 gives 0.5 again.
            // Neighbouring parts are 0.13 of a cycle apart, about one second.
            float tri = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
            // Stretching past both ends before the clamp makes a part rest there: it stays at 0
            // while tri is below 0.08 and at 1 from 0.88 up.
            float amount = Math.Clamp(tri * 1.25f - 0.1f, 0f, 1f);
            parts[i].material.SetFloat(Material.DissolveAmount, amount);
        }
        // Sawtooth fills: the disc restarts from empty every 3 seconds, the bar every 5.
        if (cooldown != null) cooldown.fillAmount = t / 3f % 1f;
        if (bar != null) bar.fillAmount = t / 5f % 1f;
        float pinch = ViewInput.Current.pinch;
        if (pinch != 0 && camera != null)
        {
            // A positive pinch moves closer: from 5.2, a pinch of 1 gives 4.8. The limits keep the
            // camera from entering the model or drifting far off.
            distance = Math.Clamp(distance - pinch * 0.4f, 2.5f, 9f);
            // The direction is fixed, so zooming slides the camera along one line through the
            // target and the viewing angle stays the same.
            var dir = Vector3.Normalize(new Vector3(0, 0.6f, 5.2f));
            camera.transform.localPosition = camera.target + dir * distance;
        }
    }
}
