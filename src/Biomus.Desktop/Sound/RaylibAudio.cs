using Biomus.Engine;
using Raylib_cs;

namespace Biomus.Desktop.Sound;

/// <summary>
/// <see cref="IAudio"/> through raylib: the synthesised effects as sounds, the loop as a music stream fed
/// every frame. When there is no sound device it stays silent and says so once.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private readonly Dictionary<string, Raylib_cs.Sound> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Music music, byte[] data, nint pin)> music = new(StringComparer.Ordinal);
    private Music? playing;
    private float soundVolume = 1f, musicVolume = 0.6f;
    private bool muted;

    public bool DeviceReady { get; }
    public string? CurrentMusic { get; private set; }
    /// <summary>Effects asked for, played or not (what a test or a look at the log can check).</summary>
    public int SoundsRequested { get; private set; }

    private RaylibAudio(bool ready) { DeviceReady = ready; }

    /// <summary>Opens the sound device if there seems to be one, and loads every sound.</summary>
    public static RaylibAudio Open(Action<string> info)
    {
        if (!LooksLikeSoundAvailable())
        {
            info("No sound device found: the game runs silent.");
            return new RaylibAudio(false);
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            info("The sound device could not be opened: the game runs silent.");
            return new RaylibAudio(false);
        }
        var a = new RaylibAudio(true);
        foreach (var name in Synth.SoundNames) a.LoadSound(name);
        a.LoadMusic(Synth.MusicName);
        return a;
    }

    /// <summary>A PulseAudio/PipeWire server or an ALSA playback device; without one, opening the device only prints errors.</summary>
    public static bool LooksLikeSoundAvailable()
    {
        if (Environment.GetEnvironmentVariable("BIOMUS_NO_AUDIO") == "1") return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any()) return true;
        }
        catch (Exception) { /* unreadable: no device */ }
        return false;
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
        var s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds[name] = s;
    }

    private void LoadMusic(string name)
    {
        // the stream reads from this memory while it plays: keep it pinned until unloaded
        byte[] data = Synth.ToWav(Synth.Make(name));
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(data, System.Runtime.InteropServices.GCHandleType.Pinned);
        Music m;
        fixed (byte* type = WavType) m = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)handle.AddrOfPinnedObject(), data.Length);
        m.Looping = true;
        music[name] = (m, data, System.Runtime.InteropServices.GCHandle.ToIntPtr(handle));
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
        if (DeviceReady && playing is { } m) Raylib.SetMusicVolume(m, muted ? 0f : musicVolume);
    }

    public void PlaySound(string name)
    {
        SoundsRequested++;
        if (!DeviceReady || muted || soundVolume <= 0f) return;
        if (!sounds.TryGetValue(name, out var s)) { Debug.LogWarning($"No sound named '{name}'"); return; }
        Raylib.SetSoundVolume(s, soundVolume);
        Raylib.PlaySound(s);
    }

    public void PlayMusic(string name)
    {
        if (CurrentMusic == name) return;
        StopMusic();
        CurrentMusic = name;
        if (!DeviceReady) return;
        if (!music.TryGetValue(name, out var m)) { Debug.LogWarning($"No music named '{name}'"); return; }
        playing = m.music;
        Raylib.PlayMusicStream(m.music);
        ApplyMusicVolume();
    }

    public void StopMusic()
    {
        if (DeviceReady && playing is { } m) Raylib.StopMusicStream(m);
        playing = null;
        CurrentMusic = null;
    }

    /// <summary>Feeds the music stream; once a frame.</summary>
    public void Update()
    {
        if (DeviceReady && playing is { } m) Raylib.UpdateMusicStream(m);
    }

    public void Dispose()
    {
        if (!DeviceReady) return;
        StopMusic();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        foreach (var (m, _, pin) in music.Values)
        {
            Raylib.UnloadMusicStream(m);
            System.Runtime.InteropServices.GCHandle.FromIntPtr(pin).Free();
        }
        sounds.Clear();
        music.Clear();
        Raylib.CloseAudioDevice();
    }
}
