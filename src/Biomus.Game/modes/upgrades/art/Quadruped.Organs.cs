/*
 * Fills a PartKit with the inner organs: heart, lungs, diaphragm, vessels, digestive organs,
 * teeth, tongue and fat. HeartC and StomachC are computed anchors that tie separately drawn parts
 * together: the vessel chains lead from the heart, and the esophagus ends at the stomach. Tubes
 * that leave the torso pass by neckA and then neckB on their way to the head, each with its own
 * offset so they run side by side.
 */
using System.Numerics;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>The four-legged creature's heart, lungs, vessels and digestion.</summary>
internal sealed partial class Quadruped
{
    // ---- heart and lungs ----

    private Vector3 HeartC => T(0.06f, -0.25f, 0.42f);

    private void Heart(PartKit k)
    {
        // Every size and offset of the heart derives from this one radius, so the organ scales as
        // a whole with the torso's width.
        float r = torsoR.X * 0.24f;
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
        k.Limb(Hex("#F3C2C6"), T(0, 0.1f, 0.55f), neckA + new Vector3(0, -neckR * 0.3f, neckR * 0.35f), neckR * 0.16f, neckR * 0.16f);
        // Starts at the exact point where the previous piece ended, with the same radius, and
        // switches endA off at that shared joint.
        k.Limb(Hex("#F3C2C6"), neckA + new Vector3(0, -neckR * 0.3f, neckR * 0.35f), top, neckR * 0.16f, neckR * 0.14f, endA: false);
    }

    private void Diaphragm(PartKit k)
    {
        k.Ell(Hex("#D8716B"), T(0, -0.02f, 0.12f), TR(0.84f, 0.84f, 0.07f), new Vector3(-12, 0, 0));
        // The tendon centre has the same -12 tilt as the muscle sheet and sits slightly further
        // along, 0.145 against 0.12, so it shows on one face.
        k.Ell(Tendon, T(0, 0.0f, 0.145f), TR(0.35f, 0.35f, 0.05f), new Vector3(-12, 0, 0));
    }

