using System.Numerics;

namespace Biomus.Engine;

/// <summary>
/// Turns pointer positions on the canvas into press, click, drag and wheel notifications. The host calls
/// it in the world's input phase. The pointer hits the topmost widget in draw order that catches the
/// pointer (<see cref="Widget.IsPointerTarget"/>) and whose clipped rectangle holds the point; that object
/// gets OnPress(true), OnPress(false) on release, and OnClick when released over it without having moved
/// past <see cref="dragThreshold"/>. Moving past the threshold hands the finger to the nearest drag
/// handler up the hierarchy (a scroll view): the press is released without a click and the drag begins.
/// </summary>
public sealed class UIInput
{
    private readonly List<Widget> drawList = new();
    private readonly List<PopupGuard> guards = new(8);
    private GameObject? pressed;
    private double pressTime;
    private GameObject? dragTarget;
    private Vector2 pressPos, lastPos;
    private bool pointerDown, dragging, clickCancelled, pressReleased;

    /// <summary>Canvas units the finger must move before a press becomes a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>The input of the current world (installed there on first use).</summary>
    public static UIInput Current
    {
        get
        {
            var s = World.Current.Services.Get<UIInput>();
            if (s == null) { s = new UIInput(); World.Current.Services.Set(s); }
            return s;
        }
    }

    public GameObject? pressedObject => pressReleased ? null : pressed;
    public bool isDragging => dragging;
    public Vector2 pointerPosition => lastPos;
    /// <summary>True while the finger is down (wherever it went down).</summary>
    public bool isPointerDown => pointerDown;
    /// <summary>Where the finger went down last.</summary>
    public Vector2 pressPosition => pressPos;

    /// <summary>The topmost widget catching the pointer at <paramref name="canvasPos"/>, or null.</summary>
    public Widget? HitTest(Vector2 canvasPos) => HitTest(canvasPos, double.NegativeInfinity);

    /// <summary>
    /// The topmost widget catching a press that began at <paramref name="pressTime"/> (real seconds since
    /// start): popups shown after it, or too shortly before, let it through (<see cref="PopupGuard"/>).
    /// </summary>
    public Widget? HitTest(Vector2 canvasPos, double pressTime)
    {
        UIRoot.CollectDrawList(drawList);
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (w.ClipRect is { } clip && !clip.Contains(canvasPos)) continue;
            if (!w.GetCanvasRect().Contains(canvasPos)) continue;
            if (!w.IsPointerTarget) continue;
            if (guards.Count > 0 && Guarded(w.transform, pressTime)) continue;
            return w;
        }
        return null;
    }

    private bool Guarded(Transform start, double pressTime)
    {
        for (Transform? t = start; t != null; t = t.Parent)
            for (int g = 0; g < guards.Count; g++)
                if (guards[g].transform == t && guards[g].Ignores(pressTime)) return true;
        return false;
    }

    // by reference, not List.Contains/Remove: their equality comparer is made at its first use, and the first
    // popup that opens by itself (an hour into play) would then allocate in the middle of steady play
    internal void AddGuard(PopupGuard g) { if (GuardIndex(g) < 0) guards.Add(g); }
    internal void RemoveGuard(PopupGuard g) { int i = GuardIndex(g); if (i >= 0) guards.RemoveAt(i); }

    private int GuardIndex(PopupGuard g)
    {
        for (int i = 0; i < guards.Count; i++) if (ReferenceEquals(guards[i], g)) return i;
        return -1;
    }

    /// <summary>True when a widget catches the pointer here (the 3D view should then leave it alone).</summary>
    public bool IsPointerOverUI(Vector2 canvasPos) => HitTest(canvasPos) != null;

    public void PointerDown(Vector2 canvasPos)
    {
        if (pointerDown) PointerUp(lastPos);
        pointerDown = true;
        pressPos = lastPos = canvasPos;
        dragging = clickCancelled = pressReleased = false;
        pressTime = World.Current.Time.realtimeSinceStartup;
        pressed = HitTest(canvasPos, pressTime)?.gameObject;
        dragTarget = PointerDispatch.FindHandler<IDragHandler>(pressed);
        if (pressed != null) PointerDispatch.Press(pressed, true);
    }

    public void PointerMove(Vector2 canvasPos)
    {
        var delta = canvasPos - lastPos;
        lastPos = canvasPos;
        if (!pointerDown || delta == Vector2.Zero) return;
        if (dragging)
        {
            if (dragTarget != null && !dragTarget.destroyed) PointerDispatch.Drag(dragTarget, delta);
            return;
        }
        if (Vector2.Distance(canvasPos, pressPos) <= dragThreshold) return;
        clickCancelled = true;
        if (dragTarget == null || dragTarget.destroyed) return;
        dragging = true;
        if (pressed != null && !pressed.destroyed) { PointerDispatch.Press(pressed, false); pressReleased = true; }
        PointerDispatch.BeginDrag(dragTarget);
        PointerDispatch.Drag(dragTarget, canvasPos - pressPos);
    }

    public void PointerUp(Vector2 canvasPos)
    {
        if (!pointerDown) { lastPos = canvasPos; return; }
        PointerMove(canvasPos);
        pointerDown = false;
        if (dragging)
        {
            if (dragTarget != null && !dragTarget.destroyed) PointerDispatch.EndDrag(dragTarget);
        }
        else if (pressed != null && !pressed.destroyed && !pressReleased)
        {
            PointerDispatch.Press(pressed, false);
            // a popup shown since the finger went down does not take its release away from what it pressed
            if (!clickCancelled && pressed.activeInHierarchy && HitTest(canvasPos, pressTime)?.gameObject == pressed)
                PointerDispatch.Click(pressed);
        }
        pressed = dragTarget = null;
        dragging = false;
    }

    /// <summary>Wheel steps (positive away from the user) to the nearest scroll handler above the widget under the pointer.</summary>
    public void Wheel(Vector2 canvasPos, float steps)
    {
        var target = PointerDispatch.FindHandler<IScrollHandler>(HitTest(canvasPos)?.gameObject);
        if (target != null) PointerDispatch.Scroll(target, steps);
    }
}
