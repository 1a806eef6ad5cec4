/*
 * Models the organs and outer parts of a four-legged creature from simple solids such as
 * ellipsoids, capsules and cones. Fill opens a sheet group for each inner array and passes each
 * part's key to Make, which picks the drawing method that adds shapes to the part's kit. Those
 * methods take their points from shared frames: T for the torso, H for the head, S for the muzzle,
 * Front and Hind for the legs. They only read the measuring fields, so the fields must be set
 * before Fill runs. X runs across the body, Y up and Z towards the head.
 */
using System.Numerics;
using Biomus.Engine;
using static Biomus.Game.Upgrades.Art.Palette;

namespace Biomus.Game.Upgrades.Art;

/// <summary>
/// A four-legged creature (dog, cat, panda, bear, unicorn) measured by a few ellipsoids — torso, neck,
/// head, muzzle — and its legs; every organ part is placed relative to them, so inner parts stay inside
/// the outer ones whatever the proportions.
/// </summary>
internal sealed class Quadruped
{
    /// <summary>
    /// Selects the variant inside a drawing method, such as the ear or tail shape; which parts are
    /// drawn at all is decided by the keys given to Fill.
    /// </summary>
    public enum Kind { Dog, Cat, Panda, Bear, Unicorn }

    public Kind kind;
    /// <summary>
    /// Centre and radii of the torso ellipsoid. Most inner organs are sized from torsoR, so
    /// changing it rescales them too.
    /// </summary>
    public Vector3 torsoC, torsoR;
    /// <summary>
    /// neckA is the end at the body and neckB the end at the head; neckR and neckR2 are the radii
    /// at those ends.
    /// </summary>
    public Vector3 neckA, neckB;
    public float neckR, neckR2;
    public Vector3 headC, headR;
    public Vector3 snoutC, snoutR;
    /// <summary>Degrees the muzzle tips down (a horse's long face).</summary>
    public float snoutTilt;
    /// <summary>
    /// An absolute point, not one in muzzle units, so it has to be moved by hand when snoutC,
    /// snoutR or snoutTilt changes. The unicorn's nose is placed through S and doesn't read it.
    /// </summary>
    public Vector3 noseP;
    public float noseR = 0.05f;
    /// <summary>
    /// legX is the distance of a leg from the middle plane, mirrored by side. shoulderY and hipY
    /// must lie above pawY, since the differences are the leg lengths from which the joints are
    /// placed.
    /// </summary>
    public float legX, frontZ, hindZ, shoulderY, hipY, legR, pawY;
    /// <summary>
    /// Direction from the head centre to the eye on the +X side. EyeCentre normalizes it, so only
    /// the proportions count; a zero vector has no direction and would give NaN.
    /// </summary>
    public Vector3 eyeDir = new(0.45f, 0.3f, 0.84f);
    public float eyeR = 0.06f;
    /// <summary>
    /// Runs from root to tip. Panda, bear and unicorn tails use only the first point, while dog and
    /// cat tails follow the whole path, so at least one point is needed before a tail is drawn.
    /// </summary>
    public Vector3[] tailPath = Array.Empty<Vector3>();
    public float tailR0 = 0.06f, tailR1 = 0.04f;

    public Color fur, furLight, furDark, paw, nose, iris, claw;
    public Color earInner = Pink;
    /// <summary>
    /// When null, the muzzle takes furLight; a unicorn's muzzle takes fur whatever is set here.
    /// </summary>
    public Color? muzzle;

    // ---- frames ----

    /// <summary>A point of the torso in its own units: (±1, ±1, ±1) are the ends of its radii.</summary>
    private Vector3 T(float u, float v, float w) => torsoC + torsoR * new Vector3(u, v, w);
    /// <summary>
    /// Scales without adding the centre, so it serves for radii and offsets where T gives
    /// positions: TR(0.5f, 0.5f, 0.5f) is an ellipsoid half the size of the torso.
    /// </summary>
    private Vector3 TR(float u, float v, float w) => torsoR * new Vector3(u, v, w);
    /// <summary>
    /// The head's counterpart of T: H(0, 1, 0) is the crown and H(0, 0, 1) the front. Values beyond
    /// 1 lie outside the head.
    /// </summary>
    private Vector3 H(float u, float v, float w) => headC + headR * new Vector3(u, v, w);
    private Vector3 HR(float u, float v, float w) => headR * new Vector3(u, v, w);

    /// <summary>A point of the muzzle in its own units (it may be tipped down).</summary>
    private Vector3 S(float u, float v, float w)
    {
        // Scaling comes before turning, so the muzzle tips as a rigid shape and isn't sheared.
        // With a tilt of 30 degrees the front end (0, 0, 1) lands 0.5 snoutR.Z below the centre
        // and 0.87 snoutR.Z ahead of it.
        var local = snoutR * new Vector3(u, v, w);
        return snoutC + Vector3.Transform(local, Matrix4x4.CreateRotationX(snoutTilt * MathF.PI / 180f));
    }

    /// <summary>
    /// The same tilt as in S, given to solids placed with S so that they turn along with their
    /// positions.
    /// </summary>
    private Vector3 SnoutRot => new(snoutTilt, 0, 0);

    private Vector3 EyeCentre(float side)
    {
        // A unit direction times headR is a point on the head's surface; the factor 0.93 sinks the
        // eye centre slightly below it. The sign of side mirrors the eye across the middle plane.
        var u = Vector3.Normalize(eyeDir * new Vector3(side, 1, 1));
        return headC + headR * u * 0.93f;
    }

    /// <summary>
    /// Length of a front leg only; Hind measures its own from hipY, so the two pairs may differ.
    /// </summary>
    private float LegLen => shoulderY - pawY;

    /// <summary>Shoulder, elbow, wrist and paw of a front leg.</summary>
    private (Vector3 s, Vector3 e, Vector3 w, Vector3 p) Front(float side)
    {
        // With L = 1 the elbow is 0.48 below the shoulder and 0.05 behind it, and the wrist is
        // 0.12 above the paw. The paw's 0.04 forward shift is a fixed distance and doesn't grow
        // with L.
        float x = side * legX, L = LegLen;
        return (new Vector3(x, shoulderY, frontZ), new Vector3(x, shoulderY - 0.48f * L, frontZ - 0.05f * L),
                new Vector3(x, pawY + 0.12f * L, frontZ), new Vector3(x, pawY, frontZ + 0.04f));
    }

    /// <summary>Hip, knee, hock and paw of a hind leg.</summary>
    private (Vector3 h, Vector3 k, Vector3 a, Vector3 p) Hind(float side)
    {
        // The knee goes forward by 0.13 L and the hock back by 0.1 L, which gives the hind leg its
        // zigzag. Bones, muscles, vessels and fur take these same joints, so a change here moves
        // them together.
        float x = side * legX, L = hipY - pawY;
        return (new Vector3(x, hipY, hindZ), new Vector3(x, hipY - 0.42f * L, hindZ + 0.13f * L),
                new Vector3(x, pawY + 0.26f * L, hindZ - 0.1f * L), new Vector3(x, pawY, hindZ - 0.02f));
    }

