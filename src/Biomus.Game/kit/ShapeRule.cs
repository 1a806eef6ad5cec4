using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content.Scenes;

namespace Biomus.Game.Kit;

/// <summary>
/// Where the portrait design goes on a canvas of a given shape. The design has two columns stacked: the
/// view column (top bar, 3D view with its buttons, fact line: design y below <see cref="SplitY"/>) and the
/// list column (tabs, multiplier and lists). A portrait canvas shows the design as it is, centred, its lists
/// longer when the canvas is taller; a landscape canvas (wider than <see cref="LandscapeFrom"/>) sets the two
/// columns side by side at one scale, each as tall as the canvas: the 3D view grows down by
/// <see cref="ViewGrow"/>, the lists by <see cref="ListGrow"/>. Popups stay centred at the size the
/// canvas height allows.
/// </summary>
public readonly struct ShapeRule
{
    /// <summary>A canvas this much wider than tall, or more, takes the landscape layout.</summary>
    public const float LandscapeFrom = 1.2f;
    public const float DesignWidth = CanvasSpace.DesignWidth, DesignHeight = CanvasSpace.DesignHeight;
    /// <summary>Design y where the list column starts (the first tab row, less its gap).</summary>
    public const float SplitY = SceneKit.TabRow1;
    /// <summary>In the view column, what reaches below this design y stands at the view's foot and goes down with it.</summary>
    public const float LowerBandFrom = 480f;
    /// <summary>The largest scale of the columns: the view column's design height fills the canvas height.</summary>
    public const float MaxColumnScale = DesignHeight / SplitY;

    public bool Landscape { get; init; }
    public Vector2 Canvas { get; init; }
    /// <summary>Canvas units per design unit in both columns.</summary>
    public float Scale { get; init; }
    /// <summary>The canvas point of the view column's design origin.</summary>
    public Vector2 ViewOrigin { get; init; }
    /// <summary>The canvas point of the list column's design point (0, <see cref="SplitY"/>).</summary>
    public Vector2 ListOrigin { get; init; }
    /// <summary>How much taller (design units) the 3D view is than in the design.</summary>
    public float ViewGrow { get; init; }
    /// <summary>How much taller (design units) the lists are than in the design.</summary>
    public float ListGrow { get; init; }
    public Vector2 PopupOrigin { get; init; }
    public float PopupScale { get; init; }

    public static ShapeRule Portrait => For(new Vector2(DesignWidth, DesignHeight));

    public static ShapeRule For(Vector2 canvas)
    {
        canvas = new Vector2(MathF.Max(DesignWidth, canvas.X), MathF.Max(DesignHeight, canvas.Y));
        if (canvas.X / canvas.Y < LandscapeFrom)
        {
            // the design centred across, at the top; a taller canvas gives its extra height to the lists
            var o = new Vector2((canvas.X - DesignWidth) / 2f, 0f);
            return new ShapeRule
            {
                Landscape = false, Canvas = canvas, Scale = 1f, ViewOrigin = o, ListOrigin = o + new Vector2(0, SplitY),
                ViewGrow = 0f, ListGrow = canvas.Y - DesignHeight,
                PopupOrigin = new Vector2((canvas.X - DesignWidth) / 2f, (canvas.Y - DesignHeight) / 2f), PopupScale = 1f,
            };
        }
        float s = MathF.Min(canvas.X / (2f * DesignWidth), MaxColumnScale * canvas.Y / DesignHeight);
        float margin = (canvas.X - 2f * DesignWidth * s) / 2f;
        float columnHeight = canvas.Y / s;
        float ps = MathF.Min(canvas.X / DesignWidth, canvas.Y / DesignHeight);
        return new ShapeRule
        {
            Landscape = true, Canvas = canvas, Scale = s,
            ViewOrigin = new Vector2(margin, 0f), ListOrigin = new Vector2(margin + DesignWidth * s, 0f),
            ViewGrow = columnHeight - SplitY, ListGrow = columnHeight - (DesignHeight - SplitY),
            PopupOrigin = new Vector2((canvas.X - DesignWidth * ps) / 2f, (canvas.Y - DesignHeight * ps) / 2f), PopupScale = ps,
        };
    }

    public enum Region { ViewTop, ViewLower, List, ListBottom, Popup }

    /// <summary>The region of a design rectangle: the list column at or below <see cref="SplitY"/>, else the view column's top or foot.</summary>
    public static Region Classify(Rect design)
    {
        if (design.y + design.height / 2f >= SplitY) return Region.List;
        return design.y + design.height > LowerBandFrom ? Region.ViewLower : Region.ViewTop;
    }

    /// <summary>Where a design point of a region lands on the canvas.</summary>
    public Vector2 Map(Region region, Vector2 p) => region switch
    {
        Region.ViewTop => ViewOrigin + p * Scale,
        Region.ViewLower => ViewOrigin + new Vector2(p.X, p.Y + ViewGrow) * Scale,
        Region.List => ListOrigin + new Vector2(p.X, p.Y - SplitY) * Scale,
        Region.ListBottom => ListOrigin + new Vector2(p.X, p.Y - SplitY + ListGrow) * Scale,
        _ => PopupOrigin + p * PopupScale,
    };

    public float ScaleOf(Region region) => region == Region.Popup ? PopupScale : Scale;

    public Rect Map(Region region, Rect r)
    {
        var a = Map(region, new Vector2(r.x, r.y));
        float k = ScaleOf(region);
        return new Rect(a.X, a.Y, r.width * k, r.height * k);
    }

    /// <summary>A design rectangle where it shows now, by its own region.</summary>
    public Rect Map(Rect design) => Map(Classify(design), design);

    /// <summary>The canvas rectangle the screen's content fills: both columns (landscape) or the design (portrait).</summary>
    public Rect ContentRect => Landscape
        ? new Rect(ViewOrigin.X, 0, 2f * DesignWidth * Scale, Canvas.Y)
        : new Rect(ViewOrigin.X, 0, DesignWidth, Canvas.Y);

    /// <summary>The rule in force in the current world (the portrait one before any layout ran).</summary>
    public static ShapeRule Current => World.Current.Services.Get<Holder>()?.rule ?? Portrait;
    /// <summary>Moves on with every layout applied in the current world.</summary>
    public static int Version => World.Current.Services.Get<Holder>()?.version ?? 0;

    internal sealed class Holder { public ShapeRule rule = Portrait; public int version; }

    internal static void Publish(ShapeRule rule)
    {
        var services = World.Current.Services;
        var h = services.Get<Holder>();
        if (h == null) services.Set(h = new Holder());
        h.rule = rule;
        h.version++;
    }
}
