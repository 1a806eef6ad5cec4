using Biomus.Engine;

namespace Biomus.Desktop.Sound;

/// <summary>
/// The game's own mixer: every sound the player hears is summed here, in software, and handed to the
/// device as one stereo stream (or, in the sound benchmark, to a file). Effects play on a pool of
/// voices: a new tap never restarts a playing one, each is mixed in on top, a little softer when many of
/// the same sound already ring, and where a voice must make room it fades out over a few milliseconds.
/// The error sound waits at least <see cref="ErrorInterval"/> between two (see <see cref="Interval"/>). Music pieces are played as
/// they go from their scores; a stopped or replaced piece fades out on its own while the next one starts
/// at the music volume, so a change of scene never cuts it. The sound and music switches move the levels
/// in about <see cref="SwitchSeconds"/>, never at once, and a soft limit at the end keeps every sample
/// below full scale. Thread-safe: the game thread asks, the device's thread renders.
/// </summary>
public sealed class SoftMixer : IAudio
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 64;
    /// <summary>Voices one effect may hold; past that its oldest fades out for the new one.</summary>
    public const int MaxPerSound = 16;
    /// <summary>Seconds the sound and music switches (and any volume change) take to reach their level.</summary>
    public const float SwitchSeconds = 0.1f;
    /// <summary>Seconds a stopped piece of music takes to fade out (less when less of it is left).</summary>
    public const float StopSeconds = 2f;
    /// <summary>Seconds everything takes to fade out when the game closes.</summary>
    public const float QuitSeconds = 0.3f;
    /// <summary>Seconds a voice takes to fade out when it has to make room.</summary>
    public const float StealSeconds = 0.02f;
    /// <summary>Shortest time between two error sounds.</summary>
    public const float ErrorInterval = 0.15f;
    /// <summary>Level above which the soft limit starts to bend the waveform (it never reaches 1).</summary>
    public const float LimitKnee = 0.9f;

    private const int Block = 256;
    private const int MaxPieces = 4;

    private sealed class Effect
    {
        public readonly string name;
        public readonly float[] data;
        public readonly float gain, interval;
        public double lastStart = double.NegativeInfinity;
        public Effect(string name, float[] data, float gain, float interval) { this.name = name; this.data = data; this.gain = gain; this.interval = interval; }
    }

    private struct Voice
    {
        public Effect? fx;
        public int pos;
        public float gain;
        public float fade, fadeStep; // 1 while playing; falls by fadeStep a sample once it must end
        public long started;
    }

    private sealed class Piece
    {
        public ScorePlayer player = null!;
        public float gain;            // now
        public float fadeStep;        // > 0 once released: falls by this much a sample
        public bool released;
    }

    private readonly object gate = new();
    private readonly Dictionary<string, Effect> effects = new(StringComparer.Ordinal);
    private readonly Func<string, Score?> scores;
    private readonly Dictionary<string, Score> composed = new(StringComparer.Ordinal);
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly Piece?[] pieces = new Piece?[MaxPieces];
    private readonly float[] musicL = new float[Block], musicR = new float[Block], fx = new float[Block];
    private readonly Reverb reverb = new(SampleRate);

    private float soundVolume = 1f, musicVolume = 1f;
    private bool muted, quitting;
    private float master = 1f, fxBus = 1f;
    private long frames;

    /// <param name="scores">Writes out a piece by name (called once per piece, on first use); null for an unknown name.</param>
    public SoftMixer(Func<string, Score?>? scores = null)
    {
        this.scores = scores ?? (name => Composer.Find(name) is { } plan ? Composer.Compose(plan) : null);
        foreach (var name in Synth.SoundNames)
            effects[name] = new Effect(name, Synth.MakeFloat(name), Synth.Level(name), Interval(name));
    }

    /// <summary>
    /// The shortest time between two of an effect: the error waits <see cref="ErrorInterval"/>, a fanfare
    /// (a second long) and the achievements' chime a third of a second, since more at once only blur into
    /// noise; taps are never held back.
    /// </summary>
    public static float Interval(string name) => name switch
    {
        "error" => ErrorInterval,
        "fanfare" or "chime" => 0.3f,
        _ => 0f,
    };

    // ---------------- what the game asks ----------------

    public string? CurrentMusic { get; private set; }

    public float SoundVolume
    {
        get => soundVolume;
        set { lock (gate) soundVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    }

    public float MusicVolume
    {
        get => musicVolume;
        set { lock (gate) musicVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    }

    public bool Muted
    {
        get => muted;
        set { lock (gate) muted = value; }
    }

    /// <summary>Seconds of sound rendered so far (the mixer's own clock).</summary>
    public double Now { get { lock (gate) return frames / (double)SampleRate; } }

    // what the benchmark and the tests look at
    public int SoundsRequested { get; private set; }
    public int SoundsPlayed { get; private set; }
    /// <summary>Effects left out because one of the same had just played (see <see cref="Interval"/>).</summary>
    public int SoundsLimited { get; private set; }
    /// <summary>Voices faded out early to make room (never cut: each falls over <see cref="StealSeconds"/>).</summary>
    public int VoicesFaded { get; private set; }
    /// <summary>Voices that ended while still audible without a fade: a click. Always 0 unless something is wrong.</summary>
    public int VoicesCut { get; private set; }
    /// <summary>The most voices heard at once.</summary>
    public int VoicesPeak { get; private set; }
    /// <summary>Samples the soft limit had to bend (above <see cref="LimitKnee"/>).</summary>
    public long LimitedSamples { get; private set; }
    /// <summary>Music pieces being heard (two while one fades into the next).</summary>
    public int PiecesPlaying { get { lock (gate) { int n = 0; foreach (var p in pieces) if (p != null) n++; return n; } } }

    public void PlaySound(string name)
    {
        lock (gate)
        {
            SoundsRequested++;
            if (!effects.TryGetValue(name, out var e)) { Debug.LogWarning($"No sound named '{name}'"); return; }
            if (muted || soundVolume <= 0f) return;
            double now = frames / (double)SampleRate;
            if (now - e.lastStart < e.interval) { SoundsLimited++; return; }
            e.lastStart = now;

            // the same sound already ringing: the new one joins a little softer, so a burst does not pile up
            int same = 0, oldest = -1, free = -1;
            int crowdWindow = (int)(0.2f * SampleRate);
            for (int i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.fx == null) { if (free < 0) free = i; continue; }
                if (v.fx != e || v.fadeStep > 0f) continue;
                if (v.pos < crowdWindow) same++;
                if (oldest < 0 || v.started < voices[oldest].started) oldest = i;
            }
            int count = CountOf(e);
            if (count >= MaxPerSound && oldest >= 0) Fade(oldest);
            if (free < 0)
            {
                // every voice busy: the oldest of all makes room over a moment and this one is left out
                int any = 0;
                for (int i = 1; i < voices.Length; i++) if (voices[i].started < voices[any].started && voices[i].fadeStep <= 0f) any = i;
                Fade(any);
                return;
            }
            float crowd = 1f / MathF.Sqrt(1f + 0.9f * same);
            voices[free] = new Voice { fx = e, pos = 0, gain = e.gain * crowd, fade = 1f, started = frames };
            SoundsPlayed++;
        }
    }

    private int CountOf(Effect e)
    {
        int n = 0;
        foreach (var v in voices) if (v.fx == e && v.fadeStep <= 0f) n++;
        return n;
    }

    private void Fade(int i)
    {
        ref var v = ref voices[i];
        if (v.fx == null || v.fadeStep > 0f) return;
        v.fadeStep = 1f / (StealSeconds * SampleRate);
        VoicesFaded++;
    }

    /// <summary>Starts a piece from its beginning at the music volume; whatever played fades out on its own.</summary>
    public void PlayMusic(string name)
    {
        // written out before the lock, so the device's thread never waits for a composer
        var score = ScoreOf(name);
        if (score == null) { Debug.LogWarning($"No music named '{name}'"); return; }
        lock (gate)
        {
            ReleaseAll();
            int slot = Array.IndexOf(pieces, null);
            if (slot < 0)
            {
                // four pieces at once only by a storm of changes: the quietest goes at once (it is nearly silent)
                slot = 0;
                for (int i = 1; i < pieces.Length; i++) if (pieces[i]!.gain < pieces[slot]!.gain) slot = i;
            }
            pieces[slot] = new Piece { player = new ScorePlayer(score, SampleRate), gain = 0f };
            CurrentMusic = name;
        }
    }

    public void StopMusic()
    {
        lock (gate)
        {
            ReleaseAll();
            CurrentMusic = null;
        }
    }

    private void ReleaseAll()
    {
        foreach (var p in pieces)
        {
            if (p == null || p.released) continue;
            p.released = true;
            // out over the stop time, or over what is left of the piece if that is shorter
            float left = Math.Max(0.25f, p.player.Score.Seconds - p.player.Position / (float)SampleRate);
            float seconds = Math.Min(StopSeconds, left);
            p.fadeStep = Math.Max(p.gain, 1e-4f) / (seconds * SampleRate);
        }
    }

    /// <summary>The score of a piece (written out on first use, or ready from <see cref="Prepare"/>).</summary>
    public Score? ScoreOf(string name)
    {
        lock (composed)
        {
            if (!composed.TryGetValue(name, out var s) && (s = scores(name)) != null) composed[name] = s;
            return s;
        }
    }

    /// <summary>Writes out the given pieces on a worker thread, so the first one to play is ready at once.</summary>
    public void Prepare(IEnumerable<string> names)
    {
        var list = names.ToArray();
        Task.Run(() => { foreach (var n in list) ScoreOf(n); });
    }

    // ---------------- rendering ----------------

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (interleaved left, right), replacing what it held.</summary>
    public void Render(Span<float> stereo)
    {
        lock (gate)
        {
            int total = stereo.Length / 2, done = 0;
            while (done < total)
            {
                int n = Math.Min(Block, total - done);
                RenderBlock(stereo.Slice(done * 2, n * 2), n);
                done += n;
            }
        }
    }

    private void RenderBlock(Span<float> output, int n)
    {
        Array.Clear(musicL, 0, n);
        Array.Clear(musicR, 0, n);
        Array.Clear(fx, 0, n);
        float maxStep = n / (SwitchSeconds * SampleRate);

        // music: the current piece follows the music volume (never faster than the switch time), the released ones fall
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (p == null) continue;
            float g0 = p.gain, g1;
            if (p.released) g1 = Math.Max(0f, g0 - p.fadeStep * n);
            else g1 = MoveTowards(g0, musicVolume, maxStep);
            p.player.Render(musicL, musicR, 0, n, g0, g1);
            p.gain = g1;
            if ((p.released && g1 <= 0f) || p.player.Finished) pieces[i] = null;
        }
        reverb.Process(musicL, musicR, n);

        // effects
        int heard = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.fx == null) continue;
            heard++;
            var data = v.fx.data;
            int k = 0;
            for (; k < n && v.pos < data.Length; k++, v.pos++)
            {
                if (v.fadeStep > 0f)
                {
                    v.fade -= v.fadeStep;
                    if (v.fade <= 0f) break;
                }
                fx[k] += data[v.pos] * v.gain * v.fade;
            }
            if (v.pos >= data.Length || (v.fadeStep > 0f && v.fade <= 0f))
            {
                // a sound ends at its own silent end or at the bottom of its fade; anything else would click
                float last = v.pos > 0 && v.pos <= data.Length ? MathF.Abs(data[v.pos - 1] * v.gain * Math.Max(0f, v.fade)) : 0f;
                if (last > 1e-3f) VoicesCut++;
                v = default;
            }
        }
        if (heard > VoicesPeak) VoicesPeak = heard;

        // the buses, the switches and the soft limit
        float masterTarget = muted || quitting ? 0f : 1f;
        float fxTarget = soundVolume;
        float m0 = master, m1 = MoveTowards(master, masterTarget, quitting ? n / (QuitSeconds * SampleRate) : maxStep);
        float f0 = fxBus, f1 = MoveTowards(fxBus, fxTarget, maxStep);
        for (int k = 0; k < n; k++)
        {
            float a = (k + 1f) / n;
            float m = m0 + (m1 - m0) * a, f = f0 + (f1 - f0) * a;
            float e = fx[k] * f;
            output[2 * k] = Limit((musicL[k] + e) * m);
            output[2 * k + 1] = Limit((musicR[k] + e) * m);
        }
        master = m1;
        fxBus = f1;
        frames += n;
    }

    private float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimitKnee) return x;
        LimitedSamples++;
        // bends smoothly from the knee towards 0.99, never past it
        const float room = 0.99f - LimitKnee;
        float bent = LimitKnee + room * MathF.Tanh((a - LimitKnee) / room);
        return x < 0 ? -bent : bent;
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    /// <summary>Fades everything out over <see cref="QuitSeconds"/> of rendering (before the device closes).</summary>
    public void FadeOutAll()
    {
        lock (gate) { quitting = true; }
    }

    /// <summary>True once the output has reached silence after <see cref="Muted"/> or <see cref="FadeOutAll"/>.</summary>
    public bool Silent { get { lock (gate) return master <= 0f; } }
}

