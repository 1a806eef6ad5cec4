namespace Biomus.Engine;

/// <summary>
/// The player's reduced-motion choice, kept in the preferences. While it is on, tweens jump to their end
/// (looping ones rest at their start), particle effects send out nothing, and the game leaves out its fly-ins.
/// </summary>
public static class Motion
{
    public const string ReducedKey = "ReducedMotion";

    public static bool Reduced
    {
        get => Prefs.GetInt(ReducedKey, 0) == 1;
        set => Prefs.SetInt(ReducedKey, value ? 1 : 0);
    }
}

/// <summary>
/// The player's text size, kept in the preferences: normal, or large. Large text grows every label by up to
/// <see cref="LargeFactor"/>, as far as its box lets it without clipping (a label never gets smaller than
/// its normal size).
/// </summary>
public static class TextSize
{
    public const string Key = "TextSize";
    public const float LargeFactor = 1.2f;

    public static bool Large
    {
        get => Prefs.GetInt(Key, 0) == 1;
        set => Prefs.SetInt(Key, value ? 1 : 0);
    }
}
