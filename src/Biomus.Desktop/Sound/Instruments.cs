namespace Biomus.Desktop.Sound;

/// <summary>The voices the music is played on.</summary>
public enum Instrument : byte { Pad, Strings, Keys, Bass, Bell, Flute, Harp, Horn, Shaker, Kick }

/// <summary>
/// How an instrument sounds: a one-cycle wave table built from a few soft harmonics (none above the
/// eighth, so nothing is harsh or aliased in the range the music uses), and an envelope that rises over
/// <see cref="Attack"/>, decays with time constant <see cref="Decay"/> towards <see cref="Sustain"/>, and
/// falls to zero over the note's last <see cref="Release"/> seconds. Every note therefore starts and ends
/// at zero, and a held note never drops out between two bars.
/// </summary>
public sealed class Timbre
{
    public const int TableSize = 2048;

    public readonly float[] Table = new float[TableSize + 1];
    public readonly float Attack, Decay, Sustain, Release, Gain;
    /// <summary>Vibrato depth (fraction of the pitch) and rate (Hz); it grows in after the attack.</summary>
    public readonly float VibratoDepth, VibratoRate;
    /// <summary>Mean square of the table (for the loudness estimate of a score).</summary>
    public readonly float Power;

    private Timbre(float[] harmonics, float attack, float decay, float sustain, float release, float gain, float vibratoDepth = 0f, float vibratoRate = 0f)
    {
        Attack = attack; Decay = decay; Sustain = sustain; Release = release; Gain = gain;
        VibratoDepth = vibratoDepth; VibratoRate = vibratoRate;
        double peak = 0, power = 0;
        for (int i = 0; i <= TableSize; i++)
        {
            double x = 2 * Math.PI * i / TableSize, v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin((h + 1) * x);
            Table[i] = (float)v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        for (int i = 0; i <= TableSize; i++)
        {
            Table[i] = (float)(Table[i] / peak);
            if (i < TableSize) power += Table[i] * (double)Table[i];
        }
        Power = (float)(power / TableSize);
    }

    /// <summary>The envelope <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float Envelope(float t, float length)
    {
        if (t <= 0f || t >= length) return 0f;
        float rise = Attack > 0f ? MathF.Min(1f, t / Attack) : 1f;
        float fall = Release > 0f ? MathF.Min(1f, (length - t) / Release) : 1f;
        float held = Decay > 0f ? Sustain + (1f - Sustain) * MathF.Exp(-MathF.Max(0f, t - Attack) / Decay) : 1f;
        return rise * fall * held;
    }

    private static readonly Timbre[] all = Build();

    public static Timbre Of(Instrument i) => all[(int)i];

    private static Timbre[] Build()
    {
        var t = new Timbre[10];
        // a softened saw: warm, slow, the bed of the music
        t[(int)Instrument.Pad] = new(new[] { 1f, 0.42f, 0.2f, 0.1f, 0.05f, 0.025f }, 0.9f, 5f, 0.75f, 1.4f, 0.055f, 0.002f, 0.35f);
        t[(int)Instrument.Strings] = new(new[] { 1f, 0.5f, 0.3f, 0.18f, 0.1f, 0.06f, 0.03f }, 0.7f, 6f, 0.8f, 1.2f, 0.05f, 0.003f, 4.6f);
        // a round electric piano: a clear strike that mellows into a soft tail
        t[(int)Instrument.Keys] = new(new[] { 1f, 0.28f, 0.06f, 0.05f }, 0.006f, 0.9f, 0.12f, 0.35f, 0.15f);
        t[(int)Instrument.Bass] = new(new[] { 1f, 0.3f, 0.08f }, 0.02f, 1.6f, 0.45f, 0.25f, 0.26f);
        t[(int)Instrument.Bell] = new(new[] { 1f, 0f, 0.18f, 0.22f, 0f, 0.06f, 0f, 0.04f }, 0.003f, 0.55f, 0f, 0.3f, 0.09f);
        t[(int)Instrument.Flute] = new(new[] { 1f, 0.14f, 0.05f }, 0.09f, 3f, 0.8f, 0.3f, 0.11f, 0.004f, 5f);
        t[(int)Instrument.Harp] = new(new[] { 1f, 0.4f, 0.16f, 0.08f, 0.03f }, 0.004f, 0.75f, 0f, 0.25f, 0.13f);
        t[(int)Instrument.Horn] = new(new[] { 1f, 0.45f, 0.22f, 0.1f, 0.04f }, 0.16f, 3f, 0.85f, 0.4f, 0.1f, 0.003f, 4.8f);
        // the rhythm's two sounds are made by the player (noise, a falling sine); the table is unused
        t[(int)Instrument.Shaker] = new(new[] { 1f }, 0.004f, 0.035f, 0f, 0.06f, 0.05f);
        t[(int)Instrument.Kick] = new(new[] { 1f }, 0.004f, 0.16f, 0f, 0.12f, 0.3f);
        return t;
    }
}
