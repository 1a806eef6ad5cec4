using System.Globalization;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Ads;

/// <summary>
/// The ad network of the desktop build: every ad loads after a short delay on a timer thread (and fails at
/// <see cref="failRate"/>), and its callbacks are handed back to the main thread. Shown ads are drawn with the
/// widget toolkit on canvases of their own above the game: a rewarded video is a full-window overlay that
/// counts down <see cref="rewardedSeconds"/> of real time before its reward (closing it earlier earns
/// nothing), an interstitial a full-window card whose close button appears after
/// <see cref="interstitialCloseDelay"/> seconds, and the banner a strip along the bottom of the canvas.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const int OverlayOrder = 1000;
    public const int BannerOrder = 900;
    public const string FailRateVariable = "BIOMUS_AD_FAIL_RATE";

    /// <summary>Shortest and longest load, in seconds.</summary>
    public float minLoadSeconds = 2f, maxLoadSeconds = 4f;
    /// <summary>Share of loads that fail, 0..1.</summary>
    public float failRate;
    /// <summary>Real seconds of a rewarded video before its reward is earned.</summary>
    public float rewardedSeconds = RewardedVideoSeconds;
    /// <summary>The length of a rewarded video: long enough to be a real price for its reward.</summary>
    public const float RewardedVideoSeconds = 20f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float interstitialCloseDelay = 2f;

    private readonly System.Random random;
    internal LocalAdScreen? screen;

    public LocalAdNetwork(float failRate = 0f, int? seed = null)
    {
        this.failRate = Math.Clamp(failRate, 0f, 1f);
        random = seed is int s ? new System.Random(s) : new System.Random();
    }

    /// <summary>The desktop's network: the failure rate from BIOMUS_AD_FAIL_RATE (0..1, default 0.1).</summary>
    public static LocalAdNetwork FromEnvironment()
    {
        float rate = 0.1f;
        var text = Environment.GetEnvironmentVariable(FailRateVariable);
        if (!string.IsNullOrWhiteSpace(text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float r)) rate = r;
        return new LocalAdNetwork(rate);
    }

    public bool Initialized { get; private set; }
    public string AppId { get; private set; } = "";
    /// <summary>Every request made, in order (format, unit), for the log and the tests.</summary>
    public readonly List<(AdFormat format, string unit)> Requests = new();
    /// <summary>A full-window ad is on screen.</summary>
    public bool IsShowingFullScreen => screen != null && !screen.destroyed;
    public LocalAdScreen? Screen => IsShowingFullScreen ? screen : null;

    public void Initialize(string appId, Action? onInitialized = null)
    {
        AppId = appId;
        Initialized = true;
        if (onInitialized != null) Deliver(onInitialized);
    }

    public string TestUnitId(AdFormat format) => format switch
    {
        AdFormat.Banner => "local-test-banner",
        AdFormat.Interstitial => "local-test-interstitial",
        _ => "local-test-rewarded",
    };

    public IBannerView CreateBanner(string unitId, BannerSize size, AdPosition position) => new LocalBanner(this, unitId, size);
    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitial(this, unitId);
    public IRewardedAd CreateRewarded(string unitId) => new LocalRewarded(this, unitId);

    // ---------------- timing ----------------

    /// <summary>Hands a callback back to the main thread (it runs at the start of the next frame).</summary>
    internal static void Deliver(Action callback) => World.Current.Post(callback);

    /// <summary>Runs the outcome of a load on the main thread after the load delay; true passed when it fails.</summary>
    internal void Load(AdFormat format, string unit, Action<bool> outcome)
    {
        Requests.Add((format, unit));
        bool fails;
        float seconds;
        lock (random)
        {
            fails = random.NextDouble() < failRate;
            seconds = minLoadSeconds + (float)random.NextDouble() * Math.Max(0f, maxLoadSeconds - minLoadSeconds);
        }
        var world = World.Current;
        if (seconds <= 0f) { world.Post(() => outcome(fails)); return; }
        Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ => world.Post(() => outcome(fails)), TaskScheduler.Default);
    }


    // ---------------- the ad objects ----------------

    private sealed class LocalBanner : IBannerView
    {
        private readonly LocalAdNetwork network;
        private readonly string unit;
        private bool loaded, visible, dead;
        private int loadSerial;
        private Color background = Color.FromHex("#05121A");
        private GameObject? strip;

        public LocalBanner(LocalAdNetwork network, string unit, BannerSize size)
        {
            this.network = network;
            this.unit = unit;
            Size = size;
        }

        public BannerSize Size { get; }
        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;

        public void LoadAd(AdRequest request)
        {
            if (dead) return;
            int serial = ++loadSerial;
            network.Load(AdFormat.Banner, unit, fails =>
            {
                if (dead || serial != loadSerial) return;
                if (fails) { OnAdFailedToLoad?.Invoke("No fill"); return; }
                loaded = true;
                Refresh();
                OnAdLoaded?.Invoke();
            });
        }

        public void Show() { visible = true; Refresh(); }
        public void Hide() { visible = false; Refresh(); }
        public void SetBackgroundColor(Color color) { background = color; if (strip != null && !strip.destroyed) { GameObject.Destroy(strip); strip = null; Refresh(); } }

        public void Destroy()
        {
            dead = true;
            Refresh();
        }

        private void Refresh()
        {
            bool show = loaded && visible && !dead;
            if (!show)
            {
                if (strip != null && !strip.destroyed) GameObject.Destroy(strip);
                strip = null;
                return;
            }
            if (strip != null && !strip.destroyed) return;
            strip = LocalAdLook.BuildBanner(Size, background, () =>
            {
                // a tap on the banner opens the advertiser's page; the game keeps running
                OnAdOpening?.Invoke();
                OnAdLeavingApplication?.Invoke();
                OnAdClosed?.Invoke();
            });
        }
    }

    private sealed class LocalInterstitial : IInterstitialAd
    {
        private readonly LocalAdNetwork network;
        private readonly string unit;
        private bool loaded, dead;

        public LocalInterstitial(LocalAdNetwork network, string unit)
        {
            this.network = network;
            this.unit = unit;
        }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;

        public void LoadAd(AdRequest request)
        {
            if (dead) return;
            network.Load(AdFormat.Interstitial, unit, fails =>
            {
                if (dead) return;
                if (fails) { OnAdFailedToLoad?.Invoke("No fill"); return; }
                loaded = true;
                OnAdLoaded?.Invoke();
            });
        }

        public bool IsLoaded() => loaded && !dead;

        public void Show()
        {
            if (!IsLoaded() || network.IsShowingFullScreen) return;
            loaded = false; // one showing per load
            network.screen = LocalAdScreen.Open(network, rewarded: false, network.interstitialCloseDelay,
                onEarned: null,
                onClosed: () => Deliver(() => OnAdClosed?.Invoke()),
                onClicked: () => Deliver(() => OnAdLeavingApplication?.Invoke()));
            Deliver(() => OnAdOpening?.Invoke());
        }

        public void Destroy() => dead = true;
    }

    private sealed class LocalRewarded : IRewardedAd
    {
        private readonly LocalAdNetwork network;
        private readonly string unit;
        private bool loaded, dead;

        public LocalRewarded(LocalAdNetwork network, string unit)
        {
            this.network = network;
            this.unit = unit;
        }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action<string>? OnAdFailedToShow;
        public event Action<string, double>? OnUserEarnedReward;
        public event Action? OnAdClosed;

        public void LoadAd(AdRequest request)
        {
            if (dead) return;
            network.Load(AdFormat.Rewarded, unit, fails =>
            {
                if (dead) return;
                if (fails) { OnAdFailedToLoad?.Invoke("No fill"); return; }
                loaded = true;
                OnAdLoaded?.Invoke();
            });
        }

        public bool IsLoaded() => loaded && !dead;

        public void Show()
        {
            if (!IsLoaded() || network.IsShowingFullScreen)
            {
                Deliver(() => OnAdFailedToShow?.Invoke(network.IsShowingFullScreen ? "Another ad is on screen" : "The ad has not loaded"));
                return;
            }
            loaded = false;
            network.screen = LocalAdScreen.Open(network, rewarded: true, network.rewardedSeconds,
                onEarned: () => Deliver(() => OnUserEarnedReward?.Invoke("Reward", 1)),
                onClosed: () => Deliver(() => OnAdClosed?.Invoke()),
                onClicked: null);
            Deliver(() => OnAdOpening?.Invoke());
        }

        public void Destroy() => dead = true;
    }
}

