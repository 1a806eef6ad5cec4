using System.Numerics;
using Biomus.Engine;

namespace Biomus.Desktop.Art;

/// <summary>
/// Triangles of a combined mesh: three floats of position and normal and four colour bytes per vertex, no
/// index. A mesh built for the GPU keeps only its counts and bounds here (<see cref="MeshBuilder.BuildShared"/>).
/// </summary>
public sealed class MeshData
{
    public float[] Positions = Array.Empty<float>();
    public float[] Normals = Array.Empty<float>();
    public byte[] Colors = Array.Empty<byte>();
    public int VertexCount;
    public int TriangleCount => VertexCount / 3;
    public Vector3 Min, Max;
    public Vector3 Center => (Min + Max) / 2f;
    public float Radius => (Max - Min).Length() / 2f;
}

/// <summary>Builds the triangles of every primitive of a <see cref="MeshDesc"/>, placed, turned, scaled and coloured, into one list.</summary>
public static class MeshBuilder
{
    /// <summary>
    /// The vertices of the last mesh built on this thread, in buffers kept from one build to the next (they only
    /// grow), so that building allocates nothing once they are large enough. Valid until the next build.
    /// </summary>
    public sealed class Sink
    {
        // room for the largest part of the creatures at once: growing would throw away large arrays, which
        // costs full collections later in play
        internal float[] P = new float[3 * InitialVertices], N = new float[3 * InitialVertices];
        internal byte[] C = new byte[4 * InitialVertices];
        public const int InitialVertices = 1 << 17;
        internal int count;
        public int VertexCount => count;
        public ReadOnlySpan<float> Positions => P.AsSpan(0, count * 3);
        public ReadOnlySpan<float> Normals => N.AsSpan(0, count * 3);
        public ReadOnlySpan<byte> Colors => C.AsSpan(0, count * 4);
        public Matrix4x4 M;
        public Matrix4x4 NM;
        public byte r, g, b, a;

        /// <summary>
        /// The caller's corner order does not matter, but its normals must point outwards: they
        /// decide the final winding, counter-clockwise seen from outside. This also covers
        /// mirroring scales, which would otherwise turn the triangles inside out.
        /// </summary>
        public void Tri(Vector3 a0, Vector3 n0, Vector3 a1, Vector3 n1, Vector3 a2, Vector3 n2)
        {
            var p0 = Vector3.Transform(a0, M); var p1 = Vector3.Transform(a1, M); var p2 = Vector3.Transform(a2, M);
            var m0 = Norm(Vector3.TransformNormal(n0, NM)); var m1 = Norm(Vector3.TransformNormal(n1, NM)); var m2 = Norm(Vector3.TransformNormal(n2, NM));
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            // The cross product is twice the area in length, so this drops triangles with an area
            // below about 5e-8.
            if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole, a zero scale)
            if (Vector3.Dot(face, m0 + m1 + m2) < 0)
            {
                (p1, p2) = (p2, p1);
                (m1, m2) = (m2, m1);
            }
            Put(p0, m0); Put(p1, m1); Put(p2, m2);
        }

        private void Put(Vector3 p, Vector3 n)
        {
            if (count * 3 + 3 > P.Length)
            {
                Array.Resize(ref P, P.Length * 2);
                Array.Resize(ref N, N.Length * 2);
                Array.Resize(ref C, C.Length * 2);
            }
            int i = count * 3;
            P[i] = p.X; P[i + 1] = p.Y; P[i + 2] = p.Z;
            N[i] = n.X; N[i + 1] = n.Y; N[i + 2] = n.Z;
            int k = count * 4;
            C[k] = r; C[k + 1] = g; C[k + 2] = b; C[k + 3] = a;
            count++;
        }

        /// <summary>
        /// A vector too short to normalize becomes straight up, which keeps NaN out of the mesh.
        /// </summary>
        private static Vector3 Norm(Vector3 v) { float l = v.Length(); return l > 1e-8f ? v / l : Vector3.UnitY; }

