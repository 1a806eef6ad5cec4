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

/// <summary>
/// The frame rate the player chose: 60 or 30 frames a second, or <see cref="Display"/>, the display's own
/// refresh rate with vsync. Kept in the preferences; a window applies it at once through <see cref="Changed"/>.
/// </summary>
public static class FrameRate
{
    public const string Key = "FrameRate";
    /// <summary>The display's refresh rate, in step with it.</summary>
    public const int Display = 0;
    /// <summary>The choices in the order the settings step through them.</summary>
    public static readonly int[] Choices = { 60, 30, Display };

    public static event Action<int>? Changed { add => changedHandlers.Add(value); remove => changedHandlers.Remove(value); }
    private static readonly WorldEvent<Action<int>> changedHandlers = new();

    public static int Chosen
    {
        get
        {
            int v = Prefs.GetInt(Key, 60);
            return Array.IndexOf(Choices, v) >= 0 ? v : 60;
        }
        set
        {
            if (Array.IndexOf(Choices, value) < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a frame rate of 60, 30 or 0 (the display's)");
            Prefs.SetInt(Key, value);
            changedHandlers.Handlers?.Invoke(value);
        }
    }

    /// <summary>The next choice after the current one.</summary>
    public static void Next() => Chosen = Choices[(Array.IndexOf(Choices, Chosen) + 1) % Choices.Length];
}
