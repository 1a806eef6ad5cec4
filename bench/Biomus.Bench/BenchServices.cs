using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Bench;

/// <summary>Services the headless benchmarks install so that nothing plays or gets written.</summary>
internal static class BenchServices
{
    /// <summary>
    /// Components whose frame callbacks only move, fade or spin what is drawn (endless tweens, particles, sprite
    /// animation, the turntable, the camera's orbit and framing, the model's pops and sparkles, the scroll lists'
    /// inertia, labels fitting their text):
    /// a simulation that draws nothing leaves them out. Tweens that play once stay: their end may do something.
    /// </summary>
    public static bool OnlyAnimates(Component c) => c is Tweener { style: not TweenStyle.Once }
        or ParticleEffect or SpriteAnimation or ScrollView or Turntable or MouseOrbitZoom or FitLabel
        or ViewFraming or Hologram;

    /// <summary>
    /// A simulation that draws nothing plays with reduced motion: a one-shot tween lands on its end at once (its
    /// end still runs) and no particles are sent out; what the economy does is the same.
    /// </summary>
    public static void DrawNothing(HeadlessHost host) => host.Prefs.SetInt(Motion.ReducedKey, 1);

    public sealed class SilentAudio : IAudio
    {
        public void PlaySound(string name) { }
        public void PlayMusic(string name) { }
        public void StopMusic() { }
        public float SoundVolume { get; set; } = 1f;
        public float MusicVolume { get; set; } = 1f;
        public bool Muted { get; set; }
        public string? CurrentMusic => null;
    }

    /// <summary>Takes every event and keeps none.</summary>
    public sealed class DiscardAnalytics : IAnalyticsService
    {
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void SetUserProperty(string name, string value) { }
        public void SetMinimumSessionDuration(TimeSpan duration) { }
        public void SetSessionTimeoutDuration(TimeSpan duration) { }
        public void LogEvent(string name) { }
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
    }
}
