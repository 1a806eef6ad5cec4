/*
 * Adds the brain, eyes, ears, nose and whiskers to the PartKit it is handed, using measurements
 * the rest of the class shares, such as headR, eyeR, snoutR and noseR. Each method stands alone
 * and returns nothing, so its result is the shapes left in the kit. Paired pieces are built in a
 * loop over Sides, with s multiplying the sideways offsets so one formula serves both sides. The
 * kind field selects the species' shapes for eyes, ears and nose.
 */
using System.Numerics;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>The four-legged creature's brain and senses.</summary>
internal sealed partial class Quadruped
{
    // ---- brain and senses ----

    private void Brain(PartKit k)
    {
        foreach (var s in Sides)
        {
            // The colour needs the Palette prefix because the plain name Brain means this method
            // inside the class; Heart, Stomach, Liver and Tongue have the same clash.
            k.Ell(Palette.Brain, H(s * 0.26f, 0.28f, -0.1f), HR(0.36f, 0.46f, 0.62f));
            for (int i = 0; i < 3; i++)
                k.EllAlong(BrainDark, H(s * 0.34f, 0.55f, 0.3f - i * 0.3f), H(s * 0.55f, 0.2f, 0.25f - i * 0.3f), headR.X * 0.04f, headR.X * 0.05f);
        }
        k.Ell(BrainDark, H(0, -0.05f, -0.6f), HR(0.38f, 0.25f, 0.22f));
        k.Capsule(Hex("#E9C27C"), H(0, -0.2f, -0.55f), H(0, -0.45f, -0.85f), headR.X * 0.09f);
    }

    private void Eyes(PartKit k)
    {
        foreach (var s in Sides)
        {
            var c = EyeCentre(s);
            var outward = Vector3.Normalize(c - headC);
            // Blends the direction out of the head with +Z so the eyes do not stare sideways: an
            // outward of (1, 0, 0) becomes about (0.77, 0, 0.63). Iris, pupil and shine are all
            // placed along this vector.
            var look = Vector3.Normalize(outward * 0.55f + Vector3.UnitZ * 0.45f);
            k.Ball(EyeWhite, c, eyeR);
            if (kind == Kind.Unicorn)
            {
                k.EllAlong(iris, c + look * eyeR * 0.45f, c + look * eyeR * 1.06f, eyeR * 0.78f, eyeR * 0.78f);
            }
            else k.EllAlong(iris, c + look * eyeR * 0.55f, c + look * eyeR * 1.04f, eyeR * 0.68f, eyeR * 0.68f);
            // The cat's two end points differ only in height, which gives an upright slit. Other
            // kinds get a pupil along the gaze, ending at 1.1 eyeR, beyond the iris end at 1.04 or
            // 1.06, so it shows in front.
            if (kind == Kind.Cat)
                k.EllAlong(Pupil, c + look * eyeR * 0.8f + new Vector3(0, -eyeR * 0.5f, 0), c + look * eyeR * 0.8f + new Vector3(0, eyeR * 0.5f, 0), eyeR * 0.12f, eyeR * 0.3f);
            else
                k.EllAlong(Pupil, c + look * eyeR * 0.75f, c + look * eyeR * 1.1f, eyeR * 0.4f, eyeR * 0.4f);
            // Minus s shifts the highlight towards the midline on both eyes.
            k.Ball(Shine, c + look * eyeR * 1.0f + new Vector3(-s * eyeR * 0.15f, eyeR * 0.3f, 0), eyeR * 0.17f);
        }
    }

    private void Ears(PartKit k)
    {
        foreach (var s in Sides)
        {
            // There is no default case, so a kind not listed here gets no ears.
            switch (kind)
            {
                case Kind.Dog:
                    {
                        var top = H(s * 0.62f, 0.72f, -0.15f);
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
                        // The inner cone is pushed towards +Z and stops at 80% of the ear's
                        // length, leaving a rim and tip of fur colour.
                        k.Cone(earInner, b + new Vector3(0, 0.01f, headR.Z * 0.1f), b + (tip - b) * 0.8f + new Vector3(0, 0, headR.Z * 0.12f), headR.X * 0.24f, 0f, 0.3f);
                        break;
                    }
                case Kind.Panda:
                case Kind.Bear:
                    {
                        var c = H(s * 0.66f, 0.7f, -0.1f);
                        var earC = kind == Kind.Panda ? furDark : fur;
                        k.Ell(earC, c, HR(0.3f, 0.3f, 0.14f), new Vector3(0, 0, -s * 25));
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
                foreach (var s in Sides) k.EllAlong(Hex("#B98088"), S(s * 0.45f, 0.1f, 0.98f), S(s * 0.55f, -0.25f, 0.98f), snoutR.X * 0.12f, snoutR.X * 0.1f);
                k.Ell(Hex("#F6DDE1"), S(0, -0.1f, 0.72f), snoutR * new Vector3(0.9f, 0.82f, 0.36f), SnoutRot);
                break;
            default:
                k.Ell(nose, noseP, new Vector3(noseR * 1.25f, noseR * 0.85f, noseR));
                k.Ball(Hex("#6A5F66"), noseP + new Vector3(-noseR * 0.35f, noseR * 0.45f, noseR * 0.55f), noseR * 0.25f);
                // Cats skip the nostril dots; their nose keeps only the highlight and the line
                // down to the mouth.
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
                // The height factor fans the whiskers: 0.22, -0.03 and -0.28 of headR.Y for i = 0,
                // 1 and 2.
                var tip = root + new Vector3(s * headR.X * 1.35f, headR.Y * (0.22f - i * 0.25f), -headR.Z * 0.3f);
                k.Cylinder(c, root, tip, 0.006f);
                k.Ball(Hex("#C98A5A"), root, 0.012f);
            }
    }
}
