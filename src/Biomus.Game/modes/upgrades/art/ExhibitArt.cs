/*
 * Builds museum exhibit models by name: a table maps each exhibit to a method that draws its
 * parts, and Build runs that method with a callback that opens a new named PartKit per part. Once
 * the method returns, the kits' meshes go into a ModelDesc in the order they were opened, followed
 * by the grime and the rubble. The hall decides only whether the rubble is crates or stone, and
 * Blocks offers the same blocks as separate meshes. Apart from the palette and the two lookup
 * tables nothing is shared, so each call makes new geometry.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// The 3D art of the museum exhibits, built from primitives: one model part per restorable item, keyed
/// as the content file names the item. Each exhibit stands on y = 0 (the top of its plinth), about two
/// units tall, facing +z. Two kinds of parts are made for any exhibit: "rubble" (the stone blocks that
/// bury its base and fall away) and "grime" (a dirty crust over the finished exhibit that fades as it is
/// cleaned).
/// </summary>
public static class ExhibitArt
{
    /// <summary>
    /// Build adds this key and GrimeKey to every exhibit that has art, so an art method must not
    /// open a part under either name.
    /// </summary>
    public const string RubbleKey = "rubble";
    public const string GrimeKey = "grime";
    /// <summary>
    /// Taken from the content so that art and rules agree on the count. Blocks places them a
    /// quarter turn apart, so four fill the circle and a fifth would stand on the first one's spot.
    /// </summary>
    public const int BlockCount = MusContent.BlockCount;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    /// <summary>
    /// Parses a colour from its hex text. The palette below calls it once per colour when the class
    /// is initialised; calls inside the art methods parse again at each build.
    /// </summary>
    private static Color Hex(string h) => Color.FromHex(h);

    // ---- palette ----
    private static readonly Color Terracotta = Hex("#C8683A"), TerraDark = Hex("#8E4322"), Glaze = Hex("#1E1A18");
    private static readonly Color Marble = Hex("#EDEAE2"), MarbleShade = Hex("#CFC9BC"), Laurel = Hex("#6E8B3D");
    private static readonly Color Bronze = Hex("#B0803A"), BronzeDark = Hex("#7A5426"), Wood = Hex("#8A5A33"), Horse = Hex("#D8CFC0");
    private static readonly Color Fossil = Hex("#E6D7B4"), FossilDark = Hex("#BFA87C"), Steel = Hex("#3C4650"), Rock = Hex("#8A7E70");
    /// <summary>
    /// Pearl is not only for the ammonite: the T. rex's teeth and the triceratops's horns use it
    /// too, so changing it recolours all three.
    /// </summary>
    private static readonly Color Shell = Hex("#D9A86A"), ShellDark = Hex("#9C6B38"), Pearl = Hex("#F3E2C4");
    /// <summary>
    /// Dark serves both the space exhibits and the eye sockets of the two dinosaur skulls.
    /// </summary>
    private static readonly Color White = Hex("#F2F4F6"), Red = Hex("#D23A32"), Metal = Hex("#9EA7B0"), Dark = Hex("#2A2F36");
    private static readonly Color Gold = Hex("#E0B64A"), Blue = Hex("#2C5BA8"), Panel = Hex("#243A7A"), Glass = Hex("#7FC6E8");
    /// <summary>
    /// Stone and StoneDark colour the rubble, and StoneDark is also the smaller rock under the
    /// ammonite.
    /// </summary>
    private static readonly Color Stone = Hex("#9B8F80"), StoneDark = Hex("#6E6458"), Crate = Hex("#A87C4F"), Dirt = Hex("#5A4632");

    /// <summary>
    /// The art of each exhibit, by the exhibit's name in the content file: a hall added there shows its
    /// exhibits once their art is written here under their names.
    /// </summary>
    private static readonly Dictionary<string, Action<Func<string, PartKit>>> Exhibits = new(StringComparer.Ordinal)
    {
        ["amphora"] = Amphora, ["statue"] = Statue, ["chariot"] = Chariot,
        ["trex"] = TRex, ["triceratops"] = Triceratops, ["ammonite"] = Ammonite,
        ["rocket"] = Rocket, ["rover"] = Rover, ["satellite"] = Satellite,
    };

    /// <summary>The halls whose exhibits come packed in crates rather than buried under stone.</summary>
    private static readonly HashSet<string> CrateHalls = new(StringComparer.Ordinal) { "space" };

    /// <summary>The exhibits that have art, by name.</summary>
    public static IEnumerable<string> Names => Exhibits.Keys;

    /// <summary>The part keys an exhibit's model offers.</summary>
    public static IReadOnlyList<string> PartKeys(string hall, string exhibit) => Build(hall, exhibit).parts.Select(p => p.name).ToArray();

    /// <summary>
    /// Names are compared by ordinal rules, so "trex" has art and "TRex" does not. Asking here
    /// first tells a missing exhibit apart without building anything.
    /// </summary>
    public static bool HasArt(string exhibit) => Exhibits.ContainsKey(exhibit);

    /// <summary>A fresh model of the exhibit (rubble and grime included), or an empty model when it has no art.</summary>
    public static ModelDesc Build(string hall, string exhibit)
    {
        var m = new ModelDesc("exhibit_" + exhibit);
        // An unknown name gives a model with no parts at all, not even grime or rubble, so
        // PartKeys returns an empty list for it instead of throwing.
        if (!Exhibits.TryGetValue(exhibit, out var art)) return m;
        var parts = new List<(string key, PartKit kit)>();
        // Each call registers a new kit, even for a key already used. An art method that adds to a
        // part in several steps must therefore keep the returned kit in a local, as Amphora does
        // with its handles; asking again would register a second part of the same name.
        PartKit P(string key) { var k = new PartKit(key); parts.Add((key, k)); return k; }
        art(P);
        bool crates = CrateHalls.Contains(hall);
        // Meshes are collected only after the art method has returned, because it goes on adding
        // shapes to kits it opened earlier.
        foreach (var (key, kit) in parts) m.AddPart(key, kit.Mesh);
        // These two come last, so the exhibit's own parts keep the first positions. The amphora
        // lists its eight parts and then "grime" and "rubble", ten in all.
        m.AddPart(GrimeKey, Grime(m));
        m.AddPart(RubbleKey, Rubble(crates));
        return m;
    }

    /// <summary>The block meshes that bury the base of a hall's exhibits, in falling order (front first).</summary>
    public static MeshDesc[] Blocks(string hall) => Blocks(CrateHalls.Contains(hall));

    /// <summary>
    /// The one source of block shapes: the public overload hands them out singly and Rubble merges
    /// them, so a change here keeps the heap and the falling blocks alike.
    /// </summary>
    private static MeshDesc[] Blocks(bool crate)
    {
        var c = crate ? Crate : Stone;
        var d = crate ? Hex("#7A5634") : StoneDark;
        var result = new MeshDesc[BlockCount];
        for (int k = 0; k < BlockCount; k++)
        {
            // Starts at 90 degrees, which is +z and so the front, and steps back by 90: block 0
            // stands at (0, 0.72), block 1 at (0.72, 0), block 2 at (0, -0.72) and block 3 at
            // (-0.72, 0) in x and z. The index is the falling order, so changing the start or the
            // sign changes which side is cleared first.
            float a = (90f - k * 90f) * MathF.PI / 180f;
            // low heaps round the edge of the plinth, clear of the piece in the middle and under the line of sight to its foot
            var at = V(MathF.Cos(a) * 0.72f, 0f, MathF.Sin(a) * 0.72f);
            var kit = new PartKit("block" + k);
            if (crate)
            {
                // The box is 0.3 high and centred at 0.15, so it rests on y = 0. The extra 10
                // degrees keep the crates from standing square to the plinth.
                kit.Box(c, at + V(0, 0.15f, 0), V(0.5f, 0.3f, 0.38f), V(0, k * 90f + 10f, 0));
                // The bands are 0.04 wider than the crate, so they stand out 0.02 on each side; at
                // equal size their faces would coincide with the crate's and flicker. They must
                // share its yaw to stay aligned.
                kit.Box(d, at + V(0, 0.15f, 0), V(0.54f, 0.06f, 0.42f), V(0, k * 90f + 10f, 0));
                kit.Box(d, at + V(0, 0.29f, 0), V(0.54f, 0.04f, 0.42f), V(0, k * 90f + 10f, 0));
            }
            else
            {
                // Different multiples of k turn the lower and upper stone, so no two blocks of the
                // four look alike. The upper one is centred at 0.3 and 0.16 high, so it reaches
                // down to about 0.22, into the lower stone that ends near 0.26, and does not
                // float.
                kit.Box(c, at + V(0, 0.13f, 0), V(0.48f, 0.26f, 0.4f), V(6, k * 37f, 8));
                kit.Box(d, at + V(0.08f, 0.3f, 0.03f), V(0.28f, 0.16f, 0.26f), V(-10, k * 51f, 14));
                kit.Ell(c, at + V(-0.16f, 0.08f, 0.14f), V(0.14f, 0.09f, 0.12f));
            }
            result[k] = kit.Mesh;
        }
        return result;
    }

    private static MeshDesc Rubble(bool crates)
    {
        var mesh = new MeshDesc(RubbleKey);
        // Copies the primitives in block order, so the merged heap looks exactly like the separate
        // blocks standing together.
        foreach (var b in Blocks(crates)) mesh.primitives.AddRange(b.primitives);
        return mesh;
    }

    /// <summary>A drift of dust and sand heaped around the base, cleaned away last.</summary>
    private static MeshDesc Grime(ModelDesc m)
    {
        var kit = new PartKit(GrimeKey);
        for (int k = 0; k < 9; k++)
        {
            // Nine mounds 40 degrees apart; the 0.3 radians turn the ring so that no mound lies
            // exactly on the x axis.
            float a = k * MathF.PI * 2f / 9f + 0.3f;
            // a low drift round the edge, leaving the foot of the piece in sight
            float r = 0.62f + (k % 3) * 0.06f;
            // The remainder k % 3 varies distance and height together: 0.62 with 0.07, 0.68 with
            // 0.095, 0.74 with 0.12, then over again. The factor 57.3 turns radians into the
            // degrees that rotations are given in.
            kit.Ell(k % 2 == 0 ? Dirt : Hex("#6E5A42"), V(MathF.Cos(a) * r, 0.03f, MathF.Sin(a) * r), V(0.24f, 0.07f + (k % 3) * 0.025f, 0.18f), V(0, -a * 57.3f, 0));
        }
        return kit.Mesh;
    }

    // ---------------- antiquity ----------------

    private static void Amphora(Func<string, PartKit> P)
    {
        // The sections overlap in height so that the finished vase shows no gaps: the foot ends at
        // 0.34 and the lower body starts at 0.26, the upper body spans 0.72 to 1.32, the shoulder
        // 1.18 to 1.42, and the neck starts at 1.4. Changing one height means checking its
        // neighbours.
        P("foot").Cylinder(TerraDark, V(0, 0, 0), V(0, 0.12f, 0), 0.2f).Cone(Terracotta, V(0, 0.12f, 0), V(0, 0.34f, 0), 0.14f, 0.6f);
        P("body_lower").Ell(Terracotta, V(0, 0.62f, 0), V(0.42f, 0.36f, 0.42f)).Cone(Terracotta, V(0, 0.3f, 0), V(0, 0.55f, 0), 0.12f, 2.6f);
        P("body_upper").Ell(Terracotta, V(0, 1.02f, 0), V(0.44f, 0.3f, 0.44f));
        P("shoulder").Cone(Terracotta, V(0, 1.18f, 0), V(0, 1.42f, 0), 0.38f, 0.45f);
        P("neck").Cylinder(Terracotta, V(0, 1.4f, 0), V(0, 1.78f, 0), 0.15f);
        P("lip").Ring(TerraDark, V(0, 1.8f, 0), Vector3.UnitY, 0.21f, 0.21f, 0.045f).Cylinder(Terracotta, V(0, 1.76f, 0), V(0, 1.82f, 0), 0.19f);
        var h = P("handles");
        // The sign mirrors the handle across x = 0. Its two capsules share the point at 0.4, 1.66,
        // which closes the bend.
        foreach (float s in new[] { -1f, 1f })
        {
            h.Capsule(TerraDark, V(s * 0.16f, 1.7f, 0), V(s * 0.4f, 1.66f, 0), 0.04f);
            h.Capsule(TerraDark, V(s * 0.4f, 1.66f, 0), V(s * 0.36f, 1.24f, 0), 0.04f);
        }
        var band = P("painted_band");
        band.Ring(Glaze, V(0, 0.98f, 0), Vector3.UnitY, 0.45f, 0.45f, 0.05f).Ring(Glaze, V(0, 0.72f, 0), Vector3.UnitY, 0.42f, 0.42f, 0.025f);
        // Eight dots, 45 degrees apart, at height 0.85, halfway between the two painted rings at
        // 0.98 and 0.72.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            band.Ell(Glaze, V(MathF.Sin(a) * 0.43f, 0.85f, MathF.Cos(a) * 0.43f), V(0.05f, 0.07f, 0.05f));
        }
    }

    private static void Statue(Func<string, PartKit> P)
    {
        P("plinth_stone").Box(MarbleShade, V(0, 0.08f, 0), V(0.8f, 0.16f, 0.6f)).Box(Marble, V(0, 0.2f, 0), V(0.7f, 0.08f, 0.52f));
        var legs = P("legs");
        // Both halves of a leg meet at the same knee point with the same radius, 0.09, so the
        // joint shows no step. The two legs differ in z, which gives the figure its stride.
        legs.Limb(Marble, V(-0.1f, 0.28f, 0.05f), V(-0.11f, 0.72f, 0), 0.075f, 0.09f).Limb(Marble, V(-0.11f, 0.72f, 0), V(-0.1f, 1.05f, 0), 0.09f, 0.11f);
        legs.Limb(Marble, V(0.12f, 0.28f, -0.08f), V(0.12f, 0.7f, 0.04f), 0.075f, 0.09f).Limb(Marble, V(0.12f, 0.7f, 0.04f), V(0.1f, 1.05f, 0), 0.09f, 0.11f);
        // The plinth's upper slab ends at 0.24 and the feet reach down to 0.23, so they sink in
        // slightly instead of hovering.
        legs.Ell(Marble, V(-0.1f, 0.27f, 0.1f), V(0.07f, 0.04f, 0.12f)).Ell(Marble, V(0.12f, 0.27f, -0.02f), V(0.07f, 0.04f, 0.12f));
        P("torso").Ell(Marble, V(0, 1.35f, 0), V(0.24f, 0.32f, 0.15f)).Ell(Marble, V(0, 1.08f, 0), V(0.2f, 0.12f, 0.13f));
        var arms = P("arms");
        arms.Limb(Marble, V(-0.27f, 1.56f, 0), V(-0.33f, 1.25f, 0.05f), 0.06f, 0.05f).Limb(Marble, V(-0.33f, 1.25f, 0.05f), V(-0.3f, 1.0f, 0.12f), 0.05f, 0.04f);
        arms.Limb(Marble, V(0.27f, 1.56f, 0), V(0.42f, 1.78f, 0.05f), 0.06f, 0.05f).Limb(Marble, V(0.42f, 1.78f, 0.05f), V(0.45f, 2.02f, 0.1f), 0.05f, 0.04f);
        var d = P("drapery");
        d.Cone(MarbleShade, V(0, 0.55f, 0), V(0, 1.15f, 0), 0.26f, 0.75f, 0.7f).EllAlong(MarbleShade, V(-0.22f, 1.58f, 0.05f), V(0.16f, 1.02f, 0.12f), 0.06f, 0.05f);
        P("head").Ell(Marble, V(0, 1.82f, 0.02f), V(0.12f, 0.15f, 0.13f)).Capsule(Marble, V(0, 1.62f, 0), V(0, 1.72f, 0), 0.06f).Ell(MarbleShade, V(0, 1.8f, 0.14f), V(0.025f, 0.04f, 0.03f));
        var hair = P("hair");
        for (int k = 0; k < 9; k++)
        {
            // Runs from -117 to +117 degrees with zero at the back of the head, since z takes the
            // negative cosine. The middle ball, k = 4, sits at z = -0.07, and the end balls come
            // round to about z = 0.03, leaving the face free.
            float a = (k / 8f - 0.5f) * MathF.PI * 1.3f;
            hair.Ball(MarbleShade, V(MathF.Sin(a) * 0.12f, 1.9f + MathF.Cos(a) * 0.04f, -MathF.Cos(a) * 0.07f), 0.045f);
        }
        var laurel = P("laurel");
        laurel.Ring(Laurel, V(0, 1.9f, 0.01f), V(0, 1, -0.2f), 0.135f, 0.14f, 0.015f);
        for (int k = 0; k < 10; k++)
        {
            // Here zero is the front, as z takes the positive cosine. The ten leaves span -144 to
            // +144 degrees, so the wreath stays open for 72 degrees at the back.
            float a = k / 9f * MathF.PI * 1.6f - MathF.PI * 0.8f;
            laurel.Ell(Laurel, V(MathF.Sin(a) * 0.14f, 1.92f, MathF.Cos(a) * 0.14f), V(0.03f, 0.012f, 0.018f), V(0, a * 57.3f, 30));
        }
    }

    private static void Chariot(Func<string, PartKit> P)
    {
        // The axle height equals the wheel radius, 0.32, which brings the wheels down to the
        // ground. Rims, hubs and spokes repeat this height and z = -0.35, so they have to be moved
        // together.
        P("axle").Cylinder(BronzeDark, V(-0.55f, 0.32f, -0.35f), V(0.55f, 0.32f, -0.35f), 0.035f);
        var w = P("wheels");
        foreach (float s in new[] { -0.5f, 0.5f })
        {
            w.Ring(Wood, V(s, 0.32f, -0.35f), Vector3.UnitX, 0.32f, 0.32f, 0.035f);
            w.Cylinder(Bronze, V(s - 0.06f, 0.32f, -0.35f), V(s + 0.06f, 0.32f, -0.35f), 0.06f);
            for (int k = 0; k < 6; k++)
            {
                // Six spokes, 60 degrees apart in the y-z plane. Their length of 0.29 just enters
                // the rim, whose tube starts at 0.32 - 0.035 = 0.285.
                float a = k * MathF.PI / 3;
                w.Cylinder(Wood, V(s, 0.32f, -0.35f), V(s, 0.32f + MathF.Sin(a) * 0.29f, -0.35f + MathF.Cos(a) * 0.29f), 0.016f);
            }
        }
        P("platform").Box(Wood, V(0, 0.55f, -0.35f), V(0.78f, 0.06f, 0.5f));
        P("front_guard").Cone(Bronze, V(0, 0.58f, -0.18f), V(0, 1.05f, -0.16f), 0.4f, 0.9f, 0.4f).Ring(BronzeDark, V(0, 1.05f, -0.2f), Vector3.UnitY, 0.36f, 0.16f, 0.025f);
        P("pole").Capsule(Wood, V(0, 0.55f, -0.1f), V(0, 0.78f, 0.72f), 0.03f).Capsule(BronzeDark, V(-0.35f, 0.85f, 0.66f), V(0.35f, 0.85f, 0.66f), 0.025f);
        P("horse_body").Ell(Horse, V(0, 0.95f, 0.95f), V(0.2f, 0.22f, 0.42f)).EllAlong(Horse, V(0, 1.05f, 1.25f), V(0, 1.42f, 1.42f), 0.11f, 0.12f);
        var legs = P("horse_legs");
        foreach (var (x, z) in new[] { (-0.1f, 0.7f), (0.1f, 0.7f), (-0.1f, 1.22f), (0.1f, 1.22f) })
            legs.Limb(Horse, V(x, 0.85f, z), V(x, 0.45f, z + 0.03f), 0.06f, 0.045f).Limb(Horse, V(x, 0.45f, z + 0.03f), V(x, 0.04f, z), 0.045f, 0.035f);
        P("horse_head").EllAlong(Horse, V(0, 1.5f, 1.42f), V(0, 1.36f, 1.7f), 0.08f, 0.1f).Cone(Horse, V(-0.05f, 1.56f, 1.42f), V(-0.06f, 1.68f, 1.4f), 0.03f).Cone(Horse, V(0.05f, 1.56f, 1.42f), V(0.06f, 1.68f, 1.4f), 0.03f)
            .Beads(BronzeDark, new[] { V(0, 1.58f, 1.38f), V(0, 1.4f, 1.22f), V(0, 1.22f, 1.12f) }, 6, 0.04f, 0.035f);
    }

    // ---------------- dinosaurs ----------------

    private static void TRex(Func<string, PartKit> P)
    {
        P("stand").Cylinder(Steel, V(0, 0, -0.1f), V(0, 0.9f, -0.1f), 0.025f).Box(Steel, V(0, 0.02f, 0), V(0.5f, 0.04f, 0.8f));
        var legs = P("legs");
        foreach (float s in new[] { -0.16f, 0.16f })
        {
            legs.Limb(Fossil, V(s, 1.0f, -0.15f), V(s * 1.1f, 0.58f, 0.05f), 0.07f, 0.05f).Limb(Fossil, V(s * 1.1f, 0.58f, 0.05f), V(s, 0.12f, -0.1f), 0.045f, 0.035f);
            legs.Capsule(FossilDark, V(s, 0.05f, -0.12f), V(s, 0.04f, 0.12f), 0.03f).Capsule(FossilDark, V(s, 0.05f, -0.1f), V(s + 0.08f, 0.04f, 0.08f), 0.025f);
        }
        P("pelvis").Ell(Fossil, V(0, 1.02f, -0.15f), V(0.16f, 0.1f, 0.18f)).Capsule(FossilDark, V(0, 0.98f, -0.05f), V(0, 0.82f, 0.12f), 0.03f);
        // Shared by the vertebrae and the ribs, so bending this path carries the ribs along. The
        // tail and skull have points of their own and do not follow.
        var spine = new[] { V(0, 1.08f, -0.2f), V(0, 1.2f, 0.25f), V(0, 1.38f, 0.6f), V(0, 1.55f, 0.82f) };
        P("spine").Beads(Fossil, spine, 12, 0.05f, 0.04f);
        var ribs = P("ribs");
        for (int k = 0; k < 6; k++)
        {
            // The fractions run from 0.2 to 0.75 along the path, so the hips and the rising neck
            // stay free of ribs. The hoops then hang 0.16 below the spine instead of being centred
            // on it.
            var at = PartKit.PointOn(spine, 0.2f + k * 0.11f);
            ribs.Ring(FossilDark, at - V(0, 0.16f, 0), V(0, 0.15f, 1), 0.15f, 0.19f, 0.012f);
        }
        var tail = P("tail");
        tail.Beads(Fossil, new[] { V(0, 1.08f, -0.25f), V(0, 1.0f, -0.7f), V(0, 0.85f, -1.1f), V(0, 0.7f, -1.45f) }, 16, 0.05f, 0.015f);
        P("skull").Ell(Fossil, V(0, 1.72f, 1.02f), V(0.13f, 0.16f, 0.26f)).Ball(Dark, V(0.09f, 1.78f, 1.02f), 0.04f).Ball(Dark, V(-0.09f, 1.78f, 1.02f), 0.04f);
        var jaw = P("jaw");
        jaw.EllAlong(FossilDark, V(0, 1.55f, 0.86f), V(0, 1.52f, 1.26f), 0.05f, 0.11f);
        // Six teeth on each side from z = 0.96 to 1.235, just short of the jaw's tip at 1.26. They
        // belong to the jaw part, so they appear and move with it and not with the skull.
        for (int k = 0; k < 6; k++) jaw.Cone(Pearl, V(0.08f, 1.58f, 0.96f + k * 0.055f), V(0.08f, 1.66f, 0.96f + k * 0.055f), 0.014f).Cone(Pearl, V(-0.08f, 1.58f, 0.96f + k * 0.055f), V(-0.08f, 1.66f, 0.96f + k * 0.055f), 0.014f);
        var arms = P("arms");
        foreach (float s in new[] { -0.12f, 0.12f })
            arms.Limb(Fossil, V(s, 1.32f, 0.58f), V(s * 1.3f, 1.2f, 0.68f), 0.022f, 0.018f).Limb(Fossil, V(s * 1.3f, 1.2f, 0.68f), V(s * 1.2f, 1.22f, 0.78f), 0.018f, 0.012f);
    }

    private static void Triceratops(Func<string, PartKit> P)
    {
        P("stand").Box(Steel, V(0, 0.02f, 0), V(0.7f, 0.04f, 1.2f)).Cylinder(Steel, V(0, 0, 0), V(0, 0.8f, 0), 0.025f);
        var legs = P("legs");
        // Knees are placed at x * 1.1, which pushes them outwards on both sides because the sign
        // of x is kept; adding a constant would shift both the same way.
        foreach (var (x, z) in new[] { (-0.26f, 0.42f), (0.26f, 0.42f), (-0.26f, -0.4f), (0.26f, -0.4f) })
            legs.Limb(Fossil, V(x, 0.85f, z), V(x * 1.1f, 0.45f, z + 0.05f), 0.07f, 0.055f).Limb(Fossil, V(x * 1.1f, 0.45f, z + 0.05f), V(x, 0.08f, z), 0.055f, 0.06f);
        var body = P("body");
        body.Beads(Fossil, new[] { V(0, 0.95f, -0.55f), V(0, 1.1f, 0), V(0, 1.0f, 0.5f) }, 12, 0.055f, 0.05f);
        for (int k = 0; k < 7; k++) body.Ring(FossilDark, V(0, 0.82f, -0.35f + k * 0.12f), V(0, 0.1f, 1), 0.28f, 0.24f, 0.014f);
        P("tail").Beads(Fossil, new[] { V(0, 0.95f, -0.6f), V(0, 0.8f, -0.95f), V(0, 0.55f, -1.25f) }, 12, 0.05f, 0.018f);
        P("skull").Ell(Fossil, V(0, 0.9f, 0.78f), V(0.19f, 0.18f, 0.26f)).Ball(Dark, V(0.13f, 0.98f, 0.8f), 0.035f).Ball(Dark, V(-0.13f, 0.98f, 0.8f), 0.035f);
        var frill = P("frill");
        frill.Ell(FossilDark, V(0, 1.12f, 0.56f), V(0.42f, 0.34f, 0.05f), V(-30, 0, 0));
        for (int k = 0; k < 7; k++)
        {
            // Seven knobs from -99 to +99 degrees with zero at the top. Their z falls by half as
            // much as their y rises, 0.16 against 0.32, which roughly follows the frill's 30
            // degree lean; the top knob ends up at y = 1.46, z = 0.34.
            float a = (k / 6f - 0.5f) * MathF.PI * 1.1f;
            frill.Ball(Fossil, V(MathF.Sin(a) * 0.4f, 1.14f + MathF.Cos(a) * 0.32f, 0.5f - MathF.Cos(a) * 0.16f), 0.045f);
        }
        var horns = P("horns");
        horns.Cone(Pearl, V(0.1f, 1.02f, 0.86f), V(0.16f, 1.22f, 1.3f), 0.045f).Cone(Pearl, V(-0.1f, 1.02f, 0.86f), V(-0.16f, 1.22f, 1.3f), 0.045f).Cone(Pearl, V(0, 0.9f, 1.02f), V(0, 1.04f, 1.14f), 0.035f);
        P("beak").Cone(FossilDark, V(0, 0.8f, 0.98f), V(0, 0.7f, 1.2f), 0.08f, 0f, 0.7f);
    }

    private static void Ammonite(Func<string, PartKit> P)
    {
        P("rock_base").Ell(Rock, V(0, 0.14f, 0), V(0.6f, 0.16f, 0.42f)).Ell(StoneDark, V(0.25f, 0.2f, 0.1f), V(0.2f, 0.1f, 0.18f));
        // Turns a radius and an angle into a point of the flat coil around (0, 1, 0). Angle 0
        // points to +x and larger angles turn towards +y.
        Vector3 C(float r, float a) => V(MathF.Cos(a) * r, 1.0f + MathF.Sin(a) * r, 0);
        // Lays n overlapping ellipsoids along a spiral. It needs n of at least 2, as n - 1 is a
        // divisor, and radii above zero, as their ratio is raised to a power.
        void Whorl(PartKit k, float a0, float a1, float r0, float r1, Color c, int n)
        {
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)(n - 1);
                float a = a0 + (a1 - a0) * t;
                // Growth is by a constant factor, not a constant step: from 0.2 to 0.4 in 10
                // pieces, each radius is about 1.08 times the one before. The ellipsoids scale
                // with r, so the tube thickens at the same rate.
                float r = r0 * MathF.Pow(r1 / r0, t);
                k.Ell(c, C(r, a), V(r * 0.42f, r * 0.42f, r * 0.5f));
            }
        }
        Whorl(P("shell_inner"), 0f, 4f * MathF.PI, 0.05f, 0.2f, ShellDark, 18);
        // Each whorl starts at the angle and radius where the previous one ended, 4π with 0.2 here
        // and 5.2π with 0.4 next. Changing one end without the other breaks the coil, which makes
        // three full turns in all.
        Whorl(P("shell_middle"), 4f * MathF.PI, 5.2f * MathF.PI, 0.2f, 0.4f, Shell, 10);
        Whorl(P("shell_outer"), 5.2f * MathF.PI, 6f * MathF.PI, 0.4f, 0.6f, Shell, 10);
        var ribs = P("ribs");
        for (int i = 0; i < 14; i++)
        {
            float t = i / 13f;
            float a = 3.5f * MathF.PI + 2.5f * MathF.PI * t;
            // A single curve stands in for the three whorls and stays close to them: at 3.5π the
            // shell's radius is about 0.168 against 0.17 here, and at 5.2π 0.4 against 0.401. New
            // whorl radii need new numbers here.
            float r = 0.17f * MathF.Pow(0.6f / 0.17f, t);
            // The axis is the direction of the spiral, so the hoop goes round the tube. The
            // factors 0.42 and 0.5 are those of the Whorl ellipsoids and must match them, or the
            // ribs sink in or float.
            ribs.Ring(ShellDark, C(r, a), V(-MathF.Sin(a), MathF.Cos(a), 0), r * 0.42f, r * 0.5f, 0.012f);
        }
        // Sits at 6π, where the outer whorl ends, and there the spiral runs along +y, hence the
        // axis. Its radii, 0.26 and 0.3, fit the whorl's last section of 0.252 and 0.3.
        P("aperture").Ring(Pearl, C(0.62f, 6f * MathF.PI), V(0, 1, 0), 0.26f, 0.3f, 0.03f);
        P("polish").Ell(Pearl.WithAlpha(1f), V(0.12f, 1.28f, 0.26f), V(0.12f, 0.08f, 0.02f)).Ell(Pearl, V(-0.2f, 0.86f, 0.28f), V(0.08f, 0.06f, 0.02f));
    }

    // ---------------- space ----------------

    private static void Rocket(Func<string, PartKit> P)
    {
        P("launch_pad").Cylinder(Dark, V(0, 0, 0), V(0, 0.08f, 0), 0.5f).Box(Metal, V(0.42f, 0.9f, 0), V(0.06f, 1.8f, 0.06f)).Box(Metal, V(0.3f, 1.5f, 0), V(0.24f, 0.04f, 0.04f));
        var fins = P("fins");
        for (int k = 0; k < 4; k++)
        {
            // The offset of 45 degrees puts the fins between the axes, which leaves the front
            // clear for the flag and windows.
            float a = k * MathF.PI / 2 + MathF.PI / 4;
            // Each fin is 0.2 long and centred at 0.2 from the axis, so it spans 0.1 to 0.3 and
            // its inner 0.07 is buried in the stage of radius 0.17. The negative yaw lines the
            // long side up with the fin's direction.
            fins.Box(Red, V(MathF.Cos(a) * 0.2f, 0.3f, MathF.Sin(a) * 0.2f), V(0.2f, 0.34f, 0.025f), V(0, -a * 57.3f, 0));
        }
        P("engines").Cone(Dark, V(0, 0.2f, 0), V(0, 0.08f, 0), 0.06f, 2f).Cone(Dark, V(0.09f, 0.2f, 0.05f), V(0.09f, 0.1f, 0.05f), 0.04f, 2f).Cone(Dark, V(-0.09f, 0.2f, -0.05f), V(-0.09f, 0.1f, -0.05f), 0.04f, 2f);
        P("first_stage").Cylinder(White, V(0, 0.2f, 0), V(0, 1.0f, 0), 0.17f).Ring(Dark, V(0, 0.6f, 0), Vector3.UnitY, 0.18f, 0.18f, 0.012f);
        // The collar bridges the two radii: 0.17 times 0.82 is about 0.14, the radius of this
        // stage. It starts at 0.98, just below the joint at 1.0, and so covers the seam.
        P("second_stage").Cylinder(White, V(0, 1.0f, 0), V(0, 1.5f, 0), 0.14f).Cone(Metal, V(0, 0.98f, 0), V(0, 1.06f, 0), 0.17f, 0.82f);
        P("nose_cone").Cone(Red, V(0, 1.5f, 0), V(0, 1.95f, 0), 0.14f).Cylinder(Metal, V(0, 1.95f, 0), V(0, 2.08f, 0), 0.008f);
        var win = P("windows");
        // The windows are centred at z = 0.14, the second stage's radius, so they lie on its skin
        // at heights 1.15, 1.25 and 1.35. Changing that radius would bury them or leave them
        // floating.
        for (int k = 0; k < 3; k++) win.Ring(Metal, V(0, 1.15f + k * 0.1f, 0.14f), Vector3.UnitZ, 0.035f, 0.035f, 0.008f).Ell(Glass, V(0, 1.15f + k * 0.1f, 0.135f), V(0.028f, 0.028f, 0.01f));
        P("stripes").Ring(Red, V(0, 0.95f, 0), Vector3.UnitY, 0.175f, 0.175f, 0.02f).Ring(Blue, V(0, 0.35f, 0), Vector3.UnitY, 0.175f, 0.175f, 0.03f);
        // The white stripe lies 0.003 further out than the blue field, so the two faces do not
        // coincide and flicker.
        P("flag").Box(Blue, V(0, 0.75f, 0.172f), V(0.1f, 0.07f, 0.005f)).Box(White, V(0, 0.75f, 0.175f), V(0.1f, 0.02f, 0.005f));
    }

    private static void Rover(Func<string, PartKit> P)
    {
        P("chassis").Box(Metal, V(0, 0.42f, 0), V(0.9f, 0.06f, 1.3f)).Box(Dark, V(0, 0.38f, 0), V(0.3f, 0.05f, 1.4f));
        var w = P("wheels");
        foreach (var (x, z) in new[] { (-0.52f, 0.5f), (0.52f, 0.5f), (-0.52f, -0.5f), (0.52f, -0.5f) })
        {
            // Tyre, ring and hub share the centre height 0.24, equal to the ring's radius, so the
            // wheels stand on y = 0. The fenders below repeat the same x and z values by hand.
            w.Cylinder(Hex("#C9B27A"), V(x - 0.06f, 0.24f, z), V(x + 0.06f, 0.24f, z), 0.23f);
            w.Ring(Dark, V(x, 0.24f, z), Vector3.UnitX, 0.24f, 0.24f, 0.025f).Cylinder(Dark, V(x - 0.08f, 0.24f, z), V(x + 0.08f, 0.24f, z), 0.05f);
        }
        P("fenders").Ring(Gold, V(-0.52f, 0.26f, 0.5f), Vector3.UnitX, 0.3f, 0.3f, 0.02f).Ring(Gold, V(0.52f, 0.26f, 0.5f), Vector3.UnitX, 0.3f, 0.3f, 0.02f)
            .Ring(Gold, V(-0.52f, 0.26f, -0.5f), Vector3.UnitX, 0.3f, 0.3f, 0.02f).Ring(Gold, V(0.52f, 0.26f, -0.5f), Vector3.UnitX, 0.3f, 0.3f, 0.02f);
        var seats = P("seats");
        foreach (float x in new[] { -0.2f, 0.2f })
            seats.Box(Hex("#5A6B7A"), V(x, 0.5f, -0.05f), V(0.28f, 0.06f, 0.28f)).Box(Hex("#5A6B7A"), V(x, 0.66f, -0.2f), V(0.28f, 0.3f, 0.04f), V(-10, 0, 0));
        // The lid is centred at 0.67, so its underside meets the battery's top at 0.66, and it is
        // 0.02 larger both ways to show an edge.
        P("battery").Box(Gold, V(0, 0.56f, -0.5f), V(0.6f, 0.2f, 0.3f)).Box(Dark, V(0, 0.67f, -0.5f), V(0.62f, 0.02f, 0.32f));
        P("console").Capsule(Metal, V(0, 0.45f, 0.3f), V(0, 0.8f, 0.34f), 0.025f).Box(Dark, V(0, 0.84f, 0.34f), V(0.3f, 0.16f, 0.06f), V(-25, 0, 0));
        P("antenna_dish").Capsule(Metal, V(0.3f, 0.45f, 0.45f), V(0.3f, 1.2f, 0.45f), 0.015f).Cone(White, V(0.3f, 1.22f, 0.45f), V(0.3f, 1.32f, 0.45f), 0.25f, 0.1f).Ball(Gold, V(0.3f, 1.36f, 0.45f), 0.025f);
        P("camera").Capsule(Metal, V(-0.3f, 0.45f, 0.5f), V(-0.3f, 0.9f, 0.5f), 0.015f).Box(Dark, V(-0.3f, 0.95f, 0.52f), V(0.12f, 0.1f, 0.14f)).Ell(Glass, V(-0.3f, 0.95f, 0.6f), V(0.035f, 0.035f, 0.02f));
    }

    private static void Satellite(Func<string, PartKit> P)
    {
        P("stand").Cylinder(Dark, V(0, 0, 0), V(0, 0.06f, 0), 0.4f).Capsule(Metal, V(0, 0.05f, 0), V(0, 0.72f, 0), 0.035f);
        P("body").Box(Gold, V(0, 1.0f, 0), V(0.5f, 0.55f, 0.5f)).Box(Metal, V(0, 0.7f, 0), V(0.42f, 0.06f, 0.42f));
        // One loop draws both wings, but each has its own key and so is a separate item to
        // restore. The sign puts the left wing on -x.
        foreach (var (key, s) in new[] { ("solar_left", -1f), ("solar_right", 1f) })
        {
            var k = P(key);
            k.Capsule(Metal, V(s * 0.25f, 1.0f, 0), V(s * 0.45f, 1.0f, 0), 0.015f);
            // Panels are 0.3 wide and 0.33 apart, centred at 0.62, 0.95 and 1.28, which leaves
            // gaps of 0.03 that the slightly wider metal strips partly cover.
            for (int i = 0; i < 3; i++) k.Box(Panel, V(s * (0.62f + i * 0.33f), 1.0f, 0), V(0.3f, 0.012f, 0.44f)).Box(Metal, V(s * (0.62f + i * 0.33f), 1.0f, 0), V(0.31f, 0.008f, 0.03f));
        }
        P("dish").Capsule(Metal, V(0, 1.27f, 0), V(0, 1.45f, 0.08f), 0.02f).Cone(White, V(0, 1.45f, 0.1f), V(0, 1.55f, 0.28f), 0.3f, 0.15f).Ball(Gold, V(0, 1.58f, 0.34f), 0.03f);
        var ant = P("antennas");
        ant.Capsule(Metal, V(0.18f, 1.27f, -0.18f), V(0.3f, 1.7f, -0.3f), 0.01f).Capsule(Metal, V(-0.18f, 1.27f, -0.18f), V(-0.3f, 1.7f, -0.3f), 0.01f).Ball(Red, V(0.3f, 1.7f, -0.3f), 0.025f).Ball(Red, V(-0.3f, 1.7f, -0.3f), 0.025f);
        var thr = P("thrusters");
        // The nozzles start at 0.78 inside the body, whose underside is at 0.725, and come out to
        // 0.7, so they look attached.
        foreach (var (x, z) in new[] { (0.22f, 0.22f), (-0.22f, 0.22f), (0.22f, -0.22f), (-0.22f, -0.22f) }) thr.Cone(Dark, V(x, 0.78f, z), V(x, 0.7f, z), 0.03f, 1.8f);
        var foil = P("gold_foil");
        // The strips are 0.004 thick and centred at 0.252, so they lie exactly on the body's faces
        // at 0.25. Only the front and the +x side get them, at heights 0.82 to 1.21.
        for (int i = 0; i < 4; i++) foil.Box(Hex("#F2CF62"), V(0, 0.82f + i * 0.13f, 0.252f), V(0.46f, 0.05f, 0.004f)).Box(Hex("#F2CF62"), V(0.252f, 0.82f + i * 0.13f, 0), V(0.004f, 0.05f, 0.46f));
    }
}
