/*
 * Builds every part of the fish out of simple solids placed in the coordinates of one ellipsoid.
 * Fill walks the groups of keys, asks the sheet for a kit per key and passes it to Make, whose
 * switch picks the method that draws that part. Those methods keep no state and do not call one
 * another. They agree only through the shared ellipsoid and a few anchor points, such as the tail
 * root, the eye centre and the pectoral root, so moving an anchor moves bones, vessels and skin
 * together.
 */
using System.Numerics;
using Biomus.Engine;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// The fish: a streamlined body flattened from side to side, about 2.4 long with its tail fin, head
/// towards +z, floating so that its lowest fin just reaches y = 0. Orange with white bands.
/// </summary>
internal sealed class FishBody
{
    /// <summary>
    /// Centre of the body ellipsoid. With R it puts the back at y = 1.03, the nose end at z = 0.95
    /// and the tail end at z = -0.85.
    /// </summary>
    private static readonly Vector3 C = new(0, 0.63f, 0.05f);
    /// <summary>
    /// Half-axes of the body, not full sizes: Scales draws the skin with exactly C and R, and Side
    /// relies on the same surface.
    /// </summary>
    private static readonly Vector3 R = new(0.2f, 0.4f, 0.9f);
    /// <summary>
    /// Factors for x. A part drawn once per entry comes out mirrored, provided that each sideways
    /// offset and each turn is multiplied by it too.
    /// </summary>
    private static readonly float[] Sides = { -1f, 1f };

    private readonly Color body = Hex("#F59A3C"), belly = Hex("#FCE3C4"), finC = Hex("#F47B35"), finEdge = Hex("#3A2A2E"),
        band = Hex("#FFFFFF"), flesh = Hex("#F3907C"), fleshLight = Hex("#F7AE98"), gill = Hex("#D9414C");

    /// <summary>A point of the body in its own units.</summary>
    private static Vector3 B(float u, float v, float w) => C + R * new Vector3(u, v, w);
    /// <summary>
    /// Scales body units to a size or offset without adding C, so it suits radii and not positions:
    /// BR(0.65, 0.45, 0.2) gives (0.13, 0.18, 0.18).
    /// </summary>
    private static Vector3 BR(float u, float v, float w) => R * new Vector3(u, v, w);

    /// <summary>The point on the body's side (x ≥ 0 times side) at body height v and length w, pushed out by <paramref name="out"/>.</summary>
    private static Vector3 Side(float side, float v, float w, float @out = 1f)
    {
        // Solves u² + v² + w² = 1 for u. The floor at 0 keeps the root from giving NaN when v and
        // w lie outside the outline; the point then falls on the midplane. The push factor scales
        // x alone: for the eye, v = 0.2 and w = 0.62 leave 0.576, whose root 0.759 times 0.95 and
        // 0.2 puts x at 0.144.
        float rest = MathF.Max(0f, 1f - v * v - w * w);
        return B(side * MathF.Sqrt(rest) * @out, v, w);
    }

    public void Fill(CreatureSheet sheet, (string key, string en)[][] groups)
    {
        foreach (var g in groups)
        {
            // Runs before the parts of each group, the first included, so the Part calls of one
            // group fall between two of these calls. An empty group still makes the call.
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
            case "fin_rays": FinRays(k); break;
            case "myomeres": Myomeres(k); break;
            case "red_muscle": RedMuscle(k); break;
            case "jaw_muscles": JawMuscles(k); break;
            case "heart": Heart(k); break;
            case "gills": Gills(k); break;
            case "gill_covers": GillCovers(k); break;
            case "vessels": Vessels(k); break;
            case "stomach": Stomach(k); break;
            case "liver": Liver(k); break;
            case "kidneys": Kidneys(k); break;
            case "swim_bladder": SwimBladder(k); break;
            case "brain": Brain(k); break;
            case "eyes": Eyes(k); break;
            case "lateral_line": LateralLine(k); break;
            case "nostrils": Nostrils(k); break;
            case "fins": Fins(k); break;
            case "tail_fin": TailFin(k); break;
            case "scales": Scales(k); break;
            // A key without a case stops the whole Fill. By then sheet.Part has already run for
            // that key, because the kit is an argument of Make.
            default: throw new ArgumentException($"no art for part '{key}' of the fish");
        }
    }

