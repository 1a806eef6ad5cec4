using System.Numerics;

namespace Biomus.Engine;

public enum PrimitiveShape { Sphere, Capsule, Box, Cylinder, Cone, Torus }

/// <summary>
/// One solid of a procedural mesh. Unit sizes: a sphere of diameter 1, a box of side 1, a cylinder and a
/// cone of diameter 1 and height 1, a capsule of diameter 1 and total height 2, a torus of outer diameter 1;
/// <see cref="scale"/> stretches it, <see cref="rotationEuler"/> (degrees) turns it, <see cref="position"/>
/// places its centre.
/// </summary>
public sealed class Primitive
{
    public PrimitiveShape shape;
    public Color color = Color.white;
    public Vector3 position = Vector3.Zero;
    public Vector3 rotationEuler = Vector3.Zero;
    public Vector3 scale = Vector3.One;
    /// <summary>Torus: the thickness of the tube as a fraction of the outer radius (0..1; 1 closes the hole).</summary>
    public float thickness = 0.3f;
    /// <summary>Cone: the top radius as a fraction of the base radius (0 is a sharp tip).</summary>
    public float topRadius = 0f;
    /// <summary>Segments around (0 picks a default for the shape).</summary>
    public int segments;

    public Primitive() { }

    public Primitive(PrimitiveShape shape, Color color, Vector3 position, Vector3? scale = null, Vector3? rotationEuler = null)
    {
        this.shape = shape;
        this.color = color;
        this.position = position;
        this.scale = scale ?? Vector3.One;
        this.rotationEuler = rotationEuler ?? Vector3.Zero;
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(QuaternionUtil.FromEuler(rotationEuler)) * Matrix4x4.CreateTranslation(position);
}

/// <summary>A named set of primitives combined into one mesh.</summary>
public sealed class MeshDesc
{
    public MeshDesc(string name, params Primitive[] primitives)
    {
        this.name = name;
        this.primitives.AddRange(primitives);
    }

    public string name;
    public readonly List<Primitive> primitives = new();

    /// <summary>Bumped by <see cref="Changed"/>; a renderer that cached the mesh builds it again.</summary>
    public int version { get; private set; }

    public MeshDesc Add(Primitive p) { primitives.Add(p); return this; }

    public MeshDesc Add(PrimitiveShape shape, Color color, Vector3 position, Vector3? scale = null, Vector3? rotationEuler = null)
    {
        primitives.Add(new Primitive(shape, color, position, scale, rotationEuler));
        return this;
    }

    /// <summary>Call after editing the primitives of a mesh that may already be on screen.</summary>
    public void Changed() => version++;

    private int boundsVersion = -1;
    private Vector3 boundsMin, boundsMax;

    /// <summary>
    /// A box around every primitive in the mesh's own space (exact for spheres and capsules, the turned unit
    /// box for the other shapes); false when the mesh has no primitives.
    /// </summary>
    public bool Bounds(out Vector3 min, out Vector3 max)
    {
        if (boundsVersion != version || primitives.Count == 0)
        {
            boundsMin = new Vector3(float.MaxValue);
            boundsMax = new Vector3(float.MinValue);
            foreach (var p in primitives)
            {
                var m = p.LocalMatrix;
                if (p.shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule)
                {
                    // a ball of radius 0.5 (swept along y from -0.5 to 0.5 for a capsule) through the matrix
                    var centre = new Vector3(m.M41, m.M42, m.M43);
                    var col = new Vector3(
                        MathF.Sqrt(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31),
                        MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32),
                        MathF.Sqrt(m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33));
                    var ext = 0.5f * col;
                    if (p.shape == PrimitiveShape.Capsule) ext += 0.5f * new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23));
                    boundsMin = Vector3.Min(boundsMin, centre - ext);
                    boundsMax = Vector3.Max(boundsMax, centre + ext);
                    continue;
                }
                for (int c = 0; c < 8; c++)
                {
                    var v = Vector3.Transform(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f), m);
                    boundsMin = Vector3.Min(boundsMin, v);
                    boundsMax = Vector3.Max(boundsMax, v);
                }
            }
            boundsVersion = version;
        }
        min = boundsMin;
        max = boundsMax;
        return primitives.Count > 0;
    }

    public override string ToString() => $"MeshDesc {name} ({primitives.Count} primitives)";
}

/// <summary>A model made of named parts, each its own mesh (so each part can dissolve on its own).</summary>
public sealed class ModelDesc
{
    public ModelDesc(string name) { this.name = name; }

    public string name;
    public readonly List<(string name, MeshDesc mesh)> parts = new();

    public ModelDesc AddPart(string partName, MeshDesc mesh)
    {
        parts.Add((partName, mesh));
        return this;
    }

    public MeshDesc? GetPart(string partName)
    {
        foreach (var p in parts) if (p.name == partName) return p.mesh;
        return null;
    }

    /// <summary>
    /// Creates the model in the scene: a root object with one child per part, each with a
    /// <see cref="MeshRenderer"/> and its own material of the given colour.
    /// </summary>
    public GameObject Instantiate(GameObject? parent = null, Color? materialColor = null)
    {
        var root = new GameObject(name, parent);
        foreach (var (partName, mesh) in parts)
        {
            var part = new GameObject(partName, root);
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = new Material { color = materialColor ?? Color.white };
        }
        return root;
    }
}
