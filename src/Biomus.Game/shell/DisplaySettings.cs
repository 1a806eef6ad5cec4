using System.Numerics;
using System.Text;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Shell;

/// <summary>
/// The display page of the settings: how numbers are written, motion, the colour-blind-safe palette, the
/// text size, and the keyboard keys. Opened from the settings window, drawn over it; Esc or its close
/// button returns to the settings. Every choice is stored at once and applies at once, except the palette,
/// which the screen is rebuilt with when the page closes.
/// </summary>
public sealed class DisplaySettings : SettingsPage
{
    public Label? notationValue, motionValue, paletteValue, textSizeValue, languageValue, frameRateValue;
    public Button? notationButton;
    /// <summary>The lines of the keys list and its title: the keyboard's keys, or the pad's buttons while one is connected.</summary>
    public Label[] keyLines = Array.Empty<Label>();
    public Label? keysTitle;
    /// <summary>Every row's button by name ("Notation" ...).</summary>
    public readonly Dictionary<string, Button> rows = new(StringComparer.Ordinal);

    private readonly StringBuilder sample = new(24);

    protected override void OnOpened() => Refresh();

    protected override void OnClosed()
    {
        if (paletteShown != StateColors.SafePalette || languageShown != Texts.Language) RebuildScreen();
    }

    // the palette and the language the screen was built with
    private readonly bool paletteShown = StateColors.SafePalette;
    private readonly string languageShown = Texts.Language;

    /// <summary>Builds the current screen again, as switching modes does (its state is in the save).</summary>
    private void RebuildScreen()
    {
        string scene = World.Scenes.ActiveScene.name;
        if (string.IsNullOrEmpty(scene) || World.Scenes.BuildIndexOf(scene) < 0) return;
        var load = gameObject.GetComponent<LoadLevelOnClick>() ?? gameObject.AddComponent<LoadLevelOnClick>();
        load.levelName = scene;
        load.OnClick();
    }

    /// <summary>Letters, scientific, engineering, then letters again; stored at once.</summary>
    public void NextNotation()
    {
        NumberFormat.Notation = (NumberNotation)(((int)NumberFormat.Notation + 1) % 3);
        Refresh();
        SettingsSounds.Click();
    }

    public void ToggleMotion()
    {
        Motion.Reduced = !Motion.Reduced;
        Refresh();
        SettingsSounds.Click();
    }

    /// <summary>60, 30, the display's own rate with vsync, then 60 again; stored and applied at once.</summary>
    public void NextFrameRate()
    {
        FrameRate.Next();
        Refresh();
        SettingsSounds.Click();
    }

    public void TogglePalette()
    {
        StateColors.SafePalette = !StateColors.SafePalette;
        Refresh();
        SettingsSounds.Click();
    }

    /// <summary>
    /// The device's language, then each language of the game in turn; stored at once. The settings windows
    /// speak it at once, the rest of the screen when the page closes.
    /// </summary>
    public void NextLanguage()
    {
        var chosen = Texts.Chosen;
        int at = chosen == null ? -1 : Array.IndexOf(Texts.Languages, chosen);
        Texts.Chosen = at + 1 < Texts.Languages.Length ? Texts.Languages[at + 1] : null;
        var windows = transform.Parent?.gameObject ?? gameObject;
        foreach (var caption in windows.GetComponentsInChildren<Localizations>(includeInactive: true)) caption.Apply();
        Refresh();
        SettingsSounds.Click();
    }

    /// <summary>A language's own name, or "System (English)" for the device's language.</summary>
    public static string LanguageName(string? chosen) => chosen != null
        ? Texts.NativeName(chosen)
        : Texts.Format("language.system", "language", Texts.NativeName(Texts.DeviceLanguage));

    public void ToggleTextSize()
    {
        TextSize.Large = !TextSize.Large;
        Refresh();
        SettingsSounds.Click();
    }

    public void Refresh()
    {
        if (notationValue != null) notationValue.text = NotationName(NumberFormat.Notation);
        if (motionValue != null) motionValue.text = Texts.Get(Motion.Reduced ? "display.motion_reduced" : "display.motion_full");
        if (paletteValue != null) paletteValue.text = Texts.Get(StateColors.SafePalette ? "display.palette_safe" : "display.palette_standard");
        if (frameRateValue != null)
            frameRateValue.text = Texts.Get(FrameRate.Chosen switch { 30 => "display.fps_30", FrameRate.Display => "display.fps_display", _ => "display.fps_60" });
        if (textSizeValue != null) textSizeValue.text = Texts.Get(TextSize.Large ? "display.text_large" : "display.text_normal");
        if (languageValue != null) languageValue.text = LanguageName(Texts.Chosen);
        bool pad = Gamepad.Current.Connected;
        var lines = pad ? KeyCommands.PadHelpLines() : KeyCommands.HelpLines();
        if (keysTitle != null) keysTitle.text = Texts.Get(pad ? "display.gamepad" : "display.keys");
        for (int i = 0; i < keyLines.Length; i++) keyLines[i].text = i < lines.Length ? lines[i] : "";
    }