    /// <summary>
    /// Multiplied into X values to mirror a shape. Rotations that lean sideways need the sign as
    /// well, or both sides would lean the same way.
    /// </summary>
    private static readonly float[] Sides = { -1f, 1f };

    // ---- the sheet ----

    public void Fill(CreatureSheet sheet, (string key, string en, string ru)[][] groups)
    {
        foreach (var g in groups)
        {
            // Opens the group before its parts are requested, so the order of the arrays is the
            // order of the groups.
            sheet.NextGroup();
            foreach (var (key, en, ru) in g) Make(key, sheet.Part(key, en, ru));
        }
    }

    private void Make(string key, PartKit k)
    {
        // The keys must match the ones passed to Fill. "fur" and "coat" share one drawing, and
        // "leg_bones" also brings in the shoulder blades and the pelvis.
        switch (key)
        {
            case "skull": Skull(k); break;
            case "spine": Spine(k); break;
            case "ribs": Ribs(k); break;
            case "leg_bones": LegBones(k, true); break;
            case "pelvis": Pelvis(k); break;
            case "collarbones": Collarbones(k); break;
            case "pseudo_thumb": PseudoThumb(k); break;
            case "neck_muscles": NeckMuscles(k); break;
            case "chest_muscles": ChestMuscles(k); break;
            case "back_muscles": BackMuscles(k); break;
            case "leg_muscles": LegMuscles(k); break;
            case "jaw_muscles": JawMuscles(k); break;
            case "shoulder_muscles": ShoulderMuscles(k); break;
            case "shoulder_hump": ShoulderHump(k); break;
            case "wing_muscles": WingMuscles(k); break;
            case "heart": Heart(k); break;
            case "lungs": Lungs(k); break;
            case "diaphragm": Diaphragm(k); break;
            case "vessels": Vessels(k); break;
            case "stomach": Stomach(k); break;
            case "liver": Liver(k); break;
            case "intestines": Intestines(k); break;
            case "kidneys": Kidneys(k); break;
            case "teeth": Teeth(k); break;
            case "esophagus": Esophagus(k); break;
            case "fat": Fat(k); break;
            case "tongue": Tongue(k); break;
            case "brain": Brain(k); break;
            case "eyes": Eyes(k); break;
            case "ears": Ears(k); break;
            case "nose": Nose(k); break;
            case "whiskers": Whiskers(k); break;
            case "paws": Paws(k); break;
            case "claws": Claws(k); break;
            case "tail": Tail(k); break;
            case "fur": case "coat": Fur(k); break;
            case "hooves": Hooves(k); break;
            case "mane": Mane(k); break;
            case "wings": Wings(k); break;
            case "horn": Horn(k); break;
            // Stops on an unknown key, so a misspelt one doesn't pass as an empty part.
            default: throw new ArgumentException($"no art for part '{key}' of a {kind}");
        }
    }

    // ---- skeleton ----

    private void Skull(PartKit k)
    {
        // Smaller than the head and set a little lower: its top is at -0.12 + 0.7 = 0.58 head
        // radii, which leaves it under the fur.
        k.Ell(Bone, H(0, -0.12f, -0.02f), HR(0.8f, 0.7f, 0.82f));
        k.Ell(Bone, S(0, 0.05f, -0.1f), snoutR * new Vector3(0.72f, 0.7f, 0.9f), SnoutRot);
        // lower jaw: a bar under the muzzle back to the cheek
        k.Capsule(BoneShade, H(0, -0.52f, 0.05f), S(0, -0.55f, 0.7f), MathF.Min(snoutR.X, snoutR.Y) * 0.3f);
        // cheek bones
        foreach (var s in Sides) k.Capsule(BoneShade, H(s * 0.62f, -0.32f, 0.2f), S(s * 0.6f, -0.1f, -0.6f), headR.X * 0.12f);
        // The eye centre is at 0.93 head radii, so 0.78 of that is about 0.73. With the default
        // eyeDir this falls almost exactly on the skull's surface, where the dark ball reads as a
        // hole.
        foreach (var s in Sides) k.Ball(Socket, headC + (EyeCentre(s) - headC) * 0.78f, eyeR * 0.85f);
        k.Ell(Socket, S(0, 0.15f, 0.82f), snoutR * new Vector3(0.22f, 0.18f, 0.12f), SnoutRot);
    }

    /// <summary>
    /// Runs from the back of the skull through the neck to the rump. The neck points are shifted
    /// towards the back of the neck, leaving the throat side to the windpipe.
    /// </summary>
    private Vector3[] SpinePath() => new[]
    {
        H(0, -0.1f, -0.75f), neckB + new Vector3(0, -0.02f, -neckR * 0.35f), neckA + new Vector3(0, 0.05f, -neckR * 0.4f),
        T(0, 0.68f, 0.45f), T(0, 0.72f, 0f), T(0, 0.6f, -0.58f), T(0, 0.38f, -0.84f),
    };

    private void Spine(PartKit k)
    {
        var path = SpinePath();
        float r = torsoR.X * 0.14f;
        // The beads shrink slightly from head to rump, and their alternating colour keeps
        // neighbouring vertebrae apart to the eye.
        k.Beads(Bone, path, 17, r * 0.95f, r * 0.8f, i => i % 2 == 0 ? Bone : BoneShade, new Vector3(1.1f, 0.85f, 0.85f));
        // the spinous ridge on top of the back
        k.Capsule(BoneShade, T(0, 0.8f, 0.45f), T(0, 0.75f, -0.55f), r * 0.35f);
        // Other kinds end here. For a cat tailPath is needed by this part too, not just by the
        // tail.
        if (kind != Kind.Cat) return;
        // the cat's tail vertebrae: the tail is mostly bone
        k.Beads(Bone, tailPath, 10, tailR0 * 0.55f, tailR1 * 0.5f);
    }

    private void Ribs(PartKit k)
    {
        const int n = 6;
        for (int i = 0; i < n; i++)
        {
            float w = 0.55f - i * 0.16f;
            // Half-width of a unit sphere at depth w, so the ribs follow the torso's curve: at w =
            // 0.55 it is about 0.84, and the ring is 0.84 of that. The floor of 0.05 keeps the
            // root real if more ribs push w past 1; with six, w only goes from 0.55 to -0.25.
            float f = MathF.Sqrt(MathF.Max(0.05f, 1f - w * w));
            k.Ring(i % 2 == 0 ? Bone : BoneShade, T(0, 0.02f, w), new Vector3(0, 0.12f, 1f), torsoR.X * f * 0.84f, torsoR.Y * f * 0.84f, torsoR.X * 0.045f);
        }
        k.Capsule(BoneShade, T(0, -0.78f, 0.58f), T(0, -0.72f, -0.15f), torsoR.X * 0.06f);
    }

    private void Pelvis(PartKit k)
    {
        foreach (var s in Sides)
        {
            // Only the hip joint is used, so the plates meet the thigh bones wherever hipY and
            // hindZ put them.
            var (h, _, _, _) = Hind(s);
            k.EllAlong(Bone, T(s * 0.2f, 0.55f, -0.55f), h + new Vector3(-s * 0.02f, -0.02f, -0.04f), torsoR.X * 0.1f, torsoR.X * 0.2f);
            k.Ball(BoneShade, h, legR * 0.5f);
        }
        k.Capsule(BoneShade, T(-0.45f, 0.05f, -0.72f), T(0.45f, 0.05f, -0.72f), torsoR.X * 0.07f);
    }

