namespace Biomus.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string text, int frame);

/// <summary>Everything logged in a world, readable by tests; also echoed to the console and an optional file.</summary>
public sealed class LogBook
{
    private readonly List<LogEntry> entries = new();
    private StreamWriter? file;
    public bool EchoToConsole = true;
    public int MaxEntries = 10_000;

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Raised after each entry is recorded (crash reporting listens here). A failing listener is ignored.</summary>
    public event Action<LogEntry>? EntryAdded;

    public void OpenFile(string path)
    {
        try
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) { Add(LogLevel.Warning, $"Log file {path} could not be opened: {e.Message}"); }
    }

    public void CloseFile()
    {
        try { file?.Dispose(); } catch (IOException) { /* a full disk must not spoil the quit */ }
        file = null;
    }

    /// <summary>Records an entry; a start's workers (the save opening beside the window) log too, so entries are taken one at a time.</summary>
    public void Add(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, World.Current.Time.frameCount);
        string line = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" } + text;
        lock (entries)
        {
            if (entries.Count >= MaxEntries) entries.RemoveRange(0, MaxEntries / 2);
            entries.Add(entry);
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            try { file?.WriteLine(line); } catch { /* a full disk must not stop the game */ }
        }
        try { EntryAdded?.Invoke(entry); } catch { /* a listener must not break logging */ }
    }

    public bool Contains(string text)
    {
        foreach (var e in entries) if (e.text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var e in entries) if (e.text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Clear() => entries.Clear();
}

public static class Debug
{
    public static void Log(object? message) => World.Current.Log.Add(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => World.Current.Log.Add(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => World.Current.Log.Add(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e, string where) =>
        World.Current.Log.Add(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");
}
