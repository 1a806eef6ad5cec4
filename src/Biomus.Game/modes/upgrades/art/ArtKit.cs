using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// Helpers that add primitives to one model part by their natural measures (centres and radii, the two
/// ends of a limb, the base and tip of a cone) instead of unit sizes and Euler angles.
/// </summary>
internal sealed class PartKit
{
    public readonly MeshDesc Mesh;

    public PartKit(string name) { Mesh = new MeshDesc(name); }

    public int Count => Mesh.primitives.Count;

    /// <summary>Segments around for a solid of the given largest radius: few for small details.</summary>
    private static int Segments(float radius) => radius > 0.3f ? 20 : radius > 0.14f ? 16 : radius > 0.06f ? 12 : 8;

    private PartKit Put(PrimitiveShape shape, Color c, Vector3 pos, Vector3 scale, Vector3 rot, int segments, float thickness = 0.3f, float top = 0f)
    {
        Mesh.Add(new Primitive(shape, c, pos, scale, rot) { segments = segments, thickness = thickness, topRadius = top });
        return this;
    }

    /// <summary>An ellipsoid with the given radii, turned by Euler degrees.</summary>
    public PartKit Ell(Color c, Vector3 centre, Vector3 radii, Vector3? rot = null)
        => Put(PrimitiveShape.Sphere, c, centre, radii * 2f, rot ?? Vector3.Zero, Segments(MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z))));

    public PartKit Ball(Color c, Vector3 centre, float radius) => Ell(c, centre, new Vector3(radius), null);

    /// <summary>An ellipsoid whose long (y) axis runs from <paramref name="a"/> to <paramref name="b"/>, with the given cross radii.</summary>
    public PartKit EllAlong(Color c, Vector3 a, Vector3 b, float rx, float rz, float roll = 0f)
    {
        var d = b - a;
        return Put(PrimitiveShape.Sphere, c, (a + b) / 2f, new Vector3(rx * 2f, d.Length(), rz * 2f), Align(d, roll), Segments(MathF.Max(rx, MathF.Max(rz, d.Length() / 2f))));
    }

    public PartKit Box(Color c, Vector3 centre, Vector3 size, Vector3? rot = null)
        => Put(PrimitiveShape.Box, c, centre, size, rot ?? Vector3.Zero, 0);

    /// <summary>A box whose y axis runs from a to b; width along its x, depth along its z.</summary>
    public PartKit BoxAlong(Color c, Vector3 a, Vector3 b, float width, float depth, float roll = 0f)
    {
        var d = b - a;
        return Put(PrimitiveShape.Box, c, (a + b) / 2f, new Vector3(width, d.Length(), depth), Align(d, roll), 0);
    }

    /// <summary>A rounded rod from a to b (its rounded ends reach exactly a and b).</summary>
    public PartKit Capsule(Color c, Vector3 a, Vector3 b, float radius)
    {
        var d = b - a;
        float len = MathF.Max(d.Length(), 2f * radius + 1e-4f);
        return Put(PrimitiveShape.Capsule, c, (a + b) / 2f, new Vector3(radius * 2f, len / 2f, radius * 2f), Align(d), Segments(radius));
    }

    /// <summary>A limb segment: a cylinder from a to b with a ball at each end, so chains of them bend smoothly.</summary>
    public PartKit Limb(Color c, Vector3 a, Vector3 b, float ra, float? rb = null, bool endA = true, bool endB = true)
    {
        float r2 = rb ?? ra;
        Cone(c, a, b, ra, r2 / ra);
        if (endA) Ball(c, a, ra);
        if (endB) Ball(c, b, r2);
        return this;
    }

    public PartKit Cylinder(Color c, Vector3 a, Vector3 b, float radius)
    {
        var d = b - a;
        return Put(PrimitiveShape.Cylinder, c, (a + b) / 2f, new Vector3(radius * 2f, d.Length(), radius * 2f), Align(d), Segments(radius));
    }

    /// <summary>A cone (or a frustum with <paramref name="topFraction"/> above 0) from its base centre to its tip.</summary>
    public PartKit Cone(Color c, Vector3 baseCentre, Vector3 tip, float baseRadius, float topFraction = 0f, float squash = 1f)
    {
        var d = tip - baseCentre;
        return Put(PrimitiveShape.Cone, c, (baseCentre + tip) / 2f, new Vector3(baseRadius * 2f, d.Length(), baseRadius * 2f * squash), Align(d), Segments(baseRadius), top: topFraction);
    }

    /// <summary>A ring around <paramref name="axis"/> with radii (rx, rz) of its outer edge and a tube of radius <paramref name="tube"/>.</summary>
    public PartKit Ring(Color c, Vector3 centre, Vector3 axis, float rx, float rz, float tube, float roll = 0f)
    {
        float r = MathF.Max(rx, rz);
        float thickness = Math.Clamp(2f * tube / r, 0.02f, 1f);
        return Put(PrimitiveShape.Torus, c, centre, new Vector3(rx * 2f, r * 2f, rz * 2f), Align(axis, roll), Segments(r) + 4, thickness);
    }

    /// <summary>Balls along a polyline, spaced evenly, radius interpolated from r0 to r1 (a spine, a tail, a mane).</summary>
    public PartKit Beads(Color c, IReadOnlyList<Vector3> path, int count, float r0, float r1, Func<int, Color>? colorAt = null, Vector3? squash = null)
    {
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0f : i / (float)(count - 1);
            var p = PointOn(path, t);
            float r = r0 + (r1 - r0) * t;
            Ell(colorAt?.Invoke(i) ?? c, p, (squash ?? Vector3.One) * r);
        }
        return this;
    }

    /// <summary>
    /// A chain of limb segments along a polyline, tapering from r0 to r1. Thin chains (vessels, nerves) are
    /// one rounded rod per segment, thicker ones cones with balls at the joints.
    /// </summary>
    public PartKit Chain(Color c, IReadOnlyList<Vector3> path, float r0, float r1)
    {
        for (int i = 0; i < path.Count - 1; i++)
        {
            float ta = i / (float)(path.Count - 1), tb = (i + 1) / (float)(path.Count - 1);
            float ra = r0 + (r1 - r0) * ta, rb = r0 + (r1 - r0) * tb;
            if (r0 < ThinChain)
            {
                var d = path[i + 1] - path[i];
                var pad = d.Length() > 1e-6f ? Vector3.Normalize(d) * ((ra + rb) / 2f) : Vector3.Zero;
                Capsule(c, path[i] - pad, path[i + 1] + pad, (ra + rb) / 2f);
            }
            else Limb(c, path[i], path[i + 1], ra, rb, endA: i == 0);
        }
        return this;
    }

    /// <summary>Chains thinner than this are drawn as plain rods.</summary>
    public const float ThinChain = 0.03f;

    /// <summary>The point at fraction t of a polyline's length.</summary>
    public static Vector3 PointOn(IReadOnlyList<Vector3> path, float t)
    {
        if (path.Count == 1) return path[0];
        float total = 0;
        for (int i = 0; i < path.Count - 1; i++) total += Vector3.Distance(path[i], path[i + 1]);
        float want = t * total;
        for (int i = 0; i < path.Count - 1; i++)
        {
            float l = Vector3.Distance(path[i], path[i + 1]);
            if (want <= l || i == path.Count - 2) return Vector3.Lerp(path[i], path[i + 1], l < 1e-6f ? 0 : Math.Clamp(want / l, 0f, 1f));
            want -= l;
        }
        return path[^1];
    }

    /// <summary>
    /// Euler degrees that turn the unit y axis onto <paramref name="dir"/> after a roll around it. The engine
    /// turns around y first, then x, then z: the y angle is the roll, x tips y towards +z and z swings it
    /// round; the unit x axis stays horizontal without a roll.
    /// </summary>
    public static Vector3 Align(Vector3 dir, float rollDegrees = 0f)
    {
        float len = dir.Length();
        if (len < 1e-6f) return new Vector3(0, rollDegrees, 0);
        var d = dir / len;
        const float deg = 180f / MathF.PI;
        return new Vector3(MathF.Asin(Math.Clamp(d.Z, -1f, 1f)) * deg, rollDegrees, MathF.Atan2(-d.X, d.Y) * deg);
    }
}

