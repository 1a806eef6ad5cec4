/*
 * Turns a creature number into a 3D model made of named parts, and lists the part keys and item
 * names that go with it. One index ties everything together: it selects the name, the row of the
 * part table and the body builder, so all three must keep the same order. Build goes through
 * Sheet, which checks the index, picks a fish, biped or quadruped body and lets it fill a new
 * CreatureSheet, whose entries then become the model's parts. Part runs that whole path to fetch
 * one mesh, while SuggestedGroups and PartKeys read only the table. No built model is kept between
 * calls.
 */
using System.Numerics;
using Biomus.Engine;
using static Biomus.Game.Upgrades.Art.Palette;

namespace Biomus.Game.Upgrades.Art;

/// <summary>
/// The 3D art of the eight Bio creatures (0 dog, 1 cat, 2 panda, 3 bear, 4 fish, 5 gorilla, 6 human,
/// 7 unicorn): one model part per organ item, built from primitives. Each model stands on y = 0, about two
/// units tall (the fish about 2.4 long), facing +z. Parts are layered so that a half-built creature looks
/// like an anatomy model: bones, then muscles, then organs, senses, and the outside last.
/// </summary>
public static class CreatureArt
{
    /// <summary>
    /// Upper bound used by Check, so it must equal the length of Names and of Groups. If it were
    /// larger than either, an index could pass the check and then fail on the array access.
    /// </summary>
    public const int CreatureCount = 8;

    /// <summary>
    /// Indexed by creature number, in the same order as the rows of Groups and the cases in Sheet
    /// and Quad. The entry names both the CreatureSheet and the finished ModelDesc, so index 4
    /// gives a model called "fish".
    /// </summary>
    public static readonly string[] Names = { "dog", "cat", "panda", "bear", "fish", "gorilla", "human", "unicorn" };

