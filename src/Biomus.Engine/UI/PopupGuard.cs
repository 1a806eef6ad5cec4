namespace Biomus.Engine;

/// <summary>
/// Put on a popup that opens by itself (an unlock, a gift, an offer): for its first <see cref="Seconds"/>
/// of real time, and for any press that began before it was shown, the popup is not there for the finger:
/// the press goes to whatever lies under it, so a tap meant for the cell is neither lost nor taken as an
/// answer the player never saw.
/// </summary>
public sealed class PopupGuard : Component
{
    /// <summary>Real seconds after showing during which a press passes through the popup.</summary>
    public const float Seconds = 0.3f;

    /// <summary>Real time (since start) the popup was last shown.</summary>
    public double shownAt { get; private set; } = double.NegativeInfinity;

    protected override void OnEnable()
    {
        shownAt = World.Time.realtimeSinceStartup;
        UIInput.Current.AddGuard(this);
    }

    protected override void OnDisable() => UIInput.Current.RemoveGuard(this);

    /// <summary>True when a press that began at <paramref name="pressTime"/> should pass through this popup.</summary>
    public bool Ignores(double pressTime) => pressTime < shownAt + Seconds;
}
