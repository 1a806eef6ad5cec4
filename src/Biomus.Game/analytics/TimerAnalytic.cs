using System.Globalization;
using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>
/// Reports the total play time every <see cref="saveTime"/> seconds of game time ("Time_In_Game" with
/// "time"), continuing from the total stored by earlier runs. Game time stops while the game is paused.
/// </summary>
public sealed class TimerAnalytic : Component
{
    public const string TotalTimeKey = "Total Time";

    public float saveTime = 10f;
    public float timer;
    public float totalTime;
    private readonly AnalitycsEvent report = new("Time_In_Game");
    private readonly char[] timeText = new char[32];

    protected override void Awake()
    {
        timer = saveTime;
        totalTime = Prefs.GetFloat(TotalTimeKey, 0f);
    }

    protected override void Update()
    {
        timer -= Time.deltaTime;
        if (timer > 0f) return;
        timer = saveTime;
        totalTime += saveTime;
        Prefs.SetFloat(TotalTimeKey, totalTime);
        report.parameters.Clear();
        // the total is written into a buffer kept here: a report every ten seconds makes no string
        totalTime.TryFormat(timeText, out int n, default, CultureInfo.InvariantCulture);
        report.parameters.Add(AnalyticsParameter.Written("time", timeText, n));
        AnalyticsEventer.AddLog(report);
    }
}
