namespace Biomus.Engine;

/// <summary>
/// What a world hands its components: objects by their type (the scene's context, the live instance of a
/// kind of component that has one) and per-world slots for state that would otherwise be static. Each world
/// has its own, so two worlds (two tests side by side) never share one.
/// </summary>
public sealed class DependencyContainer
{
    private readonly Dictionary<Type, object> byType = new();
    private readonly Dictionary<object, object?> slots = new(ReferenceEqualityComparer.Instance);

    internal DependencyContainer(World world) { World = world; }

    /// <summary>The world whose components this hands out to.</summary>
    public World World { get; }

    /// <summary>
    /// The context of the scene being built (the game's mode context): every component is handed the one
    /// set when it wakes (<see cref="Component.HandedContext"/>).
    /// </summary>
    public object? Context { get; set; }

    /// <summary>Hands <paramref name="value"/> out as a <typeparamref name="T"/> from now on (replacing any before).</summary>
    public T Cache<T>(T value) where T : class
    {
        lock (byType) byType[typeof(T)] = value;
        return value;
    }

    /// <summary>The <typeparamref name="T"/> handed out, or null; a destroyed component counts as none.</summary>
    public T? Get<T>() where T : class
    {
        object? v;
        lock (byType) byType.TryGetValue(typeof(T), out v);
        return v is Component { destroyed: true } ? null : v as T;
    }

    /// <summary>The <typeparamref name="T"/> handed out, made by <paramref name="make"/> on first use (pass a static lambda: nothing is allocated once it is made).</summary>
    public T GetOrAdd<T>(Func<DependencyContainer, T> make) where T : class
    {
        lock (byType)
        {
            if (byType.TryGetValue(typeof(T), out var v) && v is T t) return t;
            t = make(this);
            byType[typeof(T)] = t;
            return t;
        }
    }

    /// <summary>Stops handing out <paramref name="value"/> (nothing when another one took its place).</summary>
    public void Remove<T>(T value) where T : class
    {
        lock (byType)
            if (byType.TryGetValue(typeof(T), out var v) && ReferenceEquals(v, value)) byType.Remove(typeof(T));
    }

    internal object? GetSlot(object key)
    {
        lock (slots) return slots.TryGetValue(key, out var v) ? v : null;
    }

    internal void SetSlot(object key, object? value)
    {
        lock (slots) slots[key] = value;
    }
}

/// <summary>
/// A value each world keeps for itself, read and written through the current world (for what a class would
/// otherwise keep in a static field: the refs of the last scene built, a manager's state across scenes).
/// </summary>
public sealed class PerWorld<T> where T : class
{
    private readonly Func<T>? make;

    public PerWorld(Func<T>? make = null) { this.make = make; }

    /// <summary>The current world's value (made on first use when a maker was given).</summary>
    public T? Value
    {
        get => In(World.Current);
        set => World.Current.Dependencies.SetSlot(this, value);
    }

    /// <summary>The value of <paramref name="world"/> (made on first use when a maker was given).</summary>
    public T? In(World world)
    {
        var deps = world.Dependencies;
        var v = deps.GetSlot(this) as T;
        if (v == null && make != null) { v = make(); deps.SetSlot(this, v); }
        return v;
    }

    public void Set(World world, T? value) => world.Dependencies.SetSlot(this, value);
}

/// <summary>
/// The handlers of a static event, kept per world: a class's <c>static event</c> adds to and raises the
/// current world's list, so a component of one world never hears another world's event.
/// </summary>
public sealed class WorldEvent<T> where T : Delegate
{
    private sealed class List { public T? list; }

    private readonly PerWorld<List> slot = new(() => new List());

    public void Add(T? handler)
    {
        if (handler == null) return;
        var h = slot.Value!;
        lock (h) h.list = (T?)Delegate.Combine(h.list, handler);
    }

    public void Remove(T? handler)
    {
        if (handler == null) return;
        var h = slot.Value!;
        lock (h) h.list = (T?)Delegate.Remove(h.list, handler);
    }

    /// <summary>The current world's handlers, null when there are none (invoke with <c>?.Invoke</c>).</summary>
    public T? Handlers => slot.Value!.list;
}
