/*
 * Builds the body parts of a two-legged creature out of ellipsoids, rods, cones, rings and boxes.
 * Human and Gorilla return a set of measures and colours; Fill then walks the requested groups,
 * opens a kit for each part in the sheet, and Make picks the drawing method by the part's key.
 * Those methods only read the measures and append primitives to their kit, so parts can be drawn
 * in any order and still fit together. Positions are mostly written as fractions of the chest,
 * belly or head ellipsoid, or as points between joints, so changing one measure moves the bones,
 * organs, skin and fur that depend on it.
 */
using System.Numerics;
using Biomus.Engine;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// An upright creature (the human, and the gorilla, hunched on long arms): chest, belly and hip
/// ellipsoids, a neck and a head, two arms and two legs given by their joints.
/// </summary>
internal sealed class Biped
{
    /// <summary>
    /// Switches the branches inside the shared methods: skull crest, jaw, hand and foot shape, and
    /// the early exit of Skin. It stays false for the human.
    /// </summary>
    public bool gorilla;
    /// <summary>
    /// Names ending in C are centres and those ending in R are radii (half sizes), one per axis.
    /// The helpers Ch, Be and H rely on this pairing.
    /// </summary>
    public Vector3 chestC, chestR, bellyC, bellyR, hipC, hipR;
    public Vector3 neckA, neckB;
    public float neckR;
    public Vector3 headC, headR;
    public Vector3 muzzleC, muzzleR;
    /// <summary>
    /// Joints are stored for the positive x side only; M gives the other side, so x must stay
    /// positive here or left and right swap.
    /// </summary>
    public Vector3 shoulder, elbow, wrist, handTip;
    public Vector3 hip, knee, ankle, toe;
    public float upperArmR, foreArmR, thighR, calfR;
    /// <summary>
    /// Direction from the head centre to the eye, in units of the head radii. EyeCentre flips its x
    /// for the other side and normalises it, so only its direction counts, not its length.
    /// </summary>
    public Vector3 eyeDir;
    public float eyeR;
    /// <summary>
    /// Each factory sets only the colours its creature needs: Human leaves fur and furLight unset,
    /// Gorilla leaves hair, shirt and shorts unset. A part that reads an unset colour gets the
    /// default value.
    /// </summary>
    public Color skin, skinDark, fur, furLight, hair, iris, shirt, shorts, lips;

    /// <summary>
    /// Side factors that multiply x, used both to mirror joints and to flip sideways offsets and
    /// turns.
    /// </summary>
    private static readonly float[] Sides = { -1f, 1f };
    /// <summary>
    /// Mirrors a point across the plane x = 0 when s is -1 and leaves it alone when s is 1: the
    /// human shoulder (0.25, 1.5, -0.01) becomes (-0.25, 1.5, -0.01).
    /// </summary>
    private static Vector3 M(Vector3 v, float s) => new(v.X * s, v.Y, v.Z);

    /// <summary>
    /// A point in chest units: (0, 0, 0) is the centre and a vector of length 1 lies on the
    /// surface, with +v up and +w to the front. For the human, Ch(0, 0.2, -0.62) is (0, 1.404,
    /// -0.0806), inside the back. Be and H do the same for belly and head.
    /// </summary>
    private Vector3 Ch(float u, float v, float w) => chestC + chestR * new Vector3(u, v, w);
    /// <summary>
    /// The same scaling without the centre, for radii and offsets. Using Ch for a size would add
    /// the chest's position to it.
    /// </summary>
    private Vector3 ChR(float u, float v, float w) => chestR * new Vector3(u, v, w);
    private Vector3 Be(float u, float v, float w) => bellyC + bellyR * new Vector3(u, v, w);
    private Vector3 BeR(float u, float v, float w) => bellyR * new Vector3(u, v, w);
    private Vector3 H(float u, float v, float w) => headC + headR * new Vector3(u, v, w);
    private Vector3 HR(float u, float v, float w) => headR * new Vector3(u, v, w);

    /// <summary>
    /// Measures of a figure standing on y = 0 and facing +z, about 1.955 high without hair (head
    /// centre 1.8 plus radius 0.155).
    /// </summary>
    public static Biped Human() => new()
    {
        chestC = new(0, 1.36f, 0), chestR = new(0.2f, 0.22f, 0.13f),
        bellyC = new(0, 1.1f, 0.0f), bellyR = new(0.17f, 0.17f, 0.12f),
        hipC = new(0, 0.94f, 0), hipR = new(0.19f, 0.12f, 0.12f),
        neckA = new(0, 1.52f, -0.01f), neckB = new(0, 1.7f, 0.0f), neckR = 0.055f,
        headC = new(0, 1.8f, 0.01f), headR = new(0.125f, 0.155f, 0.145f),
        muzzleC = new(0, 1.735f, 0.075f), muzzleR = new(0.08f, 0.07f, 0.065f),
        shoulder = new(0.25f, 1.5f, -0.01f), elbow = new(0.31f, 1.2f, -0.04f), wrist = new(0.35f, 0.94f, 0.02f), handTip = new(0.37f, 0.78f, 0.04f),
        hip = new(0.1f, 0.93f, 0), knee = new(0.11f, 0.5f, 0.02f), ankle = new(0.11f, 0.09f, -0.01f), toe = new(0.12f, 0.025f, 0.17f),
        upperArmR = 0.05f, foreArmR = 0.04f, thighR = 0.085f, calfR = 0.06f,
        eyeDir = new(0.38f, 0.12f, 0.92f), eyeR = 0.023f,
        skin = Hex("#F1C19C"), skinDark = Hex("#E2A57F"), hair = Hex("#6B4226"), iris = Hex("#4C7FC0"),
        shirt = Hex("#3AAFA9"), shorts = Hex("#3F5BA8"), lips = Hex("#D9827A"),
    };

