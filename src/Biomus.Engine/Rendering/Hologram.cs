using System.Numerics;

namespace Biomus.Engine;

/// <summary>
/// A model assembled part by part (a creature, an exhibit). The renderer draws the whole model as a faint
/// glowing outline wherever a part is not yet solid, so the player sees from the first level where the part
/// sits on the whole; the parts themselves draw as usual. A part that appears or becomes solid pops for a
/// moment (<see cref="MeshRenderer.popScale"/>) and throws sparkles (<see cref="Sparkles"/>). Every mesh
/// under the object casts a shadow on the stand at the object's own height while the light's shadows are on.
/// </summary>
public sealed class Hologram : Component
{
    /// <summary>The parts, each a renderer whose object is hidden until the part has a level.</summary>
    public MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    public Color tint = new(0.36f, 0.86f, 1f);
    /// <summary>How bright the outline is (0 hides it).</summary>
    public float strength = 0.55f;
    public float popSeconds = 0.45f;
    /// <summary>How much a part grows at the height of its pop (0.2 is a fifth larger).</summary>
    public float popGrowth = 0.2f;
    public float sparkleSeconds = 0.9f;
    public int sparkleCount = 14;
    /// <summary>Half the width of the stand's top: a disc of this radius, or a square when <see cref="squareStand"/>.</summary>
    public float standRadius = 1.15f;
    public bool squareStand;
    /// <summary>A part being built also glows through whatever stands in front of it (blocks, dust), this bright (0: not).</summary>
    public float seeThrough;
    /// <summary>The colour of the stand's top, which its shadow darkens.</summary>
    public Color standColor = Color.FromHex("#1E4E5A");

    public struct PartState
    {
        public bool shown, solid;
        /// <summary>Seconds since the part appeared / became solid; negative when that is not playing.</summary>
        public float appearAge, solidAge;
    }

    /// <summary>A sparkle burst playing: where, how large the part is, its age and whether it is the bigger "complete" burst.</summary>
    public readonly record struct Burst(Vector3 centre, float radius, float age, bool complete);

    private PartState[] states = Array.Empty<PartState>();
    private bool primed;
    private readonly List<Burst> bursts = new();
    private MeshRenderer[] casters = Array.Empty<MeshRenderer>();

    public static IReadOnlyList<Hologram> Enabled => Registry<Hologram>.For(World.Current);

    public ReadOnlySpan<PartState> States => states;
    /// <summary>The bursts playing now (filled by <see cref="Track"/>).</summary>
    public IReadOnlyList<Burst> Sparkles => bursts;
    /// <summary>Every renderer under the model, parts and anything else (blocks), for the shadow.</summary>
    public IReadOnlyList<MeshRenderer> Casters => casters;

    /// <summary>The world height of the stand top the model stands on.</summary>
    public float StandHeight => transform.position.Y;

    protected override void OnEnable()
    {
        Registry<Hologram>.For(gameObject.world).Add(this);
        primed = false;
        bursts.Clear();
        casters = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var c in casters) c.castShadows = true;
    }

    protected override void OnDisable()
    {
        Registry<Hologram>.Remove(gameObject.world, this);
        foreach (var p in parts) if (p != null) p.popScale = 1f;
    }

    protected override void LateUpdate() => Track(Time.unscaledDeltaTime);

    /// <summary>True when the part draws as a solid piece of the model (shown, with a mesh, not dissolving).</summary>
    public static bool IsShown(MeshRenderer? r) =>
        r != null && r.visible && r.gameObject.activeInHierarchy && r.mesh != null && r.mesh.primitives.Count > 0;

    public static bool IsSolid(MeshRenderer? r) => IsShown(r) && r!.material.GetFloat(Material.DissolveAmount, 0f) <= 0.0005f;

    /// <summary>
    /// Notes which parts appeared or became solid since the last call and moves the pops and sparkles on by
    /// <paramref name="dt"/> seconds. The first call after the model is shown only takes stock, without pops.
    /// </summary>
    public void Track(float dt)
    {
        if (states.Length != parts.Length) { states = new PartState[parts.Length]; primed = false; }
        for (int i = bursts.Count - 1; i >= 0; i--)
        {
            var b = bursts[i];
            if (b.age + dt > sparkleSeconds) bursts.RemoveAt(i);
            else bursts[i] = b with { age = b.age + dt };
        }
        for (int i = 0; i < parts.Length; i++)
        {
            var r = parts[i];
            ref var s = ref states[i];
            bool shown = IsShown(r), solid = shown && IsSolid(r);
            if (s.appearAge >= 0) s.appearAge += dt;
            if (s.solidAge >= 0) s.solidAge += dt;
            if (!primed) s.appearAge = s.solidAge = -1f;
            else
            {
                if (shown && !s.shown) { s.appearAge = 0f; AddBurst(r!, false); }
                if (solid && !s.solid) { s.solidAge = 0f; AddBurst(r!, true); }
            }
            if (s.appearAge > popSeconds) s.appearAge = -1f;
            if (s.solidAge > popSeconds) s.solidAge = -1f;
            s.shown = shown;
            s.solid = solid;
            if (r != null) r.popScale = shown ? MathF.Max(PopScale(s.appearAge, popSeconds, popGrowth), PopScale(s.solidAge, popSeconds, popGrowth)) : 1f;
        }
        primed = true;
    }

    private void AddBurst(MeshRenderer r, bool complete)
    {
        if (!r.mesh!.Bounds(out var min, out var max)) return;
        var world = r.transform.localToWorldMatrix;
        var centre = Vector3.Transform((min + max) / 2f, world);
        float radius = MathF.Max(0.08f, Vector3.Distance(Vector3.Transform(min, world), Vector3.Transform(max, world)) / 2f);
        bursts.Add(new Burst(centre, radius, 0f, complete));
    }

    /// <summary>The size of a popping part <paramref name="age"/> seconds into its pop: up and back down to 1.</summary>
    public static float PopScale(float age, float seconds, float growth)
    {
        if (age < 0f || age >= seconds || seconds <= 0f) return 1f;
        float t = age / seconds;
        return 1f + growth * MathF.Sin(MathF.PI * t) * (1f - t);
    }

    /// <summary>
    /// A box around the whole model in world space, every part counted whether shown or not (the outline
    /// shows them all); false when no part has a mesh yet.
    /// </summary>
    public bool WorldBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var r in parts)
        {
            if (r?.mesh == null || !r.visible || !r.mesh.Bounds(out var lo, out var hi)) continue;
            var m = r.transform.localToWorldMatrix;
            for (int c = 0; c < 8; c++)
            {
                var v = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), m);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            any = true;
        }
        return any;
    }
}
