using System.Numerics;
using Biomus.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// Filled shapes raylib has no single call for: ellipse sectors, soft spots, pies cut to a rectangle, and
/// the rounded-rectangle family (a tile, the rim of a tile around another, the part of a shadow that shows
/// below its tile, a dim with a soft hole). Rounded outlines are sampled by one rule, so a tile and the rim
/// drawn around it meet on the very same vertices: no seam, no pixel painted twice.
/// </summary>
public static class Shapes
{
    /// <summary>Arc segments of a rounded corner: the circle error raylib's own rounded rectangles allow.</summary>
    public static int CornerSegments(float radius)
    {
        if (radius < 1f) return 1;
        float th = MathF.Acos(2f * (1f - 0.5f / radius) * (1f - 0.5f / radius) - 1f);
        return Math.Clamp((int)(MathF.Ceiling(2f * MathF.PI / th) / 4f), 2, 16);
    }

    /// <summary>The radius a tile of this size can have (at most half its shorter side; none for a tile of no size).</summary>
    public static float ClampRadius(float w, float h, float radius) => Clamp(radius, 0f, MathF.Max(0f, MathF.Min(w, h) / 2f));

    /// <summary>
    /// <paramref name="v"/> held between <paramref name="lo"/> and <paramref name="hi"/>. Geometry's bounds come from
    /// float sums, and a pill's two are its middle: rounding may put <paramref name="lo"/> a hair above
    /// <paramref name="hi"/>, which then both stand for their midpoint (Math.Clamp would throw).
    /// </summary>
    public static float Clamp(float v, float lo, float hi) => hi < lo ? (lo + hi) / 2f : MathF.Min(MathF.Max(v, lo), hi);

    // corners clockwise on screen (y down): top-left, top-right, bottom-right, bottom-left; each arc a quarter turn
    private static Vector2 CornerCentre(float x, float y, float w, float h, float r, int corner) => corner switch
    {
        0 => new Vector2(x + r, y + r),
        1 => new Vector2(x + w - r, y + r),
        2 => new Vector2(x + w - r, y + h - r),
        _ => new Vector2(x + r, y + h - r),
    };

