/*
 * Runs a game's ads through one network object: start-up copies the settings, resolves the
 * network, starts the first loads and then registers the provider with AdsManager. The three ad
 * formats share one pattern, in which a request method drops the old ad object, creates a new one,
 * subscribes the handlers and only then loads. From there the network's events drive the flow, and
 * coroutines handle the waits for retries and for the end of a frame. A rewarded video passes its
 * outcome along through two shared fields, the earned flag and the caller's callback, which the
 * event handlers and coroutines set and clear in a fixed order.
 */
using System.Collections;
using Biomus.Engine;

namespace Biomus.Game.Ads;

/// <summary>
/// The provider that talks to a single ad network (<see cref="IAdNetwork"/>, found among the world's services
/// unless one is handed over in <see cref="network"/>). It keeps one banner, one interstitial and one rewarded
/// video loaded, retries failed loads on its own unscaled-time waits when <see cref="reloadBannersIfNotLoaded"/>
/// is set, and picks a leaderboard banner on devices whose natural orientation is landscape. A rewarded
/// video's reward runs after the video has closed, at the end of a frame; a video closed before its reward
/// reports nothing at all.
/// </summary>
public sealed class NetworkAdsProvider : IAds
{
    public const int ORIENTATION_UNDEFINED = 0, ORIENTATION_PORTRAIT = 1, ORIENTATION_LANDSCAPE = 2;
    public const int ROTATION_0 = 0, ROTATION_90 = 1, ROTATION_180 = 2, ROTATION_270 = 3;
    /// <summary>
    /// This numbering differs from the ORIENTATION_ one: portrait is 0 here but 1 there, while
    /// landscape is 2 in both. GetDeviceDefaultOrientation returns only PORTRAIT or LANDSCAPE from
    /// this set, so compare its result with these constants.
    /// </summary>
    public const int PORTRAIT = 0, PORTRAIT_UPSIDEDOWN = 1, LANDSCAPE = 2, LANDSCAPE_LEFT = 3;
    public const string SimulatorDevice = "SIMULATOR";
    public const string ContentRatingExtra = "max_ad_content_rating";
    /// <summary>Seconds of real time before a failed rewarded load is tried again.</summary>
    public const float RewardedRetrySeconds = 5f;

    public static NetworkAdsProvider? Instance => ModeContext.Current.Live<NetworkAdsProvider>();

    /// <summary>Seconds of unscaled real time before a failed banner is requested again.</summary>
    public float bannersCheckTime = 60f;
    /// <summary>Enables the retries of banner, interstitial and rewarded loads.</summary>
    public bool reloadBannersIfNotLoaded;
    /// <summary>
    /// NotRated means that requests carry no rating extra at all.
    /// </summary>
    public AdsRating adsContentRating = AdsRating.NotRated;
    /// <summary>The test device sent with test requests (a setting of the scene).</summary>
    public string testDeviceId = "";
    public bool isTesting, useLogging;
    public string BannerAdUnitId = "", InterstitialAdUnitId = "", RewardedAdUnitId = "";
    public string appId = "";

    /// <summary>The ad network; the world's <see cref="IAdNetwork"/> service when left empty.</summary>
    public IAdNetwork? network;
    /// <summary>The device display; a portrait phone when neither set here nor installed as a service.</summary>
    public IDisplayPlatform? display;

    /// <summary>
    /// Null means no ad of that format is held. The request methods replace these three objects
    /// through the matching drop method, which also detaches the handlers.
    /// </summary>
    private IBannerView? bannerView;
    private IInterstitialAd? interstitial;
    private IRewardedAd? rewardedAd;
    /// <summary>
    /// Set when the network reports an earned reward and cleared by AfterRewardedClosed as it
    /// starts the payout, so one earned reward is paid once.
    /// </summary>
    private bool canGiveReward;
    private bool isBannerShowing;
    /// <summary>
    /// Stored by ShowRewarded and held until RewardedVideoShown has finished, because the reward
    /// runs later than the event that earned it.
    /// </summary>
    private Action? currentRewardCallback;
    private IDisplayConfiguration? mConfig;
    private IDisplayWindowManager? mWindowManager;

