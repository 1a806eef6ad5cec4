using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Modes.Economy.Virus;

/// <summary>
/// The flight of the virus: across from <see cref="minX"/> to <see cref="maxX"/>, between two heights drawn in [minY, maxY].
/// While a window (anything whose dim covers the whole canvas) lies over it, it holds still where it is and flies
/// on once the window is gone, so a virus is never spent unseen behind a popup.
/// </summary>
public sealed class VirusFly : Component
{
    public float minX, maxX, minY, maxY;
    public TweenPosition? tp;
    public Vector3 tmp;

    private bool held;

    /// <summary>The flight waits under a window.</summary>
    public bool Held => held;

    public void StartVirus()
    {
        gameObject.SetActive(true);
        held = false;
        if (tp == null) return;
        float y0 = Biomus.Engine.Random.Range(minY, maxY);
        float y1 = Biomus.Engine.Random.Range(minY, maxY);
        tp.from = new Vector3(minX, y0, tp.from.Z);
        tp.to = new Vector3(maxX, y1, tp.to.Z);
        tp.ResetToBeginning();
        tp.PlayForward();
    }

    public void EndVirus()
    {
        held = false;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (tp == null || (!tp.enabled && !held)) return; // not flying: nothing to hold
        bool covered = UnderAWindow();
        if (covered && tp.enabled) { tp.enabled = false; held = true; }
        else if (!covered && held) { held = false; tp.enabled = true; }
    }

    /// <summary>A pointer target drawn after the virus covers the whole canvas: an open window's dim.</summary>
    private bool UnderAWindow()
    {
        RefreshCovers();
        for (int i = 0; i < covers.Count; i++)
        {
            var w = covers[i];
            if (w.destroyed || !w.enabled || !w.gameObject.activeInHierarchy || !w.IsPointerTarget) continue;
            var r = w.GetCanvasRect();
            if (r.x <= 1 && r.y <= 1 && r.x + r.width >= CanvasSpace.Width - 1 && r.y + r.height >= CanvasSpace.Height - 1) return true;
        }
        return false;
    }

    // The widgets that could be a window over the virus: drawn after it (later in its canvas, or in a canvas
    // drawn later) and large. Looked for again only when objects come or go, the canvases or the canvas's
    // shape change, or a minute passed, so that a flying virus does not walk the whole interface each frame.
    private readonly List<Widget> covers = new();
    private int coversObjects = -1, coversShape = -1, coversRoots = -1;
    private UIRoot? coversLast;
    private double coversAt = double.NegativeInfinity;
    private const double CoversRefreshSeconds = 60;

    private void RefreshCovers()
    {
        var world = World.Current;
        var roots = UIRoot.Roots;
        var last = roots.Count > 0 ? roots[^1] : null;
        double now = world.Time.realtimeSinceStartup;
        if (world.ObjectCount == coversObjects && CanvasSpace.Version == coversShape && roots.Count == coversRoots
            && ReferenceEquals(last, coversLast) && now - coversAt < CoversRefreshSeconds) return;
        coversObjects = world.ObjectCount;
        coversShape = CanvasSpace.Version;
        coversRoots = roots.Count;
        coversLast = last;
        coversAt = now;
        covers.Clear();
        bool seenSelf = false;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].gameObject, true, ref seenSelf);
    }

    /// <summary>Hidden objects too (a window opens by showing one), in the order the canvas draws them.</summary>
    private void Collect(GameObject go, bool isRoot, ref bool seenSelf)
    {
        if (go.destroyed) return;
        if (go == gameObject) { seenSelf = true; return; } // the virus's own pieces are no window
        var cs = go.Components;
        if (!isRoot)
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is UIRoot nested && nested.enabled && !nested.destroyed) return; // drawn as a canvas of its own
        if (seenSelf)
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is Widget w && w.size.X * w.size.Y >= LargeArea) covers.Add(w);
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].gameObject, false, ref seenSelf);
    }

    /// <summary>A window's dim covers the canvas; anything under half of it in its own units is no window.</summary>
    private const float LargeArea = 0.5f * UIRoot.Width * UIRoot.Height;
}
