using System.Globalization;
using Biomus.Desktop.Sound;
using Biomus.Engine;
using Biomus.Game.Shell;

namespace Biomus.Bench;

/// <summary>
/// Renders, without a sound device, what a player would hear through the game's own mixer: each mode's
/// playlist played by the game's music player (its fades and changes frame by frame), then bursts of
/// every effect at 4, 10, 16 and 25 a second over the music, then the music's stop at a change of mode
/// and the sound switch; and measures the level swing of the music at rest (one-second levels away from
/// the changes of piece), holes, clipped samples and cut voices. With --wav DIR it also writes each
/// mode's render as a WAV file to listen to. With --analyze FILE it measures a recording instead.
/// </summary>
public static class SoundBench
{
    private const int Rate = SoftMixer.SampleRate;
    private const int FramesPerStep = Rate / 60;
    private const float Step = FramesPerStep / (float)Rate;
    private const float AfterChange = 12f, BeforeChange = 8f;

    public static readonly int[] BurstRates = { 4, 10, 16, 25 };

    public static int Run(string[] args)
    {
        string? wavDir = null, analyze = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--wav" && i + 1 < args.Length) wavDir = args[++i];
            else if (args[i] == "--analyze" && i + 1 < args.Length) analyze = args[++i];
            else { Console.Error.WriteLine($"sound: unknown option '{args[i]}' (--wav DIR, --analyze FILE.wav)"); return 2; }
        }
        if (analyze != null) return Analyze(analyze);
        if (wavDir != null) Directory.CreateDirectory(wavDir);