    /// <summary>
    /// The hunch comes from the z values: the hips lie at -0.08 and the head at 0.24. The hand tips
    /// reach down to y = 0.1, so the arms end near the ground.
    /// </summary>
    public static Biped Gorilla() => new()
    {
        gorilla = true,
        chestC = new(0, 1.2f, 0.04f), chestR = new(0.38f, 0.3f, 0.26f),
        bellyC = new(0, 0.92f, -0.04f), bellyR = new(0.3f, 0.26f, 0.25f),
        hipC = new(0, 0.74f, -0.08f), hipR = new(0.26f, 0.15f, 0.2f),
        neckA = new(0, 1.36f, 0.08f), neckB = new(0, 1.48f, 0.18f), neckR = 0.13f,
        headC = new(0, 1.56f, 0.24f), headR = new(0.17f, 0.18f, 0.17f),
        muzzleC = new(0, 1.47f, 0.36f), muzzleR = new(0.13f, 0.1f, 0.08f),
        shoulder = new(0.4f, 1.34f, 0.06f), elbow = new(0.55f, 0.85f, 0.18f), wrist = new(0.57f, 0.36f, 0.24f), handTip = new(0.57f, 0.1f, 0.3f),
        hip = new(0.17f, 0.7f, -0.1f), knee = new(0.26f, 0.4f, 0.06f), ankle = new(0.24f, 0.11f, -0.04f), toe = new(0.27f, 0.03f, 0.2f),
        upperArmR = 0.11f, foreArmR = 0.095f, thighR = 0.13f, calfR = 0.1f,
        eyeDir = new(0.34f, 0.22f, 0.92f), eyeR = 0.028f,
        skin = Hex("#4F464E"), skinDark = Hex("#3E363D"), fur = Hex("#34343C"), furLight = Hex("#A3A6AE"), iris = Hex("#5A3A22"),
        lips = Hex("#3A3238"),
    };

    /// <summary>
    /// Expects the measures to be set and a sheet with no groups started, so that group i here
    /// becomes group i of the sheet. An empty group still takes up its index.
    /// </summary>
    public void Fill(CreatureSheet sheet, (string key, string en)[][] groups)
    {
        foreach (var g in groups)
        {
            sheet.NextGroup();
            // Part adds the entry before Make draws into it, so an unknown key throws with an
            // empty part already in the sheet.
            foreach (var (key, en) in g) Make(key, sheet.Part(key, en));
        }
    }

    /// <summary>
    /// Maps a part key to its shapes. Some keys combine others: arm_muscles contains biceps, and
    /// limb_bones contains arm_bones. Listing both for one creature draws the same shapes twice in
    /// the same place. Keys are case sensitive, and one without a case throws rather than leaving a
    /// part empty.
    /// </summary>
    private void Make(string key, PartKit k)
    {
        switch (key)
        {
            case "skull": Skull(k); break;
            case "spine": Spine(k); break;
            case "ribs": Ribs(k); break;
            case "pelvis": Pelvis(k); break;
            case "limb_bones": ArmBones(k); LegBones(k); break;
            case "arm_bones": ArmBones(k); break;
            case "biceps": Biceps(k); break;
            case "arm_muscles": Biceps(k); ForearmMuscles(k); break;
            case "abdominals": Abdominals(k); break;
            case "chest_muscles": ChestMuscles(k); break;
            case "jaw_muscles": JawMuscles(k); break;
            case "thigh_muscles": ThighMuscles(k); break;
            case "calf_muscles": CalfMuscles(k); break;
            case "leg_muscles": ThighMuscles(k); CalfMuscles(k); break;
            case "heart": Heart(k); break;
            case "lungs": Lungs(k); break;
            case "diaphragm": Diaphragm(k); break;
            case "vessels": Vessels(k); break;
            case "teeth": Teeth(k); break;
            case "stomach": Stomach(k); break;
            case "liver": Liver(k); break;
            case "intestines": Intestines(k); break;
            case "kidneys": Kidneys(k); break;
            case "brain": Brain(k); break;
            case "eyes": Eyes(k); break;
            case "ears": Ears(k); break;
            case "nose": Nose(k); break;
            case "nerves": Nerves(k); break;
            case "hands": Hands(k); break;
            case "feet": Feet(k); break;
            case "skin": Skin(k); break;
            case "fur": Fur(k); break;
            case "hair": Hair(k); break;
            default: throw new ArgumentException($"no art for part '{key}' of a {(gorilla ? "gorilla" : "human")}");
        }
    }

    // ---- skeleton ----

    private Vector3 EyeCentre(float s) => headC + headR * Vector3.Normalize(eyeDir * new Vector3(s, 1, 1)) * 0.92f;

    private void Skull(PartKit k)
    {
        k.Ell(Bone, H(0, 0.08f, -0.05f), HR(0.86f, 0.8f, 0.84f));
        // The jaw is smaller than the muzzle and set back from it, which keeps the bone behind the
        // surface that Skin draws from the same measures.
        k.Ell(BoneShade, muzzleC + new Vector3(0, 0, -muzzleR.Z * 0.3f), muzzleR * 0.85f);
        k.Capsule(BoneShade, H(-0.55f, -0.55f, 0.1f), H(0.55f, -0.55f, 0.1f), headR.X * 0.12f);
        // Sockets sit at 82% of the way from the head centre to the eye and are slightly larger
        // than the eyeball, so the eye rests in front of them with a dark rim.
        foreach (var s in Sides) k.Ball(Socket, headC + (EyeCentre(s) - headC) * 0.82f, eyeR * 1.15f);
        if (gorilla)
        {
            k.Capsule(Bone, H(-0.6f, 0.25f, 0.75f), H(0.6f, 0.25f, 0.75f), headR.Y * 0.12f);
            // The ridge of bone along the top of the skull, which JawMuscles and Fur follow with
            // their own larger shapes.
            k.EllAlong(Bone, H(0, 0.8f, 0.3f), H(0, 0.75f, -0.7f), headR.X * 0.08f, headR.X * 0.25f);
        }
    }

