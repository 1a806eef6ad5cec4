/*
 * Builds meshes, canvas mappings, pie and fill shapes and sounds straight from the drawing and
 * sound code, with no window or game process, and compares them with figures worked out by hand.
 * The mesh tests read the flat vertex arrays that MeshBuilder.Build returns. The layout tests
 * treat angles as degrees clockwise with y growing downwards. The sound test goes from a name
 * through Synth.Make to samples, then through Synth.ToWav to bytes.
 */
using System.Numerics;
using Biomus.Desktop.Art;
using Biomus.Desktop.Rendering;
using Biomus.Desktop.Sound;
using Biomus.Engine;

namespace Biomus.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class ArtTests
{
    /// <summary>
    /// One row per enum value, so a shape added to PrimitiveShape is tested without touching this
    /// file.
    /// </summary>
    public static TheoryData<PrimitiveShape> Shapes() => new(Enum.GetValues<PrimitiveShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutwardsWhateverTheTransform(PrimitiveShape shape)
    {
        // a mirrored scale flips the winding; the builder must still give outward, counter-clockwise faces
        foreach (var scale in new[] { Vector3.One, new Vector3(-1, 2, 0.5f) })
        {
            // The position here must stay equal to center below, since the outward test measures
            // from it.
            var p = new Primitive(shape, Color.red, new Vector3(3, -1, 2), scale, new Vector3(30, 45, 10));
            var data = MeshBuilder.Build(new MeshDesc("m", p));
            // Keeps an empty mesh from passing, as the loop below would then check nothing.
            Assert.True(data.TriangleCount > 10);
            var center = new Vector3(3, -1, 2);
            int inward = 0;
            for (int t = 0; t < data.TriangleCount; t++)
            {
                // Vertices are not shared: triangle t owns vertices 3t to 3t+2, three floats each.
                // For t = 2, k = 1 that is vertex 7, floats 21 to 23.
                Vector3 V(int k) => new(data.Positions[(t * 3 + k) * 3], data.Positions[(t * 3 + k) * 3 + 1], data.Positions[(t * 3 + k) * 3 + 2]);
                Vector3 N(int k) => new(data.Normals[(t * 3 + k) * 3], data.Normals[(t * 3 + k) * 3 + 1], data.Normals[(t * 3 + k) * 3 + 2]);
                // The cross product follows the winding, so a positive dot with the summed normals
                // means both agree. A triangle of no area gives zero and fails too.
                var face = Vector3.Cross(V(1) - V(0), V(2) - V(0));
                Assert.True(Vector3.Dot(face, N(0) + N(1) + N(2)) > 0, $"{shape} triangle {t} winds against its normals");
                // for these convex-ish solids, the normal points away from the centre (the torus's inner side excepted)
                if (shape != PrimitiveShape.Torus && Vector3.Dot(N(0), V(0) - center) < -1e-3f) inward++;
            }
            // The torus never adds to this count, so only the winding check above covers it.
            Assert.Equal(0, inward);
            Assert.All(data.Colors.Chunk(4), c => Assert.Equal(new byte[] { 255, 0, 0, 255 }, c));
        }
    }

    [Fact]
    public void PrimitivesCombineIntoOneMeshWithTheirBounds()
    {
        var desc = new MeshDesc("two")
            .Add(PrimitiveShape.Box, Color.white, new Vector3(-2, 0, 0))
            .Add(PrimitiveShape.Sphere, Color.green, new Vector3(2, 0, 0), new Vector3(2, 2, 2));
        var data = MeshBuilder.Build(desc);
        // The box gives 12 triangles; the sphere's share comes from building it alone, so its
        // subdivision can change freely.
        Assert.Equal(12 + MeshBuilder.Build(new MeshDesc("s", desc.primitives[1])).TriangleCount, data.TriangleCount);
        // The unit box at x = -2 reaches -2.5; the sphere, scaled to diameter 2 at x = 2, reaches
        // 3 and rises to y = 1.
        Assert.Equal(-2.5f, data.Min.X, 3);
        Assert.Equal(3f, data.Max.X, 2);
        Assert.Equal(1f, data.Max.Y, 2);
        Assert.Equal(0, MeshBuilder.Build(new MeshDesc("flat", new Primitive(PrimitiveShape.Box, Color.white, Vector3.Zero, Vector3.Zero))).VertexCount);
    }

    [Fact]
    public void TheCanvasTakesTheWindowsShapeAndMapsBothWays()
    {
        // Scale is window pixels per canvas unit: 800 / 1280 = 0.625, and 1280 / 0.625 = 2048
        // units across.
        var wide = new Letterbox(1280, 800);   // a landscape canvas, 1280 units high
        Assert.Equal(2048f, wide.CanvasWidth, 2);
        Assert.Equal(1280f, wide.CanvasHeight, 2);
        Assert.Equal(0.625f, wide.Scale, 4);
        // Here the width decides: 540 / 720 = 0.75, and 1200 / 0.75 = 1600 units high.
        var tall = new Letterbox(540, 1200);   // a slim one, 720 units across
        Assert.Equal(720f, tall.CanvasWidth, 2);
        Assert.Equal(1600f, tall.CanvasHeight, 2);
        foreach (var box in new[] { wide, tall, new Letterbox(540, 960), new Letterbox(1000, 960), new Letterbox(3840, 2160) })
        {
            Assert.True(box.BarShare < 0.001f, $"{box.WindowWidth}x{box.WindowHeight}: {box.BarShare:P1} bars");
            Assert.Equal(0f, box.OffsetX, 2);
            Assert.Equal(0f, box.OffsetY, 2);
        }
        var p = new Vector2(123, 456);
        // Exact equality holds because 0.75 and the products 92.25 and 342 have exact float forms;
        // another scale could miss by a rounding.
        Assert.Equal(p, tall.ToCanvas(tall.ToWindow(p)));
        Assert.False(wide.InsideCanvas(new Vector2(-1, 500)));
        Assert.Equal((0, 0, 1280, 800), wide.ToWindowPixels(0, 0, 2048, 1280));
        Assert.Equal((0, 0, 0, 0), wide.ToWindowPixels(-400, -50, 10, 10)); // clamped to the window
    }

    [Theory]
    [InlineData(0f, 90f, 3)]      // right to bottom: both ends and the lower-right corner
    [InlineData(-90f, 270f, 6)]   // the full turn from the top: both ends and four corners
    [InlineData(-90f, -80f, 2)]   // a sliver: the ends only
    public void PieCutsAtTheRectangleCorners(float start, float end, int expected)
    {
        // Only the first n points are filled in, and the pie's centre is not among them. The first
        // row gives (100,50), (100,100) and (50,100).
        Span<Vector2> pts = stackalloc Vector2[16];
        int n = Rendering.Shapes.PiePolygon(0, 0, 100, 100, start, end, pts);
        Assert.Equal(expected, n);
        foreach (var p in pts[..n])
            Assert.True(MathF.Abs(p.X) < 1e-3f || MathF.Abs(p.X - 100) < 1e-3f || MathF.Abs(p.Y) < 1e-3f || MathF.Abs(p.Y - 100) < 1e-3f, $"{p} is not on the edge");
    }

    [Fact]
    public void FillsCoverTheRightPart()
    {
        var s = new SpriteWidget { fillMethod = FillMethod.Horizontal };
        var r = new Rect(10, 20, 100, 50);
        Assert.Equal(new Rect(10, 20, 25, 50), CanvasRenderer.SubRect(s, r, 0.25f));
        // The same widget is changed step by step, so the order matters. Inverted, the 25 units
        // end at the right edge: 10 + 100 - 25 = 85.
        s.invertFill = true;
        Assert.Equal(new Rect(85, 20, 25, 50), CanvasRenderer.SubRect(s, r, 0.25f));
        s.fillMethod = FillMethod.Vertical; s.invertFill = false;
        Assert.Equal(new Rect(10, 60, 100, 10), CanvasRenderer.SubRect(s, r, 0.2f)); // from the bottom
        s.fillMethod = FillMethod.Radial360;
        Assert.Equal((-90f, 0f), CanvasRenderer.RadialAngles(s, 0.25f)); // clockwise from the top
        s.invertFill = true;
        Assert.Equal((-180f, -90f), CanvasRenderer.RadialAngles(s, 0.25f));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("coin")]
    [InlineData("error")]
    [InlineData("fanfare")]
    public void SoundsAreSynthesisedAsWavFiles(string name)
    {
        var samples = Synth.Make(name);
        Assert.InRange(samples.Length, Synth.SampleRate / 50, Synth.SampleRate * 30);
        // The cast matters: Math.Abs on a short throws for -32768.
        Assert.Contains(samples, s => Math.Abs((int)s) > 3000); // audible, not silence
        var wav = Synth.ToWav(samples);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // In the 44-byte WAV header the sample rate sits at byte 24 and the data length at byte
        // 40, two bytes a sample.
        Assert.Equal(Synth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Throws<ArgumentException>(() => Synth.Make("nope"));
    }
}
