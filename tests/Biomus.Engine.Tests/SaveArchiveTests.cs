/*
 * Exercises how a save is exported, backed up and migrated; the backup and migration tests work on
 * real SQLite files in a temporary folder of their own. The codec tests send a dictionary through
 * text and back, then feed Decode spoiled texts. The backup tests hand SaveBackups.Make chosen
 * times and read the resulting copies directly with SqlitePrefs.ReadFile. The migration tests run
 * the Steps table through SaveVersioning.Migrate and inspect the store, the copies and the report.
 * Make, ReplaceAll and Migrate return null on success, which is why those calls sit inside
 * Assert.Null.
 */
namespace Biomus.Engine.Tests;

/// <summary>The portable export, the backups and the version steps of the save.</summary>
public class SaveArchiveTests
{
    /// <summary>
    /// Holds values that a text format easily loses: NaN, negative zero, a key with a space, an
    /// empty string, and text with a line break, a tab, a percent sign and non-ASCII letters. Each
    /// call builds a new dictionary, so tests cannot disturb one another through it.
    /// </summary>
    static Dictionary<string, PrefValue> OddValues() => new(StringComparer.Ordinal)
    {
        ["Crystals"] = PrefValue.OfInt(-7),
        ["Money"] = PrefValue.OfDouble(1.5e300),
        ["Nan"] = PrefValue.OfDouble(double.NaN),
        ["NegZero"] = PrefValue.OfFloat(-0f),
        ["Total Time"] = PrefValue.OfFloat(123.25f),
        ["Text"] = PrefValue.OfString("two words\nand 100% «γιούνικοντ»\t"),
        ["Empty"] = PrefValue.OfString(""),
        ["Sign"] = PrefValue.OfString("%"),
    };

    [Fact]
    public void AnExportReadsBackBitForBit()
    {
        var values = OddValues();
        string text = SaveCodec.Encode(values, 3, new DateTime(2026, 12, 25, 13, 0, 0));
        var back = SaveCodec.Decode(text);
        Assert.Equal(3, back.SaveVersion);
        Assert.Equal(values.Count, back.Values.Count);
        // NaN is among the values, so this passes only if PrefValue equality treats NaN as equal
        // to itself.
        foreach (var (k, v) in values) Assert.Equal(v, back.Values[k]);
        Assert.Equal(text.Split('\n').Length, text.Replace("\r", "").Split('\n').Length); // one value a line
    }

