using System.Globalization;
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Ads;

/// <summary>Kind of reward a time-based item asks the controller for.</summary>
public enum TypeOfReward { Free = 0, Video = 1, Nomoney = 2, Hint = 3 }

/// <summary>An item with a refill timer whose payment may be a video (the lucky-spin button).</summary>
public interface ITimeBasedItem
{
    /// <summary>The payment has been made (a watched video, or a free turn).</summary>
    void OnVideoShown();
}

/// <summary>
/// Starts rewarded videos for whatever handlers are subscribed to <see cref="AdsManager.OnRewardedVideoShown"/>,
/// runs the reward dialog of time-based items and keeps the shop currency ("shopcurrency"). One per mode scene.
/// </summary>
public sealed class RewardedVideoController : Singleton<RewardedVideoController>
{
    public const string CurrencyKey = "shopcurrency";

    /// <summary>An empty shop currency is filled with 100000 at creation.</summary>
    public bool debug;
    /// <summary>On the first run the shop currency starts at the scene value of <see cref="currency"/>.</summary>
    public bool useCustomCurrency;
    public int currency;
    private int startCurrency;
    public Label? currencyLabel;
    public Label[] currencyLabels = Array.Empty<Label>();
    private float showedCurrencyValue;
    public float currencyUpdateSpeed = 100f;

    public int videoRewardAmount = 2000;
    public int freeRewardAmount = 500;
    public int nomoneyRewardAmount = 100;
    private int startVideoRewardAmount;

    public GameObject? rewardDialogUI;
    public Label? rewardAmountLabel;
    public GameObject? rewardDialogUIFree;
    public Label? rewardAmountLabelFree;
    public SoundSource? addRewardSound = new("fanfare");

    private TypeOfReward currentRewardType = TypeOfReward.Free;
    private ITimeBasedItem? currentTimeBasedItem;
    private bool lockSubscribed;
    private int shownValue = int.MinValue;

    /// <summary>Raised when a reward dialog is accepted for a video.</summary>
    public static event Action? OnRewardDialogYes { add => onRewardDialogYesHandlers.Add(value); remove => onRewardDialogYesHandlers.Remove(value); }
    private static readonly WorldEvent<Action> onRewardDialogYesHandlers = new();

    /// <summary>Number of video requests made (a request without a provider shows nothing).</summary>
    public int requests { get; private set; }
    public TypeOfReward CurrentRewardType => currentRewardType;
    public ITimeBasedItem? CurrentTimeBasedItem => currentTimeBasedItem;
    public float ShowedCurrencyValue => showedCurrencyValue;

    // ---------------- creation ----------------

    protected override void Awake()
    {
        base.Awake();
        AdsManager.OnRewardedVideoShown_Lock -= CloseRewardDialog;
        AdsManager.OnRewardedVideoShown_Lock += CloseRewardDialog;
        AdsManager.OnRewardedVideoShown_Lock -= CloseRewardDialogFree;
        AdsManager.OnRewardedVideoShown_Lock += CloseRewardDialogFree;
        AdsManager.OnRewardedVideoShown_Lock -= CloseNoMoneyDialog;
        AdsManager.OnRewardedVideoShown_Lock += CloseNoMoneyDialog;
        lockSubscribed = true;

        startVideoRewardAmount = videoRewardAmount;
        ShowRewardAmounts();

        var facade = this.Context.Ads;
        if (facade != null && !facade.destroyed && !facade.useRewardBasedVideo) gameObject.SetActive(false);

        startCurrency = currency;
        currency = Prefs.GetInt(CurrencyKey, 0);
        if (currency == 0 && debug) AddCurrency(100000);
        if (useCustomCurrency && !Prefs.HasKey(CurrencyKey)) AddCurrency(startCurrency);

        showedCurrencyValue = currency;
        ShowCurrency();
    }

    protected override void Start()
    {
        videoRewardAmount = startVideoRewardAmount;
        ShowRewardAmounts();
    }

    protected override void OnDisable() => UnsubscribeLock();
    protected override void OnDestroy() => UnsubscribeLock();

    private void UnsubscribeLock()
    {
        if (!lockSubscribed) return;
        lockSubscribed = false;
        AdsManager.OnRewardedVideoShown_Lock -= CloseRewardDialog;
        AdsManager.OnRewardedVideoShown_Lock -= CloseRewardDialogFree;
        AdsManager.OnRewardedVideoShown_Lock -= CloseNoMoneyDialog;
    }

