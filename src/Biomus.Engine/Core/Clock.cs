namespace Biomus.Engine;

/// <summary>The wall clock: local date and time, and the time zone used to read stored moments.</summary>
public interface IClock
{
    DateTime Now { get; }
    TimeZoneInfo Zone { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}

/// <summary>A clock that only moves when told to; for tests and the autoplay benchmark.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(DateTime start, TimeZoneInfo? zone = null)
    {
        Now = DateTime.SpecifyKind(start, DateTimeKind.Local);
        Zone = zone ?? TimeZoneInfo.Local;
    }
    public DateTime Now { get; set; }
    public TimeZoneInfo Zone { get; set; }
    public void Advance(TimeSpan by) => Now += by;
    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

public static class Clock
{
    public static DateTime Now => World.Current.Clock.Now;
    public static TimeZoneInfo Zone => World.Current.Clock.Zone;
}

/// <summary>
/// A moment kept in the preferences as the decimal text of a signed 64-bit value: the local date-time
/// converted to UTC in ticks of 100 ns, with the top bit set to mark a local time. Reading converts back
/// with the zone's UTC offset in force at that instant.
/// </summary>
public static class StoredMoment
{
    private const long LocalMask = unchecked((long)0x8000000000000000UL);
    private const long UtcMask = 0x4000000000000000L;
    private const long TicksMask = 0x3FFFFFFFFFFFFFFFL;
    private const long TicksCeiling = 0x4000000000000000L;

    public static long ToBinary(DateTime local, TimeZoneInfo zone)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        long offset = zone.GetUtcOffset(unspecified).Ticks;
        if (zone.IsInvalidTime(unspecified)) offset = zone.BaseUtcOffset.Ticks;
        long ticks = local.Ticks - offset;
        if (ticks < 0) ticks += TicksCeiling;
        return ticks | LocalMask;
    }

    public static string Encode(DateTime local, TimeZoneInfo? zone = null) =>
        ToBinary(local, zone ?? World.Current.Clock.Zone).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool TryFromBinary(long data, TimeZoneInfo zone, out DateTime result)
    {
        result = default;
        long ticks = data & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        if ((data & LocalMask) != 0)
        {
            var utc = new DateTime(ticks, DateTimeKind.Utc);
            var local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
            result = DateTime.SpecifyKind(local, DateTimeKind.Local);
            return true;
        }
        if ((data & UtcMask) != 0)
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(ticks, DateTimeKind.Utc), zone);
            result = DateTime.SpecifyKind(local, DateTimeKind.Local);
            return true;
        }
        result = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    /// <summary>The moment in the text, or <paramref name="fallback"/> for an absent or unreadable text.</summary>
    public static DateTime Decode(string? text, DateTime fallback, TimeZoneInfo? zone = null)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (!long.TryParse(text.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long v))
            return fallback;
        try { return TryFromBinary(v, zone ?? World.Current.Clock.Zone, out var r) ? r : fallback; }
        catch (ArgumentException) { return fallback; }
    }

    /// <summary>Reads a stored moment from the preferences; the fallback when absent or damaged.</summary>
    public static DateTime Read(string key, DateTime fallback) =>
        Decode(World.Current.Prefs.GetString(key, ""), fallback);

    public static void Write(string key, DateTime local) =>
        World.Current.Prefs.SetDecimalText(key, ToBinary(local, World.Current.Clock.Zone));
}
