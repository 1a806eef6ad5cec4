using System.Globalization;
using System.Text;
using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Saves;
using Biomus.Game.Shell;

namespace Biomus.Desktop;

/// <summary>
/// The save's care outside play: the checks run on it before the window opens (version steps, values
/// brought into range), the timed backups while playing, and the command-line tools --export, --import,
/// --list-backups and --restore-backup. A refused import or restore is one line and exit code 2, and
/// leaves the save exactly as it was; a good one backs the save up first.
/// </summary>
public static class SaveTool
{
    /// <summary>Runs the version steps and the range pass on a save just opened; an error ends the start.</summary>
    public static string? PrepareForPlay(SqlitePrefs prefs, string folder)
    {
        string? refusal = SaveVersioning.Migrate(prefs, SaveMigrations.Steps, new SaveBackups(folder), DateTime.Now, out _);
        if (refusal != null) return refusal;
        SaveSanitizer.Run(prefs, new SaveBackups(folder));
        prefs.Save();
        return null;
    }

    /// <summary>Timed backups every ten minutes of play, and the settings window's export and import.</summary>
    public static void InstallInGame(DesktopHost host)
    {
        var backups = new SaveBackups(host.DataPath);
        TimedBackups? timed = null;
        double counted = host.World.Time.unscaledTime;
        host.BeforeCommit += () =>
        {
            if (host.Save == null) return;
            timed ??= new TimedBackups(host.Save, backups);
            // the frames' time: a frame counts a quarter of a second at most, so a stall is no play
            double now = host.World.Time.unscaledTime;
            timed.Played(now - counted, DateTime.Now);
            counted = now;
        };
        host.World.Services.Set<ISaveTransfer>(new InGameTransfer(host));
    }

    /// <summary>Runs one of the command-line save tools; the exit code.</summary>
    public static int Run(Options o, TextWriter output, TextWriter error)
    {
        string dir = DataFolder.Resolve(o.DataDir);
        if (!DataFolder.TryAcquire(dir, out var folder, out string refusal)) { error.WriteLine("biomus: " + refusal); return 1; }
        using (folder)
        {
            SqlitePrefs prefs;
            try { prefs = folder!.OpenPrefs(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error.WriteLine("biomus: " + e.Message); return 1; }
            using (prefs)
            {
                if (prefs.OpenMessage != null) error.WriteLine("biomus: " + prefs.OpenMessage);
                var backups = new SaveBackups(folder.Path);
                if (o.Export != null) return Export(prefs, o.Export, output, error);
                if (o.Import != null) return Import(prefs, backups, o.Import, output, error);
                if (o.ListBackups) return List(backups, output);
                return Restore(prefs, backups, o.RestoreBackup!.Value, output, error);
            }
        }
    }

    private static int Export(SqlitePrefs prefs, string file, TextWriter output, TextWriter error)
    {
        string? why = WriteExport(prefs, file);
        if (why != null) { error.WriteLine($"biomus: the save could not be exported to {file}: {why}"); return 1; }
        output.WriteLine($"Exported {prefs.Keys.Count()} values to {Path.GetFullPath(file)}");
        return 0;
    }

    /// <summary>Writes the export next to its place and renames it there, so a failed write leaves no half file.</summary>
    public static string? WriteExport(SqlitePrefs prefs, string file)
    {
        string full = Path.GetFullPath(file);
        string temp = full + ".part";
        if (Directory.Exists(full)) return $"{full} is a folder, not a file";
        try
        {
            string text = SaveCodec.Encode(prefs.Snapshot(), Math.Max(0, SaveVersioning.VersionOf(prefs)), DateTime.Now);
            File.WriteAllText(temp, text, new UTF8Encoding(false));
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing was written */ }
            // the player asked for the file, not for its temporary twin
            return e.Message.Replace(temp, full, StringComparison.Ordinal);
        }
    }

    /// <summary>The largest export an import reads. A full save is tens of KB; this leaves room for a hundred times that.</summary>
    public const long MaxImportBytes = 4L * 1024 * 1024;