    private void ShowRewardAmounts()
    {
        if (rewardAmountLabel != null) rewardAmountLabel.text = "+" + videoRewardAmount.ToString(CultureInfo.InvariantCulture);
        if (rewardAmountLabelFree != null) rewardAmountLabelFree.text = "+" + freeRewardAmount.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------- videos ----------------

    /// <summary>Starts a rewarded video for the handlers subscribed to <see cref="AdsManager.OnRewardedVideoShown"/> now.</summary>
    public void ShowVideoBanner()
    {
        requests++;
        // the video sends the game to the background and back: the offline report must not count that
        ModeGameManager.Active?.PauseOfflineForVideo();
        AdsManager.ShowRewarded();
    }

    /// <summary>
    /// The request half of every video-gated action: in Museum mode with free ads the grant runs at once;
    /// otherwise <paramref name="soundAds"/> (the game manager's availability check with its refusal feedback)
    /// must pass, the grant is subscribed exactly once and a video is asked for. True when the grant ran or
    /// a video was asked for.
    /// </summary>
    public static bool Request(Action grant, Func<bool>? soundAds, bool museumMode = false)
    {
        if (museumMode && AdsLocker.Instance != null && !AdsLocker.Instance.destroyed && AdsLocker.Instance.isFreeAds)
        {
            Debug.Log("Free Ads!");
            grant();
            return true;
        }
        if (soundAds != null && !soundAds()) return false;
        // without the scene's controller no video can be asked for (the miss is logged)
        var controller = Instance;
        if (controller == null) return false;
        AdsManager.OnRewardedVideoShown -= grant;
        AdsManager.OnRewardedVideoShown += grant;
        controller.ShowVideoBanner();
        return true;
    }

    // ---------------- the shop currency ----------------

    /// <summary>Adds <paramref name="value"/> (may be negative) to the shop currency and returns it.</summary>
    public int AddCurrency(int value, bool isAddAchievement = false)
    {
        currencyUpdateSpeed = Math.Max(100f, Math.Abs((float)value));
        currency += value;
        Prefs.SetInt(CurrencyKey, currency);
        var sounds = this.Context.Sounds;
        if (sounds != null)
        {
            if (value > 0) sounds.PlaySound(sounds.soundCrystalsOn);
            else if (value < 0) sounds.PlaySound(sounds.soundCrystalsOff);
        }
        return value;
    }

    public int FreeReward() => AddCurrency(freeRewardAmount);
    public int VideoReward() => AddCurrency(videoRewardAmount);
    public int NoMoneyReward() => AddCurrency(nomoneyRewardAmount);

    /// <summary>Plays the reward sound once and leaves the reward event.</summary>
    public void PlayAddRewardSound()
    {
        addRewardSound?.Play();
        AdsManager.OnRewardedVideoShown -= PlayAddRewardSound;
    }

    protected override void Update()
    {
        if (showedCurrencyValue == currency) return;
        if (Math.Abs(showedCurrencyValue - currency) >= 1000f) currencyUpdateSpeed = 10000f;
        float step = currencyUpdateSpeed * Time.unscaledDeltaTime;
        float diff = currency - showedCurrencyValue;
        showedCurrencyValue = Math.Abs(diff) <= step ? currency : showedCurrencyValue + Math.Sign(diff) * step;
        ShowCurrency();
    }

    /// <summary>Adds a label to those that show the shop currency, and shows it there at once.</summary>
    public void ShowCurrencyOn(Label label)
    {
        Array.Resize(ref currencyLabels, currencyLabels.Length + 1);
        currencyLabels[^1] = label;
        label.text = ((int)showedCurrencyValue).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowCurrency()
    {
        int v = (int)showedCurrencyValue;
        if (v == shownValue) return;
        shownValue = v;
        string text = v.ToString(CultureInfo.InvariantCulture);
        if (currencyLabel != null) currencyLabel.text = text;
        foreach (var l in currencyLabels)
            if (l != null) l.text = text;
    }

    // ---------------- the reward dialog of time-based items ----------------

    public void SetTimeBasedItem(ITimeBasedItem item)
    {
        if (ReferenceEquals(item, currentTimeBasedItem)) return;
        currentTimeBasedItem = item;
        AdsManager.OnRewardedVideoShown += item.OnVideoShown;
    }

    public void ClearTimeBasedItem()
    {
        if (currentTimeBasedItem == null) return;
        AdsManager.OnRewardedVideoShown -= currentTimeBasedItem.OnVideoShown;
        currentTimeBasedItem = null;
    }

    public void ShowRewardDialog(TypeOfReward rewardType, bool changeRewardTypeOnly)
    {
        currentRewardType = rewardType;
        if (changeRewardTypeOnly) return;
        switch (rewardType)
        {
            case TypeOfReward.Free:
                Show(rewardDialogUIFree, rewardAmountLabelFree, freeRewardAmount);
                break;
            case TypeOfReward.Video:
                Show(rewardDialogUI, rewardAmountLabel, videoRewardAmount);
                break;
            case TypeOfReward.Nomoney:
                Show(rewardDialogUI, rewardAmountLabel, nomoneyRewardAmount);
                break;
        }

        static void Show(GameObject? dialog, Label? label, int amount)
        {
            dialog?.SetActive(true);
            if (label != null) label.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void CloseRewardDialog()
    {
        ClearTimeBasedItem();
        if (rewardDialogUI != null && !rewardDialogUI.destroyed) rewardDialogUI.SetActive(false);
    }

    public void CloseRewardDialogFree()
    {
        if (rewardDialogUIFree != null && !rewardDialogUIFree.destroyed) rewardDialogUIFree.SetActive(false);
    }

    /// <summary>The no-money reward shares the video dialog; closing it leaves the current item alone.</summary>
    public void CloseNoMoneyDialog()
    {
        if (currentRewardType == TypeOfReward.Nomoney && rewardDialogUI != null && !rewardDialogUI.destroyed)
            rewardDialogUI.SetActive(false);
    }

    public void RewardDialogYes(bool useSoundOnVideoShown)
    {
        if (currentRewardType == TypeOfReward.Free)
        {
            currentTimeBasedItem?.OnVideoShown();
            CloseRewardDialog();
            if (useSoundOnVideoShown) PlayAddRewardSound();
            return;
        }
        if (useSoundOnVideoShown) AdsManager.OnRewardedVideoShown += PlayAddRewardSound;
        onRewardDialogYesHandlers.Handlers?.Invoke();
        ShowVideoBanner();
    }

    /// <summary>The countdown text of time-based items: "12m:05s" up to an hour, "3h:07m" above.</summary>
    public static string SecondsToTime(float seconds)
    {
        int s = (int)seconds;
        if (seconds <= 3600f)
            return string.Format(CultureInfo.InvariantCulture, "{0:0}m:{1:00}s", s / 60, s % 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}h:{1:00}m", s / 3600, s / 60 - 60 * (s / 3600));
    }
}

/// <summary>Museum mode's free-ads switch: its video rewards are granted without a video when set.</summary>
public sealed class AdsLocker : Component
{
    public static AdsLocker? Instance => ModeContext.Current.Live<AdsLocker>();

    public bool isFreeAds;

    protected override void Awake() => Dependencies.Cache(this);

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }
}

/// <summary>Keeps the video buttons of a panel hidden behind a buffering icon while no video is ready.</summary>
public sealed class RewardedAdsChecker : Component
{
    public GameObject? bufferingIcon;
    public GameObject[] objectsToDisable = Array.Empty<GameObject>();
    public float checkRepeatTime = 2f;

    protected override void Awake()
    {
        RewardedVideoController.OnRewardDialogYes -= EnableBuffering;
        RewardedVideoController.OnRewardDialogYes += EnableBuffering;
    }

    protected override void OnDestroy() => RewardedVideoController.OnRewardDialogYes -= EnableBuffering;

    protected override void OnEnable()
    {
        CheckAds();
        if (!IsInvoking(nameof(CheckAds))) InvokeRepeating(CheckAds, checkRepeatTime, checkRepeatTime);
    }

    protected override void OnDisable() => CancelInvoke();

    public void CheckAds()
    {
        // with the museum's free-ads switch on, a video button grants without a video: nothing to wait for
        if (AdsManager.IsRewardedAvailable() || this.Context.AdsLocker is { isFreeAds: true }) DisableBuffering();
        else EnableBuffering();
    }

    public void DisableBuffering()
    {
        foreach (var o in objectsToDisable)
            if (o != null && !o.destroyed) o.SetActive(true);
        if (bufferingIcon != null && !bufferingIcon.destroyed) bufferingIcon.SetActive(false);
    }

    public void EnableBuffering()
    {
        if (destroyed) return;
        foreach (var o in objectsToDisable)
            if (o != null && !o.destroyed) o.SetActive(false);
        if (bufferingIcon != null && !bufferingIcon.destroyed) bufferingIcon.SetActive(true);
        if (!isActiveAndEnabled) return;
        CancelInvoke();
        InvokeRepeating(CheckAds, 5f, checkRepeatTime);
    }
}

/// <summary>Wobbles a video button for 3 s every 15 s.</summary>
public sealed class AdsRotation : Component
{
    public Tweener? tr;
    public float timer = 15f;
    public bool isTweening;
    public float timerStop = 3f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (isTweening)
        {
            timerStop -= dt;
            if (timerStop < 0) StopTween();
        }
        timer -= dt;
        if (timer <= 0)
        {
            if (!isTweening) StartTween();
            timer = 15f;
        }
    }

    public void StartTween()
    {
        timerStop = 3f;
        isTweening = true;
        if (tr == null) return;
        tr.enabled = true;
        tr.ResetToBeginning();
        tr.PlayForward();
    }

    public void StopTween()
    {
        isTweening = false;
        if (tr != null) tr.enabled = false;
        transform.localRotation = System.Numerics.Quaternion.Identity;
    }
}

/// <summary>A small button that pays 100 of the shop currency for a video (it does not ask whether one is ready).</summary>
public sealed class AdsAddCrystalls : Component, IClickHandler
{
    public void OnClick() => ShowAds();

    public void ShowAds()
    {
        AdsManager.OnRewardedVideoShown -= AfterAds;
        AdsManager.OnRewardedVideoShown += AfterAds;
        RewardedVideoController.Instance?.ShowVideoBanner();
    }

    public void AfterAds()
    {
        AdsManager.OnRewardedVideoShown -= AfterAds;
        RewardedVideoController.Instance?.AddCurrency(100, true);
        AnalyticsEventer.AddLog("100_Crystalls");
    }

    protected override void OnDestroy() => AdsManager.OnRewardedVideoShown -= AfterAds;
}
