using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Services;

namespace Biomus.Game.Shell;

/// <summary>
/// The settings popup of a mode scene: switches for sound, music, vibration, shadows, the model's
/// rotation and (when the scene has one) the fact panel, and the game-mode buttons. The switch components
/// sit on the popup's root, which stays active, so their stored states apply from the scene's start
/// while the window is closed. Esc (the back action) closes the window.
/// </summary>
public sealed class SettingsPopup : Component
{
    public GameObject? window;
    public SoundVolumeController? sound;
    public VibrationController? vibration;
    public ShadowController? shadows;
    public ModelRotationSwitch? rotation;
    public GameSoundMixer? music;
    /// <summary>The display page (notation, keys), opened from its row.</summary>
    public DisplaySettings? display;
    /// <summary>The statistics page, opened from its half of the display row.</summary>
    public StatisticsWindow? statistics;
    /// <summary>The save page (export, import), where the platform offers it.</summary>
    public SavePage? savePage;
    /// <summary>The achievements page, opened from its half of the rate row.</summary>
    public AchievementsPage? achievements;

    /// <summary>Every switch row's button by name ("Sound", "Music", "Vibration", "Shadows", "Rotation", "Info").</summary>
    public readonly Dictionary<string, Button> rows = new(StringComparer.Ordinal);
    public Button? closeButton;
    public GameObject? museumButton, bioButton;

    private readonly Func<bool> back;

    public SettingsPopup() { back = OnBack; }

    public bool isOpen => window != null && window.ActiveSelf;

    public void Open()
    {
        if (window == null || isOpen) return;
        window.SetActive(true);
        ViewInput.Current.PushBackHandler(back);
    }

    public void Close()
    {
        if (window == null) return;
        ViewInput.Current.RemoveBackHandler(back);
        window.SetActive(false);
    }

    public void Toggle()
    {
        if (isOpen) Close(); else Open();
    }

    protected override void OnDestroy() => ViewInput.Current.RemoveBackHandler(back);

    private bool OnBack()
    {
        if (!isOpen) return false;
        Close();
        SettingsSounds.Click();
        return true;
    }

    // ---------------- building ----------------

    /// <summary>
    /// Adds the settings to a mode scene in one call: a gear button on <paramref name="canvas"/> at
    /// <paramref name="gearPosition"/> that opens the popup (drawn on its own canvas above the scene's), the
    /// scene's text tables and its music player. When given, <paramref name="gameManager"/> vibrates through
    /// the popup's vibration switch and <paramref name="infoPanel"/> is shown or hidden by the facts switch.
    /// </summary>
    public static SettingsPopup AddTo(GameObject canvas, Vector2 gearPosition, ModeGameManager? gameManager = null, GameObject? infoPanel = null)
    {
        var shell = new GameObject("Shell");
        if (World.Current.FindObjectOfType<LanguageTexts>(includeInactive: true) == null)
            shell.AddComponent<LanguageTexts>().texts = LanguageTexts.DefaultTexts();
        if (World.Current.FindObjectOfType<LocalizationBase>(includeInactive: true) == null)
            shell.AddComponent<LocalizationBase>().elements = LocalizationBase.DefaultElements();
        var music = World.Current.FindObjectOfType<GameSoundMixer>(includeInactive: true)
            ?? AddMusic(shell, gameManager is MusGameManager ? SoundClips.MuseumPlaylist : SoundClips.BioPlaylist);

        var popupCanvas = new GameObject("SettingsCanvas");
        popupCanvas.AddComponent<UIRoot>().sortingOrder = 20;
        var root = Build(popupCanvas, music, infoPanel, gameManager is MusGameManager ? LoadSceneGame.MusSceneName : LoadSceneGame.BioSceneName);
        var popup = root.GetComponent<SettingsPopup>()!;
        if (gameManager != null) gameManager.vibrationController = popup.vibration;

        var gear = Ui.Sprite(canvas, "SettingsButton", "icon/gear", gearPosition, new Vector2(64, 64), Color.FromHex("#3E6A8C"));
        gear.cornerRadius = 16;
        gear.raycastTarget = true;
        gear.gameObject.AddComponent<Button>().onClick += () =>
        {
            popup.Open();
            SettingsSounds.Click();
        };
        return popup;
    }