    /// <summary>Per creature, per group, the ordered part keys with the English and Russian item names.</summary>
    private static readonly (string key, string en, string ru)[][][] Groups =
    {
        new[] {
            new[] { ("skull", "Skull", "Череп"), ("spine", "Spine", "Позвоночник"), ("ribs", "Ribs", "Рёбра"), ("leg_bones", "Leg bones", "Кости лап") },
            new[] { ("neck_muscles", "Neck muscles", "Мышцы шеи"), ("chest_muscles", "Chest muscles", "Грудные мышцы"), ("leg_muscles", "Leg muscles", "Мышцы лап"), ("jaw_muscles", "Jaw muscles", "Жевательные мышцы") },
            new[] { ("heart", "Heart", "Сердце"), ("lungs", "Lungs", "Лёгкие"), ("vessels", "Blood vessels", "Кровеносные сосуды") },
            new[] { ("stomach", "Stomach", "Желудок"), ("liver", "Liver", "Печень"), ("intestines", "Intestines", "Кишечник"), ("kidneys", "Kidneys", "Почки") },
            new[] { ("brain", "Brain", "Мозг"), ("eyes", "Eyes", "Глаза"), ("ears", "Ears", "Уши"), ("nose", "Nose", "Нос") },
            new[] { ("paws", "Paws", "Лапы"), ("tail", "Tail", "Хвост"), ("fur", "Fur", "Шерсть") },
        },
        new[] {
            new[] { ("skull", "Skull", "Череп"), ("spine", "Spine", "Позвоночник"), ("collarbones", "Collarbones", "Ключицы"), ("ribs", "Ribs", "Рёбра") },
            new[] { ("back_muscles", "Back muscles", "Мышцы спины"), ("leg_muscles", "Leg muscles", "Мышцы лап"), ("jaw_muscles", "Jaw muscles", "Жевательные мышцы") },
            new[] { ("heart", "Heart", "Сердце"), ("lungs", "Lungs", "Лёгкие"), ("diaphragm", "Diaphragm", "Диафрагма"), ("vessels", "Blood vessels", "Кровеносные сосуды") },
            new[] { ("tongue", "Tongue", "Язык"), ("stomach", "Stomach", "Желудок"), ("liver", "Liver", "Печень"), ("kidneys", "Kidneys", "Почки") },
            new[] { ("brain", "Brain", "Мозг"), ("eyes", "Eyes", "Глаза"), ("ears", "Ears", "Уши"), ("whiskers", "Whiskers", "Усы") },
            new[] { ("claws", "Claws", "Когти"), ("paws", "Paws", "Лапы"), ("tail", "Tail", "Хвост"), ("fur", "Fur", "Шерсть") },
        },
        new[] {
            new[] { ("skull", "Skull", "Череп"), ("spine", "Spine", "Позвоночник"), ("ribs", "Ribs", "Рёбра"), ("pseudo_thumb", "Pseudo-thumb", "Ложный большой палец") },
            new[] { ("jaw_muscles", "Jaw muscles", "Жевательные мышцы"), ("shoulder_muscles", "Shoulder muscles", "Мышцы плеч"), ("leg_muscles", "Leg muscles", "Мышцы лап") },
            new[] { ("heart", "Heart", "Сердце"), ("lungs", "Lungs", "Лёгкие"), ("vessels", "Blood vessels", "Кровеносные сосуды") },
            new[] { ("teeth", "Molar teeth", "Коренные зубы"), ("esophagus", "Esophagus", "Пищевод"), ("stomach", "Stomach", "Желудок"), ("intestines", "Intestines", "Кишечник"), ("liver", "Liver", "Печень") },
            new[] { ("brain", "Brain", "Мозг"), ("eyes", "Eyes", "Глаза"), ("ears", "Ears", "Уши"), ("nose", "Nose", "Нос") },
            new[] { ("paws", "Paws", "Лапы"), ("claws", "Claws", "Когти"), ("tail", "Tail", "Хвост"), ("fur", "Black and white fur", "Чёрно-белый мех") },
        },
        new[] {
            new[] { ("skull", "Skull", "Череп"), ("spine", "Spine", "Позвоночник"), ("ribs", "Ribs", "Рёбра"), ("pelvis", "Pelvis", "Таз") },
            new[] { ("shoulder_hump", "Shoulder hump", "Горб мышц плеч"), ("jaw_muscles", "Jaw muscles", "Жевательные мышцы"), ("leg_muscles", "Leg muscles", "Мышцы лап") },
            new[] { ("heart", "Heart", "Сердце"), ("lungs", "Lungs", "Лёгкие"), ("vessels", "Blood vessels", "Кровеносные сосуды") },
            new[] { ("stomach", "Stomach", "Желудок"), ("liver", "Liver", "Печень"), ("intestines", "Intestines", "Кишечник"), ("kidneys", "Kidneys", "Почки"), ("fat", "Fat layer", "Жировой слой") },
            new[] { ("brain", "Brain", "Мозг"), ("eyes", "Eyes", "Глаза"), ("ears", "Ears", "Уши"), ("nose", "Nose", "Нос") },
            new[] { ("paws", "Paws", "Лапы"), ("claws", "Claws", "Когти"), ("fur", "Fur", "Шерсть") },
        },
        new[] {
            new[] { ("skull", "Skull", "Череп"), ("spine", "Spine", "Позвоночник"), ("fin_rays", "Fin rays", "Лучи плавников") },
            new[] { ("myomeres", "Myomeres", "Миомеры"), ("red_muscle", "Red muscle", "Красные мышцы"), ("jaw_muscles", "Jaw muscles", "Мышцы челюстей") },
            new[] { ("heart", "Heart", "Сердце"), ("gills", "Gills", "Жабры"), ("gill_covers", "Gill covers", "Жаберные крышки"), ("vessels", "Blood vessels", "Кровеносные сосуды") },
            new[] { ("stomach", "Stomach", "Желудок"), ("liver", "Liver", "Печень"), ("kidneys", "Kidneys", "Почки"), ("swim_bladder", "Swim bladder", "Плавательный пузырь") },
            new[] { ("brain", "Brain", "Мозг"), ("eyes", "Eyes", "Глаза"), ("lateral_line", "Lateral line", "Боковая линия"), ("nostrils", "Nostrils", "Ноздри") },
            new[] { ("fins", "Fins", "Плавники"), ("tail_fin", "Tail fin", "Хвостовой плавник"), ("scales", "Scales", "Чешуя") },
        },
        new[] {
            new[] { ("skull", "Skull", "Череп"), ("spine", "Spine", "Позвоночник"), ("ribs", "Ribs", "Рёбра"), ("arm_bones", "Arm bones", "Кости рук") },
            new[] { ("arm_muscles", "Arm muscles", "Мышцы рук"), ("chest_muscles", "Chest muscles", "Грудные мышцы"), ("jaw_muscles", "Jaw muscles", "Жевательные мышцы"), ("leg_muscles", "Leg muscles", "Мышцы ног") },
            new[] { ("heart", "Heart", "Сердце"), ("lungs", "Lungs", "Лёгкие"), ("vessels", "Blood vessels", "Кровеносные сосуды") },
            new[] { ("teeth", "Teeth", "Зубы"), ("stomach", "Stomach", "Желудок"), ("liver", "Liver", "Печень"), ("intestines", "Intestines", "Кишечник") },
            new[] { ("brain", "Brain", "Мозг"), ("eyes", "Eyes", "Глаза"), ("ears", "Ears", "Уши"), ("nose", "Nose", "Нос") },
            new[] { ("hands", "Hands", "Кисти рук"), ("feet", "Feet", "Стопы"), ("skin", "Skin", "Кожа"), ("fur", "Fur", "Шерсть") },
        },
        new[] {
            new[] { ("skull", "Skull", "Череп"), ("spine", "Spine", "Позвоночник"), ("ribs", "Ribs", "Рёбра"), ("pelvis", "Pelvis", "Таз"), ("limb_bones", "Limb bones", "Кости конечностей") },
            new[] { ("biceps", "Biceps", "Бицепс"), ("abdominals", "Abdominal muscles", "Мышцы живота"), ("thigh_muscles", "Thigh muscles", "Мышцы бедра"), ("calf_muscles", "Calf muscles", "Икроножные мышцы") },
            new[] { ("heart", "Heart", "Сердце"), ("lungs", "Lungs", "Лёгкие"), ("diaphragm", "Diaphragm", "Диафрагма"), ("vessels", "Blood vessels", "Кровеносные сосуды") },
            new[] { ("stomach", "Stomach", "Желудок"), ("liver", "Liver", "Печень"), ("intestines", "Intestines", "Кишечник"), ("kidneys", "Kidneys", "Почки") },
            new[] { ("brain", "Brain", "Мозг"), ("eyes", "Eyes", "Глаза"), ("ears", "Ears", "Уши"), ("nerves", "Nerves", "Нервы") },
            new[] { ("hands", "Hands", "Кисти рук"), ("feet", "Feet", "Стопы"), ("skin", "Skin", "Кожа"), ("hair", "Hair", "Волосы") },
        },
        new[] {
            new[] { ("skull", "Skull", "Череп"), ("spine", "Spine", "Позвоночник"), ("ribs", "Ribs", "Рёбра"), ("leg_bones", "Leg bones", "Кости ног") },
            new[] { ("neck_muscles", "Neck muscles", "Мышцы шеи"), ("wing_muscles", "Wing muscles", "Мышцы крыльев"), ("leg_muscles", "Leg muscles", "Мышцы ног") },
            new[] { ("heart", "Heart", "Сердце"), ("lungs", "Lungs", "Лёгкие"), ("vessels", "Blood vessels", "Кровеносные сосуды") },
            new[] { ("stomach", "Stomach", "Желудок"), ("liver", "Liver", "Печень"), ("intestines", "Intestines", "Кишечник"), ("kidneys", "Kidneys", "Почки") },
            new[] { ("brain", "Brain", "Мозг"), ("eyes", "Eyes", "Глаза"), ("ears", "Ears", "Уши"), ("nose", "Nose", "Нос"), ("coat", "White coat", "Белая шерсть") },
            new[] { ("hooves", "Hooves", "Копыта"), ("mane", "Mane", "Грива"), ("tail", "Tail", "Хвост"), ("wings", "Wings", "Крылья"), ("horn", "Horn", "Рог") },
        },
    };

