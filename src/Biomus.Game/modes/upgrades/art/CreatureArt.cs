/*
 * Builds the eight creature models from a creature number that indexes two parallel tables: Names
 * gives the model's name and Groups its part keys in six groups. Build calls Sheet, which checks
 * the number, creates a CreatureSheet and hands it with the creature's groups to a fish, biped or
 * quadruped body to fill; the sheet's entries then become the parts of a ModelDesc. Quad holds the
 * proportions and colours that tell the five four-legged creatures apart. Part and PartKeys take
 * their keys from the same Groups table, so a key must be spelled there exactly as callers ask for
 * it. No model is kept between calls.
 */
using System.Numerics;
using Biomus.Engine;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// The 3D art of the eight Bio creatures (0 dog, 1 cat, 2 panda, 3 bear, 4 fish, 5 gorilla, 6 human,
/// 7 unicorn): one model part per organ item, built from primitives. Each model stands on y = 0, about two
/// units tall (the fish about 2.4 long), facing +z. Parts are layered so that a half-built creature looks
/// like an anatomy model: bones, then muscles, then organs, senses, and the outside last.
/// </summary>
public static class CreatureArt
{
    /// <summary>
    /// Check accepts numbers from 0 to one below this, and the number then indexes Names and Groups
    /// directly. Raising it needs a new row in both tables and a body chosen in Sheet or Quad;
    /// otherwise the new number passes the check and fails further on.
    /// </summary>
    public const int CreatureCount = 8;

    /// <summary>
    /// The position is the creature number, the same one that picks the row in Groups and the body
    /// in Sheet. Moving an entry here alone would put one creature's name on another's model.
    /// </summary>
    public static readonly string[] Names = { "dog", "cat", "panda", "bear", "fish", "gorilla", "human", "unicorn" };

