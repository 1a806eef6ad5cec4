using Biomus.Engine;

namespace Biomus.Game.Modes.Navigation;

/// <summary>Runs its actions when its object is shown and when it is hidden.</summary>
public sealed class ActionOnEnable : Component
{
    public Action? myEvent;
    public Action? actionOnDisable;

    protected override void OnEnable() => myEvent?.Invoke();
    protected override void OnDisable() => actionOnDisable?.Invoke();
}
