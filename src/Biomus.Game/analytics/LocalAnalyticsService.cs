using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Biomus.Game.Analytics;

/// <summary>
/// The desktop's analytics service: every event becomes one JSON line (name, parameters, local time) in
/// "analytics.jsonl" in the data folder (set aside as "analytics.jsonl.1" once it reaches a megabyte). Settings are kept in memory.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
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
        filePath = Path.Combine(folder, FileName);
        this.now = now ?? (() => DateTime.Now);
    }

    public string FilePath => filePath;
    private readonly string filePath;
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

    private static readonly JsonEncodedText NameProperty = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText ParametersProperty = JsonEncodedText.Encode("parameters");
    private static readonly JsonEncodedText TimeProperty = JsonEncodedText.Encode("time");
    // the line is built in one kept buffer and written to the file held open, so an event allocates nothing
    private readonly ArrayBufferWriter<byte> line = new(512);
    private Utf8JsonWriter? json;
    private FileStream? file;

    private void Append(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        lock (gate)
        {
            line.ResetWrittenCount();
            var w = json ??= new Utf8JsonWriter(line);
            w.Reset(line);
            w.WriteStartObject();
            w.WriteString(NameProperty, name);
            w.WriteStartObject(ParametersProperty);
            for (int i = 0; i < parameters.Count; i++)
            {
                var p = parameters[i];
                w.WriteString(p.name, p.Text);
            }
            w.WriteEndObject();
            Span<char> time = stackalloc char[32];
            now().TryFormat(time, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);
            w.WriteString(TimeProperty, time[..n]);
            w.WriteEndObject();
            w.Flush();
            line.Write("\n"u8);
            try
            {
                var f = file ??= Open();
                long size = f.Seek(0, SeekOrigin.End); // another writer may have added lines
                if (size > 0 && size + line.WrittenCount > MaxBytes)
                {
                    CloseFile();
                    LogRotation.BeforeAppend(filePath, line.WrittenCount, MaxBytes);
                    f = file = Open();
                }
                f.Write(line.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFile();
                Biomus.Engine.Debug.LogWarning("analytics: could not write " + filePath + ": " + e.Message);
            }
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(folder);
        return new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    private void CloseFile()
    {
        try { file?.Dispose(); }
        catch (IOException) { /* closing a file that could not be written */ }
        file = null;
    }

    /// <summary>Closes the file (it is opened again by the next event).</summary>
    public void Dispose()
    {
        lock (gate) CloseFile();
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
