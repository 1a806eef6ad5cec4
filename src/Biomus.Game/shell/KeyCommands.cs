using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Modes.Upgrades.UI;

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
    /// <summary>Moves the focus to the nearest button upwards (of the top window, or of the screen with none open).</summary>
    FocusUp,
    /// <summary>The nearest button downwards.</summary>
    FocusDown,
    /// <summary>The nearest button to the left.</summary>
    FocusLeft,
    /// <summary>The nearest button to the right.</summary>
    FocusRight,
    /// <summary>The main tab bar's previous tab (wrapping round).</summary>
    TabPrevious,
    /// <summary>The main tab bar's next tab (wrapping round).</summary>
    TabNext,
    /// <summary>Opens the settings window (closes it when it is the top window).</summary>
    Settings,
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
        Texts.Get("keys.screenshot"),
    };

    /// <summary>The gamepad's buttons as a player reads them, one per line.</summary>
    public static string[] PadHelpLines() => new[]
    {
        Texts.Get("pad.move"),
        Texts.Get("pad.press"),
        Texts.Get("pad.back"),
        Texts.Get("pad.tabs"),
        Texts.Get("pad.multiplier"),
        Texts.Get("pad.settings"),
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
            case GameKey.FocusUp: MoveToward(new Vector2(0, -1)); break;
            case GameKey.FocusDown: MoveToward(new Vector2(0, 1)); break;
            case GameKey.FocusLeft: MoveToward(new Vector2(-1, 0)); break;
            case GameKey.FocusRight: MoveToward(new Vector2(1, 0)); break;
            case GameKey.TabPrevious: case GameKey.TabNext:
                if (!popupOpen) StepTab(key == GameKey.TabNext ? 1 : -1);
                break;
            case GameKey.Settings:
                var settings = World.Current.FindObjectOfType<SettingsPopup>(includeInactive: true);
                if (settings == null) break;
                if (settings.isOpen && TopIsUnder(settings.window)) settings.Close();
                else if (!popupOpen) settings.Open();
                break;
        }
        // a press may have opened or closed a window: the focus stays only on a button still in reach
        bool pad = key >= GameKey.FocusUp;
        CollectTopPopup(screenToo: pad || ScreenFocus);
        ShowFrame();
    }

    // ---------------- the gamepad's press ----------------

    private GameObject? padHeld;

    /// <summary>True while the focus is on a button of the screen itself (moved there by the pad).</summary>
    private bool ScreenFocus => Focused != null && popupCover == null;

    /// <summary>
    /// The pad's A went down: the focused button (of the top window, or of the screen when none is open; the
    /// cell too) is pressed as a finger would press it, so a purchase card held down buys on as it does under
    /// a finger. With nothing focused, the first button is focused instead.
    /// </summary>
    public void PadDown()
    {
        PadCancel();
        CollectTopPopup(screenToo: true);
        var f = Focused;
        if (f == null || !ring.Contains(f))
        {
            Move(+1);
            ShowFrame();
            return;
        }
        padHeld = f;
        PointerDispatch.Press(f, true);
    }

    /// <summary>The pad's A came up: the press ends with its tap, when the button is still there to take it.</summary>
    public void PadUp()
    {
        var go = padHeld;
        padHeld = null;
        if (go == null || go.destroyed) return;
        PointerDispatch.Press(go, false);
        if (go.activeInHierarchy && go.GetComponent<Widget>() is { } w && ReachableWidget(w)) PointerDispatch.Click(go);
        CollectTopPopup(screenToo: true);
        ShowFrame();
    }

    /// <summary>Ends a held press without its tap (the focus moved on, or the pad went away).</summary>
    public void PadCancel()
    {
        var go = padHeld;
        padHeld = null;
        if (go != null && !go.destroyed) PointerDispatch.Press(go, false);
    }

    private static bool TopIsUnder(GameObject? root)
    {
        if (root == null) return false;
        var list = new List<Widget>();
        UIRoot.CollectDrawList(list);
        for (int i = list.Count - 1; i >= 0; i--)
            if (CoversCanvas(list[i]))
            {
                for (var t = list[i].transform; t != null; t = t.Parent) if (t == root.transform) return true;
                return false;
            }
        return false;
    }

    private static void StepTab(int step)
    {
        var bar = MainBar();
        if (bar == null || bar.tabClicks.Length == 0) return;
        int n = bar.tabClicks.Length;
        int at = bar.ActiveTab;
        for (int k = 1; k <= n; k++)
        {
            var tab = bar.tabClicks[((at + step * k) % n + n) % n];
            if (tab != null && !tab.destroyed && Reachable(tab.gameObject)) { Tap(tab.gameObject); return; }
        }
    }

    /// <summary>
    /// Moves the focus to the nearest button in a direction: of those whose centre lies that way, the one
    /// with the least gap between the facing edges, the sideways distance counting double. A card of a list scrolled out of sight counts, and
    /// the list scrolls to show it.
    /// </summary>
    private void MoveToward(Vector2 dir)
    {
        PadCancel();
        CollectTopPopup(screenToo: true);
        var f = Focused;
        if (f == null || !ring.Contains(f) || f.GetComponent<Widget>() is not { } fw)
        {
            Move(+1);
            return;
        }
        var a = fw.GetCanvasRect();
        var from = a.center;
        scored.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            var (go, w) = candidates[i];
            if (go == f) continue;
            var b = w.GetCanvasRect();
            if (Vector2.Dot(b.center - from, dir) <= 1f) continue;
            // the gap between the two edges facing each other, and how far apart they stand sideways
            // (0 when they overlap), the sideways distance counting double
            float gap, side;
            if (dir.X == 0)
            {
                gap = dir.Y > 0 ? b.y - (a.y + a.height) : a.y - (b.y + b.height);
                side = MathF.Max(0f, MathF.Max(b.x - (a.x + a.width), a.x - (b.x + b.width)));
            }
            else
            {
                gap = dir.X > 0 ? b.x - (a.x + a.width) : a.x - (b.x + b.width);
                side = MathF.Max(0f, MathF.Max(b.y - (a.y + a.height), a.y - (b.y + b.height)));
            }
            scored.Add((MathF.Max(0f, gap) + 2f * side, i, go));
        }
        scored.Sort();
        // the nearest that a tap reaches once its list has scrolled it into view (a card under another's cover is passed over)
        foreach (var (_, _, go) in scored)
        {
            BringIntoView(go);
            if (go.GetComponent<Widget>() is { } w && ReachableWidget(w))
            {
                focused = go;
                return;
            }
        }
    }

    private readonly List<(float score, int order, GameObject go)> scored = new();

    /// <summary>Scrolls the list holding <paramref name="go"/> until the button is wholly in view.</summary>
    private static void BringIntoView(GameObject go)
    {
        var w = go.GetComponent<Widget>();
        if (w == null) return;
        for (var t = go.transform.Parent; t != null; t = t.Parent)
        {
            if (t.gameObject.GetComponent<ScrollView>() is not { } sv) continue;
            var view = sv.GetCanvasRect();
            float bottom = MathF.Min(view.y + view.height, UIRoot.Height - ScreenInset.Bottom);
            var r = w.GetCanvasRect();
            float dy = r.y < view.y ? view.y - r.y + 8 : r.y + r.height > bottom ? bottom - (r.y + r.height) - 8 : 0;
            float dx = r.x < view.x ? view.x - r.x + 8 : r.x + r.width > view.x + view.width ? view.x + view.width - (r.x + r.width) - 8 : 0;
            if (dx != 0 || dy != 0)
            {
                sv.MoveRelative(new Vector2(dx, dy));
                sv.MoveRelative(sv.RestrictionOffset());
            }
            return;
        }
    }

    /// <summary>The main tab bar of the mode: the switcher with the most tabs.</summary>
    private static BioTabSwitcher? MainBar()
    {
        BioTabSwitcher? bar = null;
        foreach (var ts in World.Current.FindObjectsOfType<BioTabSwitcher>())
            if (ts.gameObject.activeInHierarchy && (bar == null || ts.tabClicks.Length > bar.tabClicks.Length)) bar = ts;
        return bar;
    }

    private static void PressTab(int index)
    {
        var bar = MainBar();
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
    /// <summary>The buttons a direction may move to: the ring, and the list cards scrolled out of sight.</summary>
    private readonly List<(GameObject go, Widget w)> candidates = new();

    /// <param name="screenToo">With no window open, the screen's own buttons make the ring (the pad's way); else the ring stays empty.</param>
    private void CollectTopPopup(bool screenToo = false)
    {
        ring.Clear();
        candidates.Clear();
        popupCover = null;
        UIRoot.CollectDrawList(drawList);
        int cover = -1;
        for (int i = drawList.Count - 1; i >= 0; i--)
            if (CoversCanvas(drawList[i])) { cover = i; break; }
        if (cover < 0 && !screenToo) { focused = Focused; return; }
        if (cover >= 0) popupCover = drawList[cover];
        for (int i = cover + 1; i < drawList.Count; i++)
        {
            var w = drawList[i];
            if (!HasClick(w.gameObject) || CoversCanvas(w) || ring.Contains(w.gameObject)) continue;
            if (ReachableWidget(w))
            {
                ring.Add(w.gameObject);
                candidates.Add((w.gameObject, w));
            }
            else if (screenToo && InScrolledList(w)) candidates.Add((w.gameObject, w));
        }
        if (focused != null && !ring.Contains(focused)) focused = null;
    }

    /// <summary>A button of a list that its view cuts, or that reaches under the strip at the canvas's foot (it could be scrolled into reach).</summary>
    private static bool InScrolledList(Widget w)
    {
        if (w.ClipRect is not { } clip) return false;
        var r = w.GetCanvasRect();
        if (r.width <= 0 || r.height <= 0) return false;
        // a button wholly in view and still out of reach is covered by something else
        var v = w.GetVisibleRect();
        bool cut = v.width < r.width - 0.5f || v.height < r.height - 0.5f;
        bool underFoot = ScreenInset.Bottom > 0 && r.y + r.height > UIRoot.Height - ScreenInset.Bottom;
        if (!cut && !underFoot) return false;
        for (var t = w.transform.Parent; t != null; t = t.Parent)
            if (t.gameObject.GetComponent<ScrollView>() is { } sv)
                return sv.isActiveAndEnabled && clip.width > 0 && clip.height > 0;
        return false;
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