    // ---- skeleton ----

    private static readonly Vector3 TailRoot = new(0, 0.65f, -1.02f);

    private void Skull(PartKit k)
    {
        k.Ell(Bone, B(0, 0.1f, 0.7f), BR(0.65f, 0.45f, 0.2f));
        k.Ell(BoneShade, B(0, -0.15f, 0.85f), BR(0.45f, 0.22f, 0.12f), new Vector3(15, 0, 0));
        k.Capsule(Bone, B(0, -0.28f, 0.6f), B(0, -0.2f, 0.97f), R.X * 0.16f);
        k.Capsule(Bone, B(0, 0.38f, 0.55f), B(0, -0.05f, 0.98f), R.X * 0.16f);
        // Hangs on EyeC, 0.03 further in, so the socket follows when the eye is moved and sits
        // mostly behind the eyeball.
        foreach (var s in Sides) k.Ball(Socket, EyeC(s) - new Vector3(s * 0.03f, 0, 0), 0.055f);
    }

    private void Spine(PartKit k)
    {
        // the classic fish bone: vertebrae with a spine up and a rib down from each
        var a = B(0, 0.05f, 0.5f);
        for (int i = 0; i < 16; i++)
        {
            // Dividing by 15, not 16, makes the last vertebra land exactly on TailRoot.
            float t = i / 15f;
            var p = Vector3.Lerp(a, TailRoot, t);
            k.Ell(i % 2 == 0 ? Bone : BoneShade, p, new Vector3(0.035f, 0.032f, 0.045f) * (1 - 0.35f * t));
            if (i % 2 == 1 || i == 15) continue;
            // Turns the vertebra back into body units, so that the bones can be cut to the body's
            // height at that length. The last one with bones, i = 14, has w = -1.08, beyond the
            // ellipsoid; the floor of 0.02 under the next root keeps its bones short instead of
            // NaN. Subtracting v above and adding it below makes up for the spine running slightly
            // over the centre line.
            float v = Math.Clamp((p.Y - C.Y) / R.Y, -1, 1), w = (p.Z - C.Z) / R.Z;
            float height = R.Y * MathF.Sqrt(MathF.Max(0.02f, 1 - w * w)) * 0.8f;
            float back = -0.12f;
            k.Cylinder(Bone, p, p + new Vector3(0, height * (0.9f - v), back), 0.009f);
            if (p.Z > -0.35f)
                foreach (var s in Sides)
                    k.Chain(Bone, new[] { p, p + new Vector3(s * R.X * 0.45f, -height * 0.45f, -0.04f), p + new Vector3(s * R.X * 0.3f, -height * 0.95f, -0.1f) }, 0.008f, 0.006f);
            else
                k.Cylinder(Bone, p, p + new Vector3(0, -height * (0.9f + v), back), 0.009f);
        }
    }

