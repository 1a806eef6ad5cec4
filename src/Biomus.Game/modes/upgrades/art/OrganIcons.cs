using System.Numerics;
using Biomus.Engine;
using static Biomus.Game.Modes.Upgrades.Art.Palette;

namespace Biomus.Game.Modes.Upgrades.Art;

/// <summary>
/// Icons drawn for organs whose model does not make a readable icon at button size: the leg bones are four
/// thin limbs spread over the whole body (they shrink to faint lines), the neck muscles a short tube seen end
/// on (a dark blob). Each is a single, large piece laid across the icon's view.
/// </summary>
public static class OrganIcons
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The icon mesh of a creature's part, or null when the part's own mesh makes its icon.</summary>
    public static MeshDesc? For(int creature, string partKey) => partKey switch
    {
        "leg_bones" => LegBones("icon_leg_bones_" + creature),
        "neck_muscles" => NeckMuscles("icon_neck_muscles_" + creature),
        _ => null,
    };

    /// <summary>A bent leg: thigh bone and shin bone with round joints and a small foot, bone white with shading.</summary>
    private static MeshDesc LegBones(string name)
    {
        var k = new PartKit(name);
        var hip = V(-0.34f, 0.52f, 0f);
        var knee = V(0.12f, 0.06f, 0.04f);
        var ankle = V(-0.12f, -0.5f, 0f);
        k.Limb(Bone, hip, knee, 0.075f, 0.065f);
        k.Ball(BoneShade, hip, 0.13f);
        k.Ball(Bone, hip + V(0.09f, 0.02f, 0.05f), 0.08f);
        k.Ball(BoneShade, knee, 0.11f);
        k.Limb(Bone, knee, ankle, 0.06f, 0.05f);
        k.Ball(BoneShade, ankle, 0.08f);
        k.EllAlong(Bone, ankle, ankle + V(0.3f, -0.06f, 0.02f), 0.06f, 0.04f);
        return k.Mesh;
    }

    /// <summary>A bundle of neck muscle seen from the side: a long tapered belly with lighter strands and white tendons.</summary>
    private static MeshDesc NeckMuscles(string name)
    {
        var k = new PartKit(name);
        var a = V(-0.5f, -0.42f, 0f);
        var b = V(0.5f, 0.42f, 0f);
        k.EllAlong(Muscle, a + (b - a) * 0.08f, b - (b - a) * 0.08f, 0.2f, 0.16f);
        var side = Vector3.Normalize(V(-(b - a).Y, (b - a).X, 0));
        foreach (float s in new[] { -1f, 0f, 1f })
            k.EllAlong(MuscleLight, a + (b - a) * 0.16f + side * (s * 0.09f) + V(0, 0, 0.12f), b - (b - a) * 0.16f + side * (s * 0.09f) + V(0, 0, 0.12f), 0.045f, 0.04f);
        k.Capsule(Bone, a - (b - a) * 0.04f, a + (b - a) * 0.12f, 0.05f);
        k.Capsule(Bone, b - (b - a) * 0.12f, b + (b - a) * 0.04f, 0.05f);
        return k.Mesh;
    }
}
