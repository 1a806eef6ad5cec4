using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Biomus.Engine;
using Raylib_cs;

namespace Biomus.Desktop.Sound;

/// <summary>
/// <see cref="IAudio"/> through raylib: the synthesised effects as sounds, the loop as a music stream fed
/// every frame. Each effect has a few voices used in turn, so quick repeats overlap; a music change
/// cross-fades. When no sound device opens it stays silent and says so once, with the audio library's reason.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    /// <summary>Voices per effect: fast taps each get their own instead of cutting the last one off.</summary>
    public const int Voices = 4;
    /// <summary>Seconds a music change takes to cross from one stream to the next.</summary>
    public const float CrossFadeSeconds = 1.2f;
    public const int MusicBufferFrames = 4096;

    private readonly Dictionary<string, Raylib_cs.Sound[]> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nextVoice = new(StringComparer.Ordinal);
    // two streams per piece, so a piece can cross-fade into its own beginning
    private readonly Dictionary<string, (Music[] streams, nint pin)> music = new(StringComparer.Ordinal);
    private readonly List<Playing> playing = new();
    private float soundVolume = 1f, musicVolume = 0.6f;
    private bool muted;

    private sealed class Playing
    {
        public Music stream;
        public float gain, target;
    }

    public bool DeviceReady { get; }
    /// <summary>What the audio library said of the device it opened (backend, format, rate), or why it did not.</summary>
    public string DeviceDescription { get; }
    public string? CurrentMusic { get; private set; }
    /// <summary>Effects asked for, played or not (what a test or a look at the log can check).</summary>
    public int SoundsRequested { get; private set; }
    /// <summary>Music streams being heard now (two while a change cross-fades).</summary>
    public int MusicStreamsPlaying => playing.Count;

    private RaylibAudio(bool ready, string description) { DeviceReady = ready; DeviceDescription = description; }

    private static List<string>? initLines;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void CollectLine(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage((nint)text, (nint)args);
        initLines?.Add(((TraceLogLevel)level >= TraceLogLevel.Warning ? "! " : "") + line);
    }

    /// <summary>Opens the sound device and loads every sound; without a device the game runs silent and says why.</summary>
    public static RaylibAudio Open(Action<string> info)
    {
        if (Environment.GetEnvironmentVariable("BIOMUS_NO_AUDIO") == "1")
        {
            info("Sound is off for this run (BIOMUS_NO_AUDIO=1): the game runs silent.");
            return new RaylibAudio(false, "off");
        }
        // the library tells which device it opened, or why none, in its log: listen to it while it opens
        initLines = new List<string>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&CollectLine);
        // ALSA prints its own complaints straight to the console while the library looks for a device
        var alsa = QuietAlsa(true);
        try { Raylib.InitAudioDevice(); }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (alsa != 0) QuietAlsa(false);
        }
        var lines = initLines;
        initLines = null;
        string description = DescribeDevice(lines);
        if (!Raylib.IsAudioDeviceReady())
        {
            info($"No sound device could be opened ({description}): the game runs silent.");
            return new RaylibAudio(false, description);
        }
        info($"Sound device opened: {description}");
        var a = new RaylibAudio(true, description);
        // music buffers of about 0.1 s each: a slow frame or two does not starve the stream into a gap
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        foreach (var name in Synth.SoundNames) a.LoadSound(name);
        a.LoadMusic(Synth.MusicName);
        return a;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    /// <summary>Silences (or gives back) ALSA's error printing when the ALSA library is on the system; 0 when it is not.</summary>
    private static nint QuietAlsa(bool quiet)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return 0;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint set)) return 0;
        ((delegate* unmanaged[Cdecl]<nint, int>)set)(quiet ? (nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&IgnoreAlsa : 0);
        return lib;
    }

    /// <summary>The device lines of the audio library's start-up log, in one line: "miniaudio | PulseAudio, 44100 Hz ...".</summary>
    public static string DescribeDevice(IReadOnlyList<string> lines)
    {
        var parts = new List<string>();
        string? failure = null;
        foreach (var raw in lines)
        {
            bool warn = raw.StartsWith("! ", StringComparison.Ordinal);
            string line = (warn ? raw[2..] : raw).Trim();
            if (warn && line.StartsWith("AUDIO:", StringComparison.Ordinal)) failure ??= line["AUDIO:".Length..].Trim();
            if (!line.StartsWith('>')) continue;
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            string key = line[1..colon].Trim(), value = line[(colon + 1)..].Trim();
            if (key is "Backend" or "Format" or "Channels" or "Sample rate") parts.Add(key == "Backend" ? value : $"{key.ToLowerInvariant()} {value}");
        }
        if (parts.Count > 0) return string.Join(", ", parts);
        return failure ?? "the audio library gave no details";
    }

    private static readonly byte[] WavType = ".wav\0"u8.ToArray();

    private static Wave WaveOf(byte[] wav)
    {
        fixed (byte* type = WavType)
        fixed (byte* p = wav) return Raylib.LoadWaveFromMemory((sbyte*)type, p, wav.Length);
    }

    private void LoadSound(string name)
    {
        var wave = WaveOf(Synth.ToWav(Synth.Make(name)));
        var voices = new Raylib_cs.Sound[Voices];
        voices[0] = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(voices[0]);
        sounds[name] = voices;
        nextVoice[name] = 0;
    }

    private void LoadMusic(string name)
    {
        // the streams read from this memory while they play: keep it pinned until unloaded
        byte[] data = Synth.ToWav(Synth.Make(name));
        var handle = GCHandle.Alloc(data, GCHandleType.Pinned);
        var streams = new Music[2];
        for (int i = 0; i < streams.Length; i++)
        {
            fixed (byte* type = WavType) streams[i] = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)handle.AddrOfPinnedObject(), data.Length);
            streams[i].Looping = true;
        }
        music[name] = (streams, GCHandle.ToIntPtr(handle));
    }

    public float SoundVolume
    {
        get => soundVolume;
        set => soundVolume = Math.Clamp(value, 0f, 1f);
    }

    public float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = Math.Clamp(value, 0f, 1f); ApplyMusicVolume(); }
    }

    public bool Muted
    {
        get => muted;
        set { muted = value; ApplyMusicVolume(); }
    }

    private void ApplyMusicVolume()
    {
        if (!DeviceReady) return;
        foreach (var p in playing) Raylib.SetMusicVolume(p.stream, muted ? 0f : musicVolume * p.gain);
    }

    public void PlaySound(string name)
    {
        SoundsRequested++;
        if (!DeviceReady || muted || soundVolume <= 0f) return;
        if (!sounds.TryGetValue(name, out var voices)) { Debug.LogWarning($"No sound named '{name}'"); return; }
        // the voices in turn: the oldest is the one taken again
        int v = nextVoice[name];
        nextVoice[name] = (v + 1) % voices.Length;
        Raylib.SetSoundVolume(voices[v], soundVolume);
        Raylib.PlaySound(voices[v]);
    }

    /// <summary>Starts a piece from its beginning, cross-fading from whatever plays (the same piece included).</summary>
    public void PlayMusic(string name)
    {
        if (CurrentMusic == name && playing.Exists(p => p.target > 0f)) return;
        FadeOutAll();
        CurrentMusic = name;
        if (!DeviceReady) return;
        if (!music.TryGetValue(name, out var m)) { Debug.LogWarning($"No music named '{name}'"); return; }
        // the stream that is not fading out, or the quieter of the two
        Music stream = m.streams[0];
        Playing? reuse = null;
        foreach (var candidate in m.streams)
        {
            var p = playing.Find(q => q.stream.Stream.Buffer == candidate.Stream.Buffer);
            if (p == null) { stream = candidate; reuse = null; break; }
            if (reuse == null || p.gain < reuse.gain) { reuse = p; stream = candidate; }
        }
        if (reuse != null) { Raylib.StopMusicStream(reuse.stream); playing.Remove(reuse); }
        var started = new Playing { stream = stream, gain = playing.Count == 0 ? 1f : 0f, target = 1f };
        playing.Add(started);
        Raylib.PlayMusicStream(stream);
        ApplyMusicVolume();
    }

    /// <summary>The music fades out over a moment instead of stopping dead.</summary>
    public void StopMusic()
    {
        FadeOutAll();
        CurrentMusic = null;
    }

    private void FadeOutAll()
    {
        foreach (var p in playing) p.target = 0f;
    }

    /// <summary>Feeds the music streams and moves the cross-fades on; once a frame.</summary>
    public void Update() => Update(Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));

    public void Update(float dt)
    {
        if (!DeviceReady) return;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            float step = dt / CrossFadeSeconds;
            p.gain = p.target > p.gain ? MathF.Min(p.target, p.gain + step) : MathF.Max(p.target, p.gain - step);
            if (p.gain <= 0f && p.target <= 0f)
            {
                Raylib.StopMusicStream(p.stream);
                playing.RemoveAt(i);
                continue;
            }
            Raylib.UpdateMusicStream(p.stream);
        }
        ApplyMusicVolume();
    }

    public void Dispose()
    {
        if (!DeviceReady) return;
        foreach (var p in playing) Raylib.StopMusicStream(p.stream);
        playing.Clear();
        CurrentMusic = null;
        foreach (var voices in sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        foreach (var (streams, pin) in music.Values)
        {
            foreach (var m in streams) Raylib.UnloadMusicStream(m);
            GCHandle.FromIntPtr(pin).Free();
        }
        sounds.Clear();
        music.Clear();
        Raylib.CloseAudioDevice();
    }
}
