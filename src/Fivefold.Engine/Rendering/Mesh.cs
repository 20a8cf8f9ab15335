using System.Numerics;

namespace Fivefold.Engine.Rendering;

/// <summary>
/// Triangle geometry kept on the CPU: positions, normals, and an optional per-vertex weight that
/// blends a renderer's main tint toward its secondary tint. Front faces wind clockwise seen from
/// the front, so a face's normal is cross(b − a, c − a). The front end uploads a mesh once and
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    Vector3[] vertices = [];
    Vector3[] normals = [];
    int[] triangles = [];
    float[]? secondaryWeights;

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, float[]? secondaryWeights = null)
        : this(name) => SetData(vertices, triangles, normals, secondaryWeights);

    public string Name { get; set; }
    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<int> Triangles => triangles;

    /// <summary>Per-vertex 0..1 blend toward the secondary tint ("_Color1_L"); null means none.</summary>
    public IReadOnlyList<float>? SecondaryWeights => secondaryWeights;
    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Bumped by every <see cref="SetData"/>.</summary>
    public int Version { get; private set; }

    /// <summary>GPU resources of the front end for this mesh.</summary>
    internal object? BackendData { get; set; }

    /// <summary>
    /// Replaces the geometry. Normals are computed from the faces when null. The arrays are copied.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, float[]? secondaryWeights = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertices.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices; '{Name}' has {vertices.Length}.", nameof(vertices));
        if (triangles.Length % 3 != 0) throw new ArgumentException("The triangle list must hold whole triangles.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is out of range for {vertices.Length} vertices.", nameof(triangles));
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (secondaryWeights != null && secondaryWeights.Length != vertices.Length) throw new ArgumentException("One weight per vertex.", nameof(secondaryWeights));

        this.vertices = (Vector3[])vertices.Clone();
        this.triangles = (int[])triangles.Clone();
        this.normals = normals != null ? (Vector3[])normals.Clone() : ComputeNormals(this.vertices, this.triangles);
        this.secondaryWeights = secondaryWeights != null ? (float[])secondaryWeights.Clone() : null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in this.vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        if (this.vertices.Length == 0) min = max = Vector3.Zero;
        BoundsMin = min;
        BoundsMax = max;
        Version++;
    }

    /// <summary>Area-weighted vertex normals of the faces.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        return n;
    }
}
