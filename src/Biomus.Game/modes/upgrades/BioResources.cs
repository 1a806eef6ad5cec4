using System.Text.Json.Nodes;
using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The resources of Bio mode loaded by path: "Bio" + N (a kept object whose <see cref="BioCache"/> holds the
/// creature's part meshes in item order) and "ArtBio/Organs" + N (an <see cref="OrgansSprites"/> of icons
/// rendered from those meshes, "render/organ_&lt;creature&gt;_&lt;group&gt;_&lt;index&gt;"). The creature list's
/// portraits are full-model renders, "render/creature_&lt;N&gt;".
/// </summary>
public static class BioResources
{
    public static string ModelPath(int creature) => "Bio" + creature;
    public static string OrgansPath(int creature) => "ArtBio/Organs" + creature;
    public static string PortraitName(int creature) => "creature_" + creature;
    public static string PortraitSprite(int creature) => SpriteCatalog.RenderPrefix + PortraitName(creature);
    public static string OrganName(int creature, int group, int index) => "organ_" + creature + "_" + group + "_" + index;

    /// <summary>
    /// Registers "Bio" + N and "ArtBio/Organs" + N for every creature that has art, from the layout of
    /// the given creatures' items. Paths already registered are left alone.
    /// </summary>
    public static void Register(ResourceRegistry registry, IReadOnlyList<Creature> creatures) =>
        Register(registry, creatures.Count, c => creatures[c]);

    /// <summary>
    /// Registers the resources from content data, for a screen without the Bio manager's creatures (the
    /// museum preloads them). Only factories are registered; the creatures are made from the data when a path
    /// is first loaded. Returns the number of creatures, the slots "Bio" + N counts through.
    /// </summary>
    public static int Register(ResourceRegistry registry, BioContent content)
    {
        var creatures = new Lazy<Creature[]>(content.MakeCreatures);
        Register(registry, content.creatures.Length, c => creatures.Value[c]);
        return content.creatures.Length;
    }

    private static void Register(ResourceRegistry registry, int creatures, Func<int, Creature> creatureOf)
    {
        int count = Math.Min(creatures, CreatureArt.CreatureCount);
        for (int c = 0; c < count; c++)
        {
            int creature = c;
            // the layout and the art are made when the model or its icons are first loaded
            var layout = new Lazy<string?[][]>(() => PartLayout(creature, creatureOf(creature)));
            var model = new Lazy<ModelDesc>(() => CreatureArt.Build(creature));
            if (!registry.Contains(ModelPath(c))) registry.Register(ModelPath(c), () => MakeModel(creature, layout.Value, model.Value));
            if (!registry.Contains(OrgansPath(c))) registry.Register(OrgansPath(c), () => MakeOrgans(creature, layout.Value, model.Value));
        }
    }

    /// <summary>Registers the list portrait of every creature with art (once per run).</summary>
    public static void RegisterPortraits(int count)
    {
        count = Math.Min(count, CreatureArt.CreatureCount);
        for (int c = 0; c < count; c++)
        {
            if (SpriteCatalog.GetRender(PortraitName(c)) != null) continue;
            SpriteCatalog.RegisterRender(PortraitName(c), Combine(CreatureArt.Build(c), "creature_" + c));
        }
    }

    /// <summary>One mesh made of every part of a model.</summary>
    public static MeshDesc Combine(ModelDesc model, string name)
    {
        var mesh = new MeshDesc(name);
        foreach (var (_, part) in model.parts) mesh.primitives.AddRange(part.primitives);
        return mesh;
    }

    /// <summary>
    /// The art part key of every item, group by group: the item's "part" key when it names one, else its id
    /// when that is a part of the creature's art, else the key at the same place in the art's groups.
    /// Null where none fits.
    /// </summary>
    public static string?[][] PartLayout(int creature, Creature data)
    {
        var keys = new HashSet<string>(CreatureArt.PartKeys(creature), StringComparer.Ordinal);
        var suggested = CreatureArt.SuggestedGroups(creature);
        var result = new string?[data.groupInfos.Length][];
        for (int g = 0; g < data.groupInfos.Length; g++)
        {
            var items = data.groupInfos[g].upgradeInfos;
            result[g] = new string?[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                var item = items[i];
                string? key = PartKeyOf(item.part);
                if (key == null || !keys.Contains(key)) key = keys.Contains(item.id) ? item.id : null;
                if (key == null && g < suggested.Length && i < suggested[g].Length) key = suggested[g][i].key;
                result[g][i] = key;
            }
        }
        return result;
    }

    /// <summary>The part key an item's "part" entry names: the text itself, or the "key" of an object.</summary>
    private static string? PartKeyOf(object? part) => part switch
    {
        string s => s,
        JsonObject o when o["key"] is JsonValue v && v.TryGetValue(out string? s) => s,
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => null,
    };

    private static MeshDesc PartMesh(ModelDesc model, string? key, string fallbackName) =>
        (key != null ? model.GetPart(key) : null) ?? new MeshDesc(fallbackName);

    private static GameObject MakeModel(int creature, string?[][] layout, ModelDesc model)
    {
        var root = ResourceObjects.NewRoot(ModelPath(creature));
        var cache = root.AddComponent<BioCache>();
        var meshes = new List<MeshRenderer>();
        for (int g = 0; g < layout.Length; g++)
            for (int i = 0; i < layout[g].Length; i++)
            {
                var part = new GameObject(layout[g][i] ?? ("part_" + g + "_" + i), root);
                var r = part.AddComponent<MeshRenderer>();
                r.mesh = PartMesh(model, layout[g][i], "empty");
                meshes.Add(r);
            }
        cache.meshes = meshes.ToArray();
        cache.isLoaded = true;
        return root;
    }

    private static GameObject MakeOrgans(int creature, string?[][] layout, ModelDesc model)
    {
        var root = ResourceObjects.NewRoot(OrgansPath(creature));
        var set = root.AddComponent<OrgansSprites>();
        set.sprites = new Sprites[layout.Length];
        for (int g = 0; g < layout.Length; g++)
        {
            var names = new string[layout[g].Length];
            for (int i = 0; i < names.Length; i++)
            {
                var name = OrganName(creature, g, i);
                var key = layout[g][i];
                SpriteCatalog.RegisterRender(name, (key != null ? OrganIcons.For(creature, key) : null) ?? PartMesh(model, key, name));
                names[i] = SpriteCatalog.RenderPrefix + name;
            }
            set.sprites[g] = new Sprites { sprites = names };
        }
        return root;
    }
}
