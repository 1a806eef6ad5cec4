/*
 * Checks sounds as numbers and device reports as text. Each sound name is run through its score,
 * where single notes are tested by their envelopes, and then through the finished samples, where
 * the ends of the whole mix are tested. A separate test feeds log lines to the device description.
 */
using Biomus.Desktop.Sound;

namespace Biomus.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class SoundTests
{
    /// <summary>
    /// The theory takes its cases from the synthesizer's own list, so a sound added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> AllSounds()
    {
        var d = new TheoryData<string>();
        foreach (var n in Synth.SoundNames) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EveryNoteRisesFromZeroAndDiesToZeroInsideItsSound(string name)
    {
        var (seconds, tones) = Synth.Score(name);
        Assert.NotEmpty(tones);
        foreach (var tone in tones)
        {
            // The 1e-4 s of slack lets a note end exactly with its sound despite float rounding.
            Assert.True(tone.Start >= 0f && tone.End <= seconds + 1e-4f, $"{name}: a note at {tone.Start:F3}-{tone.End:F3} s is cut by the sound's end at {seconds} s");
            Assert.Equal(0f, tone.Envelope(0f));
            Assert.Equal(0f, tone.Envelope(tone.Length));
            // no step anywhere near either end: a millisecond in, the note is still almost silent
            Assert.True(tone.Envelope(0.0005f) < 0.5f && tone.Envelope(tone.Length - 0.0005f) < 0.1f, $"{name}: a note at {tone.Start:F3} s jumps in or out");
        }

        // Notes that pass alone are checked again as a mix, whose first and last samples may be
        // small but not zero.
        var samples = Synth.Make(name);
        Assert.True(Math.Abs((int)samples[0]) < 200 && Math.Abs((int)samples[^1]) < 200, $"{name} starts at {samples[0]} and ends at {samples[^1]}");
    }

    [Fact]
    public void TheDeviceLineNamesWhatTheAudioLibraryOpened()
    {
        var opened = new[]
        {
            "AUDIO: Device initialized successfully",
            "    > Backend:       miniaudio | PulseAudio",
            "    > Format:        32-bit IEEE Floating Point -> 32-bit IEEE Floating Point",
            "    > Channels:      2 -> 2",
            "    > Sample rate:   44100 -> 44100",
            "    > Periods size:  1323",
        };
        string d = RaylibAudio.DescribeDevice(opened);
        Assert.StartsWith("miniaudio | PulseAudio", d);
        Assert.Contains("sample rate 44100", d);
        Assert.DoesNotContain("Periods", d);

        // Without device details the failure line itself is returned, stripped of its "! AUDIO: "
        // prefix; with no lines a fixed sentence stands in.
        Assert.Equal("Failed to initialize playback device", RaylibAudio.DescribeDevice(new[] { "! AUDIO: Failed to initialize playback device" }));
        Assert.Equal("the audio library gave no details", RaylibAudio.DescribeDevice(Array.Empty<string>()));
    }
}
