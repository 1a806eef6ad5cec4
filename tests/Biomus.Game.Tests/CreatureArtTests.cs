using System.Numerics;
using System.Text.Json.Nodes;
using Biomus.Engine;
using Biomus.Game;

namespace Biomus.Game.Tests;

public class CreatureArtTests
{
    public static IEnumerable<object[]> Creatures => Enumerable.Range(0, CreatureArt.CreatureCount).Select(c => new object[] { c });

    /// <summary>
    /// A box around the model: the exact extent of each sphere, the corners of the unit box of every other
    /// shape, placed, turned and scaled.
    /// </summary>
    private static (Vector3 min, Vector3 max) Bounds(ModelDesc model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (_, mesh) in model.parts)
            foreach (var p in mesh.primitives)
            {
                var m = p.LocalMatrix;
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
        Assert.Equal(keys, model.parts.Select(p => p.name).ToArray());
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, k => Assert.Matches("^[a-z][a-z_]*$", k));
        Assert.All(model.parts, p =>
        {
            Assert.NotEmpty(p.mesh.primitives);
            Assert.All(p.mesh.primitives, q => Assert.True(q.scale.X > 0 && q.scale.Y > 0 && q.scale.Z > 0 && float.IsFinite(q.position.Length()), $"{p.name}: a primitive with scale {q.scale} at {q.position}"));
        });
        Assert.InRange(model.parts.Sum(p => p.mesh.primitives.Count), 40, 450);

        // Part gives a fresh copy of the same part; unknown keys give nothing
        var first = CreatureArt.Part(creature, keys[0]);
        Assert.NotNull(first);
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
        Assert.Equal(CreatureArt.PartKeys(creature), groups.SelectMany(g => g.Select(i => i.key)).ToArray());
        Assert.All(groups.SelectMany(g => g), i => Assert.False(string.IsNullOrWhiteSpace(i.en) || string.IsNullOrWhiteSpace(i.ru), i.key));
        if (creature == 0) Assert.True(groups[5].Length >= 3, "the dog's last group needs items 0, 1 and 2");
    }

    [Fact]
    public void Bad_creature_numbers_are_refused()
    {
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
        for (int c = 0; c < creatures.Count && c < CreatureArt.CreatureCount; c++)
        {
            var keys = CreatureArt.PartKeys(c);
            foreach (var g in creatures[c]!["groups"]!.AsArray())
                foreach (var item in g!["items"]!.AsArray())
                {
                    // an item names its part with "part" (a key, or an object with a "key"), else by its id
                    var part = item!["part"];
                    string key = part is JsonValue v && v.TryGetValue<string>(out var s) ? s
                        : part is JsonObject o && o["key"] is JsonValue kv && kv.TryGetValue<string>(out var s2) ? s2
                        : (string)item["id"]!;
                    if (!keys.Contains(key)) missing.Add($"{CreatureArt.Names[c]}/{key}");
                }
        }
        Assert.True(missing.Count == 0, "items with no part: " + string.Join(", ", missing));
    }
}
