using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;

namespace Biomus.Desktop.Tests;

/// <summary>
/// Bio's prestige table was retuned; a save that took prestiges under the earlier one keeps it, start after
/// start and on its later prestiges, through the start's real steps (version steps, range pass) and an
/// export and import. Saves without prestiges and new saves play the current table; the museum keeps its own.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class PrestigeEraTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "biomus-era-" + Guid.NewGuid().ToString("N")[..12]);
    private static readonly BioContent Bio = BioContent.Default;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    private string Data(string name = "data") => Path.Combine(dir, name);

    /// <summary>A save on disk: its version (null: no version key, as the first versions wrote) and Bio's prestige as that version stored it.</summary>
    private void Seed(string data, int? version, int used, float bonus)
    {
        using var host = new HeadlessHost();
        using var s = new SqlitePrefs(data);
        if (version is { } v) s.SetInt(SaveVersioning.VersionKey, v);
        s.SetInt("Money", 0); // a save with values of its own, not a new one
        if (used > 0) { s.SetInt("PrestigeUsed", used); s.SetFloat("PrestigeBonus", bonus); }
        s.Save();
    }

    /// <summary>One start of the game on the save: its steps, then the Bio scene; what the player sees of the prestige, and the range pass's lines about it.</summary>
    private static (float bonus, string under, string current, string next, bool atMax, string[] warnings) Start(string data, Action<BioGameManager>? play = null)
    {
        using var host = new HeadlessHost();
        using var prefs = new SqlitePrefs(data);
        Assert.Null(SaveTool.PrepareForPlay(prefs, data));
        var warnings = host.Log.Entries.Select(e => e.text).Where(l => l.Contains("The save held Prestige", StringComparison.Ordinal)).ToArray();
        host.World.Prefs = prefs;
        GameScenes.Register(host.World);
        host.Load(BioScene.Name);
        host.Step(2, 0.016f);
        var r = BioScene.Last!;
        var gm = r.gameManager;
        gm.UpdatePrestigeInfo();
        var seen = (gm.PrestigeBonus, r.ui.prestigeUnderBtn!.text, r.ui.prestigePercentCurrent!.text, r.ui.prestigePercentNext!.text, gm.PrestigeAtMax, warnings);
        play?.Invoke(gm);
        host.Step(2, 0.016f);
        prefs.Save();
        return seen;
    }

    public static TheoryData<string, int?, int, float, string, string, string> Cases() => new()
    {
        // the save, its version, its prestiges and their stored multiplier; the multiplier it plays, the popup's next, after one more prestige
        { "older, at its last prestige", 1, 8, 17f, "x17", "x17", "x17" },
        { "older, halfway", 1, 5, 6.5f, "x6.5", "x9", "x9" },
        { "of the first versions, no version key", null, 3, 3f, "x3", "x4.5", "x4.5" },
        { "older, no prestige yet", 1, 0, 1f, "x1", "x1.36", "x1.36" },
        { "of this version, already on the current table", 2, 5, 4.07f, "x4.07", "x5.2", "x5.2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASavePlaysTheTableItsPrestigesWereTakenUnder(string what, int? version, int used, float stored, string plays, string next, string afterOneMore)
    {
        string data = Data();
        Seed(data, version, used, stored);
        for (int start = 0; start < 2; start++)
        {
            var s = Start(data);
            Assert.True((plays, plays, next) == (s.under, s.current, s.next), $"{what}, start {start + 1}: shows {s.under}, popup {s.current} -> {s.next}");
            Assert.Equal(used == Bio.prestigeTable.Length - 1, s.atMax);
            Assert.Empty(s.warnings); // the range pass follows the table the save plays
        }
        if (used == Bio.prestigeTable.Length - 1) return;
        Start(data, gm => gm.PrestigeYes());
        var after = Start(data);
        Assert.True(afterOneMore == after.under, $"{what}: after one more prestige {after.under}");
        Assert.Equal(float.Parse(afterOneMore[1..], System.Globalization.CultureInfo.InvariantCulture), after.bonus);
    }

    [Fact]
    public void ANewSavePlaysTheCurrentTable()
    {
        string data = Data();
        var first = Start(data, gm => gm.PrestigeYes());
        Assert.Equal(("x1", "x1.36"), (first.current, first.next));
        var s = Start(data);
        Assert.Equal(((float)Bio.prestigeTable[1], "x1.68"), (s.bonus, s.next));
        using var host = new HeadlessHost();
        Assert.False(SqlitePrefs.ReadFile(Path.Combine(data, SqlitePrefs.FileName)).ContainsKey(PrestigeEra.Key));
    }

    [Theory]
    [InlineData(true)]  // the save had started once under this version: the export holds the mark
    [InlineData(false)] // an export of the older version: the start after the import marks it
    public void AnExportAndImportKeepTheTable(bool startedBefore)
    {
        string from = Data("from"), to = Data("to"), file = Path.Combine(dir, "save.txt");
        Seed(from, 1, 5, 6.5f);
        if (startedBefore) Start(from);
        Seed(to, null, 0, 1f);
        using (var host = new HeadlessHost())
        {
            using (var prefs = new SqlitePrefs(from)) Assert.Null(SaveTool.WriteExport(prefs, file));
            var d = SaveTool.ReadExport(file, out string? why);
            Assert.True(d != null, why);
            using var target = new SqlitePrefs(to);
            Assert.Null(SaveTool.Replace(target, new SaveBackups(to), d!.Values, "before-import", out _));
        }
        for (int start = 0; start < 2; start++)
        {
            var s = Start(to);
            Assert.Equal((6.5f, "x9"), (s.bonus, s.next));
        }
    }

    [Fact]
    public void TheMuseumKeepsItsOwnTableOnAMarkedSave()
    {
        string data = Data();
        Seed(data, 1, 5, 6.5f);
        var mus = MusContent.Default;
        using (var host = new HeadlessHost())
        using (var s = new SqlitePrefs(data))
        {
            s.SetInt(EconomyCore.MusPrestigeUsedKey, 1);
            s.SetFloat(EconomyCore.MusPrestigeBonusKey, 1000f); // out of the museum's range whatever Bio plays
            s.Save();
        }
        for (int start = 0; start < 2; start++)
        {
            using var host = new HeadlessHost();
            using var prefs = new SqlitePrefs(data);
            Assert.Null(SaveTool.PrepareForPlay(prefs, data));
            Assert.Equal(mus.prestigeTable.Max(), prefs.GetFloat(EconomyCore.MusPrestigeBonusKey), 3);
            host.World.Prefs = prefs;
            GameScenes.Register(host.World);
            host.Load(MusScene.Name);
            host.Step(2, 0.016f);
            var gm = MusGameManager.Instance!;
            Assert.Equal((1, (float)mus.prestigeTable[1]), (gm.PrestigeUsed, gm.PrestigeBonus));
            Assert.Equal(mus.prestigeTable.Length - 1 <= 1, gm.PrestigeAtMax);
            prefs.Save();
        }
        Assert.Equal(6.5f, Start(data).bonus);
    }
}