    private void Collarbones(PartKit k)
    {
        foreach (var s in Sides)
        {
            var (sh, _, _, _) = Front(s);
            // Starts near the middle of the chest and ends just above the shoulder joint, so it
            // follows the legs when legX changes.
            k.Capsule(Bone, T(s * 0.08f, -0.2f, 0.85f), sh + new Vector3(0, 0.03f, 0.02f), legR * 0.28f);
            // the shoulder blade above the joint
            k.EllAlong(BoneShade, sh, T(s * 0.55f, 0.6f, 0.4f), legR * 0.22f, legR * 0.9f);
        }
    }

    private void LegBones(PartKit k, bool withShoulders)
    {
        // Just over a third of the leg radius, which keeps the bones well within the fur of the
        // legs.
        float r = legR * 0.36f;
        foreach (var s in Sides)
        {
            var f = Front(s);
            k.Limb(Bone, f.s, f.e, r, r * 0.85f);
            // endA: false is passed where a segment begins at a joint that the segment before it
            // has already reached.
            k.Limb(Bone, f.e, f.w, r * 0.8f, r * 0.7f, endA: false);
            // A unicorn gets no foot bones; its legs end in hooves.
            if (kind != Kind.Unicorn) k.EllAlong(BoneShade, f.w, f.p + new Vector3(0, 0, legR * 0.9f), r * 1.1f, r * 0.6f);
            if (withShoulders) k.EllAlong(BoneShade, f.s, T(s * 0.55f, 0.6f, 0.4f), legR * 0.22f, legR * 0.9f);
            var h = Hind(s);
            k.Limb(Bone, h.h, h.k, r * 1.1f, r * 0.9f);
            k.Limb(Bone, h.k, h.a, r * 0.85f, r * 0.7f, endA: false);
            k.Limb(Bone, h.a, h.p + new Vector3(0, 0.02f, 0.02f), r * 0.7f, r * 0.6f, endA: false);
            if (kind != Kind.Unicorn) k.EllAlong(BoneShade, h.p + new Vector3(0, 0.02f, 0), h.p + new Vector3(0, 0.01f, legR * 1.6f), r * 1.1f, r * 0.6f);
        }
        if (withShoulders) Pelvis(k);
    }

    private void PseudoThumb(PartKit k)
    {
        float r = legR * 0.22f;
        foreach (var s in Sides)
        {
            var f = Front(s);
            var wrist = f.w + new Vector3(0, -0.02f, 0.03f);
            k.Ball(BoneShade, wrist, r * 1.8f);
            for (int i = 0; i < 5; i++)
            {
                // Spreads five fingers evenly from -0.7 to 0.7 radians. The outer ones sit about
                // 0.52 legR to the side and reach 0.96 legR forward, against 1.0 for the middle
                // one.
                float a = (i - 2) * 0.35f;
                var tip = f.p + new Vector3(s * MathF.Sin(a) * legR * 0.8f, legR * 0.45f, legR * (0.85f + 0.15f * MathF.Cos(a)));
                k.Limb(Bone, wrist, tip, r, r * 0.8f, endA: false);
            }
            // the sixth "finger": an enlarged wrist bone on the inner side
            k.Limb(Bone, wrist, wrist + new Vector3(-s * legR * 0.75f, 0.01f, legR * 0.6f), r * 1.3f, r * 1.1f, endA: false);
        }
    }

    // ---- muscles ----

    private void NeckMuscles(PartKit k)
    {
        // At 0.8 of the neck radii the muscle stays inside the neck that Fur draws with the full
        // ones.
        k.Limb(Muscle, neckA, neckB, neckR * 0.8f, neckR2 * 0.8f);
        foreach (var s in Sides)
            k.EllAlong(MuscleLight, neckA + new Vector3(s * neckR * 0.45f, -neckR * 0.3f, neckR * 0.3f), neckB + new Vector3(s * neckR2 * 0.45f, -neckR2 * 0.2f, 0), neckR * 0.3f, neckR * 0.3f);
    }

    private void ChestMuscles(PartKit k)
    {
        foreach (var s in Sides)
        {
            k.Ell(Muscle, T(s * 0.28f, -0.12f, 0.55f), TR(0.27f, 0.3f, 0.22f));
            var f = Front(s);
            k.Ell(MuscleLight, f.s + new Vector3(-s * legR * 0.1f, 0.04f, 0), new Vector3(legR * 1.05f));
        }
    }

    private void BackMuscles(PartKit k)
    {
        foreach (var s in Sides)
        {
            // The two strips lie at 0.22 torso radii to either side, leaving the spine's line
            // between them.
            k.EllAlong(Muscle, T(s * 0.22f, 0.52f, 0.55f), T(s * 0.22f, 0.5f, -0.62f), torsoR.X * 0.22f, torsoR.X * 0.22f);
            k.EllAlong(MuscleLight, T(s * 0.55f, 0.2f, 0.3f), T(s * 0.55f, 0.15f, -0.4f), torsoR.X * 0.15f, torsoR.Y * 0.3f);
        }
    }

    private void LegMuscles(PartKit k)
    {
        foreach (var s in Sides)
        {
            var f = Front(s);
            // The thicknesses here are kept below those of the legs in Fur: 1.6 and 1.85 legR for
            // the thigh against 1.95 and 2.2 there. Raising one past its counterpart would let
            // muscle show through the coat.
            k.EllAlong(Muscle, f.s + new Vector3(0, 0.06f, 0), f.e, legR * 1.0f, legR * 1.05f);
            k.EllAlong(MuscleLight, f.e + new Vector3(0, 0.03f, 0), f.w + new Vector3(0, 0.03f, 0), legR * 0.7f, legR * 0.74f);
            k.Capsule(Tendon, f.w + new Vector3(0, 0.06f, 0), f.p + new Vector3(0, 0.03f, 0), legR * 0.35f);
            var h = Hind(s);
            k.EllAlong(Muscle, h.h + new Vector3(0, 0.08f, 0.02f), h.k, legR * 1.6f, legR * 1.85f);
            k.EllAlong(MuscleLight, h.k, h.a + new Vector3(0, 0.04f, 0), legR * 0.72f, legR * 0.8f);
            k.Capsule(Tendon, h.a, h.p + new Vector3(0, 0.03f, 0), legR * 0.35f);
        }
    }

    private void JawMuscles(PartKit k)
    {
        // Makes the panda's chewing muscles 12 percent larger: the half-width goes from 0.24 to
        // about 0.27 head radii.
        float big = kind == Kind.Panda ? 1.12f : 1f;
        foreach (var s in Sides)
        {
            k.Ell(Muscle, H(s * 0.5f, -0.28f, 0.1f), HR(0.24f * big, 0.32f * big, 0.34f * big), new Vector3(-20, 0, s * 8));
            k.Ell(MuscleLight, H(s * 0.5f, 0.2f, -0.15f), HR(0.2f, 0.3f, 0.35f));
        }
    }

