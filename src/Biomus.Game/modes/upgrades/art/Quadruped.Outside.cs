/*
 * Draws the creature's outer layer into a PartKit: the fur with its species markings, plus paws,
 * claws, hooves, tail, mane, wings and horn. Fur lays down torso, neck and head first, then adds
 * pieces chosen by kind, and finishes with the legs, stopping short of the feet that Paws or
 * Hooves supply. Tail and Mane share the Rainbow colours, and Wings hangs from the same WingRoot
 * as the wing muscles. Several sizes here must stay in step with one another or with the muscles
 * beneath.
 */
using System.Numerics;
using Biomus.Engine;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>What covers the four-legged creature: paws, tail, hooves, mane, wings, horn and fur.</summary>
internal sealed partial class Quadruped
{
    // ---- outside ----

    private void Paws(PartKit k)
    {
        foreach (var s in Sides)
        {
            foreach (var p in new[] { Front(s).p, Hind(s).p })
            {
                var c = p + new Vector3(0, legR * 0.55f, legR * 0.4f);
                k.Ell(paw, c, new Vector3(legR * 1.15f, legR * 0.72f, legR * 1.45f));
                if (kind is Kind.Dog or Kind.Cat)
                    for (int t = -1; t <= 1; t++)
                        k.Ball(paw, c + new Vector3(t * legR * 0.55f, -legR * 0.15f, legR * 1.15f), legR * 0.42f);
                // The dark sole reaches 0.62 + 0.12 = 0.74 legR below the paw's centre, just past
                // the paw's own 0.72, so a sliver of it shows underneath.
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
                    // Matches the toes in Paws: the same 0.55 spacing and the same height, 0.4
                    // legR above p. The base lies 1.75 legR forward, inside a toe that spans 1.13
                    // to 1.97, and the tip comes out at 2.3. Change both methods together.
                    var b = c + new Vector3(t * legR * 0.55f, 0, legR * 1.35f);
                    k.Cone(claw, b, b + new Vector3(t * legR * 0.1f, -legR * 0.35f, legR * 0.55f), legR * 0.17f);
                }
            }
    }

