using System.Text;
using System.Text.Json;

namespace Biomus.Game.Analytics;

/// <summary>
/// The desktop's analytics service: every event becomes one JSON line (name, parameters, local time) in
/// "analytics.jsonl" in the data folder (set aside as "analytics.jsonl.1" once it reaches a megabyte). Settings are kept in memory.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Size at which the file is set aside as "NAME.1" (one older file is kept).</summary>
    public long MaxBytes { get; init; } = LogRotation.DefaultMaxBytes;

    private readonly string folder;
    private readonly Func<DateTime> now;
    private readonly object gate = new();

    public LocalAnalyticsService(string folder, Func<DateTime>? now = null)
    {
        this.folder = folder;
        this.now = now ?? (() => DateTime.Now);
    }

    public string FilePath => Path.Combine(folder, FileName);
    public bool CollectionEnabled { get; private set; }
    public TimeSpan MinimumSessionDuration { get; private set; }
    public TimeSpan SessionTimeout { get; private set; }
    public Dictionary<string, string> UserProperties { get; } = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(folder);
            using (File.Open(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
    });

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public void SetUserProperty(string name, string value) => UserProperties[name] = value;
    public void SetMinimumSessionDuration(TimeSpan duration) => MinimumSessionDuration = duration;
    public void SetSessionTimeoutDuration(TimeSpan duration) => SessionTimeout = duration;

    public void LogEvent(string name) => Append(name, Array.Empty<AnalyticsParameter>());
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Append(name, parameters);

    private void Append(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var p in parameters) w.WriteString(p.name, p.value);
            w.WriteEndObject();
            w.WriteString("time", now().ToString("yyyy-MM-dd'T'HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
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
                Biomus.Engine.Debug.LogWarning("analytics: could not write " + FilePath + ": " + e.Message);
            }
        }
    }

    /// <summary>Reads back the file, one parsed event per line (for tools and tests).</summary>
    public static List<(string name, Dictionary<string, string> parameters, string time)> ReadAll(string path)
    {
        var list = new List<(string, Dictionary<string, string>, string)>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var ps = new Dictionary<string, string>();
            foreach (var p in root.GetProperty("parameters").EnumerateObject()) ps[p.Name] = p.Value.GetString() ?? "";
            list.Add((root.GetProperty("name").GetString() ?? "", ps, root.GetProperty("time").GetString() ?? ""));
        }
        return list;
    }
}
