using Biomus.Engine;

namespace Biomus.Game;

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
    private static GameSoundMixer? instance;
    private World? instanceWorld;

    public static GameSoundMixer? Instance =>
        instance != null && !instance.destroyed && instance.instanceWorld == World.Current ? instance : null;

    public MusicSource audioSource = new();
    public float maxVolume = 0.9f;
    private int currentTrack;
    public AudioClip[] clips = Array.Empty<AudioClip>();

    public int CurrentTrack => currentTrack;

    protected override void Awake()
    {
        instance = this;
        instanceWorld = World.Current;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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

/// <summary>A source made for one clip: plays it once at its own volume.</summary>
public sealed class ClipSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool played { get; private set; }

    public void PlayOnce()
    {
        if (clip == null) return;
        played = true;
        var audio = Audio.Current;
        float keep = audio.SoundVolume;
        audio.SoundVolume = Math.Clamp(volume, 0f, 1f);
        audio.PlaySound(clip.name);
        audio.SoundVolume = keep;
    }
}

/// <summary>One-shot sounds by clip: every clip of the resource folder "Sounds", looked up by name.</summary>
public sealed class SoundPlayer : Component
{
    public const string Folder = "Sounds";

    private static SoundPlayer? instance;
    private World? instanceWorld;

    public static SoundPlayer? Instance =>
        instance != null && !instance.destroyed && instance.instanceWorld == World.Current ? instance : null;

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AudioClip> Clips => clips;

    protected override void Awake()
    {
        instance = this;
        instanceWorld = World.Current;
        var registry = ResourceRegistry.Current;
        foreach (var path in registry.Paths.ToArray())
        {
            if (!path.StartsWith(Folder + "/", StringComparison.Ordinal)) continue;
            var clip = registry.Load<AudioClip>(path);
            if (clip != null) clips[clip.name] = clip;
        }
        if (clips.Count == 0) Debug.LogError("Can't find sounds in dir _assets/Resources/Sounds_!");
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>Plays the clip once on a new child object that goes away after the clip's length; the new source, or null.</summary>
    public ClipSource? PlaySound(AudioClip? clip, float volume)
    {
        if (clip == null)
        {
            Debug.LogWarning("Audioclip not attached to script");
            return null;
        }
        if (!clips.ContainsKey(clip.name))
        {
            Debug.LogWarning("Can't find audioclip with name : " + clip.name);
            return null;
        }
        var go = new GameObject("OneShotObject_" + clip.name, gameObject);
        var source = go.AddComponent<ClipSource>();
        source.clip = clip;
        source.volume = volume;
        source.PlayOnce();
        Destroy(go, clip.length);
        return source;
    }

    /// <summary>The clip of that name loaded from "Sounds", or null.</summary>
    public AudioClip? Get(string name) => clips.TryGetValue(name, out var c) ? c : null;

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
        new("click", 0.07f), new("coin", 0.32f), new("error", 0.32f), new("fanfare", 1.1f),
    };

    /// <summary>The music loop of the desktop, 16 s long.</summary>
    public static readonly AudioClip Theme = new("theme", 16f);
}
