using System.Numerics;
using Biomus.Desktop.Rendering;
using Biomus.Engine;
using Color = Raylib_cs.Color;

namespace Biomus.Desktop.Tests;

/// <summary>
/// The rounded shapes that paint less: a rim with its tile, a shadow with its tile, a dim with its hole must
/// paint every point of what they replace exactly once (no seam, no pixel twice) and face the way raylib draws.
/// Checked on the triangles themselves, sampled on a fine grid, no window needed.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ShapesGeometryTests
{
    private static readonly Color C = new(10, 20, 30, 255);

    private static List<(Vector2 a, Vector2 b, Vector2 c)> Triangles(Action draw)
    {
        var list = new List<(Vector2, Vector2, Vector2)>();
        Shapes.Capture = list;
        try { draw(); }
        finally { Shapes.Capture = null; }
        return list;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static int Hits(List<(Vector2 a, Vector2 b, Vector2 c)> tris, Vector2 p)
    {
        int n = 0;
        foreach (var (a, b, c) in tris)
        {
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            if (d1 <= 0 && d2 <= 0 && d3 <= 0) n++;
        }
        return n;
    }

    /// <summary>Samples (off any vertex or edge) over the box: how many points the two sets cover differently or twice.</summary>
    private static (int wrong, int twice) Compare(Rect box, List<(Vector2, Vector2, Vector2)> drawn, List<(Vector2, Vector2, Vector2)> reference, float step = 0.7f)
    {
        int wrong = 0, twice = 0;
        for (float y = box.y - 2 + 0.137f; y < box.yMax + 2; y += step)
            for (float x = box.x - 2 + 0.291f; x < box.xMax + 2; x += step)
            {
                var p = new Vector2(x, y);
                int h = Hits(drawn, p);
                if (h > 1) twice++;
                if ((h > 0) != (Hits(reference, p) > 0)) wrong++;
            }
        return (wrong, twice);
    }

    [Theory]
    [InlineData(20, 882, 680, 120, 28, 2, 26)]   // a list card's edge round its face
    [InlineData(50, 215, 620, 170, 28, 3, 26)]   // a guide card
    [InlineData(0, 0, 720, 1280, 0, 300, 26)]    // a dim round a panel far inside it
    [InlineData(100, 100, 60, 60, 30, 4, 26)]    // a ring round a disc
    public void ARimAndTheTileInsideItPaintTheWholeTileOnce(float x, float y, float w, float h, float r, float inset, float innerR)
    {
        var outer = new Rect(x, y, w, h);
        var inner = new Rect(x + inset, y + inset * 1.5f, w - 2 * inset, h - 3 * inset);
        var drawn = Triangles(() =>
        {
            Shapes.Band(outer, r, inner, innerR, C, C);
            Shapes.Rounded(inner.x, inner.y, inner.width, inner.height, innerR, C);
        });
        var whole = Triangles(() => Shapes.Rounded(x, y, w, h, r, C));
        Assert.All(drawn, t => Assert.True(Cross(t.a, t.b, t.c) <= 0, "a triangle faces away and would be culled"));
        var (wrong, twice) = Compare(outer, drawn, whole, w > 600 && h > 600 ? 3.1f : 0.7f);
        Assert.Equal((0, 0), (wrong, twice));
    }

    [Theory]
    [InlineData(5, 28)]
    [InlineData(8, 28)]
    [InlineData(6, 0)]
    public void AShadowIsPaintedOnlyBelowItsTile(float drop, float r)
    {
        var tile = new Rect(20, 882, 680, 120);
        var shadow = new Rect(20, 882 + drop, 680, 120);
        var drawn = Triangles(() =>
        {
            Shapes.ShadowBelow(shadow, tile, r, C);
            Shapes.Rounded(tile.x, tile.y, tile.width, tile.height, r, C);
        });
        var stacked = Triangles(() =>
        {
            Shapes.Rounded(shadow.x, shadow.y, shadow.width, shadow.height, r, C);
            Shapes.Rounded(tile.x, tile.y, tile.width, tile.height, r, C);
        });
        Assert.All(drawn, t => Assert.True(Cross(t.a, t.b, t.c) <= 0, "a triangle faces away and would be culled"));
        Assert.Equal((0, 0), Compare(Rect.Union(tile, shadow), drawn, stacked));
    }

    [Fact]
    public void ASoftHoleCoversItsSquareOnceButItsClearMiddle()
    {
        var box = new Rect(237, 451, 246, 246);
        var drawn = Triangles(() => Shapes.SoftHole(box, 123, 30, C));
        var middle = Triangles(() => Shapes.Rounded(box.x + 30, box.y + 30, box.width - 60, box.height - 60, 93, C));
        var square = Triangles(() => Shapes.Rounded(box.x, box.y, box.width, box.height, 0, C));
        drawn.AddRange(middle);
        Assert.Equal((0, 0), Compare(box, drawn, square, 1.3f));
        Assert.All(drawn, t => Assert.True(Cross(t.a, t.b, t.c) <= 0));
    }

    [Theory]
    [InlineData(22, 884, 676, 116, 26, 20, 882, 680, 120, 28, true)]  // a card's face inside its edge
    [InlineData(20, 882, 680, 120, 30, 20, 882, 680, 120, 28, true)]  // rounder in the same bounds
    [InlineData(20, 882, 680, 120, 20, 20, 882, 680, 120, 28, false)] // squarer in the same bounds: its corners show
    [InlineData(0, 0, 720, 120, 0, -4, -16, 728, 136, 30, false)]     // a band behind a bar with round lower corners
    [InlineData(40, 900, 100, 40, 0, 20, 882, 680, 120, 28, true)]    // a small rectangle well inside
    [InlineData(20, 882, 10, 10, 0, 20, 882, 680, 120, 28, false)]    // a rectangle in the round corner
    [InlineData(10, 882, 680, 120, 28, 20, 882, 680, 120, 28, false)] // sticking out
    public void RoundedInsideIsTrueOnlyWhenNothingShows(float ax, float ay, float aw, float ah, float ar, float bx, float by, float bw, float bh, float br, bool inside)
        => Assert.Equal(inside, CanvasRenderer.RoundedInside(new Rect(ax, ay, aw, ah), ar, new Rect(bx, by, bw, bh), br));
}

/// <summary>What the 2D pass leaves out or cuts down under later opaque tiles, on small draw lists.</summary>
[Collection(DesktopCollection.Name)]
public sealed class TileCutTests
{
    private record struct Entry(Rect rect, float radius, bool opaque, Rect? clip = null);

    private static (CanvasRenderer.TileCut[] cuts, int[] by) Find(params Entry[] list)
    {
        int n = list.Length;
        var cuts = new CanvasRenderer.TileCut[n];
        var by = new int[n];
        CanvasRenderer.FindCuts(n, list.Select(e => e.rect).ToArray(), list.Select(e => e.radius).ToArray(), list.Select(e => e.opaque).ToArray(),
            list.Select(e => e.clip).ToArray(), cuts, by);
        return (cuts, by);
    }

    [Fact]
    public void ACardsShadowEdgeAndFaceArePaintedOnce()
    {
        var (cuts, by) = Find(
            new Entry(new Rect(20, 887, 680, 120), 28, false), // the shadow, translucent, a little lower
            new Entry(new Rect(20, 882, 680, 120), 28, true),  // the edge
            new Entry(new Rect(22, 884, 676, 116), 26, true)); // the face
        Assert.Equal(new[] { CanvasRenderer.TileCut.Below, CanvasRenderer.TileCut.Rim, CanvasRenderer.TileCut.None }, cuts);
        Assert.Equal((1, 2), (by[0], by[1]));
    }

    [Fact]
    public void ALockedCardsFaceUnderItsCoverIsLeftOutAcrossTheCardsOtherWidgets()
    {
        var list = new List<Entry> { new(new Rect(22, 884, 676, 116), 26, true) };
        for (int i = 0; i < 12; i++) list.Add(new Entry(new Rect(40 + i * 10, 900, 8, 8), CanvasRenderer.NotATile, false)); // its labels
        list.Add(new Entry(new Rect(20, 882, 680, 120), 28, true)); // the cover
        var (cuts, _) = Find(list.ToArray());
        Assert.Equal(CanvasRenderer.TileCut.Hidden, cuts[0]);
    }

    [Theory]
    [InlineData(false, null)]          // a translucent panel hides nothing
    [InlineData(true, 1f)]             // a panel in another clip does not judge what is drawn in this one
    public void NothingIsCutUnderATileThatDoesNotHideIt(bool opaque, float? otherClip)
    {
        Rect? clip = otherClip is { } c ? new Rect(0, 0, 720 * c, 600) : null;
        var (cuts, _) = Find(
            new Entry(new Rect(40, 900, 200, 100), 12, true, new Rect(0, 800, 720, 400)),
            new Entry(new Rect(4, 876, 712, 400), 26, opaque, clip));
        Assert.Equal(CanvasRenderer.TileCut.None, cuts[0]);
    }

    [Fact]
    public void APanelOverAListHidesItFarBackAndTheDimUnderItKeepsOnlyItsRim()
    {
        var list = new List<Entry> { new(new Rect(0, 0, 720, 1280), 0, false) }; // the dim
        for (int i = 0; i < 60; i++) list.Add(new Entry(new Rect(20, 882 + (i % 3) * 130, 680, 120), 28, i % 2 == 0));
        list.Add(new Entry(new Rect(4, 876, 712, 400), 26, true)); // the guide's panel over the list
        var (cuts, by) = Find(list.ToArray());
        Assert.Equal(CanvasRenderer.TileCut.Rim, cuts[0]);
        Assert.Equal(list.Count - 1, by[0]);
        Assert.All(cuts.Skip(1).Take(60), c => Assert.Equal(CanvasRenderer.TileCut.Hidden, c));
    }

    [Fact]
    public void ABandBehindABarWithRoundCornersIsPaintedInTheCornersOnly()
    {
        var (cuts, _) = Find(new Entry(new Rect(0, 0, 720, 120), 0, true), new Entry(new Rect(-4, -16, 728, 136), 30, true));
        Assert.Equal(CanvasRenderer.TileCut.Corners, cuts[0]);
    }
}

/// <summary>
/// Random tiles, pills and slivers at real screen positions, where float rounding puts a pill's two corner
/// centres a hair apart the wrong way round: no geometry of the 2D pass may throw on any of them.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ShapesRandomGeometryTests
{
    private static Rect RandomRect(System.Random rng)
    {
        // positions like the canvas's (fractions of a unit far from 0) and sizes from slivers to panels
        float x = (float)(rng.NextDouble() * 1400 - 200), y = (float)(rng.NextDouble() * 1600 - 200);
        float w = rng.Next(4) == 0 ? (float)rng.NextDouble() * 2 : (float)(rng.NextDouble() * 800);
        float h = rng.Next(4) == 0 ? (float)rng.NextDouble() * 2 : (float)(rng.NextDouble() * 300);
        if (rng.Next(8) == 0) w = -w; // a size a layout drove below zero
        return new Rect(x, y, w, h);
    }

    private static float RandomRadius(System.Random rng, Rect r) => rng.Next(5) switch
    {
        0 => MathF.Min(r.width, r.height) / 2f,           // a pill
        1 => MathF.Max(r.width, r.height),                // more than the tile can have
        2 => 0f,
        3 => MathF.Min(r.width, r.height) / 2f + 1e-4f,   // a pill a rounding error over
        _ => (float)rng.NextDouble() * 60f,
    };

    [Fact]
    public void NoTileRadiusOrPairOfTilesThrows()
    {
        var rng = new System.Random(20270103);
        var sink = new List<(Vector2, Vector2, Vector2)>();
        Shapes.Capture = sink;
        try
        {
            for (int i = 0; i < 40_000; i++)
            {
                var a = RandomRect(rng);
                // b is often a's own bounds or a tile just round it: the pairs the cut search meets
                var b = rng.Next(3) switch
                {
                    0 => a,
                    1 => new Rect(a.x - 2f, a.y - 2f, a.width + 4f, a.height + 4f),
                    _ => RandomRect(rng),
                };
                float ra = RandomRadius(rng, a), rb = RandomRadius(rng, b);
                CanvasRenderer.RoundedInside(a, ra, b, rb);
                CanvasRenderer.RoundedInside(b, rb, a, ra);
                float cr = Shapes.ClampRadius(a.width, a.height, ra);
                Assert.InRange(cr, 0f, MathF.Max(0f, MathF.Min(a.width, a.height) / 2f));
                Shapes.Rounded(a.x, a.y, a.width, a.height, ra, default);
                Shapes.Band(b, rb, a, ra, default, default);
                Shapes.ShadowBelow(new Rect(a.x, a.y + 5, a.width, a.height), a, ra, default);
                Shapes.SoftHole(a, ra, (float)rng.NextDouble() * 40f, default);
                sink.Clear();
            }
        }
        finally { Shapes.Capture = null; }
    }

    [Fact]
    public void APillIsInsideItselfAtEveryPlaceOnTheScreen()
    {
        // the tile that threw on every busy screen: a pill whose own bounds judge it
        var rng = new System.Random(7);
        for (int i = 0; i < 5_000; i++)
        {
            var r = new Rect((float)(rng.NextDouble() * 720), (float)(rng.NextDouble() * 1280), 40 + (float)rng.NextDouble() * 600, 20 + (float)rng.NextDouble() * 100);
            float pill = r.height / 2f;
            Assert.True(CanvasRenderer.RoundedInside(r, pill, r, pill), $"{r} r={pill}");
        }
        var (cuts, by) = (new CanvasRenderer.TileCut[2], new int[2]);
        var p = new Rect(120.33f, 881.69806f - 37.1f, 480.1f, 37.1f);
        CanvasRenderer.FindCuts(2, new[] { p, p }, new[] { p.height / 2f, p.height / 2f }, new[] { true, true }, new Rect?[2], cuts, by);
        Assert.Equal(CanvasRenderer.TileCut.Hidden, cuts[0]);
    }
}

/// <summary>A widget that fails to draw is logged once, however many frames it keeps failing.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DrawFaultsTests
{
    [Fact]
    public void EachPlaceAndKindIsLoggedOnceAndRepeatsOnlyCounted()
    {
        using var host = new HeadlessHost();
        var faults = new DrawFaults();
        int Errors() => host.World.Log.Entries.Count(e => e.level == LogLevel.Error);
        for (int frame = 0; frame < 50; frame++)
        {
            faults.Report(new ArgumentException("min above max"), "drawing 'Canvas/Shop/Buy'");
            faults.Report(new ArgumentException("min above max"), "drawing 'Canvas/Tabs/Bio'");
        }
        faults.Report(new InvalidOperationException("other"), "drawing 'Canvas/Shop/Buy'");
        Assert.Equal(3, Errors());
        Assert.Equal(101, faults.Count);
    }
}
