using System.Text;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Services;

/// <summary>
/// Offline earnings of either mode, paid from and into the chosen currency. The moment of leaving is kept as a stored moment under
/// "OfflineTimeValue"; when the scene starts and whenever the application returns to the foreground the
/// time away is measured, and an absence of more than two minutes offers the income per second times
/// the offline share for the time away (capped at the offline length) in a popup: collect it as it is,
/// triple for crystals, or 2.5 times for a rewarded video. Every measurement also sets the reminder
/// notification again. While a rewarded video plays (the application goes to the background and back)
/// the reports are ignored until 10 s of game time after the last one.
/// </summary>
public sealed class OfflineCashController : Component
{
    public const string OfflineTimeKey = "OfflineTimeValue";
    public const string FirstTimeKey = "FirstTimeForOffline";
    /// <summary>The time away (seconds) of an offer shown and not yet collected: a quit or a crash does not lose it.</summary>
    public const string PendingKey = "OfflinePendingSeconds";
    /// <summary>An absence must be longer than this (seconds) to be paid.</summary>
    public const double MinimumAbsenceSeconds = 120;
    /// <summary>Game seconds after the last background or foreground report that end the ads pause.</summary>
    public const float AdsPauseSeconds = 10f;
    public const float DefaultSharePercent = 10f;
    public const float DefaultLengthMinutes = 60f;
    public const float AdsMultiplier = 2.5f;
    public const float CrystalsMultiplier = 3f;

    public int crystalPrice = 5;
    /// <summary>The game manager of the scene (handed in by the scene; otherwise the mode being played).</summary>
    public ModeGameManager? gameManager;
    private string? crystalsEvent, adsEvent;
    private double offlineMoney;
    private readonly string offlineTimerPrefKey = OfflineTimeKey;
    private DateTime currentDate, oldDate;
    private TimeSpan difference;

    public GameObject? popup;
    public Label? offlineTimeTxt;
    public Label? totalTxt;
    public Label? maxOfflineTimeTxt;
    public Label? maxOfflineCellsTxt;
    public Label? adsMuch;
    public Label? cryMuch;

    /// <summary>Share of the income paid while away, in percent, by the level of the offline-share extra.</summary>
    public float[] offlineMaxLevels = (float[])OfflineTables.percents.Clone();
    /// <summary>Longest paid absence in minutes, by the level of the offline-length extra.</summary>
    public float[] offlineLengthLevels = (float[])OfflineTables.minutes.Clone();

    private bool firstTime;
    private float tmpTime;
    private string offlineText = "";
    private bool isAds;

    private readonly StringBuilder buffer = new(32);

    // ---- read access for the screen and the tests ----
    public double OfflineMoney => offlineMoney;
    public bool IsAds => isAds;
    public bool FirstTime => firstTime;
    public TimeSpan Difference => difference;
    /// <summary>Delay of the last reminder, in minutes.</summary>
    public float ReminderMinutes => tmpTime;
    public string ReminderText => offlineText;
    public bool PopupShowing => popup != null && !popup.destroyed && popup.ActiveSelf;

    // ---------------- creation and start ----------------

    protected override void Awake()
    {
        firstTime = Prefs.GetInt(FirstTimeKey, 1) == 1;
    }

    protected override void Start()
    {
        Prefs.SetInt(FirstTimeKey, 0);
        AdsManager.OnRewardedVideoShown += SetAdsPause;
    }

    protected override void OnDestroy()
    {
        AdsManager.OnRewardedVideoShown -= SetAdsPause;
        // a grant waiting for a video must not pay into the next scene
        AdsManager.OnRewardedVideoShown -= AfterAdsDouble;
    }

    // ---------------- measuring ----------------

    /// <summary>Measures the time away (the game manager calls this when the scene starts).</summary>
    public void PublicInit() => Initialization();

    /// <summary>Records now as the moment of leaving (the mode switch calls this).</summary>
    public void PublicSetOfflineTime() => SetOfflineTime();

    public void Initialization()
    {
        if (!HasGame) return;
        difference = GetDifference();
        if (difference.TotalSeconds > MinimumAbsenceSeconds) PlayStats.Returned(Prefs.Store, difference.TotalSeconds);
        // an offer left unanswered at the last quit is offered again, with the time away since
        double pending = Prefs.GetDouble(PendingKey, 0d);
        if (pending > 0 && difference > TimeSpan.Zero) difference += TimeSpan.FromSeconds(pending);
        else if (pending > 0) difference = TimeSpan.FromSeconds(pending);
        if (difference.TotalSeconds > MinimumAbsenceSeconds && !IsTutorial)
        {
            float share = Entry(offlineMaxLevels, ShareLevel, DefaultSharePercent);
            float maxMinutes = Entry(offlineLengthLevels, LengthLevel, DefaultLengthMinutes);
            float maxSeconds = maxMinutes * 60f;
            float away = (float)difference.TotalSeconds;
            float paid = Math.Clamp(away, 0f, maxSeconds);
            offlineMoney = paid * (Income * (share / 100f));
            // the offer holds the time away from now on, and the leaving moment follows the game again,
            // so the time the game runs with the popup open is never paid as an absence
            Prefs.SetDouble(PendingKey, difference.TotalSeconds);
            SetOfflineTime();
            ShowPopup(away, maxSeconds, share);
        }
        MakeNotification();
    }

