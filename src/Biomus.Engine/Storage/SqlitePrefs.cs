using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Biomus.Engine;

/// <summary>
/// The player's preferences kept in <c>prefs.db</c> (SQLite) inside the data folder. Everything is read
/// into memory when the store opens; reads and writes touch only memory, and <see cref="Save"/> commits
/// every changed or deleted key in one transaction (WAL journal, full sync), so a crash loses at most the
/// changes since the last save and never leaves a half-written save behind.
/// A damaged file (SQLite says it is corrupt or not a database) is moved aside under a time-stamped name
/// and a fresh save is started; the reason and both paths are in <see cref="OpenMessage"/>. A save that
/// cannot be used for any other reason (disk full, no permission, in use) is left exactly as it is and
/// <see cref="SaveUnavailableException"/> says why.
/// </summary>
public sealed class SqlitePrefs : MemoryPrefs, IDisposable
{
    public const string FileName = "prefs.db";
    private const int SchemaVersion = 1;

    private SqliteConnection? connection;
    private CommitWriter? writer;
    private bool saveFailing;
    private bool disposed;

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="folder"/>.</summary>
    /// <param name="busyTimeoutSeconds">How long a commit waits for a database locked by someone else before it gives up (and retries at the next save).</param>
    /// <exception cref="IOException">The save could neither be opened nor replaced by a fresh one (the folder is not writable, the file is held by another program).</exception>
    public SqlitePrefs(string folder, int busyTimeoutSeconds = 2)
    {
        Folder = Path.GetFullPath(folder);
        DbPath = Path.Combine(Folder, FileName);
        BusyTimeoutSeconds = Math.Max(1, busyTimeoutSeconds); // 0 would mean wait for ever
        Directory.CreateDirectory(Folder);
        Open();
    }

    public string Folder { get; }
    public string DbPath { get; }
    public int BusyTimeoutSeconds { get; }

    /// <summary>Null after a clean open; otherwise the message to show the player (the damaged save was moved aside).</summary>
    public string? OpenMessage { get; private set; }

    /// <summary>Where the damaged save was moved, when it was.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>Rows that could not be understood and were left out when the save was read.</summary>
    public int SkippedRows { get; private set; }