/// <summary>
/// A full-window ad on screen: counts real seconds (the game may be paused under it), shows the countdown,
/// and closes from its close button or the back key. A rewarded video earns its reward when the countdown
/// ends; an interstitial's close button appears when its wait is over.
/// </summary>
public sealed class LocalAdScreen : Component
{
    public bool rewarded;
    /// <summary>Seconds until the reward (rewarded) or until the close button shows (interstitial).</summary>
    public float duration;
    public float elapsed { get; private set; }
    public bool earned { get; private set; }
    public bool closed { get; private set; }

    public Label? countdown;
    public Label? hint;
    public SpriteWidget? progress;
    public GameObject? closeButton;
    public SpriteWidget? closeFace;
    public Transform? spinner;
    public Transform? pulse;

    private Action? onEarned, onClosed, onClicked;
    private Func<bool>? backHandler;
    private int shownSecond = -1;

    internal static LocalAdScreen Open(LocalAdNetwork network, bool rewarded, float duration, Action? onEarned, Action onClosed, Action? onClicked)
    {
        var root = LocalAdLook.BuildFullScreen(rewarded, out var s);
        s.rewarded = rewarded;
        s.duration = Math.Max(0f, duration);
        s.onEarned = onEarned;
        s.onClosed = onClosed;
        s.onClicked = onClicked;
        s.backHandler = s.OnBack;
        ViewInput.Current.PushBackHandler(s.backHandler);
        s.Refresh();
        _ = root;
        return s;
    }

