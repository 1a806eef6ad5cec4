namespace Biomus.Game;

public sealed partial class BioGameManager
{
    // a video is offered only when the ads facade has a provider with a video loaded
    partial void RewardedVideoAvailable(ref bool available) => available = AdsManager.IsRewardedAvailable();
}