    private void FinRays(PartKit k)
    {
        // dorsal fin
        for (int i = 0; i < 5; i++)
        {
            // Starts at v = 0.88, a little inside the back, so that no gap shows between ray and
            // body; the rays shorten from 0.3 to 0.16 towards the tail.
            var root = B(0, 0.88f, 0.25f - i * 0.12f);
            k.Cylinder(Bone, root, root + new Vector3(0, 0.3f - i * 0.035f, -0.12f - i * 0.02f), 0.008f);
        }
        // tail fin: one ray along each of its lobes
        foreach (var a in TailLobes) k.Cylinder(Bone, TailRoot, TailRoot + TailLobe(a) * 0.85f, 0.008f);
        // pectoral and anal fins
        foreach (var s in Sides)
            for (int i = 0; i < 3; i++)
                k.Cylinder(Bone, PectoralRoot(s), PectoralRoot(s) + PectoralTip(s) * (0.65f - 0.1f * i) + new Vector3(0, 0.015f * (i - 1), 0.02f * (i - 1)), 0.007f);
        // The same two points as the anal fin in Fins; change both together, or the rays leave the
        // fin.
        var (analA, analB) = (B(0, -0.82f, -0.4f), B(0, -1.45f, -0.7f));
        for (int i = 0; i < 3; i++)
            k.Cylinder(Bone, analA + new Vector3(0, 0.02f, -0.04f * i), Vector3.Lerp(analA, analB, 0.8f) + new Vector3(0, 0, -0.04f * (i - 1)), 0.007f);
    }

    // ---- muscles ----

    private void Myomeres(PartKit k)
    {
        foreach (var s in Sides)
            for (int i = 0; i < 8; i++)
            {
                float w = 0.45f - i * 0.16f;
                // Scale of the body's cross-section at w, 1 at the middle and smaller towards the
                // ends: w = 0.45 gives 0.893.
                float f = MathF.Sqrt(MathF.Max(0.05f, 1 - w * w));
                // Centre and half-width are both 0.42 of the local width, so each block reaches
                // from the midplane to 0.84 of the way out and stays under the skin.
                var c = B(s * 0.42f * f, 0, w);
                k.Ell(i % 2 == 0 ? flesh : fleshLight, c, new Vector3(R.X * 0.42f * f, R.Y * 0.8f * f, R.Z * 0.09f), new Vector3(0, 0, 0));
            }
    }

    private void RedMuscle(PartKit k)
    {
        // The strip moves inward from u = 0.68 to 0.5 because the body tapers: at w = -0.85 the
        // skin itself is only at u = 0.527.
        foreach (var s in Sides)
            k.EllAlong(Hex("#B8343B"), B(s * 0.68f, 0, 0.45f), B(s * 0.5f, 0, -0.85f), R.X * 0.16f, R.X * 0.3f);
    }

    private void JawMuscles(PartKit k)
    {
        foreach (var s in Sides) k.Ell(Muscle, B(s * 0.32f, -0.15f, 0.74f), BR(0.22f, 0.18f, 0.09f), new Vector3(20, 0, 0));
    }

    // ---- breathing and blood ----

    private static Vector3 PectoralRoot(float s) => Side(s, -0.25f, 0.4f, 0.85f);
    /// <summary>
    /// An offset from PectoralRoot, not a point; callers add it to the root and may scale it, as
    /// FinRays does to keep its rays shorter than the fin.
    /// </summary>
    private static Vector3 PectoralTip(float s) => new(s * 0.18f, -0.22f, -0.3f);

    /// <summary>
    /// Shared by the rays and the tail fin, so each ray lies in its own lobe. The outer lobes reach
    /// back 0.42 and the middle one 0.3, which forks the tail.
    /// </summary>
    private static readonly float[] TailLobes = { -1f, -0.55f, 0f, 0.55f, 1f };
    /// <summary>From the tail root to the tip of a lobe of the tail fin (a from -1, the lower lobe, to 1, the upper).</summary>
    private static Vector3 TailLobe(float a) => new(0, a * 0.42f, -0.3f - 0.12f * MathF.Abs(a));

    private void Heart(PartKit k)
    {
        // The qualifier is needed: inside this class the plain name means the method, not the
        // colour. The same holds for the stomach, liver and brain.
        k.Ell(Palette.Heart, B(0, -0.55f, 0.58f), BR(0.35f, 0.16f, 0.07f));
        k.Ball(Hex("#C02E36"), B(0.1f, -0.45f, 0.52f), 0.045f);
    }

