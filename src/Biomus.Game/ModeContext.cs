using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Economy;
using Biomus.Game.Navigation;
using Biomus.Game.Services;
using Biomus.Game.Shell;
using Biomus.Game.Upgrades;

namespace Biomus.Game;

/// <summary>
/// What the components of one mode's scene work with, handed to them through their world's dependencies:
/// the save, the clock, the platform services, the modes' purchases (<see cref="Bio"/>, <see cref="Museum"/>),
/// and the live managers, screen controller, guide, sounds and services of the scene. A scene builder
/// begins one (<see cref="Begin"/>); a component takes it in its <c>Resolve</c> step (<see cref="From"/>)
/// or as <c>this.Context</c>. The managers register themselves with their world as they wake and leave
/// when destroyed, so the context always answers with the live ones, and those kept across a scene load
/// stay reachable from the next one.
/// </summary>
public sealed class ModeContext
{
    private BioUpgradeMode? bio;
    private MusUpgradeMode? museum;

    private ModeContext(World world, string scene)
    {
        World = world;
        Scene = scene;
    }

    /// <summary>Makes the context of a scene being built and hands it to every component of the world from now on.</summary>
    public static ModeContext Begin(World world, string scene) => world.Dependencies.Cache(new ModeContext(world, scene));

    /// <summary>The context handed out by <paramref name="dependencies"/> (one is made when no scene began one).</summary>
    public static ModeContext From(DependencyContainer dependencies) =>
        dependencies.Get<ModeContext>() ?? dependencies.GetOrAdd(() => new ModeContext(dependencies.World, ""));

    /// <summary>The context of a world.</summary>
    public static ModeContext Of(World world) => From(world.Dependencies);

    /// <summary>The context of the current world (what the <c>Instance</c> lookups read).</summary>
    public static ModeContext Current => Of(World.Current);

    public World World { get; }
    /// <summary>The scene that began the context ("Bio", "Mus", "Boot"), "" when none did.</summary>
    public string Scene { get; }
    public IPrefsStore Prefs => World.Prefs;
    public IClock Clock => World.Clock;
    public ServiceRegistry Services => World.Services;
    public IAudio? Audio => World.Services.Get<IAudio>();

    /// <summary>The live <typeparamref name="T"/> of the world, or null.</summary>
    public T? Live<T>() where T : Component => World.Dependencies.Get<T>();

    // ---- the modes' purchases ----
    /// <summary>What Bio's purchase buttons ask of their mode.</summary>
    public BioUpgradeMode Bio => bio ??= new BioUpgradeMode(this);
    /// <summary>What the museum's purchase buttons ask of their mode.</summary>
    public MusUpgradeMode Museum => museum ??= new MusUpgradeMode(this);

    // ---- the economy and the screen ----
    /// <summary>The game manager of the mode being played (Bio's when both live).</summary>
    public ModeGameManager? Game => (ModeGameManager?)BioGame ?? MusGame;
    public BioGameManager? BioGame => Live<BioGameManager>();
    public MusGameManager? MusGame => Live<MusGameManager>();
    public BioUpgradeManager? BioUpgrades => Live<BioUpgradeManager>();
    public MusUpgradeManager? MusUpgrades => Live<MusUpgradeManager>();
    public BioUIController? BioScreen => Live<BioUIController>();
    public MusUIController? MusScreen => Live<MusUIController>();
    public BioSoundManager? Sounds => Live<BioSoundManager>();
    public GameSoundMixer? Mixer => Live<GameSoundMixer>();
    public MouseOrbitZoom? Orbit => Live<MouseOrbitZoom>();

    // ---- the guide ----
    public BioTutorial? BioGuide => Live<BioTutorial>();
    public MusTutorial? MusGuide => Live<MusTutorial>();

    // ---- the services ----
    public StarsRateController? Rate => Live<StarsRateController>();
    public RateDialog? RateDialog => Live<RateDialog>();
    public DailyRewardsController? DailyRewards => Live<DailyRewardsController>();
    public NotificationController? Notifications => Live<NotificationController>();
    public Roulette? Roulette => Live<Roulette>();
    public RouletteManager? RouletteManager => Live<RouletteManager>();
    public RewardManager? Rewards => Live<RewardManager>();
    public AdsManager? Ads => Live<AdsManager>();
    public AdsLocker? AdsLocker => Live<AdsLocker>();
    public Analytics.Analytics? Analytics => Live<Analytics.Analytics>();
    public AnalyticsEventsController? AnalyticsEvents => Live<AnalyticsEventsController>();
    public LanguageTexts? LanguageTexts => Live<LanguageTexts>();
    public LoadingScreen? LoadingScreen => Live<LoadingScreen>();
}

/// <summary>The context a component works with (<c>this.Context</c>): its own world's, whichever world is current.</summary>
public static class ComponentContext
{
    extension(Component component)
    {
        /// <summary>The context of the component's scene.</summary>
        public ModeContext Context => ModeContext.From(component.Dependencies);
    }
}
