using static Raylib_cs.Raylib;
using EngineMesh = Fivefold.Engine.Rendering.Mesh;

namespace Fivefold.Engine.Raylib.Rendering;

/// <summary>Uploads engine meshes to the GPU on first use and again when their data changes.</summary>
public sealed class GpuMeshes
{
    sealed class Entry
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public GpuMeshes? Owner;
    }

    readonly List<Entry> uploaded = new();

    /// <summary>The GPU copy of <paramref name="mesh"/>; valid until the mesh changes or <see cref="UnloadAll"/>.</summary>
    public Raylib_cs.Mesh Get(EngineMesh mesh)
    {
        if (mesh.BackendData is Entry e && e.Owner == this && e.Version == mesh.Version) return e.Mesh;
        // An entry of an earlier window belongs to a closed GL context: upload anew.
        if (mesh.BackendData is Entry old && old.Owner == this)
        {
            UnloadMesh(old.Mesh);
            uploaded.Remove(old);
        }
        var entry = new Entry { Mesh = Upload(mesh), Version = mesh.Version, Owner = this };
        mesh.BackendData = entry;
        uploaded.Add(entry);
        return entry.Mesh;
    }

    public void UnloadAll()
    {
        foreach (var e in uploaded)
        {
            UnloadMesh(e.Mesh);
            e.Owner = null;
        }
        uploaded.Clear();
    }

    static unsafe Raylib_cs.Mesh Upload(EngineMesh m)
    {
        var rm = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocIndices();
        var weights = m.SecondaryWeights;
        for (int i = 0; i < m.VertexCount; i++)
        {
            var v = m.Vertices[i];
            var n = m.Normals[i];
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            rm.Normals[i * 3] = n.X; rm.Normals[i * 3 + 1] = n.Y; rm.Normals[i * 3 + 2] = n.Z;
            // The red channel carries the weight of the secondary tint; without colours raylib would feed white (weight 1).
            byte w = weights == null ? (byte)0 : (byte)Math.Clamp(weights[i] * 255f + 0.5f, 0f, 255f);
            rm.Colors[i * 4] = w; rm.Colors[i * 4 + 1] = 0; rm.Colors[i * 4 + 2] = 0; rm.Colors[i * 4 + 3] = 255;
        }
        for (int i = 0; i < m.Triangles.Count; i++) rm.Indices[i] = (ushort)m.Triangles[i];
        UploadMesh(ref rm, false);
        return rm;
    }
}
