using System.Numerics;
using Biomus.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Biomus.Desktop.Rendering;

public enum DrawOpKind : byte { Rect, Rounded, Sector, Ring, Glow, Pie, Texture, Glyph, Icon, Scissor, ScissorOff, Turn, Unturn, Circle, Band, Below, Spot, Line }

/// <summary>One primitive of the 2D pass with everything it was drawn with, in canvas units.</summary>
public struct DrawOp
{
    public DrawOpKind Kind;
    public float X, Y, W, H;      // rectangle, or centre and radii
    public float A0, A1, P;       // angles, corner radius / inner ratio / font size / rotation; a rim's inner radius, a hole's soft edge
    public int Code;              // code point, segments, window pixels of a scissor box packed elsewhere
    public Color Color;
    public Texture2D Texture;
    public Rectangle Source;
    public Rect Sub;              // an icon's shown part; the inner tile of a rim or the tile over a shadow
    public bool Flag;
    public string? Name;
    public object? Ref;           // a line's label (its characters are read when drawn)
    public ulong Key;             // a line's characters, hashed
}

/// <summary>
/// The primitives one frame of the 2D pass submitted, kept so that they can be drawn again with plain raylib
/// calls (no widgets, no layout, one call per primitive and per glyph): the floor the renderer is measured
/// against. Also counts the fragments the list covers.
/// </summary>
public sealed class DrawRecording
{
    public readonly List<DrawOp> Ops = new();

    public void Add(in DrawOp op) => Ops.Add(op);

    public void Rect(float x, float y, float w, float h, Color c) => Ops.Add(new DrawOp { Kind = DrawOpKind.Rect, X = x, Y = y, W = w, H = h, Color = c });

    /// <summary>Draws the list again, each primitive with the raylib call a hand-written program would use.</summary>
    public void Replay(IconPainter icons, Font font)
    {
        var ops = Ops;
        for (int i = 0; i < ops.Count; i++)
        {
            var o = ops[i];
            switch (o.Kind)
            {
                case DrawOpKind.Rect: Raylib.DrawRectangleRec(new Rectangle(o.X, o.Y, o.W, o.H), o.Color); break;
                case DrawOpKind.Rounded: Shapes.Rounded(o.X, o.Y, o.W, o.H, o.P, o.Color); break;
                case DrawOpKind.Band: Shapes.Band(new Rect(o.X, o.Y, o.W, o.H), o.P, o.Sub, o.A0, o.Color, o.Color); break;
                case DrawOpKind.Below: Shapes.ShadowBelow(new Rect(o.X, o.Y, o.W, o.H), o.Sub, o.P, o.Color); break;
                case DrawOpKind.Spot: Shapes.SoftHole(new Rect(o.X, o.Y, o.W, o.H), o.P, o.A0, o.Color); break;
                case DrawOpKind.Sector: Shapes.EllipseSector(new Vector2(o.X, o.Y), o.W, o.H, o.A0, o.A1, o.Color); break;
                case DrawOpKind.Ring: Shapes.EllipseRing(new Vector2(o.X, o.Y), o.W, o.H, o.P, o.A0, o.A1, o.Color); break;
                case DrawOpKind.Glow: Shapes.Glow(new Vector2(o.X, o.Y), o.W, o.H, o.Color, o.A0, o.A1, o.Code); break;
                case DrawOpKind.Circle: Raylib.DrawCircleV(new Vector2(o.X, o.Y), o.W, o.Color); break;
                case DrawOpKind.Pie:
                    if (o.Texture.Id != 0) Shapes.RectPie(o.X, o.Y, o.W, o.H, o.A0, o.A1, o.Color, o.Texture, o.Source, o.Flag);
                    else Shapes.RectPie(o.X, o.Y, o.W, o.H, o.A0, o.A1, o.Color);
                    break;
                case DrawOpKind.Texture: Raylib.DrawTexturePro(o.Texture, o.Source, new Rectangle(o.X, o.Y, o.W, o.H), Vector2.Zero, 0f, o.Color); break;
                case DrawOpKind.Glyph: Raylib.DrawTextCodepoint(font, o.Code, new Vector2(o.X, o.Y), o.P, o.Color); break;
                case DrawOpKind.Icon: icons.Draw(o.Name!, new Rect(o.X, o.Y, o.W, o.H), o.Sub, o.Color, o.P, o.Flag); break;
                case DrawOpKind.Scissor: Raylib.BeginScissorMode((int)o.X, (int)o.Y, (int)o.W, (int)o.H); break;
                case DrawOpKind.ScissorOff: Raylib.EndScissorMode(); break;
                case DrawOpKind.Turn:
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(o.X, o.Y, 0);
                    Rlgl.Rotatef(o.P, 0, 0, 1);
                    Rlgl.Translatef(-o.X, -o.Y, 0);
                    break;
                case DrawOpKind.Unturn: Rlgl.PopMatrix(); break;
            }
        }
    }