    /// <summary>Per creature, per group, the ordered part keys with English item names (the names the game shows are the content's).</summary>
    private static readonly (string key, string en)[][][] Groups =
    {
        new[] {
            new[] { ("skull", "Skull"), ("spine", "Spine"), ("ribs", "Ribs"), ("leg_bones", "Leg bones") },
            new[] { ("neck_muscles", "Neck muscles"), ("chest_muscles", "Chest muscles"), ("leg_muscles", "Leg muscles"), ("jaw_muscles", "Jaw muscles") },
            new[] { ("heart", "Heart"), ("lungs", "Lungs"), ("vessels", "Blood vessels") },
            new[] { ("stomach", "Stomach"), ("liver", "Liver"), ("intestines", "Intestines"), ("kidneys", "Kidneys") },
            new[] { ("brain", "Brain"), ("eyes", "Eyes"), ("ears", "Ears"), ("nose", "Nose") },
            new[] { ("paws", "Paws"), ("tail", "Tail"), ("fur", "Fur") },
        },
        new[] {
            new[] { ("skull", "Skull"), ("spine", "Spine"), ("collarbones", "Collarbones"), ("ribs", "Ribs") },
            new[] { ("back_muscles", "Back muscles"), ("leg_muscles", "Leg muscles"), ("jaw_muscles", "Jaw muscles") },
            new[] { ("heart", "Heart"), ("lungs", "Lungs"), ("diaphragm", "Diaphragm"), ("vessels", "Blood vessels") },
            new[] { ("tongue", "Tongue"), ("stomach", "Stomach"), ("liver", "Liver"), ("kidneys", "Kidneys") },
            new[] { ("brain", "Brain"), ("eyes", "Eyes"), ("ears", "Ears"), ("whiskers", "Whiskers") },
            new[] { ("claws", "Claws"), ("paws", "Paws"), ("tail", "Tail"), ("fur", "Fur") },
        },
        new[] {
            new[] { ("skull", "Skull"), ("spine", "Spine"), ("ribs", "Ribs"), ("pseudo_thumb", "Pseudo-thumb") },
            new[] { ("jaw_muscles", "Jaw muscles"), ("shoulder_muscles", "Shoulder muscles"), ("leg_muscles", "Leg muscles") },
            new[] { ("heart", "Heart"), ("lungs", "Lungs"), ("vessels", "Blood vessels") },
            new[] { ("teeth", "Molar teeth"), ("esophagus", "Esophagus"), ("stomach", "Stomach"), ("intestines", "Intestines"), ("liver", "Liver") },
            new[] { ("brain", "Brain"), ("eyes", "Eyes"), ("ears", "Ears"), ("nose", "Nose") },
            new[] { ("paws", "Paws"), ("claws", "Claws"), ("tail", "Tail"), ("fur", "Black and white fur") },
        },
        new[] {
            new[] { ("skull", "Skull"), ("spine", "Spine"), ("ribs", "Ribs"), ("pelvis", "Pelvis") },
            new[] { ("shoulder_hump", "Shoulder hump"), ("jaw_muscles", "Jaw muscles"), ("leg_muscles", "Leg muscles") },
            new[] { ("heart", "Heart"), ("lungs", "Lungs"), ("vessels", "Blood vessels") },
            new[] { ("stomach", "Stomach"), ("liver", "Liver"), ("intestines", "Intestines"), ("kidneys", "Kidneys"), ("fat", "Fat layer") },
            new[] { ("brain", "Brain"), ("eyes", "Eyes"), ("ears", "Ears"), ("nose", "Nose") },
            new[] { ("paws", "Paws"), ("claws", "Claws"), ("fur", "Fur") },
        },
        new[] {
            new[] { ("skull", "Skull"), ("spine", "Spine"), ("fin_rays", "Fin rays") },
            new[] { ("myomeres", "Myomeres"), ("red_muscle", "Red muscle"), ("jaw_muscles", "Jaw muscles") },
            new[] { ("heart", "Heart"), ("gills", "Gills"), ("gill_covers", "Gill covers"), ("vessels", "Blood vessels") },
            new[] { ("stomach", "Stomach"), ("liver", "Liver"), ("kidneys", "Kidneys"), ("swim_bladder", "Swim bladder") },
            new[] { ("brain", "Brain"), ("eyes", "Eyes"), ("lateral_line", "Lateral line"), ("nostrils", "Nostrils") },
            new[] { ("fins", "Fins"), ("tail_fin", "Tail fin"), ("scales", "Scales") },
        },
        new[] {
            new[] { ("skull", "Skull"), ("spine", "Spine"), ("ribs", "Ribs"), ("arm_bones", "Arm bones") },
            new[] { ("arm_muscles", "Arm muscles"), ("chest_muscles", "Chest muscles"), ("jaw_muscles", "Jaw muscles"), ("leg_muscles", "Leg muscles") },
            new[] { ("heart", "Heart"), ("lungs", "Lungs"), ("vessels", "Blood vessels") },
            new[] { ("teeth", "Teeth"), ("stomach", "Stomach"), ("liver", "Liver"), ("intestines", "Intestines") },
            new[] { ("brain", "Brain"), ("eyes", "Eyes"), ("ears", "Ears"), ("nose", "Nose") },
            new[] { ("hands", "Hands"), ("feet", "Feet"), ("skin", "Skin"), ("fur", "Fur") },
        },
        new[] {
            new[] { ("skull", "Skull"), ("spine", "Spine"), ("ribs", "Ribs"), ("pelvis", "Pelvis"), ("limb_bones", "Limb bones") },
            new[] { ("biceps", "Biceps"), ("abdominals", "Abdominal muscles"), ("thigh_muscles", "Thigh muscles"), ("calf_muscles", "Calf muscles") },
            new[] { ("heart", "Heart"), ("lungs", "Lungs"), ("diaphragm", "Diaphragm"), ("vessels", "Blood vessels") },
            new[] { ("stomach", "Stomach"), ("liver", "Liver"), ("intestines", "Intestines"), ("kidneys", "Kidneys") },
            new[] { ("brain", "Brain"), ("eyes", "Eyes"), ("ears", "Ears"), ("nerves", "Nerves") },
            new[] { ("hands", "Hands"), ("feet", "Feet"), ("skin", "Skin"), ("hair", "Hair") },
        },
        new[] {
            new[] { ("skull", "Skull"), ("spine", "Spine"), ("ribs", "Ribs"), ("leg_bones", "Leg bones") },
            new[] { ("neck_muscles", "Neck muscles"), ("wing_muscles", "Wing muscles"), ("leg_muscles", "Leg muscles") },
            new[] { ("heart", "Heart"), ("lungs", "Lungs"), ("vessels", "Blood vessels") },
            new[] { ("stomach", "Stomach"), ("liver", "Liver"), ("intestines", "Intestines"), ("kidneys", "Kidneys") },
            new[] { ("brain", "Brain"), ("eyes", "Eyes"), ("ears", "Ears"), ("nose", "Nose"), ("coat", "White coat") },
            new[] { ("hooves", "Hooves"), ("mane", "Mane"), ("tail", "Tail"), ("wings", "Wings"), ("horn", "Horn") },
        },
    };