        bool ok = true;
        ok &= RunMode("Bio", SoundClips.BioPlaylist, wavDir);
        ok &= RunMode("Mus", SoundClips.MuseumPlaylist, wavDir);
        return ok ? 0 : 1;
    }

    /// <summary>What one render heard, window by window.</summary>
    private sealed class Meter
    {
        public readonly List<float> power10ms = new(); // mean square (both channels) of each 10 ms
        private double acc; private int n;
        public long clipped;
        public float peak;
        public double maxSharp;
        private float prevL, prev2L;
        private readonly BinaryWriter? wav;
        private long wavFrames;

        public Meter(string? path)
        {
            if (path == null) return;
            wav = new BinaryWriter(File.Create(path));
            wav.Write(new byte[44]);
        }

        public void Add(ReadOnlySpan<float> stereo)
        {
            for (int i = 0; i < stereo.Length; i += 2)
            {
                float l = stereo[i], r = stereo[i + 1];
                if (MathF.Abs(l) >= 1f) clipped++;
                if (MathF.Abs(r) >= 1f) clipped++;
                peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
                maxSharp = Math.Max(maxSharp, Math.Abs(l - 2 * prevL + prev2L));
                prev2L = prevL; prevL = l;
                acc += (l * (double)l + r * (double)r) / 2;
                if (++n == Rate / 100) { power10ms.Add((float)(acc / n)); acc = 0; n = 0; }
                if (wav != null)
                {
                    wav.Write((short)Math.Clamp((int)MathF.Round(l * 32767f), -32768, 32767));
                    wav.Write((short)Math.Clamp((int)MathF.Round(r * 32767f), -32768, 32767));
                    wavFrames++;
                }
            }
        }

        public void Close()
        {
            if (wav == null) return;
            int bytes = (int)(wavFrames * 4);
            wav.Seek(0, SeekOrigin.Begin);
            wav.Write("RIFF"u8.ToArray()); wav.Write(36 + bytes); wav.Write("WAVE"u8.ToArray());
            wav.Write("fmt "u8.ToArray()); wav.Write(16); wav.Write((short)1); wav.Write((short)2);
            wav.Write(Rate); wav.Write(Rate * 4); wav.Write((short)4); wav.Write((short)16);
            wav.Write("data"u8.ToArray()); wav.Write(bytes);
            wav.Dispose();
        }

        public double Seconds => power10ms.Count / 100.0;
    }

    private static bool RunMode(string mode, AudioClip[] playlist, string? wavDir)
    {
        var mixer = new SoftMixer();
        // what writing the pieces out costs (the game does it on a worker while it loads)
        var composing = System.Diagnostics.Stopwatch.StartNew();
        foreach (var clip in playlist) mixer.ScoreOf(clip.name);
        double composeMs = composing.Elapsed.TotalMilliseconds;
        using var host = new HeadlessHost();
        host.World.Services.Set<IAudio>(mixer);
        GameSoundMixer music = null!;
        host.Build(() => music = SettingsPopup.AddMusic(new GameObject("Shell"), playlist));
        var meter = new Meter(wavDir == null ? null : Path.Combine(wavDir, $"sound-{mode.ToLowerInvariant()}.wav"));
        var buffer = new float[FramesPerStep * 2];

        void Frame()
        {
            host.Step(Step);
            mixer.Render(buffer);
            meter.Add(buffer);
        }

        // the whole playlist once: from the random first piece, each change a second before its end
        var changes = new List<(double at, string name)>();
        string? playing = null;
        double playlistSeconds = playlist.Sum(c => c.length - 1f) + 0.5;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (meter.Seconds < playlistSeconds)
        {
            Frame();
            if (mixer.CurrentMusic != playing)
            {
                playing = mixer.CurrentMusic;
                changes.Add((meter.Seconds - Step, playing ?? ""));
            }
        }
        double renderSeconds = sw.Elapsed.TotalSeconds;
        int musicWindows = meter.power10ms.Count;
        var distinct = changes.Select(c => c.name).Distinct().Count();
        double minutes = playlist.Sum(c => c.length) / 60.0;

        // one-second levels away from the changes
        var levels = new List<double>();
        var when = new List<(double t, int piece)>();
        int holes = 0;
        for (int s = 0; s + 100 <= musicWindows; s += 100)
        {
            double t0 = s / 100.0, t1 = t0 + 1;
            bool near = false;
            for (int c = 0; c < changes.Count; c++)
            {
                double at = changes[c].at;
                if (t1 > at && t0 < at + AfterChange) near = true;
                if (t1 > at - BeforeChange && t0 < at && c > 0) near = true;
            }
            if (t1 > playlistSeconds - BeforeChange) near = true; // the next change, just past the render
            if (near) continue;
            double p = 0;
            for (int k = 0; k < 100; k++) p += meter.power10ms[s + k];
            p /= 100;
            levels.Add(10 * Math.Log10(Math.Max(p, 1e-12)));
            when.Add((t0, changes.FindLastIndex(c => c.at <= t0)));
            // a hole: ten milliseconds far under the second around them
            for (int k = 0; k < 100; k++)
                if (10 * Math.Log10(Math.Max(meter.power10ms[s + k], 1e-14) / p) < -20) holes++;
        }
        double swing = levels.Count == 0 ? double.NaN : levels.Max() - levels.Min();
        double rms = levels.Count == 0 ? double.NaN : 10 * Math.Log10(levels.Select(l => Math.Pow(10, l / 10)).Average());
        int cutBefore = mixer.VoicesCut;
        long limitedMusic = mixer.LimitedSamples;

        // bursts of every effect at every rate, over the music at its full level
        var burstLines = new List<string>();
        foreach (var name in Synth.SoundNames)
            foreach (int rate in BurstRates)
            {
                int cut0 = mixer.VoicesCut, faded0 = mixer.VoicesFaded, played0 = mixer.SoundsPlayed, limited0 = mixer.SoundsLimited;
                long bent0 = mixer.LimitedSamples, clipped0 = meter.clipped;
                float peak0 = meter.peak;
                meter.peak = 0;
                int peakVoices = 0;
                double next = 0, t = 0;
                for (int f = 0; f < 2.5 * 60; f++, t += Step)
                {
                    while (next <= t) { mixer.PlaySound(name); next += 1.0 / rate; }
                    Frame();
                    peakVoices = Math.Max(peakVoices, mixer.VoicesPeak);
                }
                for (int f = 0; f < 60; f++) Frame(); // the last ones ring out
                burstLines.Add(string.Format(CultureInfo.InvariantCulture,
                    "mode={0} burst sound={1} rate={2} peak_dbfs={3:F1} played={4} held_back={5} faded_voices={6} cut_voices={7} limited_samples={8} clipped_samples={9}",
                    mode, name, rate, 20 * Math.Log10(Math.Max(meter.peak, 1e-9)), mixer.SoundsPlayed - played0, mixer.SoundsLimited - limited0,
                    mixer.VoicesFaded - faded0, mixer.VoicesCut - cut0, mixer.LimitedSamples - bent0, meter.clipped - clipped0));
                meter.peak = MathF.Max(peak0, meter.peak);
            }

        // the sound switch off and on, then the change of mode: the scene's music player goes
        int switchFrom = meter.power10ms.Count;
        mixer.Muted = true;
        for (int f = 0; f < 30; f++) Frame();
        double switchMs = FallTime(meter.power10ms, switchFrom, 60);
        mixer.Muted = false;
        for (int f = 0; f < 60; f++) Frame();
        int stopFrom = meter.power10ms.Count;
        GameObject.Destroy(music.gameObject);
        for (int f = 0; f < 4 * 60; f++) Frame();
        double stopMs = FallTime(meter.power10ms, stopFrom, 60);
        double worstStep = WorstDrop(meter.power10ms, stopFrom, 300);
        meter.Close();

        int cut = mixer.VoicesCut;
        var goals = new List<string>();
        if (distinct < 3) goals.Add("music_tracks >= 3");
        if (minutes < 6) goals.Add("music_minutes >= 6");
        if (!(swing <= 6)) goals.Add("level_swing_db <= 6");
        if (meter.clipped != 0) goals.Add("clipped_samples = 0");
        if (cut != 0) goals.Add("cut_voices = 0");
        if (holes != 0) goals.Add("music_holes = 0");
        if (worstStep < -20) goals.Add("no drop of more than 20 dB in 10 ms while the music stops");

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "mode={0} music_tracks={1} music_minutes={2:F1} level_swing_db={3:F1} clipped_samples={4} cut_voices={5}",
            mode, distinct, minutes, swing, meter.clipped, cut));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "mode={0} music_rms_dbfs={1:F1} music_holes={2} music_limited_samples={3} pieces={4} compose_ms={7:F0} render_seconds={5:F1} realtime_x={6:F0}",
            mode, rms, holes, limitedMusic, string.Join(",", changes.Select(c => c.name + "@" + c.at.ToString("F0", CultureInfo.InvariantCulture))),
            renderSeconds, playlistSeconds / Math.Max(renderSeconds, 1e-6), composeMs));
        // each piece's own swing, and where its loudest and quietest seconds are (into the piece)
        for (int c = 0; c < changes.Count; c++)
        {
            var idx = Enumerable.Range(0, levels.Count).Where(i => when[i].piece == c).ToList();
            if (idx.Count == 0) continue;
            int hi = idx.MaxBy(i => levels[i]), lo = idx.MinBy(i => levels[i]);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "mode={0} piece={1} swing_db={2:F1} loudest_at_s={3:F0} quietest_at_s={4:F0} level_dbfs={5:F1}",
                mode, changes[c].name, levels[hi] - levels[lo], when[hi].t - changes[c].at, when[lo].t - changes[c].at,
                10 * Math.Log10(idx.Select(i => Math.Pow(10, levels[i] / 10)).Average())));
        }
        foreach (var l in burstLines) Console.WriteLine(l);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "mode={0} switch_fade_ms={1:F0} stop_fade_ms={2:F0} stop_worst_10ms_db={3:F1} voices_cut_in_bursts={4} peak_dbfs={5:F1}",
            mode, switchMs, stopMs, worstStep, cut - cutBefore, 20 * Math.Log10(Math.Max(meter.peak, 1e-9))));
        if (goals.Count > 0) Console.WriteLine($"mode={mode} FAILED: {string.Join(", ", goals)}");
        return goals.Count == 0;
    }

    /// <summary>Milliseconds from <paramref name="from"/> until the level is 40 dB under where it was (or silent).</summary>
    private static double FallTime(List<float> p, int from, int within)
    {
        double start = Math.Max(p[Math.Max(0, from - 1)], 1e-12);
        for (int k = from; k < Math.Min(p.Count, from + within * 10); k++)
            if (p[k] < start * 1e-4) return (k - from) * 10.0;
        return double.NaN;
    }

    /// <summary>The steepest fall from one 10 ms window to the next (dB, negative), while the level is still above -60 dBFS.</summary>
    private static double WorstDrop(List<float> p, int from, int windows)
    {
        double worst = 0;
        for (int k = from; k < Math.Min(p.Count - 1, from + windows); k++)
        {
            if (p[k] < 1e-6) break;
            double d = 10 * Math.Log10(Math.Max(p[k + 1], 1e-14) / p[k]);
            worst = Math.Min(worst, d);
        }
        return worst;
    }

    // ---------------- a recording ----------------

    /// <summary>Measures a 16-bit WAV recording: clipped samples, sharp steps (clicks) and sudden drops (cuts).</summary>
    private static int Analyze(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = BitConverter.ToInt16(bytes, 22), rate = BitConverter.ToInt32(bytes, 24), bits = BitConverter.ToInt16(bytes, 34);
        int data = 12;
        while (data + 8 <= bytes.Length && System.Text.Encoding.ASCII.GetString(bytes, data, 4) != "data") data += 8 + BitConverter.ToInt32(bytes, data + 4);
        if (bits != 16 || data + 8 > bytes.Length) { Console.Error.WriteLine("sound: --analyze reads 16-bit PCM WAV files"); return 2; }
        int start = data + 8, count = Math.Min(BitConverter.ToInt32(bytes, data + 4), bytes.Length - start) / 2 / channels;

        // how sharp the game's own clean mix gets (music with every effect at 25 a second): anything sharper is a click
        double reference = CleanSharpness() * 32767 * 1.25;
        long clipped = 0, clicks = 0;
        int maxStep = 0, peak = 0;
        var power = new List<double>();
        double acc = 0; int n = 0, win = rate / 200; // 5 ms
        var prev = new int[channels]; var prev2 = new int[channels];
        for (int i = 0; i < count; i++)
        {
            double frame = 0;
            for (int c = 0; c < channels; c++)
            {
                int s = BitConverter.ToInt16(bytes, start + (i * channels + c) * 2);
                if (s >= 32767 || s <= -32768) clipped++;
                peak = Math.Max(peak, Math.Abs(s));
                if (i > 1)
                {
                    maxStep = Math.Max(maxStep, Math.Abs(s - prev[c]));
                    if (Math.Abs(s - 2 * prev[c] + prev2[c]) > reference) clicks++;
                }
                prev2[c] = prev[c]; prev[c] = s;
                frame += s * (double)s;
            }
            acc += frame / channels;
            if (++n == win) { power.Add(acc / n / (32768.0 * 32768.0)); acc = 0; n = 0; }
        }
        // a cut: a 5 ms window 30 dB under the 50 ms before it, while those were above -45 dBFS
        int drops = 0;
        for (int k = 10; k < power.Count; k++)
        {
            double before = 0;
            for (int j = k - 10; j < k; j++) before += power[j];
            before /= 10;
            if (before > Math.Pow(10, -4.5) && power[k] < before * 1e-3) drops++;
        }
        double rms = 10 * Math.Log10(Math.Max(power.Count == 0 ? 0 : power.Average(), 1e-12));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "recording={0} seconds={1:F1} channels={2} rate={3} peak_dbfs={4:F1} rms_dbfs={5:F1} clipped_samples={6} clicks={7} dropouts={8} max_step={9} click_threshold={10:F0}",
            Path.GetFileName(path), count / (double)rate, channels, rate, 20 * Math.Log10(Math.Max(peak, 1) / 32768.0), rms, clipped, clicks, drops, maxStep, reference));
        return clipped == 0 && clicks == 0 && drops == 0 ? 0 : 1;
    }

    private static double CleanSharpness()
    {
        var mixer = new SoftMixer();
        var meter = new Meter(null);
        var buffer = new float[FramesPerStep * 2];
        foreach (var clip in SoundClips.BioPlaylist.Concat(SoundClips.MuseumPlaylist))
        {
            mixer.MusicVolume = 0.9f;
            mixer.PlayMusic(clip.name);
            for (int f = 0; f < 60 * 3; f++) { mixer.Render(buffer); meter.Add(buffer); }
        }
        foreach (var name in Synth.SoundNames)
        {
            double next = 0, t = 0;
            for (int f = 0; f < 60; f++, t += Step)
            {
                while (next <= t) { mixer.PlaySound(name); next += 1.0 / 25; }
                mixer.Render(buffer); meter.Add(buffer);
            }
        }
        return meter.maxSharp;
    }
}