    private void Tail(PartKit k)
    {
        // Pandas and bears use only the first point of tailPath for a stub, and the unicorn hangs
        // its strands from it; the other kinds follow the whole path.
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
                        // Centres the six strands on zero, from -0.225 to 0.225. The growing
                        // multipliers 0.3, 0.8 and 1.6 then spread them wider from root to end.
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
                    // Keeps the rings off both ends: t runs from about 0.13 to 0.8, leaving the
                    // tip to the dark ball. It also keeps the t ± 0.02 samples within 0 to 1.
                    float t = i / 7.5f;
                    var p = PartKit.PointOn(tailPath, t);
                    // The difference between two nearby points approximates the tail's direction,
                    // so each ring sits square to the curve.
                    var dir = PartKit.PointOn(tailPath, t + 0.02f) - PartKit.PointOn(tailPath, t - 0.02f);
                    // Estimates the tail's thickness at t from the two radii given to the chain;
                    // the ring is then 5% wider so that it is not buried.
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
                k.Cone(gold, p + new Vector3(0, -0.0f, 0.01f), p + new Vector3(0, legR * 1.6f, 0.0f), legR * 1.22f, 0.78f);
                k.Ring(Hex("#F6D77A"), p + new Vector3(0, legR * 1.6f, 0), Vector3.UnitY, legR * 1.05f, legR * 1.05f, legR * 0.16f);
            }
    }

    /// <summary>
    /// Six entries are assumed by the users: Tail indexes 0 to 5, and Mane uses i * 6 / n and 5 -
    /// i. Removing a colour would make those lookups run past the end.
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
            // Dividing by n - 1 puts the first tuft at the start of the path and the last at its
            // very end; n must therefore stay above 1.
            float t = i / (float)(n - 1);
            var p = PartKit.PointOn(path, t);
            // Integer division gives each colour two neighbouring tufts: i = 0 and 1 give 0, and i
            // = 11 gives 66 / 12 = 5.
            var c = rainbow[i * 6 / n];
            // Alternates long and short tufts, but both values are positive, so the whole mane
            // falls to the +X side.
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
                // Runs from 0 to 1 over the five feathers. Their bases move from 30% of the arm to
                // the elbow, while the tips swing from 0.28 up and 0.2 back to 0.04 up and 0.45
                // back. The count must match the tints array.
                float a = i / 4f;
                var b = Vector3.Lerp(root, elbow, 0.3f + 0.7f * a);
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
        // The horn's axis has no X component, so this cross product cannot vanish. With side2 it
        // forms two unit directions at right angles to the horn, the plane in which the spiral
        // turns.
        var side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitX));
        var side2 = Vector3.Cross(axis, side);
        const int n = 14;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // Three full turns over 14 beads, or about 77 degrees between neighbours.
            float ang = t * MathF.PI * 2f * 3f;
            // The spiral narrows with the horn, and 0.95 sinks the beads partly into the surface.
            // Since t stops at 13/14, the last bead still has a radius.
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
        k.Ell(furLight, T(0, -0.2f, 0.1f), TR(0.84f, 0.82f, 0.86f));
        // neck and head
        k.Limb(fur, neckA, neckB, neckR, neckR2);
        k.Ell(fur, headC, headR);
        // A unicorn's snout always takes the fur colour; other kinds use muzzle, or furLight when
        // muzzle is null.
        k.Ell(kind == Kind.Unicorn ? fur : muzzle ?? furLight, snoutC, snoutR, SnoutRot);
        switch (kind)
        {
            case Kind.Dog:
                k.Ell(furLight, neckA + new Vector3(0, -neckR * 0.25f, neckR * 0.45f), new Vector3(neckR * 0.8f, neckR * 1.1f, neckR * 0.7f));
                foreach (var s in Sides) k.Ell(furLight, H(s * 0.38f, -0.4f, 0.48f), HR(0.38f, 0.36f, 0.38f));
                // a red collar with a golden tag
                var collarC = Vector3.Lerp(neckA, neckB, 0.42f);
                k.Ring(Hex("#D9404A"), collarC, neckB - neckA, neckR * 1.12f, neckR * 1.12f, neckR * 0.17f);
                // The negated cross product points down and forward for a neck that rises forward:
                // a direction of (0, 1, 1) gives (0, -1, 1) before scaling. That puts the tag on
                // the throat side, 1.22 to 1.3 neckR out, at the collar's outer edge.
                k.Cylinder(Hex("#F3C250"), collarC + Vector3.Normalize(Vector3.Cross(neckB - neckA, Vector3.UnitX)) * -neckR * 1.22f, collarC + Vector3.Normalize(Vector3.Cross(neckB - neckA, Vector3.UnitX)) * -neckR * 1.3f + new Vector3(0, 0, 0.005f), neckR * 0.28f);
                // a darker saddle on the back
                k.Ell(furDark, T(0, 0.42f, -0.2f), TR(0.72f, 0.62f, 0.62f));
                break;
            // The cat's pink nose below shares its centre with the one in Nose but is slightly
            // smaller, 1.2 by 0.8 against 1.25 by 0.85 noseR, so the latter encloses it.
            case Kind.Cat:
                foreach (var s in Sides) k.Ell(furLight, S(s * 0.45f, 0.1f, 0.1f), snoutR * new Vector3(0.65f, 0.7f, 0.75f));
                // tabby stripes
                for (int i = 0; i < 4; i++)
                    k.Ell(furDark, T(0, 0.55f, 0.45f - i * 0.32f), TR(0.62f, 0.5f, 0.08f));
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
                    // The patch centre is pulled 2% back towards the head's centre, and the s
                    // factors mirror its slant so the two patches lean opposite ways.
                    k.Ell(furDark, headC + (e - headC) * 0.98f + new Vector3(s * 0.005f, -eyeR * 0.25f, 0), new Vector3(eyeR * 1.65f, eyeR * 2.1f, eyeR * 1.3f), new Vector3(0, s * 20, -s * 38));
                }
                break;
            case Kind.Bear:
                foreach (var s in Sides) k.Ell(fur, H(s * 0.42f, -0.25f, 0.2f), HR(0.5f, 0.5f, 0.55f));
                // Fur over the hump, with larger radii than the main piece in ShoulderHump at the
                // same 0.42; keep it larger if that muscle changes.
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
            // Each leg piece begins with the radius the one before ended on, 1.08 and then 0.92
            // legR, so no step shows at the joints.
            k.Limb(legFur, f.e, f.w, legR * 1.08f, legR * 0.92f, endA: false);
            k.Limb(legFur, f.w, f.p + new Vector3(0, legR * 0.6f, 0), legR * 0.92f, legR * 0.9f, endA: false);
            var h = Hind(s);
            k.EllAlong(legFur, h.h + new Vector3(0, 0.14f, 0.04f), h.k + new Vector3(0, -0.04f, 0), legR * 1.95f, legR * 2.2f);
            k.Limb(legFur, h.k, h.a, legR * 1.05f, legR * 0.88f);
            k.Limb(legFur, h.a, h.p + new Vector3(0, legR * 0.6f, 0), legR * 0.88f, legR * 0.9f, endA: false);
        }
    }
}
