namespace Biomus.Engine;

/// <summary>Platform services by interface type (device, ads, analytics, notifications, share sheet...).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> map = new();
    /// <summary>
    /// The key is the type argument, not the runtime type: a device stored with Set&lt;IDevice&gt;
    /// is found by Get&lt;IDevice&gt;, but one stored under its own class is not. Setting the same
    /// type again replaces the service.
    /// </summary>
    public void Set<T>(T service) where T : class => map[typeof(T)] = service;
    public T? Get<T>() where T : class => map.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void Remove<T>() where T : class => map.Remove(typeof(T));
}

/// <summary>What the device can do beyond drawing: vibrate, report its language, open an address.</summary>
public interface IDevice
{
    /// <summary>"English", "Russian", "German"... (or a code such as "de").</summary>
    string Language { get; }
    /// <summary>True when the language was asked for explicitly (a command-line option): it wins over a stored choice.</summary>
    bool LanguageGiven => false;
    string ApplicationId { get; }
    string ApplicationName { get; }
    void Vibrate(int milliseconds);
    void OpenUrl(string url);
    bool KeepScreenOn { get; set; }
}

public sealed class HeadlessDevice : IDevice
{
    public string Language { get; set; } = "English";
    public bool LanguageGiven { get; set; }
    public string ApplicationId { get; set; } = "com.biomus.game";
    public string ApplicationName { get; set; } = "Biomus";
    public readonly List<int> Vibrations = new();
    public readonly List<string> OpenedUrls = new();
    public void Vibrate(int milliseconds) => Vibrations.Add(milliseconds);
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public bool KeepScreenOn { get; set; }
}

public static class Device
{
    private static readonly HeadlessDevice fallback = new();
    public static IDevice Current => World.Current.Services.Get<IDevice>() ?? fallback;
    public static bool IsRussian => string.Equals(Current.Language, "Russian", StringComparison.OrdinalIgnoreCase);
}
