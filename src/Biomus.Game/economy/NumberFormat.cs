using System.Globalization;
using System.Text;

namespace Biomus.Game;

/// <summary>
/// The short number format of the game (1.50K, 2.00M ... up to G) and the two countdown formats.
/// Each screen controller owns one buffer and calls these with it; the "Into" forms leave the text in the
/// buffer so a label can compare before it allocates.
/// </summary>
public static class NumberFormat
{
    private static readonly float[] thresholds =
        { 1e3f, 1e6f, 1e9f, 1e12f, 1e15f, 1e18f, 1e21f, 1e24f, 1e27f, 1e30f, 1e33f, 1e36f };
    private static readonly string[] suffixes = { "K", "M", "B", "T", "Q", "A", "R", "C", "D", "E", "F", "G" };

    public static readonly IFormatProvider Culture = CultureInfo.InvariantCulture;

    private static readonly CompositeFormat wholeNumber = CompositeFormat.Parse("{0:0}");
    private static readonly CompositeFormat hms = CompositeFormat.Parse("{0:0}:{1:00}:{2:00}");
    private static readonly CompositeFormat ms = CompositeFormat.Parse("{0:00}:{1:00}");
    // format string -> one parsed composite format per suffix ("{0:F2}" + "K" ...)
    private static readonly Dictionary<string, CompositeFormat[]> suffixed = new(StringComparer.Ordinal);

    private static CompositeFormat[] For(string format)
    {
        lock (suffixed)
        {
            if (suffixed.TryGetValue(format, out var arr)) return arr;
            arr = new CompositeFormat[suffixes.Length];
            for (int i = 0; i < suffixes.Length; i++) arr[i] = CompositeFormat.Parse(format + suffixes[i]);
            suffixed[format] = arr;
            return arr;
        }
    }

    /// <summary>Clears the buffer and writes the amount in the short format.</summary>
    public static StringBuilder MoneyInto(StringBuilder sb, float val, string format)
    {
        sb.Clear();
        if (!(val >= 1000f))
        {
            sb.AppendFormat(Culture, wholeNumber, val);
            return sb;
        }
        int k = thresholds.Length - 1;
        while (val < thresholds[k]) k--;
        float q = val / thresholds[k];
        sb.AppendFormat(Culture, For(format)[k], q);
        return sb;
    }

    public static StringBuilder HoursInto(StringBuilder sb, float val)
    {
        sb.Clear();
        if (val <= 0) { sb.Append("00:00:00"); return sb; }
        int s = (int)val;
        int h = s / 3600;
        int m = s / 60 - h * 60;
        int sec = s % 60;
        sb.AppendFormat(Culture, hms, h, m, sec);
        return sb;
    }

    public static StringBuilder MinSecInto(StringBuilder sb, float val)
    {
        sb.Clear();
        if (val <= 0) { sb.Append("00:00"); return sb; }
        int s = (int)val;
        int m = s / 60 - (s / 3600) * 60;
        int sec = s % 60;
        sb.AppendFormat(Culture, ms, m, sec);
        return sb;
    }

    /// <summary>The boost label rule: an hour or more with hours, less as minutes and seconds.</summary>
    public static StringBuilder BoostTimeInto(StringBuilder sb, float seconds) =>
        seconds >= 3600f ? HoursInto(sb, seconds) : MinSecInto(sb, seconds);
}
