using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The resources of Museum mode loaded by path: "Mus" + cat + "_" + exh (a kept object whose
/// <see cref="MusCache"/> holds the exhibit's part meshes in item order; also reachable as "Mus" + N,
/// N counting exhibits across the categories, for the background preloading) and "ArtMus/Organs" + cat +
/// "_" + exh (the part icons, "render/muspart_&lt;cat&gt;_&lt;exh&gt;_&lt;group&gt;_&lt;index&gt;"). Chooser
/// portraits are whole-exhibit renders, "render/exhibit_&lt;cat&gt;_&lt;exh&gt;".
/// </summary>
public static class MusResources
{
    public static string ModelPath(int cat, int exh) => "Mus" + cat + "_" + exh;
    public static string FlatModelPath(int n) => "Mus" + n;
    public static string OrgansPath(int cat, int exh) => "ArtMus/Organs" + cat + "_" + exh;
    public static string PortraitName(int cat, int exh) => "exhibit_" + cat + "_" + exh;
    public static string PortraitSprite(int cat, int exh) => SpriteCatalog.RenderPrefix + PortraitName(cat, exh);
    public static string PartName(int cat, int exh, int group, int index) => "muspart_" + cat + "_" + exh + "_" + group + "_" + index;

    /// <summary>The icon of a part: the loaded icon set's entry, else its rendered mesh.</summary>
    public static string PartIcon(MusUpgradeManager? um, MusUpgradeInfo item)
    {
        var name = um?.tmpOrgansSprites?.Get(item.group, item.index);
        return string.IsNullOrEmpty(name) ? SpriteCatalog.RenderPrefix + PartName(item.category, item.creature, item.group, item.index) : name;
    }

    /// <summary>Registers the model, icon set and portrait of every exhibit that has art. Paths already registered stay.</summary>
    public static void Register(ResourceRegistry registry, MuseumCategory[] categories)
    {
        RegisterModels(registry, categories.Length, c => categories[c].creatures.Length, (c, e) => Layout(categories[c].creatures[e]),
            (c, e) => (categories[c].name, categories[c].creatures[e].name));
        for (int cat = 0; cat < categories.Length; cat++)
            for (int exh = 0; exh < categories[cat].creatures.Length; exh++)
            {
                if (!ExhibitArt.HasArt(categories[cat].creatures[exh].name) || SpriteCatalog.GetRender(PortraitName(cat, exh)) != null) continue;
                var art = registry.Load<ModelDesc>(ArtPath(cat, exh));
                if (art != null) SpriteCatalog.RegisterRender(PortraitName(cat, exh), BioResources.Combine(Finished(art), PortraitName(cat, exh)));
            }
    }

    /// <summary>
    /// Registers the models and icon sets of the exhibits of the content file, for a screen that has no museum
    /// of its own (the other mode preloads them). Only factories are registered: nothing is built before a
    /// path is loaded. Returns the number of exhibits, the slots "Mus" + N counts through.
    /// </summary>
    public static int Register(ResourceRegistry registry, MusContent content)
    {
        var cats = content.categories;
        RegisterModels(registry, cats.Length, c => cats[c].exhibits.Length, (c, e) => Layout(cats[c].exhibits[e]),
            (c, e) => (cats[c].name, cats[c].exhibits[e].name));
        int n = 0;
        foreach (var c in cats) n += c.exhibits.Length;
        return n;
    }

    /// <summary>The art of an exhibit as it is drawn, shared by its model, its icons and its portrait ("MusArt" + cat + "_" + exh).</summary>
    public static string ArtPath(int cat, int exh) => "MusArt" + cat + "_" + exh;

    /// <summary>The art is found by the hall's and the exhibit's names (<paramref name="namesOf"/>); the paths stay by place.</summary>
    private static void RegisterModels(ResourceRegistry registry, int categories, Func<int, int> exhibitsIn, Func<int, int, string?[][]> layoutOf,
        Func<int, int, (string hall, string exhibit)> namesOf)
    {
        int flat = 0;
        for (int cat = 0; cat < categories; cat++)
            for (int exh = 0, count = exhibitsIn(cat); exh < count; exh++, flat++)
            {
                var (hall, exhibit) = namesOf(cat, exh);
                if (!ExhibitArt.HasArt(exhibit)) continue;
                int c = cat, e = exh, n = flat;
                if (!registry.Contains(ArtPath(c, e))) registry.Register(ArtPath(c, e), () => ExhibitArt.Build(hall, exhibit));
                // the layout is read when the model or its icons are first made, not here
                var layout = new Lazy<string?[][]>(() => layoutOf(c, e));
                ModelDesc Art() => registry.Load<ModelDesc>(ArtPath(c, e)) ?? new ModelDesc(ModelPath(c, e));
                if (!registry.Contains(ModelPath(c, e))) registry.Register(ModelPath(c, e), () => MakeModel(c, e, layout.Value, Art()));
                if (!registry.Contains(FlatModelPath(n))) registry.Register(FlatModelPath(n), () => registry.Load<GameObject>(ModelPath(c, e))!);
                if (!registry.Contains(OrgansPath(c, e))) registry.Register(OrgansPath(c, e), () => MakeIcons(c, e, layout.Value, Art()));
            }
    }

    /// <summary>The exhibit as it looks when restored: without its rubble and grime.</summary>
    public static ModelDesc Finished(ModelDesc m)
    {
        var clean = new ModelDesc(m.name);
        foreach (var (name, mesh) in m.parts)
            if (name != ExhibitArt.RubbleKey && name != ExhibitArt.GrimeKey) clean.AddPart(name, mesh);
        return clean;
    }

    /// <summary>The art part key of every item, group by group (its id; null where the art has none).</summary>
    public static string?[][] Layout(MusCreature exhibit)
    {
        var result = new string?[exhibit.groupInfos.Length][];
        for (int g = 0; g < result.Length; g++)
        {
            var items = exhibit.groupInfos[g].upgradeInfos;
            result[g] = new string?[items.Length];
            for (int i = 0; i < items.Length; i++) result[g][i] = items[i].id;
        }
        return result;
    }

    /// <summary>The same from the exhibit's entry in the content file.</summary>
    public static string?[][] Layout(MusExhibitData exhibit)
    {
        var result = new string?[exhibit.groups.Length][];
        for (int g = 0; g < result.Length; g++)
        {
            var items = exhibit.groups[g].items;
            result[g] = new string?[items.Length];
            for (int i = 0; i < items.Length; i++) result[g][i] = items[i].id;
        }
        return result;
    }

    private static MeshDesc PartMesh(ModelDesc model, string? key, string fallback) =>
        (key != null ? model.GetPart(key) : null) ?? new MeshDesc(fallback);

    private static GameObject MakeModel(int cat, int exh, string?[][] layout, ModelDesc model)
    {
        var root = ResourceObjects.NewRoot(ModelPath(cat, exh));
        var cache = root.AddComponent<MusCache>();
        var meshes = new List<MeshRenderer>();
        foreach (var row in layout)
            foreach (var key in row)
            {
                var r = new GameObject(key ?? "part", root).AddComponent<MeshRenderer>();
                r.mesh = PartMesh(model, key, "empty");
                meshes.Add(r);
            }
        cache.meshes = meshes.ToArray();
        cache.isLoaded = true;
        return root;
    }

    private static GameObject MakeIcons(int cat, int exh, string?[][] layout, ModelDesc model)
    {
        var root = ResourceObjects.NewRoot(OrgansPath(cat, exh));
        var set = root.AddComponent<OrgansSprites>();
        set.sprites = new Sprites[layout.Length];
        for (int g = 0; g < layout.Length; g++)
        {
            var names = new string[layout[g].Length];
            for (int i = 0; i < names.Length; i++)
            {
                var name = PartName(cat, exh, g, i);
                SpriteCatalog.RegisterRender(name, PartMesh(model, layout[g][i], name));
                names[i] = SpriteCatalog.RenderPrefix + name;
            }
            set.sprites[g] = new Sprites { sprites = names };
        }
        return root;
    }

    /// <summary>Where a world point of the 3D view shows on the canvas (the view's perspective camera).</summary>
    public static Vector2 WorldToCanvas(Camera3D cam, Vector3 world)
    {
        var vp = cam.viewport;
        var view = Matrix4x4.CreateLookAt(cam.transform.position, cam.target, cam.up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.fov * MathF.PI / 180f, vp.width / MathF.Max(1f, vp.height), 0.05f, 100f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * proj);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector2(vp.x + vp.width / 2, vp.y + vp.height / 2);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector2(vp.x + (nx + 1f) / 2f * vp.width, vp.y + (1f - ny) / 2f * vp.height);
    }
}
