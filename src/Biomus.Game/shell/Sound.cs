using Biomus.Engine;

namespace Biomus.Game.Shell;

/// <summary>A sound or music clip known by name to the audio service, with its length in seconds.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float length;

    public AudioClip(string name, float length)
    {
        this.name = name;
        this.length = length;
    }

    public override string ToString() => name;
}

/// <summary>
/// The music source of the music player: one clip at a time through the audio service's music channel.
/// Its playback position runs in real time while it plays; volume and mute go to the service's music volume.
/// </summary>
public sealed class MusicSource
{
    private float volumeValue = 1f;
    private bool muteValue;

    public AudioClip? clip;
    /// <summary>Seconds played of the current clip.</summary>
    public float time { get; private set; }
    public bool isPlaying { get; private set; }

    public float volume
    {
        get => volumeValue;
        set { volumeValue = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); Push(); }
    }

    public bool mute
    {
        get => muteValue;
        set { muteValue = value; Push(); }
    }

    public void Play()
    {
        if (clip == null) return;
        var audio = Audio.Current;
        audio.StopMusic(); // the same clip again starts from its beginning
        audio.PlayMusic(clip.name);
        time = 0f;
        isPlaying = true;
        Push();
    }

    public void Stop()
    {
        if (isPlaying) Audio.Current.StopMusic();
        isPlaying = false;
    }

    /// <summary>Moves the playback position on by a frame of real time.</summary>
    public void Advance(float realDelta)
    {
        if (isPlaying) time += realDelta;
    }

    private void Push() => Audio.Current.MusicVolume = muteValue ? 0f : volumeValue;
}

/// <summary>
/// The background music: a playlist played from a random first track, each clip fading in over its first
/// ten seconds and out over its last five, the next one starting a second before the end.
/// </summary>
public sealed class GameSoundMixer : Component
{

    public static GameSoundMixer? Instance => ModeContext.Current.Live<GameSoundMixer>();

    public MusicSource audioSource = new();
    public float maxVolume = 0.9f;
    private int currentTrack;
    public AudioClip[] clips = Array.Empty<AudioClip>();

    public int CurrentTrack => currentTrack;

    protected override void Awake()
    {
        Dependencies.Cache(this);
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
        audioSource.Stop();
    }

    protected override void Start()
    {
        currentTrack = Biomus.Engine.Random.Range(0, clips.Length);
        ChangeMusic();
    }

    public void ChangeMusic()
    {
        if (clips.Length == 0) return;
        currentTrack++;
        if (currentTrack >= clips.Length) currentTrack = 0;
        audioSource.clip = clips[currentTrack];
        audioSource.Play();
    }

    protected override void Update()
    {
        audioSource.Advance(Time.unscaledDeltaTime);
        var clip = audioSource.clip;
        if (clip == null) return;
        float dt = Time.deltaTime;
        float t = audioSource.time;
        if (t <= 10f && audioSource.volume < maxVolume) audioSource.volume += maxVolume * dt / 5f;
        if (t >= clip.length - 5f && audioSource.volume > 0f) audioSource.volume -= maxVolume * dt / 5f;
        if (t >= clip.length - 1f) ChangeMusic();
    }
}

/// <summary>The game's sound clips, registered as resources under "Sounds/".</summary>
public static class SoundClips
{
    public const string Folder = "Sounds";

    /// <summary>Registers the game's sound effects under "Sounds/" (lengths as the desktop makes them).</summary>
    public static void RegisterDefaults(ResourceRegistry registry)
    {
        foreach (var clip in DefaultClips)
        {
            string path = Folder + "/" + clip.name;
            if (!registry.Contains(path)) registry.Register(path, () => clip);
        }
    }

    public static readonly AudioClip[] DefaultClips =
    {
        new("click", 0.07f), new("coin", 0.32f), new("error", 0.32f), new("fanfare", 1.1f), new("chime", 0.95f),
    };

    /// <summary>
    /// The soundtrack of Bio mode: calm pieces of two and a half minutes or so, each opening on the chord
    /// the one before it closes on (lengths as the desktop writes them out).
    /// </summary>
    public static readonly AudioClip[] BioPlaylist =
    {
        new("bio-drift", 153.08f), new("bio-tide", 161.5f), new("bio-hollow", 157.18f), new("bio-canopy", 149.19f),
    };

    /// <summary>The soundtrack of the museum: slower, statelier pieces in the same manner.</summary>
    public static readonly AudioClip[] MuseumPlaylist =
    {
        new("mus-gallery", 154.23f), new("mus-archive", 161.5f), new("mus-cloister", 159f), new("mus-atrium", 168.46f),
    };
}