    private void ShoulderMuscles(PartKit k)
    {
        foreach (var s in Sides)
        {
            var f = Front(s);
            k.Ell(Muscle, f.s + new Vector3(0, 0.04f, 0), new Vector3(legR * 1.35f, legR * 1.5f, legR * 1.4f));
            k.EllAlong(MuscleLight, f.s + new Vector3(s * 0.01f, 0.1f, -0.02f), T(s * 0.45f, 0.65f, 0.2f), legR * 0.7f, legR * 0.8f);
        }
        // Bridges the two shoulders over the front of the back, so they don't read as separate
        // lumps.
        k.Ell(Muscle, T(0, 0.45f, 0.55f), TR(0.55f, 0.35f, 0.3f));
    }

    private void ShoulderHump(PartKit k)
    {
        // The hump rises to 0.98 torso radii with the lighter layer below, above the torso's own
        // surface of about 0.91 at this depth. Fur gives the bear a mound up to 0.45 + 0.62 = 1.07
        // that covers it, so change the two together.
        k.Ell(Muscle, T(0, 0.58f, 0.42f), TR(0.62f, 0.38f, 0.36f));
        k.Ell(MuscleLight, T(0, 0.78f, 0.42f), TR(0.35f, 0.2f, 0.25f));
        foreach (var s in Sides) k.Ell(MuscleLight, T(s * 0.38f, 0.42f, 0.45f), TR(0.22f, 0.26f, 0.22f));
    }

    /// <summary>
    /// Shared by the wing muscles and the wings, so both move when the attachment does.
    /// </summary>
    private Vector3 WingRoot(float s) => T(s * 0.42f, 0.8f, 0.38f);

    private void WingMuscles(PartKit k)
    {
        foreach (var s in Sides)
        {
            k.Ell(Muscle, WingRoot(s) + new Vector3(-s * 0.04f, -0.06f, 0), new Vector3(torsoR.X * 0.28f, torsoR.Y * 0.2f, torsoR.Z * 0.2f));
            k.EllAlong(MuscleLight, WingRoot(s), T(s * 0.75f, 0.1f, 0.55f), torsoR.X * 0.14f, torsoR.X * 0.2f);
        }
    }

    // ---- heart and lungs ----

    private Vector3 HeartC => T(0.06f, -0.25f, 0.42f);

    private void Heart(PartKit k)
    {
        // The lobes and vessel stubs are placed in multiples of r, so the heart scales as one
        // piece with the torso's width.
        float r = torsoR.X * 0.24f;
        // The Palette prefix is needed because the plain name Heart means this method here; the
        // same goes for Stomach, Liver, Tongue and Brain.
        k.Ell(Palette.Heart, HeartC, new Vector3(r, r * 1.15f, r), new Vector3(0, 0, -25));
        k.Ball(Hex("#C02E36"), HeartC + new Vector3(-r * 0.45f, r * 0.45f, 0), r * 0.62f);
        k.Capsule(Vessel, HeartC + new Vector3(0, r * 0.6f, 0), HeartC + new Vector3(r * 0.1f, r * 1.9f, r * 0.1f), r * 0.28f);
        k.Capsule(Vein, HeartC + new Vector3(-r * 0.5f, r * 0.5f, -r * 0.1f), HeartC + new Vector3(-r * 0.6f, r * 1.7f, -r * 0.2f), r * 0.22f);
    }

    private void Lungs(PartKit k)
    {
        foreach (var s in Sides)
            k.Ell(Lung, T(s * 0.38f, 0.08f, 0.38f), TR(0.33f, 0.45f, 0.3f), new Vector3(8, 0, 0));
        // windpipe up the neck
        var top = S(0, -0.5f, -0.9f);
        // Windpipe in two pieces that share the point at the front of the neck, so it bends there
        // without a gap. Changing that point in one call means changing it in the other.
        k.Limb(Hex("#F3C2C6"), T(0, 0.1f, 0.55f), neckA + new Vector3(0, -neckR * 0.3f, neckR * 0.35f), neckR * 0.16f, neckR * 0.16f);
        k.Limb(Hex("#F3C2C6"), neckA + new Vector3(0, -neckR * 0.3f, neckR * 0.35f), top, neckR * 0.16f, neckR * 0.14f, endA: false);
    }

    private void Diaphragm(PartKit k)
    {
        k.Ell(Hex("#D8716B"), T(0, -0.02f, 0.12f), TR(0.84f, 0.84f, 0.07f), new Vector3(-12, 0, 0));
        // Thinner than the muscle but set further forward: its front is at 0.145 + 0.05 = 0.195
        // against 0.12 + 0.07 = 0.19, so it just shows through as a patch.
        k.Ell(Tendon, T(0, 0.0f, 0.145f), TR(0.35f, 0.35f, 0.05f), new Vector3(-12, 0, 0));
    }

    private void Vessels(PartKit k)
    {
        float r = torsoR.X * 0.05f;
        // Half a torso radius above the heart. The vessels to the back and to the head both start
        // here, so they look joined.
        var arch = HeartC + new Vector3(0, torsoR.Y * 0.5f, 0);
        k.Chain(Vessel, new[] { arch, T(0, 0.45f, 0.3f), T(0, 0.42f, -0.2f), T(0, 0.3f, -0.7f) }, r, r * 0.8f);
        // The artery climbs the neck on the +X side and the vein below on the -X side, mirrored,
        // so the two colours don't cross there.
        k.Chain(Vessel, new[] { arch, neckA + new Vector3(neckR * 0.35f, -neckR * 0.1f, neckR * 0.2f), neckB + new Vector3(neckR2 * 0.4f, 0, 0), H(0.35f, -0.3f, -0.1f) }, r * 0.8f, r * 0.6f);
        k.Chain(Vein, new[] { HeartC, neckA + new Vector3(-neckR * 0.35f, -neckR * 0.1f, neckR * 0.2f), neckB + new Vector3(-neckR2 * 0.4f, 0, 0), H(-0.35f, -0.3f, -0.1f) }, r * 0.8f, r * 0.6f);
        k.Chain(Vein, new[] { HeartC, T(-0.15f, 0.1f, -0.1f), T(-0.15f, 0.2f, -0.7f) }, r * 0.9f, r * 0.8f);
        foreach (var s in Sides)
        {
            var f = Front(s);
            // The leg vessels stop at the wrist and the hock; nothing is drawn into the paws.
            k.Chain(Vessel, new[] { T(s * 0.2f, -0.2f, 0.4f), f.s + new Vector3(0, -0.12f, 0.0f), f.e + new Vector3(0, 0, 0.01f), f.w }, r * 0.55f, r * 0.45f);
            var h = Hind(s);
            k.Chain(Vessel, new[] { T(s * 0.1f, 0.28f, -0.7f), h.h + new Vector3(0, -0.06f, 0.02f), h.k + new Vector3(0, 0, 0.01f), h.a }, r * 0.55f, r * 0.45f);
        }
    }

    // ---- digestion ----

    private Vector3 StomachC => T(0.32f, -0.05f, -0.08f);

