using Biomus.Engine;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Ads;

/// <summary>
/// The one door to advertising. Game code asks it for a paced or an instant interstitial, whether a rewarded
/// video is ready, and (through <see cref="RewardedVideoController"/>) for a rewarded video; it forwards each
/// request to the single provider that registered with <see cref="InitAds"/>. Paced interstitials are at
/// most one per <see cref="timeBetweenIntBanner"/> seconds of game time. Until a provider registers every
/// request does nothing and no video is available.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? Instance { get; private set; }

    // ---- scene settings, read by the providers when they start ----
    /// <summary>A debug line for every facade call; the providers copy it for their own callbacks.</summary>
    public bool useLogging;
    /// <summary>Keep this object across scene loads.</summary>
    public bool dntDestroyOnLoad;
    /// <summary>Ask the network for test ads (the network provider copies it).</summary>
    public bool isTesting;
    /// <summary>When false the rewarded-video controller hides its own screen object.</summary>
    public bool useRewardBasedVideo;
    /// <summary>Seconds of game time between two paced interstitials.</summary>
    public float timeBetweenIntBanner = 60f;
    public string bannerID = "";
    public string interstitialID = "";
    public string rewardedID = "";
    /// <summary>Application identifier handed to the network at initialization.</summary>
    public string sdkKey = "";

    // ---- process-wide state ----
    private static IAds? provider;
    private static bool initialized;
    private static bool canShow = true;
    private static bool showingRewarded;

    /// <summary>The registered provider.</summary>
    public static IAds? adsScript { get { Sync(); return provider; } }
    /// <summary>A provider has registered (false again whenever a facade is created).</summary>
    public static bool isInit { get { Sync(); return initialized; } }
    /// <summary>A paced interstitial may be shown now (true at start: the first paced request shows at once).</summary>
    public static bool canShowInterstitial { get { Sync(); return canShow; } }
    /// <summary>
    /// A rewarded video is on screen: from the provider showing it until the network reports it closed (or
    /// that it could not be shown). Foreground/background reports that arrive meanwhile are the video's.
    /// </summary>
    public static bool IsShowingRewarded
    {
        get { Sync(); return showingRewarded; }
        internal set { Sync(); showingRewarded = value; }
    }

    private static Action? rewardedShown, rewardedShownLock;

    /// <summary>Handlers to run when a rewarded video has been watched to its reward.</summary>
    public static event Action? OnRewardedVideoShown
    {
        add { Sync(); rewardedShown += value; }
        remove { Sync(); rewardedShown -= value; }
    }

    /// <summary>Handlers to run whenever the provider reports the end of a rewarded video.</summary>
    public static event Action? OnRewardedVideoShown_Lock
    {
        add { Sync(); rewardedShownLock += value; }
        remove { Sync(); rewardedShownLock -= value; }
    }

    // the state lives as long as the run: a new world (a restart, a test) starts from the beginning
    private static World? stateWorld;

    private static void Sync()
    {
        var w = World.Current;
        if (stateWorld == w) return;
        ResetState();
        stateWorld = w;
    }

    // game time at which the running interstitial pause ends (to carry it over to the next facade)
    private static double pauseEndsAt;

    /// <summary>Back to the state of a fresh process (a new world in tests, a restart of the game).</summary>
    public static void ResetState()
    {
        Instance = null;
        provider = null;
        initialized = false;
        canShow = true;
        showingRewarded = false;
        pauseEndsAt = 0;
        rewardedShown = null;
        rewardedShownLock = null;
        stateWorld = World.Current;
    }

    private static bool Logging => Instance != null && Instance.useLogging;

    private static void Log(string line)
    {
        if (Logging) Debug.Log(line);
    }

    private static bool Ready
    {
        get
        {
            Sync();
            return initialized && provider != null && !provider.destroyed;
        }
    }

    protected override void Awake()
    {
        Sync();
        if (dntDestroyOnLoad) DontDestroyOnLoad(gameObject);
        Instance = this;
        initialized = false;
    }

    protected override void Start()
    {
        // an interstitial pause started under the facade of the last scene still runs out on time
        if (!canShowInterstitial && !IsInvoking(nameof(UpdateInterstitialAvailable)))
        {
            bool running = false;
            foreach (var other in FindObjectsOfType<AdsManager>(includeInactive: true))
                if (other != this && other.IsInvoking(nameof(UpdateInterstitialAvailable))) running = true;
            if (!running) Invoke(UpdateInterstitialAvailable, (float)Math.Max(0, pauseEndsAt - Time.time));
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---------------- registration ----------------

    /// <summary>Called by a provider once its SDK is ready.</summary>
    public static void InitAds(IAds newAdsScript)
    {
        Sync();
        Log("AdsManager initialized!");
        if (provider != null) provider.OnRewardedAdComplete -= RewardedVideoCompleted;
        provider = newAdsScript;
        newAdsScript.OnRewardedAdComplete -= RewardedVideoCompleted;
        newAdsScript.OnRewardedAdComplete += RewardedVideoCompleted;
        initialized = true;
    }

    /// <summary>The provider reports the end of a rewarded video: the lock handlers run, then the reward handlers are dropped.</summary>
    private static void RewardedVideoCompleted()
    {
        RunAll(rewardedShownLock, "OnRewardedVideoShown_Lock");
        rewardedShown = null;
    }

    /// <summary>Runs every handler of a multicast callback in order; one that throws is logged and the rest still run.</summary>
    internal static void RunAll(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Debug.LogException(e, what); }
        }
    }

    // ---------------- banner ----------------

    public static void ShowBanner()
    {
        if (!Ready) return;
        Log("AdsManager ShowBanner!");
        provider!.ShowBanner();
    }

    public static void HideBanner()
    {
        if (!Ready) return;
        Log("AdsManager HideBanner!");
        provider!.HideBanner();
    }

    // ---------------- interstitials ----------------

    /// <summary>
    /// Shows an interstitial. A paced request (<paramref name="instantShow"/> false) is dropped during the
    /// pause and otherwise starts it; an instant one bypasses the pause and leaves it as it is.
    /// </summary>
    public static void ShowInterstitial(bool instantShow)
    {
        if (!Ready) return;
        if (!canShow && !instantShow) return;
        Log(instantShow ? "AdsManager ShowInterstitial! Instant!" : "AdsManager ShowInterstitial!");
        provider!.ShowInterstitial();
        if (instantShow) return;
        canShow = false;
        Component? timerOwner = Instance != null && !Instance.destroyed ? Instance : provider;
        float wait = Instance != null ? Instance.timeBetweenIntBanner : 60f;
        pauseEndsAt = World.Current.Time.time + wait;
        timerOwner!.Invoke(UpdateInterstitialAvailable, wait);
    }

    /// <summary>Ends the pause between paced interstitials.</summary>
    public static void UpdateInterstitialAvailable()
    {
        Sync();
        canShow = true;
        Log("AdsManager Can Show Interstitial!");
    }

    // ---------------- rewarded videos ----------------

    /// <summary>
    /// Asks the provider for a rewarded video; its reward callback is the handlers subscribed to
    /// <see cref="OnRewardedVideoShown"/> at this moment. Game code reaches this through
    /// <see cref="RewardedVideoController.ShowVideoBanner"/>.
    /// </summary>
    public static void ShowRewarded()
    {
        if (!Ready) return;
        Log("AdsManager ShowRewarded!");
        var snapshot = rewardedShown;
        // a video watched to its reward counts in the statistics, then pays what it was shown for
        provider!.ShowRewarded(() =>
        {
            PlayStats.Count(Prefs.Store, PlayStats.VideosKey);
            snapshot?.Invoke();
        });
    }

    /// <summary>True when a provider has registered and reports a rewarded video ready.</summary>
    public static bool IsRewardedAvailable()
    {
        if (!Ready) return false;
        bool available = provider!.IsRewardedAvailable();
        Log("AdsManager IsRewardedAvailable: " + (available ? "True" : "False"));
        return available;
    }

    // ---------------- for the screen and the tests ----------------

    /// <summary>Whether a handler is subscribed to the reward event.</summary>
    public static bool IsSubscribed(Action handler)
    {
        Sync();
        var list = rewardedShown;
        if (list == null) return false;
        foreach (var d in list.GetInvocationList())
            if (d.Equals(handler)) return true;
        return false;
    }

    /// <summary>Number of handlers waiting for the next watched video.</summary>
    public static int RewardedSubscriberCount
    {
        get
        {
            Sync();
            return rewardedShown?.GetInvocationList().Length ?? 0;
        }
    }
}

/// <summary>
/// The provider contract: one component per scene that talks to an ad SDK, registers itself with
/// <see cref="AdsManager.InitAds"/> and raises <see cref="OnRewardedAdComplete"/> when a rewarded video ends.
/// </summary>
public abstract class IAds : Component
{
    public event Action? OnRewardedAdComplete;

    public abstract void InitAds();
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void ShowInterstitial();
    public abstract void ShowRewarded(Action? rewardCallback);
    public abstract bool IsRewardedAvailable();

    public bool OnRewardedAdCompleteIsNull() => OnRewardedAdComplete == null;

    public void RewardedAdCompleteEvent() => AdsManager.RunAll(OnRewardedAdComplete, "OnRewardedAdComplete");
}
