using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// The ads facade as far as the game's video buttons need it: the completion events and whether a
/// rewarded video can be shown. No provider registers yet, so nothing is ever available and every request
/// does nothing; the provider work fills in the rest.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? Instance { get; private set; }

    /// <summary>Handlers to run when a rewarded video has been watched to its reward.</summary>
    public static event Action? OnRewardedVideoShown;
    /// <summary>Handlers to run whenever a rewarded video ends.</summary>
    public static event Action? OnRewardedVideoShown_Lock;

    /// <summary>A provider has registered.</summary>
    public static bool isInit { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        isInit = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>True when a provider has registered and has a rewarded video ready; never while none has.</summary>
    public static bool IsRewardedAvailable() => false;

    /// <summary>Asks the provider for a rewarded video; nothing happens while no provider has registered.</summary>
    public static void ShowRewarded()
    {
        if (!isInit) return;
    }

    /// <summary>The end of a rewarded video: the lock handlers run, then the reward handlers are dropped.</summary>
    internal static void RewardedVideoEnded()
    {
        OnRewardedVideoShown_Lock?.Invoke();
        OnRewardedVideoShown = null;
    }

    /// <summary>Whether a handler is subscribed to the reward event (for the screen and the tests).</summary>
    public static bool IsSubscribed(Action handler)
    {
        var list = OnRewardedVideoShown;
        if (list == null) return false;
        foreach (var d in list.GetInvocationList())
            if (d.Equals(handler)) return true;
        return false;
    }

    /// <summary>Number of handlers waiting for the next watched video.</summary>
    public static int RewardedSubscriberCount => OnRewardedVideoShown?.GetInvocationList().Length ?? 0;
}

/// <summary>
/// Starts rewarded videos for whatever handlers are subscribed to <see cref="AdsManager.OnRewardedVideoShown"/>.
/// One per mode scene.
/// </summary>
public sealed class RewardedVideoController : Singleton<RewardedVideoController>
{
    /// <summary>Number of video requests made (a request without a provider shows nothing).</summary>
    public int requests { get; private set; }

    public void ShowVideoBanner()
    {
        requests++;
        AdsManager.ShowRewarded();
    }
}
