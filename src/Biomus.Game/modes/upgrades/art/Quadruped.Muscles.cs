/*
 * Builds the muscle groups of neck, chest, back, legs, jaw, shoulders and wings as shapes in a
 * PartKit. Positions come from the same neck points, leg points and torso sizes that Fur uses for
 * the skin, so muscles follow the creature's proportions. Main masses use the Muscle colour, with
 * MuscleLight pieces laid over or beside them to make them readable.
 */
using System.Numerics;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>The four-legged creature's muscles, wings' roots included.</summary>
internal sealed partial class Quadruped
{
    // ---- muscles ----

    private void NeckMuscles(PartKit k)
    {
        // Fur draws its neck between the same two points with the full radii, so the factor 0.8
        // keeps this muscle under the skin.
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
            k.EllAlong(Muscle, T(s * 0.22f, 0.52f, 0.55f), T(s * 0.22f, 0.5f, -0.62f), torsoR.X * 0.22f, torsoR.X * 0.22f);
            k.EllAlong(MuscleLight, T(s * 0.55f, 0.2f, 0.3f), T(s * 0.55f, 0.15f, -0.4f), torsoR.X * 0.15f, torsoR.Y * 0.3f);
        }
    }

    private void LegMuscles(PartKit k)
    {
        foreach (var s in Sides)
        {
            var f = Front(s);
            k.EllAlong(Muscle, f.s + new Vector3(0, 0.06f, 0), f.e, legR * 1.0f, legR * 1.05f);
            k.EllAlong(MuscleLight, f.e + new Vector3(0, 0.03f, 0), f.w + new Vector3(0, 0.03f, 0), legR * 0.7f, legR * 0.74f);
            // The tendon starts 0.06 above f.w while the muscle before it ends 0.03 above, so they
            // overlap and leave no gap.
            k.Capsule(Tendon, f.w + new Vector3(0, 0.06f, 0), f.p + new Vector3(0, 0.03f, 0), legR * 0.35f);
            var h = Hind(s);
            // The thigh is the thickest leg muscle, yet stays below the 1.95 and 2.2 legR that Fur
            // gives the upper hind leg. Raise those too if this grows.
            k.EllAlong(Muscle, h.h + new Vector3(0, 0.08f, 0.02f), h.k, legR * 1.6f, legR * 1.85f);
            k.EllAlong(MuscleLight, h.k, h.a + new Vector3(0, 0.04f, 0), legR * 0.72f, legR * 0.8f);
            k.Capsule(Tendon, h.a, h.p + new Vector3(0, 0.03f, 0), legR * 0.35f);
        }
    }

    private void JawMuscles(PartKit k)
    {
        // Enlarges only the lower jaw muscle, so a panda's first radius factor goes from 0.24 to
        // about 0.27; the upper piece is the same for every kind.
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
        // One central piece, outside the loop, joins the two shoulders.
        k.Ell(Muscle, T(0, 0.45f, 0.55f), TR(0.55f, 0.35f, 0.3f));
    }

    private void ShoulderHump(PartKit k)
    {
        k.Ell(Muscle, T(0, 0.58f, 0.42f), TR(0.62f, 0.38f, 0.36f));
        k.Ell(MuscleLight, T(0, 0.78f, 0.42f), TR(0.35f, 0.2f, 0.25f));
        foreach (var s in Sides) k.Ell(MuscleLight, T(s * 0.38f, 0.42f, 0.45f), TR(0.22f, 0.26f, 0.22f));
    }

    /// <summary>
    /// Shared anchor for WingMuscles and Wings; moving it moves both, which keeps the wing attached
    /// to its muscle.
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
}
