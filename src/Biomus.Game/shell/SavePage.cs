using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Shell;

/// <summary>
/// The save page of the settings, where the platform keeps files: export the save to the data folder,
/// or import the newest export there. Each asks first; the answer line says what was done. Opened from
/// the settings window; Esc or its close button returns to the settings.
/// </summary>
public sealed class SavePage : SettingsPage
{
    public GameObject? confirm;
    public Label? message, question;
    public Button? exportButton, importButton, yesButton, noButton;
    public ISaveTransfer? transfer;

    private enum Asked { None, Export, Import }
    private Asked asked;
    private string? importFile;

    public bool isAsking => confirm != null && confirm.ActiveSelf;

    protected override void OnOpened()
    {
        Ask(Asked.None);
        Say("");
    }

    protected override void Back()
    {
        if (isAsking) Ask(Asked.None); else Close();
    }

    public void AskExport()
    {
        SettingsSounds.Click();
        Ask(Asked.Export);
    }

    public void AskImport()
    {
        SettingsSounds.Click();
        importFile = transfer?.NewestImport();
        if (importFile == null)
        {
            Ask(Asked.None);
            Say(Device.IsRussian ? "В папке игры нет экспорта сохранения." : "There is no exported save in the game's folder.");
            return;
        }
        Ask(Asked.Import);
    }

    public void Yes()
    {
        SettingsSounds.Click();
        var what = asked;
        Ask(Asked.None);
        if (transfer == null) return;
        if (what == Asked.Export)
        {
            transfer.Export(out string text);
            Say(text);
        }
        else if (what == Asked.Import && importFile != null)
        {
            transfer.Import(importFile, out string text);
            Say(text);
        }
    }

    public void No()
    {
        SettingsSounds.Click();
        Ask(Asked.None);
    }

    private void Ask(Asked what)
    {
        asked = what;
        confirm?.SetActive(what != Asked.None);
        if (question == null) return;
        bool ru = Device.IsRussian;
        question.text = what switch
        {
            Asked.Export => ru ? "Сохранить копию игры в папку игры?" : "Write a copy of your save to the game's folder?",
            Asked.Import => ru
                ? $"Заменить сохранение файлом {Path.GetFileName(importFile)}? Текущее сначала будет скопировано."
                : $"Replace your save by {Path.GetFileName(importFile)}? Your current save is backed up first.",
            _ => "",
        };
    }

    private void Say(string text)
    {
        if (message != null) message.text = text;
    }

    // ---------------- building ----------------

    static readonly Color RowColor = Color.FromHex("#1B4664");
    static readonly Color YesColor = Color.FromHex("#3DBE6A");
    static readonly Color NoColor = Color.FromHex("#566579");

    /// <summary>Builds the page under <paramref name="parent"/> with its window closed.</summary>
    public static SavePage Build(GameObject parent, ISaveTransfer transfer)
    {
        var root = new GameObject("SavePage", parent);
        var page = root.AddComponent<SavePage>();
        page.transfer = transfer;
        const float panelH = 640f;
        var panel = BuildWindow(page, root, 620, panelH, "Save", "Сохранение", out float top);
        var window = page.window!;

        float y = top + 160;
        page.exportButton = Wide(panel.gameObject, "Export", "Export the save", "Экспорт сохранения", y, RowColor);
        page.exportButton.onClick += page.AskExport;
        y += 96;
        page.importButton = Wide(panel.gameObject, "Import", "Import the newest export", "Импорт последнего экспорта", y, RowColor);
        page.importButton.onClick += page.AskImport;
        y += 90;

        var confirm = new GameObject("Confirm", panel.gameObject);
        page.confirm = confirm;
        page.question = Ui.Caption(confirm, "Question", new Vector2(360, y + 36), new Vector2(540, 110), 26, "");
        page.question.wrap = true;
        page.yesButton = Small(confirm, "Yes", "Yes", "Да", new Vector2(235, y + 140), YesColor);
        page.yesButton.onClick += page.Yes;
        page.noButton = Small(confirm, "No", "No", "Нет", new Vector2(485, y + 140), NoColor);
        page.noButton.onClick += page.No;
        confirm.SetActive(false);

        page.message = Ui.Caption(panel.gameObject, "Message", new Vector2(360, top + panelH - 70), new Vector2(560, 100), 22, "");
        page.message.wrap = true;
        page.message.color = Color.FromHex("#A9C4DA");

        window.SetActive(false);
        return page;
    }

    private static Button Wide(GameObject panel, string name, string english, string russian, float y, Color color)
    {
        var bg = Ui.Sprite(panel, name + "Row", SpriteCatalog.Rounded, new Vector2(360, y), new Vector2(560, 78), color);
        bg.cornerRadius = 22;
        bg.raycastTarget = true;
        Ui.LocalizedLabel(bg.gameObject, "Caption", new Vector2(360, y), new Vector2(520, 60), 30, english, russian);
        return bg.gameObject.AddComponent<Button>();
    }

    private static Button Small(GameObject parent, string name, string english, string russian, Vector2 at, Color color)
    {
        var bg = Ui.Sprite(parent, name, SpriteCatalog.Rounded, at, new Vector2(220, 70), color);
        bg.cornerRadius = 22;
        bg.raycastTarget = true;
        Ui.LocalizedLabel(bg.gameObject, "Caption", at, new Vector2(200, 60), 30, english, russian);
        return bg.gameObject.AddComponent<Button>();
    }
}
