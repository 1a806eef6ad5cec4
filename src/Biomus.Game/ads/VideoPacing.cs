using Biomus.Engine;

namespace Biomus.Game.Ads;

/// <summary>The rewards a rewarded video can grant, each paced on its own.</summary>
public enum VideoReward
{
    X2 = 0,
    X2Clicks = 1,
    TimeTravel = 2,
    ExtraClicks = 3,
    Crystals = 4,
}

/// <summary>
/// How often each kind of reward may be had for a video, as ad networks cap their frequency: after a video
/// of a kind, the next one of that kind waits for its cooldown. The moment each kind is ready again is
/// stored ("VideoNext_" and the kind's number), so a restart does not reset the wait; the buttons show the
/// wait as "next in 4:12".
/// </summary>
public static class VideoPacing
{
    public const string KeyPrefix = "VideoNext_";

    /// <summary>Seconds between two videos of a kind, by <see cref="VideoReward"/>.</summary>
    public static readonly double[] CooldownSeconds =
    {
        30 * 60,   // double income (5 min of it)
        20 * 60,   // double taps (5 min of them)
        45 * 60,   // time travel (10 min of income)
        10 * 60,   // the tap gift times ten
        30 * 60,   // crystals
    };

    // made once: the buttons ask several times a second
    private static readonly string[] keys = Enumerable.Range(0, 5).Select(i => KeyPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private static string Key(VideoReward kind) => keys[(int)kind];

    /// <summary>Seconds until a video of this kind may be watched again (0: now).</summary>
    public static double SecondsLeft(VideoReward kind)
    {
        var now = Clock.Now;
        var ready = StoredMoment.Read(Key(kind), now);
        double left = (ready - now).TotalSeconds;
        // a clock set back can not hold a reward back for longer than its cooldown
        return Math.Clamp(left, 0, CooldownSeconds[(int)kind]);
    }

    public static bool Ready(VideoReward kind) => SecondsLeft(kind) <= 0;

    /// <summary>A video of this kind was watched: the next waits for the cooldown.</summary>
    public static void Watched(VideoReward kind) =>
        StoredMoment.Write(Key(kind), Clock.Now.AddSeconds(CooldownSeconds[(int)kind]));

    /// <summary>"4:12": the wait as minutes and seconds (hours first past an hour).</summary>
    public static string WaitText(double seconds)
    {
        int s = (int)Math.Ceiling(seconds);
        return s >= 3600 ? $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}" : $"{s / 60}:{s % 60:00}";
    }
}
