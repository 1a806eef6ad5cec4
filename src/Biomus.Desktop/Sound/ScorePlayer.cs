namespace Biomus.Desktop.Sound;

/// <summary>One note of a score: when, how long (its release included), on what, how high, how loud, where (-1 left, 1 right).</summary>
public readonly record struct Note(float Start, float Length, Instrument Instrument, float Frequency, float Velocity, float Pan)
{
    public float End => Start + Length;
}

/// <summary>A piece of music: its notes in order of their start, its length, its tempo and key.</summary>
public sealed class Score
{
    public readonly string Name;
    public readonly float Seconds;
    public readonly Note[] Notes;
    public readonly float Bpm;
    /// <summary>The key's tonic as a MIDI note number, and whether the key is minor.</summary>
    public readonly int Tonic;
    public readonly bool Minor;

    public Score(string name, float seconds, Note[] notes, float bpm, int tonic, bool minor)
    {
        Name = name; Seconds = seconds; Bpm = bpm; Tonic = tonic; Minor = minor;
        Notes = notes;
        Array.Sort(Notes, (a, b) => a.Start.CompareTo(b.Start));
    }
}

/// <summary>
/// Plays a score as it goes, a block at a time, adding it into a stereo pair of buffers: only the notes
/// sounding in the block are worked on, so a piece of minutes costs nothing to start and little to play
/// (wave tables, envelopes worked out every few samples). It allocates nothing while it plays.
/// </summary>
public sealed class ScorePlayer
{
    private const int MaxActive = 128;
    private const int Chunk = 16;

    private struct Voice
    {
        public int note, pos, length;
        public float phase, inc, gainL, gainR;
        public uint seed;
        public float lp1, lp2;
    }

    private readonly int sampleRate;
    private readonly Voice[] active = new Voice[MaxActive];
    private int activeCount, next;
    private long position;

    public Score Score { get; }
    /// <summary>Samples (per channel) played so far.</summary>
    public long Position => position;
    public bool Finished => position >= (long)(Score.Seconds * sampleRate) && activeCount == 0;
    /// <summary>Notes that found no free voice (a score this dense would be a fault of the composer).</summary>
    public int DroppedNotes { get; private set; }

    public ScorePlayer(Score score, int sampleRate)
    {
        Score = score;
        this.sampleRate = sampleRate;
    }

    /// <summary>Adds the next <paramref name="frames"/> samples of the piece, times a gain going linearly from <paramref name="gain0"/> to <paramref name="gain1"/>.</summary>
    public void Render(float[] left, float[] right, int offset, int frames, float gain0, float gain1)
    {
        long blockEnd = position + frames;
        var notes = Score.Notes;
        while (next < notes.Length && (long)(notes[next].Start * sampleRate) < blockEnd)
        {
            Start(next, notes[next]);
            next++;
        }
        float gainStep = (gain1 - gain0) / frames;
        for (int v = activeCount - 1; v >= 0; v--)
        {
            ref var voice = ref active[v];
            bool done = RenderVoice(ref voice, left, right, offset, frames, blockEnd, gain0, gainStep);
            if (done) active[v] = active[--activeCount];
        }
        position = blockEnd;
    }

    private void Start(int index, in Note n)
    {
        if (activeCount == MaxActive) { DroppedNotes++; return; }
        float angle = (Math.Clamp(n.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        active[activeCount++] = new Voice
        {
            note = index,
            pos = -(int)Math.Max(0, (long)(n.Start * sampleRate) - position), // a start inside the block waits for its sample
            length = Math.Max(1, (int)(n.Length * sampleRate)),
            phase = 0f,
            inc = n.Frequency / sampleRate,
            gainL = MathF.Cos(angle) * n.Velocity,
            gainR = MathF.Sin(angle) * n.Velocity,
            seed = (uint)(index * 747796405 + 2891336453),
        };
    }

    /// <summary>Adds one voice over the block; true when the note is over.</summary>
    private bool RenderVoice(ref Voice voice, float[] left, float[] right, int offset, int frames, long blockEnd, float gain0, float gainStep)
    {
        ref readonly var note = ref Score.Notes[voice.note];
        var timbre = Timbre.Of(note.Instrument);
        var table = timbre.Table;
        float seconds = note.Length, sr = sampleRate;
        int i = 0;
        if (voice.pos < 0) { i = -voice.pos; voice.pos = 0; }
        float baseInc = voice.inc;
        var kind = note.Instrument;
        float g = timbre.Gain;
        while (i < frames && voice.pos < voice.length)
        {
            int n = Math.Min(Chunk, Math.Min(frames - i, voice.length - voice.pos));
            float t0 = voice.pos / sr, t1 = (voice.pos + n) / sr;
            float e0 = timbre.Envelope(t0, seconds) * g, e1 = timbre.Envelope(t1, seconds) * g;
            float de = (e1 - e0) / n;
            float inc = baseInc;
            if (timbre.VibratoDepth > 0f)
            {
                float grow = MathF.Min(1f, t0 / 0.6f);
                inc *= 1f + timbre.VibratoDepth * grow * MathF.Sin(2f * MathF.PI * timbre.VibratoRate * t0);
            }
            else if (kind == Instrument.Kick)
                inc = (46f + 52f * MathF.Exp(-t0 / 0.035f)) / sr;
            float env = e0;
            float phase = voice.phase;
            for (int k = 0; k < n; k++, i++)
            {
                float s;
                if (kind == Instrument.Shaker)
                {
                    voice.seed = voice.seed * 1664525u + 1013904223u;
                    float white = (voice.seed >> 8) * (1f / 8388608f) - 1f;
                    voice.lp1 += 0.35f * (white - voice.lp1);     // what is above about 3 kHz ...
                    float high = white - voice.lp1;
                    voice.lp2 += 0.6f * (high - voice.lp2);        // ... and below about 9 kHz
                    s = voice.lp2;
                }
                else
                {
                    float x = phase * Timbre.TableSize;
                    int j = (int)x;
                    float f = x - j;
                    s = table[j] + f * (table[j + 1] - table[j]);
                    phase += inc;
                    if (phase >= 1f) phase -= 1f;
                }
                float gain = (gain0 + gainStep * i) * env * s;
                left[offset + i] += gain * voice.gainL;
                right[offset + i] += gain * voice.gainR;
                env += de;
            }
            voice.phase = phase;
            voice.pos += n;
        }
        return voice.pos >= voice.length;
    }
}
