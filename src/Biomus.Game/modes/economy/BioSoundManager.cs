using Biomus.Engine;

namespace Biomus.Game.Modes.Economy;

/// <summary>One sound effect of a scene: a clip name and how often it was played.</summary>
public sealed class SoundSource
{
    public string clip;
    public int playCount { get; private set; }

    public SoundSource(string clip) { this.clip = clip; }

    public void Play()
    {
        playCount++;
        Audio.PlaySound(clip);
    }
}

/// <summary>The sound effects of a mode scene.</summary>
public sealed class BioSoundManager : Component
{

    /// <summary>The live instance of the current world, or null.</summary>
    public static BioSoundManager? Instance => ModeContext.Current.Live<BioSoundManager>();

    public SoundSource soundClick = new("click");
    public SoundSource soundAddCells = new("coin");
    public SoundSource soundUseBoost = new("fanfare");
    public SoundSource soundFullUpgrade = new("fanfare");
    public SoundSource soundNot = new("error");
    public SoundSource soundCrystalsOn = new("coin");
    public SoundSource soundCrystalsOff = new("click");
    public SoundSource soundGiftPopup = new("fanfare");
    public SoundSource soundWin = new("fanfare");
    public SoundSource soundSpin = new("click");
    public SoundSource soundAchievement = new("chime");

    protected override void Awake()
    {
        Dependencies.Cache(this);
    }

    protected override void OnDestroy() { Dependencies.Remove(this); }

    public void PlaySound(SoundSource? source) => source?.Play();
}

/// <summary>A click handler that plays the refusal of whichever mode is running (a locked button's tap).</summary>
public sealed class ErrorSound : Component, IClickHandler
{
    public void OnClick()
    {
        var bio = this.Context.BioGame;
        if (bio != null && !bio.destroyed) bio.SoundError();
        var mus = this.Context.MusGame;
        if (mus != null && !mus.destroyed) mus.SoundError();
    }
}

/// <summary>The click of the settings switches: the mode's sound bank's click.</summary>
internal static class SettingsSounds
{
    public static void Click()
    {
        var bank = BioSoundManager.Instance;
        if (bank != null) bank.PlaySound(bank.soundClick);
        else Audio.PlaySound("click");
    }
}