    /// <summary>Entry <paramref name="level"/> of the table, or the fallback for a level outside it.</summary>
    private static float Entry(float[]? table, int? level, float fallback)
    {
        if (table == null || level is not int l || l < 0 || l >= table.Length) return fallback;
        return table[l];
    }

    private void ShowPopup(float awaySeconds, float maxSeconds, float share)
    {
        popup?.SetActive(true);
        Write(offlineTimeTxt, NumberFormat.HoursInto(buffer, awaySeconds));
        Write(maxOfflineTimeTxt, NumberFormat.HoursInto(buffer, maxSeconds));
        if (maxOfflineCellsTxt != null)
        {
            buffer.Clear();
            buffer.Append(share.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append('%');
            Write(maxOfflineCellsTxt, buffer);
        }
        Write(totalTxt, NumberFormat.MoneyInto(buffer, offlineMoney, "{0:F1}"));
        Write(adsMuch, NumberFormat.MoneyInto(buffer, offlineMoney * AdsMultiplier, "{0:F1}"));
        Write(cryMuch, NumberFormat.MoneyInto(buffer, offlineMoney * CrystalsMultiplier, "{0:F1}"));
    }

    private static void Write(Label? label, StringBuilder text)
    {
        if (label != null) label.SetText(text);
    }

    /// <summary>Now minus the recorded moment (zero when none is recorded or it cannot be read).</summary>
    public TimeSpan GetDifference()
    {
        currentDate = Clock.Now;
        oldDate = StoredMoment.Read(offlineTimerPrefKey, currentDate);
        return currentDate - oldDate;
    }

    public void SetOfflineTime() => StoredMoment.Write(offlineTimerPrefKey, Clock.Now);

    /// <summary>The offer was collected: its time away is paid.</summary>
    private void Collected()
    {
        Prefs.DeleteKey(PendingKey);
        SetOfflineTime();
    }

    // ---------------- collecting ----------------

    public void CollectMoney()
    {
        if (!HasGame) return;
        popup?.SetActive(false);
        Pay(offlineMoney);
        TweenCells();
        Collected();
    }

    public void CollectForCrystals()
    {
        if (!HasGame) return;
        if (!Purchases.PayCrystals(GM, crystalPrice)) return;
        popup?.SetActive(false);
        Pay(offlineMoney * CrystalsMultiplier);
        TweenCells();
        Collected();
        AnalyticsEventer.AddLog(CrystalsEvent);
    }

    /// <summary>The video collection (granted at once under the free-ads switch where the mode honours it).</summary>
    public void CollectForAds() => GM?.RequestVideo(AfterAdsDouble);

    public void AfterAdsDouble()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsDouble;
        if (!HasGame) return;
        popup?.SetActive(false);
        Pay(offlineMoney * AdsMultiplier);
        TweenCells();
        Collected();
        AnalyticsEventer.AddLog(AdsEvent);
    }

    // ---------------- the mode's economy ----------------

    private ModeGameManager? GM => gameManager is { destroyed: false } ? gameManager : gameManager = ModeGameManager.Active;
    private bool HasGame => GM != null;
    /// <summary>Income per second of the chosen currency, that the offline share applies to.</summary>
    private double Income => GM?.IncomePerSecond ?? 0d;
    private int? ShareLevel => GM?.OfflineShareLevel;
    private int? LengthLevel => GM?.OfflineLengthLevel;
    private bool IsTutorial => GM?.GuideRunning ?? false;
    private void Pay(double amount) => GM?.AddCells(amount);
    private string CrystalsEvent => crystalsEvent ??= "CRYSTALS_" + (GM?.EventInfix ?? "") + "EXTRAOFFLINE";
    private string AdsEvent => adsEvent ??= "ADS_" + (GM?.EventInfix ?? "") + "EXTRAOFFLINE";

    private void TweenCells()
    {
        var ui = GM?.Screen;
        ui?.TweenCells(ui.tweenDefault);
    }

    // ---------------- ads pause ----------------

    /// <summary>A rewarded video is about to play or has just played: hold the foreground/background handling.</summary>
    public void SetAdsPause()
    {
        StopWaits();
        isAds = true;
    }

    public void PublicSetAdsPause() => SetAdsPause();

    private void StopWaits()
    {
        if (destroyed) return;
        StopAllCoroutines();
        CancelInvoke();
    }

    private void ClearAdsPause() => isAds = false;

    // ---------------- leaving and returning ----------------

    protected override void OnApplicationPause(bool paused)
    {
        if (PopupShowing || isAds)
        {
            StopWaits();
            Invoke(ClearAdsPause, AdsPauseSeconds);
            return;
        }
        if (paused) SetOfflineTime();
        else Initialization();
    }

    protected override void OnApplicationQuit() => SetOfflineTime();

    // ---------------- the reminder ----------------

    public void MakeNotification()
    {
        var scheduler = this.Context.Notifications;
        if (scheduler == null) return;
        if (LengthLevel is int l && l >= 0 && l < offlineLengthLevels.Length) tmpTime = offlineLengthLevels[l];
        tmpTime = firstTime ? 1440f : Math.Clamp(tmpTime, 360f, 540f);
        offlineText = Texts.Get("offline.reminder");
        scheduler.MakeNotification(Device.Current.ApplicationName, offlineText, tmpTime, true, "icon_small", "icon_large", "null");
    }
}
