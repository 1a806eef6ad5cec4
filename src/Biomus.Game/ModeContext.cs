using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// What the components of one mode's scene work with, handed to them through their world's dependencies:
/// the save, the clock, the platform services, the modes' purchases and the live managers, screen
/// controller, guide, sounds and services of the scene. A scene builder begins one (<see cref="Begin"/>);
/// a component takes it in its <c>Resolve</c> step (<see cref="From"/>) or as <c>this.Context</c>. The
/// managers register themselves with their world as they wake and leave when destroyed, so the context
/// always answers with the live ones, and those kept across a scene load stay reachable from the next one.
/// The context knows none of the game's folders: each folder names its own parts of it (extension
/// properties such as <c>context.BioGame</c> next to the economy, <c>context.Bio</c> next to the upgrades),
/// so that every folder depends on the context and the context on none of them.
/// </summary>
public sealed class ModeContext
{
    // what the context made for itself (the modes' purchases), by type
    private readonly Dictionary<Type, object> own = new();

    private ModeContext(World world, string scene)
    {
        World = world;
        Scene = scene;
    }

    /// <summary>Makes the context of a scene being built and hands it to every component of the world from now on.</summary>
    public static ModeContext Begin(World world, string scene)
    {
        var context = world.Dependencies.Cache(new ModeContext(world, scene));
        world.Dependencies.Context = context;
        return context;
    }

    /// <summary>The context handed out by <paramref name="dependencies"/> (one is made when no scene began one).</summary>
    public static ModeContext From(DependencyContainer dependencies) =>
        dependencies.Get<ModeContext>() ?? dependencies.GetOrAdd(static d =>
        {
            var context = new ModeContext(d.World, "");
            d.Context ??= context;
            return context;
        });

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

    /// <summary>
    /// The context's own <typeparamref name="T"/>, made by <paramref name="make"/> on first use (the modes'
    /// purchases are made so, each the first time a button asks).
    /// </summary>
    public T Own<T>(Func<ModeContext, T> make) where T : class
    {
        lock (own)
        {
            if (own.TryGetValue(typeof(T), out var v)) return (T)v;
            var t = make(this);
            own[typeof(T)] = t;
            return t;
        }
    }
}

/// <summary>
/// The context a component works with (<c>this.Context</c>): the one it was handed as it woke, else its own
/// world's (whichever world is current).
/// </summary>
public static class ComponentContext
{
    extension(Component component)
    {
        /// <summary>The context of the component's scene.</summary>
        public ModeContext Context => component.HandedContext as ModeContext ?? ModeContext.From(component.Dependencies);
    }
}
