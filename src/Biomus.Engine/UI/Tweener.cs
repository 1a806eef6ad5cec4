using System.Numerics;

namespace Biomus.Engine;

public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// Base of the tweens: moves a factor from 0 to 1 over <see cref="duration"/> seconds (after
/// <see cref="delay"/>), maps it through <see cref="animationCurve"/> and applies the value between
/// from and to. It runs while the component is enabled, in scaled time unless <see cref="ignoreTimeScale"/>.
/// A Once tween disables itself at the end and raises <see cref="onFinished"/>; Loop starts over,
/// PingPong turns back. Loop and PingPong are ambient motions: they move on the frames of
/// <see cref="TimeState.ambientStep"/>.
/// </summary>
public abstract class Tweener : Component
{
    private float factor;
    private int dir = 1;
    private bool playStarted;
    private float delayLeft;
    private bool justReset;

    public float duration = 1f;
    /// <summary>Seconds to wait after each start (first enable, or after <see cref="ResetToBeginning"/>).</summary>
    public float delay;
    public TweenStyle style = TweenStyle.Once;
    public bool ignoreTimeScale;
    /// <summary>A loop that moves with something moving at the full rate (a flying target) keeps that rate instead of the ambient steps.</summary>
    public bool everyFrame;
    public AnimationCurve animationCurve = AnimationCurve.Linear();

    /// <summary>Raised once each time a Once tween reaches its end (forward: 1, reverse: 0).</summary>
    public event Action? onFinished;

    /// <summary>The raw progress, 0..1.</summary>
    public float tweenFactor
    {
        get => factor;
        set { factor = Math.Clamp(value, 0f, 1f); Sample(factor); }
    }

    /// <summary>+1 while playing forward, -1 in reverse.</summary>
    public int direction => dir;

    public bool isPlaying => isActiveAndEnabled;

    protected override void Update()
    {
        if (Motion.Reduced) { Settle(); return; }
        // a loop plays by itself: it moves on the ambient steps, with the other loops, and rests between them
        bool ambient = style != TweenStyle.Once && !everyFrame;
        float dt = ambient ? ignoreTimeScale ? Time.unscaledAmbientDeltaTime : Time.ambientDeltaTime
            : ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (ambient && playStarted && !Time.ambientStep) return;
        if (!playStarted) { playStarted = true; delayLeft = delay; }
        justReset = false;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        Advance(dt);
    }

    private void Advance(float dt)
    {
        if (duration <= 0f)
        {
            factor = dir > 0 ? 1f : 0f;
            Finish();
            return;
        }
        factor += dt / duration * dir;
        switch (style)
        {
            case TweenStyle.Loop:
                if (factor > 1f || factor < 0f) factor -= MathF.Floor(factor);
                Sample(factor);
                break;
            case TweenStyle.PingPong:
                while (factor > 1f || factor < 0f)
                {
                    if (factor > 1f) { factor = 2f - factor; dir = -1; }
                    else { factor = -factor; dir = 1; }
                }
                Sample(factor);
                break;
            default:
                if ((dir > 0 && factor >= 1f) || (dir < 0 && factor <= 0f))
                {
                    factor = dir > 0 ? 1f : 0f;
                    Finish();
                }
                else Sample(factor);
                break;
        }
    }

    // reduced motion: a one-shot tween lands on its end at once (its finish still runs), a looping one rests at its start
    private void Settle()
    {
        playStarted = true;
        delayLeft = 0f;
        justReset = false;
        if (style == TweenStyle.Once || duration <= 0f)
        {
            factor = dir > 0 ? 1f : 0f;
            Finish();
        }
        else
        {
            factor = 0f;
            Sample(0f);
        }
    }

    private void Finish()
    {
        Sample(factor);
        if (style != TweenStyle.Once && duration > 0f) return;
        enabled = false;
        onFinished?.Invoke();
    }

    /// <summary>Applies the value at a raw factor (0..1) through the curve.</summary>
    public void Sample(float rawFactor) => OnUpdate(animationCurve.Evaluate(Math.Clamp(rawFactor, 0f, 1f)));

    /// <summary>Applies the value at curve position <paramref name="t"/> (0 = from, 1 = to; may overshoot).</summary>
    protected abstract void OnUpdate(float t);

    /// <summary>Back to the start of the current direction (0 forward, 1 in reverse), applied now; the delay counts again.
    /// A PlayForward or PlayReverse that follows starts from its own beginning.</summary>
    public void ResetToBeginning()
    {
        playStarted = false;
        delayLeft = 0f;
        factor = dir < 0 ? 1f : 0f;
        justReset = true;
        OnReset();
        Sample(factor);
    }

    /// <summary>Hook for tweens that capture their start when reset.</summary>
    protected virtual void OnReset() { }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Plays on from the current factor; right after <see cref="ResetToBeginning"/> it starts from the new direction's beginning.</summary>
    public void Play(bool forward)
    {
        int d = forward ? 1 : -1;
        if (justReset && d != dir)
        {
            factor = forward ? 0f : 1f;
            Sample(factor);
        }
        dir = d;
        enabled = true;
    }

