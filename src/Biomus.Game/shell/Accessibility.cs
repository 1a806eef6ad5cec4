using Biomus.Engine;

namespace Biomus.Game;

/// <summary>Colours the interface uses for states, in one place.</summary>
public static class StateColors
{
    /// <summary>The outline of the button the keyboard focused.</summary>
    public static readonly Color Focus = Color.FromHex("#FFFFFF");
}
