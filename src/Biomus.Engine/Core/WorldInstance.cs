namespace Biomus.Engine;

/// <summary>
/// The one registered component of a kind in the current world: set when it wakes, cleared when it is
/// destroyed, and unseen from any other world (a scene load leaves no stale instance behind).
/// </summary>
public struct WorldInstance<T> where T : Component
{
    private T? instance;
    private World? world;

    /// <summary>The registered instance if it lives in the current world, else null.</summary>
    public readonly T? Get() => instance != null && !instance.destroyed && world == World.Current ? instance : null;

    public void Set(T c)
    {
        instance = c;
        world = World.Current;
    }

    public void Clear(T c)
    {
        if (instance == c) instance = null;
    }
}
