/*
 * Runs the real game process on a throwaway save folder and checks what it leaves on disk.
 * SaveProcessRig supplies the steps the test classes share: Seed writes a save, Tool or
 * GameProcess runs the game on it, and SaveNow reads the file back. The tests that disturb a
 * running game by minimizing, destroying, killing or changing its clock first call
 * WaitForFreshMoment, so that the scene is known to be committing before anything happens to it.
 * The stored moment of leaving is then compared with the test's own clock to tell how much play
 * was lost.
 */
using System.Diagnostics;
using System.Globalization;
using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Saves;
using Biomus.Game.Services;
using Xunit.Abstractions;

namespace Biomus.Desktop.Tests;

/// <summary>A save folder of its own for each test, and ways to read the save the game left.</summary>
public abstract class SaveProcessRig : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder. The field only
    /// names it; Seed, the game or the test itself creates it.
    /// </summary>
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "biomus-sp-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// A skipped test may never have made the folder, so its absence is no failure. Another I/O
    /// error leaves the folder in the temp directory instead of failing a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    protected string Data => Path.Combine(dir, "data");

    /// <summary>
    /// Opens the save that is already there, if any, so a second call changes the keys it names and
    /// keeps the others. The prefs are closed before the method returns, so a game process can then
    /// open the folder.
    /// </summary>
    protected void Seed(Action<SqlitePrefs> fill)
    {
        using var host = new HeadlessHost();
        using var s = new SqlitePrefs(Data);
        fill(s);
        s.Save();
    }

    /// <summary>
    /// Reads the file directly instead of opening a SqlitePrefs on the folder, which lets tests
    /// call it while the game is running.
    /// </summary>
    protected Dictionary<string, PrefValue> SaveNow()
    {
        using var host = new HeadlessHost();
        return SqlitePrefs.ReadFile(Path.Combine(Data, SqlitePrefs.FileName));
    }

    /// <summary>
    /// Passes no display, so these commands have to work without a window.
    /// </summary>
    protected (int code, string stdout, string stderr) Tool(params string[] args) =>
        GameProcess.Run(new[] { "--data-dir", Data }.Concat(args), null, 60_000);

    /// <summary>Waits until the running game has committed a moment of leaving later than <paramref name="since"/>.</summary>
    protected void WaitForFreshMoment(DateTime since)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < GameProcess.Patience)
        {
            try
            {
                // The save may still hold the moment of an earlier run, so only a strictly later
                // one ends the wait. Callers therefore take their time before the event they wait
                // for.
                if (SaveNow().TryGetValue(OfflineCashController.OfflineTimeKey, out var v) && StoredMoment.Decode(v.Text, DateTime.MinValue) > since) return;
            }
            catch (InvalidDataException) { /* not written yet */ }
            Thread.Sleep(100);
        }
        Assert.Fail("the game never committed its moment of leaving");
    }

    /// <summary>
    /// Opens the file with sharing for writers, because the running game may still have its log
    /// open. A file that is not there yet reads as empty, so the caller's assertion fails with its
    /// own message.
    /// </summary>
    protected static string ReadShared(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(f).ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
    }
}

