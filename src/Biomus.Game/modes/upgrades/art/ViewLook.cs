using System.Text.Json;
using Biomus.Engine;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// How the 3D view shows a model while it is assembled, read from content/view.json: the dissolve curve of
/// the item models, the outline of the parts not yet solid, the pop and sparkles of a part that appears or
/// becomes solid, and how much of the free view the framed model fills. A missing or broken file leaves
/// the built-in values (and says so in the log).
/// </summary>
public sealed class ViewLook
{
    public const string FileName = "view.json";

    /// <summary>(remaining fraction, dissolve amount) points, joined by straight lines.</summary>
    public (float fill, float amount)[] dissolve = { (0f, 0f), (0.5f, 0.16f), (1f, 0.4f) };
    public Color outlineTint = Color.FromHex("#5CDCFF");
    public float outlineStrength = 0.55f;
    public float popSeconds = 0.45f, popGrowth = 0.2f;
    public float sparkleSeconds = 0.9f;
    public int sparkleCount = 14;
    public float framingFill = 0.9f;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    private static ViewLook? cached;
    public static ViewLook Default => cached ??= Load(DefaultPath);

    public static ViewLook Load(string path)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName}: {e.Message}; the 3D view keeps its built-in look");
            return new ViewLook();
        }
        return Parse(json);
    }

    /// <summary>Reads the look; a value that is missing or of the wrong kind keeps its built-in default.</summary>
    public static ViewLook Parse(string json)
    {
        var look = new ViewLook();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Debug.LogError($"{FileName} is not valid JSON ({e.Message}); the 3D view keeps its built-in look");
            return look;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return look;
            if (root.TryGetProperty("dissolve", out var d) && ReadCurve(d) is { } curve) look.dissolve = curve;
            if (root.TryGetProperty("outline", out var o) && o.ValueKind == JsonValueKind.Object)
            {
                if (o.TryGetProperty("tint", out var t) && t.ValueKind == JsonValueKind.String) look.outlineTint = Color.FromHex(t.GetString()!);
                look.outlineStrength = Number(o, "strength", look.outlineStrength, 0f, 4f);
            }
            if (root.TryGetProperty("pop", out var p) && p.ValueKind == JsonValueKind.Object)
            {
                look.popSeconds = Number(p, "seconds", look.popSeconds, 0f, 5f);
                look.popGrowth = Number(p, "growth", look.popGrowth, 0f, 2f);
            }
            if (root.TryGetProperty("sparkles", out var s) && s.ValueKind == JsonValueKind.Object)
            {
                look.sparkleSeconds = Number(s, "seconds", look.sparkleSeconds, 0f, 5f);
                look.sparkleCount = (int)Number(s, "count", look.sparkleCount, 0f, 64f);
            }
            if (root.TryGetProperty("framing", out var f) && f.ValueKind == JsonValueKind.Object)
                look.framingFill = Number(f, "fill", look.framingFill, 0.2f, 1.5f);
        }
        return look;
    }

    private static float Number(JsonElement e, string name, float fallback, float min, float max) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? Math.Clamp(v.GetSingle(), min, max) : fallback;

    /// <summary>A list of at least two [fill, amount] pairs with fills rising, or null (with an error line).</summary>
    private static (float, float)[]? ReadCurve(JsonElement d)
    {
        var points = new List<(float, float)>();
        if (d.ValueKind == JsonValueKind.Array)
            foreach (var pair in d.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                    || pair[0].ValueKind != JsonValueKind.Number || pair[1].ValueKind != JsonValueKind.Number) { points.Clear(); break; }
                float x = pair[0].GetSingle(), y = Math.Clamp(pair[1].GetSingle(), 0f, 1f);
                if (points.Count > 0 && x <= points[^1].Item1) { points.Clear(); break; }
                points.Add((x, y));
            }
        if (points.Count >= 2) return points.ToArray();
        Debug.LogError($"{FileName}: \"dissolve\" must be two or more [fill, amount] pairs with rising fills; the built-in curve is kept");
        return null;
    }

    /// <summary>The dissolve curve for the upgrade managers: straight lines between the points.</summary>
    public AnimationCurve DissolveCurve()
    {
        var keys = new Keyframe[dissolve.Length];
        for (int i = 0; i < dissolve.Length; i++)
        {
            float inSlope = i > 0 ? Slope(i - 1, i) : Slope(0, 1);
            float outSlope = i < dissolve.Length - 1 ? Slope(i, i + 1) : Slope(i - 1, i);
            keys[i] = new Keyframe(dissolve[i].fill, dissolve[i].amount, inSlope, outSlope);
        }
        return new AnimationCurve(keys);
    }

    private float Slope(int a, int b) => (dissolve[b].amount - dissolve[a].amount) / (dissolve[b].fill - dissolve[a].fill);

    /// <summary>Gives a model's outline, pop and sparkles this look.</summary>
    public void Apply(Hologram h)
    {
        h.tint = outlineTint;
        h.strength = outlineStrength;
        h.popSeconds = popSeconds;
        h.popGrowth = popGrowth;
        h.sparkleSeconds = sparkleSeconds;
        h.sparkleCount = sparkleCount;
    }
}
