using Biomus.Engine;

namespace Biomus.Game.Kit;

/// <summary>
/// Colours that carry a state on their own (a level bar still filling or full, a requirement met or not),
/// in the standard palette or the colour-blind-safe one the player can choose (orange against sky blue,
/// told apart with any kind of colour blindness). Screens are built with the palette of the moment; the
/// display page rebuilds the screen when the choice changes.
/// </summary>
public static class StateColors
{
    public const string SafePaletteKey = "ColorSafePalette";

    public static bool SafePalette
    {
        get => Prefs.GetInt(SafePaletteKey, 0) == 1;
        set => Prefs.SetInt(SafePaletteKey, value ? 1 : 0);
    }

    private static readonly Color filling = Color.FromHex("#FFC93C"), full = Color.FromHex("#5BD67A");
    private static readonly Color unmet = Color.FromHex("#FF8A7A"), met = Color.FromHex("#86E89A");
    private static readonly Color safeFilling = Color.FromHex("#E69F00"), safeFull = Color.FromHex("#56B4E9");
    private static readonly Color safeUnmet = Color.FromHex("#F5A623"), safeMet = Color.FromHex("#7CC8F5");

    /// <summary>A level bar with levels still to buy.</summary>
    public static Color Filling => SafePalette ? safeFilling : filling;
    /// <summary>A level bar with every level bought; things owned or complete.</summary>
    public static Color Full => SafePalette ? safeFull : full;
    /// <summary>A requirement not met yet (text).</summary>
    public static Color RequireUnmet => SafePalette ? safeUnmet : unmet;
    /// <summary>A requirement met (text).</summary>
    public static Color RequireMet => SafePalette ? safeMet : met;

    /// <summary>The outline of the button the keyboard focused.</summary>
    public static readonly Color Focus = Color.FromHex("#FFFFFF");
}