/// <summary>The command-line save tools against the real game process: export, import, backups and the refusals.</summary>
[Collection(DesktopCollection.Name)]
public sealed class SaveToolTests : SaveProcessRig
{
    [Fact]
    public void AnExportImportsBackAndABackupOfTheReplacedSaveCanBeRestored()
    {
        Seed(s => { s.SetInt("Crystals", 25); s.SetDouble("Money", 1.25e20); s.SetString("Note", "a b\nc"); });
        string file = Path.Combine(dir, "export.txt");
        var export = Tool("--export", file);
        Assert.True(export.code == 0, export.stderr);
        Assert.StartsWith("Exported 3 values", export.stdout);

        // Changes Crystals and adds Extra on top of the first save. The import has to replace the
        // whole save, not merge into it: Crystals returns to 25 and Extra disappears.
        Seed(s => { s.SetInt("Crystals", 1); s.SetInt("Extra", 5); });
        var import = Tool("--import", file);
        Assert.True(import.code == 0, import.stderr);
        var now = SaveNow();
        Assert.Equal((25, 1.25e20, "a b\nc", false), (now["Crystals"].AsInt, now["Money"].AsDouble, now["Note"].Text, now.ContainsKey("Extra")));

        var list = Tool("--list-backups");
        Assert.Equal(0, list.code);
        var line = Assert.Single(list.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("before-import", line);
        // The number at the start of the listed line is the one --restore-backup takes below.
        Assert.StartsWith("1", line.Trim());

        var restore = Tool("--restore-backup", "1");
        Assert.True(restore.code == 0, restore.stderr);
        now = SaveNow();
        Assert.Equal((1, 5), (now["Crystals"].AsInt, now["Extra"].AsInt));
        // A restore replaces the save too, so it first backs up what it is about to overwrite.
        Assert.Contains("before-restore", Tool("--list-backups").stdout);
    }

    [Fact]
    public void AFailedExportNamesTheFileAskedFor()
    {
        Seed(s => s.SetInt("Crystals", 25));
        Directory.CreateDirectory(dir);
        // An ordinary file stands where the target path needs a folder. That makes the export fail
        // for every user, even root, which a read-only folder would not.
        string notAFolder = Path.Combine(dir, "plain.txt");
        File.WriteAllText(notAFolder, "x");
        string target = Path.Combine(notAFolder, "out.txt");
        var run = Tool("--export", target);
        Assert.Equal(1, run.code);
        string line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message must give the path the player typed, not a name with .part in it.
        Assert.DoesNotContain(".part", line);
        Assert.Contains(target, line);

        var folder = Tool("--export", dir);
        Assert.Equal(1, folder.code);
        Assert.Contains("is a folder, not a file", Assert.Single(folder.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    public static TheoryData<string, string> BadImports => new()
    {
        { "garbage", "not an exported Biomus save" },
        { "edited", "checksum does not match" },
        { "newer-format", "newer version of the game" },
        { "newer-save", "newer than this game knows" },
        { "missing", "Could not find file" },
        { "folder", "is a folder, not a file" },
        { "huge", "larger than any save can be (the bound is 4 MB)" },
        { "bad-version", "SaveVersion is not a whole number" },
    };

    /// <summary>
    /// Each kind makes one sort of bad file and is paired with words its refusal must contain. The
    /// save is read before and after, so a partial import would show as a difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadImports))]
    public void ABadImportIsRefusedInOneLineAndTheSaveIsLeftAsItWas(string kind, string reason)
    {
        Seed(s => { s.SetInt("Crystals", 25); s.SetDouble("Money", 99); });
        var before = SaveNow();
        string file = Path.Combine(dir, kind + ".txt");
        // A valid export whose Crystals is 1 while the save holds 25, so an import accepted by
        // mistake would change the save.
        var good = SaveCodec.Encode(new Dictionary<string, PrefValue> { ["Crystals"] = PrefValue.OfInt(1) }, 1, DateTime.Now);
        // "edited" changes a value after the checksum was computed, so the checksum no longer
        // fits. "newer-save" is encoded as version 99 in the regular way, which leaves only its
        // version to refuse. "bad-version" stores SaveVersion as the double 1.0: the value is
        // whole, but its type is not. The kinds that give null are made below or, for "missing",
        // not at all.
        string? text = kind switch
        {
            "garbage" => "this is not a save\n",
            "edited" => good.Replace("i Crystals 1", "i Crystals 9999"),
            "newer-format" => good.Replace("biomus-save 1", "biomus-save 2"),
            "newer-save" => SaveCodec.Encode(new Dictionary<string, PrefValue> { ["Crystals"] = PrefValue.OfInt(1) }, 99, DateTime.Now),
            "bad-version" => SaveCodec.Encode(new Dictionary<string, PrefValue> { ["SaveVersion"] = PrefValue.OfDouble(1.0) }, 1, DateTime.Now),
            _ => null,
        };
        if (text != null) File.WriteAllText(file, text);
        if (kind == "folder") Directory.CreateDirectory(file);
        if (kind == "huge")
        {
            // a hundred megabytes, sparse: refused before a byte of it is read
            using var f = new FileStream(file, FileMode.Create);
            f.SetLength(100L * 1024 * 1024);
        }

        var run = Tool("--import", file);
        // A refused import exits with 2, while a failed export exits with 1.
        Assert.Equal(2, run.code);
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("biomus: ", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.Equal(before, SaveNow());
        Assert.False(Directory.Exists(Path.Combine(Data, SaveBackups.FolderName)), "a refused import makes no backup");

        // No backup was made, so number 3 names nothing and is refused with the same exit code.
        Assert.Equal(2, Tool("--restore-backup", "3").code);
    }

}

/// <summary>The save kept by the real game in a window: edited values, quitting while minimized or with the window destroyed, no display.</summary>
[Collection(DesktopCollection.Name)]
public sealed class SaveWindowTests : SaveProcessRig, IClassFixture<XServer>
{
    private readonly XServer x;

    public SaveWindowTests(XServer x) { this.x = x; }

    [SkippableFact]
    public void EditedValuesAreBroughtIntoRangeWithOneWarningNamingEachKey()
    {
        string display = x.Require();
        var bio = BioContent.Default;
        // Taken from the content table, so the test still asks for a level 50 too high after the
        // item is retuned.
        int maxLevel = bio.creatures[0].groups[0].items[0].maxLevel;
        Seed(s =>
        {
            s.SetInt(SaveVersioning.VersionKey, 1);
            s.SetDouble("Money", double.NaN);
            s.SetDouble("Mus_Money0", double.PositiveInfinity);
            s.SetInt("Upgrade0_0_0", maxLevel + 50);
            s.SetInt("Upgrade0_0_1", -3);
            s.SetFloat("X2Left", 1e30f);
            s.SetInt("PrestigeUsed", -5);
            s.SetInt("CurrentCreature", -1);
            s.SetInt("Crystals", 40); // in range: left alone
        });
        var run = GameProcess.Run(new[] { "--data-dir", Data, "--lang", "en", "--scene", "Bio", "--frames", "90" }, display);
        Assert.True(run.code == 0, run.stderr);
        string log = File.ReadAllText(Path.Combine(Data, "biomus.log"));
        // Exactly one line per key. The " = " closes the key's name, so a longer key that begins
        // with the same letters is not counted.
        foreach (var key in new[] { "Money", "Mus_Money0", "Upgrade0_0_0", "Upgrade0_0_1", "X2Left", "PrestigeUsed", "CurrentCreature" })
            Assert.Single(log.Split('\n'), l => l.Contains($"The save held {key} = ", StringComparison.Ordinal));
        Assert.DoesNotContain("Crystals = ", log);
        Assert.DoesNotContain("Exception", log);

        var now = SaveNow();
        Assert.InRange(now["Upgrade0_0_0"].AsInt, 0, maxLevel);
        Assert.Equal(0, now["Upgrade0_0_1"].AsInt);
        Assert.Equal(0, now["PrestigeUsed"].AsInt);
        Assert.Equal(0, now["CurrentCreature"].AsInt);
        Assert.InRange(now["X2Left"].AsFloat, 0f, (float)SaveSanitizer.MaxBoostSeconds);
        // The value is read by the type it was stored with, and either type must come back finite.
        Assert.True(double.IsFinite(now["Money"].Type == PrefType.Double ? now["Money"].AsDouble : now["Money"].AsFloat));
        // left alone, but for the achievements the levels earned at the start
        int paid = AchievementContent.Default.achievements.Where(a => now.ContainsKey(Achievements.KeyPrefix + a.id)).Sum(a => a.crystals);
        // The repaired levels can earn achievements, and those pay crystals. The expected sum adds
        // the pay of each achievement whose key is in the save: with one worth 5 recorded, 40
        // becomes 45.
        Assert.Equal(40 + paid, now["Crystals"].AsInt);
    }

    /// <summary>
    /// Gives null when openbox cannot be started, so the caller can skip. HOME points to the test's
    /// folder to keep the user's own settings out.
    /// </summary>
    private Process? StartWindowManager(string display)
    {
        var psi = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = display;
        psi.Environment["HOME"] = dir;
        try
        {
            var p = Process.Start(psi)!;
            // Both outputs are drained, since a full pipe would block the window manager.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Gives openbox time to take over the display before the game opens its window.
            Thread.Sleep(500);
            return p;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    [SkippableFact]
    public void MinimizedTheGamePlaysOnCommitsAndStopsAtOnceOnSigterm()
    {
        string display = x.Require();
        using var wm = StartWindowManager(display);
        Skip.If(wm == null, "openbox is not installed (apt-get install openbox): no window manager to minimize the window");
        try
        {
            var started = DateTime.Now;
            using var game = GameProcess.Start(new[] { "--data-dir", Data, "--lang", "en", "--scene", "Bio" }, display);
            string wid = x.FindGameWindow(game);
            WaitForFreshMoment(started);
            x.XDoTool(10_000, "windowminimize", wid);
            string log = Path.Combine(Data, "biomus.log");
            game.WaitForOutput("Window minimized", "that its window was minimized");
            Assert.Contains("Window minimized", ReadShared(log));

            Thread.Sleep(3000); // minimized: the moment of leaving is still written at every commit
            var moment = StoredMoment.Decode(SaveNow()[OfflineCashController.OfflineTimeKey].Text, DateTime.MinValue);
            // Had the commits stopped when the window was minimized, the stored moment would be
            // about three seconds old or more by now, and it would keep ageing.
            Assert.InRange((DateTime.Now - moment).TotalSeconds, 0, DesktopHost.AutosaveSeconds + 1.0);

            game.Terminate();
            Assert.Equal(0, game.WaitForExit(10_000));
            Assert.Contains("Biomus closed", ReadShared(log));
        }
        finally { try { wm!.Kill(); } catch (InvalidOperationException) { } }
    }

    [SkippableFact]
    public void AWindowDestroyedUnderTheGameEndsItAsACloseWithTheSaveCommitted()
    {
        string display = x.Require();
        var started = DateTime.Now;
        using var game = GameProcess.Start(new[] { "--data-dir", Data, "--lang", "en", "--scene", "Bio" }, display);
        string wid = x.FindGameWindow(game);
        WaitForFreshMoment(started);
        Thread.Sleep(500);
        // xdotool's windowclose destroys the window outright, where windowquit would only ask the
        // game to close.
        x.XDoTool(10_000, "windowclose", wid);
        var closed = DateTime.Now;
        Assert.Equal(0, game.WaitForExit(15_000));
        string log = File.ReadAllText(Path.Combine(Data, "biomus.log"));
        Assert.Contains("The window was destroyed", log);
        Assert.Contains("Biomus closed", log);
        var moment = StoredMoment.Decode(SaveNow()[OfflineCashController.OfflineTimeKey].Text, DateTime.MinValue);
        // The lower bound is below zero because the game may write its moment before xdotool has
        // returned and the test has read its clock.
        Assert.InRange((moment - closed).TotalSeconds, -0.5, 5); // written at the quit, not at the last timed commit
    }

    /// <summary>
    /// Needs no X server, so it is a plain Fact and is not skipped on a machine without one.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLine()
    {
        var run = GameProcess.Run(new[] { "--data-dir", Data }, null, 30_000);
        Assert.Equal(1, run.code);
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("no display", Assert.Single(lines));
    }

}

/// <summary>The game killed without warning, again and again: what it loses.</summary>
[Collection(DesktopCollection.Name)]
public sealed class SaveKillTests : SaveProcessRig, IClassFixture<XServer>
{
    private readonly XServer x;
    private readonly ITestOutputHelper output;

    public SaveKillTests(XServer x, ITestOutputHelper output) { this.x = x; this.output = output; }

    [SkippableFact]
    public void KilledWithoutWarningTheGameLosesAtMostTwoSecondsAndNeverItsSave()
    {
        string display = x.Require();
        var lost = new List<double>();
        // A fixed seed gives the same four waits on every run of the test.
        var rnd = new System.Random(7);
        // The four runs share one folder, so each later start also has to open the save that the
        // kill before it left.
        for (int run = 0; run < 4; run++)
        {
            var started = DateTime.Now;
            using (var game = GameProcess.Start(new[] { "--data-dir", Data, "--lang", "en", "--scene", "Bio" }, display))
            {
                x.FindGameWindow(game);
                WaitForFreshMoment(started); // the scene runs and has committed once
                // From 1000 to 3999 ms, so the kills fall at different points between two commits.
                Thread.Sleep(1000 + rnd.Next(3000));
                game.Process.Kill(); // SIGKILL: nothing runs in the game
                var killed = DateTime.Now;
                game.Process.WaitForExit();
                Thread.Sleep(300); // the kernel drops the folder's lock
                var save = SaveNow();
                Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
                var moment = StoredMoment.Decode(save[OfflineCashController.OfflineTimeKey].Text, DateTime.MinValue);
                // Play after the last committed moment is what the kill costs: a kill at 10.0 s
                // after a commit at 8.7 s loses 1.3 s.
                lost.Add((killed - moment).TotalSeconds);
            }
        }
        // Written before the assertion, so the measured losses are in the output when the test
        // fails as well.
        output.WriteLine("seconds lost per kill -9: " + string.Join(", ", lost.Select(s => s.ToString("F2", CultureInfo.InvariantCulture))));
        // the interval plus a slow frame or two on a busy machine; the old five-second interval lost up to 6.6 s
        Assert.All(lost, s => Assert.InRange(s, 0, DesktopHost.AutosaveSeconds + 1.0));
    }

}

/// <summary>
/// The clocks of a running game: the date set forward while it plays is no absence, a process really
/// stopped is one. The wall clock is moved under the game by libfaketime (skipped when it is missing,
/// unless BIOMUS_REQUIRE_DISPLAY=1, as on CI).
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ClockJumpTests : SaveProcessRig, IClassFixture<XServer>
{
    private readonly XServer x;
    public ClockJumpTests(XServer x) { this.x = x; }

    /// <summary>
    /// Gives the first of the usual install paths that exists, or null when none does.
    /// </summary>
    private static string? FakeTimeLibrary() =>
        new[] { "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1", "/usr/lib/aarch64-linux-gnu/faketime/libfaketime.so.1", "/usr/lib/faketime/libfaketime.so.1" }
            .FirstOrDefault(File.Exists);

    [SkippableFact]
    public void ADateSetForwardWhileRunningIsNoAbsenceAndAStoppedProcessIsOne()
    {
        string display = x.Require();
        string? lib = FakeTimeLibrary();
        if (lib == null && Environment.GetEnvironmentVariable("BIOMUS_REQUIRE_DISPLAY") == "1") Assert.Fail("libfaketime is not installed (apt-get install faketime)");
        Skip.If(lib == null, "libfaketime is not installed (apt-get install faketime)");
        Directory.CreateDirectory(dir);
        string stamp = Path.Combine(dir, "faketime");
        // Starts with no shift. The file has to exist before the game starts, because the library
        // takes its offset from it.
        File.WriteAllText(stamp, "+0\n");
        // FAKETIME_NO_CACHE has the file read again on each call, so rewriting it moves the date
        // of a game already running. FAKETIME_DONT_FAKE_MONOTONIC leaves the monotonic clock real:
        // the date jumps while the measured running time does not, and that difference is what the
        // test is about.
        var env = new Dictionary<string, string>
        {
            ["LD_PRELOAD"] = lib!, ["FAKETIME_TIMESTAMP_FILE"] = stamp, ["FAKETIME_NO_CACHE"] = "1", ["FAKETIME_DONT_FAKE_MONOTONIC"] = "1",
        };
        using var game = GameProcess.Start(new[] { "--data-dir", Data, "--lang", "en", "--scene", "Bio" }, display, env);
        game.WaitForScene("Bio");
        var before = DateTime.Now;
        // Proves that the game is committing under the true date before the date is moved.
        WaitForFreshMoment(before);
        File.WriteAllText(stamp, "+3h\n"); // the date set three hours forward while the game plays
        // The true date would take 2.9 hours to pass this bound, so only a commit made under the
        // shifted date can end the wait.
        WaitForFreshMoment(before.AddHours(2.9)); // the game sees the new date: it commits it as its moment of leaving
        Thread.Sleep(1500);
        // Now the process itself stands still for 12 seconds, and the game has to notice this on
        // resuming.
        game.Suspend(true);
        Thread.Sleep(12_000);
        game.Suspend(false);
        // Waits for the report before ending the game, since a signal sent at once could arrive
        // before the game had noticed the stop.
        game.WaitForOutput("The game did not run for ", "the stop of the process");
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(60_000));
        var spells = game.Stdout.Split('\n').Where(l => l.Contains("The game did not run for ", StringComparison.Ordinal)).ToList();
        // One report only: a second would mean that the changed date was also taken for an
        // absence.
        var spell = Assert.Single(spells);
        // Takes the text after "did not run for " up to the next space, so "did not run for 12 s"
        // gives 12.
        int seconds = int.Parse(spell.Split("did not run for ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // Allows a second below the 12 for rounding and some above for a slow machine. The
        // three-hour shift would give about 10800 and fail.
        Assert.InRange(seconds, 11, 20);
        Assert.DoesNotContain("Exception", game.Stdout);
    }
}
