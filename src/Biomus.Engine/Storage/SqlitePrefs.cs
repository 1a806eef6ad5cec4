using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Biomus.Engine;

/// <summary>
/// The player's preferences kept in <c>prefs.db</c> (SQLite) inside the data folder. Everything is read
/// into memory when the store opens; reads and writes touch only memory, and <see cref="Save"/> commits
/// every changed or deleted key in one transaction (WAL journal, full sync), so a crash loses at most the
/// changes since the last save and never leaves a half-written save behind.
/// A damaged file is moved aside under a time-stamped name and a fresh save is started; the reason and
/// both paths are in <see cref="OpenMessage"/>.
/// </summary>
public sealed class SqlitePrefs : MemoryPrefs, IDisposable
{
    public const string FileName = "prefs.db";
    private const int SchemaVersion = 1;

    private SqliteConnection? connection;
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
        string? damage;
        try
        {
            damage = TryLoad();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6) // SQLITE_BUSY, SQLITE_LOCKED: in use, not damaged
        {
            CloseConnection();
            throw new IOException($"The save {DbPath} is in use by another program: {e.Message}", e);
        }
        if (damage == null) return;

        CloseConnection();
        values.Clear();
        dirty.Clear();
        clearedAll = false;
        SkippedRows = 0;

        string moved = MoveAside();
        DamagedCopyPath = moved;
        OpenMessage = $"The save {DbPath} could not be read ({damage}). It was moved to {moved} and a new save was started.";
        Debug.LogWarning(OpenMessage);

        string? again = TryLoad();
        if (again != null)
        {
            CloseConnection();
            throw new IOException($"A new save could not be started at {DbPath}: {again}");
        }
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

            ApplyPragmas();
            ReadAll();
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is not (5 or 6))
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
            return "it cannot be read: " + e.Message;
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
        values.Clear();
        SkippedRows = 0;
        using var cmd = Command("SELECT key, type, value, typeof(value) FROM prefs");
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) { SkippedRows++; continue; }
            string key = r.GetString(0);
            long type = r.GetInt64(1);
            string storage = r.GetString(3);
            switch (type)
            {
                case (long)PrefType.Int when storage == "integer":
                    long i = r.GetInt64(2);
                    if (i < int.MinValue || i > int.MaxValue) { SkippedRows++; continue; }
                    values[key] = PrefValue.OfInt((int)i);
                    break;
                case (long)PrefType.Float when storage == "integer":
                    long bits = r.GetInt64(2);
                    if (bits < int.MinValue || bits > int.MaxValue) { SkippedRows++; continue; }
                    values[key] = PrefValue.OfFloat(BitConverter.Int32BitsToSingle((int)bits));
                    break;
                case (long)PrefType.Double when storage == "integer":
                    values[key] = PrefValue.OfDouble(BitConverter.Int64BitsToDouble(r.GetInt64(2)));
                    break;
                case (long)PrefType.String when storage == "text":
                    values[key] = PrefValue.OfString(r.GetString(2));
                    break;
                default:
                    SkippedRows++;
                    continue;
            }
        }
        if (SkippedRows > 0)
            Debug.LogWarning($"The save {DbPath} has {SkippedRows} unreadable entr{(SkippedRows == 1 ? "y" : "ies")}; they were left out.");
    }

    /// <summary>Renames the damaged file and its side files; returns the new name of the main file.</summary>
    private string MoveAside()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = DbPath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = DbPath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(DbPath)) File.Move(DbPath, target);
            // the side files keep SQLite's naming next to the moved copy, so the copy can still be opened whole
            foreach (string side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(DbPath + side)) File.Move(DbPath + side, target + side);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save {DbPath} is damaged and could not be moved aside to {target}: {e.Message}", e);
        }
        return target;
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
                connection = new SqliteConnection(ConnectionString);
                connection.Open();
                ApplyPragmas();
            }
            using (var tx = connection.BeginTransaction())
            {
                if (clearedAll) Execute("DELETE FROM prefs", tx);

                using var upsert = Command("INSERT INTO prefs (key, type, value) VALUES ($k, $t, $v) " +
                                           "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value", tx);
                var pk = upsert.Parameters.Add("$k", SqliteType.Text);
                var pt = upsert.Parameters.Add("$t", SqliteType.Integer);
                var pv = upsert.Parameters.Add("$v", SqliteType.Integer);
                using var delete = Command("DELETE FROM prefs WHERE key = $k", tx);
                var dk = delete.Parameters.Add("$k", SqliteType.Text);

                foreach (string key in dirty)
                {
                    if (values.TryGetValue(key, out var entry))
                    {
                        pk.Value = key;
                        pt.Value = (int)entry.Type;
                        // numbers as their bit patterns, so every value (NaN payloads, -0) reads back exactly
                        if (entry.Type == PrefType.String) { pv.SqliteType = SqliteType.Text; pv.Value = entry.Text; }
                        else { pv.SqliteType = SqliteType.Integer; pv.Value = entry.Bits; }
                        upsert.ExecuteNonQuery();
                    }
                    else if (!clearedAll)
                    {
                        dk.Value = key;
                        delete.ExecuteNonQuery();
                    }
                }
                tx.Commit();
            }
            base.Save();
            if (saveFailing)
            {
                saveFailing = false;
                Debug.Log($"The preferences are being saved to {DbPath} again.");
            }
        }
        catch (Exception e)
        {
            // keep everything pending; a fresh connection is made at the next attempt
            CloseConnection();
            if (!saveFailing)
                Debug.LogError($"The preferences could not be saved to {DbPath}: {e.Message} The changes are kept and saving will be retried.");
            saveFailing = true;
        }
    }

    /// <summary>True while the last save failed and its changes are still waiting.</summary>
    public bool SaveFailing => saveFailing;

    /// <summary>Closes the file. Changes not saved are dropped; call <see cref="Save"/> first.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        CloseConnection();
    }

    // ---------------- helpers ----------------

    private void CloseConnection()
    {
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
