using System.Numerics;

namespace Biomus.Engine;

/// <summary>
/// Lays out its active children in rows and columns, in child order. Each cell is as wide as the widest
/// child of its column and as tall as the tallest of its row (sizes from the children's widget bounds),
/// with <see cref="padding"/> on every side of a cell; the first cell's top-left corner is at the table's
/// origin. Lays out at start, on <see cref="Reposition"/>, and in the LateUpdate after <see cref="repositionNow"/> is set.
/// </summary>
public sealed class Table : Component
{
    private readonly List<Transform> items = new();
    private readonly List<Rect> bounds = new();
    private readonly List<float> colWidths = new();
    private readonly List<float> rowHeights = new();

    /// <summary>Children per row; 0 puts them all in one row; 1 is a vertical list.</summary>
    public int columns = 1;
    public Vector2 padding;
    /// <summary>Leave inactive children out of the layout.</summary>
    public bool hideInactive = true;
    public bool repositionNow;
    public event Action? onReposition;

    protected override void Start() => Reposition();

    protected override void LateUpdate()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    public void Reposition()
    {
        LayoutItems.Gather(transform, hideInactive, items);
        bounds.Clear(); colWidths.Clear(); rowHeights.Clear();
        int cols = columns <= 0 ? Math.Max(1, items.Count) : columns;
        for (int i = 0; i < items.Count; i++)
        {
            var b = LayoutItems.LocalBounds(transform, items[i]);
            bounds.Add(b);
            int c = i % cols, r = i / cols;
            while (colWidths.Count <= c) colWidths.Add(0);
            while (rowHeights.Count <= r) rowHeights.Add(0);
            colWidths[c] = MathF.Max(colWidths[c], b.width);
            rowHeights[r] = MathF.Max(rowHeights[r], b.height);
        }
        float y = 0;
        int row = -1;
        float x = 0;
        for (int i = 0; i < items.Count; i++)
        {
            int c = i % cols, r = i / cols;
            if (r != row)
            {
                if (row >= 0) y += rowHeights[row] + 2 * padding.Y;
                row = r;
                x = 0;
            }
            var t = items[i];
            var b = bounds[i];
            var lp = t.localPosition;
            // b is the child's bounds in table space; shift the child so that they start at the cell corner
            t.localPosition = new Vector3(lp.X + (x + padding.X - b.x), lp.Y + (y + padding.Y - b.y), lp.Z);
            x += colWidths[c] + 2 * padding.X;
        }
        onReposition?.Invoke();
    }
}

public enum GridArrangement { Horizontal, Vertical }

/// <summary>
/// Puts its active children on a grid of fixed cells, in child order: child i at column i % maxPerLine,
/// row i / maxPerLine (Horizontal; swapped for Vertical), each cell cellWidth + padding.x wide and
/// cellHeight + padding.y tall. Positions are the children's local positions (the first at the origin).
/// </summary>
public sealed class Grid : Component
{
    private readonly List<Transform> items = new();

    public GridArrangement arrangement = GridArrangement.Horizontal;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    /// <summary>Cells per line; 0 puts every child on one line.</summary>
    public int maxPerLine;
    /// <summary>Gap between cells.</summary>
    public Vector2 padding;
    public bool hideInactive = true;
    public bool repositionNow;
    public event Action? onReposition;

    protected override void Start() => Reposition();

    protected override void LateUpdate()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    public void Reposition()
    {
        LayoutItems.Gather(transform, hideInactive, items);
        float pw = cellWidth + padding.X, ph = cellHeight + padding.Y;
        for (int i = 0; i < items.Count; i++)
        {
            int along = maxPerLine > 0 ? i % maxPerLine : i;
            int across = maxPerLine > 0 ? i / maxPerLine : 0;
            var t = items[i];
            float z = t.localPosition.Z;
            t.localPosition = arrangement == GridArrangement.Horizontal
                ? new Vector3(along * pw, across * ph, z)
                : new Vector3(across * pw, along * ph, z);
        }
        onReposition?.Invoke();
    }

    /// <summary>Sets the cell size in one call.</summary>
    public Grid Cells(float width, float height)
    {
        cellWidth = width;
        cellHeight = height;
        return this;
    }
}

internal static class LayoutItems
{
    public static void Gather(Transform parent, bool hideInactive, List<Transform> into)
    {
        into.Clear();
        var ch = parent.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].gameObject;
            if (go.destroyed || (hideInactive && !go.ActiveSelf)) continue;
            into.Add(ch[i]);
        }
    }

    /// <summary>Bounds of a child's widgets in the parent's local units (position relative to the parent's origin).</summary>
    public static Rect LocalBounds(Transform parent, Transform child)
    {
        var m = parent.localToWorldMatrix;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (sx == 0) sx = 1;
        if (sy == 0) sy = 1;
        if (UIBounds.Of(child.gameObject) is { } b)
            return new Rect((b.x - m.M41) / sx, (b.y - m.M42) / sy, b.width / sx, b.height / sy);
        var p = child.localPosition;
        return new Rect(p.X, p.Y, 0, 0);
    }
}
