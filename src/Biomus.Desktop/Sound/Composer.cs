/*
 * Turns a table of piece plans into timed, panned notes, with no stored audio or files behind
 * them. Compose reads a plan's sections in order, parses their chord strings and passes each to
 * one Writer, which appends the notes bar by bar; Finish then rescales the velocities and the
 * result goes out as a Score. The Writer carries the last tune note and the last bed voicing from
 * bar to bar, so sections must be written in playing order, and Finish must come after the last of
 * them. Random choices are seeded from the plan and the bar number, so composing a plan again
 * gives the same notes.
 */
namespace Biomus.Desktop.Sound;

/// <summary>
/// The game's soundtrack, written out note by note from a plan per piece: a key, a tempo, a metre and
/// sections of bars, each a chord per bar and a texture (which parts play and how). Melodies grow from a
/// few motifs over the chords: four-bar phrases that close on a long chord tone, varied each time a
/// section returns (other motifs, an ornamented line, a second voice above). Every piece opens on its
/// tonic chord and ends on it, held out, so the playlist's change from one piece to the next joins in a
/// related key (each piece's last chord shares notes with the next one's first) at a close tempo.
/// The parts are balanced bar by bar so the music at rest keeps an even level.
/// </summary>
public static class Composer
{
    /// <summary>
    /// Bits of one section's texture, joined with |. Within a group the Writer plays a single part:
    /// BassWhole before BassWalk before BassPulse; ArpSparse, then ArpRolling or ArpCross, then
    /// Harp, then KeysChords; a melody bit before LongLine. Strings replaces Pad when both are set.
    /// Counter is written by MelodyBar, so it needs one of the three melody bits to be heard. A new
    /// part needs the next free power of two.
    /// </summary>
    [Flags]
    public enum Texture
    {
        None = 0,
        Pad = 1, Strings = 2,
        ArpSparse = 4, ArpRolling = 8, ArpCross = 16, Harp = 32, KeysChords = 64,
        BassWhole = 128, BassWalk = 256, BassPulse = 512,
        Melody = 1024, MelodyVaried = 2048, MelodyOrnate = 4096, LongLine = 8192, Counter = 16384,
        Shaker = 32768, Kick = 65536,
    }

    /// <summary>
    /// Chords holds one token per bar, split at spaces, so the token count is also the section's
    /// length. Lift moves the tune's range by that many semitones. Tune sections work in phrases of
    /// four bars, so a length that is no multiple of four would end without the held closing note.
    /// </summary>
    public sealed record Section(string Chords, Texture Texture, int MelodySeed = 0, int Lift = 0);

    /// <summary>
    /// Tonic is a MIDI note number, and the bass, bed, arpeggio and tune ranges are all measured
    /// from it. Lead plays the tune; Second plays the counter voice, the long lines and the high
    /// closing note. The note patterns are written for 3 or 4 beats a bar.
    /// </summary>
    public sealed record Plan(string Name, int Tonic, bool Minor, float Bpm, int BeatsPerBar, Instrument Lead, Instrument Second, Section[] Sections);

