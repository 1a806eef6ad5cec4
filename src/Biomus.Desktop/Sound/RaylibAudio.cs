using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Biomus.Engine;
using Raylib_cs;

namespace Biomus.Desktop.Sound;

/// <summary>
/// <see cref="IAudio"/> on the sound device: the game's <see cref="SoftMixer"/> renders every sample, and
/// raylib's audio stream only carries it to the device, asking the mixer for each period from the device's
/// own thread (so a tap is heard within one period, whatever the frame rate). When no sound device opens
/// the game stays silent and says so once, with the audio library's reason. At the end everything fades
/// out over <see cref="SoftMixer.QuitSeconds"/> before the device closes.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private static SoftMixer? streaming;
    private readonly SoftMixer mixer;
    private AudioStream stream;

    public bool DeviceReady { get; }
    /// <summary>What the audio library said of the device it opened (backend, format, rate), or why it did not.</summary>
    public string DeviceDescription { get; }
    public SoftMixer Mixer => mixer;
    public string? CurrentMusic => mixer.CurrentMusic;
    /// <summary>Effects asked for, played or not (what a test or a look at the log can check).</summary>
    public int SoundsRequested => mixer.SoundsRequested;
    /// <summary>Music pieces being heard now (two while one fades into the next).</summary>
    public int MusicStreamsPlaying => mixer.PiecesPlaying;

    private RaylibAudio(bool ready, string description)
    {
        DeviceReady = ready;
        DeviceDescription = description;
        mixer = new SoftMixer();
        // the pieces are written out on a worker while the game loads, so the first one starts at once
        // (and a silent run never writes one on the game's thread)
        mixer.Prepare(Composer.AllPlans.Select(p => p.Name));
    }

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
        a.OpenStream();
        return a;
    }

    private void OpenStream()
    {
        // a small buffer: the device asks for what it needs each period, the mixer has it at once
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        stream = Raylib.LoadAudioStream(SoftMixer.SampleRate, 32, 2);
        streaming = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (streaming != null) streaming.Render(output);
            else output.Clear();
        }
        catch
        {
            // never let a fault escape into the device's thread: silence instead
            output.Clear();
        }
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

    public float SoundVolume { get => mixer.SoundVolume; set => mixer.SoundVolume = value; }
    public float MusicVolume { get => mixer.MusicVolume; set => mixer.MusicVolume = value; }
    public bool Muted { get => mixer.Muted; set => mixer.Muted = value; }
    public void PlaySound(string name) => mixer.PlaySound(name);
    public void PlayMusic(string name) => mixer.PlayMusic(name);
    public void StopMusic() => mixer.StopMusic();

    /// <summary>Fades everything out (at most <see cref="SoftMixer.QuitSeconds"/> and a little), then closes the device.</summary>
    public void Dispose()
    {
        if (!DeviceReady || streaming == null) return;
        mixer.FadeOutAll();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!mixer.Silent && sw.Elapsed.TotalSeconds < SoftMixer.QuitSeconds + 0.2) Thread.Sleep(5);
        // a period or two more of silence, so the device has played the end of the fade
        Thread.Sleep(40);
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        streaming = null;
        Raylib.CloseAudioDevice();
    }
}