    /// <summary>The music player with a mode's playlist (Bio's by default), starting silent and fading in.</summary>
    public static GameSoundMixer AddMusic(GameObject parent, AudioClip[]? playlist = null)
    {
        var go = new GameObject("Music", parent);
        var mixer = go.AddComponent<GameSoundMixer>();
        mixer.clips = playlist ?? SoundClips.BioPlaylist;
        mixer.audioSource.volume = 0f;
        return mixer;
    }

    /// <summary>Builds the popup under <paramref name="parent"/> (a canvas) with its window closed; returns its root.</summary>
    public static GameObject Build(GameObject parent, GameSoundMixer? music = null, GameObject? infoPanel = null, string currentMode = LoadSceneGame.BioSceneName)
    {
        var root = new GameObject("SettingsPopup", parent);
        var popup = root.AddComponent<SettingsPopup>();
        popup.music = music;

        bool withInfo = infoPanel != null;
        var transfer = World.Current.Services.Get<ISaveTransfer>();
        int rowCount = (withInfo ? 8 : 7) + (transfer != null ? 1 : 0);
        // rows close up a little when there are many, so the window stays clear of the ad banner
        float rowStep = rowCount > 8 ? 84f : 92f;
        float panelH = 150 + rowCount * rowStep + 150;
        var panel = SettingsLook.Window(root, 620, panelH, "icon/gear", "settings.title", popup.Close, out var window, out var close, out float top);
        popup.window = window;
        popup.closeButton = close;
        close.onClick += SettingsSounds.Click;

        // the switches
        var sound = root.AddComponent<SoundVolumeController>();
        sound.gsm = music;
        var vibration = root.AddComponent<VibrationController>();
        var shadows = root.AddComponent<ShadowController>();
        shadows.dirLight = World.Current.FindObjectOfType<Light3D>(includeInactive: true);
        shadows.info = infoPanel;
        var rotation = root.AddComponent<ModelRotationSwitch>();
        popup.sound = sound; popup.vibration = vibration; popup.shadows = shadows; popup.rotation = rotation;

        float y = top + 150;
        Row(popup, panel, "Sound", "settings.sound", y, Icons.Sound, out sound.on, out sound.off).onClick += sound.PublicOnClick;
        y += rowStep;
        Row(popup, panel, "Music", "settings.music", y, Icons.Music, out sound.musicOn, out sound.musicOff).onClick += sound.PublicOnClickMusic;
        y += rowStep;
        Row(popup, panel, "Vibration", "settings.vibration", y, Icons.Vibration, out vibration.on, out vibration.off).onClick += vibration.PublicOnClick;
        y += rowStep;
        Row(popup, panel, "Shadows", "settings.shadows", y, Icons.Shadow, out shadows.on, out shadows.off).onClick += shadows.PublicOnClick;
        y += rowStep;
        Row(popup, panel, "Rotation", "settings.rotation", y, Icons.Rotation, out rotation.on, out rotation.off).onClick += rotation.PublicOnClick;
        y += rowStep;
        if (withInfo)
        {
            Row(popup, panel, "Info", "settings.facts", y, Icons.Info, out shadows.infoOn, out shadows.infoOff).onClick += shadows.PublicOnClickInfo;
            y += rowStep;
        }

        var display = DisplaySettings.Build(parent);
        popup.display = display;
        HalfPageRow(popup, panel, "Display", "settings.display", 218, y).onClick += () => { display.Open(); SettingsSounds.Click(); };
        var statistics = StatisticsWindow.Build(parent, currentMode == LoadSceneGame.MusSceneName);
        popup.statistics = statistics;
        HalfPageRow(popup, panel, "Statistics", "settings.statistics", 502, y).onClick += () => { statistics.Open(); SettingsSounds.Click(); };
        y += rowStep;
        if (transfer != null)
        {
            var savePage = SavePage.Build(parent, transfer);
            popup.savePage = savePage;
            PageRow(popup, panel, "Save", "settings.save", y).onClick += () => { savePage.Open(); SettingsSounds.Click(); };
            y += rowStep;
        }
        var achievements = AchievementsPage.Build(parent, World.Current.FindObjectOfType<AchievementTracker>(includeInactive: true)?.Model
            ?? Achievements.ForInstalledContent(Prefs.Store));
        popup.achievements = achievements;
        HalfPageRow(popup, panel, "Achievements", "achievement.page.title", 218, y).onClick += () => { achievements.Open(); SettingsSounds.Click(); };
        // the rate window, also offered by the game itself after a while of play
        HalfPageRow(popup, panel, "Rate", "settings.rate", 502, y).gameObject.AddComponent<ButtonRate>();
        y += rowStep;

        // the game modes
        Ui.LocalizedLabel(panel, "ModeTitle", new Vector2(360, y + 10), new Vector2(540, 40), 28, "settings.mode").color = SettingsLook.Muted;
        bool inMuseum = currentMode == LoadSceneGame.MusSceneName;
        var bio = ModeSwitch.Build(panel, "BioMode", new Vector2(215, y + 82), new Vector2(250, 84), inMuseum ? LoadSceneGame.BioSceneName : null,
            "icon/cell", "mode.cells", Color.FromHex("#2E8B57"));
        var mus = ModeSwitch.Build(panel, "MuseumMode", new Vector2(505, y + 82), new Vector2(250, 84), inMuseum ? null : LoadSceneGame.MusSceneName,
            "icon/star", "mode.museum", Color.FromHex("#B08A3E"));
        popup.museumButton = mus;
        popup.bioButton = bio;
        // the mode being played is lit and does nothing
        var current = inMuseum ? mus : bio;
        var cp = current.transform.position;
        Ui.Sprite(current, "Current", SpriteCatalog.Rounded, new Vector2(cp.X, cp.Y + 50), new Vector2(120, 8), SettingsLook.Accent).cornerRadius = 4;

        window.SetActive(false);
        return root;
    }

