using System.Globalization;

namespace Biomus.Engine;

/// <summary>
/// Copies of the save in the "backups" folder of the data folder. A timed copy is made every ten minutes
/// of play and the last five are kept; a copy is also made before the save is migrated, restored or
/// replaced by an import (the last five of those are kept as well). Every copy is read back when written.
/// </summary>
public sealed class SaveBackups
{
    public const string FolderName = "backups";
    public const string Timed = "timed";
    public const int KeepTimed = 5;
    public const int KeepOthers = 5;
    /// <summary>Seconds of play between two timed copies.</summary>
    public const float TimedIntervalSeconds = 600f;

    public sealed record Entry(int Number, string Path, DateTime Made, string Reason, long Bytes);

    public SaveBackups(string dataFolder) { Folder = System.IO.Path.Combine(dataFolder, FolderName); }

    public string Folder { get; }

    /// <summary>The copies, newest first, numbered from 1.</summary>
    public IReadOnlyList<Entry> List()
    {
        var found = new List<(string path, DateTime made, string reason, long bytes)>();
        if (!Directory.Exists(Folder)) return Array.Empty<Entry>();
        foreach (var f in Directory.EnumerateFiles(Folder, "prefs-*.db"))
        {
            string name = System.IO.Path.GetFileNameWithoutExtension(f); // prefs-20261225-134012-timed[-2]
            var parts = name.Split('-', 4);
            if (parts.Length < 4 || !DateTime.TryParseExact(parts[1] + parts[2], "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var made)) continue;
            string reason = parts[3];
            int dash = reason.LastIndexOf('-');
            if (dash > 0 && int.TryParse(reason.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _)) reason = reason[..dash];
            found.Add((f, made, reason, new FileInfo(f).Length));
        }
        found.Sort((a, b) => b.made != a.made ? b.made.CompareTo(a.made) : string.CompareOrdinal(b.path, a.path));
        var list = new List<Entry>(found.Count);
        for (int i = 0; i < found.Count; i++) list.Add(new Entry(i + 1, found[i].path, found[i].made, found[i].reason, found[i].bytes));
        return list;
    }

    /// <summary>Makes a checked copy of the save; null, or why it could not be made. Old copies beyond the kept number are removed.</summary>
    public string? Make(SqlitePrefs prefs, string reason, DateTime now, out string? path)
    {
        path = null;
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = System.IO.Path.Combine(Folder, $"prefs-{stamp}-{reason}.db");
        for (int n = 2; File.Exists(target); n++)
            target = System.IO.Path.Combine(Folder, $"prefs-{stamp}-{reason}-{n.ToString(CultureInfo.InvariantCulture)}.db");
        string? error = prefs.BackupTo(target);
        if (error != null) return error;
        path = target;
        Prune();
        return null;
    }

    private void Prune()
    {
        int timed = 0, others = 0;
        foreach (var e in List())
        {
            bool isTimed = e.Reason == Timed;
            int kept = isTimed ? ++timed : ++others;
            if (kept <= (isTimed ? KeepTimed : KeepOthers)) continue;
            try { File.Delete(e.Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Debug.LogWarning($"An old backup {e.Path} could not be removed: {ex.Message}"); }
        }
    }
}