    public int Count(DrawOpKind kind)
    {
        int n = 0;
        foreach (var o in Ops) if (o.Kind == kind) n++;
        return n;
    }
}

/// <summary>
/// Counts fragments: draws into an offscreen target with a shader that writes one unit per fragment and
/// additive blending, then sums the target. The result is in windows (fragments over window pixels).
/// </summary>
public static class FragmentCounter
{
    private const string Fs = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0/255.0, 0.0, 0.0, 1.0); }\n";

    /// <summary>Runs <paramref name="draw"/> (2D calls in window pixels or inside its own camera) and returns the windows of fragments it produced.</summary>
    public static unsafe double Count(int width, int height, Action draw)
    {
        var shader = Raylib.LoadShaderFromMemory((string?)null, Fs);
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.BeginShaderMode(shader);
            Raylib.BeginBlendMode(BlendMode.Additive); // source alpha is always one: each fragment adds one unit
            draw();
            Raylib.EndBlendMode();
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            long sum = 0;
            byte* px = (byte*)img.Data;
            int n = img.Width * img.Height;
            int stride = img.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : img.Format == PixelFormat.UncompressedR8G8B8 ? 3 : 0;
            if (stride == 0) throw new InvalidOperationException($"unexpected target format {img.Format}");
            for (int i = 0; i < n; i++) sum += px[i * stride];
            Raylib.UnloadImage(img);
            return sum / (double)n;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadShader(shader);
        }
    }
}

/// <summary>
/// The fragments a stretch of drawing writes, counted by the graphics driver (an occlusion query: every
/// fragment that passes the depth test and is not discarded), for passes that cannot be replayed through
/// <see cref="FragmentCounter"/>'s shader, such as the 3D view with its own shaders and depth.
/// </summary>
public static partial class SampleCounter
{
    private const uint SamplesPassed = 0x8914, QueryResult = 0x8866;
    private const string Gl = "libGL.so.1";

    [System.Runtime.InteropServices.LibraryImport(Gl)] private static partial void glGenQueries(int n, out uint ids);
    [System.Runtime.InteropServices.LibraryImport(Gl)] private static partial void glDeleteQueries(int n, in uint ids);
    [System.Runtime.InteropServices.LibraryImport(Gl)] private static partial void glBeginQuery(uint target, uint id);
    [System.Runtime.InteropServices.LibraryImport(Gl)] private static partial void glEndQuery(uint target);
    [System.Runtime.InteropServices.LibraryImport(Gl)] private static partial void glGetQueryObjectuiv(uint id, uint name, out uint value);

    /// <summary>Fragments written by <paramref name="draw"/>, or null where the driver's library offers no queries (not Linux).</summary>
    public static long? Count(Action draw)
    {
        if (!OperatingSystem.IsLinux()) return null;
        uint id;
        try { glGenQueries(1, out id); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        try
        {
            Rlgl.DrawRenderBatchActive();
            glBeginQuery(SamplesPassed, id);
            draw();
            Rlgl.DrawRenderBatchActive();
            glEndQuery(SamplesPassed);
            glGetQueryObjectuiv(id, QueryResult, out uint samples);
            return samples;
        }
        finally { glDeleteQueries(1, in id); }
    }
}
