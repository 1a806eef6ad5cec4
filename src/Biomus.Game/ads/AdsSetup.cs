using Biomus.Engine;

namespace Biomus.Game.Ads;

/// <summary>
/// The advertising objects of a mode scene: the facade (the scene's own, or a new one), the provider for the
/// ad SDK the platform installed (the mediation SDK when there is one, else the single network; none at all
/// when the platform has no ads, so no video is ever offered) and the rewarded-video controller.
/// </summary>
public static class AdsSetup
{
    public static void Build(World world)
    {
        var facade = world.FindObjectOfType<AdsManager>(includeInactive: true);
        if (facade == null || facade.destroyed) facade = new GameObject("Ads").AddComponent<AdsManager>();
        var go = facade.gameObject;
        if (go.GetComponent<IAds>() != null) return; // built already

        if (world.Services.Get<IAdMediation>() != null)
            go.AddComponent<MediationAdsProvider>();
        else if (world.Services.Get<IAdNetwork>() != null)
        {
            var provider = go.AddComponent<NetworkAdsProvider>();
            provider.reloadBannersIfNotLoaded = true;
            provider.adsContentRating = AdsRating.NotRated;
        }

        if (world.FindObjectOfType<RewardedVideoController>(includeInactive: true) == null)
            new GameObject("RewardedVideoController").AddComponent<RewardedVideoController>();
    }
}
