using System.Globalization;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game;
using Color = Biomus.Engine.Color;

namespace Biomus.Desktop.Preview;

/// <summary>
/// A scene that shows one creature's model from the front three-quarter view, for looking at the art:
/// "--preview-creature N" (0 … 7) with "--preview-groups K" shows only the parts of groups 0 … K-1
/// (all six by default), "--preview-dissolve A" draws group K half built at dissolve amount A, and
/// "--preview-yaw D" turns the view D degrees round the creature (35 by default).
/// </summary>
public static class CreaturePreview
{
    public const string SceneName = "CreaturePreview";

    public static int? Creature { get; private set; }
    public static int Groups { get; private set; } = 6;
    public static float Dissolve { get; private set; }
    public static float Yaw { get; private set; } = 35f;

    /// <summary>Takes the preview options out of the command line; <paramref name="error"/> is set when one is wrong.</summary>
    public static string[] TakeOptions(string[] args, out string? error)
    {
        error = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is not ("--preview-creature" or "--preview-groups" or "--preview-dissolve" or "--preview-yaw")) { rest.Add(a); continue; }
            string? v = i + 1 < args.Length ? args[++i] : null;
            bool ok = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f);
            switch (a)
            {
                case "--preview-creature" when ok && f >= 0 && f < CreatureArt.CreatureCount && f == MathF.Floor(f): Creature = (int)f; break;
                case "--preview-groups" when ok && f >= 0 && f <= 6 && f == MathF.Floor(f): Groups = (int)f; break;
                case "--preview-dissolve" when ok && f >= 0 && f < 1: Dissolve = f; break;
                case "--preview-yaw" when ok: Yaw = f; break;
                default: error = $"{a} got '{v}'"; break;
            }
        }
        return rest.ToArray();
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
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            int g = Array.FindIndex(groups, gr => gr.Any(i => i.key == r.gameObject.name));
            r.visible = g < Groups || (g == Groups && Dissolve > 0);
            if (g == Groups && Dissolve > 0) r.material.SetFloat(Biomus.Engine.Material.DissolveAmount, Dissolve);
            if (r.visible) shown++;
            parts++;
        }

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
