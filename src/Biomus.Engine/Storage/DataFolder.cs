using System.Runtime.InteropServices;

namespace Biomus.Engine;

/// <summary>
/// The folder that holds the player's save and the game's own files, and the lock that keeps a second
/// running copy of the game away from it. The lock is an exclusive flock on <c>biomus.lock</c>, held
/// for as long as this object (normally the process) lives; the kernel drops it when the process ends,
/// however it ends.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "biomus.lock";
    public const string AppFolderName = "biomus";

    private FileStream? lockFile;

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        this.lockFile = lockFile;
    }

    public string Path { get; }
    public string LockPath => System.IO.Path.Combine(Path, LockFileName);
    public bool Held => lockFile != null;

    /// <summary>
    /// The save folder: <paramref name="dataDir"/> (the command line's <c>--data-dir</c>) when given, else
    /// <c>$XDG_DATA_HOME/biomus</c> when that is an absolute path, else <c>~/.local/share/biomus</c>.
    /// </summary>
    public static string Resolve(string? dataDir = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(dataDir)) return System.IO.Path.GetFullPath(dataDir);
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// Creates the folder if needed and takes its lock. False, with a message for the player, when another
    /// running copy holds the folder or the folder cannot be used.
    /// </summary>
    public static bool TryAcquire(string path, out DataFolder? folder, out string message)
    {
        folder = null;
        string full = System.IO.Path.GetFullPath(path);
        string lockPath = System.IO.Path.Combine(full, LockFileName);
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(full);
            // FileShare.None makes .NET take an advisory flock on Unix (a real share lock on Windows);
            // the explicit flock below keeps the lock even where .NET's locking is switched off.
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (!OperatingSystem.IsWindows() && Flock(stream) == FlockResult.Held)
            {
                stream.Dispose();
                message = InUse(full);
                return false;
            }
            WritePid(stream);
            folder = new DataFolder(full, stream);
            message = "";
            return true;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            stream?.Dispose();
            message = InUse(full);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            message = $"The save folder {full} cannot be used: {e.Message}";
            return false;
        }
    }

    /// <summary>As <see cref="TryAcquire"/>, throwing <see cref="DataFolderInUseException"/> with the message when refused.</summary>
    public static DataFolder Acquire(string path) =>
        TryAcquire(path, out var folder, out string message) ? folder! : throw new DataFolderInUseException(message);

    /// <summary>Opens the save in this folder.</summary>
    public SqlitePrefs OpenPrefs() => new SqlitePrefs(Path);

    /// <summary>Releases the lock. Never throws: a full disk or a vanished folder must not spoil a quit.</summary>
    public void Dispose()
    {
        var f = lockFile;
        lockFile = null;
        if (f == null) return;
        try { f.Dispose(); } // closing the descriptor releases the flock
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _ = e;
            // the pid was written at start; if closing fails (a full disk), the descriptor is still released
            // by the kernel and the lock with it: nothing the player must hear about beside the refusal itself
            try { f.SafeFileHandle.Dispose(); } catch (Exception) { /* nothing more to do */ }
        }
    }

    private static string InUse(string folder) =>
        $"Biomus is already running with the save folder {folder}. Close the other copy first, or start this one with another --data-dir.";

    private static bool IsSharingViolation(IOException e) =>
        // .NET reports a failed flock at open as EWOULDBLOCK (11) on Linux, a share violation (32/33) on Windows
        (e.HResult & 0xFFFF) is 11 or 32 or 33 || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase);

    private static void WritePid(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            var bytes = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(bytes);
            stream.Flush();
        }
        catch (IOException) { /* the number is only for people looking at the folder */ }
    }

    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;
    private const int EINTR = 4;

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    private static extern int flock(int fd, int operation);

    private enum FlockResult { Taken, Held, Unsupported }

    private static FlockResult Flock(FileStream stream)
    {
        int fd = (int)stream.SafeFileHandle.DangerousGetHandle();
        while (true)
        {
            if (flock(fd, LOCK_EX | LOCK_NB) == 0) return FlockResult.Taken;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) continue;
            // EWOULDBLOCK is 11 on Linux, 35 on macOS; anything else means the file system has no locks,
            // and the game runs rather than refusing on a false alarm
            return errno is 11 or 35 ? FlockResult.Held : FlockResult.Unsupported;
        }
    }
}

public sealed class DataFolderInUseException(string message) : Exception(message);
