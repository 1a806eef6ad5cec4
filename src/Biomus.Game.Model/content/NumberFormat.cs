using System.Globalization;
using System.Text;
using Biomus.Engine;

namespace Biomus.Game.Model.Content;

/// <summary>How large amounts are written: letter suffixes (the default), scientific or engineering.</summary>
public enum NumberNotation
{
    Short = 0,
    Scientific = 1,
    Engineering = 2,
}

/// <summary>
/// The game's number formats: amounts (1.50K, 2.00M ... up to G, or 1.23e15 / 12.3e15 when the player picks
/// another notation) and the two countdown formats. Each screen controller owns one buffer and calls these
/// with it; the "Into" forms leave the text in the buffer so a label can compare before it allocates.
/// The formats the game uses allocate nothing.
/// </summary>
public static class NumberFormat
{
    /// <summary>The preferences key of the player's notation (an int of <see cref="NumberNotation"/>).</summary>
    public const string NotationKey = "NumberNotation";

    // Each threshold is the smaller of the decimal power and its single-precision neighbour, so an amount
    // reaches its suffix whether it was kept as a float (1e15f is a little under 1e15) or as a double.
    private static readonly double[] thresholds = BuildThresholds();
    private static readonly string[] suffixes = { "K", "M", "B", "T", "Q", "A", "R", "C", "D", "E", "F", "G" };
    // beyond a thousand G the letters run out and the amount goes scientific
    private const double LettersEnd = 1e39;

    public static readonly IFormatProvider Culture = CultureInfo.InvariantCulture;


    /// <summary>Clears the buffer and writes an income multiplier: x1, x1.5, x2.25.</summary>
    public static StringBuilder MultiplierInto(StringBuilder sb, float val) =>
        Number(sb.Clear().Append('x'), val, "0.##");

    /// <summary>The unit written after an income ("/sec" in English).</summary>
    public static string PerSecond => Texts.Get("unit.sec");

    // format string -> one parsed composite format per suffix ("{0:F2}" + "K" ...)
    private static readonly Dictionary<string, CompositeFormat[]> suffixed = new(StringComparer.Ordinal);

