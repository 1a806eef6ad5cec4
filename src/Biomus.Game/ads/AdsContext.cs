using Biomus.Engine;

namespace Biomus.Game.Ads;

/// <summary>The ads facade and the museum's free-ads lock of a context.</summary>
public static class AdsContext
{
    extension(ModeContext context)
    {
        public AdsManager? Ads => context.Live<AdsManager>();
        public AdsLocker? AdsLocker => context.Live<AdsLocker>();
    }
}
