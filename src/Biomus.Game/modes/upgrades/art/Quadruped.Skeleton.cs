/*
 * Draws a four-legged creature's bones into the PartKit of the part being made, one method per
 * part key. Positions come from the T, H and S frames and the Front and Hind joints, and
 * thicknesses are fractions of the body, head, leg or tail radii, so the bones follow the
 * creature's proportions. The methods only read the measurement fields, which must be set before
 * Make calls them. LegBones can also draw the pelvis by calling Pelvis itself.
 */
using System.Numerics;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>The four-legged creature's bones.</summary>
internal sealed partial class Quadruped
{
    // ---- skeleton ----

    private void Skull(PartKit k)
    {
        k.Ell(Bone, H(0, -0.12f, -0.02f), HR(0.8f, 0.7f, 0.82f));
        // S gives only the tilted position, so SnoutRot has to go with it to turn the ellipsoid as
        // well; without it a tipped muzzle would hold a level bone.
        k.Ell(Bone, S(0, 0.05f, -0.1f), snoutR * new Vector3(0.72f, 0.7f, 0.9f), SnoutRot);
        // lower jaw: a bar under the muzzle back to the cheek
        k.Capsule(BoneShade, H(0, -0.52f, 0.05f), S(0, -0.55f, 0.7f), MathF.Min(snoutR.X, snoutR.Y) * 0.3f);
        // cheek bones
        foreach (var s in Sides) k.Capsule(BoneShade, H(s * 0.62f, -0.32f, 0.2f), S(s * 0.6f, -0.1f, -0.6f), headR.X * 0.12f);
        // The eye centre sits at 0.93 of the head's surface, so 0.78 of the way there puts the
        // socket at about 0.73, behind the eye.
        foreach (var s in Sides) k.Ball(Socket, headC + (EyeCentre(s) - headC) * 0.78f, eyeR * 0.85f);
        k.Ell(Socket, S(0, 0.15f, 0.82f), snoutR * new Vector3(0.22f, 0.18f, 0.12f), SnoutRot);
    }

    /// <summary>
    /// The points run from the back of the skull through neckB and neckA to the rump; keep that
    /// order, as the beads follow the path.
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
        k.Beads(Bone, path, 17, r * 0.95f, r * 0.8f, i => i % 2 == 0 ? Bone : BoneShade, new Vector3(1.1f, 0.85f, 0.85f));
        // the spinous ridge on top of the back
        k.Capsule(BoneShade, T(0, 0.8f, 0.45f), T(0, 0.75f, -0.55f), r * 0.35f);
        // Other kinds stop here, so only a cat needs its tailPath filled for this part.
        if (kind != Kind.Cat) return;
        // the cat's tail vertebrae: the tail is mostly bone
        k.Beads(Bone, tailPath, 10, tailR0 * 0.55f, tailR1 * 0.5f);
    }

    private void Ribs(PartKit k)
    {
        const int n = 6;
        for (int i = 0; i < n; i++)
        {
            // Ribs step backwards from w = 0.55 to -0.25. The factor f is the ellipsoid's
            // cross-section there: 0.84 at the first rib, nearly 1 at the fourth (w = 0.07). The
            // 0.05 floor matters only if more ribs push w beyond about 0.97, where the root would
            // reach zero or fail.
            float w = 0.55f - i * 0.16f;
            float f = MathF.Sqrt(MathF.Max(0.05f, 1f - w * w));
            k.Ring(i % 2 == 0 ? Bone : BoneShade, T(0, 0.02f, w), new Vector3(0, 0.12f, 1f), torsoR.X * f * 0.84f, torsoR.Y * f * 0.84f, torsoR.X * 0.045f);
        }
        k.Capsule(BoneShade, T(0, -0.78f, 0.58f), T(0, -0.72f, -0.15f), torsoR.X * 0.06f);
    }

    private void Pelvis(PartKit k)
    {
        foreach (var s in Sides)
        {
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
            k.Capsule(Bone, T(s * 0.08f, -0.2f, 0.85f), sh + new Vector3(0, 0.03f, 0.02f), legR * 0.28f);
            // the shoulder blade above the joint
            k.EllAlong(BoneShade, sh, T(s * 0.55f, 0.6f, 0.4f), legR * 0.22f, legR * 0.9f);
        }
    }

    /// <summary>
    /// With withShoulders the shoulder blades and pelvis are included; the blade repeats the shape
    /// in Collarbones, so change both together.
    /// </summary>
    private void LegBones(PartKit k, bool withShoulders)
    {
        float r = legR * 0.36f;
        foreach (var s in Sides)
        {
            var f = Front(s);
            k.Limb(Bone, f.s, f.e, r, r * 0.85f);
            k.Limb(Bone, f.e, f.w, r * 0.8f, r * 0.7f, endA: false);
            // A unicorn gets no paw bones, at the front or at the hind legs.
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
                // Five fingers fan from -0.7 to 0.7 radians around straight ahead; multiplying by
                // s mirrors the fan for the other paw.
                float a = (i - 2) * 0.35f;
                var tip = f.p + new Vector3(s * MathF.Sin(a) * legR * 0.8f, legR * 0.45f, legR * (0.85f + 0.15f * MathF.Cos(a)));
                k.Limb(Bone, wrist, tip, r, r * 0.8f, endA: false);
            }
            // the sixth "finger": an enlarged wrist bone on the inner side
            k.Limb(Bone, wrist, wrist + new Vector3(-s * legR * 0.75f, 0.01f, legR * 0.6f), r * 1.3f, r * 1.1f, endA: false);
        }
    }
}
