using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Biomus.Desktop;

/// <summary>
/// The game's icon, drawn from shapes like the rest of the art: the green cell with its nucleus and yellow
/// organelles on a rounded dark-teal tile. The same pixels go on the window and into the desktop entry.
/// </summary>
public static class AppIcon
{
    private static readonly Vector4 Tile = Rgb(0x0F, 0x3D, 0x44), TileEdge = Rgb(0x1B, 0x5A, 0x62);
    private static readonly Vector4 Cell = Rgb(0x5F, 0xD6, 0x7F), CellRim = Rgb(0x3E, 0xA8, 0x5E), Shine = Rgb(0xC8, 0xF8, 0xD2);
    private static readonly Vector4 Nucleus = Rgb(0x2E, 0x8B, 0x57), Nucleolus = Rgb(0x1F, 0x66, 0x3F), Organelle = Rgb(0xFF, 0xD3, 0x5A);

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>The icon as RGBA bytes, <paramref name="size"/> by <paramref name="size"/>, rows from the top, edges smoothed.</summary>
    public static byte[] Pixels(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon is at least 8 pixels");
        var px = new byte[size * size * 4];
        float s = size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // sample the pixel's centre in a unit square
                var p = new Vector2((x + 0.5f) / s, (y + 0.5f) / s);
                float aa = 1.2f / s;
                var c = Vector4.Zero;
                c = Over(c, TileEdge, Cover(RoundedBox(p, new Vector2(0.5f), new Vector2(0.47f), 0.2f), aa));
                c = Over(c, Tile, Cover(RoundedBox(p, new Vector2(0.5f), new Vector2(0.44f), 0.18f), aa));
                c = Over(c, CellRim, Cover(Circle(p, new Vector2(0.5f, 0.52f), 0.34f), aa));
                c = Over(c, Cell, Cover(Circle(p, new Vector2(0.5f, 0.52f), 0.30f), aa));
                c = Over(c, Shine with { W = 0.75f }, Cover(Circle(p, new Vector2(0.38f, 0.38f), 0.07f), aa));
                c = Over(c, Nucleus, Cover(Circle(p, new Vector2(0.58f, 0.58f), 0.12f), aa));
                c = Over(c, Nucleolus, Cover(Circle(p, new Vector2(0.60f, 0.60f), 0.045f), aa));
                c = Over(c, Organelle, Cover(Circle(p, new Vector2(0.66f, 0.36f), 0.045f), aa));
                c = Over(c, Organelle, Cover(Circle(p, new Vector2(0.33f, 0.60f), 0.05f), aa));
                c = Over(c, Organelle, Cover(Circle(p, new Vector2(0.45f, 0.73f), 0.035f), aa));
                int i = (y * size + x) * 4;
                // straight (not premultiplied) alpha
                float a = c.W;
                px[i] = ToByte(a > 0 ? c.X / a : 0);
                px[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
                px[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
                px[i + 3] = ToByte(a);
            }
        return px;
    }

    // signed distances: negative inside
    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float RoundedBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float Cover(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);

    // premultiplied "over"
    private static Vector4 Over(Vector4 under, Vector4 color, float cover)
    {
        float a = color.W * cover;
        return new Vector4(color.X * a, color.Y * a, color.Z * a, a) + under * (1 - a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The icon as a raylib image (unload it with <see cref="Raylib.UnloadImage"/>).</summary>
    public static unsafe Image ToImage(int size)
    {
        var img = Raylib.GenImageColor(size, size, Color.Blank);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var px = Pixels(size);
        Marshal.Copy(px, 0, (IntPtr)img.Data, px.Length);
        return img;
    }

    /// <summary>Puts the icon on the open window.</summary>
    public static void SetOnWindow()
    {
        var img = ToImage(64);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>Writes the icon as a PNG; false when it could not be written.</summary>
    public static bool WritePng(string path, int size)
    {
        var img = ToImage(size);
        try { return Raylib.ExportImage(img, path); }
        finally { Raylib.UnloadImage(img); }
    }
}
