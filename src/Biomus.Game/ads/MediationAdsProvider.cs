/*
 * Connects the game's ad calls to a mediation layer, and supplies such a layer over a plain ad
 * network. Start picks the mediation and initializes it; its initialized event leads to InitAds,
 * which attaches handlers and starts the first load of the three ad formats. From then on the
 * events drive the work: failures and dismissals lead to new loads, and a loaded banner is shown.
 * MediationAdsProvider holds the pending reward callback and the banner state, while
 * NetworkMediation maps unit ids to ad objects and turns their callbacks into events that carry
 * the unit id.
 */
using Biomus.Engine;

namespace Biomus.Game.Ads;

/// <summary>
/// The provider that talks to an ad mediation SDK (<see cref="IAdMediation"/>; when none is installed, the
/// world's single <see cref="IAdNetwork"/> serves as its only adapter). Failed interstitial and rewarded loads
/// are tried again after 3 s of game time. The reward runs at the SDK's reward event, while the video may still
/// be on screen, and the end of a rewarded video is reported twice: at the reward and at the dismissal.
/// </summary>
public sealed class MediationAdsProvider : IAds
{
    /// <summary>Seconds of game time before a failed load is tried again.</summary>
    public const float RetrySeconds = 3f;

    public static MediationAdsProvider? Instance => ModeContext.Current.Live<MediationAdsProvider>();

    /// <summary>The mediation SDK key (a setting of the scene).</summary>
    public string SdkKey = "";
    /// <summary>
    /// Starting values. The three Initialize methods replace them with the ids of Context.Ads
    /// unless that object or its id is null; an empty id there still replaces the value here. Event
    /// handlers compare against these fields, so they must hold the ids that were used for loading.
    /// </summary>
    public string BannerAdUnitId = "", InterstitialAdUnitId = "", RewardedAdUnitId = "";
    public bool useLogging;

    /// <summary>The SDK; the world's <see cref="IAdMediation"/> service, or one over its <see cref="IAdNetwork"/>, when left empty.</summary>
    public IAdMediation? mediation;

    /// <summary>
    /// Records that a show request was passed on, which can be before the banner has loaded and is
    /// visible.
    /// </summary>
    private bool isBannerShowing;
    /// <summary>
    /// Set by ShowRewarded, taken by the reward event, and dropped at dismissal if no reward came.
    /// </summary>
    private Action? currentRewardCallback;
    /// <summary>
    /// One flag for the handlers of all three formats, although InitializeInterstitialAds sets it.
    /// </summary>
    private bool subscribed;

    public bool IsBannerShowing => isBannerShowing;
    public bool HasRewardCallback => currentRewardCallback != null;

    protected override void Awake() => Dependencies.Cache(this);

    protected override void Start()
    {
        // A mediation assigned before Start wins, then the registered IAdMediation service, then a
        // wrapper around the registered network. With none of these the field stays null, and the
        // show and availability methods do nothing or return false.
        if (mediation == null)
        {
            mediation = World.Services.Get<IAdMediation>();
            var network = World.Services.Get<IAdNetwork>();
            if (mediation == null && network != null) mediation = new NetworkMediation(network);
        }
        if (mediation == null)
        {
            Debug.LogWarning("MediationAdsProvider: no ad SDK is installed; no ads will show.");
            return;
        }
        // Subscribes first and sets the key second, because InitializeSdk may raise the event at
        // once and NetworkMediation reads the stored key during that call.
        mediation.OnSdkInitializedEvent += OnSdkInitialized;
        mediation.SetSdkKey(SdkKey);
        mediation.InitializeSdk();
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
        // Without a mediation ShowRewarded returns before it sets IsShowingRewarded, so there is
        // no flag, banner or handler to undo.
        if (mediation == null) return;
        mediation.OnSdkInitializedEvent -= OnSdkInitialized;
        if (isBannerShowing) mediation.HideBanner(BannerAdUnitId);
        // The mediation can be a world service that outlives this component, and handlers left on
        // it would keep the component reachable and reacting to events.
        Unsubscribe();
        // The flag is shared, so it is cleared only while this provider is the active one;
        // otherwise it may describe an ad of its successor.
        if (AdsManager.adsScript == this) AdsManager.IsShowingRewarded = false;
    }

    private void Log(string line)
    {
        if (useLogging) Debug.Log(line);
    }

