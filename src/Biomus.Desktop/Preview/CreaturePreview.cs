using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Modes.Upgrades.Art;
using Color = Biomus.Engine.Color;

namespace Biomus.Desktop.Preview;

/// <summary>
/// A scene that shows one creature's model from the front three-quarter view, for looking at the art:
/// "--preview-creature N" (0 … 7) with "--preview-groups K" shows only the parts of groups 0 … K-1
/// (all six by default, the rest as the outline of parts still to build), "--preview-dissolve A" draws
/// group K half built at dissolve amount A, and
/// "--preview-yaw D" turns the view D degrees round the creature (35 by default).
/// </summary>
public static class CreaturePreview
{
    public const string SceneName = "CreaturePreview";

    public static int? Creature { get; private set; }
    public static int Groups { get; private set; } = 6;
    public static float Dissolve { get; private set; }
    public static float Yaw { get; private set; } = 35f;

    /// <summary>Takes the preview settings from the parsed command line.</summary>
    public static void Configure(Options options)
    {
        Creature = options.PreviewCreature;
        Groups = options.PreviewGroups ?? 6;
        Dissolve = options.PreviewDissolve ?? 0f;
        Yaw = options.PreviewYaw ?? 35f;
    }

    public static void Register(World world) => world.Scenes.Register(SceneName, _ => Build(Creature ?? 0));

    private static void Build(int creature)
    {
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Biomus.Engine.Camera3D>();
        cam.viewport = new Rect(0, 0, 720, 1280);
        cam.target = new Vector3(0, 0.95f, creature == 4 ? 0f : 0.1f);
        cam.fov = 34f;
        cam.background = Color.FromHex("#C8E1F0");
        float yaw = Yaw * MathF.PI / 180f, el = 14f * MathF.PI / 180f, dist = 6.2f;
        camGo.transform.localPosition = cam.target + dist * new Vector3(MathF.Sin(yaw) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(yaw) * MathF.Cos(el));
        new GameObject("Light").AddComponent<Light3D>();

        var groups = CreatureArt.SuggestedGroups(creature);
        var model = CreatureArt.Build(creature);
        var root = model.Instantiate();
        int shown = 0, parts = 0;
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        foreach (var r in renderers)
        {
            int g = Array.FindIndex(groups, gr => gr.Any(i => i.key == r.gameObject.name));
            bool visible = g < Groups || (g == Groups && Dissolve > 0);
            if (g == Groups && Dissolve > 0) r.material.SetFloat(Biomus.Engine.Material.DissolveAmount, Dissolve);
            // the parts left out show as the game shows parts still to build: the faint outline
            r.gameObject.SetActive(visible);
            if (visible) shown++;
            parts++;
        }
        var outline = root.AddComponent<Hologram>();
        outline.parts = renderers;
        ViewLook.Default.Apply(outline);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UIRoot>();
        var labelGo = new GameObject("Title", canvas);
        labelGo.transform.localPosition = new Vector3(360, 60, 0);
        var label = labelGo.AddComponent<Label>();
        label.size = new Vector2(680, 60);
        label.fontSize = 40;
        label.color = Color.FromHex("#24405A");
        label.text = $"{CreatureArt.Names[creature]}: {shown} of {parts} parts";
        Debug.Log($"Preview of {CreatureArt.Names[creature]}: groups 0-{Groups - 1} shown, {shown} of {parts} parts, {model.parts.Sum(p => p.mesh.primitives.Count)} primitives");
    }
}