    private void Gills(PartKit k)
    {
        foreach (var s in Sides)
            for (int i = 0; i < 4; i++)
            {
                float w = 0.62f - i * 0.04f;
                k.Ring(i % 2 == 0 ? gill : Hex("#E8606A"), B(s * 0.35f, -0.05f, w), new Vector3(0, 0, 1), R.X * 0.25f, R.Y * 0.52f, 0.016f);
            }
    }

    private void GillCovers(PartKit k)
    {
        foreach (var s in Sides)
        {
            var c = Side(s, -0.05f, 0.6f, 0.93f);
            // Set back by 0.09 of the body's half-length, this darker plate reaches behind the
            // lighter one drawn next and shows as its rear rim. The turn takes the sign of s, so
            // both covers flare alike.
            k.Ell(Hex("#E0823A"), c + new Vector3(0, 0, -R.Z * 0.09f), new Vector3(0.022f, R.Y * 0.5f, R.Z * 0.07f), new Vector3(0, s * 28, 0));
            k.Ell(Hex("#F7A552"), c + new Vector3(s * 0.01f, 0, 0), new Vector3(0.025f, R.Y * 0.48f, R.Z * 0.13f), new Vector3(0, s * 28, 0));
        }
    }

    private void Vessels(PartKit k)
    {
        k.Chain(Vessel, new[] { B(0, -0.45f, 0.55f), B(0, -0.2f, 0.5f), B(0, -0.08f, 0.3f), B(0, -0.05f, -0.4f), TailRoot + new Vector3(0, -0.04f, 0.05f) }, 0.014f, 0.01f);
        k.Chain(Vein, new[] { B(0.05f, -0.5f, 0.5f), B(0.05f, -0.3f, 0.2f), B(0.05f, -0.2f, -0.4f) }, 0.013f, 0.01f);
        foreach (var s in Sides)
            k.Chain(Vessel, new[] { B(0, -0.45f, 0.58f), B(s * 0.3f, -0.3f, 0.62f), B(s * 0.3f, 0.3f, 0.6f), B(0, 0.1f, 0.45f) }, 0.01f, 0.01f);
    }

    // ---- inner organs ----

    private void Stomach(PartKit k)
    {
        k.EllAlong(Palette.Stomach, B(0.1f, -0.3f, 0.4f), B(0.12f, -0.42f, -0.05f), R.X * 0.32f, R.X * 0.5f);
        // Starts at the stomach's end point, so the two stay joined only while both coordinates
        // match.
        k.Chain(Gut, new[] { B(0.12f, -0.42f, -0.05f), B(-0.05f, -0.55f, -0.2f), B(0.05f, -0.45f, -0.4f), B(0, -0.6f, -0.5f) }, 0.028f, 0.024f);
    }

    private void Liver(PartKit k)
    {
        k.Ell(Palette.Liver, B(-0.1f, -0.45f, 0.38f), BR(0.5f, 0.2f, 0.14f), new Vector3(10, 0, 0));
        k.Ell(Hex("#5E8F3E"), B(0.25f, -0.35f, 0.3f), new Vector3(0.025f, 0.03f, 0.04f));
    }

    private void Kidneys(PartKit k)
    {
        k.EllAlong(Kidney, B(0, 0.02f, 0.35f), B(0, 0.0f, -0.55f), R.X * 0.2f, R.X * 0.18f);
    }

    private void SwimBladder(PartKit k)
    {
        k.EllAlong(Hex("#E9EEF4"), B(0, -0.1f, 0.25f), B(0, -0.12f, -0.55f), R.X * 0.48f, R.Y * 0.2f);
        k.Ell(Hex("#D6DEE8"), B(0, -0.08f, 0.28f), BR(0.32f, 0.16f, 0.12f));
    }

    // ---- brain and senses ----

    private static Vector3 EyeC(float s) => Side(s, 0.2f, 0.62f, 0.95f);