    /// <summary>
    /// Five points from the skull down to the hips, kept behind the body centres by negative z
    /// offsets. Nerves reads them by index (1 neck, 2 chest, 3 belly, 4 hips), so adding or
    /// reordering points means changing it too.
    /// </summary>
    private Vector3[] SpinePath() => new[]
    {
        H(0, -0.45f, -0.25f), neckA + new Vector3(0, 0, -neckR * 0.35f), Ch(0, 0.2f, -0.62f), Be(0, 0, -0.7f), hipC + new Vector3(0, 0, -hipR.Z * 0.55f),
    };

    private void Spine(PartKit k)
    {
        // Colours come from the callback, which alternates two shades so that single vertebrae can
        // be told apart; the Bone argument is only the fallback. The squash flattens each bead in
        // height.
        k.Beads(Bone, SpinePath(), 20, chestR.X * 0.1f, chestR.X * 0.12f, i => i % 2 == 0 ? Bone : BoneShade, new Vector3(1.2f, 0.75f, 1f));
        if (gorilla) Pelvis(k); // the gorilla's hips come with its back
    }

    private void Ribs(PartKit k)
    {
        for (int i = 0; i < 6; i++)
        {
            // Six ribs from top to bottom, at v = 0.55, 0.35, 0.15, -0.05, -0.25 and -0.45.
            float v = 0.55f - i * 0.2f;
            // Radius of the chest ellipsoid's cross-section at height v, so ribs follow its curve:
            // v = 0.55 gives sqrt(0.6975), about 0.84. The floor of 0.1 is not reached with these
            // heights; it keeps the root valid if v ever goes beyond 1.
            float f = MathF.Sqrt(MathF.Max(0.1f, 1 - v * v));
            // The axis leans towards +z, which makes each ring slope down to the front as ribs do.
            k.Ring(i % 2 == 0 ? Bone : BoneShade, Ch(0, v, 0), new Vector3(0, 1, 0.25f), chestR.X * f * 0.85f, chestR.Z * f * 0.85f, chestR.X * 0.035f);
        }
        k.Capsule(BoneShade, Ch(0, 0.55f, 0.74f), Ch(0, -0.4f, 0.8f), chestR.X * 0.05f);
        foreach (var s in Sides)
            k.Capsule(Bone, Ch(s * 0.12f, 0.62f, 0.5f), M(shoulder, s) + new Vector3(-s * 0.04f, -0.01f, 0.0f), chestR.X * 0.04f);
    }

    /// <summary>
    /// Reached through its own key and also from Spine for the gorilla, so a gorilla list holding
    /// both spine and pelvis would draw the hips twice.
    /// </summary>
    private void Pelvis(PartKit k)
    {
        foreach (var s in Sides)
        {
            // The turns are multiplied by s as well as the offset; otherwise the two hip blades
            // would lean the same way instead of mirroring each other.
            k.Ell(Bone, hipC + new Vector3(s * hipR.X * 0.55f, hipR.Y * 0.3f, -hipR.Z * 0.1f), new Vector3(hipR.X * 0.42f, hipR.Y * 0.75f, hipR.Z * 0.2f), new Vector3(0, s * 35, s * 12));
            k.Ball(BoneShade, M(hip, s), thighR * 0.45f);
        }
        k.Ring(BoneShade, hipC + new Vector3(0, -hipR.Y * 0.2f, hipR.Z * 0.1f), new Vector3(0, 1, 0.3f), hipR.X * 0.55f, hipR.Z * 0.6f, hipR.X * 0.08f);
    }

    private void ArmBones(PartKit k)
    {
        float r = upperArmR * 0.35f;
        foreach (var s in Sides)
        {
            k.Limb(Bone, M(shoulder, s), M(elbow, s), r, r * 0.85f);
            // Two thin bones run side by side, 0.6 r to either side of the elbow-wrist line.
            // Neither has a ball at the start, because the upper arm bone already ends in one at
            // the elbow.
            k.Limb(Bone, M(elbow, s) + new Vector3(s * r * 0.6f, 0, 0), M(wrist, s) + new Vector3(s * r * 0.6f, 0, 0), r * 0.6f, r * 0.6f, endA: false);
            k.Limb(BoneShade, M(elbow, s) - new Vector3(s * r * 0.6f, 0, 0), M(wrist, s) - new Vector3(s * r * 0.6f, 0, 0), r * 0.6f, r * 0.6f, endA: false);
            for (int f = 0; f < 4; f++)
            {
                // Finger also places the fingers in Hands, so the bones stay inside them. They
                // stop at 80% of the way to the tip to leave room for the rounded end.
                var (root, tip) = Finger(s, f);
                k.Capsule(Bone, Vector3.Lerp(M(wrist, s), root, 0.95f), Vector3.Lerp(root, tip, 0.8f), r * 0.22f);
            }
            // the shoulder blade
            k.Ell(BoneShade, Ch(s * 0.45f, 0.38f, -0.66f), ChR(0.28f, 0.33f, 0.06f), new Vector3(0, -s * 15, 0));
        }
    }

    private void LegBones(PartKit k)
    {
        float r = thighR * 0.3f;
        foreach (var s in Sides)
        {
            k.Limb(Bone, M(hip, s), M(knee, s), r, r * 0.9f);
            // The kneecap, pushed forward along z so it stands out from the joint ball.
            k.Ball(BoneShade, M(knee, s) + new Vector3(0, 0, r * 1.2f), r * 0.8f);
            k.Limb(Bone, M(knee, s), M(ankle, s), r * 0.8f, r * 0.7f, endA: false);
            // The foot bone ends 70% of the way to the toe, lifted slightly so it runs above the
            // sole.
            k.Limb(BoneShade, M(ankle, s), Vector3.Lerp(M(ankle, s), M(toe, s), 0.7f) + new Vector3(0, 0.016f, 0), r * 0.7f, r * 0.45f, endA: false);
        }
    }

    // ---- muscles ----

