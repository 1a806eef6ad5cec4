namespace Biomus.Game.Analytics;

/// <summary>The analytics service's answer to its start-up check.</summary>
public enum DependencyStatus
{
    Available = 0,
    Unavailable = 1,
    UnavailableMissing = 2,
    UnavailablePermission = 3,
}

/// <summary>One text parameter of an event as the service receives it.</summary>
public readonly record struct AnalyticsParameter(string name, string value);

/// <summary>
/// The outside analytics service. The dependency check answers on another thread; everything else is
/// called on the main thread.
/// </summary>
public interface IAnalyticsService
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void SetMinimumSessionDuration(TimeSpan duration);
    void SetSessionTimeoutDuration(TimeSpan duration);
    void LogEvent(string name);
    /// <summary>The parameters are the caller's and are filled again after the call: read them, keep a copy.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>Well-known user property names of the service.</summary>
public static class AnalyticsUserProperty
{
    public const string SignUpMethod = "sign_up_method";
}
