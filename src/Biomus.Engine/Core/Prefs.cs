namespace Biomus.Engine;

public enum PrefType { Int = 0, Float = 1, String = 2, Double = 3 }

/// <summary>
/// One stored value: its kind and, for numbers, its bit pattern (so nothing is boxed on a write). A text that
/// is the decimal digits of a whole number may be kept as that number (<see cref="OfDecimalText"/>): it is the
/// same text to every reader and on disk, and writing it makes no string.
/// </summary>
public readonly struct PrefValue : IEquatable<PrefValue>
{
    public readonly PrefType Type;
    public readonly long Bits;
    private readonly string? text;

    private PrefValue(PrefType type, long bits, string? text) { Type = type; Bits = bits; this.text = text; }

    public static PrefValue OfInt(int v) => new(PrefType.Int, v, null);
    public static PrefValue OfFloat(float v) => new(PrefType.Float, BitConverter.SingleToInt32Bits(v), null);
    public static PrefValue OfDouble(double v) => new(PrefType.Double, BitConverter.DoubleToInt64Bits(v), null);
    public static PrefValue OfString(string v) => new(PrefType.String, 0, v ?? "");
    /// <summary>The text of <paramref name="v"/> in invariant decimal digits, kept as the number until it is read.</summary>
    public static PrefValue OfDecimalText(long v) => new(PrefType.String, v, null);

    public int AsInt => (int)Bits;
    public float AsFloat => BitConverter.Int32BitsToSingle((int)Bits);
    public double AsDouble => BitConverter.Int64BitsToDouble(Bits);

    /// <summary>The text of a string value (made from its number when it is kept as one); null for numbers.</summary>
    public string? Text => text ?? (Type == PrefType.String ? Bits.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);

    /// <summary>The text of a string value written into <paramref name="scratch"/> when it is kept as a number (20 characters hold any).</summary>
    public ReadOnlySpan<char> TextSpan(Span<char> scratch)
    {
        if (text != null) return text.AsSpan();
        if (Type != PrefType.String) return default;
        Bits.TryFormat(scratch, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        return scratch[..n];
    }

    public bool Equals(PrefValue other)
    {
        if (Type != other.Type) return false;
        if (Type != PrefType.String) return Bits == other.Bits;
        if (text != null && other.text != null) return string.Equals(text, other.text, StringComparison.Ordinal);
        if (text == null && other.text == null) return Bits == other.Bits;
        Span<char> a = stackalloc char[20], b = stackalloc char[20];
        return TextSpan(a).SequenceEqual(other.TextSpan(b));
    }

    public override bool Equals(object? obj) => obj is PrefValue p && Equals(p);

    public override int GetHashCode()
    {
        if (Type != PrefType.String) return HashCode.Combine(Type, Bits);
        Span<char> scratch = stackalloc char[20];
        return HashCode.Combine(Type, string.GetHashCode(TextSpan(scratch)));
    }
}

/// <summary>The player's key-value store. Each key holds one typed value; reads take a default.</summary>
public interface IPrefsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>A double; a key stored as a float or an int (older saves) reads as its widened value.</summary>
    double GetDouble(string key, double defaultValue = 0d);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetDouble(string key, double value);
    void SetString(string key, string value);
    /// <summary>Stores the invariant decimal text of <paramref name="value"/>, read back with <see cref="GetString"/>.</summary>
    void SetDecimalText(string key, long value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Commits every change since the last commit.</summary>
    void Save();
}

/// <summary>
/// The store kept in memory. Reading a key written with another type answers as engines do: an int read
/// as a float converts, a float or int read as a double widens, a double read as a float narrows,
/// anything else gives the default.
/// </summary>
public class MemoryPrefs : IPrefsStore
{
    protected readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    protected readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    protected bool clearedAll;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Type == PrefType.Int ? v.AsInt : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        return v.Type switch
        {
            PrefType.Float => v.AsFloat,
            PrefType.Int => v.AsInt,
            PrefType.Double => (float)v.AsDouble,
            _ => defaultValue,
        };
    }

    public double GetDouble(string key, double defaultValue = 0d)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        return v.Type switch
        {
            PrefType.Double => v.AsDouble,
            PrefType.Float => v.AsFloat,
            PrefType.Int => v.AsInt,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Type == PrefType.String ? v.Text! : defaultValue;

    /// <summary>The stored value of <paramref name="key"/>, whatever its kind.</summary>
    public bool TryGetValue(string key, out PrefValue value) => values.TryGetValue(key, out value);

    /// <summary>The kind a key is stored as, or null when it is absent.</summary>
    public PrefType? TypeOf(string key) => values.TryGetValue(key, out var v) ? v.Type : null;

    public void SetInt(string key, int value) => Put(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Put(key, PrefValue.OfFloat(value));
    public void SetDouble(string key, double value) => Put(key, PrefValue.OfDouble(value));
    public void SetString(string key, string value) => Put(key, PrefValue.OfString(value ?? ""));
    /// <summary>As <see cref="IPrefsStore.SetDecimalText"/>; the number is kept as it is, so the write makes no string.</summary>
    public void SetDecimalText(string key, long value) => Put(key, PrefValue.OfDecimalText(value));

    private void Put(string key, PrefValue value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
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
    public static double GetDouble(string key, double defaultValue = 0d) => Store.GetDouble(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetDouble(string key, double value) => Store.SetDouble(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
    /// <summary>Asks the host to commit the save at the end of this frame (instead of at the next timed commit).</summary>
    public static void CommitSoon() => World.Current.CommitRequested = true;
}
