namespace Biomus.Engine;

/// <summary>What a mesh is drawn with: a tint, an optional texture by name, float parameters of the shader.</summary>
public sealed class Material
{
    public const string DissolveAmount = "_Dissolveamount";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Color color = Color.white;
    public string? textureName;
    /// <summary>Drawn without light (full colour on every side).</summary>
    public bool unlit;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name, float defaultValue = 0f) => floats.TryGetValue(name, out var v) ? v : defaultValue;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    /// <summary>A copy, so one renderer can change its parameters without touching others.</summary>
    public Material Clone()
    {
        var m = new Material { color = color, textureName = textureName, unlit = unlit };
        foreach (var kv in floats) m.floats[kv.Key] = kv.Value;
        return m;
    }
}