    private void Stomach(PartKit k)
    {
        k.Ell(Palette.Stomach, StomachC, TR(0.34f, 0.32f, 0.22f), new Vector3(0, -25, -30));
        // Placed relative to StomachC, so this second lobe stays attached when the stomach is
        // moved.
        k.Ell(Hex("#E39464"), StomachC + TR(-0.25f, -0.2f, -0.05f), TR(0.18f, 0.16f, 0.14f));
    }

    private void Liver(PartKit k)
    {
        // Lies mostly towards -X, opposite the stomach, whose centre is at +0.32.
        k.Ell(Palette.Liver, T(-0.12f, -0.12f, 0.02f), TR(0.55f, 0.3f, 0.18f), new Vector3(-10, 0, 12));
        k.Ell(Hex("#8E3530"), T(0.28f, -0.3f, 0.04f), TR(0.3f, 0.22f, 0.15f), new Vector3(0, 0, -15));
    }

    private void Intestines(PartKit k)
    {
        var path = new List<Vector3>();
        for (int i = 0; i <= 8; i++)
        {
            // Nine points step back from -0.25 to -0.69 while u flips between -0.38 and 0.38,
            // giving a zigzag; the small sine varies the height so the loops don't lie flat.
            float w = -0.25f - i * 0.055f;
            float u = (i % 2 == 0 ? -1 : 1) * 0.38f;
            path.Add(T(u, -0.38f + 0.05f * MathF.Sin(i * 1.3f), w));
        }
        // The 22 beads are spread over the zigzag, and each third one is tinted so the coils stay
        // readable.
        k.Beads(Gut, path, 22, torsoR.X * 0.16f, torsoR.X * 0.16f, i => i % 3 == 0 ? Hex("#E9AC7C") : Gut);
        k.Chain(Hex("#E0A070"), new[] { T(-0.38f, -0.05f, -0.3f), T(-0.35f, 0.0f, -0.62f), T(0, -0.05f, -0.76f) }, torsoR.X * 0.13f, torsoR.X * 0.12f);
    }

    private void Kidneys(PartKit k)
    {
        foreach (var s in Sides)
        {
            k.Ell(Kidney, T(s * 0.3f, 0.38f, -0.38f), TR(0.14f, 0.1f, 0.14f), new Vector3(0, 0, s * 20));
            k.Capsule(Hex("#E8D27A"), T(s * 0.22f, 0.32f, -0.4f), T(s * 0.12f, -0.3f, -0.75f), torsoR.X * 0.025f);
        }
    }

    private void Teeth(PartKit k)
    {
        var tooth = Hex("#FFFDF5");
        foreach (var s in Sides)
            for (int i = 0; i < 4; i++)
            {
                // Depths 0.35, 0.03, -0.29 and -0.61 along the muzzle. The lower row takes 0.9 of
                // them and stands closer to the middle, so it sits inside the upper one.
                float w = 0.35f - i * 0.32f;
                k.Box(tooth, S(s * 0.52f, -0.42f, w), new Vector3(snoutR.X * 0.26f, snoutR.Y * 0.3f, snoutR.Z * 0.24f), SnoutRot);
                k.Box(tooth, S(s * 0.45f, -0.62f, w * 0.9f), new Vector3(snoutR.X * 0.22f, snoutR.Y * 0.22f, snoutR.Z * 0.22f), SnoutRot);
            }
    }

    private void Esophagus(PartKit k)
    {
        var c = Hex("#E88F8F");
        var mouth = S(0, -0.4f, -0.5f);
        var n1 = neckB + new Vector3(0, -neckR2 * 0.3f, -neckR2 * 0.05f);
        var n0 = neckA + new Vector3(0, -neckR * 0.1f, -neckR * 0.1f);
        // The last point is measured from StomachC, so the tube still reaches the stomach when
        // that moves.
        k.Chain(c, new[] { mouth, n1, n0, T(0.1f, 0.2f, 0.35f), StomachC + TR(-0.05f, 0.22f, 0.1f) }, neckR * 0.16f, neckR * 0.14f);
    }

    private void Fat(PartKit k)
    {
        var fat = Hex("#F5DB8A");
        // Reaches down to -0.92 torso radii, and the pad on the back up to 0.9, so the fat stays
        // under the coat.
        k.Ell(fat, T(0, -0.52f, -0.1f), TR(0.62f, 0.4f, 0.7f));
        foreach (var s in Sides) k.Ell(Hex("#EFCF74"), T(s * 0.38f, 0.28f, -0.5f), TR(0.28f, 0.28f, 0.24f));
        k.Ell(Hex("#EFCF74"), T(0, 0.7f, 0.1f), TR(0.4f, 0.2f, 0.5f));
    }

    private void Tongue(PartKit k)
    {
        k.Ell(Palette.Tongue, S(0, -0.55f, 0.3f), snoutR * new Vector3(0.55f, 0.12f, 0.75f), SnoutRot);
        // The tip is centred on the muzzle's front end and bent 25 degrees further down, so it
        // hangs out of the mouth.
        k.Ell(Palette.Tongue, S(0, -0.85f, 1.0f), snoutR * new Vector3(0.4f, 0.1f, 0.35f), SnoutRot + new Vector3(25, 0, 0));
    }

    // ---- brain and senses ----

    private void Brain(PartKit k)
    {
        foreach (var s in Sides)
        {
            // The halves have a radius of 0.36 about centres at 0.26, so they overlap by 0.1 past
            // the middle and leave no gap.
            k.Ell(Palette.Brain, H(s * 0.26f, 0.28f, -0.1f), HR(0.36f, 0.46f, 0.62f));
            for (int i = 0; i < 3; i++)
                k.EllAlong(BrainDark, H(s * 0.34f, 0.55f, 0.3f - i * 0.3f), H(s * 0.55f, 0.2f, 0.25f - i * 0.3f), headR.X * 0.04f, headR.X * 0.05f);
        }
        k.Ell(BrainDark, H(0, -0.05f, -0.6f), HR(0.38f, 0.25f, 0.22f));
        // Leads down and back out of the brain, towards the place where the spine begins.
        k.Capsule(Hex("#E9C27C"), H(0, -0.2f, -0.55f), H(0, -0.45f, -0.85f), headR.X * 0.09f);
    }

    private void Eyes(PartKit k)
    {
        foreach (var s in Sides)
        {
            var c = EyeCentre(s);
            var outward = Vector3.Normalize(c - headC);
            // Blends the outward direction with straight ahead. With the outward direction alone,
            // eyes on the sides of the head would look apart.
            var look = Vector3.Normalize(outward * 0.55f + Vector3.UnitZ * 0.45f);
            k.Ball(EyeWhite, c, eyeR);
            if (kind == Kind.Unicorn)
            {
                k.EllAlong(iris, c + look * eyeR * 0.45f, c + look * eyeR * 1.06f, eyeR * 0.78f, eyeR * 0.78f);
            }
            else k.EllAlong(iris, c + look * eyeR * 0.55f, c + look * eyeR * 1.04f, eyeR * 0.68f, eyeR * 0.68f);
            // Each layer must reach further out than the one under it to be seen: the white ends
            // at 1.0 eyeR, the iris at 1.04 and the round pupil at 1.1. The cat's pupil is a slit
            // stretched 0.5 eyeR up and down.
            if (kind == Kind.Cat)
                k.EllAlong(Pupil, c + look * eyeR * 0.8f + new Vector3(0, -eyeR * 0.5f, 0), c + look * eyeR * 0.8f + new Vector3(0, eyeR * 0.5f, 0), eyeR * 0.12f, eyeR * 0.3f);
            else
                k.EllAlong(Pupil, c + look * eyeR * 0.75f, c + look * eyeR * 1.1f, eyeR * 0.4f, eyeR * 0.4f);
            // Shifted towards the middle of the face on both sides, through -s.
            k.Ball(Shine, c + look * eyeR * 1.0f + new Vector3(-s * eyeR * 0.15f, eyeR * 0.3f, 0), eyeR * 0.17f);
        }
    }

