using Biomus.Engine;

namespace Biomus.Game.Modes.Economy;

/// <summary>A mode's game manager with its live instance, registered on waking and dropped on destruction.</summary>
public abstract class ModeGameManager<TSelf> : ModeGameManager where TSelf : ModeGameManager<TSelf>
{
    private static WorldInstance<TSelf> live;

    /// <summary>The live instance of the current world, or null.</summary>
    public static TSelf? Instance => live.Get();

    protected sealed override void Register() => live.Set((TSelf)this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        live.Clear((TSelf)this);
    }
}

/// <summary>A mode's screen controller with its live instance, registered on waking and dropped on destruction.</summary>
public abstract class ModeUIController<TSelf> : ModeUIController where TSelf : ModeUIController<TSelf>
{
    private static WorldInstance<TSelf> live;

    /// <summary>The live instance of the current world, or null.</summary>
    public static TSelf? Instance => live.Get();

    protected override void Awake() => live.Set((TSelf)this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        live.Clear((TSelf)this);
    }
}