        /// <summary>
        /// Corners must run around the outline, because the split is along a–c. Where two corners
        /// meet at a pole, one half collapses and Tri drops it.
        /// </summary>
        public void Quad(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc, Vector3 d, Vector3 nd)
        {
            Tri(a, na, b, nb, c, nc);
            Tri(a, na, c, nc, d, nd);
        }
    }

    [ThreadStatic] private static Sink? shared;

    /// <summary>Makes this thread's build buffers now (at start), so that no later build pays for them.</summary>
    public static void Warm() => shared ??= new Sink();

    /// <summary>The mesh with its vertices in arrays of its own.</summary>
    public static MeshData Build(MeshDesc desc)
    {
        var data = BuildShared(desc, out var s);
        data.Positions = s.Positions.ToArray();
        data.Normals = s.Normals.ToArray();
        data.Colors = s.Colors.ToArray();
        return data;
    }

    /// <summary>
    /// The mesh's counts and bounds; its vertices stay in this thread's <paramref name="vertices"/>, to be
    /// copied out (to the GPU) before the next build.
    /// </summary>
    public static MeshData BuildShared(MeshDesc desc, out Sink vertices)
    {
        var s = vertices = shared ??= new Sink();
        s.count = 0;
        foreach (var p in desc.primitives) Add(s, p);
        var data = new MeshData { VertexCount = s.count };
        if (s.count == 0) return data;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        var pos = s.Positions;
        for (int i = 0; i < pos.Length; i += 3)
        {
            var v = new Vector3(pos[i], pos[i + 1], pos[i + 2]);
            min = Vector3.Min(min, v); max = Vector3.Max(max, v);
        }
        data.Min = min; data.Max = max;
        return data;
    }

    /// <summary>
    /// Rounds a 0–1 channel to a byte, 0.5 giving 128; the clamp stops values outside the range
    /// from wrapping in the cast.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Add(Sink s, Primitive p)
    {
        s.M = p.LocalMatrix;
        if (!Matrix4x4.Invert(s.M, out var inv)) return; // a zero scale draws nothing
        // The translation lands in the fourth column here, which TransformNormal does not read.
        s.NM = Matrix4x4.Transpose(inv);
        s.r = B(p.color.r); s.g = B(p.color.g); s.b = B(p.color.b); s.a = B(p.color.a);
        // Fewer than three segments cannot enclose a volume, so such values fall back to 24.
        int seg = p.segments > 2 ? p.segments : 24;
        switch (p.shape)
        {
            case PrimitiveShape.Sphere: LatLong(s, seg, Math.Max(8, seg * 2 / 3), 0f); break;
            // Clearing the lowest bit makes the ring count even, so a ring falls on the equator:
            // 17 segments give 11, then 10.
            case PrimitiveShape.Capsule: LatLong(s, seg, Math.Max(8, seg * 2 / 3) & ~1, 0.5f); break;
            case PrimitiveShape.Box: Box(s); break;
            case PrimitiveShape.Cylinder: Frustum(s, seg, 0.5f, 0.5f); break;
            // topRadius is a fraction of the base radius: 0 makes a point, 1 a cylinder.
            case PrimitiveShape.Cone: Frustum(s, seg, 0.5f, 0.5f * Math.Clamp(p.topRadius, 0f, 1f)); break;
            case PrimitiveShape.Torus: Torus(s, seg, Math.Max(8, seg / 2), Math.Clamp(p.thickness, 0.02f, 1f)); break;
        }
    }

    /// <summary>A sphere of radius 0.5; with a half-height above zero, a capsule (its halves moved apart by it).</summary>
    private static void LatLong(Sink s, int slices, int rings, float halfBody)
    {
        if (halfBody > 0 && rings % 2 == 1) rings++;
        // ring list: (latitude, y offset); a capsule repeats the equator with both offsets
        var lat = new List<(float phi, float off)>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI / 2 - MathF.PI * i / rings;
            // The two equator entries share a normal but differ in height, so the band between
            // them is the capsule's straight wall. With 16 rings the list has 18 entries instead
            // of 17.
            if (halfBody > 0 && i == rings / 2) { lat.Add((0, halfBody)); lat.Add((0, -halfBody)); continue; }
            lat.Add((phi, phi > 0 ? halfBody : -halfBody));
        }
        for (int i = 0; i < lat.Count - 1; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                float t0 = 2 * MathF.PI * j / slices, t1 = 2 * MathF.PI * (j + 1) / slices;
                // On a ball the direction from the centre is also the normal, so one vector serves
                // for both; the capsule's offset moves only the position.
                var n00 = Dir(lat[i].phi, t0); var n01 = Dir(lat[i].phi, t1);
                var n10 = Dir(lat[i + 1].phi, t0); var n11 = Dir(lat[i + 1].phi, t1);
                Vector3 P(Vector3 n, float off) => n * 0.5f + new Vector3(0, off, 0);
                s.Quad(P(n00, lat[i].off), n00, P(n10, lat[i + 1].off), n10, P(n11, lat[i + 1].off), n11, P(n01, lat[i].off), n01);
            }
        }

        static Vector3 Dir(float phi, float theta) => new(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
    }

    private static void Box(Sink s)
    {
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product would be zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            s.Quad(c - u * 0.5f - v * 0.5f, n, c + u * 0.5f - v * 0.5f, n, c + u * 0.5f + v * 0.5f, n, c - u * 0.5f + v * 0.5f, n);
        }
    }

    /// <summary>A cylinder (equal radii) or cone (top radius smaller) of height 1 centred on the origin, capped.</summary>
    private static void Frustum(Sink s, int slices, float r0, float r1)
    {
        // The wall moves inwards by this much per unit of height, so its normal tilts up by the
        // same amount: radii 0.5 and 0 give (1, 0.5) before normalizing.
        float slope = r0 - r1; // over a height of 1
        for (int j = 0; j < slices; j++)
        {
            float t0 = 2 * MathF.PI * j / slices, t1 = 2 * MathF.PI * (j + 1) / slices;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0)); var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0)); var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var b0 = d0 * r0 - Vector3.UnitY * 0.5f; var b1 = d1 * r0 - Vector3.UnitY * 0.5f;
            var a0 = d0 * r1 + Vector3.UnitY * 0.5f; var a1 = d1 * r1 + Vector3.UnitY * 0.5f;
            // With no top radius a0 and a1 coincide, so a single triangle closes the side, its tip
            // normal halfway between the two edges.
            if (r1 > 1e-5f) s.Quad(b0, n0, b1, n1, a1, n1, a0, n0);
            else s.Tri(b0, n0, b1, n1, a0, Vector3.Normalize(n0 + n1));
            // caps
            s.Tri(-Vector3.UnitY * 0.5f, -Vector3.UnitY, b0, -Vector3.UnitY, b1, -Vector3.UnitY);
            if (r1 > 1e-5f) s.Tri(Vector3.UnitY * 0.5f, Vector3.UnitY, a0, Vector3.UnitY, a1, Vector3.UnitY);
        }
    }

    /// <summary>A ring lying in the XZ plane, outer radius 0.5, tube radius a quarter of the thickness (thickness 1 closes the hole).</summary>
    private static void Torus(Sink s, int slices, int sides, float thickness)
    {
        // Thickness 0.35 gives a tube of 0.0875 around a ring of 0.4125, leaving a hole of radius
        // 0.325.
        float tube = 0.5f * thickness * 0.5f; // the outer edge stays at 0.5
        float ring = 0.5f - tube;
        for (int j = 0; j < slices; j++)
        {
            float t0 = 2 * MathF.PI * j / slices, t1 = 2 * MathF.PI * (j + 1) / slices;
            for (int k = 0; k < sides; k++)
            {
                float p0 = 2 * MathF.PI * k / sides, p1 = 2 * MathF.PI * (k + 1) / sides;
                (Vector3 pos, Vector3 n) At(float t, float p)
                {
                    var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                    var n = d * MathF.Cos(p) + Vector3.UnitY * MathF.Sin(p);
                    return (d * ring + n * tube, n);
                }
                // Corners go around the patch, as Quad needs: along the ring, around the tube, and
                // back.
                var a = At(t0, p0); var b = At(t1, p0); var c = At(t1, p1); var d2 = At(t0, p1);
                s.Quad(a.pos, a.n, b.pos, b.n, c.pos, c.n, d2.pos, d2.n);
            }
        }
    }
}