    /// <summary>Per group the ordered part keys with English and Russian item names (a copy).</summary>
    public static (string key, string en, string ru)[][] SuggestedGroups(int creature)
    {
        // Runs before the table is read, so a bad number gives the message from Check instead of
        // an IndexOutOfRangeException.
        Check(creature);
        // Both levels are copied. Copying the outer array alone would still hand out the private
        // inner arrays, and a caller who replaced an item would change the table for later calls.
        // The items are value tuples of immutable strings, so copying deeper is not needed.
        return Groups[creature].Select(g => g.ToArray()).ToArray();
    }

    /// <summary>
    /// Flattens the creature's groups into one list of keys, keeping group order and then item
    /// order within a group. The dog's six groups hold 4, 4, 3, 4, 4 and 3 items, so its list has
    /// 22 keys, from "skull" to "fur". Part uses this list to decide whether a key exists.
    /// </summary>
    public static IReadOnlyList<string> PartKeys(int creature)
    {
        // Needed here too because callers can reach this method directly, without passing through
        // Part.
        Check(creature);
        // ToArray runs the query at once, so the caller gets a separate array and not a lazy view
        // over the private table.
        return Groups[creature].SelectMany(g => g.Select(i => i.key)).ToArray();
    }

    /// <summary>A fresh model of the creature: its parts in group order, each its own mesh named by its key.</summary>
    public static ModelDesc Build(int creature)
    {
        // Comes first because Sheet validates the index; the unchecked Names[creature] lookup on
        // the next line relies on that.
        var sheet = Sheet(creature);
        var model = new ModelDesc(Names[creature]);
        // Parts are added in the order in which the body filled the sheet, so that order decides
        // the order in the model. The key given here is the one Part later passes to GetPart, so
        // it has to match the key in Groups.
        foreach (var e in sheet.entries) model.AddPart(e.key, e.kit.Mesh);
        return model;
    }

