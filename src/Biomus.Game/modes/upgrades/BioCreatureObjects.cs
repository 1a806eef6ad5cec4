using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The creatures in the 3D view: a pedestal with a slowly turning stand, and on it one hidden object per
/// creature (its <see cref="Creature.go"/>) holding one child per organ item. Each child draws an empty
/// placeholder until the creature is first chosen, when its mesh comes from the resource "Bio" + N;
/// the child is the item's model, so it shows from level 1, dissolves in as the level grows and takes its
/// finished material at the maximum. The whole creature shows as a faint outline under the parts built so
/// far (<see cref="Hologram"/>), and the view keeps it framed (<see cref="ViewFraming"/>).
/// </summary>
public static class BioCreatureObjects
{
    public static readonly Vector3 CameraPosition = new(0f, 1.55f, 4.9f);
    public static readonly Vector3 CameraTarget = new(0f, 0.95f, 0f);

    /// <summary>Builds the objects for the manager's creatures; call while building the scene, before the manager wakes.</summary>
    public static GameObject Build(World world, BioUpgradeManager manager)
    {
        var registry = world.Services.Get<ResourceRegistry>();
        if (registry == null) { registry = new ResourceRegistry(); world.Services.Set(registry); }
        BioResources.Register(registry, manager.creatures);

        var look = ViewLook.Default;
        manager.shaderCurve = look.DissolveCurve();
        var root = new GameObject("Creatures");
        var framing = root.AddComponent<ViewFraming>();
        framing.fill = look.framingFill;
        framing.topCovered = ViewFraming.BoostRow;
        var pedestal = new GameObject("Pedestal", root);
        var stone = pedestal.AddComponent<MeshRenderer>();
        stone.mesh = PedestalMesh;
        stone.material = new Material { color = Color.white };

        var stand = new GameObject("Stand", root);
        stand.AddComponent<Turntable>();

        for (int c = 0; c < manager.creatures.Length; c++)
        {
            var creature = manager.creatures[c];
            var go = new GameObject("Creature" + c, stand);
            var cache = go.AddComponent<BioCache>();
            var meshes = new List<MeshRenderer>();
            for (int g = 0; g < creature.groupInfos.Length; g++)
            {
                var items = creature.groupInfos[g].upgradeInfos;
                for (int i = 0; i < items.Length; i++)
                {
                    var item = items[i];
                    var part = new GameObject(string.IsNullOrEmpty(item.id) ? "Part" + g + "_" + i : item.id, go);
                    var r = part.AddComponent<MeshRenderer>();
                    r.mesh = new MeshDesc("placeholder");
                    r.material = new Material { color = Color.white };
                    item.model = r;
                    item.trueMaterial ??= new Material { color = Color.white };
                    meshes.Add(r);
                }
            }
            cache.meshes = meshes.ToArray();
            var outline = go.AddComponent<Hologram>();
            outline.parts = cache.meshes;
            look.Apply(outline);
            creature.go = go;
            go.SetActive(false);
        }

        FrameCamera(world);
        return root;
    }

    /// <summary>Points a camera that looks at its own position onto the pedestal.</summary>
    private static void FrameCamera(World world)
    {
        var cam = world.FindObjectOfType<Camera3D>(includeInactive: true);
        if (cam == null || Vector3.DistanceSquared(cam.transform.position, cam.target) > 1e-6f) return;
        cam.transform.localPosition = CameraPosition;
        cam.target = CameraTarget;
    }

    private static MeshDesc? pedestalMesh;

    private static MeshDesc PedestalMesh => pedestalMesh ??= new MeshDesc("pedestal",
        new Primitive(PrimitiveShape.Cylinder, Color.FromHex("#1E4E5A"), new Vector3(0, -0.09f, 0), new Vector3(2.3f, 0.18f, 2.3f)) { segments = 48 },
        new Primitive(PrimitiveShape.Torus, Color.FromHex("#58C8B8"), new Vector3(0, 0f, 0), new Vector3(2.32f, 0.06f, 2.32f)) { thickness = 0.04f, segments = 48 },
        new Primitive(PrimitiveShape.Cylinder, Color.FromHex("#143844"), new Vector3(0, -0.3f, 0), new Vector3(2.0f, 0.26f, 2.0f)) { segments = 48 });
}

/// <summary>Turns its object slowly around the vertical axis (the model on its stand), on the ambient steps.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second of game time; 0 stops.</summary>
    public float speed = 12f;
    public float angle;

    protected override void Update()
    {
        if (speed == 0f || !Time.ambientStep) return;
        angle = (angle + speed * Time.ambientDeltaTime) % 360f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