    private void Biceps(PartKit k)
    {
        foreach (var s in Sides)
        {
            var a = M(shoulder, s); var b = M(elbow, s);
            k.Ell(Muscle, a, new Vector3(upperArmR * 0.85f, upperArmR * 0.95f, upperArmR * 0.85f));
            // The lighter muscle lies in front of the bone line and the next one behind it. Their
            // z offsets keep them from merging into a single shape.
            k.EllAlong(MuscleLight, Vector3.Lerp(a, b, 0.12f) + new Vector3(0, 0, upperArmR * 0.25f), Vector3.Lerp(a, b, 0.92f) + new Vector3(0, 0, upperArmR * 0.2f), upperArmR * 0.65f, upperArmR * 0.7f);
            k.EllAlong(Muscle, Vector3.Lerp(a, b, 0.1f) + new Vector3(0, 0, -upperArmR * 0.25f), Vector3.Lerp(a, b, 0.95f) + new Vector3(0, 0, -upperArmR * 0.2f), upperArmR * 0.6f, upperArmR * 0.6f);
        }
    }

    private void ForearmMuscles(PartKit k)
    {
        foreach (var s in Sides)
            k.EllAlong(MuscleLight, M(elbow, s), M(wrist, s), foreArmR * 0.85f, foreArmR * 0.85f);
    }

    private void Abdominals(PartKit k)
    {
        // Three rows at v = 0.36, 0.02 and -0.32, two blocks each, near the front of the belly;
        // the shade alternates by row so the blocks read separately.
        for (int row = 0; row < 3; row++)
            foreach (var s in Sides)
                k.Ell(row % 2 == 0 ? Muscle : MuscleLight, Be(s * 0.22f, 0.36f - row * 0.34f, 0.66f), BeR(0.2f, 0.16f, 0.14f));
        foreach (var s in Sides) k.EllAlong(Muscle, Be(s * 0.55f, 0.5f, 0.3f), Be(s * 0.5f, -0.45f, 0.3f), bellyR.X * 0.16f, bellyR.Z * 0.3f);
        k.Capsule(Tendon, Be(0, 0.7f, 0.8f), Be(0, -0.6f, 0.8f), bellyR.X * 0.03f);
    }

    private void ChestMuscles(PartKit k)
    {
        foreach (var s in Sides)
            k.Ell(Muscle, Ch(s * 0.38f, 0.12f, 0.42f), ChR(0.4f, 0.38f, 0.3f), new Vector3(0, 0, s * 12));
        // A single shape across the upper back, the only one here with a negative w.
        k.Ell(MuscleLight, Ch(0, 0.55f, -0.3f), ChR(0.7f, 0.35f, 0.5f));
    }

    private void JawMuscles(PartKit k)
    {
        foreach (var s in Sides)
            k.Ell(Muscle, H(s * 0.62f, -0.28f, 0.2f), HR(0.2f, 0.32f, 0.3f));
        // The gorilla's extra muscle on top of the head lies along the skull's crest, but lower
        // and wider.
        if (gorilla) k.EllAlong(MuscleLight, H(0, 0.72f, 0.3f), H(0, 0.65f, -0.6f), headR.X * 0.22f, headR.X * 0.3f);
    }

    private void ThighMuscles(PartKit k)
    {
        foreach (var s in Sides)
        {
            k.EllAlong(Muscle, M(hip, s) + new Vector3(0, 0.02f, 0.01f), M(knee, s) + new Vector3(0, 0.05f, 0.01f), thighR * 0.8f, thighR * 0.8f);
            k.Ell(MuscleLight, M(hip, s) + new Vector3(s * thighR * 0.1f, 0.02f, -thighR * 0.35f), new Vector3(thighR * 0.8f, thighR * 0.85f, thighR * 0.7f));
        }
    }

    private void CalfMuscles(PartKit k)
    {
        foreach (var s in Sides)
        {
            var a = M(knee, s); var b = M(ankle, s);
            // The muscle ends at 62% of the shin and the tendon starts at 55%, so they overlap and
            // leave no gap. Both lie behind the bone, towards -z.
            k.EllAlong(Muscle, Vector3.Lerp(a, b, 0.08f) + new Vector3(0, 0, -calfR * 0.25f), Vector3.Lerp(a, b, 0.62f) + new Vector3(0, 0, -calfR * 0.2f), calfR * 0.85f, calfR * 0.85f);
            k.Capsule(Tendon, Vector3.Lerp(a, b, 0.55f) + new Vector3(0, 0, -calfR * 0.3f), b + new Vector3(0, 0.01f, -calfR * 0.45f), calfR * 0.22f);
        }
    }

    // ---- heart and lungs ----

    private Vector3 HeartC => Ch(0.12f, -0.2f, 0.3f);

    private void Heart(PartKit k)
    {
        float r = chestR.X * 0.26f;
        // The Palette prefix is required: inside this class the plain name Heart means the method.
        // The same holds for Stomach, Liver and Brain.
        k.Ell(Palette.Heart, HeartC, new Vector3(r, r * 1.15f, r * 0.95f), new Vector3(0, 0, 25));
        k.Ball(Hex("#C02E36"), HeartC + new Vector3(r * 0.4f, r * 0.5f, 0), r * 0.6f);
        k.Capsule(Vessel, HeartC + new Vector3(0, r * 0.6f, 0), HeartC + new Vector3(-r * 0.1f, r * 1.8f, 0), r * 0.26f);
    }

    private void Lungs(PartKit k)
    {
        foreach (var s in Sides) k.Ell(Lung, Ch(s * 0.42f, 0.05f, 0.05f), ChR(0.36f, 0.62f, 0.55f));
        // The windpipe runs from inside the chest to the top of the neck, in front of the neck's
        // centre line.
        k.Limb(Hex("#F3C2C6"), Ch(0, 0.4f, 0.2f), neckB + new Vector3(0, 0, neckR * 0.3f), chestR.X * 0.06f, chestR.X * 0.06f);
    }

    private void Diaphragm(PartKit k)
    {
        k.Ell(Hex("#D8716B"), Ch(0, -0.62f, 0), ChR(0.72f, 0.1f, 0.72f));
        k.Ell(Tendon, Ch(0, -0.58f, 0.05f), ChR(0.35f, 0.08f, 0.35f));
    }