    private void Vessels(PartKit k)
    {
        float r = torsoR.X * 0.05f;
        // Common start of the body and neck arteries, half a torsoR.Y above the heart. On the
        // neck, arteries take positive x offsets and veins the matching negative ones, which keeps
        // the two colours apart.
        var arch = HeartC + new Vector3(0, torsoR.Y * 0.5f, 0);
        k.Chain(Vessel, new[] { arch, T(0, 0.45f, 0.3f), T(0, 0.42f, -0.2f), T(0, 0.3f, -0.7f) }, r, r * 0.8f);
        k.Chain(Vessel, new[] { arch, neckA + new Vector3(neckR * 0.35f, -neckR * 0.1f, neckR * 0.2f), neckB + new Vector3(neckR2 * 0.4f, 0, 0), H(0.35f, -0.3f, -0.1f) }, r * 0.8f, r * 0.6f);
        k.Chain(Vein, new[] { HeartC, neckA + new Vector3(-neckR * 0.35f, -neckR * 0.1f, neckR * 0.2f), neckB + new Vector3(-neckR2 * 0.4f, 0, 0), H(-0.35f, -0.3f, -0.1f) }, r * 0.8f, r * 0.6f);
        k.Chain(Vein, new[] { HeartC, T(-0.15f, 0.1f, -0.1f), T(-0.15f, 0.2f, -0.7f) }, r * 0.9f, r * 0.8f);
        foreach (var s in Sides)
        {
            var f = Front(s);
            // Leg arteries follow the leg's own points, so they bend with it. They are thinner
            // than the trunk: with torsoR.X at 0.4, r is 0.02 and these taper from 0.011 to 0.009.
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
        k.Ell(Hex("#E39464"), StomachC + TR(-0.25f, -0.2f, -0.05f), TR(0.18f, 0.16f, 0.14f));
    }

    private void Liver(PartKit k)
    {
        k.Ell(Palette.Liver, T(-0.12f, -0.12f, 0.02f), TR(0.55f, 0.3f, 0.18f), new Vector3(-10, 0, 12));
        k.Ell(Hex("#8E3530"), T(0.28f, -0.3f, 0.04f), TR(0.3f, 0.22f, 0.15f), new Vector3(0, 0, -15));
    }

    private void Intestines(PartKit k)
    {
        var path = new List<Vector3>();
        for (int i = 0; i <= 8; i++)
        {
            float w = -0.25f - i * 0.055f;
            // Flips sides on each step while w moves steadily back, giving a zigzag of nine
            // points: i = 0 gives u -0.38 and w -0.25, i = 1 gives 0.38 and -0.305, and i = 8 ends
            // at -0.38 and -0.69. The sine adds a small height ripple.
            float u = (i % 2 == 0 ? -1 : 1) * 0.38f;
            path.Add(T(u, -0.38f + 0.05f * MathF.Sin(i * 1.3f), w));
        }
        // The callback tints the beads whose index divides by three, so the coils stay
        // distinguishable.
        k.Beads(Gut, path, 22, torsoR.X * 0.16f, torsoR.X * 0.16f, i => i % 3 == 0 ? Hex("#E9AC7C") : Gut);
        k.Chain(Hex("#E0A070"), new[] { T(-0.38f, -0.05f, -0.3f), T(-0.35f, 0.0f, -0.62f), T(0, -0.05f, -0.76f) }, torsoR.X * 0.13f, torsoR.X * 0.12f);
    }

    private void Kidneys(PartKit k)
    {
        foreach (var s in Sides)
        {
            k.Ell(Kidney, T(s * 0.3f, 0.38f, -0.38f), TR(0.14f, 0.1f, 0.14f), new Vector3(0, 0, s * 20));
            // The tube starts near the kidney and converges on the midline, its first coordinate
            // going from 0.22 to 0.12.
            k.Capsule(Hex("#E8D27A"), T(s * 0.22f, 0.32f, -0.4f), T(s * 0.12f, -0.3f, -0.75f), torsoR.X * 0.025f);
        }
    }

    private void Teeth(PartKit k)
    {
        var tooth = Hex("#FFFDF5");
        foreach (var s in Sides)
            for (int i = 0; i < 4; i++)
            {
                // Positions run 0.35, 0.03, -0.29, -0.61. The lower row multiplies them by 0.9 and
                // uses smaller boxes, so it is slightly shorter than the upper.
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
        // The points must stay in order from mouth to stomach, since the chain joins neighbours.
        // The neck offsets lean to -Z, whereas the windpipe leans to +Z, so the tubes do not
        // merge.
        k.Chain(c, new[] { mouth, n1, n0, T(0.1f, 0.2f, 0.35f), StomachC + TR(-0.05f, 0.22f, 0.1f) }, neckR * 0.16f, neckR * 0.14f);
    }

    private void Fat(PartKit k)
    {
        var fat = Hex("#F5DB8A");
        k.Ell(fat, T(0, -0.52f, -0.1f), TR(0.62f, 0.4f, 0.7f));
        foreach (var s in Sides) k.Ell(Hex("#EFCF74"), T(s * 0.38f, 0.28f, -0.5f), TR(0.28f, 0.28f, 0.24f));
        k.Ell(Hex("#EFCF74"), T(0, 0.7f, 0.1f), TR(0.4f, 0.2f, 0.5f));
    }

    private void Tongue(PartKit k)
    {
        k.Ell(Palette.Tongue, S(0, -0.55f, 0.3f), snoutR * new Vector3(0.55f, 0.12f, 0.75f), SnoutRot);
        // The tip is a second, smaller piece with 25 added to the snout's first rotation angle, so
        // it bends away from the rest of the tongue.
        k.Ell(Palette.Tongue, S(0, -0.85f, 1.0f), snoutR * new Vector3(0.4f, 0.1f, 0.35f), SnoutRot + new Vector3(25, 0, 0));
    }
}