    private void Ears(PartKit k)
    {
        foreach (var s in Sides)
        {
            switch (kind)
            {
                case Kind.Dog:
                    {
                        var top = H(s * 0.62f, 0.72f, -0.15f);
                        // Hangs 1.9 head radii from a root at 0.72, so the ear ends at -1.18,
                        // below the head.
                        var bottom = top + new Vector3(s * 0.12f, -headR.Y * 1.9f, 0.02f);
                        k.EllAlong(furDark, top, bottom, headR.X * 0.13f, headR.Z * 0.38f);
                        k.Ball(furDark, top + new Vector3(-s * 0.02f, 0.0f, 0), headR.X * 0.2f);
                        break;
                    }
                case Kind.Cat:
                    {
                        var b = H(s * 0.5f, 0.72f, -0.05f);
                        var tip = b + new Vector3(s * headR.X * 0.28f, headR.Y * 0.95f, -headR.Z * 0.05f);
                        k.Cone(fur, b, tip, headR.X * 0.36f, 0f, 0.45f);
                        // Shorter than the outer cone and moved forward, so the inner colour shows
                        // on the front of the ear only.
                        k.Cone(earInner, b + new Vector3(0, 0.01f, headR.Z * 0.1f), b + (tip - b) * 0.8f + new Vector3(0, 0, headR.Z * 0.12f), headR.X * 0.24f, 0f, 0.3f);
                        break;
                    }
                case Kind.Panda:
                case Kind.Bear:
                    {
                        var c = H(s * 0.66f, 0.7f, -0.1f);
                        var earC = kind == Kind.Panda ? furDark : fur;
                        k.Ell(earC, c, HR(0.3f, 0.3f, 0.14f), new Vector3(0, 0, -s * 25));
                        // The inner disc's front lies at 0.08 + 0.08 = 0.16 head radii against
                        // 0.14 for the ear, so it stands out by a thin margin. Keep that margin
                        // when resizing either.
                        k.Ell(kind == Kind.Panda ? Hex("#4A474D") : earInner, c + new Vector3(0, -0.005f, headR.Z * 0.08f), HR(0.17f, 0.17f, 0.08f), new Vector3(0, 0, -s * 25));
                        break;
                    }
                case Kind.Unicorn:
                    {
                        var b = H(s * 0.45f, 0.8f, -0.25f);
                        var tip = b + new Vector3(s * headR.X * 0.25f, headR.Y * 1.3f, -headR.Z * 0.15f);
                        k.Cone(fur, b, tip, headR.X * 0.3f, 0f, 0.55f);
                        k.Cone(earInner, b + new Vector3(0, 0.01f, headR.Z * 0.08f), b + (tip - b) * 0.75f + new Vector3(0, 0, headR.Z * 0.1f), headR.X * 0.18f, 0f, 0.35f);
                        break;
                    }
            }
        }
    }

    private void Nose(PartKit k)
    {
        switch (kind)
        {
            case Kind.Unicorn:
                // Placed in muzzle units, so the nostrils tip down with the long face.
                foreach (var s in Sides) k.EllAlong(Hex("#B98088"), S(s * 0.45f, 0.1f, 0.98f), S(s * 0.55f, -0.25f, 0.98f), snoutR.X * 0.12f, snoutR.X * 0.1f);
                k.Ell(Hex("#F6DDE1"), S(0, -0.1f, 0.72f), snoutR * new Vector3(0.9f, 0.82f, 0.36f), SnoutRot);
                break;
            default:
                k.Ell(nose, noseP, new Vector3(noseR * 1.25f, noseR * 0.85f, noseR));
                // A highlight on one side only, as from a single light, and so not mirrored.
                k.Ball(Hex("#6A5F66"), noseP + new Vector3(-noseR * 0.35f, noseR * 0.45f, noseR * 0.55f), noseR * 0.25f);
                if (kind != Kind.Cat) foreach (var s in Sides) k.Ball(Pupil, noseP + new Vector3(s * noseR * 0.45f, -noseR * 0.15f, noseR * 0.75f), noseR * 0.22f);
                k.Capsule(Hex("#5B4548"), noseP + new Vector3(0, -noseR * 0.6f, noseR * 0.2f), S(0, -0.6f, 0.85f), noseR * 0.12f);
                break;
        }
    }

    private void Whiskers(PartKit k)
    {
        var c = Hex("#FFFFFF");
        foreach (var s in Sides)
            for (int i = 0; i < 3; i++)
            {
                var root = S(s * 0.6f, -0.15f - i * 0.18f, 0.55f);
                // The vertical offsets 0.22, -0.03 and -0.28 head radii fan the three hairs up,
                // nearly level and down, while the Z term sweeps them back.
                var tip = root + new Vector3(s * headR.X * 1.35f, headR.Y * (0.22f - i * 0.25f), -headR.Z * 0.3f);
                k.Cylinder(c, root, tip, 0.006f);
                k.Ball(Hex("#C98A5A"), root, 0.012f);
            }
    }

    // ---- outside ----

    private void Paws(PartKit k)
    {
        foreach (var s in Sides)
        {
            foreach (var p in new[] { Front(s).p, Hind(s).p })
            {
                // The centre is 0.55 legR up and the height radius 0.72, so the sole goes 0.17
                // legR below pawY.
                var c = p + new Vector3(0, legR * 0.55f, legR * 0.4f);
                k.Ell(paw, c, new Vector3(legR * 1.15f, legR * 0.72f, legR * 1.45f));
                if (kind is Kind.Dog or Kind.Cat)
                    for (int t = -1; t <= 1; t++)
                        k.Ball(paw, c + new Vector3(t * legR * 0.55f, -legR * 0.15f, legR * 1.15f), legR * 0.42f);
                // The pad reaches 0.62 + 0.12 = 0.74 legR below the centre, just past the paw's
                // 0.72, so it shows only underneath.
                if (kind == Kind.Panda || kind == Kind.Bear)
                    k.Ell(Hex("#3A3033"), c + new Vector3(0, -legR * 0.62f, 0), new Vector3(legR * 0.8f, legR * 0.12f, legR * 1.0f));
            }
        }
    }

