using System.Globalization;

namespace Biomus.Engine;

/// <summary>
/// Copies of the save in the "backups" folder of the data folder. A timed copy is made every ten minutes
/// of play, counted across runs (<see cref="TimedBackups"/>), and the last five are kept; a copy is also made
/// before the save is migrated, restored or replaced by an import (the last five of those are kept as well).
/// Every copy is read back when written, and checked again when listed: a damaged one is marked, and
/// pruning never removes the newest sound copy.
/// </summary>
public sealed class SaveBackups
{
    public const string FolderName = "backups";
    public const string Timed = "timed";
    public const int KeepTimed = 5;
    public const int KeepOthers = 5;
    /// <summary>Seconds of play between two timed copies.</summary>
    public const float TimedIntervalSeconds = 600f;

    /// <summary>A copy; <paramref name="Damage"/> is why it cannot be restored, or null for a sound one.</summary>
    public sealed record Entry(int Number, string Path, DateTime Made, string Reason, long Bytes, string? Damage = null)
    {
        public bool Sound => Damage == null;
    }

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
        for (int i = 0; i < found.Count; i++) list.Add(new Entry(i + 1, found[i].path, found[i].made, found[i].reason, found[i].bytes, Check(found[i].path)));
        return list;
    }

    /// <summary>Why the copy cannot be restored (it does not open, fails its integrity check, holds unreadable values), or null.</summary>
    public static string? Check(string path)
    {
        try { SqlitePrefs.ReadFile(path); return null; }
        catch (InvalidDataException e) { return e.Message.Replace(path + " ", "", StringComparison.Ordinal); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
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

    /// <summary>
    /// Keeps the newest copies of each kind, sound ones before damaged ones, and always the newest sound
    /// copy of all: damaged copies never crowd out one that can still be restored.
    /// </summary>
    private void Prune()
    {
        var list = List();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        var newestSound = list.FirstOrDefault(e => e.Sound);
        if (newestSound != null) keep.Add(newestSound.Path);
        foreach (bool timed in new[] { true, false })
        {
            int room = timed ? KeepTimed : KeepOthers;
            if (newestSound != null && (newestSound.Reason == Timed) == timed) room--;
            // sound copies before damaged ones, each newest first
            foreach (bool sound in new[] { true, false })
                foreach (var e in list)
                    if ((e.Reason == Timed) == timed && e.Sound == sound && !keep.Contains(e.Path) && room > 0) { keep.Add(e.Path); room--; }
        }
        foreach (var e in list)
        {
            if (keep.Contains(e.Path)) continue;
            try { File.Delete(e.Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Debug.LogWarning($"An old backup {e.Path} could not be removed: {ex.Message}"); }
        }
    }
}

/// <summary>
/// The play time toward the next timed backup, kept in the save under <see cref="PlayKey"/> so that short
/// sessions add up: every ten minutes of play in all make one copy, whatever the runs' lengths. Fed with
/// the frames' own time (a monotonic clock), so neither a stall nor a wall-clock jump counts as play.
/// </summary>
public sealed class TimedBackups
{
    /// <summary>Seconds of play since the last timed copy (a double).</summary>
    public const string PlayKey = "Backup_PlaySeconds";
    /// <summary>After a failed copy, the next try comes this much later.</summary>
    public const double RetrySeconds = 60;

    private readonly SqlitePrefs prefs;
    private readonly SaveBackups backups;

    public TimedBackups(SqlitePrefs prefs, SaveBackups backups) { this.prefs = prefs; this.backups = backups; }

    /// <summary>Adds <paramref name="seconds"/> of play; makes the copy when ten minutes are due. The copy's path, or null.</summary>
    public string? Played(double seconds, DateTime now)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return null;
        double played = prefs.GetDouble(PlayKey, 0);
        if (!double.IsFinite(played) || played < 0) played = 0;
        played += seconds;
        if (played < SaveBackups.TimedIntervalSeconds) { prefs.SetDouble(PlayKey, played); return null; }
        // written first, so that the copy already holds its own count started afresh
        prefs.SetDouble(PlayKey, 0);
        string? error = backups.Make(prefs, SaveBackups.Timed, now, out string? path);
        if (error == null) { Debug.Log("Backup written: " + path); return path; }
        prefs.SetDouble(PlayKey, SaveBackups.TimedIntervalSeconds - RetrySeconds);
        Debug.LogWarning("The timed backup could not be made: " + error);
        return null;
    }
}
