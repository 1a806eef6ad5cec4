using System.Globalization;
using System.Text;
using System.Text.Json;
using Biomus.Engine;

namespace Biomus.Game.Model.Content;

/// <summary>
/// The player's texts, one table per language in <c>content/texts.LANG.json</c>, looked up by a key that
/// says what the text is for ("settings.sound", "prize.spins"). A text may hold placeholders in braces
/// ("Day {n}") that <see cref="Format(string, string, object?)"/> fills, or be a plural: an object of forms
/// by the language's rule (<see cref="PluralRule"/>: English and German "one"/"other", Russian
/// "one"/"few"/"many"), picked by <see cref="Plural"/>.
/// The language is the one chosen on the Display page (stored under <see cref="LanguageKey"/>), else the
/// device's; a language given on the command line wins over the stored choice.
/// </summary>
public static class Texts
{
    public const string English = "en", Russian = "ru", German = "de";
    /// <summary>The languages in the order the settings offer them.</summary>
    public static readonly string[] Languages = { English, Russian, German };
    /// <summary>The stored choice: "en", "ru", "de", or nothing (the device's language).</summary>
    public const string LanguageKey = "Language";

    /// <summary>The language the texts are shown in now.</summary>
    public static string Language
    {
        get
        {
            var device = Device.Current;
            if (!device.LanguageGiven)
            {
                string stored = Prefs.GetString(LanguageKey, "");
                if (IsLanguage(stored)) return Normal(stored);
            }
            return CodeOf(device.Language);
        }
    }

    public static bool IsRussian => Language == Russian;

    /// <summary>The device's language without the stored choice ("en" for any language the game has no table of).</summary>
    public static string DeviceLanguage => CodeOf(Device.Current.Language);

    /// <summary>The stored choice, or null for the device's language.</summary>
    public static string? Chosen
    {
        get
        {
            string stored = Prefs.GetString(LanguageKey, "");
            return IsLanguage(stored) ? Normal(stored) : null;
        }
        set
        {
            if (value == null) Prefs.DeleteKey(LanguageKey);
            else if (IsLanguage(value)) Prefs.SetString(LanguageKey, Normal(value));
            Prefs.CommitSoon();
        }
    }

    public static bool IsLanguage(string? code) => code == English || code == Russian || code == German;

    private static string Normal(string code) => code == Russian ? Russian : code == German ? German : English;

    /// <summary>"ru" for "Russian" (or "ru", "ru_RU"...), "de" for German, "en" for everything else.</summary>
    public static string CodeOf(string? deviceLanguage)
    {
        if (string.IsNullOrEmpty(deviceLanguage)) return English;
        if (deviceLanguage.StartsWith("ru", StringComparison.OrdinalIgnoreCase)) return Russian;
        if (deviceLanguage.StartsWith("de", StringComparison.OrdinalIgnoreCase)
            || deviceLanguage.StartsWith("German", StringComparison.OrdinalIgnoreCase)) return German;
        return English;
    }

    /// <summary>The language's own name, as the settings list it ("Deutsch").</summary>
    public static string NativeName(string code) => In(code, "language.name");

    // ---------------- lookups ----------------