    private string ConnectionString => new SqliteConnectionStringBuilder
    {
        DataSource = DbPath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false, // the file must really be closed on Dispose and before a damaged one is moved
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString();

    // ---------------- opening ----------------

    private void Open()
    {
        if (Directory.Exists(DbPath))
            throw new SaveUnavailableException($"The save {DbPath} is a folder, not a file. Nothing was changed; move that folder away and start the game again.");
        // a save file of no bytes opens as an empty database: a new game, which the player is told about
        bool empty = File.Exists(DbPath) && new FileInfo(DbPath).Length == 0;
        string? damage;
        try
        {
            damage = TryLoad();
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            CloseConnection();
            throw Unavailable(e);
        }
        if (damage == null)
        {
            if (empty && values.Count == 0)
            {
                OpenMessage = $"The save {DbPath} was empty (0 bytes, no progress in it); a new save was started.";
                Debug.LogWarning(OpenMessage);
            }
            return;
        }

        CloseConnection();
        values.Clear();
        dirty.Clear();
        clearedAll = false;
        SkippedRows = 0;

        string? moved = MoveAside();
        DamagedCopyPath = moved;
        OpenMessage = moved != null
            ? $"The save {DbPath} could not be read ({damage}). It was moved to {moved} and a new save was started."
            : $"The save {DbPath} could not be read ({damage}). A new save was started.";
        Debug.LogWarning(OpenMessage);

        string? again;
        try { again = TryLoad(); }
        catch (SqliteException e) when (!IsDamage(e)) { CloseConnection(); throw Unavailable(e); }
        if (again != null)
        {
            CloseConnection();
            throw new SaveUnavailableException($"A new save could not be started at {DbPath}: {again}");
        }
    }

    /// <summary>
    /// Only a file SQLite calls corrupt or not a database is damaged. Anything else (disk full, I/O error,
    /// no permission, read-only, busy, locked, cannot open) is the machine's trouble, and the file is left alone.
    /// </summary>
    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SQLITE_CORRUPT or SQLITE_NOTADB;

    private const int SQLITE_CORRUPT = 11, SQLITE_NOTADB = 26;

    private SaveUnavailableException Unavailable(SqliteException e) =>
        new($"The save {DbPath} cannot be opened: {FolderTrouble(Folder) ?? Describe(e)} Nothing was changed; the game needs to write its save to start.", e);

    /// <summary>What stops writes in the folder (a full disk, a read-only file system), or null when a small file can be written there.</summary>
    public static string? FolderTrouble(string folder)
    {
        try
        {
            var drive = new DriveInfo(Path.GetFullPath(folder));
            if (drive.IsReady && drive.AvailableFreeSpace < 64 * 1024) return $"the disk is full ({drive.AvailableFreeSpace / 1024} KB free on {drive.Name}).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        string probe = Path.Combine(folder, ".biomus-write-test");
        try
        {
            File.WriteAllBytes(probe, new byte[] { 1 });
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"nothing can be written in {folder} ({e.Message.TrimEnd('.')}).";
        }
    }

    /// <summary>What a failed SQLite call means for the player, in one sentence.</summary>
    public static string Describe(Exception e)
    {
        if (e is SqliteException s)
        {
            string why = (s.SqliteErrorCode & 0xFF) switch
            {
                13 => "the disk is full",
                3 or 23 => "permission denied",
                8 => "the file is read-only",
                5 or 6 => "it is in use by another program",
                10 => "the disk reported an input/output error",
                14 => "the file cannot be opened",
                _ => "",
            };
            string detail = s.Message.TrimEnd('.');
            return why.Length == 0 ? detail + "." : $"{why} ({detail}).";
        }
        return e.Message.TrimEnd('.') + ".";
    }

    /// <summary>Opens the file, checks it and reads every row. Returns null when the save is sound, else what is wrong with it.</summary>
    private string? TryLoad()
    {
        // A file that is not SQLite at all is caught before SQLite opens it: SQLite would drop a side file
        // (-wal) it cannot use when it closes, and the side file goes aside with the damaged save untouched.
        string? header = CheckHeader();
        if (header != null) return header;
        try
        {
            connection = new SqliteConnection(ConnectionString);
            connection.Open();
            string integrity = Scalar("PRAGMA integrity_check")?.ToString() ?? "no answer";
            if (!string.Equals(integrity, "ok", StringComparison.OrdinalIgnoreCase))
                return "integrity check failed: " + FirstLine(integrity);

            var tables = new List<string>();
            using (var cmd = Command("SELECT name FROM sqlite_master WHERE type = 'table'"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) tables.Add(r.GetString(0));

            if (tables.Count == 0)
            {
                // a new (or empty) file: lay out the table
                Execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");
                Execute($"PRAGMA user_version = {SchemaVersion}");
            }
            else if (!tables.Contains("prefs"))
                return "it holds no preferences table";
            else
            {
                string? schema = CheckColumns();
                if (schema != null) return schema;
            }

            ReadAll();
            try { ApplyPragmas(); }
            catch (SqliteException e) when (!IsDamage(e))
            {
                // the save was read; it cannot be written now (read-only, disk full): play on, say so, retry
                CloseConnection();
                saveFailing = true;
                LastSaveError = Describe(e);
                Debug.LogError($"The preferences cannot be saved to {DbPath}: {e.Message} Saving will be retried.");
            }
            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message.TrimEnd('.');
        }
    }

    private string? CheckHeader()
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        try
        {
            using var f = new FileStream(DbPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (f.Length == 0) return null; // a new file
            if (f.Length < 100) return $"it is cut short at {f.Length} bytes";
            Span<byte> head = stackalloc byte[16];
            f.ReadExactly(head);
            return head.SequenceEqual(magic) ? null : "it is not a SQLite database";
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no permission, an I/O error: the file may be perfectly sound, so it is never moved for this
            throw new SaveUnavailableException($"The save {DbPath} cannot be read: {e.Message} Nothing was changed.", e);
        }
    }

    private string? CheckColumns()
    {
        var columns = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase); // name → part of the primary key
        using (var cmd = Command("PRAGMA table_info(prefs)"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) columns[r.GetString(1)] = r.GetInt64(5) != 0;
        if (columns.Count != 3 || !columns.TryGetValue("key", out bool keyIsPrimary) || !keyIsPrimary
            || !columns.ContainsKey("type") || !columns.ContainsKey("value"))
            return "the preferences table has an unexpected layout: " + string.Join(", ", columns.Keys);
        return null;
    }

    private void ApplyPragmas()
    {
        string mode = Scalar("PRAGMA journal_mode = WAL")?.ToString() ?? "";
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Debug.LogWarning($"The save {DbPath} could not use write-ahead logging (journal mode {mode}).");
        Execute("PRAGMA synchronous = FULL");
    }

    private void ReadAll()
    {
        SkippedRows = ReadRows(connection!, values);
        if (SkippedRows > 0)
            Debug.LogWarning($"The save {DbPath} has {SkippedRows} unreadable entr{(SkippedRows == 1 ? "y" : "ies")}; they were left out.");
    }

    /// <summary>Reads every row of the preferences table into <paramref name="into"/>; returns the rows left out.</summary>
    private static int ReadRows(SqliteConnection c, Dictionary<string, PrefValue> into)
    {
        into.Clear();
        int skipped = 0;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, value, typeof(value) FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) { skipped++; continue; }
            string key = r.GetString(0);
            long type = r.GetInt64(1);
            string storage = r.GetString(3);
            switch (type)
            {
                case (long)PrefType.Int when storage == "integer":
                    long i = r.GetInt64(2);
                    if (i < int.MinValue || i > int.MaxValue) { skipped++; continue; }
                    into[key] = PrefValue.OfInt((int)i);
                    break;
                case (long)PrefType.Float when storage == "integer":
                    long bits = r.GetInt64(2);
                    if (bits < int.MinValue || bits > int.MaxValue) { skipped++; continue; }
                    into[key] = PrefValue.OfFloat(BitConverter.Int32BitsToSingle((int)bits));
                    break;
                case (long)PrefType.Double when storage == "integer":
                    into[key] = PrefValue.OfDouble(BitConverter.Int64BitsToDouble(r.GetInt64(2)));
                    break;
                case (long)PrefType.String when storage == "text":
                    into[key] = PrefValue.OfString(r.GetString(2));
                    break;
                default:
                    skipped++;
                    continue;
            }
        }
        return skipped;
    }

    /// <summary>
    /// Reads the values of another save file (a backup) without changing it. Throws
    /// <see cref="InvalidDataException"/> when it is not a sound save.
    /// </summary>
    public static Dictionary<string, PrefValue> ReadFile(string dbPath)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        if (!File.Exists(dbPath)) throw new InvalidDataException($"{dbPath} does not exist");
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA integrity_check";
                string ok = cmd.ExecuteScalar()?.ToString() ?? "";
                if (!string.Equals(ok, "ok", StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"{dbPath} fails its integrity check: {FirstLine(ok)}");
            }
            int skipped = ReadRows(c, values);
            if (skipped > 0) throw new InvalidDataException($"{dbPath} has {skipped} unreadable entries");
        }
        catch (SqliteException e) { throw new InvalidDataException($"{dbPath} cannot be read: {e.Message}", e); }
        return values;
    }

    /// <summary>
    /// Commits, then writes a consistent copy of the save to <paramref name="path"/> and reads it back to
    /// check it. Returns null, or why the copy could not be made (the partial copy is removed).
    /// </summary>
    public string? BackupTo(string path)
    {
        Save();
        if (SaveFailing) return "the save itself cannot be written now: " + LastSaveError;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Delete(path);
            if (connection == null) { connection = new SqliteConnection(ConnectionString); connection.Open(); ApplyPragmas(); }
            using (var cmd = Command("VACUUM INTO $p"))
            {
                cmd.Parameters.AddWithValue("$p", path);
                cmd.ExecuteNonQuery();
            }
            var copy = ReadFile(path);
            if (copy.Count != values.Count) throw new InvalidDataException($"the copy holds {copy.Count} keys, the save {values.Count}");
            foreach (var (k, v) in values)
                if (!copy.TryGetValue(k, out var cv) || !cv.Equals(v)) throw new InvalidDataException($"the copy differs at {k}");
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            try { File.Delete(path); } catch (Exception) { /* nothing left to clean */ }
            if (e is SqliteException) CloseConnection();
            return Describe(e);
        }
    }

    /// <summary>Replaces every value by <paramref name="newValues"/> and commits them in one transaction. Null, or why the commit failed (then the old values stay, on disk and in memory).</summary>
    public string? ReplaceAll(IReadOnlyDictionary<string, PrefValue> newValues)
    {
        Save();
        if (SaveFailing) return LastSaveError;
        var old = new Dictionary<string, PrefValue>(values, StringComparer.Ordinal);
        DeleteAll();
        foreach (var (k, v) in newValues) { values[k] = v; dirty.Add(k); }
        Save();
        if (!SaveFailing) return null;
        string? why = LastSaveError;
        // put the memory back as it is on disk
        values.Clear();
        foreach (var (k, v) in old) values[k] = v;
        dirty.Clear();
        clearedAll = false;
        saveFailing = false;
        LastSaveError = null;
        return why;
    }

    /// <summary>Every value, as stored.</summary>
    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(values, StringComparer.Ordinal);

    /// <summary>Renames the damaged file and its side files; returns the new name of the main file (null when there was none).</summary>
    private string? MoveAside()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = DbPath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = DbPath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        bool any = File.Exists(DbPath);
        try
        {
            if (any) File.Move(DbPath, target);
            // the side files keep SQLite's naming next to the moved copy, so the copy can still be opened whole
            foreach (string side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(DbPath + side)) File.Move(DbPath + side, target + side);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"The save {DbPath} is damaged and could not be moved aside to {target}: {e.Message}", e);
        }
        return any ? target : null;
    }

    // ---------------- saving ----------------

    /// <summary>
    /// Commits every change since the last save in one transaction. Does nothing when nothing changed.
    /// Never throws: a failure is logged once and the changes stay pending for the next save.
    /// </summary>
    public override void Save()
    {
        if (!HasUnsavedChanges || disposed) return;
        try
        {
            if (connection == null)
            {
                if (saveFailing) MendSideFiles();
                connection = new SqliteConnection(ConnectionString);
                connection.Open();
                ApplyPragmas();
            }
            var w = writer ??= new CommitWriter(connection, BusyTimeoutSeconds);
            w.Begin();
            try
            {
                if (clearedAll) w.DeleteAll();
                foreach (string key in dirty)
                {
                    if (values.TryGetValue(key, out var entry)) w.Upsert(key, entry);
                    else if (!clearedAll) w.Delete(key);
                }
                w.Commit();
            }
            catch
            {
                w.Rollback();
                throw;
            }
            base.Save();
            if (saveFailing)
            {
                saveFailing = false;
                LastSaveError = null;
                Debug.Log($"The preferences are being saved to {DbPath} again.");
            }
        }
        catch (Exception e)
        {
            // keep everything pending; a fresh connection is made at the next attempt
            CloseConnection();
            LastSaveError = (e is SqliteException ? FolderTrouble(Folder) : null) ?? Describe(e);
            if (!saveFailing)
                Debug.LogError($"The preferences could not be saved to {DbPath}: {e.Message} The changes are kept and saving will be retried.");
            saveFailing = true;
        }
    }

    /// <summary>True while the last save failed and its changes are still waiting.</summary>
    public bool SaveFailing => saveFailing;

    /// <summary>Why the last save failed, for the player (null while saving works).</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Closes the file. Changes not saved are dropped; call <see cref="Save"/> first.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        CloseConnection();
    }

    /// <summary>
    /// A connection made while the save could not be written creates the side files (the log "-wal" and its
    /// index "-shm") with the save's read-only mode, and they stay so when the player makes the save writable
    /// again: every later commit, in this run and the next, would fail on them. Called with no connection
    /// open (the folder's lock keeps other copies of the game away): an index that cannot be written is
    /// removed (it is rebuilt from the log), and so is an empty log; a log with content gets the save's mode.
    /// </summary>
    private void MendSideFiles()
    {
        if (OperatingSystem.IsWindows() || !Writable(DbPath)) return;
        try
        {
            string log = DbPath + "-wal", index = DbPath + "-shm";
            if (File.Exists(index) && !Writable(index)) File.Delete(index);
            if (File.Exists(log) && !Writable(log))
            {
                if (new FileInfo(log).Length == 0) File.Delete(log);
                else File.SetUnixFileMode(log, File.GetUnixFileMode(DbPath));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the commit says what is wrong */ }
    }

    private static bool Writable(string path)
    {
        try { using var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    // ---------------- helpers ----------------

    private void CloseConnection()
    {
        writer?.Dispose();
        writer = null;
        try { connection?.Dispose(); } catch (SqliteException) { /* closing a broken file */ }
        connection = null;
    }

    private SqliteCommand Command(string sql, SqliteTransaction? tx = null)
    {
        var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    private void Execute(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = Command(sql, tx);
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = Command(sql);
        return cmd.ExecuteScalar();
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }
}

/// <summary>
/// The statements of a commit, prepared once per connection and bound with typed values, so that the
/// periodic save allocates nothing: the key and any text are written as UTF-8 into a buffer kept here.
/// </summary>
internal sealed class CommitWriter : IDisposable
{
    private readonly sqlite3 db;
    private readonly sqlite3_stmt begin, commit, rollback, upsert, delete, deleteAll;
    private byte[] utf8 = new byte[256];

    public CommitWriter(SqliteConnection connection, int busyTimeoutSeconds)
    {
        db = connection.Handle ?? throw new InvalidOperationException("the save is not open");
        // the statements below bypass the connection's own retry on a busy file: SQLite waits instead
        Check(raw.sqlite3_busy_timeout(db, busyTimeoutSeconds * 1000));
        begin = Prepare("BEGIN IMMEDIATE");
        commit = Prepare("COMMIT");
        rollback = Prepare("ROLLBACK");
        upsert = Prepare("INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
                         "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value");
        delete = Prepare("DELETE FROM prefs WHERE key = ?1");
        deleteAll = Prepare("DELETE FROM prefs");
    }

    public void Begin() => Run(begin);
    public void Commit() => Run(commit);
    public void DeleteAll() => Run(deleteAll);

    /// <summary>Ends an open transaction without its changes (a failed commit); never throws.</summary>
    public void Rollback()
    {
        if (raw.sqlite3_get_autocommit(db) != 0) return;
        raw.sqlite3_step(rollback);
        raw.sqlite3_reset(rollback);
    }

    public void Upsert(string key, in PrefValue entry)
    {
        BindText(upsert, 1, key);
        Check(raw.sqlite3_bind_int(upsert, 2, (int)entry.Type));
        // numbers as their bit patterns, so every value (NaN payloads, -0) reads back exactly
        Span<char> digits = stackalloc char[20];
        if (entry.Type == PrefType.String) BindText(upsert, 3, entry.TextSpan(digits));
        else Check(raw.sqlite3_bind_int64(upsert, 3, entry.Bits));
        Run(upsert);
    }

    public void Delete(string key)
    {
        BindText(delete, 1, key);
        Run(delete);
    }

    private void BindText(sqlite3_stmt stmt, int index, ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max > utf8.Length) utf8 = new byte[Math.Max(max, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        Check(raw.sqlite3_bind_text(stmt, index, new ReadOnlySpan<byte>(utf8, 0, n)));
    }

    private void Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, db);
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt stmt));
        return stmt;
    }

    public void Dispose()
    {
        foreach (var stmt in new[] { begin, commit, rollback, upsert, delete, deleteAll }) stmt?.Dispose();
    }
}

/// <summary>The save cannot be used now (disk full, no permission, in use, a folder in its place); nothing was moved or changed.</summary>
public sealed class SaveUnavailableException : IOException
{
    public SaveUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
