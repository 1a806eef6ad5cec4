/*
 * Advances a world's clocks once per call from the real frame length, and exposes the current
 * world's values through static accessors.
 */
namespace Biomus.Engine;

public sealed class TimeState
{
    public float timeScale = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    /// <summary>
    /// Summed as a double, so small frame steps lose less precision over a long run than in the
    /// float clocks.
    /// </summary>
    public double realtimeSinceStartup { get; private set; }
    public int frameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        unscaledDeltaTime = realDelta;
        // A negative scale counts as zero, which stops scaled time rather than reversing it. A
        // 0.02 s frame at scale 0.5 adds 0.01 to time but 0.02 to unscaledTime.
        float scale = timeScale < 0 ? 0 : timeScale;
        deltaTime = realDelta * scale;
        time += deltaTime;
        unscaledTime += realDelta;
        realtimeSinceStartup += realDelta;
        frameCount++;
    }
}

/// <summary>Frame time of the current world.</summary>
public static class Time
{
    public static float deltaTime => World.Current.Time.deltaTime;
    public static float unscaledDeltaTime => World.Current.Time.unscaledDeltaTime;
    public static float time => World.Current.Time.time;
    public static float unscaledTime => World.Current.Time.unscaledTime;
    public static float realtimeSinceStartup => (float)World.Current.Time.realtimeSinceStartup;
    public static int frameCount => World.Current.Time.frameCount;
    public static float timeScale
    {
        get => World.Current.Time.timeScale;
        set => World.Current.Time.timeScale = value;
    }
}
