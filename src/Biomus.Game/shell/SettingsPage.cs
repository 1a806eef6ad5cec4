using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Shell;

/// <summary>
/// A page opened from the settings window and drawn over it: a dimmed backdrop, a panel with its title and
/// a close mark. Esc, the close mark or a tap on the backdrop returns to the settings.
/// </summary>
public abstract class SettingsPage : Component
{
    public GameObject? window;
    public Button? closeButton;

    protected static readonly Color PanelColor = Color.FromHex("#12324A");
    private static readonly Color HeaderColor = Color.FromHex("#0D2536");

    private readonly Func<bool> back;

    protected SettingsPage() { back = OnBack; }

    public bool isOpen => window != null && window.ActiveSelf;

    public void Open()
    {
        if (window == null || isOpen) return;
        window.SetActive(true);
        OnOpened();
        ViewInput.Current.PushBackHandler(back);
    }

    public void Close()
    {
        if (window == null) return;
        ViewInput.Current.RemoveBackHandler(back);
        window.SetActive(false);
        OnClosed();
    }

    /// <summary>Runs when the page has just been shown.</summary>
    protected virtual void OnOpened() { }

    /// <summary>Runs when the page has just been hidden.</summary>
    protected virtual void OnClosed() { }

    /// <summary>What Esc does while the page shows; the page closes unless it has something of its own to undo first.</summary>
    protected virtual void Back() => Close();

    protected override void OnDestroy() => ViewInput.Current.RemoveBackHandler(back);

    private bool OnBack()
    {
        if (!isOpen) return false;
        Back();
        SettingsSounds.Click();
        return true;
    }

    /// <summary>
    /// Builds the page's window under <paramref name="root"/>: the backdrop, a panel <paramref name="width"/> by
    /// <paramref name="height"/> centred on the canvas, its header with the title and the close mark. Returns the
    /// panel; <paramref name="top"/> is its upper edge in canvas units.
    /// </summary>
    protected static SpriteWidget BuildWindow(SettingsPage page, GameObject root, float width, float height, string english, string russian, out float top)
    {
        var window = new GameObject("Window", root);
        page.window = window;

        var dim = Ui.Sprite(window, "Dim", SpriteCatalog.Rect, new Vector2(360, 640), new Vector2(720, 1280), new Color(0, 0, 0, 0.5f));
        dim.raycastTarget = true;
        dim.gameObject.AddComponent<Button>().onClick += page.Close;

        top = 640 - height / 2;
        var panel = Ui.Sprite(window, "Panel", SpriteCatalog.Rounded, new Vector2(360, 640), new Vector2(width, height), PanelColor);
        panel.cornerRadius = 34;
        panel.raycastTarget = true;
        Ui.Sprite(panel.gameObject, "Header", SpriteCatalog.Rounded, new Vector2(360, top + 58), new Vector2(width - 40, 92), HeaderColor).cornerRadius = 26;
        var title = Ui.LocalizedLabel(panel.gameObject, "Title", new Vector2(360, top + 58), new Vector2(width - 220, 70), 44, english, russian);
        title.outlineColor = Color.FromHex("#06131D");
        title.outlineWidth = 2;
        var close = Ui.Sprite(panel.gameObject, "Close", "icon/close", new Vector2(360 + width / 2 - 66, top + 58), new Vector2(60, 60), Color.FromHex("#D9534F"));
        close.cornerRadius = 16;
        close.raycastTarget = true;
        page.closeButton = close.gameObject.AddComponent<Button>();
        page.closeButton.onClick += () => { page.Close(); SettingsSounds.Click(); };
        return panel;
    }
}