    private static Button Row(SettingsPopup popup, GameObject panel, string name, string textKey, float y,
        Action<GameObject, Vector2> icon, out GameObject? on, out GameObject? off)
    {
        var button = SettingsLook.Card(panel, name + "Row", new Vector2(360, y), new Vector2(560, 78), out var go);
        Ui.Sprite(go, "IconTile", SpriteCatalog.Rounded, new Vector2(122, y), new Vector2(60, 60), UpgradeLook.IconBack, 16);
        icon(go, new Vector2(122, y));
        SettingsLook.Caption(go, 168, y, 330, 32, textKey);
        on = Switch(go, "On", new Vector2(566, y), true);
        off = Switch(go, "Off", new Vector2(566, y), false);
        popup.rows[name] = button;
        return button;
    }

    /// <summary>A row that opens a page of its own: caption and an arrow.</summary>
    private static Button PageRow(SettingsPopup popup, GameObject panel, string name, string textKey, float y)
    {
        var button = SettingsLook.Card(panel, name + "Row", new Vector2(360, y), new Vector2(560, 78), out var go);
        SettingsLook.Caption(go, 106, y, 420, 32, textKey);
        SettingsLook.Arrow(go, 590, y);
        popup.rows[name] = button;
        return button;
    }

    /// <summary>Half a row that opens a page of its own, centred at <paramref name="x"/>.</summary>
    private static Button HalfPageRow(SettingsPopup popup, GameObject panel, string name, string textKey, float x, float y)
    {
        var button = SettingsLook.Card(panel, name + "Row", new Vector2(x, y), new Vector2(272, 78), out var go);
        FitLabel.On(SettingsLook.Caption(go, x - 116, y, 190, 30, textKey), 20f);
        SettingsLook.Arrow(go, x + 104, y);
        popup.rows[name] = button;
        return button;
    }

