using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>The analytics reporters of a mode scene: milestone counters, play time, crash reporting and the one-shot first-launch event.</summary>
public static class AnalyticsReporters
{
    public const string FirstLaunchEvent = "First_Launch";
    public const string OpenCreaturesEvent = "Open_Creatures";

    /// <summary>
    /// Creates the reporters on one object of the scene being built; <paramref name="clickTarget"/>, when
    /// given, the creatures tab, also logs <see cref="OpenCreaturesEvent"/> on every click.
    /// </summary>
    public static GameObject Build(GameObject? clickTarget = null)
    {
        var go = new GameObject("AnalyticsReporters");
        var counters = go.AddComponent<AnalyticsEventsController>();
        counters.daysToEvent = new List<int> { 1, 2, 3, 4, 5, 6, 7, 14, 30, 60, 90 };
        counters.rewardedVideoToEvent = new List<int> { 1, 5, 10, 25, 50, 100, 200 };
        counters.intBannerToEvent = new List<int> { 1, 5, 10, 25, 50, 100, 200 };
        go.AddComponent<TimerAnalytic>();
        go.AddComponent<CrashReporter>();
        var once = go.AddComponent<EventOnAwake>();
        once.eventName = FirstLaunchEvent;
        once.oneshotEvent = true;
        if (clickTarget != null) clickTarget.AddComponent<Analytics_OnClickSendEvent>().eventName = OpenCreaturesEvent;
        return go;
    }
}
