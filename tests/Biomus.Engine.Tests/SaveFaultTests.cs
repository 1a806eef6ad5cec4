/*
 * Puts the save through machine trouble: a full disk, a read-only mount, a file without write
 * permission and a folder in the file's place. SmallDisk mounts a tmpfs that a test can fill or
 * remount, and its Dispose unmounts it. The fault tests mostly follow one path: write a good save,
 * cause the fault, check that saving fails without moving anything, lift the fault, then save and
 * read again. The last tests draw the other side of the line, where a file really is damaged and
 * is moved aside.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Biomus.Engine.Tests;

/// <summary>
/// A small tmpfs mounted for one test: a real file system that fills up and can be made read-only. Mounting
/// needs root (as in CI); elsewhere the test that needs one is skipped and says why.
/// </summary>
sealed class SmallDisk : IDisposable
{
    public string Path { get; }
    /// <summary>
    /// Set only after mount succeeds, so Dispose does not try to unmount a plain folder.
    /// </summary>
    private bool mounted;

    private SmallDisk(string path) { Path = path; }

    /// <summary>A mounted disk of <paramref name="kilobytes"/>, or the test skipped with the reason it cannot be had.</summary>
    public static SmallDisk Mount(int kilobytes)
    {
        var d = TryMount(kilobytes, out string why);
        // Skip.If throws when the disk is missing, so the return below is reached only with a real
        // one.
        Skip.If(d == null, why);
        return d!;
    }

    /// <summary>
    /// Returns null with the reason in why, or a mounted disk with why left empty. The caller owns
    /// the disk and must dispose it.
    /// </summary>
    public static SmallDisk? TryMount(int kilobytes, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "a small tmpfs to fill up is mounted only on Linux"; return null; }
        if (!Environment.IsPrivilegedProcess)
        {
            why = "mounting a small tmpfs to fill up or make read-only needs root (CI runs as root); run the tests as root to include this one";
            return null;
        }
        // The random suffix gives each disk its own mount point, so runs side by side do not
        // collide.
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "biomus-disk-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(path);
        var d = new SmallDisk(path);
        var (code, output) = RunWithOutput("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        if (code != 0)
        {
            // Nothing was mounted, so the folder is still empty and a plain delete is enough.
            Directory.Delete(path);
            why = $"root could not mount a small tmpfs here (a container without the right to mount?): mount said {(code < 0 ? "nothing (not found)" : output.Trim())}";
            return null;
        }
        d.mounted = true;
        return d;
    }

    /// <summary>
    /// Remounting keeps the files in place, which unmounting a tmpfs would not. A non-zero exit
    /// from mount fails the test.
    /// </summary>
    public void ReadOnly(bool on) => Assert.Equal(0, Run("mount", "-o", on ? "remount,ro" : "remount,rw", Path));

    /// <summary>Fills the disk to the last byte with a filler file; returns its path.</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        var chunk = new byte[4096];
        try
        {
            // A buffer size of 1 turns off the stream's own buffering, so the full disk shows up
            // as an IOException from Write. That exception is the only way out of the loop.
            using var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
            while (true) f.Write(chunk);
        }
        catch (IOException) { /* full */ }
        return filler;
    }

    public static int Run(string file, params string[] args) => RunWithOutput(file, args).code;

    /// <summary>
    /// Returns the exit code with both outputs joined, or -1 if the program could not be started or
    /// ran past 30 seconds.
    /// </summary>
    private static (int code, string output) RunWithOutput(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // Both streams are read while the process runs. Waiting first could hang, because a
            // child blocks once a pipe it writes to is full.
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(30_000)) { p.Kill(); return (-1, "it did not finish"); }
            return (p.ExitCode, outText.Result + err.Result);
        }
        catch (System.ComponentModel.Win32Exception) { return (-1, ""); }
    }

    public void Dispose()
    {
        // The unmount comes before the delete, so that the delete meets an empty mount point. The
        // -l option detaches the disk even while a file on it is still open.
        if (mounted) Run("umount", "-l", Path);
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The save on a disk that fills up, turns read-only or holds a folder where the file should be: nothing is ever moved or lost.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SaveFaultTests
{
    static void AssertNothingMoved(string folder)
    {
        Assert.True(File.Exists(Path.Combine(folder, SqlitePrefs.FileName)), "the save is still in its place");
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
    }

    /// <summary>
    /// Level_i holds the value i, which later checks rely on. The store is closed on return, so the
    /// fault starts from a finished save. The folder need not exist yet: the disk tests pass a path
    /// that nothing has created.
    /// </summary>
    static void WriteSave(string folder, int keys)
    {
        using var s = new SqlitePrefs(folder);
        for (int i = 0; i < keys; i++) s.SetInt("Level_" + i, i);
        s.SetDouble("Money", 1234.5);
        s.Save();
        Assert.False(s.SaveFailing);
    }

    /// <summary>
    /// SkippableFact is what turns the exception from Skip.If into a skipped test; under a plain
    /// Fact it would be a failure.
    /// </summary>
    [SkippableFact]
    public void AFullDiskNeverMovesTheSaveAndSavingResumesOnceThereIsSpace()
    {
        using var host = new HeadlessHost();
        using var disk = SmallDisk.Mount(1024);
        string dir = Path.Combine(disk.Path, "save");
        WriteSave(dir, 40);
        using var folder = DataFolder.Acquire(dir);
        string filler = disk.Fill();

        // at start: either the save opens (it was read) or the game is told plainly; never a move
        SqlitePrefs? store = null;
        try { store = folder.OpenPrefs(); }
        catch (SaveUnavailableException e) { Assert.Contains("the disk is full", e.Message); }
        AssertNothingMoved(dir);
        // If opening was refused, space is freed for a second try and the disk is filled again, so
        // both paths reach the next block with an open store and no room.
        if (store == null)
        {
            File.Delete(filler);
            store = folder.OpenPrefs();
            disk.Fill();
        }
        using (store)
        {
            Assert.Equal(39, store.GetInt("Level_39"));
            // 400 notes of 2,000 characters are 800,000 characters: far too much for the full
            // disk, but within its 1,024 kB once the filler is gone.
            for (int i = 0; i < 400; i++) store.SetString("Note_" + i, new string('x', 2000));
            store.Save();
            Assert.True(store.SaveFailing);
            Assert.Contains("full", store.LastSaveError);
            Assert.True(store.HasUnsavedChanges, "the changes wait for the next commit");
            AssertNothingMoved(dir);

            File.Delete(filler);
            store.Save();
            Assert.False(store.SaveFailing);
            Assert.Null(store.LastSaveError);
        }
        // Released before the save is reopened. The using declaration disposes it again at the
        // end, so a second Dispose must be harmless.
        folder.Dispose(); // never throws, however full the disk was
        using var again = new SqlitePrefs(dir);
        Assert.Null(again.OpenMessage);
        Assert.Equal(new string('x', 2000), again.GetString("Note_399"));
        Assert.Equal(1234.5, again.GetDouble("Money"));
    }

    [SkippableFact]
    public void AReadOnlySaveIsKeptAndSavedOnceItIsWritableAgain()
    {
        using var host = new HeadlessHost();
        using var disk = SmallDisk.Mount(2048);
        string dir = Path.Combine(disk.Path, "save");
        WriteSave(dir, 10);
        disk.ReadOnly(true);
        try
        {
            SqlitePrefs? store = null;
            // Either outcome is accepted: opening is refused with the cause named, or the save
            // opens for reading and only commits fail.
            try { store = new SqlitePrefs(dir); }
            catch (SaveUnavailableException e) { Assert.Contains("Read-only file system", e.Message); Assert.Contains("Nothing was changed", e.Message); }
            if (store != null)
            {
                using (store)
                {
                    Assert.Equal(9, store.GetInt("Level_9"));
                    store.SetInt("Level_9", 99);
                    store.Save();
                    Assert.True(store.SaveFailing);
                    // The same store stays open across the remount, so the second Save commits the
                    // change that failed before.
                    disk.ReadOnly(false);
                    store.Save();
                    Assert.False(store.SaveFailing);
                }
                using var back = new SqlitePrefs(dir);
                Assert.Equal(99, back.GetInt("Level_9"));
            }
        }
        finally { SmallDisk.Run("mount", "-o", "remount,rw", disk.Path); }
        AssertNothingMoved(dir);
    }

    [Fact]
    public void APlayerWhoCannotWriteTheSaveFileSeesCommitsFailThenSucceedOnceTheyCan()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        WriteSave(dir.Path, 5);
        string db = dir.File(SqlitePrefs.FileName);
        // 0x1FF is octal 777. The folder must be writable because SQLite creates its side files
        // there, which leaves the file's own mode as the only obstacle.
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0x1FF); // the folder is anyone's, the save is not
        // read-only for everyone; root writes any file whatever its mode, so as root the player is another user
        bool root = Environment.IsPrivilegedProcess;
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var probe = root ? ProbeProcess.AsUser(65534, "commit", dir.Path, "Level_4", "44") : new ProbeProcess("commit", dir.Path, "Level_4", "44"))
        {
            // All three possible answers end the wait, so a wrong one fails at the next assertion
            // instead of running into a timeout.
            string first = probe.WaitFor(l => l.StartsWith("failing", StringComparison.Ordinal) || l == "saved" || l.StartsWith("refused", StringComparison.Ordinal), "a first commit");
            Assert.StartsWith("failing ", first);
            Assert.Contains("read-only", first);
            AssertNothingMoved(dir.Path);
            File.SetUnixFileMode(db, (UnixFileMode)0x1B6); // rw for everyone
            probe.WaitFor(l => l == "saved", "\"saved\" once the file could be written");
            Assert.Equal(0, probe.WaitForExit());
        }
        using var back = new SqlitePrefs(dir.Path);
        // Level_4 started as 4, so 44 can only come from the probe's commit; Level_3 shows that
        // the other values were left alone.
        Assert.Equal(44, back.GetInt("Level_4"));
        Assert.Equal(3, back.GetInt("Level_3"));
    }

    [Fact]
    public void AFolderWhereTheSaveShouldBeIsToldAsItIsAndLeftThere()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(SqlitePrefs.FileName));
        var e = Assert.Throws<SaveUnavailableException>(() => new SqlitePrefs(dir.Path));
        Assert.Contains("is a folder, not a file", e.Message);
        Assert.DoesNotContain("moved", e.Message);
        Assert.True(Directory.Exists(dir.File(SqlitePrefs.FileName)));
        // Looks at folders as well as files, since what could have been moved here is a folder.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.damaged-*"));
    }

    [Fact]
    public void AFileThatIsNotADatabaseIsStillMovedAsideAsDamage()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        // Unlike an empty file, one with content but no SQLite header counts as damage.
        File.WriteAllBytes(dir.File(SqlitePrefs.FileName), new byte[4096]); // zeros: no SQLite header
        using var s = new SqlitePrefs(dir.Path);
        Assert.NotNull(s.DamagedCopyPath);
        Assert.True(File.Exists(s.DamagedCopyPath));
        Assert.Contains("It was moved to", s.OpenMessage);
    }

    /// <summary>
    /// The numbers are SQLite result codes. Only 11 (corrupt) and 26 (not a database) speak of the
    /// file itself; 13, 10, 8 and 5 describe the disk, permissions or a lock, where moving the save
    /// would be wrong.
    /// </summary>
    [Theory]
    [InlineData(13, true, "the disk is full")]
    [InlineData(10, true, "input/output error")]
    [InlineData(8, true, "read-only")]
    [InlineData(5, true, "in use")]
    [InlineData(11, false, "")]
    [InlineData(26, false, "")]
    public void OnlyCorruptOrNotADatabaseCountsAsDamage(int code, bool machineTrouble, string told)
    {
        var e = new SqliteException("boom", code);
        Assert.Equal(!machineTrouble, SqlitePrefs.IsDamage(e));
        // The damage rows leave told empty, and their description is not checked.
        if (machineTrouble) Assert.Contains(told, SqlitePrefs.Describe(e));
    }
}
