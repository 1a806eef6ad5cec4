/*
 * Stands in for the ad SDK and sets up a headless world around it for the ad tests. The rig
 * registers the fake network as a service, builds the facade, one provider and the video
 * controller, and steps once so the provider starts and asks for its ads. Each request adds a fake
 * ad to a list, where the test picks it up and drives it by raising its load, failure, reward or
 * close events. The facade keeps static state, so the rig resets it both before building and after
 * disposing.
 */
using Biomus.Engine;
using Biomus.Game.Ads;

namespace Biomus.Game.Tests;

/// <summary>An ad network whose loads and videos complete or fail only when the test says so.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// Ads are appended in creation order and stay listed after Destroy, so Count tells a test how
    /// many requests the provider has made.
    /// </summary>
    public readonly List<FakeBanner> banners = new();
    public readonly List<FakeInterstitial> interstitials = new();
    public readonly List<FakeRewarded> rewarded = new();
    public string? appId;
    public int interstitialShows;
    public int rewardedShows;

    /// <summary>
    /// Looked up on each access: once the provider requests a replacement, the same property
    /// returns the new ad. A test that needs the old one must keep a reference. With no ad created
    /// yet the index throws.
    /// </summary>
    public FakeBanner Banner => banners[^1];
    public FakeInterstitial Interstitial => interstitials[^1];
    public FakeRewarded Rewarded => rewarded[^1];

    /// <summary>
    /// The callback runs synchronously, so whatever the provider does in it has happened before
    /// Initialize returns.
    /// </summary>
    public void Initialize(string appId, Action? onInitialized = null)
    {
        this.appId = appId;
        onInitialized?.Invoke();
    }

    /// <summary>
    /// The enum name becomes the suffix, so AdFormat.Banner gives "test-Banner".
    /// </summary>
    public string TestUnitId(AdFormat format) => "test-" + format;

    public IBannerView CreateBanner(string unitId, BannerSize size, AdPosition position)
    {
        var b = new FakeBanner(unitId, size);
        banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var i = new FakeInterstitial(this, unitId);
        interstitials.Add(i);
        return i;
    }

    public IRewardedAd CreateRewarded(string unitId)
    {
        var r = new FakeRewarded(this, unitId);
        rewarded.Add(r);
        return r;
    }

    public sealed class FakeBanner : IBannerView
    {
        public readonly string unit;
        public int loads;
        public bool visible, destroyed;
        public AdRequest? lastRequest;

        public FakeBanner(string unit, BannerSize size) { this.unit = unit; Size = size; }

        public BannerSize Size { get; }
        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        /// <summary>
        /// The empty accessors satisfy the interface but drop the handler, so this event cannot be
        /// raised.
        /// </summary>
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action? OnAdLeavingApplication { add { } remove { } }

        /// <summary>
        /// Records the request and leaves the load pending until the test calls CompleteLoad or
        /// FailLoad.
        /// </summary>
        public void LoadAd(AdRequest request) { loads++; lastRequest = request; }
        public void Show() => visible = true;
        public void Hide() => visible = false;
        public void SetBackgroundColor(Color color) { }
        public void Destroy() => destroyed = true;
        public void CompleteLoad() => OnAdLoaded?.Invoke();
        public void FailLoad() => OnAdFailedToLoad?.Invoke("No fill");
    }

    public sealed class FakeInterstitial : IInterstitialAd
    {
        private readonly FakeAdNetwork net;
        public readonly string unit;
        public bool loaded, destroyed;

        public FakeInterstitial(FakeAdNetwork net, string unit) { this.net = net; this.unit = unit; }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd(AdRequest request) { }
        /// <summary>
        /// Destroy leaves the loaded flag set, so both flags have to be checked.
        /// </summary>
        public bool IsLoaded() => loaded && !destroyed;

        public void Show()
        {
            if (!IsLoaded()) return;
            net.interstitialShows++;
        }

        public void Destroy() => destroyed = true;
        /// <summary>
        /// The flag is set before the event, so a handler that asks IsLoaded or calls Show at once
        /// finds the ad ready.
        /// </summary>
        public void CompleteLoad() { loaded = true; OnAdLoaded?.Invoke(); }
        public void FailLoad() => OnAdFailedToLoad?.Invoke("No fill");
        public void Close() => OnAdClosed?.Invoke();
    }

    public sealed class FakeRewarded : IRewardedAd
    {
        private readonly FakeAdNetwork net;
        public readonly string unit;
        public bool loaded, showing, destroyed;

        public FakeRewarded(FakeAdNetwork net, string unit) { this.net = net; this.unit = unit; }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action<string>? OnAdFailedToShow;
        public event Action<string, double>? OnUserEarnedReward;
        public event Action? OnAdClosed;

        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => loaded && !destroyed;

        public void Show()
        {
            // The showing flag makes a second Show during the same video a no-op, so rewardedShows
            // counts videos and not button presses.
            if (!IsLoaded() || showing) return;
            showing = true;
            net.rewardedShows++;
            OnAdOpening?.Invoke();
        }

        public void Destroy() => destroyed = true;
        public void CompleteLoad() { loaded = true; OnAdLoaded?.Invoke(); }
        public void FailLoad() => OnAdFailedToLoad?.Invoke("No fill");
        /// <summary>
        /// Raises neither a reward nor OnAdClosed, so a provider has to finish the video from this
        /// event alone.
        /// </summary>
        public void FailShow() => OnAdFailedToShow?.Invoke("Internal error");

        /// <summary>The player watches to the reward and closes the video.</summary>
        public void Watch()
        {
            // The reward comes before the close, so a provider can tell a watched video from an
            // abandoned one when OnAdClosed arrives.
            OnUserEarnedReward?.Invoke("Reward", 1);
            Close();
        }

        /// <summary>The player closes the video (before the reward unless <see cref="Watch"/> ran).</summary>
        public void Close()
        {
            // Both flags are cleared before the event, so a handler sees this ad as used up and
            // needs a new one.
            showing = false;
            loaded = false;
            OnAdClosed?.Invoke();
        }
    }
}

