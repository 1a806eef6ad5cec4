using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Shell;

/// <summary>The keyboard commands of the game (the host maps its keys to these).</summary>
public enum GameKey
{
    Tab1, Tab2, Tab3, Tab4, Tab5, Tab6,
    /// <summary>Cycles the purchase multiplier.</summary>
    Multiplier,
    /// <summary>Moves the focus to the next button of the top popup.</summary>
    FocusNext,
    /// <summary>Moves the focus to the previous button of the top popup.</summary>
    FocusPrevious,
    /// <summary>Presses the focused button of the top popup.</summary>
    Activate,
}

/// <summary>
/// What the keyboard does in the game. A key acts only on a button a tap could reach at that moment (its
/// centre is not covered), so the guide and open windows keep their say. With a window open (anything
/// drawn over a cover of the whole canvas), the number keys and M do nothing, and Tab, Shift+Tab and Enter
/// move through and press that window's buttons. No key ever taps the cell: it is never behind a cover, and
/// the number keys and M press only the tabs and the multiplier.
/// </summary>
public sealed class KeyCommands
{
    private readonly List<Widget> drawList = new();
    private readonly List<GameObject> ring = new();
    private GameObject? focused;
    private FocusFrame? frame;

    /// <summary>The commands of the current world (made on first use, like the other input services).</summary>
    public static KeyCommands Current
    {
        get
        {
            var k = World.Current.Services.Get<KeyCommands>();
            if (k == null) { k = new KeyCommands(); World.Current.Services.Set(k); }
            return k;
        }
    }

    /// <summary>The focused button of the top popup, or null.</summary>
    public GameObject? Focused => focused != null && !focused.destroyed && focused.activeInHierarchy ? focused : null;

    /// <summary>The keys as a player reads them, one per line, in the game's language.</summary>
    public static string[] HelpLines() => new[]
    {
        Texts.Get("keys.fullscreen"),
        Texts.Get("keys.tabs"),
        Texts.Get("keys.multiplier"),
        Texts.Get("keys.focus"),
        Texts.Get("keys.press"),
        Texts.Get("keys.back"),
    };

    public void Press(GameKey key)
    {
        CollectTopPopup();
        bool popupOpen = popupCover != null;
        switch (key)
        {
            case GameKey.Tab1: case GameKey.Tab2: case GameKey.Tab3:
            case GameKey.Tab4: case GameKey.Tab5: case GameKey.Tab6:
                if (!popupOpen) PressTab(key - GameKey.Tab1);
                break;
            case GameKey.Multiplier:
                if (!popupOpen)
                {
                    var m = World.Current.FindObjectOfType<MultiplierControl>();
                    if (m != null && Reachable(m.gameObject)) Tap(m.gameObject);
                }
                break;
            case GameKey.FocusNext: Move(+1); break;
            case GameKey.FocusPrevious: Move(-1); break;
            case GameKey.Activate:
                var f = Focused;
                if (f != null && ring.Contains(f)) Tap(f);
                break;
        }
        // a press may have opened or closed a window: the focus stays only on a button still in reach
        CollectTopPopup();
        ShowFrame();
    }

    private static void PressTab(int index)
    {
        // the main tab bar of the mode: the switcher with the most tabs
        BioTabSwitcher? bar = null;
        foreach (var ts in World.Current.FindObjectsOfType<BioTabSwitcher>())
            if (ts.gameObject.activeInHierarchy && (bar == null || ts.tabClicks.Length > bar.tabClicks.Length)) bar = ts;
        if (bar == null || index >= bar.tabClicks.Length) return;
        var tab = bar.tabClicks[index];
        if (tab != null && !tab.destroyed && Reachable(tab.gameObject)) Tap(tab.gameObject);
    }

    private void Move(int step)
    {
        if (ring.Count == 0) { focused = null; return; }
        int at = focused == null ? -1 : ring.IndexOf(focused);
        if (at < 0) at = step > 0 ? 0 : ring.Count - 1;
        else at = (at + step + ring.Count) % ring.Count;
        focused = ring[at];
    }

    private static void Tap(GameObject go)
    {
        PointerDispatch.Press(go, true);
        PointerDispatch.Press(go, false);
        if (!go.destroyed && go.activeInHierarchy) PointerDispatch.Click(go);
    }

    private Widget? popupCover;