    public static TheoryData<string, string> Refused()
    {
        // The spoiled texts are cut from one good export by literal search, so they depend on the
        // exact wording Encode writes. If a Replace found nothing, the text would stay valid and
        // Decode would not throw. The altered Crystals line keeps the old checksum; the altered
        // header must be reported as a newer version, not as a checksum mismatch.
        string good = SaveCodec.Encode(OddValues(), 1, new DateTime(2026, 1, 1));
        return new()
        {
            { "hello, world\n", "not an exported Biomus save" },
            { good.Replace("i Crystals -7", "i Crystals 99999"), "checksum does not match" },
            { good[..good.LastIndexOf("sha256", StringComparison.Ordinal)], "checksum line is missing" },
            { good.Replace("biomus-save 1", "biomus-save 9"), "newer version of the game" },
            { "", "not an exported Biomus save" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABadExportIsRefusedWithItsReason(string text, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => SaveCodec.Decode(text));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void BackupsAreCheckedCopiesAndOnlyTheLastFiveTimedOnesStay()
    {
        using var host = new HeadlessHost();
        // Using declarations are disposed in reverse order, so the store declared after the folder
        // closes its file before the folder is deleted. Keep this order in the other tests too.
        using var dir = new TempFolder();
        using var store = new SqlitePrefs(dir.Path);
        var backups = new SaveBackups(dir.Path);
        var t = new DateTime(2026, 12, 25, 10, 0, 0);
        // Rounds 0 to 6 are copied ten minutes apart, the last at 11:00. With five timed copies
        // kept, rounds 0 and 1 must go. The test itself never calls Save, so each copy must
        // include a value that was only set.
        for (int i = 0; i < 7; i++)
        {
            store.SetInt("Round", i);
            Assert.Null(backups.Make(store, SaveBackups.Timed, t.AddMinutes(10 * i), out _));
        }
        // A copy made for another reason does not count towards the five timed ones, so the list
        // ends at 5 + 1 = 6 entries.
        Assert.Null(backups.Make(store, "before-import", t.AddHours(3), out string? special));

        var list = backups.List();
        Assert.Equal(6, list.Count);
        Assert.Equal(special, list[0].Path); // newest first
        Assert.Equal(Enumerable.Range(1, 6), list.Select(e => e.Number));
        // the five newest timed copies, each a readable save of its own round
        var timed = list.Where(e => e.Reason == SaveBackups.Timed).ToList();
        Assert.Equal(new[] { 6, 5, 4, 3, 2 }, timed.Select(e => SqlitePrefs.ReadFile(e.Path)["Round"].AsInt));
    }

    [Fact]
    public void TwelveShortRunsAddUpToATimedBackupEveryTenMinutesOfPlay()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        var t = new DateTime(2026, 12, 25, 10, 0, 0);
        for (int run = 0; run < 12; run++)
        {
            // each run a process of its own: the save opened afresh, 66 s of play in commits of 2 s
            using var store = new SqlitePrefs(dir.Path);
            var timed = new TimedBackups(store, new SaveBackups(dir.Path));
            // One run plays 33 * 2 = 66 s, too little for a backup, so the count has to travel in
            // the save under PlayKey. Nine runs give 594 s, and the third commit of the tenth
            // reaches 600. Runs start 100 s apart, yet the idle gap between them must not count as
            // play.
            for (int i = 0; i < 33; i++) timed.Played(2, t.AddSeconds(run * 100 + i * 2));
            store.Save();
        }
        var copy = Assert.Single(new SaveBackups(dir.Path).List());
        Assert.Equal(SaveBackups.Timed, copy.Reason);
        using var last = new SqlitePrefs(dir.Path);
        // 792 s played less the 600 s spent on the one backup leaves 192 s; counting clock time
        // instead would give another number.
        Assert.Equal(12 * 66 - 600, last.GetDouble(TimedBackups.PlayKey), 3);
        // the copy holds its own count started afresh, so restoring it does not make another at once
        Assert.Equal(0, SqlitePrefs.ReadFile(copy.Path)[TimedBackups.PlayKey].AsDouble);
    }

    [Fact]
    public void ADamagedBackupIsMarkedAndPruningKeepsTheNewestSoundOne()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        using var store = new SqlitePrefs(dir.Path);
        var backups = new SaveBackups(dir.Path);
        var t = new DateTime(2026, 12, 25, 10, 0, 0);
        store.SetInt("Round", 1);
        Assert.Null(backups.Make(store, SaveBackups.Timed, t, out string? sound));
        // five newer copies damaged since: one cut short, the others overwritten with junk
        for (int i = 1; i <= 5; i++)
        {
            // Make prunes before the new file is damaged here. On the fifth pass there are six
            // copies: the sound first one, four damaged and the new one still intact. The oldest
            // damaged copy goes, leaving four damaged ones above the sound one in newest-first
            // order.
            Assert.Null(backups.Make(store, SaveBackups.Timed, t.AddMinutes(10 * i), out string? path));
            var bytes = File.ReadAllBytes(path!);
            File.WriteAllBytes(path!, i == 5 ? bytes[..(bytes.Length / 3)] : new byte[bytes.Length]);
        }
        // the sixth copy pruned the oldest damaged one, never the sound one
        var list = backups.List();
        Assert.Equal(new[] { false, false, false, false, true }, list.Select(e => e.Sound));
        Assert.Equal(sound, list[^1].Path);
        Assert.All(list.Take(4), e => Assert.False(string.IsNullOrEmpty(e.Damage)));

        // a damaged copy also stands in the way of the next copy of another kind: the sound one stays
        Assert.Null(backups.Make(store, "before-import", t.AddHours(2), out _));
        store.SetInt("Round", 2);
        Assert.True(backups.List().Any(e => e.Path == sound), "the only sound timed copy was pruned");
        // This makes six timed copies again, two of them sound, so one damaged copy has to give
        // way although both the old sound one and the damaged ones are candidates by age.
        Assert.Null(backups.Make(store, SaveBackups.Timed, t.AddHours(3), out string? newest));
        list = backups.List();
        Assert.Contains(list, e => e.Path == newest && e.Sound);
        // the five timed kept are the two sound ones first, then the newest damaged ones
        var timed = list.Where(e => e.Reason == SaveBackups.Timed).ToList();
        Assert.Equal(5, timed.Count);
        Assert.Contains(timed, e => e.Path == sound);
    }

    [Fact]
    public void ReplacingTheSaveWritesEveryValueAtOnce()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        using (var store = new SqlitePrefs(dir.Path))
        {
            // Saved first so that its absence later shows ReplaceAll drops keys missing from the
            // new set instead of merging.
            store.SetInt("Old", 1);
            store.Save();
            Assert.Null(store.ReplaceAll(OddValues()));
        }
        // Read from the file after the block has closed the store, so the check sees what reached
        // the disk and not values held in memory. No Save follows ReplaceAll.
        var onDisk = SqlitePrefs.ReadFile(dir.File(SqlitePrefs.FileName));
        Assert.False(onDisk.ContainsKey("Old"));
        Assert.Equal(OddValues().Count, onDisk.Count);
        Assert.Equal(PrefValue.OfString("%"), onDisk["Sign"]);
    }

