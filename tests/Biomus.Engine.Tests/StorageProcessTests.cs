/*
 * Runs the save store and the folder lock against probe processes that are killed without warning,
 * then checks from this process what survived. Each process test points a ProbeProcess at a fresh
 * TempFolder, waits for a printed line that proves how far it got, kills it, and only then opens
 * the same folder here. That order matters, because a kill before the awaited line would leave
 * nothing certain to assert. The last test starts no process and checks only how the save folder's
 * path is chosen.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Biomus.Engine.Tests;

/// <summary>The save and the folder lock against real processes that are killed without warning.</summary>
public class StorageProcessTests
{
    [Fact]
    public void AProcessKilledRightAfterACommitKeepsEverythingCommitted()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        const int n = 60;
        using (var probe = new ProbeProcess("write", dir.Path, n.ToString(CultureInfo.InvariantCulture)))
        {
            // The printed line is the signal that the commit has returned, so whatever is missing
            // after the kill was lost although the store had reported it as saved.
            probe.WaitFor(l => l == "committed", "\"committed\"");
            probe.Kill();
        }
        // the commit is still only in the write-ahead log: the probe never closed the file
        Assert.True(File.Exists(dir.File("prefs.db-wal")));
        // The check comes before the store is opened, so it judges the files as the killed process
        // left them and not after the store has worked on them.
        Assert.Equal("ok", IntegrityCheck(dir.File(SqlitePrefs.FileName)));

        using var store = new SqlitePrefs(dir.Path);
        Assert.Null(store.OpenMessage);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(Values.IntAt(i), store.GetInt("Int_" + i, 0));
            // Comparing the raw bits demands the exact float back; a plain comparison would accept
            // 0 for -0.
            Assert.Equal(BitConverter.SingleToInt32Bits(Values.FloatAt(i)), BitConverter.SingleToInt32Bits(store.GetFloat("Float_" + i, 0f)));
            Assert.Equal(Values.StringAt(i), store.GetString("Str_" + i, ""));
        }
        Assert.False(store.HasKey("NeverSaved"));
        // Each index has an int, a float and a string key, so 60 indexes make 180 keys; a stray
        // extra key fails here even though every value above was right.
        Assert.Equal(3 * n, store.Keys.Count());
    }

    [Fact]
    public void AProcessKilledWhileCommittingLeavesOneWholeRound()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        const int n = 200;
        int lastSeen;
        using (var probe = new ProbeProcess("rounds", dir.Path, n.ToString(CultureInfo.InvariantCulture)))
        {
            // kill it in the middle of its stream of commits
            probe.WaitFor(l => l == "committed 25", "\"committed 25\"");
            probe.Kill();
            // WaitFor has already taken the lines up to "committed 25" off the queue, so 25 is the
            // floor if nothing more was printed before the kill.
            lastSeen = 25;
            foreach (string line in probe.RemainingLines())
                if (line.StartsWith("committed ", StringComparison.Ordinal))
                    lastSeen = int.Parse(line["committed ".Length..], CultureInfo.InvariantCulture);
        }
        Assert.Equal("ok", IntegrityCheck(dir.File(SqlitePrefs.FileName)));

        using var store = new SqlitePrefs(dir.Path);
        Assert.Null(store.OpenMessage);
        int round = store.GetInt("Round_0", -1);
        // every printed round is there, at most the one in flight beyond it, and never half of a round
        Assert.InRange(round, lastSeen, lastSeen + 1);
        // A round writes its number to all 200 keys, so one key with a different number would mean
        // that a commit was applied only in part.
        for (int i = 0; i < n; i++) Assert.Equal(round, store.GetInt("Round_" + i, -1));
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderIsRefusedUntilTheFirstDies()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        string expected = "Biomus is already running with the save folder " + dir.Path;

        using (var holder = new ProbeProcess("hold", dir.Path))
        {
            holder.WaitFor(l => l == "locked", "\"locked\"");

            // A refusal has two forms: TryAcquire returns false with a null folder and the
            // message, while Acquire throws.
            Assert.False(DataFolder.TryAcquire(dir.Path, out var refused, out string message));
            Assert.Null(refused);
            Assert.StartsWith(expected, message);
            Assert.Throws<DataFolderInUseException>(() => DataFolder.Acquire(dir.Path));

            using (var second = new ProbeProcess("read", dir.Path, "Any"))
            {
                Assert.Equal(3, second.WaitForExit());
                Assert.StartsWith(expected, second.Output);
            }
            holder.Kill();
        }

        // the kernel dropped the dead holder's lock; now this process gets it and a probe is refused
        Assert.True(DataFolder.TryAcquire(dir.Path, out var folder, out string none), none);
        using (folder)
        {
            Assert.Equal(dir.Path, folder!.Path);
            using var third = new ProbeProcess("hold", dir.Path);
            Assert.Equal(3, third.WaitForExit());
            Assert.StartsWith(expected, third.Output);
        }
        using (var fourth = new ProbeProcess("hold", dir.Path))
            fourth.WaitFor(l => l == "locked", "\"locked\" once the folder was released");
    }

    public static TheoryData<string?, string?, string?, string> Folders => new()
    {
        { "/srv/saves", "/xdg", "/home/p", "/srv/saves" },
        { null, "/xdg", "/home/p", "/xdg/biomus" },
        { null, "relative/xdg", "/home/p", "/home/p/.local/share/biomus" }, // a relative XDG path is ignored
        { "", "", "/home/p", "/home/p/.local/share/biomus" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheSaveFolderComesFromTheCommandLineThenXdgThenHome(string? dataDir, string? xdg, string? home, string expected)
    {
        // Replaces the real environment, so the result depends only on the row's values and not on
        // the machine's own variables.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, DataFolder.Resolve(dataDir, Env));
    }

    static string IntegrityCheck(string db)
    {
        // Without pooling, disposing the connection really closes the file, so no handle from this
        // check lingers when the store opens it next.
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }
}
