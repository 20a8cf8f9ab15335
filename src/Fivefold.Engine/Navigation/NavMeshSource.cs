using System.Numerics;

namespace Fivefold.Engine.Navigation;

/// <summary>
/// World-space triangles of one piece of static geometry. A convex source (box, sphere, capsule,
/// convex hull) is solid between its lowest and highest surface; an open source (a triangle mesh
/// such as terrain) is only its surfaces. Winding does not matter.
/// </summary>
public sealed class NavMeshSource
{
    public NavMeshSource(Vector3[] vertices, int[] indices, bool convex)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        Vertices = vertices;
        Indices = indices;
        Convex = convex;
    }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public bool Convex { get; }

    /// <summary>An axis-aligned or rotated box: <paramref name="pose"/> maps the unit cube [-0.5, 0.5]³ to the world.</summary>
    public static NavMeshSource Box(Matrix4x4 pose)
    {
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), pose);
        int[] faces =
        [
            0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, // -z, +z
            0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, // -y, +y
            0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3, // -x, +x
        ];
        return new NavMeshSource(v, faces, convex: true);
    }

    /// <summary>A box of full size <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public static NavMeshSource Box(Vector3 center, Vector3 size, Quaternion rotation) =>
        Box(Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center));

    public static NavMeshSource Box(Vector3 center, Vector3 size) => Box(center, size, Quaternion.Identity);
}