    private static GameObject Switch(GameObject row, string name, Vector2 at, bool isOn)
    {
        var pill = Ui.Sprite(row, name, SpriteCatalog.Rounded, at, new Vector2(100, 48), isOn ? SettingsLook.SwitchOn : SettingsLook.SwitchOff);
        pill.cornerRadius = 24;
        Ui.Sprite(pill.gameObject, "KnobShadow", SpriteCatalog.Circle, new Vector2(at.X + (isOn ? 26 : -26), at.Y + 3), new Vector2(40, 40), UpgradeLook.CardShadow);
        Ui.Sprite(pill.gameObject, "Knob", SpriteCatalog.Circle, new Vector2(at.X + (isOn ? 26 : -26), at.Y), new Vector2(40, 40), Color.white);
        return pill.gameObject;
    }

    /// <summary>The row icons, drawn from shapes in a 60-unit tile.</summary>
    private static class Icons
    {
        static readonly Color Ink = UpgradeLook.Text;
        static readonly Color Accent = UpgradeLook.Accent;

        // the drawn icons are tiles of their own colour with a light glyph
        public static void Sound(GameObject tile, Vector2 c) => Ui.Sprite(tile, "Glyph", "icon/sound", c, new Vector2(60, 60), Color.FromHex("#2F7FB8")).cornerRadius = 16;
        public static void Music(GameObject tile, Vector2 c) => Ui.Sprite(tile, "Glyph", "icon/music", c, new Vector2(60, 60), Color.FromHex("#B8612F")).cornerRadius = 16;

        public static void Vibration(GameObject tile, Vector2 c)
        {
            Ui.Sprite(tile, "Phone", SpriteCatalog.Rounded, c, new Vector2(22, 36), Ink).cornerRadius = 5;
            Ui.Sprite(tile, "Screen", SpriteCatalog.Rounded, c + new Vector2(0, -2), new Vector2(14, 24), UpgradeLook.IconBack).cornerRadius = 2;
            for (int s = -1; s <= 1; s += 2)
            {
                Ui.Sprite(tile, "Wave" + s, SpriteCatalog.Rounded, c + new Vector2(s * 19, 0), new Vector2(4, 20), Ink).cornerRadius = 2;
                Ui.Sprite(tile, "WaveOut" + s, SpriteCatalog.Rounded, c + new Vector2(s * 26, 0), new Vector2(4, 12), Ink).cornerRadius = 2;
            }
        }

        public static void Shadow(GameObject tile, Vector2 c)
        {
            Ui.Sprite(tile, "Shade", SpriteCatalog.Circle, c + new Vector2(4, 15), new Vector2(40, 12), new Color(0, 0, 0, 0.55f));
            Ui.Sprite(tile, "Ball", SpriteCatalog.Circle, c + new Vector2(0, -5), new Vector2(30, 30), Ink);
            Ui.Sprite(tile, "Shine", SpriteCatalog.Circle, c + new Vector2(-6, -11), new Vector2(9, 9), Color.white);
        }

        public static void Rotation(GameObject tile, Vector2 c)
        {
            Ui.Sprite(tile, "Orbit", SpriteCatalog.Ring, c, new Vector2(40, 40), Ink);
            Ui.Sprite(tile, "Arrow", SpriteCatalog.Circle, c + new Vector2(17, -10), new Vector2(12, 12), Accent);
            Ui.Sprite(tile, "Core", SpriteCatalog.Circle, c, new Vector2(14, 14), Accent);
        }

        public static void Info(GameObject tile, Vector2 c)
        {
            Ui.Sprite(tile, "Dot", SpriteCatalog.Circle, c + new Vector2(0, -13), new Vector2(9, 9), Ink);
            Ui.Sprite(tile, "Bar", SpriteCatalog.Rounded, c + new Vector2(0, 6), new Vector2(8, 22), Ink).cornerRadius = 3;
        }
    }
}
