using System.Runtime.InteropServices;

namespace Biomus.Desktop;

/// <summary>
/// A monotonic clock for "how long did the game run" questions: it never jumps when the date and time are
/// set, and on Linux (CLOCK_BOOTTIME) it also counts the time the machine slept, so a suspend still shows
/// as a spell the game did not run. Elsewhere the high-resolution counter.
/// </summary>
public static partial class BootClock
{
    private const int ClockBootTime = 7;
    private static readonly bool useBootTime = OperatingSystem.IsLinux() && TryBootTime(out _);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool TryBootTime(out double seconds)
    {
        seconds = 0;
        try
        {
            if (ClockGetTime(ClockBootTime, out var t) != 0) return false;
            seconds = t.Seconds + t.Nanoseconds / 1e9;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Seconds since an arbitrary start, never going back.</summary>
    public static double Seconds =>
        useBootTime && TryBootTime(out double s) ? s : System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}