/// <summary>A creature's parts being written: six groups of named parts, each with its English item name (the game's names are in the content).</summary>
internal sealed class CreatureSheet
{
    public sealed record Entry(int group, string key, string en, PartKit kit);

    public readonly string name;
    public readonly List<Entry> entries = new();
    private int group = -1;

    public CreatureSheet(string name) { this.name = name; }

    /// <summary>Starts the next group.</summary>
    public void NextGroup() => group++;

    public PartKit Part(string key, string en)
    {
        if (group < 0) group = 0;
        var kit = new PartKit(key);
        entries.Add(new Entry(group, key, en, kit));
        return kit;
    }

    public int GroupCount => group + 1;
}

/// <summary>The colours shared by every creature's insides.</summary>
internal static class Palette
{
    public static Color Hex(string h) => Color.FromHex(h);

    public static readonly Color Bone = Hex("#EFE6CF");
    public static readonly Color BoneShade = Hex("#D9CBA6");
    public static readonly Color Socket = Hex("#5A4C3E");
    public static readonly Color Brain = Hex("#F2A7BA");
    public static readonly Color BrainDark = Hex("#E08AA2");
    public static readonly Color Heart = Hex("#D8383F");
    public static readonly Color Vessel = Hex("#B3262E");
    public static readonly Color Vein = Hex("#4F6FC4");
    public static readonly Color Lung = Hex("#F0939A");
    public static readonly Color Liver = Hex("#A23F38");
    public static readonly Color Stomach = Hex("#EBA46E");
    public static readonly Color Gut = Hex("#F2BE8E");
    public static readonly Color Kidney = Hex("#B0503F");
    public static readonly Color Muscle = Hex("#CF5550");
    public static readonly Color MuscleLight = Hex("#E0736A");
    public static readonly Color Tendon = Hex("#F1D9C9");
    public static readonly Color EyeWhite = Hex("#FBFBF8");
    public static readonly Color Pupil = Hex("#1C1A20");
    public static readonly Color Shine = Hex("#FFFFFF");
    public static readonly Color Nose = Hex("#2A2326");
    public static readonly Color Tongue = Hex("#EC7A8E");
    public static readonly Color Pink = Hex("#F3A9B4");
}