    /// <summary>Point <paramref name="i"/> of <paramref name="seg"/> on the arc of a corner (angles 180, 270, 0, 90 degrees onward).</summary>
    private static Vector2 ArcPoint(Vector2 c, float r, int corner, int i, int seg)
    {
        float a = (180f + 90f * corner + 90f * i / seg) * MathF.PI / 180f;
        return new Vector2(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
    }

    /// <summary>While set, the rounded family's triangles are collected here instead of drawn (to check their geometry).</summary>
    public static List<(Vector2 a, Vector2 b, Vector2 c)>? Capture;

    private static void Begin() { if (Capture == null) Rlgl.Begin(DrawMode.Triangles); }
    private static void End() { if (Capture == null) Rlgl.End(); }

    /// <summary>A triangle in the winding raylib draws (it culls the other), whichever order the corners come in.</summary>
    private static void Tri(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
        if (Capture != null) { Capture.Add((a, b, c)); return; }
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex2f(c.X, c.Y);
    }

    /// <summary>A filled rectangle with round corners of <paramref name="radius"/> (clamped to the size).</summary>
    public static void Rounded(float x, float y, float w, float h, float radius, Color color)
    {
        if (w <= 0 || h <= 0) return;
        float r = ClampRadius(w, h, radius);
        int seg = CornerSegments(r);
        var mid = new Vector2(x + w / 2, y + h / 2);
        Begin();
        Vector2 first = default, prev = default;
        for (int k = 0; k < 4; k++)
        {
            var c = CornerCentre(x, y, w, h, r, k);
            for (int i = 0; i <= seg; i++)
            {
                var p = ArcPoint(c, r, k, i, seg);
                if (k == 0 && i == 0) first = p;
                else Tri(mid, color, prev, color, p, color);
                prev = p;
            }
        }
        Tri(mid, color, prev, color, first, color);
        End();
    }

    /// <summary>
    /// The ring between a rounded rectangle and a rounded rectangle inside it (the rim of a tile whose inside
    /// another tile paints), with the outer outline in <paramref name="outerColor"/> and the inner one in
    /// <paramref name="innerColor"/> (a soft edge when they differ).
    /// </summary>
    public static void Band(Rect outer, float outerRadius, Rect inner, float innerRadius, Color outerColor, Color innerColor)
    {
        float ro = ClampRadius(outer.width, outer.height, outerRadius), ri = ClampRadius(inner.width, inner.height, innerRadius);
        int so = CornerSegments(ro), si = CornerSegments(ri);
        Begin();
        Vector2 o0 = default, i0 = default, oPrev = default, iPrev = default;
        for (int k = 0; k < 4; k++)
        {
            var co = CornerCentre(outer.x, outer.y, outer.width, outer.height, ro, k);
            var ci = CornerCentre(inner.x, inner.y, inner.width, inner.height, ri, k);
            var o = ArcPoint(co, ro, k, 0, so);
            var n = ArcPoint(ci, ri, k, 0, si);
            if (k == 0) { o0 = o; i0 = n; }
            else Quad(oPrev, iPrev, o, n); // the straight side from the last corner
            // zip the two arcs by angle
            int a = 0, b = 0;
            while (a < so || b < si)
            {
                if (a < so && (b >= si || (a + 1) * si <= (b + 1) * so))
                {
                    var o2 = ArcPoint(co, ro, k, a + 1, so);
                    Tri(o, outerColor, o2, outerColor, n, innerColor);
                    o = o2; a++;
                }
                else
                {
                    var n2 = ArcPoint(ci, ri, k, b + 1, si);
                    Tri(o, outerColor, n2, innerColor, n, innerColor);
                    n = n2; b++;
                }
            }
            oPrev = o; iPrev = n;
        }
        Quad(oPrev, iPrev, o0, i0);
        End();

        void Quad(Vector2 oa, Vector2 ia, Vector2 ob, Vector2 ib)
        {
            Tri(oa, outerColor, ob, outerColor, ia, innerColor);
            Tri(ob, outerColor, ib, innerColor, ia, innerColor);
        }
    }

    /// <summary>
    /// What shows of a tile's shadow: the shadow is the same rounded rectangle as <paramref name="tile"/>, a little
    /// lower, and the tile is drawn over it, so only the crescent between the two lower outlines is painted.
    /// </summary>
    public static void ShadowBelow(Rect shadow, Rect tile, float radius, Color color)
    {
        float r = ClampRadius(shadow.width, shadow.height, radius);
        int seg = CornerSegments(r);
        Begin();
        Vector2 prevLow = default, prevHigh = default;
        bool first = true;
        // the lower outline from the left side round to the right: corner 3 (bottom-left) backwards, then corner 2 backwards
        for (int step = 0; step < 2; step++)
        {
            int k = step == 0 ? 3 : 2;
            var c = CornerCentre(shadow.x, shadow.y, shadow.width, shadow.height, r, k);
            var up = CornerCentre(tile.x, tile.y, tile.width, tile.height, r, k);
            for (int i = seg; i >= 0; i--)
            {
                var low = ArcPoint(c, r, k, i, seg);
                var high = ArcPoint(up, r, k, i, seg);
                if (!first)
                {
                    Tri(prevHigh, color, prevLow, color, low, color);
                    Tri(prevHigh, color, low, color, high, color);
                }
                first = false;
                prevLow = low; prevHigh = high;
            }
        }
        End();
    }

    /// <summary>
    /// A dim over the rectangle with a soft-edged rounded hole: full colour in the corners outside the
    /// rounded outline of <paramref name="radius"/>, fading to clear over <paramref name="soft"/> inward.
    /// </summary>
    public static void SoftHole(Rect r, float radius, float soft, Color color)
    {
        float ro = ClampRadius(r.width, r.height, radius);
        int seg = CornerSegments(ro);
        Begin();
        for (int k = 0; k < 4; k++)
        {
            var corner = k switch { 0 => new Vector2(r.x, r.y), 1 => new Vector2(r.xMax, r.y), 2 => new Vector2(r.xMax, r.yMax), _ => new Vector2(r.x, r.yMax) };
            var c = CornerCentre(r.x, r.y, r.width, r.height, ro, k);
            var prev = ArcPoint(c, ro, k, 0, seg);
            for (int i = 1; i <= seg; i++)
            {
                var p = ArcPoint(c, ro, k, i, seg);
                Tri(corner, color, prev, color, p, color);
                prev = p;
            }
        }
        End();
        float s = MathF.Min(soft, MathF.Min(r.width, r.height) / 2f);
        var inner = new Rect(r.x + s, r.y + s, r.width - 2 * s, r.height - 2 * s);
        Band(r, ro, inner, MathF.Max(0f, ro - s), color, new Color(color.R, color.G, color.B, (byte)0));
    }

    /// <summary>A sector of the ellipse in the rectangle, angles in degrees clockwise from +x (y down).</summary>
    public static void EllipseSector(Vector2 center, float rx, float ry, float startDeg, float endDeg, Color color, int segments = 64)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Scalef(rx, ry, 1);
        Raylib.DrawCircleSector(Vector2.Zero, 1f, startDeg, endDeg, segments, color);
        Rlgl.PopMatrix();
    }