    private void Vessels(PartKit k)
    {
        // 0.01 for the human and 0.019 for the gorilla. Both are under PartKit.ThinChain, so Chain
        // draws each segment as one rounded rod.
        float r = chestR.X * 0.05f;
        // The shared start of the main artery and of the neck and arm vessels, half a chest radius
        // above the heart, so those chains join at one point.
        var arch = HeartC + new Vector3(0, chestR.Y * 0.5f, 0);
        k.Chain(Vessel, new[] { arch, Ch(0, 0.35f, -0.3f), Be(0.05f, 0, -0.45f), hipC + new Vector3(0, 0, -hipR.Z * 0.1f) }, r, r * 0.85f);
        k.Chain(Vein, new[] { HeartC, Be(-0.12f, 0.1f, -0.35f), hipC + new Vector3(-hipR.X * 0.15f, 0, -hipR.Z * 0.15f) }, r * 0.95f, r * 0.85f);
        foreach (var s in Sides)
        {
            // One vessel on each side of the neck: the artery colour on the positive x side, the
            // vein colour on the other.
            k.Chain(s > 0 ? Vessel : Vein, new[] { arch, neckA + new Vector3(s * neckR * 0.45f, 0, neckR * 0.2f), H(s * 0.4f, -0.4f, 0) }, r * 0.7f, r * 0.6f);
            k.Chain(Vessel, new[] { arch, M(shoulder, s) + new Vector3(-s * upperArmR * 0.4f, -0.03f, 0), M(elbow, s) + new Vector3(-s * upperArmR * 0.3f, 0, 0.01f), M(wrist, s) }, r * 0.6f, r * 0.5f);
            // At the hip the artery is shifted towards the midline and the vein away from it, and
            // the vein also runs further back, so the two do not cover each other.
            k.Chain(Vessel, new[] { hipC, M(hip, s) + new Vector3(-s * thighR * 0.4f, -0.04f, thighR * 0.2f), M(knee, s) + new Vector3(0, 0, -calfR * 0.2f), M(ankle, s) }, r * 0.7f, r * 0.55f);
            k.Chain(Vein, new[] { hipC + new Vector3(0, 0, -0.02f), M(hip, s) + new Vector3(s * thighR * 0.1f, -0.05f, -thighR * 0.3f), M(knee, s) + new Vector3(s * calfR * 0.3f, 0, -calfR * 0.3f), M(ankle, s) + new Vector3(0, 0.03f, -0.01f) }, r * 0.65f, r * 0.5f);
        }
    }

    // ---- digestion ----

    private void Teeth(PartKit k)
    {
        var t = Hex("#FFFDF5");
        for (int i = 0; i < 8; i++)
        {
            // Spreads the eight teeth from -1 to 1: i = 0 gives -1, i = 3 about -0.14 and i = 7
            // gives 1.
            float a = (i - 3.5f) / 3.5f;
            // The squared term bends the row into an arch: the outer teeth sit at 0.1 of the
            // muzzle depth, the middle ones at about 0.49. The turn of a * 40 degrees then makes
            // each tooth face outwards along that arch.
            var p = muzzleC + new Vector3(a * muzzleR.X * 0.55f, -muzzleR.Y * 0.2f, muzzleR.Z * (0.5f - 0.4f * a * a));
            k.Box(t, p, new Vector3(muzzleR.X * 0.16f, muzzleR.Y * 0.32f, muzzleR.Z * 0.2f), new Vector3(0, a * 40, 0));
            k.Box(t, p + new Vector3(0, -muzzleR.Y * 0.38f, -muzzleR.Z * 0.04f), new Vector3(muzzleR.X * 0.15f, muzzleR.Y * 0.28f, muzzleR.Z * 0.2f), new Vector3(0, a * 40, 0));
        }
        foreach (var s in Sides)
            k.Cone(t, muzzleC + new Vector3(s * muzzleR.X * 0.5f, -muzzleR.Y * 0.1f, muzzleR.Z * 0.3f), muzzleC + new Vector3(s * muzzleR.X * 0.48f, -muzzleR.Y * 0.4f, muzzleR.Z * 0.32f), muzzleR.X * 0.08f);
    }

    private Vector3 StomachC => Be(-0.3f, 0.5f, 0.2f);

    private void Stomach(PartKit k)
    {
        k.Ell(Palette.Stomach, StomachC, BeR(0.36f, 0.3f, 0.35f), new Vector3(0, 0, 35));
        // The gullet starts at the top of the stomach and passes behind the chest centre to the
        // base of the neck.
        k.Chain(Hex("#E88F8F"), new[] { StomachC + BeR(0.05f, 0.3f, 0), Ch(-0.08f, 0.0f, -0.15f), neckA + new Vector3(0, 0, -neckR * 0.1f) }, bellyR.X * 0.07f, bellyR.X * 0.06f);
    }

    private void Liver(PartKit k)
    {
        // Lies mostly on the positive x side, opposite the stomach at u = -0.3, so the two organs
        // share the upper belly.
        k.Ell(Palette.Liver, Be(0.25f, 0.62f, 0.2f), BeR(0.58f, 0.28f, 0.5f), new Vector3(0, 0, -12));
        k.Ell(Hex("#5E8F3E"), Be(0.3f, 0.4f, 0.45f), BeR(0.1f, 0.1f, 0.12f));
    }

    private void Intestines(PartKit k)
    {
        var path = new List<Vector3>();
        // A zigzag of seven points: u swings between -0.36 and 0.36 while v falls from 0.1 to
        // -0.44. The sine, in radians, only varies the depth, between 0.2 and 0.4.
        for (int i = 0; i <= 6; i++)
            path.Add(Be((i % 2 == 0 ? -1 : 1) * 0.36f, 0.1f - i * 0.09f, 0.3f + 0.1f * MathF.Sin(i)));
        k.Beads(Gut, path, 18, bellyR.X * 0.2f, bellyR.X * 0.2f, i => i % 3 == 0 ? Hex("#E9AC7C") : Gut);
        // A frame around the coils, up one side, across and down the other. Its radius is about
        // 0.024 for the human, drawn as rods, and 0.042 for the gorilla, which passes ThinChain
        // and is drawn as cones with joint balls.
        k.Chain(Hex("#E0A070"), new[] { Be(0.5f, -0.6f, 0.2f), Be(0.55f, 0.2f, 0.2f), Be(-0.55f, 0.25f, 0.2f), Be(-0.5f, -0.6f, 0.2f) }, bellyR.X * 0.14f, bellyR.X * 0.14f);
    }

