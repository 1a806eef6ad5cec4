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
    public static AdsManager? Instance => ModeContext.Current.Live<AdsManager>();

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

    // ---- the state of the run, kept per world: a new world (a restart, a test) starts from the beginning ----
    private sealed class State
    {
        public IAds? provider;
        public bool initialized;
        public bool canShow = true;
        public bool showingRewarded;
        public Action? rewardedShown, rewardedShownLock;
        // game time at which the running interstitial pause ends (to carry it over to the next facade)
        public double pauseEndsAt;
    }

    private static readonly PerWorld<State> state = new(() => new State());
    private static State S => state.Value!;

    /// <summary>The registered provider.</summary>
    public static IAds? adsScript => S.provider;
    /// <summary>A provider has registered (false again whenever a facade is created).</summary>
    public static bool isInit => S.initialized;
    /// <summary>A paced interstitial may be shown now (true at start: the first paced request shows at once).</summary>
    public static bool canShowInterstitial => S.canShow;
    /// <summary>
    /// A rewarded video is on screen: from the provider showing it until the network reports it closed (or
    /// that it could not be shown). Foreground/background reports that arrive meanwhile are the video's.
    /// </summary>
    public static bool IsShowingRewarded
    {
        get => S.showingRewarded;
        internal set => S.showingRewarded = value;
    }


    /// <summary>Handlers to run when a rewarded video has been watched to its reward.</summary>
    public static event Action? OnRewardedVideoShown
    {
        add { S.rewardedShown += value; }
        remove { S.rewardedShown -= value; }
    }

    /// <summary>Handlers to run whenever the provider reports the end of a rewarded video.</summary>
    public static event Action? OnRewardedVideoShown_Lock
    {
        add { S.rewardedShownLock += value; }
        remove { S.rewardedShownLock -= value; }
    }


    /// <summary>Back to the state of a fresh process (a new world in tests, a restart of the game).</summary>
    public static void ResetState()
    {
        if (Instance is { } live) World.Current.Dependencies.Remove(live);
        state.Value = new State();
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
            return S.initialized && S.provider != null && !S.provider.destroyed;
        }
    }

    protected override void Awake()
    {
        if (dntDestroyOnLoad) DontDestroyOnLoad(gameObject);
        Dependencies.Cache(this);
        S.initialized = false;
    }

    protected override void Start()
    {
        // an interstitial pause started under the facade of the last scene still runs out on time
        if (!canShowInterstitial && !IsInvoking(nameof(UpdateInterstitialAvailable)))
        {
            bool running = false;
            foreach (var other in FindObjectsOfType<AdsManager>(includeInactive: true))
                if (other != this && other.IsInvoking(nameof(UpdateInterstitialAvailable))) running = true;
            if (!running) Invoke(UpdateInterstitialAvailable, (float)Math.Max(0, S.pauseEndsAt - Time.time));
        }
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    // ---------------- registration ----------------

    /// <summary>Called by a provider once its SDK is ready.</summary>
    public static void InitAds(IAds newAdsScript)
    {
        Log("AdsManager initialized!");
        if (S.provider != null) S.provider.OnRewardedAdComplete -= RewardedVideoCompleted;
        S.provider = newAdsScript;
        newAdsScript.OnRewardedAdComplete -= RewardedVideoCompleted;
        newAdsScript.OnRewardedAdComplete += RewardedVideoCompleted;
        S.initialized = true;
    }

    /// <summary>The provider reports the end of a rewarded video: the lock handlers run, then the reward handlers are dropped.</summary>
    private static void RewardedVideoCompleted()
    {
        RunAll(S.rewardedShownLock, "OnRewardedVideoShown_Lock");
        S.rewardedShown = null;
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
        S.provider!.ShowBanner();
    }

    public static void HideBanner()
    {
        if (!Ready) return;
        Log("AdsManager HideBanner!");
        S.provider!.HideBanner();
    }

    // ---------------- interstitials ----------------

    /// <summary>
    /// Shows an interstitial. A paced request (<paramref name="instantShow"/> false) is dropped during the
    /// pause and otherwise starts it; an instant one bypasses the pause and leaves it as it is.
    /// </summary>
    public static void ShowInterstitial(bool instantShow)
    {
        if (!Ready) return;
        if (!S.canShow && !instantShow) return;
        Log(instantShow ? "AdsManager ShowInterstitial! Instant!" : "AdsManager ShowInterstitial!");
        S.provider!.ShowInterstitial();
        if (instantShow) return;
        S.canShow = false;
        Component? timerOwner = Instance != null && !Instance.destroyed ? Instance : S.provider;
        float wait = Instance != null ? Instance.timeBetweenIntBanner : 60f;
        S.pauseEndsAt = World.Current.Time.time + wait;
        timerOwner!.Invoke(UpdateInterstitialAvailable, wait);
    }

    /// <summary>Ends the pause between paced interstitials.</summary>
    public static void UpdateInterstitialAvailable()
    {
        S.canShow = true;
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
        var snapshot = S.rewardedShown;
        // a video watched to its reward counts in the statistics, then pays what it was shown for
        S.provider!.ShowRewarded(() =>
        {
            PlayStats.Count(Prefs.Store, PlayStats.VideosKey);
            snapshot?.Invoke();
        });
    }

    /// <summary>True when a provider has registered and reports a rewarded video ready.</summary>
    public static bool IsRewardedAvailable()
    {
        if (!Ready) return false;
        bool available = S.provider!.IsRewardedAvailable();
        Log("AdsManager IsRewardedAvailable: " + (available ? "True" : "False"));
        return available;
    }

    // ---------------- for the screen and the tests ----------------

    /// <summary>Whether a handler is subscribed to the reward event.</summary>
    public static bool IsSubscribed(Action handler)
    {
        var list = S.rewardedShown;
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
            return S.rewardedShown?.GetInvocationList().Length ?? 0;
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