    private void Claws(PartKit k)
    {
        foreach (var s in Sides)
            foreach (var p in new[] { Front(s).p, Hind(s).p })
            {
                var c = p + new Vector3(0, legR * 0.4f, legR * 0.4f);
                for (int t = -1; t <= 1; t++)
                {
                    // Uses the toes' sideways spacing of 0.55 legR and their height, so claws and
                    // toes line up. The base is at 1.75 legR, inside the paw's front at 1.85, and
                    // the tip comes out at 2.3.
                    var b = c + new Vector3(t * legR * 0.55f, 0, legR * 1.35f);
                    k.Cone(claw, b, b + new Vector3(t * legR * 0.1f, -legR * 0.35f, legR * 0.55f), legR * 0.17f);
                }
            }
    }

    private void Tail(PartKit k)
    {
        switch (kind)
        {
            case Kind.Panda:
            case Kind.Bear:
                k.Ell(kind == Kind.Panda ? furLight : fur, tailPath[0], new Vector3(tailR0, tailR0 * 0.9f, tailR0));
                break;
            case Kind.Unicorn:
                {
                    var rainbow = Rainbow;
                    var root = tailPath[0];
                    k.Capsule(fur, root + new Vector3(0, 0.02f, 0.06f), root + new Vector3(0, -0.02f, -0.08f), tailR0);
                    for (int i = 0; i < 6; i++)
                    {
                        // Centres the six locks on the root: 2.5 is the middle of 0 to 5, so a
                        // runs from -0.225 to 0.225 and the ends spread to 0.36 on either side.
                        // Lengths here are fixed and don't follow the body's size.
                        float a = (i - 2.5f) * 0.09f;
                        var mid = root + new Vector3(a * 0.8f, -0.15f - 0.02f * i, -0.22f - 0.02f * MathF.Abs(i - 2.5f));
                        var end = root + new Vector3(a * 1.6f, -0.78f + 0.03f * MathF.Abs(i - 2.5f), -0.3f + 0.03f * i);
                        k.EllAlong(rainbow[i], root + new Vector3(a * 0.3f, 0, -0.05f), mid, 0.06f, 0.06f);
                        k.EllAlong(rainbow[i], mid, end, 0.07f, 0.055f);
                    }
                    break;
                }
            case Kind.Cat:
                k.Chain(fur, tailPath, tailR0, tailR1);
                for (int i = 1; i < 7; i++)
                {
                    // Puts the six stripes at about 0.13 to 0.8 of the tail, leaving the root
                    // plain and the end to the dark tip. It also keeps the t ± 0.02 samples within
                    // the path.
                    float t = i / 7.5f;
                    var p = PartKit.PointOn(tailPath, t);
                    // Two nearby points give the tail's local direction, so a ring stands across
                    // the tail even where it curves.
                    var dir = PartKit.PointOn(tailPath, t + 0.02f) - PartKit.PointOn(tailPath, t - 0.02f);
                    // Tapers between the same two radii as the tail itself, so the rings hug it;
                    // 1.05 lifts them just above the fur.
                    float r = MathUtil.Lerp(tailR0, tailR1, t);
                    k.Ring(furDark, p, dir, r * 1.05f, r * 1.05f, r * 0.4f);
                }
                k.Ball(furDark, tailPath[^1], tailR1 * 1.1f);
                break;
            default:
                k.Chain(fur, tailPath, tailR0, tailR1);
                k.Ball(furLight, tailPath[^1], tailR1 * 1.15f);
                break;
        }
    }

    private void Hooves(PartKit k)
    {
        var gold = Hex("#E8B73F");
        foreach (var s in Sides)
            foreach (var p in new[] { Front(s).p, Hind(s).p })
            {
                // Grows upwards from the paw point by 1.6 legR, and the ring after it hides the
                // edge at the same height.
                k.Cone(gold, p + new Vector3(0, -0.0f, 0.01f), p + new Vector3(0, legR * 1.6f, 0.0f), legR * 1.22f, 0.78f);
                k.Ring(Hex("#F6D77A"), p + new Vector3(0, legR * 1.6f, 0), Vector3.UnitY, legR * 1.05f, legR * 1.05f, legR * 0.16f);
            }
    }

    /// <summary>
    /// Tail and Mane index six colours directly, so removing one would break both.
    /// </summary>
    public static readonly Color[] Rainbow =
    {
        Hex("#F26D7D"), Hex("#F7A35C"), Hex("#F9DC5C"), Hex("#7BD389"), Hex("#5DB7EA"), Hex("#A48BEA"),
    };

    private void Mane(PartKit k)
    {
        var rainbow = Rainbow;
        // from the poll down the top of the neck to the withers
        var path = new[] { H(0, 0.85f, -0.5f), neckB + new Vector3(0, neckR2 * 0.9f, -neckR2 * 0.6f), neckA + new Vector3(0, neckR * 1.05f, -neckR * 0.7f) };
        const int n = 12;
        for (int i = 0; i < n; i++)
        {
            // Dividing by n - 1 makes the last lock land exactly on the end of the path.
            float t = i / (float)(n - 1);
            var p = PartKit.PointOn(path, t);
            // Integer division gives two locks to a colour: i = 0 and 1 take the first, i = 10 and
            // 11 the sixth.
            var c = rainbow[i * 6 / n];
            // Both values are positive, so the mane falls to the +X side, with alternating reach
            // to look uneven.
            float side = i % 2 == 0 ? 1f : 0.6f;
            k.EllAlong(c, p + new Vector3(0, 0.02f, 0), p + new Vector3(side * 0.1f, -0.14f, -0.06f), 0.055f, 0.06f);
            k.Ball(c, p, 0.06f);
        }
        // the forelock between the ears
        for (int i = 0; i < 3; i++)
            k.EllAlong(rainbow[5 - i], H(0, 0.9f, -0.2f), H((i - 1) * 0.35f, 0.55f, 0.6f), 0.035f, 0.04f);
    }

    private void Wings(PartKit k)
    {
        var white = Hex("#FFFFFF");
        var tints = new[] { Hex("#FFFFFF"), Hex("#F5EEFF"), Hex("#EAF4FF"), Hex("#FFF1F6"), Hex("#F2FBF4") };
        foreach (var s in Sides)
        {
            var root = WingRoot(s) + new Vector3(s * 0.02f, 0.04f, 0);
            var elbow = root + new Vector3(s * 0.26f, 0.26f, -0.16f);
            k.Limb(white, root, elbow, 0.07f, 0.06f);
            for (int i = 0; i < 5; i++)
            {
                float a = i / 4f;
                // Feather roots start 30 percent along the arm and end at the elbow.
                var b = Vector3.Lerp(root, elbow, 0.3f + 0.7f * a);
                // Fans the tips from high to low: the first is 0.28 above the elbow and 0.2 behind
                // it, the last 0.04 above and 0.45 behind.
                var tip = elbow + new Vector3(s * (0.16f + 0.08f * a), 0.28f - 0.24f * a, -0.2f - 0.25f * a);
                k.EllAlong(tints[i], b, tip, 0.06f - 0.004f * i, 0.025f, roll: s * 20);
            }
            k.Ell(white, Vector3.Lerp(root, elbow, 0.45f) + new Vector3(0, 0, -0.04f), new Vector3(0.13f, 0.12f, 0.1f));
        }
    }