    private void Kidneys(PartKit k)
    {
        foreach (var s in Sides)
        {
            k.Ell(Kidney, Be(s * 0.35f, 0.35f, -0.55f), BeR(0.16f, 0.24f, 0.14f), new Vector3(0, 0, -s * 12));
            // A thin tube from each kidney down to the bladder, which is drawn once after the loop
            // at the front of the hips.
            k.Capsule(Hex("#E8D27A"), Be(s * 0.3f, 0.15f, -0.5f), hipC + new Vector3(s * hipR.X * 0.12f, -hipR.Y * 0.2f, hipR.Z * 0.3f), bellyR.X * 0.03f);
        }
        k.Ell(Hex("#E8D27A"), hipC + new Vector3(0, -hipR.Y * 0.2f, hipR.Z * 0.35f), new Vector3(hipR.X * 0.22f, hipR.Y * 0.35f, hipR.Z * 0.25f));
    }

    // ---- brain and senses ----

    private void Brain(PartKit k)
    {
        foreach (var s in Sides)
        {
            // The halves are centred at u = ±0.3 with a radius of 0.42, so they overlap at the
            // midline and leave only a groove on top.
            k.Ell(Palette.Brain, H(s * 0.3f, 0.3f, -0.08f), HR(0.42f, 0.58f, 0.72f));
            for (int i = 0; i < 3; i++)
                k.EllAlong(BrainDark, H(s * 0.4f, 0.7f, 0.35f - i * 0.35f), H(s * 0.68f, 0.25f, 0.3f - i * 0.35f), headR.X * 0.04f, headR.X * 0.05f);
        }
        k.Ell(BrainDark, H(0, -0.2f, -0.55f), HR(0.45f, 0.25f, 0.25f));
    }

    private void Eyes(PartKit k)
    {
        foreach (var s in Sides)
        {
            var c = EyeCentre(s);
            // Each eye looks almost straight ahead, turned outwards by about 9 degrees.
            var look = Vector3.Normalize(new Vector3(s * 0.15f, 0, 1));
            k.Ball(EyeWhite, c, eyeR);
            // Iris and pupil reach 1.04 and 1.1 eye radii from the centre. Each must stick out
            // past the layer below, or the white would hide the iris and the iris the pupil.
            k.EllAlong(iris, c + look * eyeR * 0.55f, c + look * eyeR * 1.04f, eyeR * 0.68f, eyeR * 0.68f);
            k.EllAlong(Pupil, c + look * eyeR * 0.75f, c + look * eyeR * 1.1f, eyeR * 0.38f, eyeR * 0.38f);
            // The highlight is shifted up and towards the midline, so it is mirrored between the
            // eyes.
            k.Ball(Shine, c + look * eyeR + new Vector3(-s * eyeR * 0.2f, eyeR * 0.3f, 0), eyeR * 0.18f);
        }
    }

    private void Ears(PartKit k)
    {
        foreach (var s in Sides)
        {
            var c = H(s * 0.98f, 0.0f, -0.1f);
            k.Ell(skin, c, new Vector3(headR.X * 0.18f, headR.Y * 0.32f, headR.Z * 0.26f), new Vector3(0, -s * 25, 0));
            k.Ell(skinDark, c + new Vector3(s * headR.X * 0.06f, 0, headR.Z * 0.03f), new Vector3(headR.X * 0.1f, headR.Y * 0.2f, headR.Z * 0.15f), new Vector3(0, -s * 25, 0));
        }
    }

    /// <summary>
    /// Makes no check of the creature. The human's small nose is drawn in Skin instead, so adding
    /// this key to a human would give it a second one.
    /// </summary>
    private void Nose(PartKit k)
    {
        // the gorilla's broad flat nose
        var n = muzzleC + new Vector3(0, muzzleR.Y * 0.45f, muzzleR.Z * 0.8f);
        k.Ell(skinDark, n, new Vector3(muzzleR.X * 0.55f, muzzleR.Y * 0.45f, muzzleR.Z * 0.35f));
        foreach (var s in Sides) k.Ball(Pupil, n + new Vector3(s * muzzleR.X * 0.25f, -muzzleR.Y * 0.12f, muzzleR.Z * 0.25f), muzzleR.X * 0.1f);
        k.EllAlong(skinDark, n + new Vector3(0, 0.0f, 0), H(0, 0.1f, 0.92f), muzzleR.X * 0.2f, muzzleR.Z * 0.2f);
    }

    private void Nerves(PartKit k)
    {
        var c = Hex("#F2D45C");
        // A fixed thickness, not scaled to the body. The thickest chain is 0.0128, so nerves are
        // plain rods on both creatures.
        float r = 0.008f;
        var spine = SpinePath();
        k.Chain(c, new[] { H(0, -0.2f, -0.3f), spine[1] + new Vector3(0, 0, 0.012f), spine[2] + new Vector3(0, 0, 0.012f), spine[3] + new Vector3(0, 0, 0.012f), spine[4] + new Vector3(0, 0.05f, 0.01f) }, r * 1.6f, r * 1.2f);
        foreach (var s in Sides)
        {
            k.Chain(c, new[] { spine[1] + new Vector3(0, -0.06f, 0.01f), M(shoulder, s) + new Vector3(-s * 0.02f, -0.04f, 0.02f), M(elbow, s) + new Vector3(-s * 0.015f, 0, 0.01f), M(wrist, s) + new Vector3(0, 0, 0.012f), Vector3.Lerp(M(wrist, s), M(handTip, s), 0.55f) }, r, r * 0.8f);
            k.Chain(c, new[] { spine[4] + new Vector3(0, 0.04f, 0.01f), M(hip, s) + new Vector3(0, -0.03f, -0.03f), M(knee, s) + new Vector3(0, 0, -0.03f), M(ankle, s) + new Vector3(0, 0.02f, -0.015f), Vector3.Lerp(M(ankle, s), M(toe, s), 0.7f) + new Vector3(0, 0.02f, 0) }, r * 1.1f, r * 0.8f);
            // Three nerves per side leave the spine at 20%, 50% and 80% of the stretch from chest
            // to belly, then curve round the flank to the front.
            for (int i = 0; i < 3; i++)
                k.Chain(c, new[] { Vector3.Lerp(spine[2], spine[3], 0.2f + i * 0.3f), Ch(s * 0.6f, 0.15f - i * 0.3f, 0.2f), Ch(s * 0.35f, -0.02f - i * 0.3f, 0.55f) }, r * 0.7f, r * 0.6f);
        }
    }

