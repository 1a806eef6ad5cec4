namespace Biomus.Desktop.Sound;

/// <summary>
/// The game's sounds, made at start as 16-bit mono PCM: a click, a coin, an error buzz, a fanfare and a
/// music loop, each a score of notes shaped to start and end at zero, so no note clicks in or out.
/// <see cref="ToWav"/> wraps samples in a WAV file image for raylib to load from memory.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static readonly IReadOnlyList<string> SoundNames = new[] { "click", "coin", "error", "fanfare" };
    public const string MusicName = "theme";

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
        MusicName => ThemeTones(),
        _ => throw new ArgumentException($"no sound named '{name}'", nameof(name)),
    };

    public static short[] Make(string name)
    {
        var (seconds, tones) = Score(name);
        return Render(seconds, tones);
    }

    private static short[] Render(float seconds, IReadOnlyList<Tone> tones)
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
        var s = new short[n];
        for (int i = 0; i < n; i++) s[i] = (short)(Math.Clamp(mix[i], -1f, 1f) * 32000f);
        return s;
    }

    private static float Sine(float f, float t) => MathF.Sin(2 * MathF.PI * f * t);
    /// <summary>A square wave built of its first odd harmonics: the buzz of a square without its hard steps.</summary>
    private static float SoftSquare(float f, float t) => 1.1f * (Sine(f, t) + Sine(3 * f, t) / 3f + Sine(5 * f, t) / 5f + Sine(7 * f, t) / 7f);
    private static float SoftSaw(float f, float t) => 0.95f * (Sine(f, t) - Sine(2 * f, t) / 2f + Sine(3 * f, t) / 3f - Sine(4 * f, t) / 4f + Sine(5 * f, t) / 5f);

    private static Tone[] ClickTones()
    {
        var rnd = new System.Random(7);
        return new[]
        {
            new Tone(0f, 0.07f, 0.002f, 0.012f, 0.01f, t => 0.6f * MathF.Sin(2 * MathF.PI * (1800f * t - 4500f * t * t)) + 0.25f * (float)(rnd.NextDouble() * 2 - 1)),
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

    private static Tone[] ErrorTones() => new[]
    {
        new Tone(0f, 0.32f, 0.005f, 0f, 0.04f, t => 0.45f * (0.6f * SoftSaw(98f, t) + 0.4f * SoftSquare(103f, t))),
    };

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

    /// <summary>Eight bars of a calm loop (4 s per two bars): bass, chords and a small melody; it ends where it starts.</summary>
    private static (float, IReadOnlyList<Tone>) ThemeTones()
    {
        const float beat = 0.5f; // 120 bpm
        int[] bass = { -21, -21, -16, -16, -19, -19, -14, -14 }; // C3 C3 F3 F3 D3 D3 G3 G3 per bar
        int[] melody = { 3, 7, 10, 7, 8, 12, 15, 12, 5, 8, 12, 8, 10, 14, 17, 14, 3, 7, 10, 15, 8, 12, 15, 20, 5, 8, 12, 17, 10, 7, 5, 2 };
        float length = bass.Length * 4 * beat;
        var tones = new List<Tone>();
        for (int bar = 0; bar < bass.Length; bar++)
        {
            float fb = Note(bass[bar]);
            for (int half = 0; half < 2; half++)
                tones.Add(new Tone((bar * 4 + half * 2) * beat, 2 * beat, 0.01f, 0.6f, 0.04f, t => 0.22f * (Sine(fb, t) + 0.3f * Sine(fb * 2, t))));
            float p1 = Note(bass[bar] + 24), p2 = Note(bass[bar] + 28), p3 = Note(bass[bar] + 31);
            // the chord holds through its bar and crosses into the next one
            float padStart = bar * 4 * beat;
            tones.Add(new Tone(padStart, 4 * beat, 0.08f, 0f, 0.08f, t =>
            {
                float at = t + padStart;
                return 0.05f * (Sine(p1, at) + Sine(p2, at) + Sine(p3, at)) / 3f;
            }));
        }
        for (int step = 0; step < melody.Length; step++)
        {
            float fm = Note(melody[step]);
            tones.Add(new Tone(step * beat, beat, 0.01f, 0.18f, 0.05f, t => 0.14f * (Sine(fm, t) + 0.06f * SoftSquare(fm, t))));
        }
        return (length, tones);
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