    /// <summary>The close button can be pressed: always for a video (early means no reward), after the wait for an interstitial.</summary>
    public bool CanClose => rewarded || elapsed >= duration;

    protected override void Update()
    {
        if (closed) return;
        elapsed += Time.unscaledDeltaTime;
        if (rewarded && !earned && elapsed >= duration)
        {
            earned = true;
            onEarned?.Invoke();
        }
        Refresh();
        float t = elapsed;
        if (spinner != null) spinner.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 1.6f);
        if (pulse != null)
        {
            float k = 1f + 0.06f * MathF.Sin(t * 4f);
            pulse.localScale = new Vector3(k, k, 1f);
        }
    }

    private void Refresh()
    {
        if (progress != null) progress.fillAmount = duration <= 0 ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        int left = (int)MathF.Ceiling(Math.Max(0f, duration - elapsed) - 1e-4f);
        if (left == shownSecond) return;
        shownSecond = left;
        if (rewarded)
        {
            if (countdown != null)
                countdown.text = left > 0
                    ? Texts.Format("ad.reward_in", "time", left)
                    : Texts.Get("ad.reward_earned");
            if (hint != null)
                hint.text = left > 0
                    ? Texts.Get("ad.closing_no_reward")
                    : Texts.Get("ad.close_to_collect");
            if (closeFace != null) closeFace.color = left > 0 ? LocalAdLook.CloseIdle : LocalAdLook.CloseReady;
        }
        else
        {
            if (closeButton != null) closeButton.SetActive(left <= 0);
            if (countdown != null) countdown.text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    private bool OnBack()
    {
        if (CanClose) Close();
        return true; // the ad takes the back key; nothing under it closes
    }

    /// <summary>The player closes the ad (the close button, the back key).</summary>
    public void Close()
    {
        if (closed || !CanClose) return;
        closed = true;
        if (backHandler != null) ViewInput.Current.RemoveBackHandler(backHandler);
        GameObject.Destroy(gameObject);
        onClosed?.Invoke();
    }

    /// <summary>The player taps the advertisement itself.</summary>
    public void Click() => onClicked?.Invoke();

    protected override void OnDestroy()
    {
        if (backHandler != null) ViewInput.Current.RemoveBackHandler(backHandler);
    }
}
