namespace Biomus.Engine;

/// <summary>
/// Sound effects by name and music pieces by name. The desktop host plays them through the sound device (silent
/// when there is none); tests get <see cref="RecordingAudio"/>. Names the desktop knows: "click", "coin",
/// "error", "fanfare"; music: the pieces of the two playlists ("bio-drift", "mus-gallery" ...).
/// </summary>
public interface IAudio
{
    void PlaySound(string name);
    /// <summary>Starts a piece from its beginning at <see cref="MusicVolume"/>; what played before fades out on its own.</summary>
    void PlayMusic(string name);
    /// <summary>The piece playing fades out (over a moment, never cut).</summary>
    void StopMusic();
    /// <summary>Effects volume, 0..1.</summary>
    float SoundVolume { get; set; }
    /// <summary>Music volume, 0..1, of the piece started last (one fading out keeps its own fade).</summary>
    float MusicVolume { get; set; }
    /// <summary>When set nothing is heard (effects are dropped, the music keeps its place silently).</summary>
    bool Muted { get; set; }
    string? CurrentMusic { get; }
}

/// <summary>Remembers what was asked of it; plays nothing. The default when no host installed a real one.</summary>
public sealed class RecordingAudio : IAudio
{
    public readonly List<string> Played = new();
    public float SoundVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public bool Muted { get; set; }
    public string? CurrentMusic { get; private set; }

    public void PlaySound(string name)
    {
        if (!Muted) Played.Add(name);
    }

    public void PlayMusic(string name) => CurrentMusic = name;
    public void StopMusic() => CurrentMusic = null;
}

public static class Audio
{
    private static readonly RecordingAudio fallback = new();

    /// <summary>The world's audio service, or a silent recorder when none is installed.</summary>
    public static IAudio Current => World.Current.Services.Get<IAudio>() ?? fallback;
    public static void PlaySound(string name) => Current.PlaySound(name);
}
