using System.Numerics;
using Biomus.Engine;

namespace Biomus.Desktop;

/// <summary>
/// Fits the canvas to a window of any size: the canvas takes the window's shape (the 720 x 1280 design
/// canvas made wider for a landscape window, taller for a slim one, see <see cref="CanvasSpace.ForWindow"/>),
/// so one uniform scale maps it onto the whole window and no bars are left.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(float windowWidth, float windowHeight)
    {
        WindowWidth = Math.Max(1f, windowWidth);
        WindowHeight = Math.Max(1f, windowHeight);
        var canvas = CanvasSpace.ForWindow(WindowWidth, WindowHeight);
        CanvasWidth = canvas.X;
        CanvasHeight = canvas.Y;
        Scale = MathF.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
        OffsetX = (WindowWidth - CanvasWidth * Scale) / 2f;
        OffsetY = (WindowHeight - CanvasHeight * Scale) / 2f;
    }

    public float WindowWidth { get; }
    public float WindowHeight { get; }
    /// <summary>The canvas the window shows, in canvas units.</summary>
    public float CanvasWidth { get; }
    public float CanvasHeight { get; }
    public Vector2 CanvasSize => new(CanvasWidth, CanvasHeight);
    public float Scale { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
    public Vector2 ToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    public bool InsideCanvas(Vector2 window)
    {
        var c = ToCanvas(window);
        return c.X >= 0 && c.Y >= 0 && c.X < CanvasWidth && c.Y < CanvasHeight;
    }

    /// <summary>The share of the window the canvas leaves uncovered (0 when it fills the window).</summary>
    public float BarShare => 1f - CanvasWidth * Scale * CanvasHeight * Scale / (WindowWidth * WindowHeight);

    /// <summary>A canvas rectangle in whole window pixels (rounded outwards, clamped to the window).</summary>
    public (int x, int y, int width, int height) ToWindowPixels(float x, float y, float width, float height)
    {
        float x0 = MathF.Floor(x * Scale + OffsetX), y0 = MathF.Floor(y * Scale + OffsetY);
        float x1 = MathF.Ceiling((x + width) * Scale + OffsetX), y1 = MathF.Ceiling((y + height) * Scale + OffsetY);
        x0 = Math.Clamp(x0, 0, WindowWidth); x1 = Math.Clamp(x1, 0, WindowWidth);
        y0 = Math.Clamp(y0, 0, WindowHeight); y1 = Math.Clamp(y1, 0, WindowHeight);
        return ((int)x0, (int)y0, (int)Math.Max(0, x1 - x0), (int)Math.Max(0, y1 - y0));
    }
}