    /// <summary>Per group the ordered part keys with English item names (a copy).</summary>
    public static (string key, string en)[][] SuggestedGroups(int creature)
    {
        // Checking first turns a bad number into the named range error instead of a plain index
        // failure on the table. The copy then goes two levels deep, with a new outer array and a
        // new array per group, and the tuples inside are values, so a caller may reorder or
        // overwrite the result without touching Groups.
        Check(creature);
        return Groups[creature].Select(g => g.ToArray()).ToArray();
    }

    /// <summary>
    /// Flattens the six groups into one list, group after group. For creature 0 that gives 4 + 4 +
    /// 3 + 4 + 4 + 3 = 22 keys, from "skull" to "fur", with "heart" at index 8 because the two
    /// groups before it hold four keys each.
    /// </summary>
    public static IReadOnlyList<string> PartKeys(int creature)
    {
        Check(creature);
        // ToArray runs the query now, so the caller holds a finished list and not a lazy view that
        // would walk the table again on each use.
        return Groups[creature].SelectMany(g => g.Select(i => i.key)).ToArray();
    }

    /// <summary>A fresh model of the creature: its parts in group order, each its own mesh named by its key.</summary>
    public static ModelDesc Build(int creature)
    {
        // Sheet has to come first: it checks the number, so the lookup in Names below cannot run
        // out of range. It also returns with its entries already filled by the body.
        var sheet = Sheet(creature);
        var model = new ModelDesc(Names[creature]);
        // Parts are added in the order the body left them in the sheet, and the entry's key
        // becomes the part name that Part later looks up.
        foreach (var e in sheet.entries) model.AddPart(e.key, e.kit.Mesh);
        return model;
    }

    /// <summary>A fresh mesh of one part, or null when the creature has no part of that key.</summary>
    public static MeshDesc? Part(int creature, string partKey)
    {
        // A bad creature number throws, while an unknown key gives null. A caller can thus tell a
        // wrong index from a part this creature lacks, such as "horn" on the dog.
        Check(creature);
        // The key is tested against the table before anything is built, so a miss costs only a
        // list search. The comparison is exact, so "Skull" is not found where "skull" is.
        if (!PartKeys(creature).Contains(partKey)) return null;
        // The whole creature is built to fetch a single mesh. Code that needs several parts does
        // less work by calling Build once and reading the parts from that model.
        return Build(creature).GetPart(partKey);
    }

    /// <summary>
    /// The single gate for creature numbers: the public methods reach it directly or through Sheet
    /// before a table is indexed. The range in the message is fixed text and must change together
    /// with CreatureCount.
    /// </summary>
    private static void Check(int creature)
    {
        if (creature < 0 || creature >= CreatureCount) throw new ArgumentOutOfRangeException(nameof(creature), creature, "creatures are numbered 0 to 7");
    }

    /// <summary>
    /// Joins the table to the geometry: the row of Groups says which parts are wanted, and the
    /// chosen body fills the sheet with them. A key added to Groups therefore also concerns the
    /// body class that receives the row.
    /// </summary>
    private static CreatureSheet Sheet(int creature)
    {
        Check(creature);
        var sheet = new CreatureSheet(Names[creature]);
        var groups = Groups[creature];
        // Only 4, 5 and 6 have bodies of their own. The rest, 0 to 3 and 7, share the quadruped
        // and differ by the values Quad sets, so a new four-legged creature needs a case in Quad
        // and none here.
        switch (creature)
        {
            case 4: new FishBody().Fill(sheet, groups); break;
            case 5: Biped.Gorilla().Fill(sheet, groups); break;
            case 6: Biped.Human().Fill(sheet, groups); break;
            // Quad throws for a number it has no case for, so a creature that lands here by
            // omission fails at once instead of borrowing another animal's shape.
            default: Quad(creature).Fill(sheet, groups); break;
        }
        return sheet;
    }