    /// <summary>Reads an export; null with a one-line reason when it must be refused. A file above <see cref="MaxImportBytes"/> is refused unread.</summary>
    public static SaveCodec.Decoded? ReadExport(string file, out string? why)
    {
        why = null;
        string text;
        if (Directory.Exists(file)) { why = "it is a folder, not a file"; return null; }
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > MaxImportBytes) { why = TooLarge(stream.Length); return null; }
            // read no more than the bound, whatever the file claims (a pipe, a file still growing)
            var buffer = new byte[Math.Min(MaxImportBytes + 1, stream.CanSeek ? stream.Length + 1 : MaxImportBytes + 1)];
            int n = 0, got;
            while (n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > MaxImportBytes) { why = TooLarge(n); return null; }
            text = new UTF8Encoding(false).GetString(buffer, 0, n);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message.TrimEnd('.'); return null; }
        try
        {
            var d = SaveCodec.Decode(text);
            int latest = SaveVersioning.Latest(SaveMigrations.Steps);
            if (d.SaveVersion > latest) { why = $"it holds a save of version {d.SaveVersion}, newer than this game knows ({latest})"; return null; }
            if (d.Values.TryGetValue(SaveVersioning.VersionKey, out var v) && (v.Type != PrefType.Int || v.AsInt < 0 || v.AsInt > latest))
            { why = $"its {SaveVersioning.VersionKey} is not a whole number from 0 to {latest}"; return null; }
            return d;
        }
        catch (InvalidDataException e) { why = e.Message; return null; }
    }

    private static string TooLarge(long bytes) => string.Create(CultureInfo.InvariantCulture,
        $"it is {bytes / 1048576.0:F1} MB, larger than any save can be (the bound is {MaxImportBytes / 1048576} MB)");

    private static int Import(SqlitePrefs prefs, SaveBackups backups, string file, TextWriter output, TextWriter error)
    {
        var d = ReadExport(file, out string? why);
        if (d == null) { error.WriteLine($"biomus: {file} was not imported: {why}; the save was not changed."); return 2; }
        string? failed = Replace(prefs, backups, d.Values, "before-import", out string? copy);
        if (failed != null) { error.WriteLine($"biomus: {file} was not imported: {failed}; the save was not changed."); return 1; }
        output.WriteLine($"Imported {d.Values.Count} values from {Path.GetFullPath(file)}; the previous save was copied to {copy}");
        return 0;
    }

    /// <summary>Backs the save up, then replaces it; null, or why nothing was changed.</summary>
    public static string? Replace(SqlitePrefs prefs, SaveBackups backups, IReadOnlyDictionary<string, PrefValue> values, string reason, out string? copy)
    {
        string? error = backups.Make(prefs, reason, DateTime.Now, out copy);
        if (error != null) return "no backup of the current save could be made first (" + error.TrimEnd('.') + ")";
        string? commit = prefs.ReplaceAll(values);
        return commit == null ? null : "it could not be written (" + commit.TrimEnd('.') + ")";
    }

    private static int List(SaveBackups backups, TextWriter output)
    {
        var list = backups.List();
        if (list.Count == 0) { output.WriteLine($"No backups yet in {backups.Folder}"); return 0; }
        foreach (var e in list)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{e.Number,3}  {e.Made:yyyy-MM-dd HH:mm:ss}  {e.Reason,-16}  {e.Bytes / 1024.0,7:F1} KB  {e.Path}{(e.Sound ? "" : "  DAMAGED: " + e.Damage)}"));
        int damaged = list.Count(e => !e.Sound);
        if (damaged > 0) output.WriteLine($"{damaged} of {list.Count} backups are damaged and cannot be restored.");
        return 0;
    }

    private static int Restore(SqlitePrefs prefs, SaveBackups backups, int n, TextWriter output, TextWriter error)
    {
        var list = backups.List();
        if (n < 1 || n > list.Count)
        {
            error.WriteLine($"biomus: there is no backup {n} ({(list.Count == 0 ? "there are none" : $"there are {list.Count}")}; see --list-backups); the save was not changed.");
            return 2;
        }
        var entry = list[n - 1];
        Dictionary<string, PrefValue> values;
        try { values = SqlitePrefs.ReadFile(entry.Path); }
        catch (InvalidDataException e) { error.WriteLine($"biomus: backup {n} cannot be restored: {e.Message}; the save was not changed."); return 2; }
        string? failed = Replace(prefs, backups, values, "before-restore", out string? copy);
        if (failed != null) { error.WriteLine($"biomus: backup {n} was not restored: {failed}; the save was not changed."); return 1; }
        output.WriteLine($"Restored backup {n} of {entry.Made:yyyy-MM-dd HH:mm:ss} ({values.Count} values); the previous save was copied to {copy}");
        return 0;
    }

    /// <summary>Export and import from the settings window: exports go to the data folder, an import takes the newest one there.</summary>
    private sealed class InGameTransfer(DesktopHost host) : ISaveTransfer
    {
        public const string Prefix = "biomus-export-";

        public string? Export(out string message)
        {
            if (host.Save == null) { message = "There is no save to export."; return null; }
            host.Commit("export");
            string path = Path.Combine(host.DataPath, $"{Prefix}{DateTime.Now:yyyyMMdd-HHmmss}.txt");
            string? why = WriteExport(host.Save, path);
            message = why == null ? Texts.Format("save.exported", "path", path) : Texts.Format("save.export_failed", "why", why);
            return why == null ? path : null;
        }

        public string? Folder => host.DataPath;

        public IReadOnlyList<SaveBackups.Entry> Backups()
        {
            try { return new SaveBackups(host.DataPath).List(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<SaveBackups.Entry>(); }
        }

        public string? NewestImport()
        {
            try
            {
                return Directory.EnumerateFiles(host.DataPath, Prefix + "*.txt").OrderByDescending(f => f, StringComparer.Ordinal).FirstOrDefault();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }

        public bool Import(string file, out string message)
        {
            if (host.Save == null) { message = "There is no save to import into."; return false; }
            var d = ReadExport(file, out string? why);
            if (d == null) { message = $"{Path.GetFileName(file)} was not imported: {why}. Your save was not changed."; return false; }
            host.Commit("import");
            var save = host.Save;
            string? copyError = new SaveBackups(host.DataPath).Make(save, "before-import", DateTime.Now, out string? copy);
            if (copyError != null) { message = $"{Path.GetFileName(file)} was not imported: no backup of the current save could be made first ({copyError.TrimEnd('.')}). Your save was not changed."; return false; }
            message = $"Imported {Path.GetFileName(file)}; the previous save was copied to {copy}";
            string done = message;
            // Between frames: the scene goes first (its managers would write their balances over the
            // imported ones), then the values are replaced, and the loading screen reads them afresh.
            host.AfterFrame(() =>
            {
                host.World.Scenes.LoadScene(0);
                string? failed = save.ReplaceAll(d.Values);
                if (failed != null) { host.ShowNotice($"The import could not be written ({failed}); your save was not changed.", 8f); return; }
                // an export of an older version gets its version steps now, as a start would give them
                string? refused = PrepareForPlay(save, host.DataPath);
                if (refused != null) Debug.LogWarning(refused);
                Debug.Log(done);
                host.ShowNotice(done, 6f);
            });
            return true;
        }
    }
}