    private static double[] BuildThresholds()
    {
        var t = new double[12];
        for (int i = 0; i < t.Length; i++)
        {
            double exact = double.Parse("1e" + (3 * i + 3).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            t[i] = Math.Min(exact, (double)(float)exact);
        }
        return t;
    }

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

    /// <summary>The notation the player chose in the settings (stored with the save).</summary>
    public static NumberNotation Notation
    {
        get
        {
            int v = Prefs.GetInt(NotationKey, 0);
            return v is >= 0 and <= 2 ? (NumberNotation)v : NumberNotation.Short;
        }
        set
        {
            if (value == Notation) return;
            Prefs.SetInt(NotationKey, (int)value);
            notationChangedHandlers.Handlers?.Invoke();
        }
    }

    /// <summary>The player chose another notation: every amount on screen is due to be written again.</summary>
    public static event Action? NotationChanged { add => notationChangedHandlers.Add(value); remove => notationChangedHandlers.Remove(value); }
    private static readonly WorldEvent<Action> notationChangedHandlers = new();

    /// <summary>Clears the buffer and writes the amount in the player's notation.</summary>
    public static StringBuilder MoneyInto(StringBuilder sb, double val, string format) =>
        MoneyInto(sb, val, format, Notation);

    /// <summary>
    /// Clears the buffer and writes the amount: below a thousand as a whole number; above, with a letter
    /// suffix of the chosen precision (<paramref name="format"/>, e.g. "{0:F1}"), or as a power of ten with
    /// three significant digits. Amounts past the last letter go scientific in every notation; a broken
    /// amount never shows as "NaN" or "Infinity" (NaN reads 0, infinities the largest amount).
    /// </summary>
    public static StringBuilder MoneyInto(StringBuilder sb, double val, string format, NumberNotation notation)
    {
        sb.Clear();
        if (double.IsNaN(val)) val = 0;
        else if (double.IsInfinity(val)) val = val > 0 ? double.MaxValue : double.MinValue;
        if (val <= -LettersEnd)
        {
            sb.Append('-');
            AppendPowered(sb, -val, engineering: notation == NumberNotation.Engineering);
            return sb;
        }
        if (!(val >= 1000.0))
        {
            return Number(sb, val, "0");
        }
        if (notation != NumberNotation.Short || val >= LettersEnd)
        {
            AppendPowered(sb, val, engineering: notation == NumberNotation.Engineering);
            return sb;
        }
        int k = thresholds.Length - 1;
        while (val < thresholds[k]) k--;
        double q = val / thresholds[k];
        // the usual "{0:F1}" shape is written straight from the number; any other goes through its composite format
        if (format.Length > 4 && format.StartsWith("{0:", StringComparison.Ordinal) && format[^1] == '}'
            && format.AsSpan(3, format.Length - 4).IndexOfAny('{', '}') < 0)
            return Number(sb, q, format.AsSpan(3, format.Length - 4)).Append(suffixes[k]);
        sb.AppendFormat(Culture, For(format)[k], q);
        return sb;
    }

    // val >= 1000: "1.23e15" (scientific) or "12.3e15" (engineering: the power a multiple of three),
    // three significant digits; a mantissa that would round up to the next power moves to it
    private static void AppendPowered(StringBuilder sb, double val, bool engineering)
    {
        int exp = (int)Math.Floor(Math.Log10(val));
        if (engineering) exp -= ((exp % 3) + 3) % 3;
        double mant = val / Math.Pow(10, exp);
        if (mant < 1) mant = 1;
        int shape = 0; // 0: 1.23, 1: 12.3, 2: 123
        if (!engineering)
        {
            if (mant >= 9.995) { exp += 1; mant /= 10; }
        }
        else if (mant >= 999.5) { exp += 3; mant /= 1000; }
        else if (mant >= 99.95) shape = 2;
        else if (mant >= 9.995) shape = 1;
        Number(sb, mant, shape == 0 ? "F2" : shape == 1 ? "F1" : "F0").Append('e');
        Number(sb, exp, default);
    }

    public static StringBuilder HoursInto(StringBuilder sb, float val)
    {
        sb.Clear();
        if (val <= 0) { sb.Append("00:00:00"); return sb; }
        int s = (int)val;
        int h = s / 3600;
        int m = s / 60 - h * 60;
        int sec = s % 60;
        sb.Append(h).Append(':');
        return TwoDigits(TwoDigits(sb, m).Append(':'), sec);
    }

    public static StringBuilder MinSecInto(StringBuilder sb, float val)
    {
        sb.Clear();
        if (val <= 0) { sb.Append("00:00"); return sb; }
        int s = (int)val;
        int m = s / 60 - (s / 3600) * 60;
        int sec = s % 60;
        return TwoDigits(TwoDigits(sb, m).Append(':'), sec);
    }

    // numbers are formatted on the stack and copied in: a composite format boxes its arguments on every call
    private static StringBuilder Number<T>(StringBuilder sb, T v, ReadOnlySpan<char> format) where T : ISpanFormattable
    {
        Span<char> digits = stackalloc char[128];
        if (v.TryFormat(digits, out int n, format, Culture)) return sb.Append(digits[..n]);
        return sb.Append(v.ToString(format.ToString(), Culture));
    }

    private static StringBuilder TwoDigits(StringBuilder sb, int v) =>
        sb.Append((char)('0' + v / 10 % 10)).Append((char)('0' + v % 10));

    /// <summary>The boost label rule: an hour or more with hours, less as minutes and seconds.</summary>
    public static StringBuilder BoostTimeInto(StringBuilder sb, float seconds) =>
        seconds >= 3600f ? HoursInto(sb, seconds) : MinSecInto(sb, seconds);
}
