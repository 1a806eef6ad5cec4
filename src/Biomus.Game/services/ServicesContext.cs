/*
 * Adds properties to ModeContext that look a service up by its type on each read and store
 * nothing, so callers must handle null.
 */
using Biomus.Engine;

namespace Biomus.Game.Services;

/// <summary>The services of a context: rating, daily rewards, reminders, the prize wheel.</summary>
public static class ServicesContext
{
    extension(ModeContext context)
    {
        // Null once a controller with an empty andoidURL has destroyed itself in Start; ButtonRate
        // then hides its button.
        public StarsRateController? Rate => context.Live<StarsRateController>();
        public RateDialog? RateDialog => context.Live<RateDialog>();
        public DailyRewardsController? DailyRewards => context.Live<DailyRewardsController>();
        public NotificationController? Notifications => context.Live<NotificationController>();
        public Roulette? Roulette => context.Live<Roulette>();
        public RouletteManager? RouletteManager => context.Live<RouletteManager>();
        public RewardManager? Rewards => context.Live<RewardManager>();
    }
}