    // ---- outside ----

    private Color Outer => skin;

    /// <summary>Where finger f (0 … 3) of a hand starts and ends (the gorilla's curl under, on its knuckles).</summary>
    private (Vector3 root, Vector3 tip) Finger(float s, int f)
    {
        var w = M(wrist, s); var tip = M(handTip, s);
        var along = tip - w;
        // Hands computes the same palm size on its own. Change the factor in both places, or the
        // fingers no longer match the palm.
        float pr = foreArmR * (gorilla ? 1.2f : 1.0f);
        // Spaces the four fingers evenly around the hand's line along z. For the human, with pr =
        // 0.04, the offsets are -0.03, -0.01, 0.01 and 0.03.
        var spread = new Vector3(0, 0, (f - 1.5f) * pr * 0.5f);
        // Lifts the gorilla's fingertips by 15% of the hand's length and moves them forward,
        // giving the curl.
        var bend = gorilla ? new Vector3(0, along.Length() * 0.15f, pr * 0.5f) : Vector3.Zero;
        return (w + along * 0.63f + spread, tip + spread * 1.1f + bend);
    }

    private void Hands(PartKit k)
    {
        foreach (var s in Sides)
        {
            var w = M(wrist, s); var tip = M(handTip, s);
            var along = tip - w;
            var palmC = w + along * 0.38f;
            float pr = foreArmR * (gorilla ? 1.2f : 1.0f);
            // The palm covers roughly 4% to 72% of the hand's length, so the finger roots at 63%
            // start inside it. It is not turned to the hand's direction, which suits hands that
            // hang nearly straight down.
            k.Ell(Outer, palmC, new Vector3(pr * 0.6f, along.Length() * 0.34f, pr * 1.05f));
            for (int f = 0; f < 4; f++)
            {
                var (root, ftip) = Finger(s, f);
                k.Capsule(Outer, root, ftip, pr * 0.19f);
            }
            // The thumb, set off towards the front and the midline.
            k.Capsule(Outer, palmC + new Vector3(-s * pr * 0.2f, 0, pr * 0.6f), palmC + along * 0.45f + new Vector3(-s * pr * 0.35f, 0, pr * 1.0f), pr * 0.21f);
        }
    }

    private void Feet(PartKit k)
    {
        foreach (var s in Sides)
        {
            var a = M(ankle, s); var t = M(toe, s);
            float fr = calfR * (gorilla ? 1.15f : 0.95f);
            k.EllAlong(Outer, a + new Vector3(0, -0.02f, -fr * 0.5f), t + new Vector3(0, 0.005f, -fr * 0.2f), fr * 0.95f, fr * 0.7f);
            k.Ball(Outer, a, fr * 0.85f);
            for (int i = 0; i < 5; i++)
            {
                // Toe 0 is the big one and must lie on the inner side, hence the factor s: for the
                // right-hand sign s = 1 its x is negative, towards the midline.
                float x = (i - 2) * fr * 0.33f * s;
                // The distance from toe 1 sets how far each toe is drawn back, so the second toe
                // reaches furthest and the outer ones fall away.
                k.Ball(Outer, t + new Vector3(x - s * fr * 0.05f, -0.005f, -fr * 0.15f * MathF.Abs(i - 1)), fr * (i == 0 ? 0.22f : 0.17f));
            }
            // The gorilla's grasping toe, splayed from the inner side of the foot and ending
            // behind the other toes.
            if (gorilla) k.Limb(Outer, a + new Vector3(-s * fr * 0.4f, -0.03f, fr * 0.5f), t + new Vector3(-s * fr * 1.1f, 0, -fr * 0.6f), fr * 0.3f, fr * 0.22f);
        }
    }

