/*
 * Pairs built geometry with its raylib mesh. Get serves an entry while its version matches,
 * otherwise frees it and rebuilds through Upload; Dispose frees the rest and needs a live GL
 * context.
 */
using Biomus.Desktop.Art;
using Biomus.Engine;
using Raylib_cs;

namespace Biomus.Desktop.Rendering;

/// <summary>One GPU mesh per <see cref="MeshDesc"/>, built and uploaded the first time it is drawn (and again only when the description says it changed).</summary>
public sealed unsafe class MeshCache : IDisposable
{
    public sealed class Entry
    {
        public Mesh Mesh;
        public MeshData Data = null!;
        public int Version;
    }

    /// <summary>
    /// Keys compare by reference, so two descriptions with equal contents get separate meshes.
    /// </summary>
    private readonly Dictionary<MeshDesc, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public int Count => entries.Count;
    public int Uploads { get; private set; }

    public Entry? Get(MeshDesc desc)
    {
        if (entries.TryGetValue(desc, out var e))
        {
            // Empty builds stay cached too, giving null without a rebuild until the version
            // changes.
            if (e.Version == desc.version) return e.Data.VertexCount > 0 ? e : null;
            if (e.Data.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
            // Removed before building, so a throwing Build leaves no entry holding an unloaded
            // mesh.
            entries.Remove(desc);
        }
        var data = MeshBuilder.Build(desc);
        e = new Entry { Data = data, Version = desc.version };
        if (data.VertexCount > 0) e.Mesh = Upload(data);
        entries[desc] = e;
        return data.VertexCount > 0 ? e : null;
    }

    private Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<float>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<float>());
        data.Colors.AsSpan().CopyTo(mesh.ColorsAs<byte>());
        // Passed by ref because raylib writes the GPU buffer ids into the struct; false requests
        // static buffers.
        Raylib.UploadMesh(ref mesh, false);
        Uploads++;
        return mesh;
    }

    public void Dispose()
    {
        // Entries without vertices were never uploaded, so they are skipped.
        foreach (var e in entries.Values) if (e.Data.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
        entries.Clear();
    }
}