    private void Brain(PartKit k)
    {
        k.Ell(Palette.Brain, B(0, 0.25f, 0.62f), BR(0.35f, 0.14f, 0.1f));
        foreach (var s in Sides) k.Ball(BrainDark, B(s * 0.22f, 0.3f, 0.68f), 0.035f);
        k.Capsule(Hex("#E9C27C"), B(0, 0.2f, 0.55f), B(0, 0.12f, 0.35f), 0.018f);
    }

    private void Eyes(PartKit k)
    {
        const float r = 0.075f;
        foreach (var s in Sides)
        {
            var c = EyeC(s);
            // Unit length, so that the multiples of r below are true distances from the eye's
            // centre. Iris, pupil and shine end progressively further out or higher up, which
            // keeps each visible over the one beneath.
            var look = Vector3.Normalize(new Vector3(s * 0.85f, 0.05f, 0.5f));
            k.Ball(EyeWhite, c, r);
            k.EllAlong(Hex("#E6A93A"), c + look * r * 0.55f, c + look * r * 1.05f, r * 0.72f, r * 0.72f);
            k.EllAlong(Pupil, c + look * r * 0.75f, c + look * r * 1.12f, r * 0.45f, r * 0.45f);
            k.Ball(Shine, c + look * r * 1.02f + new Vector3(0, r * 0.32f, r * 0.2f), r * 0.17f);
        }
    }

    private void LateralLine(PartKit k)
    {
        foreach (var s in Sides)
            for (int i = 0; i < 11; i++)
            {
                float w = 0.42f - i * 0.12f;
                float v = 0.05f + 0.04f * MathF.Sin(i * 0.7f);
                if (w < -0.93f) break;
                // Close to the tail the ellipsoid narrows faster than the tail stalk, so past w =
                // -0.75 the dots leave it and head in a straight line for TailRoot. Only the last
                // dot gets there: i = 10 has w = -0.78, a tenth of the way. The extra 0.03 keeps
                // it off the midplane.
                var p = w > -0.75f ? Side(s, v, w, 1.02f) : Vector3.Lerp(Side(s, v, -0.75f, 1.02f), TailRoot, (-0.75f - w) / 0.3f) + new Vector3(s * 0.03f, 0, 0);
                k.Ell(Hex("#7A4A2E"), p, new Vector3(0.012f, 0.016f, 0.025f));
            }
    }

    private void Nostrils(PartKit k)
    {
        foreach (var s in Sides)
        {
            var p = Side(s, 0.25f, 0.84f, 1.02f);
            k.Ell(Hex("#4A2A24"), p, new Vector3(0.015f, 0.02f, 0.022f));
            // Further forward the head is narrower, hence the small shift towards the midplane
            // along with the step ahead.
            k.Ell(Hex("#4A2A24"), p + new Vector3(-s * 0.004f, 0, 0.035f), new Vector3(0.013f, 0.017f, 0.018f));
        }
    }

    // ---- outside ----

    private void Fins(PartKit k)
    {
        // dorsal fin: a tall sail on the back
        k.EllAlong(finC, B(0, 0.85f, 0.28f), B(0, 1.55f, -0.2f), 0.025f, 0.2f);
        k.EllAlong(finC, B(0, 0.85f, -0.0f), B(0, 1.3f, -0.45f), 0.022f, 0.16f);
        foreach (var s in Sides)
        {
            // pectoral fins behind the gills, pelvic fins below
            var p = PectoralRoot(s);
            k.EllAlong(finC, p, p + PectoralTip(s), 0.02f, 0.11f, roll: s * 30);
            var pv = B(s * 0.3f, -0.9f, 0.1f);
            k.EllAlong(finC, pv, pv + new Vector3(s * 0.08f, -0.22f, -0.2f), 0.018f, 0.07f);
        }
        // the anal fin under the tail
        k.EllAlong(finC, B(0, -0.82f, -0.4f), B(0, -1.45f, -0.7f), 0.02f, 0.12f);
    }

