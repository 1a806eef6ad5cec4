/*
 * Exercises SqlitePrefs, a key-value store that keeps changes in memory until Save commits them to
 * a SQLite file. Each test works in a temporary folder and checks what reached the disk by opening
 * another store on the same path. Beyond plain reopening, the tests cover a save blocked by a lock
 * and an opening that meets a damaged or empty file, which the store reports in OpenMessage before
 * going on with a new save. The HeadlessHost made first in each test supplies the log in which
 * warnings and errors are looked for.
 */
using Microsoft.Data.Sqlite;

namespace Biomus.Engine.Tests;

/// <summary>The save on disk, opened and reopened in this process.</summary>
public class PrefsStoreTests
{
    /// <summary>
    /// The position in the array becomes part of the key, and some keys are read by number below
    /// (Float_6 is pi), so new values belong at the end. The same holds for the other arrays.
    /// </summary>
    static readonly float[] Floats =
    {
        1.5e30f, -1.5e30f, float.MaxValue, float.Epsilon, -0f, 0.1f, MathF.PI, float.NegativeInfinity, float.NaN,
        BitConverter.Int32BitsToSingle(0x7FC0_1234), // a NaN with a payload
    };

    static readonly string[] Strings =
    {
        "", "plain", "Γειά σου, \"κόσμε\"", "it's 'single' and \"double\"", "line\nbreak\ttab", "🧬 cells", new string('x', 5000),
    };

    static readonly int[] Ints = { 0, -1, 1, int.MaxValue, int.MinValue, 1_000_000 };

    static readonly double[] Doubles =
    {
        5e12 + 50, 1e300, -1e-300, double.MaxValue, double.Epsilon, -0d, 0.1, double.NaN, double.PositiveInfinity,
        BitConverter.Int64BitsToDouble(0x7FF8_0000_0000_1234), // a NaN with a payload
    };

    [Fact]
    public void TypedValuesSurviveAReopenAndOnlySavedWritesReachTheDisk()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();

        using (var store = new SqlitePrefs(dir.Path))
        {
            Assert.Null(store.OpenMessage);
            for (int i = 0; i < Ints.Length; i++) store.SetInt("Int_" + i, Ints[i]);
            for (int i = 0; i < Floats.Length; i++) store.SetFloat("Float_" + i, Floats[i]);
            for (int i = 0; i < Strings.Length; i++) store.SetString("Str_" + i, Strings[i]);
            for (int i = 0; i < Doubles.Length; i++) store.SetDouble("Double_" + i, Doubles[i]);
            store.SetString("Κλειδί \"με\" 'εισαγωγικά'", "τιμή");
            // One key written with two types: the second write must replace the first together
            // with its type.
            store.SetInt("Retyped", 5);
            store.SetString("Retyped", "now a string");
            store.SetDecimalText("Moment", long.MinValue + 7);   // kept as a number, read and saved as its text
            store.Save();
            Assert.False(store.HasUnsavedChanges);
            store.SetString("Moment", (long.MinValue + 7).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.False(store.HasUnsavedChanges);                // the same text is no change

            store.SetInt("NotSaved", 42);
            // Int_0 was committed as 0, and 99 stays in memory. Closing the store does not save it
            // either: the reopened one reads 0 and lacks NotSaved.
            store.SetInt("Int_0", 99);
            // a second store on the same file sees only what was committed
            using var other = new SqlitePrefs(dir.Path);
            Assert.False(other.HasKey("NotSaved"));
            Assert.Equal(0, other.GetInt("Int_0", -5));
        }

        using (var store = new SqlitePrefs(dir.Path))
        {
            Assert.Null(store.OpenMessage);
            for (int i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], store.GetInt("Int_" + i, 12345));
            // Compared by bits, since ordinary equality takes -0 for 0 and one NaN payload for
            // another.
            for (int i = 0; i < Floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat("Float_" + i, 7f)));
            for (int i = 0; i < Strings.Length; i++) Assert.Equal(Strings[i], store.GetString("Str_" + i, "default"));
            Assert.Equal("-9223372036854775801", store.GetString("Moment"));
            for (int i = 0; i < Doubles.Length; i++)
                Assert.Equal(BitConverter.DoubleToInt64Bits(Doubles[i]), BitConverter.DoubleToInt64Bits(store.GetDouble("Double_" + i, 7d)));
            // older saves kept balances as floats: they read as doubles, widened exactly
            Assert.Equal((double)MathF.PI, store.GetDouble("Float_6"));
            Assert.Equal(1_000_000d, store.GetDouble("Int_5"));
            // Floats near 5e12 lie 524288 apart, so the extra 50 is rounded away. GetInt on the
            // same key does not convert and returns the given default.
            Assert.Equal(5e12f, store.GetFloat("Double_0"));
            Assert.Equal(4, store.GetInt("Double_0", 4));
            Assert.Equal("τιμή", store.GetString("Κλειδί \"με\" 'εισαγωγικά'"));
            Assert.Equal("now a string", store.GetString("Retyped"));
            Assert.Equal(-3, store.GetInt("Retyped", -3)); // the key kept only its last type