    /// <summary>
    /// Shorthand that keeps the tables of points below readable; x runs across the body, y up and z
    /// towards the front.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Returns a new, unfilled quadruped on each call. The centre, neck, snout, nose and tail
    /// points lie on x = 0, so sideways placement comes from values such as legX. Neighbouring
    /// points have to overlap: the dog's neckB (1.38, 0.64) lies within headR of headC (1.5, 0.74),
    /// and moving one alone would open a gap. The eyeDir vectors are about one unit long, the
    /// unicorn's turned mostly sideways. Fields a creature leaves out, such as muzzle for all but
    /// the bear or noseP for the unicorn, keep the defaults of Quadruped.
    /// </summary>
    private static Quadruped Quad(int creature) => creature switch
    {
        0 => new Quadruped
        {
            kind = Quadruped.Kind.Dog,
            torsoC = V(0, 0.95f, -0.05f), torsoR = V(0.3f, 0.3f, 0.6f),
            neckA = V(0, 1.1f, 0.38f), neckB = V(0, 1.38f, 0.64f), neckR = 0.16f, neckR2 = 0.14f,
            headC = V(0, 1.5f, 0.74f), headR = V(0.23f, 0.22f, 0.24f),
            snoutC = V(0, 1.41f, 0.97f), snoutR = V(0.12f, 0.1f, 0.19f),
            noseP = V(0, 1.45f, 1.15f), noseR = 0.05f,
            legX = 0.17f, frontZ = 0.36f, hindZ = -0.42f, shoulderY = 0.98f, hipY = 1.0f, legR = 0.082f, pawY = 0.015f,
            eyeDir = V(0.45f, 0.35f, 0.82f), eyeR = 0.05f,
            tailPath = new[] { V(0, 1.11f, -0.6f), V(0, 1.25f, -0.75f), V(0, 1.45f, -0.83f), V(0, 1.6f, -0.8f) },
            tailR0 = 0.05f, tailR1 = 0.035f,
            fur = Hex("#D9A15F"), furLight = Hex("#F6EEDF"), furDark = Hex("#9A6238"), paw = Hex("#F6EEDF"),
            nose = Nose, iris = Hex("#5B3A22"), claw = Hex("#4A4446"),
        },
        1 => new Quadruped
        {
            kind = Quadruped.Kind.Cat,
            torsoC = V(0, 0.82f, -0.05f), torsoR = V(0.23f, 0.24f, 0.55f),
            neckA = V(0, 0.95f, 0.36f), neckB = V(0, 1.18f, 0.55f), neckR = 0.12f, neckR2 = 0.11f,
            headC = V(0, 1.3f, 0.63f), headR = V(0.24f, 0.21f, 0.21f),
            snoutC = V(0, 1.22f, 0.8f), snoutR = V(0.1f, 0.075f, 0.075f),
            noseP = V(0, 1.27f, 0.875f), noseR = 0.028f,
            legX = 0.13f, frontZ = 0.34f, hindZ = -0.4f, shoulderY = 0.85f, hipY = 0.88f, legR = 0.058f, pawY = 0.015f,
            eyeDir = V(0.42f, 0.22f, 0.88f), eyeR = 0.062f,
            tailPath = new[] { V(0, 0.94f, -0.57f), V(0, 0.95f, -0.8f), V(0, 1.2f, -0.98f), V(0, 1.5f, -1.0f), V(0, 1.72f, -0.88f) },
            tailR0 = 0.045f, tailR1 = 0.035f,
            fur = Hex("#EE9B4A"), furLight = Hex("#FBF3E6"), furDark = Hex("#C76E2C"), paw = Hex("#FBF3E6"),
            nose = Hex("#F08C9A"), iris = Hex("#8BC34A"), claw = Hex("#F4F1EA"), earInner = Hex("#F6B1BA"),
        },
        2 => new Quadruped
        {
            kind = Quadruped.Kind.Panda,
            torsoC = V(0, 0.95f, -0.05f), torsoR = V(0.4f, 0.38f, 0.6f),
            neckA = V(0, 1.1f, 0.33f), neckB = V(0, 1.25f, 0.52f), neckR = 0.26f, neckR2 = 0.24f,
            headC = V(0, 1.4f, 0.7f), headR = V(0.33f, 0.3f, 0.3f),
            snoutC = V(0, 1.3f, 0.95f), snoutR = V(0.14f, 0.11f, 0.1f),
            noseP = V(0, 1.35f, 1.04f), noseR = 0.05f,
            legX = 0.25f, frontZ = 0.33f, hindZ = -0.38f, shoulderY = 0.95f, hipY = 0.95f, legR = 0.12f, pawY = 0.015f,
            eyeDir = V(0.42f, 0.25f, 0.87f), eyeR = 0.05f,
            tailPath = new[] { V(0, 1.1f, -0.66f) }, tailR0 = 0.08f,
            fur = Hex("#F8F6F1"), furLight = Hex("#FFFFFF"), furDark = Hex("#2C2B30"), paw = Hex("#2C2B30"),
            nose = Hex("#1E1D22"), iris = Hex("#2A1E18"), claw = Hex("#55505A"),
        },
        3 => new Quadruped
        {
            kind = Quadruped.Kind.Bear,
            torsoC = V(0, 1.0f, -0.05f), torsoR = V(0.4f, 0.4f, 0.66f),
            neckA = V(0, 1.12f, 0.4f), neckB = V(0, 1.3f, 0.62f), neckR = 0.25f, neckR2 = 0.22f,
            headC = V(0, 1.4f, 0.8f), headR = V(0.27f, 0.25f, 0.26f),
            snoutC = V(0, 1.3f, 1.04f), snoutR = V(0.14f, 0.12f, 0.16f),
            noseP = V(0, 1.36f, 1.2f), noseR = 0.055f,
            legX = 0.24f, frontZ = 0.38f, hindZ = -0.42f, shoulderY = 1.0f, hipY = 1.0f, legR = 0.13f, pawY = 0.015f,
            eyeDir = V(0.42f, 0.35f, 0.84f), eyeR = 0.04f,
            tailPath = new[] { V(0, 1.12f, -0.7f) }, tailR0 = 0.07f,
            fur = Hex("#8E5A34"), furLight = Hex("#A66E44"), muzzle = Hex("#CDA273"), furDark = Hex("#5E3A22"), paw = Hex("#6E4428"),
            nose = Hex("#221C1E"), iris = Hex("#2A1E18"), claw = Hex("#3A3236"), earInner = Hex("#5E3A22"),
        },
        7 => new Quadruped
        {
            kind = Quadruped.Kind.Unicorn,
            torsoC = V(0, 1.18f, -0.05f), torsoR = V(0.27f, 0.3f, 0.6f),
            neckA = V(0, 1.3f, 0.38f), neckB = V(0, 1.7f, 0.6f), neckR = 0.2f, neckR2 = 0.13f,
            headC = V(0, 1.8f, 0.7f), headR = V(0.16f, 0.16f, 0.18f),
            snoutC = V(0, 1.67f, 0.9f), snoutR = V(0.115f, 0.115f, 0.24f), snoutTilt = 42f,
            legX = 0.15f, frontZ = 0.4f, hindZ = -0.42f, shoulderY = 1.1f, hipY = 1.12f, legR = 0.065f, pawY = 0f,
            eyeDir = V(0.8f, 0.25f, 0.55f), eyeR = 0.045f,
            tailPath = new[] { V(0, 1.36f, -0.64f) }, tailR0 = 0.06f,
            fur = Hex("#FBF8F5"), furLight = Hex("#FFFFFF"), furDark = Hex("#E9E4EE"), paw = Hex("#FBF8F5"),
            nose = Nose, iris = Hex("#7A55C8"), claw = Hex("#E8B73F"), earInner = Hex("#F4C6D0"),
        },
        _ => throw new ArgumentOutOfRangeException(nameof(creature)),
    };
}
