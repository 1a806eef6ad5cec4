using Biomus.Desktop.Art;
using Biomus.Engine;
using Raylib_cs;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// One GPU mesh per <see cref="MeshDesc"/>, built and uploaded the first time it is drawn (and again only
/// when the description says it changed). The vertices live on the GPU only: they are built into buffers
/// shared by every build and copied straight into the upload, whose CPU copy is freed once it is on the GPU.
/// </summary>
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
            if (e.Version == desc.version) return e.Data.VertexCount > 0 ? e : null;
            if (e.Data.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
            entries.Remove(desc);
        }
        var data = MeshBuilder.BuildShared(desc, out var vertices);
        e = new Entry { Data = data, Version = desc.version };
        if (data.VertexCount > 0) e.Mesh = Upload(vertices);
        entries[desc] = e;
        return data.VertexCount > 0 ? e : null;
    }

    private Mesh Upload(MeshBuilder.Sink data)
    {
        var mesh = new Mesh(data.VertexCount, data.VertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        data.Positions.CopyTo(mesh.VerticesAs<float>());
        data.Normals.CopyTo(mesh.NormalsAs<float>());
        data.Colors.CopyTo(mesh.ColorsAs<byte>());
        Raylib.UploadMesh(ref mesh, false);
        // drawn from its buffers on the GPU from now on: the CPU copy goes (unloading frees what is left)
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        Uploads++;
        return mesh;
    }

    /// <summary>Takes a mesh off the GPU (drawn again, it is built again).</summary>
    public void Drop(MeshDesc desc)
    {
        if (!entries.Remove(desc, out var e)) return;
        if (e.Data.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
    }

    public void Dispose()
    {
        // Entries without vertices were never uploaded, so they are skipped.
        foreach (var e in entries.Values) if (e.Data.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
        entries.Clear();
    }
}
