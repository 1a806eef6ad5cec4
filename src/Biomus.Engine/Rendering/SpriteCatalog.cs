namespace Biomus.Engine;

/// <summary>
/// The sprite names the renderer draws procedurally: "rect", "rounded" (with the widget's corner radius),
/// "circle", "ring", "glow" (a soft radial spot), "spot" (the widget's colour around a soft-edged hole with the
/// widget's corner radius, the edge <see cref="SpotSoftness"/> wide), "icon/&lt;name&gt;" (a rounded tile with a glyph) and
/// "render/&lt;name&gt;" (a mesh registered with <see cref="RegisterRender"/>, rendered once into a texture).
/// Any other name is drawn as a rounded tile in the widget's colour, with one warning per name.
/// </summary>
public static class SpriteCatalog
{
    public const string Rect = "rect";
    public const string Rounded = "rounded";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Glow = "glow";
    public const string Spot = "spot";
    /// <summary>Canvas units over which a "spot" fades from its colour to clear, inward from its outline.</summary>
    public const float SpotSoftness = 30f;
    public const string IconPrefix = "icon/";
    public const string RenderPrefix = "render/";

    private static readonly Dictionary<string, MeshDesc> renders = new(StringComparer.Ordinal);

    /// <summary>Icons with a drawn symbol; any other icon name shows its first letter.</summary>
    public static readonly IReadOnlyList<string> DrawnIcons = new[]
    {
        "star", "coin", "crystal", "heart", "lock", "play", "plus", "close", "check", "gear", "cell", "sound", "music", "gift", "clock", "virus",
    };

    public static void RegisterRender(string name, MeshDesc mesh) { lock (renders) renders[name] = mesh; }

    public static MeshDesc? GetRender(string name)
    {
        lock (renders) return renders.TryGetValue(name, out var m) ? m : null;
    }

    public static bool IsKnown(string? name)
    {
        if (string.IsNullOrEmpty(name)) return true; // no sprite: a plain rectangle
        if (name is Rect or Rounded or Circle or Ring or Glow or Spot) return true;
        if (name.StartsWith(IconPrefix, StringComparison.Ordinal)) return name.Length > IconPrefix.Length;
        if (name.StartsWith(RenderPrefix, StringComparison.Ordinal)) return GetRender(name[RenderPrefix.Length..]) != null;
        return false;
    }
}
