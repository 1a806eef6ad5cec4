/*
 * Guards the string tables and the choice of language. One test compares every table with the
 * English one, key by key, for missing texts, plural forms and placeholders. Another scans the C#
 * sources on disk for literals that look like text keys and looks each up in the tables. The rest
 * check plural rules, the order in which a language is chosen, and the filling of placeholders.
 * The host field is created for each test and supplies the device whose language they change.
 */
using System.Text.RegularExpressions;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Tests;

/// <summary>The string tables: every language has every text with the same placeholders, plurals by each language's rule, and the language a player gets.</summary>
public sealed class TextsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Matches names of small letters and underscores in braces; group 1 is the name alone, so
    /// "{file}" gives "file".
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{([a-z_]+)\}", RegexOptions.Compiled);

    /// <summary>
    /// Collects the placeholder names over all plural forms of an entry, or from its single text
    /// when it has no forms. A sorted set ignores repeats and keeps the names in a steady order for
    /// the messages.
    /// </summary>
    private static SortedSet<string> PlaceholdersOf(Texts.Entry e)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var text in e.Forms?.Values ?? (IEnumerable<string>)new[] { e.Text })
            foreach (Match m in Placeholder.Matches(text)) set.Add(m.Groups[1].Value);
        return set;
    }

    [Fact]
    public void EveryTableHasEveryKeyWithTheSamePlaceholdersAndItsLanguagesPluralForms()
    {
        var english = Texts.All[Texts.English];
        Assert.NotEmpty(english);
        // Faults are gathered rather than asserted one by one, so a single run lists everything
        // wrong in all tables.
        var faults = new List<string>();
        foreach (var lang in Texts.Languages)
        {
            var table = Texts.All[lang];
            // The difference is taken both ways: keys a translation lacks, then keys that only the
            // translation has.
            foreach (var key in english.Keys.Except(table.Keys)) faults.Add($"{lang}: {key} is missing");
            foreach (var key in table.Keys.Except(english.Keys)) faults.Add($"{lang}: {key} is not in the English table");
            foreach (var (key, entry) in table)
            {
                if (string.IsNullOrWhiteSpace(entry.Text)) faults.Add($"{lang}: {key} is empty");
                // A key unknown to English was already reported above and has nothing to be
                // compared with.
                if (!english.TryGetValue(key, out var en)) continue;
                if ((entry.Forms == null) != (en.Forms == null)) faults.Add($"{lang}: {key} is a plural in one table and a text in the other");
                // The forms must be exactly those of the language's rule: a missing one and a
                // surplus one are both faults.
                if (entry.Forms != null && !entry.Forms.Keys.ToHashSet().SetEquals(Texts.PluralForms(lang)))
                    faults.Add($"{lang}: {key} has the forms {string.Join(",", entry.Forms.Keys)}, not {string.Join(",", Texts.PluralForms(lang))}");
                var mine = PlaceholdersOf(entry);
                var theirs = PlaceholdersOf(en);
                if (!mine.SetEquals(theirs)) faults.Add($"{lang}: {key} has {{{string.Join("},{", mine)}}}, English {{{string.Join("},{", theirs)}}}");
                // The comparison above uses the union of the forms, so a placeholder missing from
                // just one form would go unseen there. Each form is therefore checked against that
                // union.
                if (entry.Forms != null)
                    foreach (var (form, text) in entry.Forms)
                        if (!PlaceholdersOf(new Texts.Entry { Text = text }).SetEquals(mine)) faults.Add($"{lang}: {key}.{form} lacks a placeholder of its other forms");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // a literal that reads like a text key: words of small letters joined by dots ("settings.sound")
    private static readonly Regex KeyLiteral = new(@"""([a-z][a-z0-9_]*(?:\.[a-z0-9_]+)+)""", RegexOptions.Compiled);
    /// <summary>
    /// A file name such as "icon.png" has the same shape as a text key, so literals with these
    /// endings are passed over.
    /// </summary>
    private static readonly string[] FileEndings = { ".json", ".png", ".db", ".txt", ".log", ".jsonl", ".wav", ".ogg", ".desktop" };

    [Fact]
    public void EveryKeyTheCodeNamesIsInTheTables()
    {
        // Climbs from the test's output folder until a parent contains src/Biomus.Game. The test
        // needs the sources on disk and fails at the assertion below when no parent has them.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "src", "Biomus.Game"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Takes the part before the first dot, "save" from "save.ask_import". Every English key
        // needs a dot, because without one the slice would throw.
        var prefixes = Texts.All[Texts.English].Keys.Select(k => k[..k.IndexOf('.')]).ToHashSet(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var folder in new[] { "src/Biomus.Game", "src/Biomus.Game.Model", "src/Biomus.Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(dir!.FullName, folder), "*.cs", SearchOption.AllDirectories))
                foreach (Match m in KeyLiteral.Matches(File.ReadAllText(file)))
                {
                    string key = m.Groups[1].Value;
                    if (FileEndings.Any(e => key.EndsWith(e, StringComparison.Ordinal))) continue;
                    // A dotted literal counts as a text key only when its first part is one the
                    // English table uses.
                    if (!prefixes.Contains(key[..key.IndexOf('.')])) continue;
                    if (!Texts.Has(key)) missing.Add($"{Path.GetFileName(file)}: {key}");
                }
        // Distinct keeps a key named several times in one file to a single line of the message.
        Assert.True(missing.Count == 0, "keys with no text:\n" + string.Join("\n", missing.Distinct()));
    }

    /// <summary>
    /// The Russian rows pin the teens: 21 is "one" but 11 and 111 are "many", and 22 is "few" but
    /// 12 and 112 are "many".
    /// </summary>
    [Theory]
    [InlineData("ru", "one", new long[] { 1, 21, 101, 1001 })]
    [InlineData("ru", "few", new long[] { 2, 3, 4, 22, 34, 102 })]
    [InlineData("ru", "many", new long[] { 0, 5, 11, 12, 13, 14, 19, 20, 111, 112, 114 })]
    [InlineData("en", "one", new long[] { 1 })]
    [InlineData("en", "other", new long[] { 0, 2, 11, 21 })]
    [InlineData("de", "one", new long[] { 1 })]
    [InlineData("de", "other", new long[] { 0, 2, 21, 101 })]
    public void PluralFormsFollowEachLanguagesRule(string lang, string form, long[] numbers)
    {
        // The number is put in both tuples only so that a failure shows which one went wrong.
        foreach (var n in numbers) Assert.Equal((n, form), (n, Texts.PluralRule(lang, n)));
    }

    [Theory]
    [InlineData("German", false, "", "de")]
    [InlineData("Russian", false, "", "ru")]
    [InlineData("French", false, "", "en")]
    [InlineData("English", false, "de", "de")]   // the stored choice wins over the device
    [InlineData("German", false, "xx", "de")]    // a stored value the game has no table of is ignored
    [InlineData("Russian", true, "de", "ru")]    // a language given on the command line wins over the choice
    public void TheLanguageIsTheStoredChoiceElseTheDevices(string device, bool given, string stored, string expected)
    {
        host.Device.Language = device;
        host.Device.LanguageGiven = given;
        // An empty string in the data means no stored choice, so the key is not written at all.
        if (stored.Length > 0) Prefs.SetString(Texts.LanguageKey, stored);
        Assert.Equal(expected, Texts.Language);
    }

    [Fact]
    public void PlaceholdersAndPluralsAreFilledInTheCurrentLanguage()
    {
        host.Device.Language = "Russian";
        // The expected text is built from the Russian table itself, so rewording the translation
        // does not break the test.
        Assert.Equal(Texts.In("ru", "save.ask_import").Replace("{file}", "a.txt"), Texts.Format("save.ask_import", "file", "a.txt"));
        Assert.DoesNotContain("{", Texts.Format("save.ask_import", "file", "a.txt"));
        // An unknown key comes back unchanged instead of throwing.
        Assert.Equal("no.such.key", Texts.Get("no.such.key"));
    }
}
