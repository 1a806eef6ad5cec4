namespace Biomus.Game.Analytics;

/// <summary>
/// Keeps the append-only logs in the data folder bounded: once a file reaches its size it becomes
/// "NAME.1" (replacing the older one) and a new file is begun, so at most twice the size is kept.
/// </summary>
public static class LogRotation
{
    /// <summary>Size at which a log is set aside.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    public static string OlderPath(string path) => path + ".1";

    /// <summary>Sets <paramref name="path"/> aside when adding <paramref name="adding"/> bytes would take it past <paramref name="maxBytes"/>.</summary>
    public static void BeforeAppend(string path, long adding, long maxBytes = DefaultMaxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0 || info.Length + adding <= maxBytes) return;
            File.Move(path, OlderPath(path), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the line is still appended to the long file; the next one tries again
        }
    }
}
