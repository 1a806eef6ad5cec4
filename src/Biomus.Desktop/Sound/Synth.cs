namespace Biomus.Desktop.Sound;

/// <summary>
/// The game's sound effects, made at start as PCM: a click, a coin, an error, a fanfare and the achievements'
/// chime, each a score
/// of notes shaped to start and end at zero, so no note clicks in or out. (The music is written by
/// <see cref="Composer"/> and played as it goes.) <see cref="ToWav"/> wraps samples in a WAV file image.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static readonly IReadOnlyList<string> SoundNames = new[] { "click", "coin", "error", "fanfare", "chime" };

    /// <summary>
    /// The peak level of each effect in the mix: the coin of a tap is the reference, a purchase's click a little
    /// under it, the refusal well under it (a refusal is news, not a punishment).
    /// </summary>
    public static float Level(string name) => name switch
    {
        "coin" => 0.42f,
        "click" => 0.34f,
        "error" => 0.24f,
        "fanfare" => 0.36f,
        "chime" => 0.32f,
        _ => 0.3f,
    };

    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>
    /// One note: from <see cref="Start"/> for <see cref="Length"/> seconds, rising over <see cref="Attack"/>,
    /// decaying with time constant <see cref="Decay"/> and falling over the last <see cref="Release"/>
    /// seconds, so it starts and ends at zero; <see cref="Wave"/> is its sound at a time from the note's start.
    /// </summary>
    public readonly record struct Tone(float Start, float Length, float Attack, float Decay, float Release, Func<float, float> Wave)
    {
        public float End => Start + Length;

        /// <summary>The envelope at <paramref name="t"/> seconds into the note: 0 at both ends and outside.</summary>
        public float Envelope(float t)
        {
            if (t <= 0f || t >= Length) return 0f;
            float rise = Attack > 0f ? MathF.Min(1f, t / Attack) : 1f;
            float fall = Release > 0f ? MathF.Min(1f, (Length - t) / Release) : 1f;
            float decay = Decay > 0f ? MathF.Exp(-MathF.Max(0f, t - Attack) / Decay) : 1f;
            return rise * fall * decay;
        }
    }

    /// <summary>The notes of an effect or of the music, with the sound's whole length.</summary>
    public static (float seconds, IReadOnlyList<Tone> tones) Score(string name) => name switch
    {
        "click" => (0.07f, ClickTones()),
        "coin" => (0.34f, CoinTones()),
        "error" => (0.32f, ErrorTones()),
        "fanfare" => (1.2f, FanfareTones()),
        "chime" => (0.95f, ChimeTones()),
        _ => throw new ArgumentException($"no sound named '{name}'", nameof(name)),
    };

    public static short[] Make(string name)
    {
        var (seconds, tones) = Score(name);
        return Render(seconds, tones);
    }

    /// <summary>The effect as floats at <see cref="SampleRate"/>, its peak at 1 (its level is <see cref="Level"/>).</summary>
    public static float[] MakeFloat(string name)
    {
        var (seconds, tones) = Score(name);
        var mix = Mix(seconds, tones);
        float peak = 0f;
        foreach (var x in mix) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak > 0f) for (int i = 0; i < mix.Length; i++) mix[i] /= peak;
        return mix;
    }

    private static short[] Render(float seconds, IReadOnlyList<Tone> tones)
    {
        var mix = Mix(seconds, tones);
        var s = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) s[i] = (short)(Math.Clamp(mix[i], -1f, 1f) * 32000f);
        return s;
    }

    private static float[] Mix(float seconds, IReadOnlyList<Tone> tones)
    {
        int n = (int)(seconds * SampleRate);
        var mix = new float[n];
        foreach (var tone in tones)
        {
            int from = Math.Max(0, (int)MathF.Floor(tone.Start * SampleRate));
            int to = Math.Min(n, (int)MathF.Ceiling(tone.End * SampleRate) + 1);
            for (int i = from; i < to; i++)
            {
                float local = i / (float)SampleRate - tone.Start;
                float env = tone.Envelope(local);
                if (env != 0f) mix[i] += env * tone.Wave(local);
            }
        }
        return mix;
    }

    private static float Sine(float f, float t) => MathF.Sin(2 * MathF.PI * f * t);
    /// <summary>A square wave built of its first odd harmonics: the buzz of a square without its hard steps.</summary>
    private static float SoftSquare(float f, float t) => 1.1f * (Sine(f, t) + Sine(3 * f, t) / 3f + Sine(5 * f, t) / 5f + Sine(7 * f, t) / 7f);

    private static Tone[] ClickTones()
    {
        // a short falling tick with a breath of smoothed noise (no hiss above about 6 kHz)
        var rnd = new System.Random(7);
        float lp = 0f;
        return new[]
        {
            new Tone(0f, 0.07f, 0.002f, 0.014f, 0.012f, t =>
            {
                lp += 0.45f * ((float)(rnd.NextDouble() * 2 - 1) - lp);
                return 0.62f * MathF.Sin(2 * MathF.PI * (1500f * t - 3500f * t * t)) + 0.22f * lp;
            }),
        };
    }

    private static Tone[] CoinTones()
    {
        float b5 = Note(14), e6 = Note(19);
        // the first note rings on under the second, which rises from zero
        return new[]
        {
            new Tone(0f, 0.1f, 0.002f, 0.06f, 0.03f, t => 0.35f * (0.35f * SoftSquare(b5, t) + 0.5f * Sine(b5, t))),
            new Tone(0.07f, 0.27f, 0.003f, 0.09f, 0.06f, t => 0.35f * (0.35f * SoftSquare(e6, t) + 0.5f * Sine(e6, t))),
        };
    }

    private static Tone[] ErrorTones()
    {
        // two soft low notes going down (a gentle "uh-uh"), not a buzz
        float g3 = Note(-14), d3 = Note(-19);
        return new[]
        {
            new Tone(0f, 0.13f, 0.006f, 0.09f, 0.04f, t => 0.5f * (Sine(g3, t) + 0.25f * Sine(2 * g3, t) + 0.08f * Sine(3 * g3, t))),
            new Tone(0.11f, 0.2f, 0.008f, 0.12f, 0.07f, t => 0.5f * (Sine(d3, t) + 0.25f * Sine(2 * d3, t) + 0.08f * Sine(3 * d3, t))),
        };
    }

    private static Tone[] FanfareTones()
    {
        int[] notes = { 3, 7, 10, 15 }; // C5 E5 G5 C6
        var tones = new Tone[notes.Length];
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Note(notes[k]);
            bool last = k == notes.Length - 1;
            // each note overlaps the next a little and dies away on its own; the last one fades out before the end
            tones[k] = new Tone(k * 0.14f, last ? 0.78f : 0.2f, 0.005f, last ? 0.45f : 0.12f, last ? 0.25f : 0.05f,
                t => 0.4f * (0.18f * SoftSquare(f, t) + 0.6f * Sine(f, t) + 0.15f * Sine(f * 2, t)));
        }
        return tones;
    }

    private static Tone[] ChimeTones()
    {
        // an achievement: two bell strokes rising a fourth (B5, E6), each with a soft inharmonic partial
        int[] notes = { 14, 19 };
        var tones = new Tone[notes.Length];
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Note(notes[k]);
            bool last = k == notes.Length - 1;
            tones[k] = new Tone(k * 0.12f, last ? 0.8f : 0.4f, 0.004f, last ? 0.3f : 0.16f, last ? 0.3f : 0.12f,
                t => 0.5f * (0.7f * Sine(f, t) + 0.2f * Sine(f * 2.76f, t) * MathF.Exp(-t * 9f) + 0.1f * Sine(f * 2f, t)));
        }
        return tones;
    }

    /// <summary>A complete WAV file (RIFF, PCM 16-bit mono) holding the samples.</summary>
    public static byte[] ToWav(short[] samples, int sampleRate = SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + dataBytes); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
