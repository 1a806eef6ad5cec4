/*
 * Lets code holding a ModeContext read that context's analytics components, looked up through Live
 * on each access and possibly null.
 */
using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>The analytics of a context.</summary>
public static class AnalyticsContext
{
    extension(ModeContext context)
    {
        public Analytics? Analytics => context.Live<Analytics>();
        public AnalyticsEventsController? AnalyticsEvents => context.Live<AnalyticsEventsController>();
    }
}
