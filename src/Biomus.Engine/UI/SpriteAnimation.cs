/*
 * Steps an index through the frame names by elapsed time and writes the current name to the
 * SpriteWidget on the same object. Update turns time into steps; Apply does the writing, also on
 * enable and reset. Pausing keeps the index and leftover time, so Play resumes mid-frame.
 */
namespace Biomus.Engine;

/// <summary>Shows the frames (sprite names) one after another on the sprite widget of its object.</summary>
public sealed class SpriteAnimation : Component
{
    public string[] frames = Array.Empty<string>();
    public float fps = 30f;
    public bool loop = true;
    public bool ignoreTimeScale;
    private SpriteWidget? sprite;
    private float elapsed;
    private int index;
    private bool playing = true;

    public int frameIndex => index;
    public bool isPlaying => playing && isActiveAndEnabled;

    protected override void Awake() => sprite = GetComponent<SpriteWidget>();
    protected override void OnEnable() => Apply();

    /// <summary>
    /// After a one-shot has ended this does not replay it: the index stays on the last frame until
    /// ResetToBeginning.
    /// </summary>
    public void Play() { playing = true; enabled = true; }
    public void Pause() => playing = false;

    public void ResetToBeginning()
    {
        index = 0;
        elapsed = 0;
        playing = true;
        Apply();
    }

    protected override void Update()
    {
        if (!playing || frames.Length == 0 || fps <= 0) return;
        // a looping animation plays by itself: it moves on the ambient steps, with the other loops
        if (loop && !Time.ambientStep) return;
        elapsed += loop ? ignoreTimeScale ? Time.unscaledAmbientDeltaTime : Time.ambientDeltaTime
            : ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float frameTime = 1f / fps;
        // A long step crosses several frames: at 10 fps, 0.25 s moves two and carries 0.05 s over.
        while (elapsed >= frameTime)
        {
            elapsed -= frameTime;
            if (index + 1 < frames.Length) index++;
            else if (loop) index = 0;
            else { playing = false; elapsed = 0; break; }
        }
        Apply();
    }

    private void Apply()
    {
        sprite ??= GetComponent<SpriteWidget>();
        // The clamp covers frames being swapped for a shorter array while index is past its end.
        if (sprite != null && frames.Length > 0) sprite.spriteName = frames[Math.Clamp(index, 0, frames.Length - 1)];
    }
}