    // the pad may be plugged in or out while the page is open
    private bool padShown;

    protected override void Update()
    {
        bool pad = Gamepad.Current.Connected;
        if (pad == padShown) return;
        padShown = pad;
        Refresh();
    }

    /// <summary>The notation's name with an example amount written in it.</summary>
    public string NotationName(NumberNotation n)
    {
        NumberFormat.MoneyInto(sample, 1.5e16, "{0:F1}", n);
        string name = n switch
        {
            NumberNotation.Scientific => Texts.Get("display.notation_scientific"),
            NumberNotation.Engineering => Texts.Get("display.notation_engineering"),
            _ => Texts.Get("display.notation_letters"),
        };
        return name + "  " + sample;
    }

    // ---------------- building ----------------

    static Color Muted => SettingsLook.Muted;

    /// <summary>Builds the page under <paramref name="parent"/> with its window closed.</summary>
    public static DisplaySettings Build(GameObject parent)
    {
        var root = new GameObject("DisplaySettings", parent);
        var page = root.AddComponent<DisplaySettings>();
        int keyCount = Math.Max(KeyCommands.HelpLines().Length, KeyCommands.PadHelpLines().Length);
        const float rowStep = 92f, keyLine = 38f;
        int rowCount = 6;
        float panelH = 150 + rowCount * rowStep + 70 + keyCount * keyLine + 40;
        var panel = BuildWindow(page, root, 620, panelH, "settings.display", out float top);
        var window = page.window!;

        float y = top + 150;
        page.notationButton = ValueRow(page, panel, "Notation", "display.numbers", y, out page.notationValue);
        page.notationButton.onClick += page.NextNotation;
        y += rowStep;
        ValueRow(page, panel, "Motion", "display.motion", y, out page.motionValue).onClick += page.ToggleMotion;
        y += rowStep;
        ValueRow(page, panel, "Palette", "display.colours", y, out page.paletteValue).onClick += page.TogglePalette;
        y += rowStep;
        ValueRow(page, panel, "TextSize", "display.text", y, out page.textSizeValue).onClick += page.ToggleTextSize;
        y += rowStep;
        ValueRow(page, panel, "Language", "settings.language", y, out page.languageValue).onClick += page.NextLanguage;
        y += rowStep;
        ValueRow(page, panel, "FrameRate", "display.frame_rate", y, out page.frameRateValue).onClick += page.NextFrameRate;
        y += rowStep;

        page.keysTitle = Ui.Caption(panel, "KeysTitle", new Vector2(360, y), new Vector2(540, 40), 28, Texts.Get("display.keys"));
        page.keysTitle.color = Muted;
        y += 46;
        page.keyLines = new Label[keyCount];
        for (int i = 0; i < keyCount; i++, y += keyLine)
        {
            var l = Ui.Caption(panel, "Key" + i, new Vector2(90, y), new Vector2(540, 36), 26, "");
            l.color = SettingsLook.Text;
            l.pivot = new Vector2(0, 0.5f);
            l.align = TextAlign.Left;
            page.keyLines[i] = l;
        }

        page.Refresh();
        window.SetActive(false);
        return page;
    }

    /// <summary>A row with a caption on the left and its current value on a pill on the right; the whole row is the button.</summary>
    private static Button ValueRow(DisplaySettings page, GameObject panel, string name, string textKey, float y, out Label value)
    {
        var button = SettingsLook.Card(panel, name + "Row", new Vector2(360, y), new Vector2(560, 78), out var go);
        SettingsLook.Caption(go, 100, y, 190, 30, textKey);
        Ui.Sprite(go, "Value", SpriteCatalog.Rounded, new Vector2(477, y), new Vector2(306, 54), UpgradeLook.IconBack, 20);
        value = Ui.Caption(go, "Text", new Vector2(477, y), new Vector2(290, 50), 24, "");
        value.color = SettingsLook.Text;
        page.rows[name] = button;
        return button;
    }
}