    public bool IsBannerShowing => isBannerShowing;
    public bool CanGiveReward => canGiveReward;
    public IBannerView? BannerView => bannerView;
    public bool HasRewardCallback => currentRewardCallback != null;

    protected override void Awake() => Dependencies.Cache(this);

    protected override void Start() => InitAds();

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
        // The three drops detach the handlers as well, so an ad event that arrives after this
        // object is gone cannot start a coroutine or a new load on it.
        DestroyBanner();
        DropInterstitial();
        DropRewarded();
        // With the handlers gone, no closed event would clear the flag for a video still on
        // screen. The check leaves the flag alone when another provider is the registered one.
        if (AdsManager.adsScript == this) AdsManager.IsShowingRewarded = false;
    }

    private void Log(string line)
    {
        if (useLogging) Debug.Log(line);
    }

    // ---------------- start ----------------

    public override void InitAds()
    {
        var facade = this.Context.Ads;
        // The facade's values overwrite those set on this component. The content rating, test
        // device and retry settings are not copied and keep their own values.
        if (facade != null)
        {
            useLogging = facade.useLogging;
            isTesting = facade.isTesting;
            BannerAdUnitId = facade.bannerID;
            InterstitialAdUnitId = facade.interstitialID;
            RewardedAdUnitId = facade.rewardedID;
            appId = facade.sdkKey;
        }
        network ??= World.Services.Get<IAdNetwork>();
        if (network == null)
        {
            Debug.LogWarning("NetworkAdsProvider: no ad network is installed; no ads will show.");
            // Leaving here also skips the registration with AdsManager. The request methods test
            // for a null network themselves, so later calls to them do nothing.
            return;
        }
        network.Initialize(appId);
        RequestBanner();
        RequestInterstitial();
        CreateAndLoadRewardedAd();
        AdsManager.InitAds(this);
    }

    /// <summary>
    /// Test mode ignores the configured ids and asks the network for its own, which needs a
    /// non-null network; the request methods check that before calling. Outside test mode, the last
    /// arm serves the rewarded format.
    /// </summary>
    private string UnitId(AdFormat format) => isTesting
        ? network!.TestUnitId(format)
        : format switch
        {
            AdFormat.Banner => BannerAdUnitId,
            AdFormat.Interstitial => InterstitialAdUnitId,
            _ => RewardedAdUnitId,
        };

    /// <summary>
    /// Built afresh for each load, so a change to the test or rating settings takes effect with the
    /// next request.
    /// </summary>
    public AdRequest createAdRequest()
    {
        var b = new AdRequest.Builder();
        if (isTesting) b.AddTestDevice(SimulatorDevice).AddTestDevice(testDeviceId);
        if (adsContentRating != AdsRating.NotRated) b.AddExtra(ContentRatingExtra, adsContentRating.ToString());
        return b.Build();
    }

    // ---------------- banner ----------------

    public void RequestBanner()
    {
        if (network == null) return;
        DestroyBanner();
        var size = GetDeviceDefaultOrientation() == LANDSCAPE ? BannerSize.Leaderboard : BannerSize.Standard;
        bannerView = network.CreateBanner(UnitId(AdFormat.Banner), size, AdPosition.Bottom);
        // The field is assigned and the handlers attached before LoadAd, so a load that reports
        // back immediately still finds a banner to show.
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(createAdRequest());
    }

    private void DestroyBanner()
    {
        if (bannerView == null) return;
        // Handlers go before Destroy, so an event raised during the teardown does not reach this
        // provider.
        bannerView.OnAdLoaded -= HandleAdLoaded;
        bannerView.OnAdFailedToLoad -= HandleAdFailedToLoad;
        bannerView.OnAdOpening -= HandleAdOpened;
        bannerView.OnAdClosed -= HandleAdClosed;
        bannerView.OnAdLeavingApplication -= HandleAdLeftApplication;
        bannerView.Destroy();
        bannerView = null;
        // ShowBanner returns early while this flag is set, so leaving it true would keep the next
        // banner from being shown.
        isBannerShowing = false;
    }

    /// <summary>The device's natural orientation: LANDSCAPE for a tablet held as designed, PORTRAIT otherwise.</summary>
    public int GetDeviceDefaultOrientation()
    {
        if (mWindowManager == null || mConfig == null)
        {
            var platform = display ?? World.Services.Get<IDisplayPlatform>() ?? new FixedDisplay();
            using var context = platform.OpenContext(); // released even when a fetch throws
            // Each object is fetched once and kept. If the second fetch throws, the first stays
            // cached and the next call asks only for the missing one.
            mWindowManager ??= context.GetWindowManager();
            mConfig ??= context.GetConfiguration();
        }
        int rotation = mWindowManager.GetDefaultDisplayRotation();
        int orientation = mConfig.Orientation;
        bool upright = rotation == ROTATION_0 || rotation == ROTATION_180;
        bool turned = rotation == ROTATION_90 || rotation == ROTATION_270;
        // Undoes the current rotation to find the natural orientation. A display at ROTATION_90
        // that reports portrait must be landscape when upright, so the result is LANDSCAPE; a
        // phone at ROTATION_90 reporting landscape gives PORTRAIT. An undefined orientation or an
        // unknown rotation value also ends as PORTRAIT.
        if ((upright && orientation == ORIENTATION_LANDSCAPE) || (turned && orientation == ORIENTATION_PORTRAIT)) return LANDSCAPE;
        return PORTRAIT;
    }

    public void HandleAdLoaded()
    {
        Log("HandleAdLoaded event received");
        // A repeated loaded event for a banner already on screen changes nothing, since ShowBanner
        // checks the flag.
        ShowBanner();
    }

    public void HandleAdFailedToLoad(string message)
    {
        Log("HandleFailedToReceiveAd event received with message: " + message);
        HideBanner();
        // A failed retry comes back through this handler and starts the next wait, so attempts go
        // on without a limit, about one a minute at the default 60 seconds.
        if (reloadBannersIfNotLoaded && isActiveAndEnabled) StartCoroutine(RetryBanner());
    }

    private IEnumerator RetryBanner()
    {
        yield return new WaitForSecondsRealtime(bannersCheckTime);
        Log("Try To Load Normal Banner...");
        RequestBanner();
    }

    public void HandleAdOpened() => Log("HandleAdOpened event received");
    public void HandleAdClosed() => Log("HandleAdClosed event received");
    public void HandleAdLeftApplication() => Log("HandleAdLeftApplication event received");

    public override void ShowBanner()
    {
        if (isBannerShowing || bannerView == null) return;
        bannerView.Show();
        isBannerShowing = true;
    }

    public override void HideBanner()
    {
        if (!isBannerShowing || bannerView == null) return;
        bannerView.Hide();
        isBannerShowing = false;
    }

    // ---------------- interstitial ----------------

    public void RequestInterstitial()
    {
        if (network == null) return;
        DropInterstitial();
        interstitial = network.CreateInterstitial(UnitId(AdFormat.Interstitial));
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(createAdRequest());
    }

    private void DropInterstitial()
    {
        if (interstitial == null) return;
        interstitial.OnAdLoaded -= HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad -= HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening -= HandleInterstitialOpened;
        interstitial.OnAdClosed -= HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication -= HandleInterstitialLeftApplication;
        interstitial.Destroy();
        interstitial = null;
    }

    public void HandleInterstitialLoaded() => Log("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(string message) => Log("HandleInterstitialFailedToLoad event received with message: " + message);
    public void HandleInterstitialOpened() => Log("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed()
    {
        Log("HandleInterstitialClosed event received");
        // The closed ad is replaced straight away, giving the next one time to load before
        // ShowInterstitial is called again.
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication() => Log("HandleInterstitialLeftApplication event received");

    public override void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return;
        }
        Log("Interstitial is not ready yet.");
        // A failed interstitial load is only logged by its handler, so the new attempt happens
        // here, on the next call to show. This call itself displays nothing, even if the new ad
        // loads quickly.
        if (reloadBannersIfNotLoaded)
        {
            Log("Try To Load Interstitial Banner...");
            RequestInterstitial();
        }
    }

    // ---------------- rewarded video ----------------

    public void CreateAndLoadRewardedAd()
    {
        if (network == null) return;
        DropRewarded();
        rewardedAd = network.CreateRewarded(UnitId(AdFormat.Rewarded));
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(createAdRequest());
        Log("TryToLoadNewRewardedVideo");
    }

    // the last video's handlers go with it, so a late callback of an old ad changes nothing
    private void DropRewarded()
    {
        if (rewardedAd == null) return;
        rewardedAd.OnAdLoaded -= HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening -= HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward -= HandleUserEarnedReward;
        rewardedAd.OnAdClosed -= HandleRewardedAdClosed;
        rewardedAd.Destroy();
        rewardedAd = null;
    }

    public void HandleRewardedAdLoaded() => Log("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(string message)
    {
        Log("HandleRewardedAdFailedToLoad event received with message: " + message);
        if (reloadBannersIfNotLoaded && isActiveAndEnabled) StartCoroutine(RetryRewarded());
    }

    private IEnumerator RetryRewarded()
    {
        yield return new WaitForSecondsRealtime(RewardedRetrySeconds);
        CreateAndLoadRewardedAd();
    }

    public void HandleRewardedAdOpening() => Log("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(string message)
    {
        Log("HandleRewardedAdFailedToShow event received with message: " + message);
        AdsManager.IsShowingRewarded = false;
        // Passing false skips the reward callback but still raises the completion event, so a
        // listener waiting for the end of the video is told.
        StartCoroutine(RewardedVideoShown(false));
    }

    public void HandleUserEarnedReward(string type, double amount)
    {
        Log("HandleRewardedAdRewarded event received for " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + type);
        // Only records that the reward was earned; the payout waits for the closed event. The type
        // and amount go to the log and do not affect what the callback grants.
        canGiveReward = true;
    }

    public void HandleRewardedAdClosed()
    {
        Log("HandleRewardedAdClosed event received");
        AdsManager.IsShowingRewarded = false;
        StartCoroutine(AfterRewardedClosed());
    }

    private IEnumerator AfterRewardedClosed()
    {
        // Waiting before the flag is read lets an earned event that arrives just after the closed
        // event, in the same frame, still count.
        yield return WaitForEndOfFrame.Instance;
        if (canGiveReward)
        {
            canGiveReward = false;
            Log("Give Reward And Load New Video");
            StartCoroutine(RewardedVideoShown(true));
        }
        // Runs whether or not a reward was earned. The payout coroutine first waits for an end of
        // frame itself, so this load is requested before the reward callback runs; the callback is
        // kept in a field that the reload does not touch.
        CreateAndLoadRewardedAd();
    }

    /// <summary>The end of a rewarded video: the reward (when watched) and the facade's completion, at the end of a frame.</summary>
    private IEnumerator RewardedVideoShown(bool isShown)
    {
        yield return WaitForEndOfFrame.Instance;
        var callback = currentRewardCallback;
        if (isShown && callback != null) AdsManager.RunAll(callback, "reward");
        if (!OnRewardedAdCompleteIsNull()) RewardedAdCompleteEvent();
        // Cleared after both the reward and the completion event, so a later video cannot pay this
        // callback again.
        currentRewardCallback = null;
    }

    public override bool IsRewardedAvailable() => rewardedAd != null && rewardedAd.IsLoaded();

    public override void ShowRewarded(Action? rewardCallback)
    {
        // Replaces the earlier callback even when no video is ready. Null is allowed and means
        // that the video has no reward action of its own.
        currentRewardCallback = rewardCallback;
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            // Set before Show, so that a failure reported from within Show clears the flag
            // afterwards instead of being overwritten by it.
            AdsManager.IsShowingRewarded = true;
            rewardedAd.Show();
        }
        else Log("Rewarded video is not ready yet.");
    }
}