    private void Horn(PartKit k)
    {
        var gold = Hex("#F0C24B");
        var light = Hex("#FFE28A");
        var b = H(0, 0.72f, 0.55f);
        var tip = b + new Vector3(0, 0.36f, 0.17f);
        float r = headR.X * 0.3f;
        k.Cone(gold, b, tip, r);
        var axis = Vector3.Normalize(tip - b);
        // The horn leans only in Y and Z, so its axis is never parallel to UnitX and the cross
        // product can't be zero. side and side2 then span the plane across the horn.
        var side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitX));
        var side2 = Vector3.Cross(axis, side);
        const int n = 14;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // Three full turns of beads from base to tip.
            float ang = t * MathF.PI * 2f * 3f;
            // Narrows with the cone, and 0.95 sinks the bead centres a little into its surface.
            // The last t is 13/14, so the spiral ends before the point.
            float rr = r * (1 - t) * 0.95f;
            var p = b + (tip - b) * t + (side * MathF.Cos(ang) + side2 * MathF.Sin(ang)) * rr;
            k.Ball(light, p, r * 0.24f * (1 - t * 0.7f));
        }
        k.Ring(gold, b, axis, r * 1.1f, r * 1.1f, r * 0.22f);
    }

    private void Fur(PartKit k)
    {
        // torso with a lighter belly
        k.Ell(fur, torsoC, torsoR);
        // Markings in this method are solids that poke through the one below, not paint. The belly
        // reaches -0.2 - 0.82 = -1.02 torso radii, so it shows only where it passes the torso's
        // surface.
        k.Ell(furLight, T(0, -0.2f, 0.1f), TR(0.84f, 0.82f, 0.86f));
        // neck and head
        k.Limb(fur, neckA, neckB, neckR, neckR2);
        k.Ell(fur, headC, headR);
        k.Ell(kind == Kind.Unicorn ? fur : muzzle ?? furLight, snoutC, snoutR, SnoutRot);
        switch (kind)
        {
            case Kind.Dog:
                k.Ell(furLight, neckA + new Vector3(0, -neckR * 0.25f, neckR * 0.45f), new Vector3(neckR * 0.8f, neckR * 1.1f, neckR * 0.7f));
                foreach (var s in Sides) k.Ell(furLight, H(s * 0.38f, -0.4f, 0.48f), HR(0.38f, 0.36f, 0.38f));
                // a red collar with a golden tag
                var collarC = Vector3.Lerp(neckA, neckB, 0.42f);
                k.Ring(Hex("#D9404A"), collarC, neckB - neckA, neckR * 1.12f, neckR * 1.12f, neckR * 0.17f);
                // The cross product is square to the neck, and the negative factor turns it to the
                // throat side for a neck that rises forward. At 1.22 to 1.3 neck radii the tag
                // sits at the collar's outer edge.
                k.Cylinder(Hex("#F3C250"), collarC + Vector3.Normalize(Vector3.Cross(neckB - neckA, Vector3.UnitX)) * -neckR * 1.22f, collarC + Vector3.Normalize(Vector3.Cross(neckB - neckA, Vector3.UnitX)) * -neckR * 1.3f + new Vector3(0, 0, 0.005f), neckR * 0.28f);
                // a darker saddle on the back
                k.Ell(furDark, T(0, 0.42f, -0.2f), TR(0.72f, 0.62f, 0.62f));
                break;
            case Kind.Cat:
                foreach (var s in Sides) k.Ell(furLight, S(s * 0.45f, 0.1f, 0.1f), snoutR * new Vector3(0.65f, 0.7f, 0.75f));
                // tabby stripes
                for (int i = 0; i < 4; i++)
                    k.Ell(furDark, T(0, 0.55f, 0.45f - i * 0.32f), TR(0.62f, 0.5f, 0.08f));
                // Three forehead stripes that draw together towards the front, from 0.28 to 0.18
                // head radii off the middle.
                for (int i = 0; i < 3; i++)
                    k.EllAlong(furDark, H((i - 1) * 0.28f, 0.93f, 0.1f), H((i - 1) * 0.18f, 0.78f, 0.55f), headR.X * 0.05f, headR.X * 0.05f);
                // pink nose
                k.Ell(Hex("#F08C9A"), noseP, new Vector3(noseR * 1.2f, noseR * 0.8f, noseR));
                break;
            case Kind.Panda:
                // the black band over the shoulders and the black eye patches
                k.Ell(furDark, T(0, 0.2f, 0.42f), TR(1.03f, 0.9f, 0.34f));
                foreach (var s in Sides)
                {
                    var e = EyeCentre(s);
                    // Taller than wide and tilted by opposite angles on the two sides, so the
                    // patches droop outwards symmetrically.
                    k.Ell(furDark, headC + (e - headC) * 0.98f + new Vector3(s * 0.005f, -eyeR * 0.25f, 0), new Vector3(eyeR * 1.65f, eyeR * 2.1f, eyeR * 1.3f), new Vector3(0, s * 20, -s * 38));
                }
                break;
            case Kind.Bear:
                foreach (var s in Sides) k.Ell(fur, H(s * 0.42f, -0.25f, 0.2f), HR(0.5f, 0.5f, 0.55f));
                // The mound over the shoulders that covers the muscles drawn by ShoulderHump.
                k.Ell(fur, T(0, 0.45f, 0.42f), TR(0.7f, 0.62f, 0.4f));
                break;
            case Kind.Unicorn:
                k.Ell(Hex("#F4D7DC"), S(0, -0.15f, 0.72f), snoutR * new Vector3(0.98f, 0.85f, 0.42f), SnoutRot);
                k.Ell(fur, H(0, -0.35f, 0.2f), HR(0.9f, 0.75f, 0.85f));
                break;
        }
        // legs
        var legFur = kind == Kind.Panda ? furDark : fur;
        foreach (var s in Sides)
        {
            var f = Front(s);
            k.Limb(legFur, f.s + new Vector3(0, 0.06f, 0), f.e, legR * 1.5f, legR * 1.08f);
            k.Limb(legFur, f.e, f.w, legR * 1.08f, legR * 0.92f, endA: false);
            // Stops 0.6 legR above the paw point, where the paw's own solid takes over.
            k.Limb(legFur, f.w, f.p + new Vector3(0, legR * 0.6f, 0), legR * 0.92f, legR * 0.9f, endA: false);
            var h = Hind(s);
            // Starts 0.14 above the hip so the thigh runs into the torso, and ends just below the
            // knee to cover that joint.
            k.EllAlong(legFur, h.h + new Vector3(0, 0.14f, 0.04f), h.k + new Vector3(0, -0.04f, 0), legR * 1.95f, legR * 2.2f);
            k.Limb(legFur, h.k, h.a, legR * 1.05f, legR * 0.88f);
            k.Limb(legFur, h.a, h.p + new Vector3(0, legR * 0.6f, 0), legR * 0.88f, legR * 0.9f, endA: false);
        }
    }
}

internal static class MathUtil
{
    /// <summary>
    /// Doesn't clamp t, so values outside 0 to 1 run past the ends. Lerp(0.06f, 0.04f, 0.5f) gives
    /// 0.05.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
