using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Biomus.Engine;

/// <summary>
/// The portable form of a save: a UTF-8 text file, one value a line, that can be kept, mailed or moved
/// to another machine and read back exactly.
/// <code>
/// biomus-save 1
/// save-version 1
/// exported 2026-12-25T13:40:12
/// i Crystals 25
/// d Money 0x40C3880000000000
/// f Total%20Time 0x42C80000
/// s OfflineTimeValue -8585...
/// sha256 9f86d08…
/// </code>
/// Numbers are written as their bit patterns, so every value (NaN, -0) survives; keys and texts are
/// percent-escaped (space, %, line breaks and other control characters). The last line is the SHA-256
/// of every line before it, each ended by "\n".
/// </summary>
public static class SaveCodec
{
    public const string Magic = "biomus-save";
    /// <summary>The layout of the file; a file with a higher number is refused.</summary>
    public const int FormatVersion = 1;

    public sealed record Decoded(int SaveVersion, Dictionary<string, PrefValue> Values);

    public static string Encode(IReadOnlyDictionary<string, PrefValue> values, int saveVersion, DateTime exported)
    {
        var body = new StringBuilder();
        body.Append(Magic).Append(' ').Append(FormatVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        body.Append("save-version ").Append(saveVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        body.Append("exported ").Append(exported.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var v = values[key];
            string tag = v.Type switch { PrefType.Int => "i", PrefType.Float => "f", PrefType.Double => "d", _ => "s" };
            string text = v.Type switch
            {
                PrefType.Int => v.AsInt.ToString(CultureInfo.InvariantCulture),
                PrefType.Float => "0x" + ((int)v.Bits).ToString("X8", CultureInfo.InvariantCulture),
                PrefType.Double => "0x" + v.Bits.ToString("X16", CultureInfo.InvariantCulture),
                _ => Escape(v.Text ?? ""),
            };
            body.Append(tag).Append(' ').Append(Escape(key)).Append(' ').Append(text).Append('\n');
        }
        string b = body.ToString();
        return b + "sha256 " + Hash(b) + "\n";
    }

    /// <summary>Reads a file made by <see cref="Encode"/>; throws <see cref="InvalidDataException"/> with a one-line reason when it is not one, is damaged or is newer than this game.</summary>
    public static Decoded Decode(string text)
    {
        text = text.Replace("\r\n", "\n");
        int last = text.TrimEnd('\n').LastIndexOf('\n');
        if (!text.StartsWith(Magic + " ", StringComparison.Ordinal) || last < 0)
            throw new InvalidDataException("it is not an exported Biomus save");
        string body = text[..(last + 1)];
        string sumLine = text[(last + 1)..].TrimEnd('\n');

        var lines = body.Split('\n');
        if (!int.TryParse(lines[0][(Magic.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int format))
            throw new InvalidDataException("its first line is not a Biomus save header");
        if (format > FormatVersion)
            throw new InvalidDataException($"it was written by a newer version of the game (format {format}; this game reads up to {FormatVersion})");
        if (!sumLine.StartsWith("sha256 ", StringComparison.Ordinal))
            throw new InvalidDataException("its checksum line is missing (the file is cut short)");
        if (!string.Equals(sumLine["sha256 ".Length..], Hash(body), StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("its checksum does not match: the file was changed or damaged");

        int saveVersion = 0;
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        for (int n = 1; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0) continue;
            var parts = line.Split(' ');
            if (parts[0] == "save-version" && parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int sv)) { saveVersion = sv; continue; }
            if (parts[0] == "exported") continue;
            if (parts.Length != 3) throw new InvalidDataException($"line {n + 1} is not a value");
            string key = Unescape(parts[1]);
            values[key] = parts[0] switch
            {
                "i" when int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) => PrefValue.OfInt(i),
                "f" when TryHex(parts[2], 8, out long fb) => PrefValue.OfFloat(BitConverter.Int32BitsToSingle((int)fb)),
                "d" when TryHex(parts[2], 16, out long db) => PrefValue.OfDouble(BitConverter.Int64BitsToDouble(db)),
                "s" => PrefValue.OfString(Unescape(parts[2])),
                _ => throw new InvalidDataException($"line {n + 1} is not a value"),
            };
        }
        return new Decoded(saveVersion, values);
    }

    private static bool TryHex(string s, int digits, out long bits)
    {
        bits = 0;
        return s.Length == digits + 2 && s.StartsWith("0x", StringComparison.Ordinal)
            && long.TryParse(s.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bits);
    }

    private static string Hash(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));

    private static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c == '%' || c == ' ' || char.IsControl(c)) sb.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Length == 0 ? "%" : sb.ToString(); // a lone % stands for the empty text
    }

    private static string Unescape(string s)
    {
        if (s == "%") return "";
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '%' && i + 2 < s.Length && int.TryParse(s.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
            { sb.Append((char)code); i += 2; }
            else if (s[i] == '%') throw new InvalidDataException("a value has a broken escape");
            else sb.Append(s[i]);
        }
        return sb.ToString();
    }
}