    public static void EllipseRing(Vector2 center, float rx, float ry, float inner, float startDeg, float endDeg, Color color, int segments = 64)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Scalef(rx, ry, 1);
        Raylib.DrawRing(Vector2.Zero, inner, 1f, startDeg, endDeg, segments, color);
        Rlgl.PopMatrix();
    }

    /// <summary>A soft radial spot: full colour at the centre fading to transparent at the rim.</summary>
    public static void Glow(Vector2 center, float rx, float ry, Color color, float startDeg = 0, float endDeg = 360, int segments = 48)
    {
        var rim = new Color(color.R, color.G, color.B, (byte)0);
        var mid = new Color(color.R, color.G, color.B, (byte)(color.A * 0.45f));
        float step = (endDeg - startDeg) / segments;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < segments; i++)
        {
            float a0 = (startDeg + step * i) * MathF.PI / 180f, a1 = (startDeg + step * (i + 1)) * MathF.PI / 180f;
            var d0 = new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry);
            var d1 = new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry);
            // inner disc to 45 % of the radius, then the fade to the rim (counter-clockwise on screen for raylib's winding)
            Tri(center, color, center + d1 * 0.45f, mid, center + d0 * 0.45f, mid);
            Tri(center + d0 * 0.45f, mid, center + d1 * 0.45f, mid, center + d1, rim);
            Tri(center + d0 * 0.45f, mid, center + d1, rim, center + d0, rim);
        }
        Rlgl.End();

        static void Tri(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
        {
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex2f(c.X, c.Y);
        }
    }

    /// <summary>
    /// The boundary points of a pie cut from the rectangle: from the centre, the angles from start to end,
    /// each corner met on the way included, projected onto the rectangle's edge. Clockwise degrees from +x.
    /// </summary>
    public static int PiePolygon(float x, float y, float w, float h, float startDeg, float endDeg, Span<Vector2> into)
    {
        if (endDeg < startDeg) (startDeg, endDeg) = (endDeg, startDeg);
        var c = new Vector2(x + w / 2, y + h / 2);
        float hw = w / 2, hh = h / 2;
        float cornerDeg = MathF.Atan2(hh, hw) * 180f / MathF.PI; // the corner below-right
        Span<float> corners = stackalloc float[] { cornerDeg, 180 - cornerDeg, 180 + cornerDeg, 360 - cornerDeg };
        int n = 0;
        into[n++] = Edge(startDeg);
        // corners between start and end (angles may run past 360)
        float k0 = MathF.Floor(startDeg / 360f) * 360f;
        for (float baseDeg = k0; baseDeg < endDeg && n < into.Length - 1; baseDeg += 360f)
            foreach (var cd in corners)
            {
                float a = baseDeg + cd;
                if (a > startDeg && a < endDeg && n < into.Length - 1) into[n++] = Edge(a);
            }
        into[n++] = Edge(endDeg);
        return n;

        Vector2 Edge(float deg)
        {
            float r = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
            float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return c + d * t;
        }
    }

    /// <summary>A pie cut from the rectangle, flat colour or textured (with the texture's source rectangle mapped onto it).</summary>
    public static void RectPie(float x, float y, float w, float h, float startDeg, float endDeg, Color color, Texture2D? texture = null, Rectangle source = default, bool flipV = false)
    {
        Span<Vector2> pts = stackalloc Vector2[16];
        int n = PiePolygon(x, y, w, h, startDeg, endDeg, pts);
        var c = new Vector2(x + w / 2, y + h / 2);
        if (texture is { } tex) Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < n - 1; i++)
        {
            // clockwise on screen in y-down is counter-clockwise in GL's eyes after the flip: emit centre, next, current
            V(c); V(pts[i + 1]); V(pts[i]);
        }
        Rlgl.End();
        if (texture != null) Rlgl.SetTexture(0);

        void V(Vector2 p)
        {
            if (texture is { } t)
            {
                float u = (source.X + (p.X - x) / w * source.Width) / t.Width;
                float v = (source.Y + (p.Y - y) / h * source.Height) / t.Height;
                if (flipV) v = 1f - v;
                Rlgl.TexCoord2f(u, v);
            }
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }
}
