using System.Numerics;

namespace Biomus.Engine;

/// <summary>
/// The size of the canvas the window shows now, in canvas units. Screens are designed on the portrait
/// 720 x 1280 design canvas; the host makes the canvas as wide or as tall as the window's shape asks (it
/// never shrinks below the design size) and the screens' layout places their parts in it. The version moves
/// on with every change, so layouts redo their work only then.
/// </summary>
public static class CanvasSpace
{
    public const float DesignWidth = UIRoot.Width;
    public const float DesignHeight = UIRoot.Height;

    private sealed class State
    {
        public Vector2 size = new(DesignWidth, DesignHeight);
        public int version;
    }

    private static State Of(World world)
    {
        var s = world.Services.Get<State>();
        if (s == null) world.Services.Set(s = new State());
        return s;
    }

    /// <summary>The canvas of the current world (the design size until a host sets another).</summary>
    public static Vector2 Size => World.Current.Services.Get<State>()?.size ?? new Vector2(DesignWidth, DesignHeight);
    public static float Width => Size.X;
    public static float Height => Size.Y;
    /// <summary>Moves on with every change of <see cref="Size"/>.</summary>
    public static int Version => World.Current.Services.Get<State>()?.version ?? 0;

    /// <summary>Sets the canvas size of <paramref name="world"/>; no change when it is the same.</summary>
    public static void Set(World world, Vector2 size)
    {
        size = new Vector2(MathF.Max(DesignWidth, size.X), MathF.Max(DesignHeight, size.Y));
        var s = Of(world);
        if (MathF.Abs(s.size.X - size.X) < 0.01f && MathF.Abs(s.size.Y - size.Y) < 0.01f) return;
        s.size = size;
        s.version++;
    }

    /// <summary>The canvas size for a window of <paramref name="width"/> x <paramref name="height"/>: the design canvas grown to the window's shape.</summary>
    public static Vector2 ForWindow(float width, float height)
    {
        float aspect = MathF.Max(1f, width) / MathF.Max(1f, height);
        const float design = DesignWidth / DesignHeight;
        return aspect >= design ? new Vector2(DesignHeight * aspect, DesignHeight) : new Vector2(DesignWidth, DesignWidth / aspect);
    }
}
