/*
 * Checks the creature models, which are built from primitive solids, by geometry instead of by
 * looking at pictures. Bounds gives the box around a model for the tests of size and position.
 * SurfacePoints and InsideAny work as a pair: the first samples the inner parts, the second asks
 * whether each sample lies within one of the outer solids, and samples that don't are parts
 * showing through. Further tests hold part names, suggested groups and the organ items of the
 * content file to the same set of keys, since parts are looked up by them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Biomus.Engine;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Tests;

public class CreatureArtTests
{
    /// <summary>
    /// One theory case per creature number, from 0 to CreatureCount - 1.
    /// </summary>
    public static IEnumerable<object[]> Creatures => Enumerable.Range(0, CreatureArt.CreatureCount).Select(c => new object[] { c });

    /// <summary>
    /// A box around the model: the exact extent of each sphere, the corners of the unit box of every other
    /// shape, placed, turned and scaled.
    /// </summary>
    private static (Vector3 min, Vector3 max) Bounds(ModelDesc model)
    {
        // The box starts inside out so that the first shape sets both ends. A model without
        // primitives would come back with min above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (_, mesh) in model.parts)
            foreach (var p in mesh.primitives)
            {
                var m = p.LocalMatrix;
                // Box corners would overstate a turned sphere: turned 45 degrees about one axis, a
                // unit sphere would seem to reach 0.71 where it reaches 0.5. Half the length of a
                // matrix column is the exact reach along that world axis, for uneven scales too.
                if (p.shape == PrimitiveShape.Sphere)
                {
                    // the rows of the matrix are the images of the unit axes
                    var half = 0.5f * new Vector3(
                        MathF.Sqrt(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31),
                        MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32),
                        MathF.Sqrt(m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33));
                    min = Vector3.Min(min, p.position - half);
                    max = Vector3.Max(max, p.position + half);
                    continue;
                }
                for (int i = 0; i < 8; i++)
                {
                    // a capsule is two units tall; the others fit in the unit cube
                    float h = p.shape == PrimitiveShape.Capsule ? 1f : 0.5f;
                    // The three low bits of i pick the sign on each axis: i = 5 (binary 101) gives
                    // +x, -y, +z.
                    var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -0.5f : 0.5f);
                    var w = Vector3.Transform(corner, m);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
            }
        return (min, max);
    }

    [Theory]
    [MemberData(nameof(Creatures))]
    public void Every_creature_builds_a_model_of_distinct_non_empty_parts_in_group_order(int creature)
    {
        var model = CreatureArt.Build(creature);
        var keys = CreatureArt.PartKeys(creature);

        Assert.InRange(model.parts.Count, 18, 30);
        // Order counts as well as content: the keys and the parts are compared position by
        // position.
        Assert.Equal(keys, model.parts.Select(p => p.name).ToArray());
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, k => Assert.Matches("^[a-z][a-z_]*$", k));
        Assert.All(model.parts, p =>
        {
            Assert.NotEmpty(p.mesh.primitives);
            // A zero scale would flatten the solid and leave its matrix without an inverse, which
            // the hidden-parts test needs. The length of the position is finite only if all three
            // coordinates are.
            Assert.All(p.mesh.primitives, q => Assert.True(q.scale.X > 0 && q.scale.Y > 0 && q.scale.Z > 0 && float.IsFinite(q.position.Length()), $"{p.name}: a primitive with scale {q.scale} at {q.position}"));
        });
        Assert.InRange(model.parts.Sum(p => p.mesh.primitives.Count), 40, 320);   // a few hundred solids keep building and drawing quick

        // Part gives a fresh copy of the same part; unknown keys give nothing
        var first = CreatureArt.Part(creature, keys[0]);
        Assert.NotNull(first);
        // The mesh must be a separate object, so that changing one copy leaves the other alone.
        Assert.NotSame(model.parts[0].mesh, first);
        Assert.Equal(model.parts[0].mesh.primitives.Count, first!.primitives.Count);
        Assert.Null(CreatureArt.Part(creature, "no_such_part"));
    }

    [Theory]
    [MemberData(nameof(Creatures))]
    public void Every_model_stands_on_the_ground_about_two_units_in_size_facing_forward(int creature)
    {
        var (min, max) = Bounds(CreatureArt.Build(creature));
        var size = max - min;

        Assert.InRange(min.Y, -0.06f, 0.12f);                        // stands on (or floats just above) y = 0
        // The larger of height and length is measured, because a creature may be longer than it is
        // tall.
        Assert.InRange(MathF.Max(size.Y, size.Z), 1.7f, 2.8f);       // about two units, the fish about 2.4 long
        Assert.InRange(size.X, 0.3f, 2.2f);
        Assert.InRange((min.X + max.X) / 2f, -0.05f, 0.05f);         // symmetric about x = 0
        Assert.InRange((min.Z + max.Z) / 2f, -0.6f, 0.6f);           // centred on the origin
        if (creature == 4) Assert.InRange(size.Z, 2.1f, 2.7f);
    }

    [Theory]
    [MemberData(nameof(Creatures))]
    public void Suggested_groups_list_six_groups_of_three_to_five_items_matching_the_parts(int creature)
    {
        var groups = CreatureArt.SuggestedGroups(creature);

        Assert.Equal(6, groups.Length);
        Assert.All(groups, g => Assert.InRange(g.Length, 3, 5));
        // Flattening the groups must give the part keys in the same order, so no part is left out,
        // listed twice or moved between groups unnoticed.
        Assert.Equal(CreatureArt.PartKeys(creature), groups.SelectMany(g => g.Select(i => i.key)).ToArray());
        Assert.All(groups.SelectMany(g => g), i => Assert.False(string.IsNullOrWhiteSpace(i.en), i.key));
        if (creature == 0) Assert.True(groups[5].Length >= 3, "the dog's last group needs items 0, 1 and 2");
    }

    /// <summary>Points on the surface of a primitive: its unit shape's extreme points, placed, turned and scaled, pulled 3% towards its centre.</summary>
    private static IEnumerable<Vector3> SurfacePoints(Primitive p)
    {
        var unit = new List<Vector3>();
        switch (p.shape)
        {
            case PrimitiveShape.Box:
                for (int i = 0; i < 8; i++) unit.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                break;
            case PrimitiveShape.Sphere:
            case PrimitiveShape.Torus:
                // The 26 directions to the neighbours of a cube's centre, each brought to the
                // radius 0.5.
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        for (int z = -1; z <= 1; z++)
                            if (x != 0 || y != 0 || z != 0) unit.Add(Vector3.Normalize(new Vector3(x, y, z)) * 0.5f);
                // Keeps the eight directions with y = 0, a ring in the XZ plane. The others have
                // |y| of at least 0.28, so the 0.1 limit only absorbs rounding.
                if (p.shape == PrimitiveShape.Torus) unit.RemoveAll(u => MathF.Abs(u.Y) > 0.1f);
                break;
            default:
                // capsule, cylinder, cone: rings round the axis and the two ends
                float end = p.shape == PrimitiveShape.Capsule ? 1f : 0.5f;
                unit.Add(new Vector3(0, end, 0));
                unit.Add(new Vector3(0, -end, 0));
                // Eight directions 45 degrees apart, each sampled at the bottom, middle and top of
                // the side. For a capsule these rings lie on its straight section, between the two
                // rounded ends.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.5f;
                    float top = p.shape == PrimitiveShape.Cone ? p.topRadius : 1f;
                    unit.Add(d + new Vector3(0, -0.5f, 0));
                    // Halfway up, the radius is the mean of both ends: with topRadius 0.2 it is
                    // 0.5 * 1.2 / 2 = 0.3, the same as the cone rule in InsideAny gives at y = 0.
                    unit.Add(d * (1 + top) / 2f);
                    unit.Add(d * top + new Vector3(0, 0.5f, 0));
                }
                break;
        }
        var m = p.LocalMatrix;
        // The pull happens in unit space, before the matrix, so it is 3% of each solid's own size.
        // A part that just touches the skin from within is then not counted as outside through
        // rounding.
        foreach (var u in unit) yield return Vector3.Transform(u * 0.97f, m);
    }

    private static bool InsideAny(Vector3 w, List<(Primitive p, Matrix4x4 inverse)> solids)
    {
        foreach (var (p, inv) in solids)
        {
            // Taking the point into the solid's unit space undoes its turn, place and scale, so
            // each shape needs only its simple unit test.
            var u = Vector3.Transform(w, inv);
            float r2 = u.X * u.X + u.Z * u.Z;
            // A capsule measures from the nearest point of its middle segment: at y = 0.8 the
            // excess is 0.3, so r2 may be up to 0.25 - 0.09 = 0.16. A cone's radius goes evenly
            // from 0.5 at the bottom to 0.5 * topRadius at the top. Shapes without a rule contain
            // nothing.
            bool inside = p.shape switch
            {
                PrimitiveShape.Sphere => u.LengthSquared() <= 0.25f,
                PrimitiveShape.Capsule => r2 + MathF.Pow(MathF.Max(0, MathF.Abs(u.Y) - 0.5f), 2) <= 0.25f,
                PrimitiveShape.Box => MathF.Abs(u.X) <= 0.5f && MathF.Abs(u.Y) <= 0.5f && MathF.Abs(u.Z) <= 0.5f,
                PrimitiveShape.Cylinder => MathF.Abs(u.Y) <= 0.5f && r2 <= 0.25f,
                PrimitiveShape.Cone => MathF.Abs(u.Y) <= 0.5f && r2 <= MathF.Pow(0.5f * (1 + (p.topRadius - 1) * (u.Y + 0.5f)), 2),
                _ => false,
            };
            if (inside) return true;
        }
        return false;
    }

    /// <summary>Parts that sit on the surface of the finished creature on purpose.</summary>
    private static readonly HashSet<string> SurfaceParts = new()
    {
        "eyes", "ears", "nose", "nostrils", "whiskers", "tongue", "lateral_line", "gill_covers", "horn", "mane",
    };

    [Theory]
    [MemberData(nameof(Creatures))]
    public void A_finished_creature_hides_its_bones_muscles_and_organs(int creature)
    {
        // the outside is the last group (and the unicorn's coat); everything else lies within it, or within the
        // parts on the surface (eyes, nose ...) that cover the holes of the skull
        var groups = CreatureArt.SuggestedGroups(creature);
        // "coat" is added for each creature and has an effect only where a part bears that name.
        var outsideKeys = groups[^1].Select(i => i.key).Append("coat").ToHashSet();
        var model = CreatureArt.Build(creature);
        // Tori are left out because InsideAny has no rule for them. Each inverse is computed once
        // here, not again for each sample point.
        var outside = model.parts.Where(p => outsideKeys.Contains(p.name) || SurfaceParts.Contains(p.name)).SelectMany(p => p.mesh.primitives)
            .Where(p => p.shape != PrimitiveShape.Torus)
            .Select(p => { Matrix4x4.Invert(p.LocalMatrix, out var inv); return (p, inv); }).ToList();
        var leaks = new List<string>();
        foreach (var (name, mesh) in model.parts)
        {
            if (outsideKeys.Contains(name) || SurfaceParts.Contains(name)) continue;
            var points = mesh.primitives.SelectMany(SurfacePoints).ToList();
            int out_ = points.Count(w => !InsideAny(w, outside));
            // Up to 2% of a part's samples may lie outside: with 120 points the limit is 2.4, so
            // two pass and three are a leak. First can't fail here, as the count is above zero.
            if (out_ > points.Count * 0.02f) leaks.Add($"{name} ({out_} of {points.Count} points, e.g. {points.First(w => !InsideAny(w, outside))})");
        }
        // Leaks are collected over all parts before the check, so one failure lists them together.
        Assert.True(leaks.Count == 0, $"{CreatureArt.Names[creature]}: parts showing through the outside: " + string.Join("; ", leaks));
    }

    [Fact]
    public void Bad_creature_numbers_are_refused()
    {
        // Both ends of the range are tried: -1 lies just below the first creature and 8 just past
        // the last.
        Assert.Throws<ArgumentOutOfRangeException>(() => CreatureArt.Build(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => CreatureArt.PartKeys(8));
        Assert.Throws<ArgumentOutOfRangeException>(() => CreatureArt.SuggestedGroups(8));
    }

    [Fact]
    public void Every_organ_item_of_the_content_has_a_part_of_its_creature()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "bio.json");
        Assert.True(File.Exists(path), $"no content at {path}");
        var creatures = JsonNode.Parse(File.ReadAllText(path))!["creatures"]!.AsArray();
        var missing = new List<string>();
        // Stops at the shorter of the two lists, so a creature present on one side only is not
        // compared.
        for (int c = 0; c < creatures.Count && c < CreatureArt.CreatureCount; c++)
        {
            var keys = CreatureArt.PartKeys(c);
            foreach (var g in creatures[c]!["groups"]!.AsArray())
                foreach (var item in g!["items"]!.AsArray())
                {
                    // an item names its part with "part" (a key, or an object with a "key"), else by its id
                    var part = item!["part"];
                    // A string is the key itself, and an object gives it in its "key" field.
                    // Anything else, including an object whose "key" is absent or not a string,
                    // falls back to the item's id.
                    string key = part is JsonValue v && v.TryGetValue<string>(out var s) ? s
                        : part is JsonObject o && o["key"] is JsonValue kv && kv.TryGetValue<string>(out var s2) ? s2
                        : (string)item["id"]!;
                    if (!keys.Contains(key)) missing.Add($"{CreatureArt.Names[c]}/{key}");
                }
        }
        Assert.True(missing.Count == 0, "items with no part: " + string.Join(", ", missing));
    }
}
