using System.Globalization;
using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>
/// Where the trusted current date comes from. The answer arrives later, on the main thread; a failed
/// request answers the device's local time.
/// </summary>
public interface INetworkDate
{
    void GetDate(Component owner, Action<DateTime> callback);
}

/// <summary>
/// Milestone counters: distinct play days, rewarded videos and interstitials. Each count is stored at
/// once; its milestone event ("day3", "rew10", "int5") is only sent once analytics is ready.
/// </summary>
public sealed class AnalyticsEventsController : Component
{
    public const string DaysCountKey = "AnalyticsEvent_DaysCount";
    public const string RewardedVideoCountKey = "AnalyticsEvent_RewardedVideoCount";
    public const string IntBannerCountKey = "AnalyticsEvent_IntBannerCount";

    public static AnalyticsEventsController? Instance => ModeContext.Current.Live<AnalyticsEventsController>();

    public List<int> intBannerToEvent = new();
    public List<int> rewardedVideoToEvent = new();
    public List<int> daysToEvent = new();

    public bool isInit;
    public bool needCountDown;
    public DateTime currentDate;
    public DateTime nextClaimDate;
    public TimeSpan difference;
    public string prefTimeKey = "DailyLogin_LastClaimDate";

    /// <summary>The date source; the world's registered one, else the network time utility.</summary>
    public INetworkDate? networkDate;

    protected override void Awake()
    {
        Dependencies.Cache(this);
    }

    protected override void OnEnable()
    {
        Analytics.OnAnalyticsInit -= Init;
        Analytics.OnAnalyticsInit += Init;
    }

    protected override void OnDisable() => Analytics.OnAnalyticsInit -= Init;

    protected override void OnDestroy()
    {
        Analytics.OnAnalyticsInit -= Init;
        Dependencies.Remove(this);
    }

    /// <summary>Analytics is ready: from now on milestones are reported; the day check waits for the date.</summary>
    public void Init()
    {
        if (destroyed || World != World.Current)
        {
            // left behind by an abandoned world
            Analytics.OnAnalyticsInit -= Init;
            return;
        }
        isInit = true;
        var source = networkDate ?? World.Services.Get<INetworkDate>() ?? NetworkDate.Default;
        source.GetDate(this, OnDate);
    }

    private void OnDate(DateTime realDate)
    {
        if (destroyed || World != World.Current) return;
        // A date that is not behind the device clock by at least 3 ms of the day is not trusted: the
        // device-time fallback arrives at once, and a server ahead of the device is suspicious.
        var now = Clock.Now;
        long ms = (long)(now.TimeOfDay - realDate.TimeOfDay).TotalMilliseconds;
        if (ms < 3) return;
        currentDate = realDate;
        CheckDay();
    }

    private void CheckDay()
    {
        needCountDown = Prefs.HasKey(prefTimeKey);
        if (needCountDown)
        {
            string text = Prefs.GetString(prefTimeKey, StoredMoment.Encode(currentDate));
            nextClaimDate = StoredMoment.Decode(text, currentDate);
            difference = currentDate - nextClaimDate;
            if (difference.TotalSeconds < 0) return;
        }
        UpdateDaysEvent();
        nextClaimDate = currentDate
            .AddHours(23 - currentDate.Hour)
            .AddMinutes(59 - currentDate.Minute)
            .AddSeconds(60 - currentDate.Second);
        StoredMoment.Write(prefTimeKey, nextClaimDate);
    }

    public void UpdateDaysEvent() => Advance(DaysCountKey, daysToEvent, "day");
    public void UpdateRewardedVideoEvent() => Advance(RewardedVideoCountKey, rewardedVideoToEvent, "rew");
    public void UpdateIntBannerEvent() => Advance(IntBannerCountKey, intBannerToEvent, "int");

    private void Advance(string key, List<int> milestones, string prefix)
    {
        int count = Prefs.GetInt(key, 0) + 1;
        Prefs.SetInt(key, count);
        if (isInit && milestones.Contains(count))
            AnalyticsEventer.AddLog(prefix + count.ToString(CultureInfo.InvariantCulture));
    }
}
