using Biomus.Desktop.Sound;
using Biomus.Game.Shell;

namespace Biomus.Desktop.Tests;

/// <summary>The game's mixer and its soundtrack, rendered without a device.</summary>
[Collection(DesktopCollection.Name)]
public sealed class MixerTests
{
    private const int Rate = SoftMixer.SampleRate;

    /// <summary>Renders seconds of sound a frame (1/60 s) at a time, calling <paramref name="each"/> before every frame.</summary>
    private static float[] Render(SoftMixer m, float seconds, Action<int>? each = null)
    {
        int frame = Rate / 60, frames = (int)(seconds * 60);
        var all = new float[frames * frame * 2];
        for (int f = 0; f < frames; f++)
        {
            each?.Invoke(f);
            m.Render(all.AsSpan(f * frame * 2, frame * 2));
        }
        return all;
    }

    private static double Rms(float[] s, double from, double to)
    {
        int a = (int)(from * Rate) * 2, b = Math.Min(s.Length, (int)(to * Rate) * 2);
        double p = 0;
        for (int i = a; i < b; i++) p += s[i] * (double)s[i];
        return Math.Sqrt(p / Math.Max(1, b - a));
    }

    public static TheoryData<AudioClip[]> Playlists() => new() { SoundClips.BioPlaylist, SoundClips.MuseumPlaylist };

    [Theory]
    [MemberData(nameof(Playlists))]
    public void EachPlaylistIsThreeLongPiecesThatJoinInAKeyAndTempoThatFit(AudioClip[] playlist)
    {
        Assert.True(playlist.Length >= 3);
        for (int i = 0; i < playlist.Length; i++)
        {
            var plan = Composer.Find(playlist[i].name)!;
            Assert.InRange(playlist[i].length, 90f, 180f);
            Assert.Equal(Composer.Seconds(plan), playlist[i].length, 0.01f);  // the player's table is the pieces' own length
            var next = Composer.Find(playlist[(i + 1) % playlist.Length].name)!;
            int shared = Composer.ClosingChord(plan).Intersect(Composer.OpeningChord(next)).Count();
            Assert.True(shared >= 1, $"{plan.Name} ends on a chord that shares no note with the start of {next.Name}");
            Assert.InRange(next.Bpm / plan.Bpm, 0.9f, 1.1f);
        }
    }

    [Fact]
    public void EveryPieceStaysInItsKeyAndInAGentleRange()
    {
        int[] major = { 0, 2, 4, 5, 7, 9, 11 }, minor = { 0, 2, 3, 5, 7, 8, 10, 11 }; // minor with its raised seventh
        foreach (var plan in Composer.AllPlans)
        {
            var score = Composer.Compose(plan);
            Assert.True(score.Notes.Length > 500, $"{plan.Name} has only {score.Notes.Length} notes");
            foreach (var n in score.Notes)
            {
                if (n.Instrument is Instrument.Shaker or Instrument.Kick) continue;
                double midi = 69 + 12 * Math.Log2(n.Frequency / 440.0);
                int pc = (((int)Math.Round(midi) - plan.Tonic) % 12 + 12) % 12;
                // the walking bass may lean into the next root by a semitone; nothing else leaves the key
                if (n.Instrument != Instrument.Bass)
                    Assert.Contains(pc, plan.Minor ? minor : major);
                Assert.InRange(n.Frequency, 40f, 1600f);
                Assert.True(n.End <= score.Seconds + 0.01f, $"{plan.Name}: a note rings past the end");
            }
        }
    }

    [Theory]
    [InlineData("bio-drift")]
    [InlineData("mus-gallery")]
    public void APieceNeverDropsOutAtABarLine(string name)
    {
        var m = new SoftMixer();
        m.MusicVolume = 1f;
        m.PlayMusic(name);
        var s = Render(m, 40f);
        // past its first bars, no 10 ms is 20 dB under the second around it
        for (double t = 5; t + 1 <= 40; t += 1)
        {
            double second = Rms(s, t, t + 1);
            for (double w = t; w < t + 1; w += 0.01)
                Assert.True(Rms(s, w, w + 0.01) > second * 0.1, $"{name}: a hole at {w:F2} s");
        }
    }

    public static TheoryData<string> Effects()
    {
        var d = new TheoryData<string>();
        foreach (var n in Synth.SoundNames) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void TwentyFiveTapsASecondOverTheMusicNeitherClipNorCutAVoice(string effect)
    {
        var m = new SoftMixer();
        m.MusicVolume = 1f;
        m.PlayMusic("bio-drift");
        Render(m, 20f); // into the full texture
        double next = 0;
        var s = Render(m, 2f, f => { while (next <= f / 60.0) { m.PlaySound(effect); next += 1 / 25.0; } });
        Assert.True(s.Max(Math.Abs) < SoftMixer.LimitKnee, $"{effect} peaks at {s.Max(Math.Abs)}");
        Assert.Equal(0, m.VoicesCut);
        Assert.Equal(0, m.VoicesFaded);
        float interval = SoftMixer.Interval(effect);
        if (interval == 0f) Assert.Equal(50, m.SoundsPlayed);         // every tap heard
        else Assert.InRange(m.SoundsPlayed, (int)(2f / (interval + 2 / 60f)), (int)(2f / interval) + 1); // taps come on frames
    }

    [Fact]
    public void TheErrorIsSofterThanTheCoin()
    {
        float Peak(string name)
        {
            var m = new SoftMixer();
            m.PlaySound(name);
            return Render(m, 0.5f).Max(Math.Abs);
        }
        Assert.True(Peak("error") < Peak("coin") * 0.7f);
    }

    [Fact]
    public void SwitchesFadeInATenthOfASecondAndAStoppedPieceFadesOnItsOwn()
    {
        var m = new SoftMixer();
        m.MusicVolume = 1f;
        m.PlayMusic("bio-tide");
        var before = Render(m, 20f);
        double level = Rms(before, 19, 20);

        // the sound switch: down over about 0.1 s, not at once
        m.Muted = true;
        var off = Render(m, 0.3f);
        Assert.True(Rms(off, 0, 0.03) > level * 0.3, "muting cut the sound");
        Assert.Equal(0.0, Rms(off, 0.12, 0.3));
        m.Muted = false;
        var on = Render(m, 0.3f);
        Assert.True(Rms(on, 0, 0.03) < level * 0.6 && Rms(on, 0.15, 0.3) > level * 0.4, "unmuting jumped in");

        // a change of scene: the piece stops, and the next scene sets the music volume to 0 at once;
        // the old piece still fades out over its own time
        m.StopMusic();
        m.MusicVolume = 0f;
        var stop = Render(m, 2.5f);
        Assert.True(Rms(stop, 0.4, 0.6) > level * 0.4, "the stopped piece was cut");
        Assert.True(Rms(stop, 1.2, 1.4) < Rms(stop, 0.4, 0.6));
        Assert.True(Rms(stop, 2.1, 2.5) < level * 0.01); // only the room's last echo
        Assert.Equal(0, m.PiecesPlaying);
    }
}
