using System.Numerics;

namespace Biomus.Engine;

/// <summary>
/// Base of everything drawn on the canvas. The widget's anchor point (its <see cref="pivot"/> inside the
/// rectangle) sits at the transform's world position (x, y; z is ignored); scale and z rotation come from
/// the transform chain.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Width and height in canvas units, before scale.</summary>
    public Vector2 size = new(100, 100);
    /// <summary>Where the position sits inside the rectangle: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Color color = Color.white;
    /// <summary>Multiplies this widget and everything under it.</summary>
    public float alpha = 1f;
    /// <summary>A colour the widget's own behaviours multiply in (a button's pressed look); leave <see cref="color"/> to the game.</summary>
    public Color tint = Color.white;
    /// <summary>Catches the pointer even without a handler of its own (a cover that blocks what lies under it).</summary>
    public bool raycastTarget;
    /// <summary>Children (and their descendants) are clipped to this widget's rectangle.</summary>
    public bool clipsChildren;

    /// <summary>The clipping rectangle from clipping ancestors, as found by the last draw-list walk; null when unclipped.</summary>
    public Rect? ClipRect { get; internal set; }

    /// <summary>Whether a draw-list walk may leave this widget out when it lies wholly outside its clip.</summary>
    protected virtual bool CullWhenOutside => true;
    internal bool CullOutside => CullWhenOutside;

    public Vector2 CanvasPosition
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
    }

    /// <summary>Scale of the transform chain in x and y (sign dropped).</summary>
    public Vector2 WorldScale
    {
        get
        {
            var m = transform.localToWorldMatrix;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    /// <summary>Rotation about z of the transform chain in degrees; with y down a positive angle turns clockwise on screen.</summary>
    public float WorldRotationDegrees
    {
        get
        {
            var m = transform.localToWorldMatrix;
            return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    /// <summary>The axis-aligned rectangle on the canvas, after scale (rotation ignored).</summary>
    public Rect GetCanvasRect()
    {
        var m = transform.localToWorldMatrix;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float w = size.X * sx, h = size.Y * sy;
        return new Rect(m.M41 - pivot.X * w, m.M42 - pivot.Y * h, w, h);
    }

    /// <summary>The rectangle cut by the clip of the last draw-list walk.</summary>
    public Rect GetVisibleRect()
    {
        var r = GetCanvasRect();
        return ClipRect is { } c ? Rect.Intersect(r, c) : r;
    }

    /// <summary>Own alpha times that of every widget and <see cref="AlphaGroup"/> above it (and an alpha group on its own object).</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = alpha;
            var own = gameObject;
            for (var t = transform; t != null; t = t.Parent)
            {
                var cs = t.gameObject.components;
                for (int i = 0; i < cs.Count; i++)
                {
                    var c = cs[i];
                    if (c.destroyed) continue;
                    if (c is AlphaGroup g && g.enabled) a *= g.alpha;
                    else if (c is Widget w && t.gameObject != own && w.enabled) a *= w.alpha;
                }
            }
            return a;
        }
    }

    /// <summary>The colour to draw with: colour times tint, alpha times <see cref="EffectiveAlpha"/>.</summary>
    public Color FinalColor
    {
        get
        {
            var c = color * tint;
            c.a *= EffectiveAlpha;
            return c;
        }
    }

    /// <summary>True when this widget catches the pointer: it is marked so, or its object handles presses, clicks or drags.</summary>
    public bool IsPointerTarget
    {
        get
        {
            if (raycastTarget) return true;
            var cs = gameObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is IPressHandler or IClickHandler or IDragHandler && !cs[i].destroyed) return true;
            return false;
        }
    }
}

/// <summary>Multiplies the alpha of its object's widgets and of the whole subtree.</summary>
public sealed class AlphaGroup : Component
{
    public float alpha = 1f;
}

/// <summary>An invisible widget: a hit area for a button or a blocking cover.</summary>
public sealed class HitArea : Widget
{
    public HitArea() { raycastTarget = true; }
}
