using Biomus.Engine;

namespace Biomus.Game.Ads;

// What the two ad providers call on the platform's ad SDKs. A phone build binds these to the real SDKs;
// the desktop installs LocalAdNetwork, tests a fake that completes or fails on command. Every callback
// arrives on the main thread (an implementation that works on other threads posts it back first).

/// <summary>Maximum content rating sent with every ad request.</summary>
public enum AdsRating { NotRated = 0, G = 1, PG = 2, T = 3, MA = 4 }

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>Standard is the phone banner (320 x 50), Leaderboard the wide tablet one (728 x 90).</summary>
public enum BannerSize { Standard, Leaderboard }

public enum AdPosition { Bottom, BottomCenter }

/// <summary>One ad request: the test devices and the string extras sent with it.</summary>
public sealed class AdRequest
{
    private readonly List<string> testDevices = new();
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public IReadOnlyList<string> TestDevices => testDevices;
    public IReadOnlyDictionary<string, string> Extras => extras;

    public sealed class Builder
    {
        private readonly AdRequest request = new();

        public Builder AddTestDevice(string deviceId)
        {
            request.testDevices.Add(deviceId);
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            request.extras[key] = value;
            return this;
        }

        public AdRequest Build() => request;
    }
}

/// <summary>The single ad network SDK: banner, interstitial and rewarded formats.</summary>
public interface IAdNetwork
{
    /// <summary>Starts the SDK with the application identifier; <paramref name="onInitialized"/> runs once it is ready.</summary>
    void Initialize(string appId, Action? onInitialized = null);
    /// <summary>The network's published test unit for a format (ads that are safe to show while developing).</summary>
    string TestUnitId(AdFormat format);
    IBannerView CreateBanner(string unitId, BannerSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}

public interface IBannerView
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;
    BannerSize Size { get; }
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void SetBackgroundColor(Color color);
    void Destroy();
}

public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardedAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<string>? OnAdFailedToShow;
    /// <summary>The player watched far enough: reward type and amount as the network reports them.</summary>
    event Action<string, double>? OnUserEarnedReward;
    event Action? OnAdClosed;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>
/// The ad mediation SDK: loads interstitials, rewarded videos and a banner through its own network
/// adapters, addressed by unit identifier. Its banner loads and refreshes itself.
/// </summary>
public interface IAdMediation
{
    event Action? OnSdkInitializedEvent;
    void SetSdkKey(string sdkKey);
    void InitializeSdk();

    event Action<string>? OnInterstitialLoadedEvent;
    event Action<string, int>? OnInterstitialLoadFailedEvent;
    event Action<string, int>? OnInterstitialAdFailedToDisplayEvent;
    event Action<string>? OnInterstitialHiddenEvent;
    void LoadInterstitial(string unitId);
    bool IsInterstitialReady(string unitId);
    void ShowInterstitial(string unitId);

    event Action<string>? OnRewardedAdLoadedEvent;
    event Action<string, int>? OnRewardedAdLoadFailedEvent;
    event Action<string, int>? OnRewardedAdFailedToDisplayEvent;
    event Action<string>? OnRewardedAdDisplayedEvent;
    event Action<string>? OnRewardedAdClickedEvent;
    event Action<string>? OnRewardedAdHiddenEvent;
    /// <summary>Unit, reward label and amount.</summary>
    event Action<string, string, int>? OnRewardedAdReceivedRewardEvent;
    void LoadRewardedAd(string unitId);
    bool IsRewardedAdReady(string unitId);
    void ShowRewardedAd(string unitId);

    event Action<string>? OnBannerAdLoadedEvent;
    event Action<string, int>? OnBannerAdLoadFailedEvent;
    void CreateBanner(string unitId, AdPosition position);
    void SetBannerBackgroundColor(string unitId, Color color);
    void ShowBanner(string unitId);
    void HideBanner(string unitId);
}

// ---------------- the device display, for the banner size ----------------

/// <summary>The platform's display, reached through a temporary handle to the running activity.</summary>
public interface IDisplayPlatform
{
    /// <summary>A temporary handle; dispose it once the window manager and configuration are fetched.</summary>
    IDisplayContext OpenContext();
}

public interface IDisplayContext : IDisposable
{
    IDisplayWindowManager GetWindowManager();
    IDisplayConfiguration GetConfiguration();
}

public interface IDisplayWindowManager
{
    /// <summary>Rotation of the default display: 0, 1, 2, 3 for 0, 90, 180, 270 degrees.</summary>
    int GetDefaultDisplayRotation();
}

public interface IDisplayConfiguration
{
    /// <summary>0 undefined, 1 portrait, 2 landscape.</summary>
    int Orientation { get; }
}

/// <summary>A display that never turns: a portrait phone unless told otherwise (the desktop and the tests).</summary>
public sealed class FixedDisplay : IDisplayPlatform, IDisplayContext, IDisplayWindowManager, IDisplayConfiguration
{
    private readonly int rotation, orientation;

    public FixedDisplay(int rotation = 0, int orientation = 1)
    {
        this.rotation = rotation;
        this.orientation = orientation;
    }

    /// <summary>How many handles were opened (the provider fetches once and caches).</summary>
    public int Opened { get; private set; }

    public IDisplayContext OpenContext()
    {
        Opened++;
        return this;
    }

    public IDisplayWindowManager GetWindowManager() => this;
    public IDisplayConfiguration GetConfiguration() => this;
    public int GetDefaultDisplayRotation() => rotation;
    public int Orientation => orientation;
    public void Dispose() { }
}