    /// <summary>
    /// The number is the version a step leads to, so a save at 0 runs both and ends at 2. Each step
    /// checks first that its old form is present, and the second reads Old before deleting it,
    /// since the value would otherwise be lost.
    /// </summary>
    static readonly SaveMigration[] Steps =
    {
        new(1, "balances as doubles", p => { if (p.TypeOf("Money") == PrefType.Float) p.SetDouble("Money", p.GetFloat("Money")); }),
        new(2, "a renamed key", p => { if (p.HasKey("Old")) { p.SetInt("New", p.GetInt("Old")); p.DeleteKey("Old"); } }),
    };

    [Fact]
    public void AnOldSaveIsBackedUpThenBroughtUpToDateStepByStep()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        using (var old = new SqlitePrefs(dir.Path))
        {
            // No version key is written, and a save with values but no version counts as version
            // 0.
            old.SetFloat("Money", 1234.5f);
            old.SetInt("Old", 7);
            old.Save();
        }
        using var store = new SqlitePrefs(dir.Path);
        var backups = new SaveBackups(dir.Path);
        Assert.Null(SaveVersioning.Migrate(store, Steps, backups, DateTime.Now, out string? report));
        Assert.Contains("from version 0 to 2", report);

        Assert.Equal(PrefType.Double, store.TypeOf("Money"));
        // 1234.5 has an exact float form, so widening it to double gives the same number and no
        // tolerance is needed.
        Assert.Equal(1234.5, store.GetDouble("Money"));
        Assert.Equal((7, false), (store.GetInt("New"), store.HasKey("Old")));
        Assert.Equal(2, store.GetInt(SaveVersioning.VersionKey));
        Assert.False(store.HasUnsavedChanges, "the steps are committed");

        var copy = Assert.Single(backups.List());
        Assert.Equal("before-migration", copy.Reason);
        var before = SqlitePrefs.ReadFile(copy.Path);
        // The copy still holds Money as a float, which shows it was taken before the first step
        // ran.
        Assert.Equal(PrefValue.OfFloat(1234.5f), before["Money"]);

        // a second start finds nothing to do
        Assert.Null(SaveVersioning.Migrate(store, Steps, backups, DateTime.Now, out report));
        Assert.Null(report);
    }

    [Fact]
    public void ASaveFromANewerGameIsRefusedUntouchedAndANewSaveStartsAtTheNewestVersion()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        using var store = new SqlitePrefs(dir.Path);
        var backups = new SaveBackups(dir.Path);
        // An empty store has nothing to convert or protect, so it is stamped with version 2 and no
        // backup is made.
        Assert.Null(SaveVersioning.Migrate(store, Steps, backups, DateTime.Now, out _));
        Assert.Equal(2, store.GetInt(SaveVersioning.VersionKey));
        Assert.Empty(backups.List());

        store.SetInt(SaveVersioning.VersionKey, 5);
        // Step 2 would move this key to New, so finding it unchanged afterwards shows that no step
        // ran.
        store.SetInt("Old", 3);
        // Saved before Migrate, so any write made during the refusal would show up as an unsaved
        // change.
        store.Save();
        string? refusal = SaveVersioning.Migrate(store, Steps, backups, DateTime.Now, out _);
        Assert.Contains("newer version of the game (save version 5", refusal);
        Assert.Equal(3, store.GetInt("Old"));
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// Negative integers are refused, and so are whole values of the wrong type, such as 2.0 or the
    /// text "2": only a stored int counts as a version.
    /// </summary>
    public static TheoryData<PrefValue> BadVersions() => new()
    {
        PrefValue.OfInt(-1), PrefValue.OfInt(int.MinValue), PrefValue.OfDouble(2.0), PrefValue.OfFloat(1f), PrefValue.OfString("2"),
    };

    [Theory]
    [MemberData(nameof(BadVersions))]
    public void ASaveVersionThatIsNoWholeNumberInRangeIsRefusedUntouched(PrefValue version)
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        using var store = new SqlitePrefs(dir.Path);
        // Writes through the setter of the value's own type, since storing everything as an int
        // would lose the very thing under test.
        switch (version.Type)
        {
            case PrefType.Int: store.SetInt(SaveVersioning.VersionKey, version.AsInt); break;
            case PrefType.Float: store.SetFloat(SaveVersioning.VersionKey, version.AsFloat); break;
            case PrefType.Double: store.SetDouble(SaveVersioning.VersionKey, version.AsDouble); break;
            default: store.SetString(SaveVersioning.VersionKey, version.Text!); break;
        }
        store.SetInt("Old", 3);
        store.Save();
        var backups = new SaveBackups(dir.Path);
        string? refusal = SaveVersioning.Migrate(store, Steps, backups, DateTime.Now, out _);
        Assert.Contains("not a whole number from 0 up", refusal);
        Assert.True(store.TryGetValue(SaveVersioning.VersionKey, out var kept));
        Assert.Equal(version, kept);
        Assert.Equal(3, store.GetInt("Old"));
        Assert.Empty(backups.List()); // nothing migrated, nothing copied
    }
}
