using System.Numerics;

namespace Biomus.Engine;

/// <summary>One live particle, in canvas units.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float size;
    public float rotation;
    public float angularVelocity;
    public float age;
    public float lifetime;
    public Color color;
}

/// <summary>
/// Canvas particles: bursts and a steady emission from the widget's position, in random directions drawn
/// from the world's random source, pulled by gravity, changing size and colour over their life. The live
/// particles are <see cref="particles"/>[0..<see cref="particleCount"/>); the renderer draws each with
/// <see cref="spriteName"/>, multiplying its colour by the widget's FinalColor. Advances in scaled time,
/// but in unscaled time with <see cref="ignoreTimeScale"/> or while the time scale is below 0.01, so
/// effects keep playing on a paused screen.
/// </summary>
public sealed class ParticleEffect : Widget
{
    private Particle[] buffer = Array.Empty<Particle>();
    private int count;
    private bool emitting;
    private float emitClock;
    private float emitCarry;

    public string spriteName = "glow";
    /// <summary>Particles sent out at once by <see cref="Play"/>.</summary>
    public int burstCount = 20;
    /// <summary>Particles per second while playing (0: bursts only).</summary>
    public float emissionRate;
    /// <summary>Seconds a play emits for; with <see cref="loop"/> it emits until stopped.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnEnable;
    public float lifetimeMin = 0.8f, lifetimeMax = 1.2f;
    public float speedMin = 150f, speedMax = 400f;
    /// <summary>Directions in degrees (0 to the right, 90 down the canvas).</summary>
    public float angleMin = 0f, angleMax = 360f;
    /// <summary>Particles start at a random point within this radius of the emitter.</summary>
    public float spawnRadius;
    /// <summary>Canvas units per second squared (positive y pulls down).</summary>
    public Vector2 gravity = new(0, 600);
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public float startSize = 24f, endSize = 4f;
    public Color startColor = Color.white, endColor = Color.white.WithAlpha(0);
    public float spinMax = 180f;
    public bool ignoreTimeScale;
    /// <summary>Most particles alive at once; further ones are dropped.</summary>
    public int maxParticles = 256;

    public ParticleEffect() { size = Vector2.Zero; }

    protected override bool CullWhenOutside => false;

    public Particle[] particles => buffer;
    public int particleCount => count;
    public ReadOnlySpan<Particle> LiveParticles => buffer.AsSpan(0, count);
    public bool isEmitting => emitting;
    /// <summary>Still emitting or has particles alive.</summary>
    public bool isAlive => emitting || count > 0;

    protected override void OnEnable() { if (playOnEnable) Play(); }

    // the buffer is made at the first emission: an effect that never plays (reduced motion, a screen not
    // opened) costs no memory, and waking an object with effects makes nothing
    private void EnsureBuffer()
    {
        if (buffer.Length != maxParticles)
        {
            var nb = new Particle[Math.Max(0, maxParticles)];
            count = Math.Min(count, nb.Length);
            Array.Copy(buffer, nb, count);
            buffer = nb;
        }
    }

    /// <summary>Starts a play: a burst of <see cref="burstCount"/>, then emission for <see cref="duration"/> at <see cref="emissionRate"/>.</summary>
    public void Play()
    {
        if (Motion.Reduced) return;
        emitting = true;
        emitClock = 0f;
        emitCarry = 0f;
        Emit(burstCount);
    }

    /// <summary>Ends emission; live particles finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Sends out <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        if (Motion.Reduced) return;
        EnsureBuffer();
        var rnd = World.Random;
        var origin = CanvasPosition;
        for (int i = 0; i < n && count < buffer.Length; i++)
        {
            float ang = rnd.Range(angleMin, angleMax) * (MathF.PI / 180f);
            float speed = rnd.Range(speedMin, speedMax);
            var dirv = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var start = origin;
            if (spawnRadius > 0)
            {
                float a2 = rnd.Range(0f, MathF.PI * 2f), r = spawnRadius * MathF.Sqrt(rnd.value);
                start += new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r;
            }
            ref var p = ref buffer[count++];
            p.position = start;
            p.velocity = dirv * speed;
            p.lifetime = MathF.Max(0.0001f, rnd.Range(lifetimeMin, lifetimeMax));
            p.age = 0;
            p.rotation = rnd.Range(0f, 360f);
            p.angularVelocity = rnd.Range(-spinMax, spinMax);
            p.size = startSize;
            p.color = startColor;
        }
    }

    protected override void Update()
    {
        bool unscaled = ignoreTimeScale || Time.timeScale < 0.01f;
        // an emitter that loops plays by itself: it moves on the ambient steps, with the other loops
        if (loop) Simulate(unscaled ? Time.unscaledAmbientDeltaTime : Time.ambientDeltaTime);
        else Simulate(unscaled ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (emission and every particle).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (emitting)
        {
            emitClock += dt;
            if (emissionRate > 0)
            {
                emitCarry += emissionRate * dt;
                int n = (int)emitCarry;
                emitCarry -= n;
                if (n > 0) Emit(n);
            }
            if (!loop && emitClock >= duration) emitting = false;
        }
        float keep = drag > 0 ? MathF.Max(0, 1f - drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref buffer[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buffer[i] = buffer[--count]; // order does not matter; fill the hole with the last
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float t = p.age / p.lifetime;
            p.size = startSize + (endSize - startSize) * t;
            p.color = Color.Lerp(startColor, endColor, t);
            i++;
        }
    }
}
