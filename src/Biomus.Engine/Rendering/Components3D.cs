using System.Numerics;

namespace Biomus.Engine;

/// <summary>Draws a procedural mesh at its object's transform in the 3D view.</summary>
public sealed class MeshRenderer : Component
{
    public MeshDesc? mesh;
    public Material material = new();
    public bool visible = true;
    /// <summary>Casts a shadow on the stand while the light's shadows are on (set by the model's <see cref="Hologram"/>).</summary>
    public bool castShadows;
    /// <summary>Grows the mesh about its own centre for a moment (the pop of a part that just appeared); 1 is its size.</summary>
    public float popScale = 1f;

    /// <summary>Enabled renderers of the current world in the order they were enabled (the renderer walks this, no search per frame).</summary>
    public static IReadOnlyList<MeshRenderer> Enabled => Registry.For(World.Current).list;

    protected override void OnEnable() => Registry.For(gameObject.world).list.Add(this);
    protected override void OnDisable() => Registry.For(gameObject.world).list.Remove(this);

    private sealed class Registry
    {
        public readonly List<MeshRenderer> list = new();
        public static Registry For(World w)
        {
            var r = w.Services.Get<Registry>();
            if (r == null) { r = new Registry(); w.Services.Set(r); }
            return r;
        }
    }

    /// <summary>Shared use: <c>sharedMaterial</c> and <c>material</c> are the same object here.</summary>
    public Material sharedMaterial { get => material; set => material = value; }
}

/// <summary>
/// The camera of the 3D view: a perspective camera at this object's position looking at <see cref="target"/>.
/// The view is drawn into <see cref="viewport"/>, a rectangle on the 720 x 1280 design canvas.
/// </summary>
public sealed class Camera3D : Component
{
    /// <summary>Where the default camera stands and what it draws into when a scene has none.</summary>
    public static readonly Vector3 DefaultPosition = new(0f, 1.2f, 5f);
    public static readonly Rect DefaultViewport = new(0, 0, 720, 760);

    public float fov = 45f;
    public Vector3 target = Vector3.Zero;
    public Vector3 up = Vector3.UnitY;
    public Rect viewport = DefaultViewport;
    public Color background = Color.clear;

    /// <summary>The first enabled camera of the current world (the renderer's, found without a search).</summary>
    public static Camera3D? Current => Registry<Camera3D>.First(World.Current);

    protected override void OnEnable() => Registry<Camera3D>.For(gameObject.world).Add(this);
    protected override void OnDisable() => Registry<Camera3D>.Remove(gameObject.world, this);
}

/// <summary>A directional light of the 3D view (the first active one is used).</summary>
public sealed class Light3D : Component
{
    public Vector3 direction = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
    public Color color = Color.white;
    public Color ambient = new(0.32f, 0.32f, 0.36f);
    /// <summary>Models with a <see cref="Hologram"/> cast a shadow on their stand while this is on (the shadows setting).</summary>
    public bool shadows = true;

    /// <summary>The first enabled light of the current world.</summary>
    public static Light3D? Current => Registry<Light3D>.First(World.Current);

    protected override void OnEnable() => Registry<Light3D>.For(gameObject.world).Add(this);
    protected override void OnDisable() => Registry<Light3D>.Remove(gameObject.world, this);
}

/// <summary>The enabled components of one kind in a world, in the order they were enabled.</summary>
internal sealed class Registry<T> where T : Component
{
    public readonly List<T> list = new();

    public static List<T> For(World w)
    {
        var r = w.Services.Get<Registry<T>>();
        if (r == null) { r = new Registry<T>(); w.Services.Set(r); }
        return r.list;
    }

    /// <summary>Takes the component off the world's list (found by reference, so a model's first hiding allocates nothing).</summary>
    public static void Remove(World w, T item) => For(w).RemoveSame(item);

    public static T? First(World w)
    {
        var l = For(w);
        return l.Count > 0 ? l[0] : null;
    }
}
