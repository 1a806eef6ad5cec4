using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Shell;

/// <summary>
/// A page opened from the settings window and drawn over it: a dimmed backdrop, a panel with its title and
/// a close mark. Esc, the close mark or a tap on the backdrop returns to the settings.
/// </summary>
public abstract class SettingsPage : Component
{
    public GameObject? window;
    public Button? closeButton;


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
    /// Builds the page's window under <paramref name="root"/> in the look of the settings window: the backdrop,
    /// a panel <paramref name="width"/> by <paramref name="height"/> centred on the canvas, its title and the
    /// close mark. Returns the panel; <paramref name="top"/> is its upper edge in canvas units.
    /// </summary>
    protected static GameObject BuildWindow(SettingsPage page, GameObject root, float width, float height, string titleKey, out float top)
    {
        var panel = SettingsLook.Window(root, width, height, "icon/gear", titleKey, page.Close, out var window, out var close, out top);
        page.window = window;
        page.closeButton = close;
        close.onClick += SettingsSounds.Click;
        return panel;
    }
}

/// <summary>
/// The look the settings window and its pages share with the game's other popups: the dimmed backdrop, the
/// rimmed panel that pops in, a gold title, the round close mark, cards for rows, and the
/// state colours for switches.
/// </summary>
public static class SettingsLook
{
    public static Color Text => UpgradeLook.Text;
    public static Color Muted => UpgradeLook.Muted;
    public static Color Accent => UpgradeLook.Accent;
    public static Color SwitchOn => UpgradeLook.Full;
    public static Color SwitchOff => UpgradeLook.LockTile;
    public static Color Well => UpgradeLook.BarBack;

    /// <summary>
    /// A window under <paramref name="root"/>: the dim (a tap on it runs <paramref name="close"/>), the panel
    /// centred on the canvas with its header, and the close mark, which runs <paramref name="close"/> too.
    /// Returns the panel (taps on it stay there); <paramref name="top"/> is its upper edge.
    /// </summary>
    public static GameObject Window(GameObject root, float width, float height, string icon, string titleKey, Action close,
        out GameObject window, out Button closeButton, out float top)
    {
        window = new GameObject("Window", root);
        var dim = Ui.Sprite(window, "Dim", SpriteCatalog.Rect, new Vector2(360, 640), new Vector2(720, 1280), UpgradeLook.Overlay);
        dim.raycastTarget = true;
        var dimButton = dim.gameObject.AddComponent<Button>();
        dimButton.pressedScale = 1f;
        dimButton.pressedColor = Color.white;
        dimButton.onClick += close;

        var c = new Vector2(360, 640);
        var size = new Vector2(width, height);
        top = 640 - height / 2;
        var panel = Ui.Node(window, "Panel", c);
        panel.AddComponent<HitArea>().size = size;
        Ui.Rounded(panel, "Shadow", c + new Vector2(0, 8), size, UpgradeLook.CardShadow, 34);
        Ui.Rounded(panel, "Edge", c, size, UpgradeLook.CardEdge, 34);
        Ui.Rounded(panel, "Face", c, size - new Vector2(6, 6), UpgradeLook.Panel, 32);

        float hy = top + 62;
        var title = Ui.LocalizedLabel(panel, "Title", new Vector2(360, hy), new Vector2(width - 240, 56), 40, titleKey);
        title.color = UpgradeLook.Accent;
        title.shadow = true;
        float titleW = MathF.Min(width - 240, TextMeasure.Current.Measure(title.text, 40).X);
        Ui.Sprite(panel, "HeaderIcon", "circle", new Vector2(360 - titleW / 2 - 40, hy), new Vector2(52, 52), UpgradeLook.IconBack);
        Ui.Sprite(panel, "HeaderGlyph", icon, new Vector2(360 - titleW / 2 - 40, hy), new Vector2(34, 34), UpgradeLook.Accent, 8);
        closeButton = Ui.Close(panel, new Vector2(360 + width / 2 - 52, hy));
        closeButton.onClick += close;

        Ui.PopIn(panel, window, 0.9f, 0.2f).enabled = false;
        return panel;
    }

    /// <summary>A tappable card of the window, its rim and face; the button sits on the returned object (named <paramref name="name"/>).</summary>
    public static Button Card(GameObject panel, string name, Vector2 at, Vector2 size, out GameObject card)
    {
        var edge = Ui.Sprite(panel, name, SpriteCatalog.Rounded, at, size, UpgradeLook.CardEdge, 20);
        edge.raycastTarget = true;
        card = edge.gameObject;
        var face = Ui.Sprite(card, "Face", SpriteCatalog.Rounded, at, size - new Vector2(4, 4), UpgradeLook.Card, 18);
        var b = card.AddComponent<Button>();
        b.tintTarget = face;
        return b;
    }

    /// <summary>A caption at the left of a card, starting at x.</summary>
    public static Label Caption(GameObject card, float x, float y, float width, float fontSize, string textKey)
    {
        var l = Ui.LocalizedLabel(card, "Caption", new Vector2(x, y), new Vector2(width, 56), fontSize, textKey);
        l.pivot = new Vector2(0, 0.5f);
        l.align = TextAlign.Left;
        l.color = UpgradeLook.Text;
        return l;
    }

    /// <summary>The "opens a page" mark at the right end of a card.</summary>
    public static void Arrow(GameObject card, float x, float y)
    {
        Ui.Sprite(card, "ArrowBack", "circle", new Vector2(x, y), new Vector2(40, 40), UpgradeLook.IconBack);
        Ui.Caption(card, "Arrow", new Vector2(x + 2, y - 1), new Vector2(40, 40), 28, ">").color = UpgradeLook.Accent;
    }
}
