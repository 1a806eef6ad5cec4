using System.Globalization;
using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>
/// Asks a web server for its response headers. The answer is the raw "date" header (null when the response
/// had none); a failed request throws. Runs off the main thread.
/// </summary>
public interface IWebDateSource
{
    Task<string?> GetDateHeaderAsync(string address);
}

/// <summary>The real source: a GET through <see cref="HttpClient"/>, reading the headers only.</summary>
public sealed class HttpWebDateSource : IWebDateSource
{
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public Task<string?> GetDateHeaderAsync(string address) => Task.Run(() => Fetch(address));

    private static async Task<string?> Fetch(string address)
    {
        using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        if (response.Headers.TryGetValues("date", out var values))
            foreach (var v in values) return v;
        return null;
    }
}

/// <summary>
/// The current date from a web server's "date" response header, or the device's local time when the
/// request fails. The source is the world's <see cref="IWebDateSource"/> service; without one there is no
/// network and the local time is delivered at once.
/// </summary>
public static class InternetTime
{
    /// <summary>The server whose "date" header is read (a setting).</summary>
    public static string address = DefaultAddress;
    public const string DefaultAddress = "https://example.com/";
    public const string HeaderFormat = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";
    /// <summary>The dates a server's answer may give (UTC): anything before this game was made or far in the future is a wrong answer.</summary>
    public static readonly DateTime SaneFrom = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), SaneUntil = new(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Starts a request for the network time; <paramref name="callback"/> gets the date on the main thread
    /// (nothing when <paramref name="instance"/> is gone by then). A failed request, or an answer with no
    /// readable date, gets the device's local time.
    /// </summary>
    public static void GetInternetTimeSafe(Component instance, Action<DateTime> callback)
    {
        var world = World.Current;
        var source = world.Services.Get<IWebDateSource>();
        if (source == null)
        {
            Deliver(instance, callback, null, "no network", world);
            return;
        }
        string url = address;
        Task<string?> task;
        try { task = source.GetDateHeaderAsync(url); }
        catch (Exception e) { Deliver(instance, callback, null, e.Message, world); return; }
        task.ContinueWith(t =>
        {
            string? header = t.IsCompletedSuccessfully ? t.Result : null;
            string? error = t.IsFaulted ? (t.Exception?.GetBaseException().Message ?? "request failed")
                : t.IsCanceled ? "request timed out" : null;
            world.Post(() => Deliver(instance, callback, header, error, world));
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    private static void Deliver(Component instance, Action<DateTime> callback, string? header, string? error, World world)
    {
        if (instance.destroyed || world != World.Current) return;
        if (error != null)
        {
            // said once a run: every later failure would only repeat it
            if (world.Services.Get<FailureSaid>() == null)
            {
                world.Services.Set(new FailureSaid());
                Debug.Log("The time server could not be reached (" + error + "); the device clock is used instead");
            }
            callback(Clock.Now);
            return;
        }
        if (TryParseHeader(header, world.Clock.Zone, out var local, out bool outside)) callback(local);
        else if (outside)
        {
            // a date no clock can show now (year 9999) would reset or lock the calendar: no answer at all
            Debug.Log($"The time server's date \"{header}\" lies outside {SaneFrom:yyyy-MM-dd} to {SaneUntil:yyyy-MM-dd}; the device clock is used instead");
            callback(Clock.Now);
        }
        else
        {
            // an answer without a readable date is no better than no answer: the local time, as on a failure
            Debug.Log("No date in the time server's answer: " + (header ?? "(none)"));
            callback(Clock.Now);
        }
    }

    /// <summary>Marks a world whose log already said that the time server could not be reached.</summary>
    private sealed class FailureSaid { }

    /// <summary>Reads an RFC 1123 date ("Tue, 15 Nov 1994 08:12:31 GMT") as UTC and returns it in local time.</summary>
    public static bool TryParseHeader(string? header, TimeZoneInfo zone, out DateTime local) => TryParseHeader(header, zone, out local, out _);

    /// <summary>As above; <paramref name="outside"/> is true for a readable date outside <see cref="SaneFrom"/> to <see cref="SaneUntil"/> (then false is returned).</summary>
    public static bool TryParseHeader(string? header, TimeZoneInfo zone, out DateTime local, out bool outside)
    {
        local = default;
        outside = false;
        if (header == null) return false;
        if (!DateTime.TryParseExact(header.Trim(), HeaderFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc)) return false;
        if (utc < SaneFrom || utc >= SaneUntil) { outside = true; return false; }
        local = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone), DateTimeKind.Local);
        return true;
    }
}
