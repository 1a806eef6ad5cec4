namespace Biomus.Game.Analytics;

/// <summary>The analytics service's answer to its start-up check.</summary>
public enum DependencyStatus
{
    Available = 0,
    Unavailable = 1,
    UnavailableMissing = 2,
    UnavailablePermission = 3,
}

/// <summary>
/// One text parameter of an event as the service receives it. Its text is a string, or characters written into
/// the reporter's own buffer, which it writes again for its next report: a service reads <see cref="Text"/>
/// during the call, or keeps <see cref="value"/> (a string of its own) or <see cref="Kept"/>.
/// </summary>
public readonly struct AnalyticsParameter : IEquatable<AnalyticsParameter>
{
    public readonly string name;
    private readonly string? text;
    private readonly char[]? chars;
    private readonly int length;

    public AnalyticsParameter(string name, string value)
    {
        this.name = name;
        text = value;
        chars = null;
        length = value.Length;
    }

    private AnalyticsParameter(string name, char[] chars, int length)
    {
        this.name = name;
        text = null;
        this.chars = chars;
        this.length = length;
    }

    /// <summary>A parameter whose text is the first <paramref name="length"/> characters of <paramref name="chars"/>, read during the report only.</summary>
    public static AnalyticsParameter Written(string name, char[] chars, int length) => new(name, chars, Math.Clamp(length, 0, chars.Length));

    public ReadOnlySpan<char> Text => text != null ? text.AsSpan() : chars.AsSpan(0, length);

    /// <summary>The text as a string (made when the text lives in a buffer).</summary>
    public string value => text ?? new string(chars!, 0, length);

    /// <summary>This parameter with a string of its own, safe to keep after the report.</summary>
    public AnalyticsParameter Kept => text != null ? this : new AnalyticsParameter(name, value);

    public bool Equals(AnalyticsParameter other) => name == other.name && Text.SequenceEqual(other.Text);
    public override bool Equals(object? obj) => obj is AnalyticsParameter p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(name, string.GetHashCode(Text));
    public static bool operator ==(AnalyticsParameter a, AnalyticsParameter b) => a.Equals(b);
    public static bool operator !=(AnalyticsParameter a, AnalyticsParameter b) => !a.Equals(b);
    public override string ToString() => name + " = " + value;
}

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
