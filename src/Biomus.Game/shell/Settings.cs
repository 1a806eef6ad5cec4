using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Saves;

namespace Biomus.Game.Shell;

/// <summary>
/// The sound and music switches. Sound off silences everything (the listener's volume goes to 0, so the
/// music too, though its own switch still shows on); music off mutes only the music player's source.
/// Both are read when the component starts; a tap flips, stores and applies one of them.
/// </summary>
public sealed class SoundVolumeController : Component
{
    public bool isOn = true;
    public bool isOnMusic = true;
    public GameObject? on, off;
    public GameObject? musicOn, musicOff;
    public GameSoundMixer? gsm;
    // looks of the scene's switches that the code leaves alone
    public SpriteWidget? spr, sprMusic;
    public Button? btn, btnMusic;
    public string? spriteOn, spriteOff, spriteOnMusic, spriteOffMusic;

    protected override void Start()
    {
        isOn = StoredSetting.Read(StoredSetting.Sound);
        Apply();
        isOnMusic = StoredSetting.Read(StoredSetting.Music);
        ApplyMusic();
    }

    public void OnClick()
    {
        isOn = !isOn;
        StoredSetting.Write(StoredSetting.Sound, isOn);
        Apply();
    }

    public void PublicOnClick()
    {
        OnClick();
        SettingsSounds.Click();
    }

    public void PublicOnClickMusic()
    {
        isOnMusic = !isOnMusic;
        StoredSetting.Write(StoredSetting.Music, isOnMusic);
        ApplyMusic();
        SettingsSounds.Click();
    }

    private void Apply()
    {
        // the listener: 1 when on, 0 when off
        Audio.Current.Muted = !isOn;
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    private void ApplyMusic()
    {
        if (gsm != null) gsm.audioSource.mute = !isOnMusic;
        musicOn?.SetActive(isOnMusic);
        musicOff?.SetActive(!isOnMusic);
    }
}

/// <summary>The vibration switch; the game managers vibrate only while it is on.</summary>
public sealed class VibrationController : Component, IOnOffSetting
{
    public bool isOn { get; set; } = true;
    public GameObject? on, off;
    /// <summary>Optional button whose enabled state follows the switch.</summary>
    public Button? btnSounds;
    public SpriteWidget? spr;
    public Button? btn;
    public string? spriteOn, spriteOff;

    protected override void Awake()
    {
        isOn = StoredSetting.Read(StoredSetting.Vibration);
        Apply();
    }

    public void OnClick()
    {
        isOn = !isOn;
        StoredSetting.Write(StoredSetting.Vibration, isOn);
        Apply();
    }

    public void PublicOnClick()
    {
        OnClick();
        SettingsSounds.Click();
    }

    private void Apply()
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
        if (btnSounds != null) btnSounds.isEnabled = isOn;
    }
}

/// <summary>
/// The shadows switch and the info-panel switch. The shadows switch turns the light's shadows on and off
/// (the model on show casts one on its stand); the info switch shows or hides the info panel.
/// </summary>
public sealed class ShadowController : Component
{
    public bool isOn = true;
    public GameObject? on, off;
    public Button? btnSounds;
    public Light3D? dirLight;
    public bool isInfoOn = true;
    public GameObject? info;
    public GameObject? infoOn, infoOff;
    public GameObject? shadow;
    public SpriteWidget? spr;
    public Button? btn;
    public string? spriteOn, spriteOff;

    /// <summary>Set by <see cref="ForceDisable"/>: the light casts no shadows.</summary>
    public bool shadowsForcedOff { get; private set; }

    protected override void Awake()
    {
        isOn = StoredSetting.Read(StoredSetting.Shadow);
        Apply();
        isInfoOn = StoredSetting.Read(StoredSetting.Info);
        ApplyInfo();
    }

    public void OnClick()
    {
        isOn = !isOn;
        StoredSetting.Write(StoredSetting.Shadow, isOn);
        Apply();
    }

    public void PublicOnClick()
    {
        OnClick();
        SettingsSounds.Click();
    }

    public void PublicOnClickInfo()
    {
        isInfoOn = !isInfoOn;
        StoredSetting.Write(StoredSetting.Info, isInfoOn);
        ApplyInfo();
        SettingsSounds.Click();
    }

    /// <summary>Turns the directional light's shadows off.</summary>
    public void ForceDisable()
    {
        if (dirLight == null) return;
        shadowsForcedOff = true;
        dirLight.shadows = false;
    }

    // the light is handed in after the switch wakes
    protected override void Start() => Apply();

    private void Apply()
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
        if (btnSounds != null) btnSounds.isEnabled = isOn;
        if (dirLight != null) dirLight.shadows = isOn && !shadowsForcedOff;
    }

    private void ApplyInfo()
    {
        infoOn?.SetActive(isInfoOn);
        infoOff?.SetActive(!isInfoOn);
        info?.SetActive(isInfoOn);
    }
}

/// <summary>The device's vibrator.</summary>
public static class Vibration
{
    /// <summary>Vibrates for the given time; asked without checking first that the device has a vibrator.</summary>
    public static void Vibrate(long milliseconds) => Device.Current.Vibrate((int)Math.Clamp(milliseconds, 0, int.MaxValue));
}
