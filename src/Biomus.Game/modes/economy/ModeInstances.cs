using Biomus.Engine;

namespace Biomus.Game.Modes.Economy;

/// <summary>A mode's game manager with its live instance, registered with its world on waking and dropped on destruction.</summary>
public abstract class ModeGameManager<TSelf> : ModeGameManager where TSelf : ModeGameManager<TSelf>
{
    /// <summary>The live instance of the current world, or null.</summary>
    public static TSelf? Instance => ModeContext.Current.Live<TSelf>();

    protected sealed override void Register() => Dependencies.Cache((TSelf)this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Dependencies.Remove((TSelf)this);
    }
}

/// <summary>A mode's screen controller with its live instance, registered with its world on waking and dropped on destruction.</summary>
public abstract class ModeUIController<TSelf> : ModeUIController where TSelf : ModeUIController<TSelf>
{
    /// <summary>The live instance of the current world, or null.</summary>
    public static TSelf? Instance => ModeContext.Current.Live<TSelf>();

    protected override void Awake() => Dependencies.Cache((TSelf)this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Dependencies.Remove((TSelf)this);
    }
}