    /// <summary>
    /// Semitones above the tonic for degrees 0 to 6. Both scales must keep seven entries, because
    /// the degree arithmetic divides by 7.
    /// </summary>
    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] NaturalMinor = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>Seconds the last chord rings on after the last bar.</summary>
    public const float Tail = 1.5f;

    /// <summary>
    /// Taken in array order, and from the last back to the first, neighbours share chord notes: the
    /// tonic chords are 5 9 0, then 2 5 9, then 7 10 2, then 10 2 5 as pitch classes. Tempos differ
    /// by at most 4 between neighbours. Reordering the pieces or changing a Tonic can break either
    /// link.
    /// </summary>
    public static readonly Plan[] BioPlans =
    {
        new("bio-drift", 53, false, 76f, 4, Instrument.Bell, Instrument.Flute, new Section[]
        {
            new("1 6 4 5", Texture.Pad | Texture.ArpSparse | Texture.BassWhole),
            new("1 6 4 5 1 6 2 5", Texture.Pad | Texture.ArpRolling | Texture.BassWhole | Texture.Melody, 1),
            new("4 5 3 6 4 5 1 1", Texture.Pad | Texture.ArpCross | Texture.BassWalk | Texture.Melody | Texture.Shaker, 2, 2),
            new("1 6 4 5 1 6 2 5", Texture.Pad | Texture.ArpRolling | Texture.BassWalk | Texture.MelodyVaried | Texture.Counter | Texture.Shaker, 1),
            new("6 4 1 5 6 4 27 5", Texture.Pad | Texture.KeysChords | Texture.BassWhole | Texture.LongLine, 3),
            new("1 6 4 5 1 6 2 5", Texture.Pad | Texture.ArpCross | Texture.BassPulse | Texture.MelodyOrnate | Texture.Counter | Texture.Shaker | Texture.Kick, 1),
            new("4 5 1 1", Texture.Pad | Texture.ArpSparse | Texture.BassWhole),
        }),
        new("bio-tide", 50, true, 72f, 4, Instrument.Flute, Instrument.Bell, new Section[]
        {
            new("1 6 3 7", Texture.Pad | Texture.ArpSparse | Texture.BassWhole),
            new("1 6 3 7 1 6 4 5M", Texture.Pad | Texture.ArpRolling | Texture.BassWhole | Texture.Melody, 4),
            new("6 7 3 1 6 7 4 5M", Texture.Pad | Texture.ArpCross | Texture.BassWalk | Texture.Melody | Texture.Shaker, 5, 2),
            new("1 6 3 7 1 6 4 5M", Texture.Pad | Texture.ArpRolling | Texture.BassWalk | Texture.MelodyVaried | Texture.Counter | Texture.Shaker, 4),
            new("4 1 6 3 4 6 7 5M", Texture.Pad | Texture.KeysChords | Texture.BassWhole | Texture.LongLine, 6),
            new("1 6 3 7 1 6 4 5M", Texture.Pad | Texture.ArpCross | Texture.BassPulse | Texture.MelodyOrnate | Texture.Counter | Texture.Shaker | Texture.Kick, 4),
            new("4 5M 1 1", Texture.Pad | Texture.ArpSparse | Texture.BassWhole),
        }),
        new("bio-hollow", 55, true, 74f, 4, Instrument.Bell, Instrument.Flute, new Section[]
        {
            new("1 4 6 7", Texture.Pad | Texture.ArpSparse | Texture.BassWhole),
            new("1 4 7 3 6 4 5M 1", Texture.Pad | Texture.ArpCross | Texture.BassWhole | Texture.Melody, 21),
            new("6 3 4 1 6 7 5M 5M", Texture.Pad | Texture.ArpRolling | Texture.BassWalk | Texture.Melody | Texture.Shaker, 22, 2),
            new("1 4 7 3 6 4 5M 1", Texture.Pad | Texture.ArpCross | Texture.BassWalk | Texture.MelodyVaried | Texture.Counter | Texture.Shaker, 21),
            new("3 7 1 6 3 7 4 5M", Texture.Pad | Texture.KeysChords | Texture.BassWhole | Texture.LongLine, 23),
            new("1 4 7 3 6 4 5M 1", Texture.Pad | Texture.ArpRolling | Texture.BassPulse | Texture.MelodyOrnate | Texture.Counter | Texture.Shaker | Texture.Kick, 21),
            new("4 5M 1 1", Texture.Pad | Texture.ArpSparse | Texture.BassWhole),
        }),
        new("bio-canopy", 58, false, 78f, 4, Instrument.Flute, Instrument.Bell, new Section[]
        {
            new("1 4 1 5", Texture.Pad | Texture.ArpSparse | Texture.BassWhole),
            new("1 5 6 4 1 5 4 5", Texture.Pad | Texture.ArpCross | Texture.BassWhole | Texture.Melody, 7),
            new("6 4 1 5 6 4 27 5", Texture.Pad | Texture.ArpRolling | Texture.BassWalk | Texture.Melody | Texture.Shaker, 8, -2),
            new("1 5 6 4 1 5 4 5", Texture.Pad | Texture.ArpCross | Texture.BassWalk | Texture.MelodyVaried | Texture.Counter | Texture.Shaker, 7),
            new("4 4 1 1 4 4 5 5", Texture.Pad | Texture.KeysChords | Texture.BassWhole | Texture.LongLine, 9),
            new("1 5 6 4 1 5 4 5", Texture.Pad | Texture.ArpRolling | Texture.BassPulse | Texture.MelodyOrnate | Texture.Counter | Texture.Shaker | Texture.Kick, 7),
            new("4 5 1 1", Texture.Pad | Texture.ArpSparse | Texture.BassWhole),
        }),
    };

    /// <summary>
    /// Linked like the list above: the tonic chords are 0 4 7, then 9 0 4, then 2 5 9, then 5 9 0,
    /// which shares its 0 with the first. Three of the pieces have three beats a bar and mus-atrium
    /// has four, so Harp runs through its six-note figure once a bar in the former and starts it
    /// again in the latter.
    /// </summary>
    public static readonly Plan[] MuseumPlans =
    {
        new("mus-gallery", 48, false, 66f, 3, Instrument.Horn, Instrument.Bell, new Section[]
        {
            new("1 4 1 5", Texture.Strings | Texture.Harp | Texture.BassWhole),
            new("1 6 2 5 1 4 5 1", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.Melody, 11),
            new("4 1 2 5 6 3 4 5", Texture.Strings | Texture.Harp | Texture.BassWalk | Texture.Melody, 12, 2),
            new("1 6 2 5 1 4 5 1", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.MelodyVaried | Texture.Counter, 11),
            new("6 3 4 1 2 5 1 1", Texture.Strings | Texture.KeysChords | Texture.BassWhole | Texture.LongLine, 13),
            new("4 1 2 5 6 3 4 5", Texture.Strings | Texture.Harp | Texture.BassWalk | Texture.MelodyVaried, 12, 2),
            new("1 6 2 5 1 4 5 1", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.MelodyOrnate | Texture.Counter, 11),
            new("4 5 1 1", Texture.Strings | Texture.Harp | Texture.BassWhole),
        }),
        new("mus-archive", 45, true, 63f, 3, Instrument.Flute, Instrument.Harp, new Section[]
        {
            new("1 6 4 5M", Texture.Strings | Texture.Harp | Texture.BassWhole),
            new("1 4 7 3 6 4 5M 1", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.Melody, 14),
            new("6 3 7 1 4 1 5M 5M", Texture.Strings | Texture.Harp | Texture.BassWalk | Texture.Melody, 15, 2),
            new("1 4 7 3 6 4 5M 1", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.MelodyVaried | Texture.Counter, 14),
            new("4 5M 1 6 4 6 5M 5M", Texture.Strings | Texture.KeysChords | Texture.BassWhole | Texture.LongLine, 16),
            new("6 3 7 1 4 1 5M 5M", Texture.Strings | Texture.Harp | Texture.BassWalk | Texture.MelodyVaried, 15, 2),
            new("1 4 7 3 6 4 5M 1", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.MelodyOrnate | Texture.Counter, 14),
            new("4 5M 1 1", Texture.Strings | Texture.Harp | Texture.BassWhole),
        }),
        new("mus-cloister", 50, true, 64f, 3, Instrument.Horn, Instrument.Harp, new Section[]
        {
            new("1 6 3 7", Texture.Strings | Texture.Harp | Texture.BassWhole),
            new("1 6 4 5M 1 3 7 3", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.Melody, 24),
            new("6 7 3 6 4 1 5M 5M", Texture.Strings | Texture.Harp | Texture.BassWalk | Texture.Melody, 25, 2),
            new("1 6 4 5M 1 3 7 3", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.MelodyVaried | Texture.Counter, 24),
            new("4 1 6 3 4 6 5M 5M", Texture.Strings | Texture.KeysChords | Texture.BassWhole | Texture.LongLine, 26),
            new("6 7 3 6 4 1 5M 5M", Texture.Strings | Texture.Harp | Texture.BassWalk | Texture.MelodyVaried, 25, 2),
            new("1 6 4 5M 1 3 7 3", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.MelodyOrnate | Texture.Counter, 24),
            new("4 5M 1 1", Texture.Strings | Texture.Harp | Texture.BassWhole),
        }),
        new("mus-atrium", 53, false, 69f, 4, Instrument.Horn, Instrument.Flute, new Section[]
        {
            new("1 5 6 4", Texture.Strings | Texture.Harp | Texture.BassWhole),
            new("1 5 6 3 4 1 2 5", Texture.Strings | Texture.Harp | Texture.BassWhole | Texture.Melody, 17),
            new("4 5 3 6 27 5 1 1", Texture.Strings | Texture.Harp | Texture.BassWalk | Texture.Melody, 18, 2),
            new("1 5 6 3 4 1 2 5", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.MelodyVaried | Texture.Counter, 17),
            new("6 4 1 5 6 4 2 5", Texture.Strings | Texture.KeysChords | Texture.BassWhole | Texture.LongLine, 19),
            new("1 5 6 3 4 1 2 5", Texture.Strings | Texture.Harp | Texture.BassPulse | Texture.MelodyOrnate | Texture.Counter, 17),
            new("4 5 1 1", Texture.Strings | Texture.Harp | Texture.BassWhole),
        }),
    };

    public static IEnumerable<Plan> AllPlans => BioPlans.Concat(MuseumPlans);

    /// <summary>
    /// Matches the name exactly, case included, and gives null for an unknown one.
    /// </summary>
    public static Plan? Find(string name)
    {
        foreach (var p in AllPlans) if (p.Name == name) return p;
        return null;
    }

    /// <summary>The length of a piece in seconds (its bars and the last chord's ring).</summary>
    public static float Seconds(Plan plan)
    {
        // Counts bars with the same split as Compose, so the stated length agrees with the notes
        // written. For bio-drift that is 4+8+8+8+8+8+4 = 48 bars, and 48 * 4 * 60 / 76 + 1.5 is
        // about 153.1 seconds.
        int bars = 0;
        foreach (var s in plan.Sections) bars += s.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        return bars * plan.BeatsPerBar * 60f / plan.Bpm + Tail;
    }

    /// <summary>The pitch classes (0 = C) of a piece's first chord.</summary>
    public static int[] OpeningChord(Plan plan) => ChordAt(plan, plan.Sections[0].Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0]);

    /// <summary>The pitch classes (0 = C) of the chord a piece ends on.</summary>
    public static int[] ClosingChord(Plan plan) => ChordAt(plan, plan.Sections[^1].Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1]);

    /// <summary>
    /// Stacks every other scale degree from the chord's root and reduces to 0 to 11, so the octave
    /// lost by % 7 does not matter here. Example: 5M with Tonic 50 in minor gives 57, 61 and 52,
    /// that is 9, 1 and 4. A seventh is left out.
    /// </summary>
    private static int[] ChordAt(Plan plan, string chord)
    {
        var c = ParseChord(chord);
        var scale = plan.Minor ? NaturalMinor : Major;
        var r = new int[3];
        for (int k = 0; k < 3; k++)
        {
            int d = (c.Degree + 2 * k) % 7;
            r[k] = (plan.Tonic + scale[d] + (c.RaisedThird && k == 1 && plan.Minor ? 1 : 0)) % 12;
        }
        return r;
    }

    private readonly record struct Chord(int Degree, bool Seventh, bool RaisedThird);

    /// <summary>
    /// The first character is the degree, 1 to 7, stored from 0. "27" is degree 1 with a seventh,
    /// while a lone "7" is degree 6 without one, which is why the length is checked. "5M" is degree
    /// 4 with its third raised; the raise takes effect only in minor pieces.
    /// </summary>
    private static Chord ParseChord(string s) => new(s[0] - '1', s.Contains('7', StringComparison.Ordinal) && s.Length > 1, s.Contains('M', StringComparison.Ordinal));

    /// <summary>Writes out the whole piece.</summary>
    public static Score Compose(Plan plan)
    {
        // One Writer serves the whole piece, so the tune and the bed carry on smoothly over
        // section borders.
        var w = new Writer(plan);
        int bar = 0;
        int sectionIndex = 0;
        foreach (var section in plan.Sections)
        {
            var chords = section.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ParseChord).ToArray();
            bool last = sectionIndex == plan.Sections.Length - 1;
            w.Section(section, chords, bar, last);
            // The running bar count places the next section in time and also enters its random
            // seed, so adding bars early in a plan changes the random choices of the sections
            // after it.
            bar += chords.Length;
            sectionIndex++;
        }
        float seconds = Seconds(plan);
        var notes = w.Finish(bar, seconds);
        return new Score(plan.Name, seconds, notes, plan.Bpm, plan.Tonic, plan.Minor);
    }

    private sealed class Writer
    {
        private readonly Plan plan;
        private readonly List<Note> notes = new();
        /// <summary>
        /// Runs parallel to notes: entry i is the bar that note i was written for, and Finish uses
        /// it to pick the note's gain. Add fills both lists together; adding to one alone would
        /// shift the gains of the notes after it.
        /// </summary>
        private readonly List<int> noteBar = new();
        private readonly float beat, barSeconds;
        private readonly int[] scale;
        private int melodyPitch;       // the last melody note (MIDI), for smooth lines
        /// <summary>
        /// The bed's voicing in the last bar that had one, empty at the start so that the first
        /// chord counts as new.
        /// </summary>
        private int[] lastPad = Array.Empty<int>();
        private bool raiseLeading;      // over a major dominant in a minor key the scale's seventh is raised
        private readonly int melodyFloor; // the lowest note of the tune, whatever the key

        public Writer(Plan plan)
        {
            this.plan = plan;
            beat = 60f / plan.Bpm;
            barSeconds = beat * plan.BeatsPerBar;
            scale = plan.Minor ? NaturalMinor : Major;
            // Starts an octave and a fifth above the tonic and drops by octaves until it is 72 or
            // lower, so high keys do not push the tune up. Tonic 53 gives 72; Tonic 58 gives 77
            // and then 65.
            melodyFloor = plan.Tonic + 19;
            while (melodyFloor > 72) melodyFloor -= 12;
            // The first tune note is sought from here, about the middle of the 17 semitones that
            // MelodyBar may use above the floor.
            melodyPitch = melodyFloor + 9;
        }

        /// <summary>
        /// Equal temperament with note 69 at 440 Hz, so 57 gives 220. The pitch is a float so that
        /// the bed can be detuned by a fraction of a semitone.
        /// </summary>
        private static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

        /// <summary>MIDI pitch of a scale degree (0 = the tonic at <see cref="Plan.Tonic"/>; 7 an octave up).</summary>
        private int Pitch(int degree, bool raise = false)
        {
            // Floor, and not integer division, keeps degrees below the tonic right: -1 gives
            // octave -1 and degree 6, the scale's seventh just under the tonic. 14 gives the tonic
            // two octaves up.
            int oct = (int)Math.Floor(degree / 7.0);
            int d = degree - oct * 7;
            int p = plan.Tonic + 12 * oct + scale[d];
            if (raise) p += 1;
            return p;
        }

        /// <summary>The chord's tones as pitch classes above the tonic, with the raised leading tone where asked.</summary>
        private int[] ChordClasses(Chord c, bool withSeventh)
        {
            int n = withSeventh ? 4 : 3;
            var r = new int[n];
            for (int k = 0; k < n; k++)
            {
                // Degrees past 6 run into the next octave, so the results can exceed 11: 5M in
                // minor gives 7, 11 and 14. Callers that compare pitch classes must reduce them by
                // 12 first.
                int deg = c.Degree + 2 * k;
                bool raise = c.RaisedThird && k == 1 && plan.Minor;
                r[k] = Pitch(deg, raise) - plan.Tonic;
            }
            return r;
        }

        /// <summary>The chord's tones placed in the MIDI range [lo, lo + 12).</summary>
        private int[] Voiced(Chord c, int lo, bool withSeventh)
        {
            var classes = ChordClasses(c, withSeventh);
            var r = new int[classes.Length];
            for (int k = 0; k < classes.Length; k++)
            {
                int p = plan.Tonic + classes[k];
                while (p < lo) p += 12;
                while (p >= lo + 12) p -= 12;
                r[k] = p;
            }
            // After sorting, index 0 is the lowest note and not the chord's root. With Tonic 53
            // and lo 57, chord 1 becomes 57, 60, 65, its root on top. As each chord lands in the
            // same octave, changes between chords stay small.
            Array.Sort(r);
            return r;
        }

        private void Add(int bar, float start, float length, Instrument inst, float midi, float velocity, float pan)
        {
            notes.Add(new Note(start, length, inst, Hz(midi), velocity, pan));
            noteBar.Add(bar);
        }

        /// <summary>
        /// Writes one section bar by bar: bed, bass, moving part, rhythm, tune and, in the piece's
        /// last section, the close. Times are counted from the start of the piece through firstBar.
        /// A final section needs at least two bars, since its last two sound as one.
        /// </summary>
        public void Section(Section s, Chord[] chords, int firstBar, bool finalSection)
        {
            // A section that returns with the same MelodySeed starts at another bar and so draws
            // other numbers: seed 1 at bars 4, 20 and 36 of bio-drift gives 7923, 7939 and 7955.
            // Plain Melody draws nothing; the varied, ornate and long-line tunes do.
            var rnd = new Random(s.MelodySeed * 7919 + firstBar);
            var tx = s.Texture;
            int beats = plan.BeatsPerBar;
            for (int k = 0; k < chords.Length; k++)
            {
                int bar = firstBar + k;
                float t = bar * barSeconds;
                var c = chords[k];
                bool finalBar = finalSection && k >= chords.Length - 2;
                bool finalChord = finalSection && k == chords.Length - 2;
                // The last token is not sounded, yet it counts towards the length and ClosingChord
                // reads it. It should therefore name the same chord as the token before it, as the
                // closing "1 1" of the plans does.
                if (finalSection && k == chords.Length - 1) continue; // the last chord is held over both bars
                float span = finalChord ? 2 * barSeconds + Tail : barSeconds;

                // the bed: the chord held to the bar line and on under the next chord's attack, so nothing ever drops out
                var padInst = (tx & Texture.Strings) != 0 ? Instrument.Strings : Instrument.Pad;
                if ((tx & (Texture.Pad | Texture.Strings)) != 0)
                {
                    var pad = Voiced(c, plan.Tonic + 4, c.Seventh);
                    // Reaches into the next bar by nine tenths of the instrument's release, so one
                    // chord fades while the next comes in. The final chord has no successor and
                    // takes the whole span instead.
                    float len = finalChord ? span : barSeconds + Timbre.Of(padInst).Release * 0.9f;
                    // A bar that repeats the voicing before it is struck a little softer, so a
                    // held harmony does not pulse at each bar line. The final chord keeps its full
                    // strength.
                    bool same = pad.SequenceEqual(lastPad) && !finalChord;
                    for (int v = 0; v < pad.Length; v++)
                    {
                        // Spreads the voices from -0.5 to 0.5; Max guards the division if there
                        // were a single voice. With three voices the lowest pair ends up at -0.55
                        // and -0.25 and the highest at 0.25 and 0.55.
                        float pan = -0.5f + v / (float)Math.Max(1, pad.Length - 1);
                        // two slightly apart copies, one each side, for width
                        Add(bar, t, len, padInst, pad[v] - 0.04f, same ? 0.9f : 1f, pan * 0.8f - 0.15f);
                        Add(bar, t, len, padInst, pad[v] + 0.04f, same ? 0.9f : 1f, pan * 0.8f + 0.15f);
                    }
                    lastPad = pad;
                }

                // the bass
                int root = Pitch(c.Degree);
                while (root >= plan.Tonic - 12 + 7) root -= 12;
                while (root < plan.Tonic - 12 - 5) root += 12;
                // By now the root lies between Tonic - 17 and Tonic - 6: with Tonic 53, chord 1
                // gives 41 and chord 5 gives 36. The fifth is a plain seven semitones above it.
                int fifth = root + 7;
                if ((tx & Texture.BassWhole) != 0 || finalBar)
                    Add(bar, t, finalChord ? span : barSeconds * 0.98f, Instrument.Bass, root, 1f, 0f);
                else if ((tx & Texture.BassWalk) != 0)
                {
                    // Two notes a bar. With four beats they fall on beats 0 and 2; with three, the
                    // half-beat shifts move the second from 1.5 to 2, giving a long note of 1.94
                    // beats and a short one of 0.94.
                    float half = beats * beat / 2f;
                    Add(bar, t, half * 0.96f + (beats == 3 ? beat / 2f : 0f), Instrument.Bass, root, 1f, 0f);
                    // Used in odd bars, to lead into the next chord's root; even bars take the
                    // fifth. The last bar of a section cannot see the chord after it and falls
                    // back on the fifth.
                    int passing = k + 1 < chords.Length ? ApproachTo(Pitch(chords[k + 1].Degree), root) : fifth;
                    Add(bar, t + half + (beats == 3 ? beat / 2f : 0f), half * 0.96f - (beats == 3 ? beat / 2f : 0f), Instrument.Bass, k % 2 == 0 ? fifth : passing, 0.85f, 0f);
                }
                else if ((tx & Texture.BassPulse) != 0)
                {
                    for (int b = 0; b < beats; b++)
                    {
                        // Four beats give root, root, root an octave up, fifth; three beats give
                        // root, root, root an octave up.
                        int p = b == 0 ? root : (b == beats - 1 && beats == 4 ? fifth : root + (b % 2 == 0 ? 12 : 0));
                        Add(bar, t + b * beat, beat * 0.9f, Instrument.Bass, p, b == 0 ? 1f : 0.7f, 0f);
                    }
                }

                // the moving part
                var tones = Voiced(c, plan.Tonic + 12 + 3, true);
                // The final chord takes this calm figure even where the section asks for a rolling
                // or crossed one. The tones hold four notes, since the seventh is requested for
                // plain chords too.
                if ((tx & Texture.ArpSparse) != 0 || (finalBar && (tx & (Texture.ArpRolling | Texture.ArpCross | Texture.ArpSparse)) != 0))
                {
                    int[] pattern = beats == 3 ? new[] { 0, 2, 3 } : new[] { 0, 2, 3, 2 };
                    // The final chord gets one more step: its lowest tone an octave up, placed on
                    // the first beat of the last bar and held until the piece ends.
                    int steps = finalChord ? pattern.Length + 1 : pattern.Length;
                    for (int i = 0; i < steps; i++)
                    {
                        int p = i < pattern.Length ? tones[pattern[i] % tones.Length] : tones[0] + 12;
                        float len = finalChord && i == steps - 1 ? span - i * beat : beat * 1.6f;
                        Add(bar, t + i * beat, len, Instrument.Keys, p, i == 0 ? 0.9f : 0.7f, 0.25f * (i % 2 == 0 ? -1 : 1));
                    }
                }
                else if ((tx & (Texture.ArpRolling | Texture.ArpCross)) != 0)
                {
                    // Both figures run in eighths, eight to a bar of four beats. In three beats
                    // only the first six entries would sound, since the pattern starts afresh with
                    // each bar.
                    int[] pattern = (tx & Texture.ArpRolling) != 0 ? new[] { 0, 1, 2, 3, 2, 1, 2, 1 } : new[] { 0, 2, 1, 3, 0, 2, 1, 3 };
                    int steps = beats * 2;
                    for (int i = 0; i < steps; i++)
                    {
                        int p = tones[pattern[i % pattern.Length] % tones.Length];
                        float vel = i % 2 == 0 ? (i == 0 ? 0.85f : 0.7f) : 0.55f;
                        Add(bar, t + i * beat / 2f, beat * 1.1f, Instrument.Keys, p, vel, 0.35f * MathF.Sin(i * 0.8f));
                    }
                }
                else if ((tx & Texture.Harp) != 0)
                {
                    // up and back down the chord in eighths, the top note an octave over the first
                    var up = new[] { tones[0] - 12, tones[0], tones[1], tones[2], tones[0] + 12, tones[2] };
                    // Six eighths fill a bar of three beats exactly; in four beats the figure
                    // starts over for the last two. The final chord stops after the four rising
                    // notes and holds the last to the end of the span.
                    int steps = finalChord ? 4 : beats * 2;
                    for (int i = 0; i < steps; i++)
                    {
                        int p = up[i % up.Length];
                        float len = finalChord && i == steps - 1 ? span - i * beat / 2f : beat * 1.5f;
                        Add(bar, t + i * beat / 2f, len, Instrument.Harp, p, i == 0 ? 0.9f : 0.65f, -0.4f + 0.8f * (i % up.Length) / (up.Length - 1f));
                    }
                }
                else if ((tx & Texture.KeysChords) != 0)
                {
                    var chord = Voiced(c, plan.Tonic + 12 - 2, true);
                    for (int hit = 0; hit < (beats == 3 ? 2 : 2); hit++)
                    {
                        float at = t + hit * (beats == 3 ? 2 * beat : 2 * beat);
                        // In three beats the second chord starts on the last beat, so it is
                        // shortened to 1.2 beats and laps only slightly over the bar line.
                        float len = beats == 3 && hit == 1 ? beat * 1.2f : beat * 2.1f;
                        // Each voice enters 18 ms after the one below it, so the chord is lightly
                        // rolled.
                        for (int v = 0; v < chord.Length; v++)
                            Add(bar, at + v * 0.018f, len, Instrument.Keys, chord[v], hit == 0 ? 0.6f : 0.45f, -0.3f + 0.2f * v);
                    }
                }

                // the rhythm: a soft shaker in eighths, a soft low pulse on the strong beats
                if ((tx & Texture.Shaker) != 0 && !finalBar)
                    for (int i = 0; i < beats * 2; i++)
                        Add(bar, t + i * beat / 2f, 0.11f, Instrument.Shaker, 0, i % 2 == 1 ? 0.9f : 0.5f, 0.3f);
                if ((tx & Texture.Kick) != 0 && !finalBar)
                    for (int b = 0; b < beats; b += 2)
                        Add(bar, t + b * beat, 0.42f, Instrument.Kick, 0, b == 0 ? 1f : 0.75f, 0f);

                // the tune
                if ((tx & (Texture.Melody | Texture.MelodyVaried | Texture.MelodyOrnate)) != 0)
                    MelodyBar(bar, t, c, k, chords.Length, tx, rnd, s.Lift);
                else if ((tx & Texture.LongLine) != 0)
                    LongLineBar(bar, t, c, k, rnd);
                // Starts one beat into the chord and is one beat shorter than the span, so both
                // end together.
                if (finalChord)
                {
                    // the close: the tonic high and soft, ringing out
                    Add(bar, t + beat, span - beat, plan.Second, Pitch(14), 0.55f, 0.2f);
                }
            }
        }

        /// <summary>
        /// Brings the target to within six semitones of the current note, then stops a semitone
        /// short of it on the near side. From 41 towards 62 the target folds to 50, then 38, and
        /// the result is 39. Equal notes give the semitone above.
        /// </summary>
        private static int ApproachTo(int target, int from)
        {
            while (target > from + 6) target -= 12;
            while (target < from - 6) target += 12;
            return target > from ? target - 1 : target + 1;
        }

        // motifs: (beat, length in beats, step); step 99 is "the chord tone nearest the last note"
        private const int ChordTone = 99;
        /// <summary>
        /// Each motif opens with ChordTone, which ties every bar's first note to the harmony; later
        /// steps count scale notes from the note before. The first tune bar of bio-drift uses the
        /// first motif from 81 and gives 81, 82, 84, 81. Beats plus length should stay within the
        /// bar.
        /// </summary>
        private static readonly (float at, float len, int step)[][] Motifs4 =
        {
            new[] { (0f, 1.5f, ChordTone), (1.5f, 0.5f, 1), (2f, 1f, 1), (3f, 1f, -2) },
            new[] { (0f, 1f, ChordTone), (1f, 1f, -1), (2f, 2f, 2) },
            new[] { (0f, 0.5f, ChordTone), (0.5f, 0.5f, 1), (1f, 1f, 1), (2f, 1.5f, -1), (3.5f, 0.5f, -1) },
            new[] { (0f, 2f, ChordTone), (2f, 1f, -1), (3f, 1f, -1) },
            new[] { (0.5f, 1f, ChordTone), (1.5f, 0.5f, -1), (2f, 2f, 3) },
        };
        private static readonly (float at, float len, int step)[][] Motifs3 =
        {
            new[] { (0f, 2f, ChordTone), (2f, 1f, 1) },
            new[] { (0f, 1f, ChordTone), (1f, 1f, 1), (2f, 1f, 1) },
            new[] { (0f, 1.5f, ChordTone), (1.5f, 0.5f, -1), (2f, 1f, -1) },
            new[] { (0f, 1f, ChordTone), (1f, 2f, 2) },
        };

        /// <summary>
        /// Writes one bar of tune, starting from the pitch the last bar left and leaving its own
        /// last pitch for the next. Sets raiseLeading before any stepping, because InScale reads
        /// it.
        /// </summary>
        private void MelodyBar(int bar, float t, Chord c, int k, int bars, Texture tx, Random rnd, int lift)
        {
            int beats = plan.BeatsPerBar;
            var motifs = beats == 3 ? Motifs3 : Motifs4;
            int phraseBar = k % 4;
            int lo = melodyFloor + lift, hi = melodyFloor + 17 + lift;
            var classes = ChordClasses(c, false);
            raiseLeading = c.RaisedThird && plan.Minor;
            (float at, float len, int step)[] motif;
            // Half a beat is left free for a breath before the next phrase.
            if (phraseBar == 3)
                motif = new[] { (0f, beats - 0.5f, ChordTone) };     // the phrase closes on a held chord tone
            else
            {
                // the section's own order of motifs; when it comes back varied, the phrase opens the same
                // way and goes on with other motifs
                int pick = (phraseBar + k / 4) % motifs.Length;
                // The plain order is motifs 0, 1, 2 in the first phrase and 1, 2, 3 in the second.
                // The varied form moves on by one or two, wrapping at the end of the list, so from
                // the second bar on it cannot pick the plain motif.
                if ((tx & Texture.MelodyVaried) != 0 && phraseBar > 0) pick = (pick + 1 + rnd.Next(2)) % motifs.Length;
                motif = motifs[pick];
            }
            bool ornate = (tx & Texture.MelodyOrnate) != 0;
            int pitch = melodyPitch;
            for (int i = 0; i < motif.Length; i++)
            {
                var (at, len, step) = motif[i];
                pitch = step == ChordTone ? NearestChordTone(pitch, classes, lo, hi) : StepInScale(pitch, step, lo, hi);
                float start = t + at * beat, dur = len * beat;
                float vel = i == 0 ? 0.9f : 0.75f;
                // The random number is drawn only for notes of a beat or more, so editing a
                // motif's lengths also changes which later notes get a turn.
                if (ornate && len >= 1f && rnd.NextDouble() < 0.5)
                {
                    // a turn into the note: a short neighbour, then the note
                    int neighbour = StepInScale(pitch, 1, lo, hi + 2);
                    Add(bar, start, beat * 0.3f, plan.Lead, neighbour, 0.55f, 0.1f);
                    // The note starts a quarter beat late and loses as much in length, so it still
                    // ends on time. The neighbour lasts 0.3 beats and overlaps it slightly, which
                    // ties the two together.
                    start += beat * 0.25f; dur -= beat * 0.25f;
                }
                // Slightly longer than written, so that successive notes join instead of leaving
                // gaps.
                Add(bar, start, dur * 1.05f + 0.1f, plan.Lead, pitch, vel, 0.1f);
                if ((tx & Texture.Counter) != 0 && i == 0)
                {
                    // a second voice a third or sixth above, answering on the off-beat
                    int over = NearestChordTone(pitch + 4, classes, pitch + 3, pitch + 10);
                    Add(bar, start + beat * (beats == 3 ? 1f : 1.5f), beat * 1.8f, plan.Second, over, 0.5f, -0.35f);
                }
            }
            melodyPitch = pitch;
            raiseLeading = false;
        }

        private void LongLineBar(int bar, float t, Chord c, int k, Random rnd)
        {
            // slow notes over the chords: one or two a bar, always a chord tone near the last
            int beats = plan.BeatsPerBar;
            // Unlike the tune, the long line may rest on the seventh where the chord token asks
            // for one.
            var classes = ChordClasses(c, c.Seventh);
            int lo = melodyFloor - 2, hi = melodyFloor + 12;
            // The starting point is shifted by -2, 0 or 2 semitones before the search, so the line
            // can move even while the chord stays the same.
            int pitch = NearestChordTone(melodyPitch + (rnd.Next(3) - 1) * 2, classes, lo, hi);
            // Even bars hold one note; odd bars give their last beat to a second chord tone sought
            // three semitones up or down, which then leads into the next bar.
            bool split = k % 2 == 1;
            if (split)
            {
                int second = NearestChordTone(pitch + (rnd.Next(2) == 0 ? -3 : 3), classes, lo, hi);
                Add(bar, t, beat * (beats - 1) + 0.1f, plan.Second, pitch, 0.8f, -0.1f);
                Add(bar, t + beat * (beats - 1), beat * 1.2f + 0.1f, plan.Second, second, 0.7f, -0.1f);
                pitch = second;
            }
            else Add(bar, t, barSeconds + 0.15f, plan.Second, pitch, 0.85f, -0.1f);
            melodyPitch = pitch;
        }

        /// <summary>
        /// Scans the range upwards for the chord tone closest to from; a tie goes to the lower one.
        /// From 79 in an F major chord, 77 and 81 are both two away and 77 wins. If the range holds
        /// no chord tone, from comes back unchanged, so ranges should span an octave or be known to
        /// contain one.
        /// </summary>
        private int NearestChordTone(int from, int[] classes, int lo, int hi)
        {
            int best = from, bestDist = int.MaxValue;
            for (int p = lo; p <= hi; p++)
            {
                // The second addition of 12 keeps the class positive for notes below the tonic,
                // where % gives a negative remainder.
                int pc = ((p - plan.Tonic) % 12 + 12) % 12;
                bool ok = false;
                foreach (var cl in classes) if ((cl % 12 + 12) % 12 == pc) ok = true;
                if (!ok) continue;
                int d = Math.Abs(p - from);
                if (d < bestDist || (d == bestDist && p < best)) { best = p; bestDist = d; }
            }
            return best;
        }

        private int StepInScale(int from, int steps, int lo, int hi)
        {
            // walk the scale; turn back at the edges of the range
            int dir = Math.Sign(steps), n = Math.Abs(steps), p = from;
            for (int i = 0; i < n; i++)
            {
                int q = p + dir;
                while (!InScale(q)) q += dir;
                // After turning at an edge, the remaining steps continue in the new direction. In
                // F major with a top of 89, two steps up from 89 turn back to 88 and then 86.
                if (q < lo || q > hi) { dir = -dir; q = p + dir; while (!InScale(q)) q += dir; }
                p = q;
            }
            return p;
        }

        private bool InScale(int midi)
        {
            int pc = ((midi - plan.Tonic) % 12 + 12) % 12;
            // For that bar the minor scale loses its 10 and gains 11, so the tune does not clash
            // with the raised third of the dominant chord.
            if (raiseLeading) return pc == 11 || (pc != 10 && Array.IndexOf(scale, pc) >= 0);
            return Array.IndexOf(scale, pc) >= 0;
        }

        /// <summary>
        /// Evens the level out bar by bar: the mean power each bar's notes give (from their envelopes and
        /// timbres) is brought towards the piece's middle level, by at most a few decibels, so a thin
        /// passage is not a dip and a full one not a swell; then the whole piece to the common level.
        /// </summary>
        public Note[] Finish(int bars, float seconds)
        {
            // The three extra slots take what rings on past the last bar; only the first bars
            // entries are used for levels.
            var power = new double[bars + 3];
            const float step = 0.02f;
            for (int i = 0; i < notes.Count; i++)
            {
                var n = notes[i];
                var tb = Timbre.Of(n.Instrument);
                double noise = n.Instrument == Instrument.Shaker ? 0.08 : 1.0;
                // Samples the envelope every 20 ms, at the middle of each step. The power goes to
                // the bar in which it sounds, so a long note also counts in the bars it is held
                // over.
                for (float u = step / 2; u < n.Length; u += step)
                {
                    float e = tb.Envelope(u, n.Length) * tb.Gain * n.Velocity;
                    int b = (int)((n.Start + u) / barSeconds);
                    if (b >= power.Length) break;
                    power[b] += e * e * tb.Power * noise * step;
                }
            }
            var level = new double[bars];
            // The floor keeps a silent bar from causing a division by zero below; such a bar just
            // gets the largest gain.
            for (int b = 0; b < bars; b++) level[b] = Math.Max(1e-12, power[b] / barSeconds);
            // The median leaves out the first two and last two bars, which are the thin opening
            // and the held close. At least three bars are needed, or there is nothing to take a
            // median of.
            var sorted = level.Skip(2).Take(Math.Max(1, bars - 4)).OrderBy(x => x).ToArray();
            double middle = sorted[sorted.Length / 2];
            var gain = new double[bars];
            for (int b = 0; b < bars; b++)
            {
                // Velocity scales amplitude and power goes with its square, hence the root. A bar
                // at a quarter of the middle power asks for 2 and is held to 1.45, about 3 dB; one
                // at twice the power gets 0.71.
                double g = Math.Sqrt(middle / level[b]);
                gain[b] = Math.Clamp(g, 0.7, 1.45);
            }
            // a piece's whole level: the same for every piece
            const double target = 0.0125; // mean power, about -19 dBFS before the room
            // Brings the middle bar to the target: a middle of 0.05 gives 0.5. A quiet piece gets
            // a factor above 1, so final velocities can pass 1.
            double whole = Math.Sqrt(target / middle);
            var result = new Note[notes.Count];
            for (int i = 0; i < notes.Count; i++)
            {
                var n = notes[i];
                // A note has one gain for its whole length, that of the bar it was written for,
                // even when it rings into others. The notes keep the order in which they were
                // added, which is not sorted by start time.
                int b = Math.Min(noteBar[i], bars - 1);
                result[i] = n with { Velocity = (float)(n.Velocity * gain[b] * whole) };
            }
            return result;
        }
    }
}