/// <summary>A small stereo room (parallel damped combs, then all-passes) that gives the music its air.</summary>
public sealed class Reverb
{
    private sealed class Comb
    {
        private readonly float[] buf; private int i; private float store;
        public Comb(int n) { buf = new float[n]; }
        public float Process(float x, float feedback, float damp)
        {
            float y = buf[i];
            store = y * (1 - damp) + store * damp;
            buf[i] = x + store * feedback;
            if (++i == buf.Length) i = 0;
            return y;
        }
    }

    private sealed class AllPass
    {
        private readonly float[] buf; private int i;
        public AllPass(int n) { buf = new float[n]; }
        public float Process(float x)
        {
            float b = buf[i];
            float y = b - x;
            buf[i] = x + b * 0.5f;
            if (++i == buf.Length) i = 0;
            return y;
        }
    }

    private readonly Comb[] combL, combR;
    private readonly AllPass[] apL, apR;
    public float Wet = 0.2f, Feedback = 0.8f, Damp = 0.35f;

    public Reverb(int sampleRate)
    {
        float s = sampleRate / 44100f;
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] aps = { 556, 441 };
        combL = combs.Select(n => new Comb((int)(n * s))).ToArray();
        combR = combs.Select(n => new Comb((int)((n + 23) * s))).ToArray();
        apL = aps.Select(n => new AllPass((int)(n * s))).ToArray();
        apR = aps.Select(n => new AllPass((int)((n + 23) * s))).ToArray();
    }

    public void Process(float[] left, float[] right, int n)
    {
        for (int k = 0; k < n; k++)
        {
            float input = (left[k] + right[k]) * 0.12f;
            float l = 0, r = 0;
            for (int c = 0; c < combL.Length; c++) { l += combL[c].Process(input, Feedback, Damp); r += combR[c].Process(input, Feedback, Damp); }
            for (int a = 0; a < apL.Length; a++) { l = apL[a].Process(l); r = apR[a].Process(r); }
            left[k] = left[k] * (1 - Wet * 0.5f) + l * Wet;
            right[k] = right[k] * (1 - Wet * 0.5f) + r * Wet;
        }
    }
}
