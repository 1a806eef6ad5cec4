namespace Biomus.Engine;

public enum PrefType { Int = 0, Float = 1, String = 2 }

/// <summary>The player's key-value store. Each key holds one typed value; reads take a default.</summary>
public interface IPrefsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Commits every change since the last commit.</summary>
    void Save();
}

/// <summary>
/// The store kept in memory. Reading a key written with another type answers as engines do: an int read
/// as a float converts, anything else gives the default.
/// </summary>
public class MemoryPrefs : IPrefsStore
{
    protected readonly Dictionary<string, (PrefType type, object value)> values = new(StringComparer.Ordinal);
    protected readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    protected bool clearedAll;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.type == PrefType.Int ? (int)v.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        return v.type switch { PrefType.Float => (float)v.value, PrefType.Int => (int)v.value, _ => defaultValue };
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.type == PrefType.String ? (string)v.value : defaultValue;

    public void SetInt(string key, int value) => Put(key, PrefType.Int, value);
    public void SetFloat(string key, float value) => Put(key, PrefType.Float, value);
    public void SetString(string key, string value) => Put(key, PrefType.String, value ?? "");

    private void Put(string key, PrefType type, object value)
    {
        if (values.TryGetValue(key, out var old) && old.type == type && old.value.Equals(value)) return;
        values[key] = (type, value);
        dirty.Add(key);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty.Add(key);
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty.Clear();
        clearedAll = true;
    }

    public bool HasUnsavedChanges => dirty.Count > 0 || clearedAll;
    public IEnumerable<string> Keys => values.Keys;

    public virtual void Save()
    {
        dirty.Clear();
        clearedAll = false;
    }
}

public static class Prefs
{
    public static IPrefsStore Store => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
