/*
 * Lets the player copy the save out or replace it with an exported copy, each behind a yes/no
 * question. Build lays out the window and wires its buttons; opening it clears the previous
 * question and answer and lists the backups. A button tap goes through AskExport or AskImport to
 * Ask, which records the pending action and swaps the backup list for the question. Yes then hands
 * that action to the ISaveTransfer and shows the text it gives back, while No and Back drop it.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Shell;

/// <summary>
/// The save page of the settings, where the platform keeps files: export the save to the data folder,
/// or import the newest export there. Each asks first; the answer line says what was done. Opened from
/// the settings window; Esc or its close button returns to the settings.
/// </summary>
public sealed class SavePage : SettingsPage
{
    public GameObject? confirm;
    public Label? message, question, backups, folder;
    /// <summary>Backups the page lists, the newest first.</summary>
    public const int BackupsShown = 3;
    public Button? exportButton, importButton, yesButton, noButton;
    public ISaveTransfer? transfer;

    /// <summary>
    /// The action the open question is about; None means no question is pending.
    /// </summary>
    private enum Asked { None, Export, Import }
    private Asked asked;
    /// <summary>
    /// Set by AskImport before the question opens, so the file named in the question is the one Yes
    /// imports.
    /// </summary>
    private string? importFile;

    public bool isAsking => confirm != null && confirm.ActiveSelf;

    protected override void OnOpened()
    {
        Ask(Asked.None);
        Say("");
        ShowBackups();
    }

    /// <summary>The newest backups, one line each, a damaged one marked as such (it cannot be restored).</summary>
    public void ShowBackups()
    {
        if (backups == null) return;
        // Without a transfer the list is empty, and the page shows the "none" text.
        var list = transfer?.Backups() ?? Array.Empty<SaveBackups.Entry>();
        var sb = new System.Text.StringBuilder();
        // The heading counts the whole list, though at most BackupsShown lines follow: with five
        // backups it says 5 above three dated lines.
        sb.Append(list.Count == 0 ? Texts.Get("save.backups_none") : Texts.Format("save.backups", "n", list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        for (int i = 0; i < list.Count && i < BackupsShown; i++)
        {
            var e = list[i];
            sb.Append('\n').Append(e.Made.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)).Append("  ")
              .Append(Texts.Get(e.Sound ? "save.backup_sound" : "save.backup_damaged"));
        }
        // Counted over the whole list, so a damaged backup too old to get its own line is still
        // reported here.
        int damaged = list.Count(e => !e.Sound);
        if (damaged > 0) sb.Append('\n').Append(Texts.Format("save.backups_damaged", "n", damaged.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        backups.text = sb.ToString();
    }

    protected override void Back()
    {
        // With a question open, going back only cancels the question; the page closes on the next
        // call.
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
            // An export question may still be open from an earlier tap; it is closed so that Yes
            // cannot act on it beside this message.
            Ask(Asked.None);
            Say(Texts.Get("save.no_export"));
            return;
        }
        Ask(Asked.Import);
    }

    public void Yes()
    {
        SettingsSounds.Click();
        // Kept in a local because the next call resets the field to None. That call leaves
        // importFile as it was, so the import below can still use it.
        var what = asked;
        Ask(Asked.None);
        if (transfer == null) return;
        if (what == Asked.Export)
        {
            // The returned path is not needed: the message is filled on success and on failure
            // alike.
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

    /// <summary>
    /// The one place that changes the pending action, keeping it in step with what is visible. For
    /// an import, importFile must be set first, since the question text is made from it.
    /// </summary>
    private void Ask(Asked what)
    {
        asked = what;
        confirm?.SetActive(what != Asked.None);
        backups?.gameObject.SetActive(what == Asked.None);
        // Without a known folder the label has no text and stays hidden as Build left it.
        if (folder != null && transfer?.Folder != null) folder.gameObject.SetActive(what == Asked.None);
        if (question == null) return;
        question.text = what switch
        {
            Asked.Export => Texts.Get("save.ask_export"),
            Asked.Import => Texts.Format("save.ask_import", "file", Path.GetFileName(importFile)),
            _ => "",
        };
    }

    private void Say(string text)
    {
        if (message != null) message.text = text;
    }

    // ---------------- building ----------------


    /// <summary>Builds the page under <paramref name="parent"/> with its window closed.</summary>
    public static SavePage Build(GameObject parent, ISaveTransfer transfer)
    {
        var root = new GameObject("SavePage", parent);
        var page = root.AddComponent<SavePage>();
        page.transfer = transfer;
        const float panelH = 820f;
        var panel = BuildWindow(page, root, 620, panelH, "save.title", out float top);
        // BuildWindow must have set the page's window by now; it is closed at the end, once its
        // contents exist.
        var window = page.window!;

        // what the page is for, before its two buttons: the game saves by itself; these are copies to keep or move
        var intro = Ui.Caption(panel, "Intro", new Vector2(360, top + 150), new Vector2(540, 96), 22, Texts.Get("save.intro"));
        intro.wrap = true;
        intro.color = SettingsLook.Muted;

        // Rows are placed from the window's top: export at top + 250, import at top + 346, and the
        // area shared by question and backups starts from top + 436.
        float y = top + 250;
        page.exportButton = Wide(panel, "Export", "save.export", y);
        page.exportButton.onClick += page.AskExport;
        y += 96;
        page.importButton = Wide(panel, "Import", "save.import", y);
        page.importButton.onClick += page.AskImport;
        y += 90;

        var confirm = new GameObject("Confirm", panel);
        page.confirm = confirm;
        page.question = Ui.Caption(confirm, "Question", new Vector2(360, y + 36), new Vector2(540, 110), 26, "");
        page.question.wrap = true;
        page.question.color = SettingsLook.Text;
        page.yesButton = Small(confirm, "Yes", "common.yes", new Vector2(235, y + 140), UpgradeLook.Accent, UpgradeLook.OnAccent);
        page.yesButton.onClick += page.Yes;
        page.noButton = Small(confirm, "No", "common.no", new Vector2(485, y + 140), UpgradeLook.IconBack, UpgradeLook.Text);
        page.noButton.onClick += page.No;
        confirm.SetActive(false);
        // in the question's place while nothing is asked
        page.backups = Ui.Caption(panel, "Backups", new Vector2(360, y + 80), new Vector2(540, 150), 22, "");
        page.backups.wrap = true;
        page.backups.color = SettingsLook.Muted;
        // where the copies go, the path broken after its folders
        page.folder = Ui.Caption(panel, "Folder", new Vector2(360, y + 200), new Vector2(540, 84), 20, "");
        page.folder.wrap = true;
        page.folder.color = SettingsLook.Muted;
        // A trailing separator is added only when missing, so the path reads as a folder and never
        // ends in a doubled one.
        if (transfer.Folder is { } dir) page.folder.text = Texts.Format("save.folder", "folder", dir.EndsWith(Path.DirectorySeparatorChar) ? dir : dir + Path.DirectorySeparatorChar);
        else page.folder.gameObject.SetActive(false);

        page.message = Ui.Caption(panel, "Message", new Vector2(360, top + panelH - 70), new Vector2(560, 100), 22, "");
        page.message.wrap = true;
        page.message.color = SettingsLook.Muted;

        window.SetActive(false);
        return page;
    }

    private static Button Wide(GameObject panel, string name, string textKey, float y)
    {
        // The caption goes on the object the card hands out, so it belongs to the button's row.
        var button = SettingsLook.Card(panel, name + "Row", new Vector2(360, y), new Vector2(560, 78), out var go);
        Ui.LocalizedLabel(go, "Caption", new Vector2(360, y), new Vector2(520, 60), 30, textKey).color = SettingsLook.Text;
        return button;
    }

    /// <summary>A pill button of the confirmation, in the game's button look.</summary>
    private static Button Small(GameObject parent, string name, string textKey, Vector2 at, Color face, Color text)
    {
        var go = Ui.Node(parent, name, at);
        go.AddComponent<HitArea>().size = new Vector2(220, 70);
        // The radius of 35 is half the 70 height, which makes the ends fully round; change both
        // together.
        Ui.Rounded(go, "Shadow", at + new Vector2(0, 5), new Vector2(220, 70), UpgradeLook.CardShadow, 35);
        var f = Ui.Rounded(go, "Face", at, new Vector2(220, 70), face, 35);
        Ui.LocalizedLabel(go, "Caption", at, new Vector2(200, 60), 30, textKey).color = text;
        var b = go.AddComponent<Button>();
        // Tinting is aimed at the face, leaving the shadow and caption out of it.
        b.tintTarget = f;
        return b;
    }
}
