using System.Numerics;
using Raylib_cs;

namespace Biomus.Desktop.Rendering;

/// <summary>Filled shapes raylib has no single call for: ellipse sectors, soft spots, pies cut to a rectangle.</summary>
public static class Shapes
{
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
