/*
 * Draws a named icon straight through raylib: first the coloured tile, then, if the whole icon is
 * shown, a light symbol centred on it. Symbols are composed of plain shapes whose coordinates are
 * multiples of one half-size, so they scale with the rectangle, and details are "cut out" by
 * painting over them in the tile's colour, which makes the drawing order matter. The Poly helpers
 * and Star put triangles into the winding raylib draws. A name without a symbol falls back to a
 * letter drawn by the FontSet, the only state held here.
 */
using System.Numerics;
using Biomus.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Biomus.Desktop.Rendering;

/// <summary>"icon/&lt;name&gt;" sprites: a rounded tile in the widget's colour with a light symbol drawn on it; names without a symbol show their first letter.</summary>
public sealed class IconPainter
{
    private readonly FontSet font;
    public IconPainter(FontSet font) { this.font = font; }

    /// <summary>
    /// The rectangle r is the full icon and sizes the symbol, while sub is the part of the tile to
    /// fill. Names are matched exactly, in lower case and without a prefix; others go to the
    /// letter.
    /// </summary>
    public void Draw(string name, Rect r, Rect sub, RlColor tile, float cornerRadius, bool flipX)
    {
        // The cap comes from the full rectangle, not from sub, so the corner limit does not change
        // with the filled part: 20 for a 100 by 80 icon.
        CanvasRenderer.Rounded(sub, MathF.Min(cornerRadius, MathF.Min(r.width, r.height) * 0.25f), tile);
        // This leaves before the matrix is pushed, so there is nothing to pop.
        if (sub != r) return; // partly filled: the tile only
        // The ink takes the tile's alpha, so the symbol fades together with it.
        var ink = new RlColor((byte)250, (byte)250, (byte)245, tile.A);
        // A 100 by 80 icon gives s = 49.6 and h = 24.8; symbols reach roughly h from the centre c,
        // with negative y pointing up.
        float s = MathF.Min(r.width, r.height) * 0.62f;
        var c = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        float h = s / 2f;
        // The transforms act on points in reverse order: centre to the origin, mirror x, move
        // back. With c.X = 50 a point at 60 lands on 40. The push is undone after the switch, so
        // no case may return early.
        if (flipX)
        {
            Rlgl.PushMatrix(); Rlgl.Translatef(c.X, c.Y, 0); Rlgl.Scalef(-1, 1, 1); Rlgl.Translatef(-c.X, -c.Y, 0);
        }
        switch (name)
        {
            case "star": Star(c, h, h * 0.45f, ink); break;
            case "coin":
                Raylib.DrawCircleV(c, h, ink);
                Raylib.DrawRing(c, h * 0.62f, h * 0.74f, 0, 360, 48, tile);
                break;
            case "crystal":
                Poly(ink, c + new Vector2(0, -h), c + new Vector2(h * 0.7f, -h * 0.25f), c + new Vector2(0, h), c + new Vector2(-h * 0.7f, -h * 0.25f));
                // At least 1 thick, so the facet line survives on small icons, where h = 10 would
                // give only 0.8.
                Raylib.DrawLineEx(c + new Vector2(-h * 0.7f, -h * 0.25f), c + new Vector2(h * 0.7f, -h * 0.25f), MathF.Max(1, h * 0.08f), tile);
                break;
            case "heart":
                Raylib.DrawCircleV(c + new Vector2(-h * 0.45f, -h * 0.25f), h * 0.5f, ink);
                Raylib.DrawCircleV(c + new Vector2(h * 0.45f, -h * 0.25f), h * 0.5f, ink);
                // The side corners sit about on the edges of the two lobes (0.51 h from their
                // centres, radius 0.5 h), so the outline runs on smoothly; the top corner fills
                // the gap between the lobes.
                Poly(ink, c + new Vector2(-h * 0.93f, -h * 0.08f), c + new Vector2(0, h * 0.9f), c + new Vector2(h * 0.93f, -h * 0.08f), c + new Vector2(0, -h * 0.3f));
                break;
            case "lock":
                // Angles grow clockwise on the y-down screen, so 180 to 360 is the upper half. The
                // two bars below continue the ring's ends at the same thickness, 0.36 h to 0.52 h,
                // and run into the body.
                Raylib.DrawRing(c + new Vector2(0, -h * 0.25f), h * 0.36f, h * 0.52f, 180, 360, 32, ink);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.52f, c.Y - h * 0.27f, h * 0.16f, h * 0.2f), ink);
                Raylib.DrawRectangleRec(new Rectangle(c.X + h * 0.36f, c.Y - h * 0.27f, h * 0.16f, h * 0.2f), ink);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.75f, c.Y - h * 0.1f, h * 1.5f, h * 1.05f), 0.25f, 0, ink);
                Raylib.DrawCircleV(c + new Vector2(0, h * 0.38f), h * 0.14f, tile);
                break;
            case "play": Poly(ink, c + new Vector2(-h * 0.6f, -h * 0.8f), c + new Vector2(-h * 0.6f, h * 0.8f), c + new Vector2(h * 0.8f, 0)); break;
            case "plus":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.85f, c.Y - h * 0.17f, h * 1.7f, h * 0.34f), ink);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.17f, c.Y - h * 0.85f, h * 0.34f, h * 1.7f), ink);
                break;
            case "close":
                Raylib.DrawLineEx(c + new Vector2(-h * 0.7f, -h * 0.7f), c + new Vector2(h * 0.7f, h * 0.7f), h * 0.3f, ink);
                Raylib.DrawLineEx(c + new Vector2(h * 0.7f, -h * 0.7f), c + new Vector2(-h * 0.7f, h * 0.7f), h * 0.3f, ink);
                break;
            case "check":
                Raylib.DrawLineEx(c + new Vector2(-h * 0.75f, 0), c + new Vector2(-h * 0.2f, h * 0.6f), h * 0.3f, ink);
                // Starts a little left of where the first stroke ends, so the two overlap and the
                // elbow has no notch.
                Raylib.DrawLineEx(c + new Vector2(-h * 0.3f, h * 0.6f), c + new Vector2(h * 0.8f, -h * 0.6f), h * 0.3f, ink);
                break;
            case "gear":
                // eight square teeth round the wheel (drawn as quads so the winding never culls them)
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // The direction turned by a quarter, scaled to half a tooth's width.
                    var side = new Vector2(-dir.Y, dir.X) * (h * 0.19f);
                    // The teeth start at 0.6 h, inside the wheel's radius of 0.72 h drawn
                    // afterwards, so no gap shows at their roots.
                    Vector2 inner = c + dir * (h * 0.6f), outer = c + dir * (h * 0.98f);
                    Poly(ink, inner - side, outer - side, outer + side, inner + side);
                }
                Raylib.DrawCircleV(c, h * 0.72f, ink);
                Raylib.DrawCircleV(c, h * 0.3f, tile);
                break;
            case "cell":
                Raylib.DrawCircleV(c, h, ink);
                Raylib.DrawCircleV(c + new Vector2(h * 0.15f, -h * 0.1f), h * 0.38f, tile);
                Raylib.DrawCircleV(c + new Vector2(-h * 0.45f, h * 0.4f), h * 0.12f, tile);
                break;
            case "sound":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.3f, h * 0.4f, h * 0.6f), ink);
                Poly(ink, c + new Vector2(-h * 0.55f, -h * 0.3f), c + new Vector2(-h * 0.55f, h * 0.3f), c + new Vector2(0, h * 0.75f), c + new Vector2(0, -h * 0.75f));
                Raylib.DrawRing(c, h * 0.3f, h * 0.42f, -45, 45, 16, ink);
                Raylib.DrawRing(c, h * 0.65f, h * 0.77f, -50, 50, 20, ink);
                break;
            case "music":
                // raylib takes the ellipse centre as integers, so the note's head snaps to whole
                // units while the stem does not.
                Raylib.DrawEllipse((int)(c.X - h * 0.35f), (int)(c.Y + h * 0.55f), h * 0.38f, h * 0.3f, ink);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.06f, c.Y - h * 0.85f, h * 0.16f, h * 1.4f), ink);
                Poly(ink, c + new Vector2(h * 0.05f, -h * 0.85f), c + new Vector2(h * 0.05f, -h * 0.45f), c + new Vector2(h * 0.7f, -h * 0.2f), c + new Vector2(h * 0.7f, -h * 0.6f));
                break;
            case "gift":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.8f, c.Y - h * 0.2f, h * 1.6f, h), ink);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.5f, h * 1.8f, h * 0.3f), ink);
                // The ribbon goes over both box and lid, from the lid's top at -0.5 h to the box's
                // bottom at 0.8 h, so it must come after them.
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.1f, c.Y - h * 0.5f, h * 0.2f, h * 1.3f), tile);
                Raylib.DrawRing(c + new Vector2(-h * 0.3f, -h * 0.65f), h * 0.1f, h * 0.25f, 0, 360, 20, ink);
                Raylib.DrawRing(c + new Vector2(h * 0.3f, -h * 0.65f), h * 0.1f, h * 0.25f, 0, 360, 20, ink);
                break;
            case "clock":
                Raylib.DrawRing(c, h * 0.8f, h, 0, 360, 48, ink);
                Raylib.DrawLineEx(c, c + new Vector2(0, -h * 0.6f), h * 0.14f, ink);
                Raylib.DrawLineEx(c, c + new Vector2(h * 0.45f, 0), h * 0.14f, ink);
                break;
            case "tap":
                {
                    // a pointing finger on its hand, with a ripple over the fingertip
                    var tip = c + new Vector2(-h * 0.12f, -h * 0.62f);
                    Raylib.DrawRectangleRounded(new Rectangle(tip.X - h * 0.19f, tip.Y, h * 0.38f, h * 1.0f), 1f, 8, ink);
                    Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.45f, c.Y + h * 0.05f, h * 1.05f, h * 0.9f), 0.45f, 8, ink);
                    // 195 to 345 degrees is an arc over the top, leaving the side towards the hand
                    // open.
                    Raylib.DrawRing(tip + new Vector2(0, h * 0.1f), h * 0.36f, h * 0.48f, 195, 345, 20, ink);
                    break;
                }
            case "virus":
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Raylib.DrawLineEx(c, c + d * h * 0.95f, h * 0.12f, ink);
                    Raylib.DrawCircleV(c + d * h * 0.95f, h * 0.14f, ink);
                }
                // Covers the inner ends of the spikes, which all start at the centre; the two
                // spots must follow it.
                Raylib.DrawCircleV(c, h * 0.62f, ink);
                Raylib.DrawCircleV(c + new Vector2(-h * 0.2f, -h * 0.15f), h * 0.13f, tile);
                Raylib.DrawCircleV(c + new Vector2(h * 0.22f, h * 0.12f), h * 0.1f, tile);
                break;
            default:
                {
                    Span<char> letter = stackalloc char[1];
                    // Takes the first character after the last slash: "shape/cube" and "cube" both
                    // give C. A name ending in a slash falls back to its first character, and an
                    // empty name gives a question mark.
                    letter[0] = name.Length > 0 ? char.ToUpperInvariant(name[name.LastIndexOf('/') + 1 < name.Length ? name.LastIndexOf('/') + 1 : 0]) : '?';
                    float size = s * 1.1f;
                    float w = font.LineWidth(letter, size);
                    font.DrawLine(letter, new Vector2(c.X - w / 2, c.Y - size * 0.55f), size, ink);
                    break;
                }
        }
        if (flipX) Rlgl.PopMatrix();
    }

        /// <summary>A filled triangle in either winding (raylib culls the other one).</summary>
    private static void Poly(RlColor color, Vector2 a, Vector2 b, Vector2 c)
    {
        // raylib wants counter-clockwise as seen on the y-down screen: a negative cross product here
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // For (0,0), (0,10), (10,0) the product is -100 and the order is kept; a positive one
        // swaps b and c. Zero means the corners lie on one line and there is no area to fill.
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>A convex quadrilateral, corners in order around it (either way).</summary>
    private static void Poly(RlColor color, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Both triangles share the diagonal from a to c, which lies inside the shape only if it is
        // convex and its corners come in order.
        Poly(color, a, b, c);
        Poly(color, a, c, d);
    }

    /// <summary>
    /// Ten rim points alternate between the outer and inner radius, 36 degrees apart, starting
    /// straight up at -90 degrees; a fan of triangles from the centre fills them.
    /// </summary>
    private static void Star(Vector2 c, float outer, float inner, RlColor color)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // The points run clockwise on screen, so the next one is passed before the current one to
        // get the winding raylib draws. The modulo joins the last point to the first.
        for (int i = 0; i < 10; i++) Raylib.DrawTriangle(c, p[(i + 1) % 10], p[i], color);
    }
}