    /// <summary>
    /// The outer body without hands, feet, ears, eyes and hair, which have keys of their own. The
    /// human comes out dressed; the gorilla gets only the skin that its fur leaves open.
    /// </summary>
    private void Skin(PartKit k)
    {
        // the head with a face
        k.Ell(skin, headC, headR);
        k.Limb(skin, neckA, neckB, neckR, neckR * 0.95f);
        if (gorilla)
        {
            k.Ell(skin, muzzleC, muzzleR);
            k.Ell(lips, muzzleC + new Vector3(0, -muzzleR.Y * 0.42f, muzzleR.Z * 0.8f), new Vector3(muzzleR.X * 0.45f, muzzleR.Y * 0.12f, muzzleR.Z * 0.25f));
        }
        else k.Ell(lips, H(0, -0.5f, 0.84f), HR(0.3f, 0.06f, 0.14f));
        if (gorilla)
        {
            // bare dark skin of the face, the brow and the chest; the fur covers the rest
            k.Capsule(skinDark, H(-0.62f, 0.22f, 0.72f), H(0.62f, 0.22f, 0.72f), headR.Y * 0.16f);
            k.Ell(skin, chestC, chestR * 0.97f);
            k.Ell(skin, bellyC, bellyR * 0.97f);
            foreach (var s in Sides) k.Ell(skinDark, Ch(s * 0.36f, 0.05f, 0.5f), ChR(0.5f, 0.44f, 0.42f), new Vector3(0, 0, s * 15));
            // Leaves before the human nose, brows, clothes and bare limbs, which use colours
            // Gorilla does not set. The gorilla's arms and legs get their outer surface from Fur.
            return;
        }
        k.Ell(skinDark, H(0, -0.02f, 1.0f), new Vector3(headR.X * 0.12f, headR.Y * 0.17f, headR.Z * 0.12f));
        foreach (var s in Sides) k.EllAlong(hair, EyeCentre(s) + new Vector3(-s * eyeR * 1.1f, eyeR * 1.7f, 0.0f), EyeCentre(s) + new Vector3(s * eyeR * 1.3f, eyeR * 1.9f, -0.005f), eyeR * 0.25f, eyeR * 0.25f);
        // a T-shirt over the chest and shoulders, shorts over the hips
        k.Ell(shirt, chestC, chestR * 1.02f);
        // An ellipsoid halfway between chest and belly, which fills the waist where the two would
        // otherwise pinch in.
        k.Ell(shirt, (chestC + bellyC) / 2f, (chestR + bellyR) / 2f * 1.03f);
        foreach (var s in Sides) k.Limb(shirt, Ch(s * 0.2f, 0.72f, -0.1f), M(shoulder, s) + new Vector3(-s * 0.02f, 0, 0), chestR.Z * 0.62f, upperArmR * 1.2f);
        k.Ell(shirt, bellyC, bellyR * 1.04f);
        // The sleeve ends at 45% of the upper arm while the bare arm starts at 40% with a smaller
        // radius, so the skin begins inside the cloth. The shorts and thighs overlap in the same
        // way.
        foreach (var s in Sides) k.Limb(shirt, M(shoulder, s) + new Vector3(-s * 0.02f, 0.0f, 0), Vector3.Lerp(M(shoulder, s), M(elbow, s), 0.45f), upperArmR * 1.3f, upperArmR * 1.2f);
        k.Ell(shorts, hipC, hipR * new Vector3(1.04f, 1.1f, 1.06f));
        foreach (var s in Sides)
        {
            k.Limb(shorts, M(hip, s) + new Vector3(0, 0.02f, 0), Vector3.Lerp(M(hip, s), M(knee, s), 0.45f), thighR * 1.2f, thighR * 1.15f);
            // bare arms and legs
            k.Limb(skin, Vector3.Lerp(M(shoulder, s), M(elbow, s), 0.4f), M(elbow, s), upperArmR * 1.05f, foreArmR * 1.1f);
            k.Limb(skin, M(elbow, s), M(wrist, s), foreArmR * 1.1f, foreArmR * 0.8f, endA: false);
            k.Limb(skin, Vector3.Lerp(M(hip, s), M(knee, s), 0.4f), M(knee, s), thighR * 1.05f, calfR * 1.2f);
            k.Limb(skin, M(knee, s), M(ankle, s), calfR * 1.2f, calfR * 0.7f, endA: false);
        }
    }

    private void Fur(PartKit k)
    {
        // black fur everywhere but the face, the chest, the hands and the feet; a silver saddle on the back
        k.Ell(fur, H(0, 0.2f, -0.15f), HR(1.02f, 0.95f, 0.9f));
        k.EllAlong(fur, H(0, 0.85f, 0.25f), H(0, 0.8f, -0.75f), headR.X * 0.3f, headR.X * 0.45f);
        foreach (var s in Sides) k.Ell(fur, H(s * 0.7f, -0.25f, 0.1f), HR(0.42f, 0.55f, 0.6f));
        k.Limb(fur, neckA + new Vector3(0, 0, -neckR * 0.3f), neckB + new Vector3(0, 0, -neckR * 0.3f), neckR * 1.1f, neckR);
        // Shifted back and shallower than the chest: its front reaches 0.77 of the chest depth
        // while Skin reaches 0.97, so bare skin shows in front. At the sides 1.04 covers 0.97. The
        // belly below works the same way.
        k.Ell(fur, chestC + new Vector3(0, 0.02f, -chestR.Z * 0.15f), chestR * new Vector3(1.04f, 1.04f, 0.92f));
        k.Ell(fur, bellyC + new Vector3(0, 0, -bellyR.Z * 0.12f), bellyR * new Vector3(1.04f, 1.02f, 0.94f));
        k.Ell(fur, hipC, hipR * 1.05f);
        k.Ell(furLight, Ch(0, 0.15f, -0.45f), ChR(0.88f, 0.72f, 0.62f));
        k.Ell(furLight, Be(0, 0.1f, -0.5f), BeR(0.85f, 0.72f, 0.58f));
        foreach (var s in Sides)
        {
            k.Ell(fur, M(shoulder, s) + new Vector3(-s * 0.03f, 0.04f, 0), new Vector3(upperArmR * 1.6f, upperArmR * 1.5f, upperArmR * 1.5f));
            k.Limb(fur, M(shoulder, s), M(elbow, s), upperArmR * 1.35f, foreArmR * 1.35f);
            k.Limb(fur, M(elbow, s), M(wrist, s), foreArmR * 1.35f, foreArmR * 1.1f, endA: false);
            k.Limb(fur, M(hip, s), M(knee, s), thighR * 1.3f, calfR * 1.3f);
            k.Limb(fur, M(knee, s), M(ankle, s), calfR * 1.3f, calfR * 1.0f, endA: false);
        }
    }

    private void Hair(PartKit k)
    {
        // Wider than the head but raised and moved back, so the forehead and face stay in front of
        // it while the top, sides and back are covered.
        k.Ell(hair, H(0, 0.18f, -0.08f), HR(1.08f, 0.92f, 1.02f));
        k.Ell(hair, H(0, 0.55f, 0.55f), HR(0.85f, 0.4f, 0.45f), new Vector3(-20, 0, 0));
        // A lock on the positive x side only, deliberately outside the mirrored loop, so the
        // fringe is uneven.
        k.Ell(hair, H(0.35f, 0.62f, 0.7f), HR(0.5f, 0.25f, 0.3f), new Vector3(-30, 0, -20));
        foreach (var s in Sides) k.Ell(hair, H(s * 0.88f, 0.25f, 0.3f), HR(0.2f, 0.45f, 0.3f));
    }
}