    /// <summary>Reverses the current direction and plays.</summary>
    public void Toggle() => Play(dir < 0);

    /// <summary>Sets the common fields of a tween playStarted from code and plays it forward once from its start.</summary>
    protected static T BeginOn<T>(GameObject go, float duration) where T : Tweener, new()
    {
        var t = go.GetComponent<T>() ?? go.AddComponent<T>();
        t.duration = duration;
        t.style = TweenStyle.Once;
        t.dir = 1;
        t.factor = 0f;
        t.playStarted = false;
        t.delayLeft = 0f;
        t.enabled = true;
        return t;
    }

    /// <summary>A zero duration applies the end at once and ends the tween.</summary>
    protected void FinishIfInstant()
    {
        if (duration > 0f) return;
        factor = 1f;
        Sample(1f);
        enabled = false;
    }

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Fades the alpha of the widget or <see cref="AlphaGroup"/> on its object (an alpha group is added when neither exists).</summary>
public sealed class TweenAlpha : Tweener
{
    public float from = 1f, to = 1f;
    private AlphaGroup? group;
    private Widget? widget;
    private bool resolved;

    public float value
    {
        get { Resolve(); return group != null ? group.alpha : widget!.alpha; }
        set { Resolve(); if (group != null) group.alpha = value; else widget!.alpha = value; }
    }

    private void Resolve()
    {
        if (resolved && (group == null || !group.destroyed) && (widget == null || !widget.destroyed)) return;
        resolved = true;
        group = GetComponent<AlphaGroup>();
        widget = group == null ? GetComponent<Widget>() : null;
        if (group == null && widget == null) group = gameObject.AddComponent<AlphaGroup>();
    }

    protected override void OnUpdate(float t) => value = Lerp(from, to, t);

    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var t = BeginOn<TweenAlpha>(go, duration);
        t.from = t.value;
        t.to = alpha;
        t.FinishIfInstant();
        return t;
    }
}

/// <summary>Moves the local position (or the world position with <see cref="worldSpace"/>).</summary>
public sealed class TweenPosition : Tweener
{
    public Vector3 from, to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set { if (worldSpace) transform.position = value; else transform.localPosition = value; }
    }

    protected override void OnUpdate(float t) => value = from + (to - from) * t;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace = false)
    {
        var t = BeginOn<TweenPosition>(go, duration);
        t.worldSpace = worldSpace;
        t.from = t.value;
        t.to = pos;
        t.FinishIfInstant();
        return t;
    }
}

/// <summary>Scales the local scale.</summary>
public sealed class TweenScale : Tweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    public Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    protected override void OnUpdate(float t) => value = from + (to - from) * t;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var t = BeginOn<TweenScale>(go, duration);
        t.from = t.value;
        t.to = scale;
        t.FinishIfInstant();
        return t;
    }
}

/// <summary>Turns the local rotation through Euler angles in degrees (so 0 to 360 about z is a full turn).</summary>
public sealed class TweenRotation : Tweener
{
    public Vector3 from, to;

    public Quaternion value
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    protected override void OnUpdate(float t) => transform.localRotation = QuaternionUtil.FromEuler(from + (to - from) * t);

    public static TweenRotation Begin(GameObject go, float duration, Vector3 eulerDegrees)
    {
        var t = BeginOn<TweenRotation>(go, duration);
        t.from = go.transform.localEulerAngles;
        t.to = eulerDegrees;
        t.FinishIfInstant();
        return t;
    }
}

/// <summary>
/// Moves, turns and scales between two transforms: world position and rotation, local scale. Without
/// <see cref="from"/> it starts where the object stood when last reset (or first played).
/// </summary>
public sealed class TweenTransform : Tweener
{
    public Transform? from;
    public Transform? to;
    private bool captured;
    private Vector3 startPos, startScale;
    private Quaternion startRot;

    protected override void OnReset() => Capture();

    private void Capture()
    {
        captured = true;
        startPos = transform.position;
        startRot = transform.rotation;
        startScale = transform.localScale;
    }

    protected override void OnUpdate(float t)
    {
        if (to == null) return;
        if (from == null && !captured) Capture();
        Vector3 p0 = from?.position ?? startPos;
        Quaternion r0 = from?.rotation ?? startRot;
        Vector3 s0 = from?.localScale ?? startScale;
        transform.position = p0 + (to.position - p0) * t;
        transform.rotation = Quaternion.Slerp(r0, to.rotation, Math.Clamp(t, 0f, 1f));
        transform.localScale = s0 + (to.localScale - s0) * t;
    }

    public static TweenTransform Begin(GameObject go, float duration, Transform? from, Transform to)
    {
        var t = BeginOn<TweenTransform>(go, duration);
        t.from = from;
        t.to = to;
        if (from == null) t.Capture();
        t.FinishIfInstant();
        return t;
    }
}