    /// <summary>
    /// Finds the topmost cover of the whole canvas and lists the buttons drawn above it that a tap at
    /// their centre reaches, in drawing order (top to bottom of the window as built).
    /// </summary>
    private void CollectTopPopup()
    {
        ring.Clear();
        popupCover = null;
        UIRoot.CollectDrawList(drawList);
        int cover = -1;
        for (int i = drawList.Count - 1; i >= 0; i--)
            if (CoversCanvas(drawList[i])) { cover = i; break; }
        if (cover < 0) { focused = Focused; return; }
        popupCover = drawList[cover];
        for (int i = cover + 1; i < drawList.Count; i++)
        {
            var w = drawList[i];
            if (!HasClick(w.gameObject) || CoversCanvas(w) || ring.Contains(w.gameObject)) continue;
            if (ReachableWidget(w)) ring.Add(w.gameObject);
        }
        if (focused != null && !ring.Contains(focused)) focused = null;
    }

    /// <summary>The buttons Tab moves through now (for the settings page and tests).</summary>
    public IReadOnlyList<GameObject> TopPopupButtons()
    {
        CollectTopPopup();
        return ring;
    }

    private static bool CoversCanvas(Widget w)
    {
        if (!w.IsPointerTarget) return false;
        var r = w.GetCanvasRect();
        return r.x <= 1 && r.y <= 1 && r.x + r.width >= CanvasSpace.Width - 1 && r.y + r.height >= CanvasSpace.Height - 1;
    }

    private static bool HasClick(GameObject go)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is IClickHandler && cs[i].isActiveAndEnabled)
                return cs[i] is not Button b || b.isEnabled;
        return false;
    }

    private static bool Reachable(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        var w = go.GetComponent<Widget>();
        return w != null && ReachableWidget(w);
    }

    internal static bool ReachableWidget(Widget w)
    {
        var r = w.GetVisibleRect();
        if (r.width <= 0 || r.height <= 0) return false;
        var hit = UIInput.Current.HitTest(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        return hit != null && hit.gameObject == w.gameObject;
    }

    private void ShowFrame()
    {
        var f = Focused;
        if (f == null)
        {
            if (frame != null && !frame.destroyed) frame.Hide();
            return;
        }
        if (frame == null || frame.destroyed) frame = FocusFrame.Create();
        frame.target = f;
        frame.Follow();
    }
}

/// <summary>The outline around the button the keyboard focused; it follows the button and hides with it.</summary>
public sealed class FocusFrame : Component
{
    public GameObject? target;
    private readonly SpriteWidget[] sides = new SpriteWidget[4];
    private const float Thickness = 5f;

    public static FocusFrame Create()
    {
        var go = new GameObject("KeyFocus");
        go.AddComponent<UIRoot>().sortingOrder = 1000;
        var f = go.AddComponent<FocusFrame>();
        for (int i = 0; i < 4; i++)
        {
            var side = new GameObject("Side" + i, go);
            var s = side.AddComponent<SpriteWidget>().Set(SpriteCatalog.Rect, new Vector2(1, 1));
            s.color = StateColors.Focus;
            f.sides[i] = s;
        }
        return f;
    }

    public void Hide()
    {
        target = null;
        gameObject.SetActive(false);
    }

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        var t = target;
        // a tap, Esc or a window of the game's own may have covered or closed the button
        if (t == null || t.destroyed || !t.activeInHierarchy || t.GetComponent<Widget>() is not { } w || !KeyCommands.ReachableWidget(w)) { Hide(); return; }
        if (!gameObject.ActiveSelf) gameObject.SetActive(true);
        var r = w.GetCanvasRect();
        float x0 = r.x - Thickness, y0 = r.y - Thickness, x1 = r.x + r.width + Thickness, y1 = r.y + r.height + Thickness;
        Put(sides[0], (x0 + x1) / 2, y0 + Thickness / 2, x1 - x0, Thickness);
        Put(sides[1], (x0 + x1) / 2, y1 - Thickness / 2, x1 - x0, Thickness);
        Put(sides[2], x0 + Thickness / 2, (y0 + y1) / 2, Thickness, y1 - y0);
        Put(sides[3], x1 - Thickness / 2, (y0 + y1) / 2, Thickness, y1 - y0);
    }

    private static void Put(SpriteWidget s, float cx, float cy, float w, float h)
    {
        s.transform.localPosition = new Vector3(cx, cy, 0);
        s.size = new Vector2(w, h);
        s.color = StateColors.Focus;
    }
}
