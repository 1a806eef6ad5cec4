using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// The exhibits in the 3D view: a museum plinth with a slowly turning stand, and on it one hidden object
/// per exhibit (its <see cref="MusCreature.go"/>) holding one child per restorable item (the item's model;
/// the rubble item has none) and the blocks of every item with blocks. Item meshes come from the resource
/// "Mus" + cat + "_" + exh when the exhibit is first chosen; blocks are made here. The restorable parts show
/// as a faint outline until they are solid (<see cref="Hologram"/>); the view keeps the exhibit framed.
/// </summary>
public static class MusExhibitObjects
{
    public static GameObject Build(World world, MusUpgradeManager manager)
    {
        var registry = world.Services.Get<ResourceRegistry>();
        if (registry == null) { registry = new ResourceRegistry(); world.Services.Set(registry); }
        MusResources.Register(registry, manager.museumCategories);

        var look = ViewLook.Default;
        manager.shaderCurve = look.DissolveCurve();
        var root = new GameObject("Exhibits");
        var framing = root.AddComponent<ViewFraming>();
        framing.fill = look.framingFill;
        framing.topCovered = ViewFraming.BoostRow;
        // the plinth's front with its brass plate reads under the exhibit
        framing.standShown = 0.85f;
        var plinth = new GameObject("Plinth", root).AddComponent<MeshRenderer>();
        plinth.mesh = PlinthMesh;
        plinth.material = new Material { color = Color.white };
        plinth.gameObject.AddComponent<MusPlinthLift>();

        var stand = new GameObject("Stand", root);
        stand.transform.localPosition = new Vector3(0, MusPlinthLift.Height, 0);
        stand.AddComponent<Turntable>().speed = 10f;

        for (int cat = 0; cat < manager.museumCategories.Length; cat++)
        {
            var exhibits = manager.museumCategories[cat].creatures;
            for (int e = 0; e < exhibits.Length; e++)
            {
                var ex = exhibits[e];
                var go = new GameObject("Exhibit" + cat + "_" + e, stand);
                var cache = go.AddComponent<MusCache>();
                var meshes = new List<MeshRenderer>();
                var restored = new List<MeshRenderer>();
                foreach (var g in ex.groupInfos)
                    foreach (var item in g.upgradeInfos)
                    {
                        var part = new GameObject(item.id.Length > 0 ? item.id : "Part" + item.group + "_" + item.index, go);
                        var r = part.AddComponent<MeshRenderer>();
                        r.mesh = new MeshDesc("placeholder");
                        r.material = new Material { color = Color.white };
                        meshes.Add(r);
                        if (!item.isBlock)
                        {
                            item.model = r;
                            item.trueMaterial ??= new Material { color = Color.white };
                            if (!item.isReverse) restored.Add(r);
                        }
                        // the blocks below are what the player clears; the merged rubble mesh this
                        // slot receives would bury the finished exhibit for good
                        else r.visible = false;
                        if (item.isBlock)
                        {
                            var blocks = ExhibitArt.Blocks(manager.museumCategories[cat].name);
                            item.blocks = new GameObject[blocks.Length];
                            for (int k = 0; k < blocks.Length; k++)
                            {
                                var b = new GameObject("Block" + k, go);
                                var br = b.AddComponent<MeshRenderer>();
                                br.mesh = blocks[k];
                                br.material = new Material { color = Color.white };
                                item.blocks[k] = b;
                            }
                            item.UpdateBlocks();
                        }
                    }
                cache.meshes = meshes.ToArray();
                var outline = go.AddComponent<Hologram>();
                outline.parts = restored.ToArray();
                outline.squareStand = true;
                // the piece being restored shows through the rubble heaped in front of it
                outline.seeThrough = 0.5f;
                outline.standRadius = 0.92f;
                outline.standColor = Color.FromHex("#E9E4DA");
                look.Apply(outline);
                ex.go = go;
                go.SetActive(false);
            }
        }
        return root;
    }

    private static MeshDesc? plinthMesh;

    /// <summary>A marble column plinth with a gilt rim and a small brass plate.</summary>
    private static MeshDesc PlinthMesh => plinthMesh ??= new MeshDesc("mus_plinth",
        new Primitive(PrimitiveShape.Box, Color.FromHex("#3B3344"), new Vector3(0, -0.05f, 0), new Vector3(2.6f, 0.1f, 2.6f)),
        new Primitive(PrimitiveShape.Box, Color.FromHex("#E6E0D4"), new Vector3(0, 0.05f, 0), new Vector3(1.9f, 0.12f, 1.9f)),
        new Primitive(PrimitiveShape.Box, Color.FromHex("#D6CEBF"), new Vector3(0, 0.22f, 0), new Vector3(1.7f, 0.24f, 1.7f)),
        new Primitive(PrimitiveShape.Box, Color.FromHex("#E9E4DA"), new Vector3(0, 0.38f, 0), new Vector3(1.85f, 0.08f, 1.85f)),
        new Primitive(PrimitiveShape.Torus, Color.FromHex("#C9A24A"), new Vector3(0, 0.42f, 0), new Vector3(1.6f, 0.04f, 1.6f)) { thickness = 0.03f, segments = 40 },
        new Primitive(PrimitiveShape.Box, Color.FromHex("#C9A24A"), new Vector3(0, 0.22f, 0.86f), new Vector3(0.5f, 0.12f, 0.02f)));
}

/// <summary>Marks the plinth: exhibits stand on its top, <see cref="Height"/> above the floor.</summary>
public sealed class MusPlinthLift : Component
{
    public const float Height = 0.42f;
}
