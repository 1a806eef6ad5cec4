namespace Biomus.Desktop.Sound;

/// <summary>
/// The game's sounds, made at start as 16-bit mono PCM: a click, a coin, an error buzz, a fanfare and a
/// music loop. <see cref="ToWav"/> wraps samples in a WAV file image for raylib to load from memory.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static readonly IReadOnlyList<string> SoundNames = new[] { "click", "coin", "error", "fanfare" };
    public const string MusicName = "theme";

    public static short[] Make(string name) => name switch
    {
        "click" => Click(),
        "coin" => Coin(),
        "error" => ErrorBuzz(),
        "fanfare" => Fanfare(),
        MusicName => Theme(),
        _ => throw new ArgumentException($"no sound named '{name}'", nameof(name)),
    };

    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static short[] Render(float seconds, Func<float, float> f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            float v = Math.Clamp(f(i / (float)SampleRate), -1f, 1f);
            s[i] = (short)(v * 32000f);
        }
        return s;
    }

    private static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
    private static float Sine(float f, float t) => MathF.Sin(2 * MathF.PI * f * t);
    private static float Square(float f, float t) => (f * t % 1f) < 0.5f ? 1f : -1f;
    private static float Saw(float f, float t) => 2f * (f * t % 1f) - 1f;

    public static short[] Click()
    {
        var rnd = new System.Random(7);
        return Render(0.07f, t => Env(t, 0.001f, 0.012f) * (0.6f * Sine(1800f - 9000f * t, t) + 0.25f * (float)(rnd.NextDouble() * 2 - 1)));
    }

    public static short[] Coin() => Render(0.32f, t =>
    {
        float f = t < 0.07f ? Note(14) : Note(19); // B5 then E6
        return 0.35f * Env(t < 0.07f ? t : t - 0.07f, 0.002f, 0.09f) * (0.7f * Square(f, t) * 0.5f + 0.5f * Sine(f, t));
    });

    public static short[] ErrorBuzz() => Render(0.32f, t =>
        0.45f * (t < 0.28f ? 1f : (0.32f - t) / 0.04f) * Math.Min(1f, t / 0.005f) * (0.6f * Saw(98f, t) + 0.4f * Square(103f, t)));

    public static short[] Fanfare()
    {
        int[] notes = { 3, 7, 10, 15 }; // C5 E5 G5 C6
        return Render(1.1f, t =>
        {
            int k = Math.Min(3, (int)(t / 0.14f));
            float start = k * 0.14f, local = t - start;
            float dec = k == 3 ? 0.45f : 0.12f;
            float f = Note(notes[k]);
            float v = Env(local, 0.005f, dec) * (0.45f * Square(f, t) * 0.4f + 0.6f * Sine(f, t) + 0.15f * Sine(f * 2, t));
            return 0.4f * v;
        });
    }

    /// <summary>Eight bars of a calm loop (4 s per two bars): bass, chords and a small melody; it ends where it starts.</summary>
    public static short[] Theme()
    {
        const float beat = 0.5f; // 120 bpm
        int[] bass = { -21, -21, -16, -16, -19, -19, -14, -14 }; // C3 C3 F3 F3 D3 D3 G3 G3 per bar
        int[] melody = { 3, 7, 10, 7, 8, 12, 15, 12, 5, 8, 12, 8, 10, 14, 17, 14, 3, 7, 10, 15, 8, 12, 15, 20, 5, 8, 12, 17, 10, 7, 5, 2 };
        float length = bass.Length * 4 * beat;
        return Render(length, t =>
        {
            int bar = (int)(t / (4 * beat)) % bass.Length;
            int step = (int)(t / beat) % melody.Length;
            float inBeat = t % beat;
            float b = 0.22f * Env(t % (2 * beat), 0.01f, 0.6f) * (Sine(Note(bass[bar]), t) + 0.3f * Sine(Note(bass[bar]) * 2, t));
            float m = 0.14f * Env(inBeat, 0.01f, 0.18f) * (Sine(Note(melody[step]), t) + 0.2f * Square(Note(melody[step]), t) * 0.3f);
            float pad = 0.05f * (Sine(Note(bass[bar] + 24), t) + Sine(Note(bass[bar] + 28), t) + Sine(Note(bass[bar] + 31), t)) / 3f;
            float fade = Math.Min(1f, Math.Min(t / 0.01f, (length - t) / 0.01f));
            return fade * (b + m + pad);
        });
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