    /// <summary>A fresh mesh of one part, or null when the creature has no part of that key.</summary>
    public static MeshDesc? Part(int creature, string partKey)
    {
        // An invalid creature number throws, whereas an unknown part key only returns null; the
        // two failures reach the caller differently.
        Check(creature);
        // Tests the key against the table before any geometry is built, so a miss is cheap. The
        // comparison is exact and case-sensitive: "Skull" is not found, and "fur" gives null for
        // the fish (4) but is found for the dog (0).
        if (!PartKeys(creature).Contains(partKey)) return null;
        // Builds the complete creature and picks one part out of it, so the cost is that of a
        // whole model. A caller that wants several parts of one creature does better to call Build
        // once and read them from the result.
        return Build(creature).GetPart(partKey);
    }

    /// <summary>
    /// The one range check behind the public methods, which reach it directly or through Sheet.
    /// </summary>
    private static void Check(int creature)
    {
        // Accepts 0 to 7, so -1 and 8 both throw. The text of the message spells out the range, so
        // it has to change together with CreatureCount.
        if (creature < 0 || creature >= CreatureCount) throw new ArgumentOutOfRangeException(nameof(creature), creature, "creatures are numbered 0 to 7");
    }

    /// <summary>
    /// Creates an empty sheet and has the matching body fill it with the creature's parts. Sheet
    /// and body are both new on each call, which is what makes the results of Build and Part fresh.
    /// </summary>
    private static CreatureSheet Sheet(int creature)
    {
        Check(creature);
        var sheet = new CreatureSheet(Names[creature]);
        // This is the private table row itself, not a copy as in SuggestedGroups. A Fill method
        // that wrote to it would change the keys and names seen by later calls.
        var groups = Groups[creature];
        // Numbers 4, 5 and 6 have body plans of their own; the rest share the quadruped plan.
        switch (creature)
        {
            case 4: new FishBody().Fill(sheet, groups); break;
            // Gorilla and human are two configurations of the same Biped class, so a change to its
            // Fill can affect both.
            case 5: Biped.Gorilla().Fill(sheet, groups); break;
            case 6: Biped.Human().Fill(sheet, groups); break;
            // After Check only 0, 1, 2, 3 and 7 get here, and Quad has a case for each. A creature
            // added with a new number would also land here and make Quad throw, unless it gets its
            // own case in either switch.
            default: Quad(creature).Fill(sheet, groups); break;
        }
        return sheet;
    }

    /// <summary>
    /// Keeps the tables below short. With models standing on y = 0 and facing +z, y is height and z
    /// runs from back to front: V(0, 0.95f, -0.05f) puts the dog's torso on the centre line, 0.95
    /// up and slightly behind the origin.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Measurements and colours of the four-legged creatures, as a new Quadruped per call. Values
    /// are absolute, so related ones must move together: the dog's torsoC z minus torsoR z is -0.05
    /// - 0.6 = -0.65, and its tailPath starts close by at -0.6. Each eyeDir is about one unit long;
    /// the unicorn's large x of 0.8 turns its eyes sideways, where the others look mostly forward.
    /// Fields that a case leaves out, such as snoutTilt for all but the unicorn, keep the value
    /// Quadruped gives them. The last arm throws for numbers without a case.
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