    private void OnSdkInitialized()
    {
        // Initialization can finish in a later frame, as it does with LocalAdNetwork, and a
        // component destroyed by then must not start loads.
        if (destroyed) return;
        InitAds();
    }

    public override void InitAds()
    {
        if (mediation == null) return;
        var facade = this.Context.Ads;
        // Copied before the loads start, so that their log lines already follow the facade's
        // setting.
        if (facade != null) useLogging = facade.useLogging;
        AdsManager.InitAds(this);
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    // ---------------- interstitial ----------------

    public void InitializeInterstitialAds()
    {
        InterstitialAdUnitId = this.Context.Ads?.interstitialID ?? InterstitialAdUnitId;
        // Requires a mediation. InitAds checks this first, but a direct caller has to ensure it.
        var m = mediation!;
        // Removing a handler that is not attached does nothing, so the remove and add pair leaves
        // a single subscription even when initialization runs again. Two subscriptions would start
        // two loads for one failure.
        m.OnInterstitialLoadedEvent -= OnInterstitialLoadedEvent;
        m.OnInterstitialLoadedEvent += OnInterstitialLoadedEvent;
        m.OnInterstitialLoadFailedEvent -= OnInterstitialFailedEvent;
        m.OnInterstitialLoadFailedEvent += OnInterstitialFailedEvent;
        m.OnInterstitialAdFailedToDisplayEvent -= InterstitialFailedToDisplayEvent;
        m.OnInterstitialAdFailedToDisplayEvent += InterstitialFailedToDisplayEvent;
        m.OnInterstitialHiddenEvent -= OnInterstitialDismissedEvent;
        m.OnInterstitialHiddenEvent += OnInterstitialDismissedEvent;
        subscribed = true;
        LoadInterstitial();
    }

    public void LoadInterstitial() => mediation?.LoadInterstitial(InterstitialAdUnitId);

    private void OnInterstitialLoadedEvent(string unit)
    {
        if (unit == InterstitialAdUnitId) Log("Interstitial loaded");
    }

    private void OnInterstitialFailedEvent(string unit, int errorCode)
    {
        // The mediation raises the same events for all its units, so those of other units are
        // ignored.
        if (unit != InterstitialAdUnitId) return;
        Log("Interstitial failed to load with error code: " + errorCode);
        // A retry that fails comes back here and schedules the next one, so loading goes on until
        // it succeeds. With LocalAdNetwork's defaults a failure arrives 2 to 4 s after the
        // request, the retry starts at 5 to 7 s, and its outcome follows at 7 to 11 s if game time
        // runs at real speed.
        Invoke(LoadInterstitial, RetrySeconds);
    }

    private void InterstitialFailedToDisplayEvent(string unit, int errorCode)
    {
        if (unit != InterstitialAdUnitId) return;
        Log("Interstitial failed to display with error code: " + errorCode);
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string unit)
    {
        if (unit != InterstitialAdUnitId) return;
        Log("Interstitial dismissed");
        // A shown ad is used up, so the next one is requested now to be ready for a later
        // ShowInterstitial.
        LoadInterstitial();
    }

    public override void ShowInterstitial()
    {
        // When no ad is ready the request is dropped without an event and is not remembered for
        // later.
        if (mediation != null && mediation.IsInterstitialReady(InterstitialAdUnitId)) mediation.ShowInterstitial(InterstitialAdUnitId);
    }

    // ---------------- rewarded ----------------

    public void InitializeRewardedAds()
    {
        RewardedAdUnitId = this.Context.Ads?.rewardedID ?? RewardedAdUnitId;
        var m = mediation!;
        m.OnRewardedAdLoadedEvent -= OnRewardedAdLoadedEvent;
        m.OnRewardedAdLoadedEvent += OnRewardedAdLoadedEvent;
        m.OnRewardedAdLoadFailedEvent -= OnRewardedAdFailedEvent;
        m.OnRewardedAdLoadFailedEvent += OnRewardedAdFailedEvent;
        m.OnRewardedAdFailedToDisplayEvent -= OnRewardedAdFailedToDisplayEvent;
        m.OnRewardedAdFailedToDisplayEvent += OnRewardedAdFailedToDisplayEvent;
        m.OnRewardedAdDisplayedEvent -= OnRewardedAdDisplayedEvent;
        m.OnRewardedAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        m.OnRewardedAdClickedEvent -= OnRewardedAdClickedEvent;
        m.OnRewardedAdClickedEvent += OnRewardedAdClickedEvent;
        m.OnRewardedAdHiddenEvent -= OnRewardedAdDismissedEvent;
        m.OnRewardedAdHiddenEvent += OnRewardedAdDismissedEvent;
        m.OnRewardedAdReceivedRewardEvent -= OnRewardedAdReceivedRewardEvent;
        m.OnRewardedAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => mediation?.LoadRewardedAd(RewardedAdUnitId);

    private void OnRewardedAdLoadedEvent(string unit)
    {
        if (unit == RewardedAdUnitId) Log("Rewarded ad loaded");
    }

    private void OnRewardedAdFailedEvent(string unit, int errorCode)
    {
        if (unit != RewardedAdUnitId) return;
        Log("Rewarded ad failed to load with error code: " + errorCode);
        Invoke(LoadRewardedAd, RetrySeconds);
    }

    private void OnRewardedAdFailedToDisplayEvent(string unit, int errorCode)
    {
        if (unit != RewardedAdUnitId) return;
        Log("Rewarded ad failed to display with error code: " + errorCode);
        // No dismissal follows an ad that did not open, so the flag has to be cleared here as
        // well.
        AdsManager.IsShowingRewarded = false;
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string unit)
    {
        if (unit == RewardedAdUnitId) Log("Rewarded ad displayed");
    }

    private void OnRewardedAdClickedEvent(string unit)
    {
        if (unit == RewardedAdUnitId) Log("Rewarded ad clicked");
    }

    private void OnRewardedAdDismissedEvent(string unit)
    {
        if (unit != RewardedAdUnitId) return;
        Log("Rewarded ad dismissed");
        AdsManager.IsShowingRewarded = false;
        LoadRewardedAd();
        // Closing early forfeits the reward. With the local 20 s video, closing at 12 s brings no
        // reward event, so the callback is discarded here without running. Closing at 25 s finds
        // it already taken. A mediation must therefore raise the reward before the dismissal.
        currentRewardCallback = null;
        if (!OnRewardedAdCompleteIsNull()) RewardedAdCompleteEvent();
    }

    private void OnRewardedAdReceivedRewardEvent(string unit, string label, int amount)
    {
        if (unit != RewardedAdUnitId) return;
        Log("Rewarded ad received reward: " + amount + " " + label);
        var callback = currentRewardCallback;
        // Cleared before the callback runs, so a repeated reward event cannot pay twice and a
        // callback that shows another rewarded ad can store its own callback without losing it.
        currentRewardCallback = null;
        if (callback != null) AdsManager.RunAll(callback, "reward");
        if (!OnRewardedAdCompleteIsNull()) RewardedAdCompleteEvent();
    }

    public override bool IsRewardedAvailable() => mediation != null && mediation.IsRewardedAdReady(RewardedAdUnitId);

    public override void ShowRewarded(Action? rewardCallback)
    {
        // With no ad ready the callback is neither stored nor run; callers can ask
        // IsRewardedAvailable beforehand.
        if (mediation == null || !mediation.IsRewardedAdReady(RewardedAdUnitId)) return;
        currentRewardCallback = rewardCallback;
        // Set before the show call, because NetworkMediation can raise the display failure inside
        // that call. Setting the flag afterwards would overwrite the handler's reset and leave it
        // true.
        AdsManager.IsShowingRewarded = true;
        mediation.ShowRewardedAd(RewardedAdUnitId);
    }

    // ---------------- banner ----------------

    public void InitializeBannerAds()
    {
        BannerAdUnitId = this.Context.Ads?.bannerID ?? BannerAdUnitId;
        var m = mediation!;
        // The banner must exist before its colour is set, since NetworkMediation ignores a colour
        // for an unknown unit. Creation also starts the load; LocalAdNetwork posts the outcome to
        // a later frame, after the handlers below are attached.
        m.CreateBanner(BannerAdUnitId, AdPosition.BottomCenter);
        m.SetBannerBackgroundColor(BannerAdUnitId, Color.black);
        m.OnBannerAdLoadedEvent -= OnBannerAdLoadedEvent;
        m.OnBannerAdLoadedEvent += OnBannerAdLoadedEvent;
        m.OnBannerAdLoadFailedEvent -= OnBannerAdLoadFailedEvent;
        m.OnBannerAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
    }

    private void OnBannerAdLoadedEvent(string unit)
    {
        if (unit == BannerAdUnitId) ShowBanner();
    }

    private void OnBannerAdLoadFailedEvent(string unit, int errorCode)
    {
        if (unit != BannerAdUnitId) return;
        Log("Banner failed to load with error code: " + errorCode);
        // Resets isBannerShowing too, so that the loaded event of a later successful retry gets
        // past the check in ShowBanner.
        HideBanner();
    }

    public override void ShowBanner()
    {
        if (isBannerShowing || mediation == null) return;
        mediation.ShowBanner(BannerAdUnitId);
        isBannerShowing = true;
    }

    public override void HideBanner()
    {
        if (!isBannerShowing || mediation == null) return;
        mediation.HideBanner(BannerAdUnitId);
        isBannerShowing = false;
    }

    private void Unsubscribe()
    {
        // Clearing the flag makes a second call do nothing. The list below must match the handlers
        // added in the three Initialize methods.
        if (!subscribed || mediation == null) return;
        subscribed = false;
        var m = mediation;
        m.OnInterstitialLoadedEvent -= OnInterstitialLoadedEvent;
        m.OnInterstitialLoadFailedEvent -= OnInterstitialFailedEvent;
        m.OnInterstitialAdFailedToDisplayEvent -= InterstitialFailedToDisplayEvent;
        m.OnInterstitialHiddenEvent -= OnInterstitialDismissedEvent;
        m.OnRewardedAdLoadedEvent -= OnRewardedAdLoadedEvent;
        m.OnRewardedAdLoadFailedEvent -= OnRewardedAdFailedEvent;
        m.OnRewardedAdFailedToDisplayEvent -= OnRewardedAdFailedToDisplayEvent;
        m.OnRewardedAdDisplayedEvent -= OnRewardedAdDisplayedEvent;
        m.OnRewardedAdClickedEvent -= OnRewardedAdClickedEvent;
        m.OnRewardedAdHiddenEvent -= OnRewardedAdDismissedEvent;
        m.OnRewardedAdReceivedRewardEvent -= OnRewardedAdReceivedRewardEvent;
        m.OnBannerAdLoadedEvent -= OnBannerAdLoadedEvent;
        m.OnBannerAdLoadFailedEvent -= OnBannerAdLoadFailedEvent;
    }
}

/// <summary>
/// A mediation layer with one adapter: the given ad network. It keeps one ad object per unit, reports the
/// network's callbacks as the mediation's events, and reloads a failed banner by itself every
/// <see cref="BannerRefreshSeconds"/> seconds of real time.
/// </summary>
public sealed class NetworkMediation : IAdMediation
{
    /// <summary>
    /// Counted from a failed load; a successful load schedules no further one.
    /// </summary>
    public const float BannerRefreshSeconds = 30f;
    /// <summary>The error code of a failed load or show (the network gives only a message).</summary>
    public const int ErrorCode = -1;

    private readonly IAdNetwork network;
    /// <summary>
    /// Holds the current ad object of each unit. A new load destroys the previous object and
    /// replaces its entry.
    /// </summary>
    private readonly Dictionary<string, IInterstitialAd> interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IRewardedAd> rewarded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IBannerView> banners = new(StringComparer.Ordinal);
    private string sdkKey = "";

    public NetworkMediation(IAdNetwork network) { this.network = network; }

    public event Action? OnSdkInitializedEvent;
    public event Action<string>? OnInterstitialLoadedEvent;
    public event Action<string, int>? OnInterstitialLoadFailedEvent;
    /// <summary>
    /// Raised by ShowInterstitial when the unit has no loaded ad.
    /// </summary>
    public event Action<string, int>? OnInterstitialAdFailedToDisplayEvent;
    public event Action<string>? OnInterstitialHiddenEvent;
    public event Action<string>? OnRewardedAdLoadedEvent;
    public event Action<string, int>? OnRewardedAdLoadFailedEvent;
    public event Action<string, int>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string>? OnRewardedAdDisplayedEvent;
    /// <summary>The network does not report taps on a rewarded video, so this never fires.</summary>
    public event Action<string>? OnRewardedAdClickedEvent { add { } remove { } }
    public event Action<string>? OnRewardedAdHiddenEvent;
    public event Action<string, string, int>? OnRewardedAdReceivedRewardEvent;
    public event Action<string>? OnBannerAdLoadedEvent;
    public event Action<string, int>? OnBannerAdLoadFailedEvent;

    public void SetSdkKey(string key) => sdkKey = key;
    public void InitializeSdk() => network.Initialize(sdkKey, () => OnSdkInitializedEvent?.Invoke());

    public void LoadInterstitial(string unitId)
    {
        // Destroying the old object keeps a load still under way from reporting: LocalAdNetwork's
        // ads drop their outcome once destroyed. A loaded but unshown ad is discarded as well.
        if (interstitials.Remove(unitId, out var old)) old.Destroy();
        var ad = network.CreateInterstitial(unitId);
        interstitials[unitId] = ad;
        ad.OnAdLoaded += () => OnInterstitialLoadedEvent?.Invoke(unitId);
        ad.OnAdFailedToLoad += _ => OnInterstitialLoadFailedEvent?.Invoke(unitId, ErrorCode);
        ad.OnAdClosed += () => OnInterstitialHiddenEvent?.Invoke(unitId);
        // Comes last, so that handlers and dictionary entry are in place even if a network reports
        // the outcome during the call.
        ad.LoadAd(new AdRequest.Builder().Build());
    }

    public bool IsInterstitialReady(string unitId) => interstitials.TryGetValue(unitId, out var ad) && ad.IsLoaded();

    public void ShowInterstitial(string unitId)
    {
        if (IsInterstitialReady(unitId)) interstitials[unitId].Show();
        else OnInterstitialAdFailedToDisplayEvent?.Invoke(unitId, ErrorCode);
    }

    public void LoadRewardedAd(string unitId)
    {
        if (rewarded.Remove(unitId, out var old)) old.Destroy();
        var ad = network.CreateRewarded(unitId);
        rewarded[unitId] = ad;
        ad.OnAdLoaded += () => OnRewardedAdLoadedEvent?.Invoke(unitId);
        ad.OnAdFailedToLoad += _ => OnRewardedAdLoadFailedEvent?.Invoke(unitId, ErrorCode);
        // Covers a refusal by the network itself, such as another ad being on screen;
        // ShowRewardedAd raises the same event when nothing is loaded.
        ad.OnAdFailedToShow += _ => OnRewardedAdFailedToDisplayEvent?.Invoke(unitId, ErrorCode);
        ad.OnAdOpening += () => OnRewardedAdDisplayedEvent?.Invoke(unitId);
        // The cast drops the fraction, so an amount of 2.5 is reported as 2.
        ad.OnUserEarnedReward += (label, amount) => OnRewardedAdReceivedRewardEvent?.Invoke(unitId, label, (int)amount);
        ad.OnAdClosed += () => OnRewardedAdHiddenEvent?.Invoke(unitId);
        ad.LoadAd(new AdRequest.Builder().Build());
    }

    public bool IsRewardedAdReady(string unitId) => rewarded.TryGetValue(unitId, out var ad) && ad.IsLoaded();

    public void ShowRewardedAd(string unitId)
    {
        if (IsRewardedAdReady(unitId)) rewarded[unitId].Show();
        else OnRewardedAdFailedToDisplayEvent?.Invoke(unitId, ErrorCode);
    }

    public void CreateBanner(string unitId, AdPosition position)
    {
        if (banners.Remove(unitId, out var old)) old.Destroy();
        var view = network.CreateBanner(unitId, BannerSize.Standard, position);
        banners[unitId] = view;
        view.OnAdLoaded += () => OnBannerAdLoadedEvent?.Invoke(unitId);
        view.OnAdFailedToLoad += _ =>
        {
            OnBannerAdLoadFailedEvent?.Invoke(unitId, ErrorCode);
            // Captured here, because the continuation runs on a pool thread and needs this world
            // to post the reload to its main thread.
            var world = World.Current;
            Task.Delay(TimeSpan.FromSeconds(BannerRefreshSeconds)).ContinueWith(_ => world.Post(() =>
            {
                // During the wait CreateBanner may have replaced the view, and then the old one
                // must not load again. A failure at 3 s leads to a reload at about 33 s, and
                // another failure schedules the next.
                if (banners.TryGetValue(unitId, out var v) && v == view) view.LoadAd(new AdRequest.Builder().Build());
            }), TaskScheduler.Default);
        };
        view.LoadAd(new AdRequest.Builder().Build());
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        if (banners.TryGetValue(unitId, out var v)) v.SetBackgroundColor(color);
    }

    public void ShowBanner(string unitId)
    {
        // An unknown unit is ignored without an event.
        if (banners.TryGetValue(unitId, out var v)) v.Show();
    }

    public void HideBanner(string unitId)
    {
        if (banners.TryGetValue(unitId, out var v)) v.Hide();
    }
}
