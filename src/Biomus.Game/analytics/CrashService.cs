using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>One error report: what was thrown, where, and when.</summary>
public sealed record CrashReport(DateTime time, bool fatal, string type, string message, string site, string path, string stackTrace);

/// <summary>The outside crash service: started once, then told about errors.</summary>
public interface ICrashService
{
    void Start();
    void Report(CrashReport report);
}

/// <summary>
/// The crash service's application of the running world. Obtaining <see cref="DefaultInstance"/> starts
/// crash reporting: from then on every exception the engine logs (with the failing object's path) is
/// sent to the service as a non-fatal report. The same error repeated within
/// <see cref="repeatWindow"/> seconds of real time is sent once.
/// </summary>
public sealed class CrashApp
{
    private static readonly PerWorld<CrashApp> current = new();

    private readonly World world;
    private readonly Dictionary<string, double> lastSent = new(StringComparer.Ordinal);
    private bool reporting;

    public readonly ICrashService? service;
    public float repeatWindow = 60f;
    public int Reported { get; private set; }

    private CrashApp(World world)
    {
        this.world = world;
        service = world.Services.Get<ICrashService>();
        world.Log.EntryAdded += OnLogEntry;
        service?.Start();
    }

    /// <summary>The application of the current world, started on first use.</summary>
    public static CrashApp DefaultInstance
    {
        get
        {
            var w = World.Current;
            var app = current.In(w);
            if (app == null) current.Value = app = new CrashApp(w);
            return app;
        }
    }

    /// <summary>Whether crash reporting has been started in the current world.</summary>
    public static bool IsStarted => current.Value != null;

    /// <summary>Sends a caught exception as a non-fatal report.</summary>
    public void RecordException(Exception e, string path) =>
        Send(new CrashReport(world.Clock.Now, false, e.GetType().Name, e.Message, path, path, e.StackTrace ?? ""), dedupe: false);

    // The engine writes "Type in Component.Callback on 'path': message\nstack" for callbacks and
    // "Type in where: message\nstack" for the rest.
    private static readonly Regex OnObject = new(
        @"^(?<type>\w*Exception) in (?<site>[^\n]*? on '(?<path>[^'\n]*)'): (?<msg>[^\n]*)(?:\n(?<stack>[\s\S]*))?$", RegexOptions.CultureInvariant);
    private static readonly Regex Elsewhere = new(
        @"^(?<type>\w*Exception) in (?<site>[^:\n]*): (?<msg>[^\n]*)(?:\n(?<stack>[\s\S]*))?$", RegexOptions.CultureInvariant);

    /// <summary>The report for a logged error line, or null when the line is not a caught exception.</summary>
    public static CrashReport? Parse(string text, DateTime time)
    {
        var m = OnObject.Match(text);
        if (m.Success)
            return new CrashReport(time, false, m.Groups["type"].Value, m.Groups["msg"].Value, m.Groups["site"].Value,
                m.Groups["path"].Value, m.Groups["stack"].Value);
        m = Elsewhere.Match(text);
        if (m.Success)
            return new CrashReport(time, false, m.Groups["type"].Value, m.Groups["msg"].Value, m.Groups["site"].Value,
                m.Groups["site"].Value, m.Groups["stack"].Value);
        return null;
    }

    private void OnLogEntry(LogEntry entry)
    {
        if (entry.level != LogLevel.Error || reporting) return;
        var report = Parse(entry.text, world.Clock.Now);
        if (report != null) Send(report, dedupe: true);
    }

    private void Send(CrashReport report, bool dedupe)
    {
        if (service == null) return;
        if (dedupe)
        {
            string key = report.type + "|" + report.site + "|" + report.message;
            double now = world.Time.realtimeSinceStartup;
            if (lastSent.TryGetValue(key, out double at) && now - at < repeatWindow) return;
            lastSent[key] = now;
        }
        reporting = true;
        try { service.Report(report); Reported++; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        finally { reporting = false; }
    }
}

/// <summary>
/// The desktop's crash service: every report becomes one JSON line in "crash-reports.jsonl" in the data
/// folder.
/// </summary>
public sealed class LocalCrashService : ICrashService
{
    public const string FileName = "crash-reports.jsonl";
    /// <summary>Size at which the file is set aside as "NAME.1" (one older file is kept).</summary>
    public long MaxBytes { get; init; } = LogRotation.DefaultMaxBytes;

    private readonly string folder;
    private readonly object gate = new();

    public LocalCrashService(string folder) { this.folder = folder; }

    public string FilePath => Path.Combine(folder, FileName);
    public bool Started { get; private set; }

    public void Start() => Started = true;

    public void Report(CrashReport report)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", report.time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteBoolean("fatal", report.fatal);
            w.WriteString("type", report.type);
            w.WriteString("message", report.message);
            w.WriteString("site", report.site);
            w.WriteString("path", report.path);
            w.WriteString("stack", report.stackTrace);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                LogRotation.BeforeAppend(FilePath, buffer.Length, MaxBytes);
                using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                buffer.Position = 0;
                buffer.CopyTo(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a warning, not an error, so it is never reported again
                Biomus.Engine.Debug.LogWarning("crash reports: could not write " + FilePath + ": " + e.Message);
            }
        }
    }

    /// <summary>Reads back the file, one report per line (for tools and tests).</summary>
    public static List<CrashReport> ReadAll(string path)
    {
        var list = new List<CrashReport>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            string S(string n) => r.GetProperty(n).GetString() ?? "";
            list.Add(new CrashReport(
                DateTime.ParseExact(S("time"), "yyyy-MM-dd'T'HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture),
                r.GetProperty("fatal").GetBoolean(), S("type"), S("message"), S("site"), S("path"), S("stack")));
        }
        return list;
    }
}
