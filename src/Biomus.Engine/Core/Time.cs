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

    /// <summary>
    /// Seconds between two steps of the ambient motions (loops that play by themselves: a pulse, a bob, the
    /// turntable); 0 steps them every frame. The window sets it to two frames, so that those motions all
    /// move on the same frames and the frames between can show the last picture again.
    /// </summary>
    public float ambientInterval;
    /// <summary>True in a frame where the ambient motions move (every frame when <see cref="ambientInterval"/> is 0).</summary>
    public bool ambientStep { get; private set; } = true;
    /// <summary>The scaled and real time the ambient motions move by in this frame: all since their last step, 0 between steps.</summary>
    public float ambientDeltaTime { get; private set; }
    public float unscaledAmbientDeltaTime { get; private set; }
    /// <summary>The real time at the last ambient step.</summary>
    public float ambientTime { get; private set; }
    private float ambientScaled, ambientReal;

    internal void Advance(float realDelta)
    {
        unscaledDeltaTime = realDelta;
        float scale = timeScale < 0 ? 0 : timeScale;
        deltaTime = realDelta * scale;
        time += deltaTime;
        unscaledTime += realDelta;
        realtimeSinceStartup += realDelta;
        frameCount++;
        ambientScaled += deltaTime;
        ambientReal += realDelta;
        // a step is due a little early, so that frames slightly shorter than the interval's share do not slip a frame
        ambientStep = ambientInterval <= 0f || ambientReal >= ambientInterval * 0.75f;
        if (ambientStep)
        {
            ambientDeltaTime = ambientScaled;
            unscaledAmbientDeltaTime = ambientReal;
            ambientScaled = ambientReal = 0f;
            ambientTime = unscaledTime;
        }
        else ambientDeltaTime = unscaledAmbientDeltaTime = 0f;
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
    /// <summary>What an ambient motion (a loop that plays by itself) moves by this frame; see <see cref="TimeState.ambientInterval"/>.</summary>
    public static bool ambientStep => World.Current.Time.ambientStep;
    public static float ambientDeltaTime => World.Current.Time.ambientDeltaTime;
    public static float unscaledAmbientDeltaTime => World.Current.Time.unscaledAmbientDeltaTime;
    public static float timeScale
    {
        get => World.Current.Time.timeScale;
        set => World.Current.Time.timeScale = value;
    }
}
