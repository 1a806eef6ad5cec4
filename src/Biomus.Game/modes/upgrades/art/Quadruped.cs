/*
 * Holds one creature's measurements and colours and turns lists of part keys into drawn parts.
 * Fill opens a group on the sheet, gets a PartKit for each key and hands both to Make, which picks
 * the drawing method. Those methods place their shapes through T, H and S, which scale by the
 * torso, head and muzzle radii, and through Front and Hind, which work out the leg joints. The
 * fields must be set before Fill, since everything is computed from them at that moment. Y points
 * up and positive z towards the face.
 */
using System.Numerics;
using Biomus.Engine;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// A four-legged creature (dog, cat, panda, bear, unicorn) measured by a few ellipsoids — torso, neck,
/// head, muzzle — and its legs; every organ part is placed relative to them, so inner parts stay inside
/// the outer ones whatever the proportions.
/// </summary>
internal sealed partial class Quadruped
{
    public enum Kind { Dog, Cat, Panda, Bear, Unicorn }

    public Kind kind;
    /// <summary>
    /// These have no defaults: a radius left at zero collapses its whole frame onto the centre
    /// point.
    /// </summary>
    public Vector3 torsoC, torsoR;
    /// <summary>
    /// neckA is the end at the torso and neckB the end at the head, the order SpinePath relies on.
    /// </summary>
    public Vector3 neckA, neckB;
    public float neckR, neckR2;
    public Vector3 headC, headR;
    public Vector3 snoutC, snoutR;
    /// <summary>Degrees the muzzle tips down (a horse's long face).</summary>
    public float snoutTilt;
    public Vector3 noseP;
    public float noseR = 0.05f;
    /// <summary>
    /// legX is the distance of a leg from the midline, used for front and hind legs alike; the
    /// heights must keep shoulderY and hipY above pawY, or the legs fold upwards.
    /// </summary>
    public float legX, frontZ, hindZ, shoulderY, hipY, legR, pawY;
    /// <summary>
    /// Given for the side with positive x and mirrored for the other; only the direction counts, as
    /// EyeCentre normalises it.
    /// </summary>
    public Vector3 eyeDir = new(0.45f, 0.3f, 0.84f);
    public float eyeR = 0.06f;
    public Vector3[] tailPath = Array.Empty<Vector3>();
    public float tailR0 = 0.06f, tailR1 = 0.04f;

    public Color fur, furLight, furDark, paw, nose, iris, claw;
    public Color earInner = Pink;
    public Color? muzzle;

    // ---- frames ----

    /// <summary>A point of the torso in its own units: (±1, ±1, ±1) are the ends of its radii.</summary>
    private Vector3 T(float u, float v, float w) => torsoC + torsoR * new Vector3(u, v, w);
    /// <summary>
    /// T without the centre, for sizes rather than positions.
    /// </summary>
    private Vector3 TR(float u, float v, float w) => torsoR * new Vector3(u, v, w);
    /// <summary>
    /// A point lies inside the ellipsoid only while the squares of u, v and w add up to at most 1,
    /// so (1, 1, 1) is well outside.
    /// </summary>
    private Vector3 H(float u, float v, float w) => headC + headR * new Vector3(u, v, w);
    private Vector3 HR(float u, float v, float w) => headR * new Vector3(u, v, w);

    /// <summary>A point of the muzzle in its own units (it may be tipped down).</summary>
    private Vector3 S(float u, float v, float w)
    {
        // Scaling comes before the turn, so the radii stay along the muzzle's own axes. A positive
        // tilt lowers the front: at 30 degrees, a tip 1 unit ahead ends 0.5 lower and 0.87 ahead.
        var local = snoutR * new Vector3(u, v, w);
        return snoutC + Vector3.Transform(local, Matrix4x4.CreateRotationX(snoutTilt * MathF.PI / 180f));
    }

    private Vector3 SnoutRot => new(snoutTilt, 0, 0);

    private Vector3 EyeCentre(float side)
    {
        // The unit direction times the radii lands on the head's surface, and 0.93 sinks the eye
        // slightly into it. A zero eyeDir would give NaN.
        var u = Vector3.Normalize(eyeDir * new Vector3(side, 1, 1));
        return headC + headR * u * 0.93f;
    }

    private float LegLen => shoulderY - pawY;

    /// <summary>Shoulder, elbow, wrist and paw of a front leg.</summary>
    private (Vector3 s, Vector3 e, Vector3 w, Vector3 p) Front(float side)
    {
        // Heights are fractions of the leg length, so the joints keep their order at any size.
        // With the shoulder at 1 and the paw at 0, the elbow is at 0.52 and the wrist at 0.12; the
        // paw's 0.04 forward step does not scale.
        float x = side * legX, L = LegLen;
        return (new Vector3(x, shoulderY, frontZ), new Vector3(x, shoulderY - 0.48f * L, frontZ - 0.05f * L),
                new Vector3(x, pawY + 0.12f * L, frontZ), new Vector3(x, pawY, frontZ + 0.04f));
    }

    /// <summary>Hip, knee, hock and paw of a hind leg.</summary>
    private (Vector3 h, Vector3 k, Vector3 a, Vector3 p) Hind(float side)
    {
        // Hind legs measure from hipY, not LegLen. For a length of 1 the knee is at 0.58 and 0.13
        // forward, the hock at 0.26 and 0.1 back, which gives the leg its zigzag.
        float x = side * legX, L = hipY - pawY;
        return (new Vector3(x, hipY, hindZ), new Vector3(x, hipY - 0.42f * L, hindZ + 0.13f * L),
                new Vector3(x, pawY + 0.26f * L, hindZ - 0.1f * L), new Vector3(x, pawY, hindZ - 0.02f));
    }

    private static readonly float[] Sides = { -1f, 1f };

    // ---- the sheet ----

    public void Fill(CreatureSheet sheet, (string key, string en)[][] groups)
    {
        foreach (var g in groups)
        {
            // Comes before the group's first part, and runs even for an empty group.
            sheet.NextGroup();
            foreach (var (key, en) in g) Make(key, sheet.Part(key, en));
        }
    }

    private void Make(string key, PartKit k)
    {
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
            // An unknown key stops Fill with the parts before it already on the sheet, so a new
            // key needs its case here.
            default: throw new ArgumentException($"no art for part '{key}' of a {kind}");
        }
    }
}

internal static class MathUtil
{
    /// <summary>
    /// t is not clamped: Lerp(2, 4, 0.5) is 3, and Lerp(2, 4, 1.5) runs on to 5.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