    /// <summary>The text of <paramref name="key"/> in the current language (a plural gives its "other"/"many" form).</summary>
    public static string Get(string key) => In(Language, key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>; the English text when the table lacks it, the key itself when no table has it.</summary>
    public static string In(string language, string key)
    {
        var tables = Tables.Value;
        if (tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var entry)) return entry.Text;
        if (tables.TryGetValue(English, out var en) && en.TryGetValue(key, out entry)) return entry.Text;
        return key;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, or <paramref name="fallback"/> when no table has the key.</summary>
    public static string NameIn(string language, string key, string fallback) => Has(key) ? In(language, key) : fallback;

    /// <summary>The texts <paramref name="prefix"/>.1, .2 ... of <paramref name="language"/>'s table, up to the first missing one (a list such as facts).</summary>
    public static string[] List(string language, string prefix)
    {
        if (!Tables.Value.TryGetValue(language, out var table)) return Array.Empty<string>();
        var list = new List<string>();
        for (int i = 1; table.TryGetValue(prefix + "." + i.ToString(CultureInfo.InvariantCulture), out var e); i++) list.Add(e.Text);
        return list.ToArray();
    }

    public static bool Has(string key) => Tables.Value.TryGetValue(English, out var en) && en.ContainsKey(key);

    /// <summary>The text with <c>{name}</c> replaced by <paramref name="value"/>.</summary>
    public static string Format(string key, string name, object? value) => Fill(Get(key), name, value);

    public static string Format(string key, string name1, object? value1, string name2, object? value2) =>
        Fill(Fill(Get(key), name1, value1), name2, value2);

    public static string Format(string key, string name1, object? value1, string name2, object? value2, string name3, object? value3) =>
        Fill(Fill(Fill(Get(key), name1, value1), name2, value2), name3, value3);

    /// <summary>The text before and after <c>{name}</c> (for a label that writes the value between them itself); the whole text and nothing when it has none.</summary>
    public static (string before, string after) Around(string key, string name)
    {
        string text = Get(key), mark = "{" + name + "}";
        int at = text.IndexOf(mark, StringComparison.Ordinal);
        return at < 0 ? (text, "") : (text[..at], text[(at + mark.Length)..]);
    }

    /// <summary>The form of plural <paramref name="key"/> for <paramref name="n"/>, with <c>{n}</c> replaced by the number.</summary>
    public static string Plural(string key, long n) => Fill(PluralForm(Language, key, n), "n", n);

    /// <summary>The form of plural <paramref name="key"/> for <paramref name="n"/> in <paramref name="language"/>, placeholders left as they are.</summary>
    public static string PluralForm(string language, string key, long n)
    {
        var tables = Tables.Value;
        if (!tables.TryGetValue(language, out var table) || !table.TryGetValue(key, out var entry))
        {
            language = English;
            if (!tables[English].TryGetValue(key, out entry)) return key;
        }
        if (entry.Forms == null) return entry.Text;
        return entry.Forms.TryGetValue(PluralRule(language, n), out var form) ? form : entry.Text;
    }

    /// <summary>
    /// The plural form a language uses for a whole number: Russian "one" (1, 21, 101...), "few" (2-4, 22-24...,
    /// not 12-14) and "many" (the rest, 11-14 included); English and German "one" for 1 and "other" else.
    /// </summary>
    public static string PluralRule(string language, long n)
    {
        long a = Math.Abs(n);
        if (language == Russian)
        {
            long d = a % 10, h = a % 100;
            if (d == 1 && h != 11) return "one";
            if (d >= 2 && d <= 4 && (h < 12 || h > 14)) return "few";
            return "many";
        }
        return a == 1 ? "one" : "other";
    }

    /// <summary>The forms each language's plurals must have.</summary>
    public static string[] PluralForms(string language) =>
        language == Russian ? new[] { "one", "few", "many" } : new[] { "one", "other" };

    private static string Fill(string text, string name, object? value)
    {
        string mark = "{" + name + "}";
        int at = text.IndexOf(mark, StringComparison.Ordinal);
        if (at < 0) return text;
        string v = value switch
        {
            null => "",
            string s => s,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        var sb = new StringBuilder(text.Length + v.Length);
        int from = 0;
        while (at >= 0)
        {
            sb.Append(text, from, at - from).Append(v);
            from = at + mark.Length;
            at = text.IndexOf(mark, from, StringComparison.Ordinal);
        }
        return sb.Append(text, from, text.Length - from).ToString();
    }

    // ---------------- the tables ----------------

    /// <summary>One entry: a text, or the forms of a plural (then <see cref="Text"/> is its last form).</summary>
    public sealed class Entry
    {
        public required string Text;
        public Dictionary<string, string>? Forms;
    }

    public static string FileName(string language) => "texts." + language + ".json";

    private static readonly Lazy<Dictionary<string, Dictionary<string, Entry>>> Tables = new(() =>
    {
        var all = new Dictionary<string, Dictionary<string, Entry>>(StringComparer.Ordinal);
        foreach (var lang in Languages)
        {
            string file = FileName(lang);
            all[lang] = Read(ContentReader.ReadText(ContentReader.PathOf(file)), file);
        }
        return all;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every table by language (for checks).</summary>
    public static IReadOnlyDictionary<string, Dictionary<string, Entry>> All => Tables.Value;

    /// <summary>Reads one table: an object of key to text, or key to an object of plural forms.</summary>
    public static Dictionary<string, Entry> Read(string json, string fileName)
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{fileName}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException($"{fileName}: the top level must be an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (result.ContainsKey(p.Name)) throw new ContentException($"{fileName}: \"{p.Name}\" is listed twice");
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        result[p.Name] = new Entry { Text = p.Value.GetString()! };
                        break;
                    case JsonValueKind.Object:
                        var forms = new Dictionary<string, string>(StringComparer.Ordinal);
                        string last = "";
                        foreach (var f in p.Value.EnumerateObject())
                        {
                            if (f.Value.ValueKind != JsonValueKind.String) throw new ContentException($"{fileName}: \"{p.Name}\".{f.Name} must be a text");
                            forms[f.Name] = last = f.Value.GetString()!;
                        }
                        result[p.Name] = new Entry { Text = last, Forms = forms };
                        break;
                    default:
                        throw new ContentException($"{fileName}: \"{p.Name}\" must be a text or an object of plural forms");
                }
            }
        }
        return result;
    }
}