    private void TailFin(PartKit k)
    {
        foreach (var a in TailLobes)
        {
            var tip = TailRoot + TailLobe(a);
            // The outer piece of a lobe, starting at 0.62 of its length so that it overlaps the
            // blade drawn next, which ends at 0.9. Only the lobes at -1 and 1 pass the test and
            // get the dark edge.
            k.EllAlong(MathF.Abs(a) > 0.9f ? finEdge : finC, TailRoot + TailLobe(a) * 0.62f, tip + TailLobe(a) * 0.04f, 0.018f, 0.07f);
            k.EllAlong(finC, TailRoot + new Vector3(0, a * 0.03f, 0.02f), TailRoot + TailLobe(a) * 0.9f, 0.022f, 0.12f);
        }
        // Covers the spot where the five blades meet and blends it into the stalk.
        k.Ell(body, TailRoot + new Vector3(0, 0, 0.03f), new Vector3(0.05f, 0.1f, 0.07f));
    }

    private void Scales(PartKit k)
    {
        // the body, its tail stalk and a paler belly
        k.Ell(body, C, R);
        // Bridges the gap between the ellipsoid's end at z = -0.85 and the tail root at z = -1.02.
        k.EllAlong(body, B(0, 0.02f, -0.35f), TailRoot + new Vector3(0, 0, -0.02f), R.X * 0.55f, R.Y * 0.7f);
        // Its lowest point is v = -0.35 - 0.66 = -1.01, just below the body's -1, while higher up
        // the flanks it lies inside the body; so the pale colour shows only underneath.
        k.Ell(belly, B(0, -0.35f, 0.05f), BR(0.88f, 0.66f, 0.9f));
        k.Ell(Hex("#E5703A"), B(0, -0.28f, 0.97f), new Vector3(0.07f, 0.045f, 0.05f));
        // two white bands edged in dark
        foreach (var (w, width) in new[] { (0.52f, 0.09f), (-0.25f, 0.1f) })
        {
            // The band's w must stay between -1 and 1, since this root has no floor.
            float f = MathF.Sqrt(1 - w * w);
            // Longer than the white band but slightly thinner, so the white hides its middle and
            // leaves a dark rim on either side.
            k.Ell(finEdge, B(0, 0, w), new Vector3(R.X * f * 1.03f, R.Y * f * 1.03f, width * 1.25f));
            k.Ell(band, B(0, 0, w), new Vector3(R.X * f * 1.06f, R.Y * f * 1.06f, width));
        }
        // rows of scales on each side
        foreach (var s in Sides)
            for (int row = 0; row < 4; row++)
                for (int i = 0; i < 7; i++)
                {
                    float v = 0.5f - row * 0.27f;
                    // Odd rows shift by half of the 0.17 step, which staggers the scales like
                    // bricks.
                    float w = 0.36f - i * 0.17f + (row % 2) * 0.085f;
                    // Leaves the white bands free; the centres 0.52 and -0.25 repeat the band list
                    // above and must change with it. In row 0, i = 3 and i = 4 (w = -0.15 and
                    // -0.32) are dropped, which leaves five scales.
                    if (MathF.Abs(w - 0.52f) < 0.13f || MathF.Abs(w + 0.25f) < 0.14f || w < -0.8f) continue;
                    var p = Side(s, v, w, 0.985f);
                    // The normal of an ellipsoid is the offset divided by the squared half-axes;
                    // the bare offset from C would tilt the scales on so flat a body.
                    var n = Vector3.Normalize((p - C) / (R * R));
                    // Only 0.018 long along the normal and far wider across it, so each scale lies
                    // flat, partly sunk in the skin.
                    k.EllAlong(Hex("#EF9036"), p - n * 0.008f, p + n * 0.01f, 0.05f, 0.045f);
                }
    }
}