            // the type came back too: an int reads as a float, a float is not an int, a string is neither
            Assert.Equal(1_000_000f, store.GetFloat("Int_5"));
            Assert.Equal(8, store.GetInt("Float_0", 8));
            Assert.Equal(9f, store.GetFloat("Str_1", 9f));

            Assert.False(store.HasKey("NotSaved"));
            Assert.Equal(17, store.GetInt("NotSaved", 17));
            Assert.Equal("fallback", store.GetString("Missing", "fallback"));

            store.DeleteKey("Int_1");
            store.DeleteKey("Str_2");
            store.Save();
        }

        using (var store = new SqlitePrefs(dir.Path))
        {
            Assert.False(store.HasKey("Int_1"));
            Assert.False(store.HasKey("Str_2"));
            Assert.True(store.HasKey("Int_2"));

            // The clearing and the new writes go out in one Save, and their order counts: Str_3 is
            // set after DeleteAll, so it survives with its new value while the other old keys go.
            store.DeleteAll();
            store.SetInt("AfterClear", 3);
            store.SetString("Str_3", "rewritten");
            store.Save();
        }

        using (var store = new SqlitePrefs(dir.Path))
        {
            Assert.Equal(new[] { "AfterClear", "Str_3" }, store.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(3, store.GetInt("AfterClear"));
            Assert.Equal("rewritten", store.GetString("Str_3"));
        }
        // Closing a store with unsaved changes, as the first one was, must not log a warning or
        // error.
        Assert.DoesNotContain(host.Log.Entries, e => e.level != LogLevel.Info);
    }

    [Fact]
    public void AFailedSaveLogsOnceKeepsTheChangesAndCommitsThemLater()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        // The short timeout keeps each blocked Save below from waiting long for the lock.
        using var store = new SqlitePrefs(dir.Path, busyTimeoutSeconds: 1);
        store.SetInt("Before", 1);
        store.Save();

        // someone else holds the write lock: the commit cannot go through
        using (var blocker = new SqliteConnection($"Data Source={store.DbPath};Pooling=False"))
        {
            blocker.Open();
            using (var cmd = blocker.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE"; cmd.ExecuteNonQuery(); }

            store.SetInt("During", 2);
            store.DeleteKey("Before");
            // Two saves fail in a row with a change between them: they share one error entry, and
            // the later change joins those still pending.
            store.Save();
            store.SetString("Later", "x");
            store.Save();

            Assert.True(store.SaveFailing);
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(1, host.Log.Entries.Count(e => e.level == LogLevel.Error));
            Assert.Contains(host.Log.Entries, e => e.level == LogLevel.Error && e.text.Contains(store.DbPath));
            Assert.Equal(2, store.GetInt("During")); // the game goes on with its values in memory
        }

        // One successful Save writes what has gathered: During, the deletion of Before, and Later.
        store.Save();
        Assert.False(store.SaveFailing);
        Assert.False(store.HasUnsavedChanges);

        using var reopened = new SqlitePrefs(dir.Path);
        Assert.False(reopened.HasKey("Before"));
        Assert.Equal(2, reopened.GetInt("During"));
        Assert.Equal("x", reopened.GetString("Later"));
    }

    /// <summary>
    /// Each name must match a case in the switch below. Without a match the save would stay intact,
    /// and the check that OpenMessage is set would fail.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "cut header", "foreign tables", "wrong columns" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedSaveIsMovedAsideAndAFreshOneStarted(string damage)
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        string db = dir.File(SqlitePrefs.FileName);
        using (var store = new SqlitePrefs(dir.Path))
        {
            // About 120,000 characters, so the file spans many pages: halving it loses real data,
            // and the garbage case can take 4096 bytes for its side file.
            for (int i = 0; i < 400; i++) store.SetString("Key_" + i, new string((char)('a' + i % 26), 300));
            store.Save();
        }

        var random = new System.Random(7);
        switch (damage)
        {
            case "garbage":
            {
                var bytes = new byte[new FileInfo(db).Length];
                random.NextBytes(bytes);
                File.WriteAllBytes(db, bytes);
                File.WriteAllBytes(db + "-wal", bytes[..4096]); // stale side file from the same accident
                break;
            }
            case "truncated":
                using (var f = new FileStream(db, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "cut header":
                // A SQLite file begins with a header of 100 bytes, so 60 do not even hold that.
                using (var f = new FileStream(db, FileMode.Open)) f.SetLength(60);
                break;
            case "foreign tables":
                File.Delete(db);
                // A readable database this time, but without the expected table; it must count as
                // damaged too, as must the prefs table with other columns below.
                Sql(db, "CREATE TABLE scores (name TEXT, points INTEGER)");
                break;
            case "wrong columns":
                File.Delete(db);
                Sql(db, "CREATE TABLE prefs (name TEXT, amount REAL)");
                break;
        }
        // Read before the store opens, because opening moves the file away and puts a new one in
        // its place.
        byte[] damagedBytes = File.ReadAllBytes(db);
        byte[]? damagedWal = File.Exists(db + "-wal") ? File.ReadAllBytes(db + "-wal") : null;

        using (var store = new SqlitePrefs(dir.Path))
        {
            Assert.NotNull(store.OpenMessage);
            string moved = store.DamagedCopyPath!;
            Assert.Matches(@"prefs\.db\.damaged-\d{8}-\d{6}$", moved);
            Assert.Equal(dir.Path, Path.GetDirectoryName(moved));
            Assert.Contains(db, store.OpenMessage);
            Assert.Contains(moved, store.OpenMessage);
            Assert.Equal(damagedBytes, File.ReadAllBytes(moved)); // kept as it was, not wiped
            // The side file must move along under the matching name; left behind, it would sit
            // where the fresh database expects its own -wal.
            if (damagedWal != null) Assert.Equal(damagedWal, File.ReadAllBytes(moved + "-wal"));
            Assert.Equal(1, host.Log.Entries.Count(e => e.level == LogLevel.Warning && e.text == store.OpenMessage));

            Assert.Empty(store.Keys);
            store.SetInt("Fresh", 1);
            store.Save();
            Assert.False(store.SaveFailing);
        }

        using (var store = new SqlitePrefs(dir.Path))
        {
            // The message belongs to the opening that found the damage; the next one meets a good
            // file and has none.
            Assert.Null(store.OpenMessage);
            Assert.Equal(1, store.GetInt("Fresh"));
        }
    }

    [Fact]
    public void AnEmptyFileIsANewSaveNotADamagedOneAndThePlayerIsTold()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(SqlitePrefs.FileName), Array.Empty<byte>());
        using var store = new SqlitePrefs(dir.Path);
        // OpenMessage is set here as it is for damage, but nothing is moved aside, hence the
        // search below for a damaged copy comes back empty.
        Assert.Contains("was empty (0 bytes, no progress in it); a new save was started", store.OpenMessage);
        store.SetInt("A", 1);
        store.Save();
        Assert.Empty(Directory.GetFiles(dir.Path, "*damaged*"));
    }

    /// <summary>
    /// Opening creates a missing file, which the damage cases rely on after deleting the save.
    /// Without pooling the file is released on return, so it can then be read and moved.
    /// </summary>
    static void Sql(string db, string sql)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
