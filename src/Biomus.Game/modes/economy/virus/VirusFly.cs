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

    private readonly List<Widget> drawList = new(2048);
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
        UIRoot.CollectDrawList(drawList);
        bool seenSelf = false;
        for (int i = 0; i < drawList.Count; i++)
        {
            var w = drawList[i];
            if (!seenSelf) { seenSelf = IsMine(w); continue; }
            if (!w.IsPointerTarget || IsMine(w)) continue;
            var r = w.GetCanvasRect();
            if (r.x <= 1 && r.y <= 1 && r.x + r.width >= CanvasSpace.Width - 1 && r.y + r.height >= CanvasSpace.Height - 1) return true;
        }
        return false;
    }

    private bool IsMine(Widget w)
    {
        for (var t = w.transform; t != null; t = t.Parent) if (t == transform) return true;
        return false;
    }
}