/// <summary>A headless world with the ads facade, a provider over the fake network and the video controller.</summary>
public sealed class AdsRig : IDisposable
{
    public readonly HeadlessHost host;
    public readonly FakeAdNetwork net = new();
    public AdsManager facade = null!;
    public IAds provider = null!;

    public AdsRig(bool mediation = false, Action<AdsManager>? settings = null, IDisplayPlatform? display = null)
    {
        AdsManager.ResetState();
        host = new HeadlessHost();
        // Services go in before Build, so they are in place when the components are created and
        // started.
        host.World.Services.Set<IAudio>(new RecordingAudio());
        host.World.Services.Set<IAdNetwork>(net);
        if (display != null) host.World.Services.Set<IDisplayPlatform>(display);
        host.Build(() =>
        {
            var go = new GameObject("Ads");
            facade = go.AddComponent<AdsManager>();
            facade.useLogging = true;
            // Runs before the provider is added, so the provider meets the facade's settings
            // already in place.
            settings?.Invoke(facade);
            if (mediation) provider = go.AddComponent<MediationAdsProvider>();
            else
            {
                var p = go.AddComponent<NetworkAdsProvider>();
                // Needed by the banner test, which expects a failed banner to be requested again.
                p.reloadBannersIfNotLoaded = true;
                provider = p;
            }
            new GameObject("RewardedVideoController").AddComponent<RewardedVideoController>();
        });
        host.Step(); // the provider starts and registers
    }

    /// <summary>Steps frames until the end-of-frame waits of the provider have run.</summary>
    public void Settle() => host.Step(3);

    public void Dispose()
    {
        // The world goes first, so its components are gone before the static state they use is
        // reset.
        host.Dispose();
        AdsManager.ResetState();
    }
}
