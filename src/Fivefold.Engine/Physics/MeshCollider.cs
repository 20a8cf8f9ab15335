using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

/// <summary>
/// A collider from a triangle mesh in the object's local space. <see cref="Convex"/> uses the
/// convex hull of the vertices and may move with a dynamic body; otherwise the triangles
/// themselves collide, which is only allowed for static and kinematic colliders (a dynamic body
/// falls back to the hull, with an error logged).
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();
    bool convex;

    /// <summary>The mesh's vertices as set; do not change the array afterwards, call <see cref="SetMesh"/> again.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => indices.Length / 3;

    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value) return;
            convex = value;
            ShapeChanged();
        }
    }

    /// <summary>Sets the mesh; refused (and the old mesh kept) when a vertex is not finite or an index is out of range.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0) { Refuse($"{triangleIndices.Length} indices are not whole triangles"); return; }
        foreach (var v in meshVertices)
            if (!JitterMath.IsFinite(v)) { Refuse($"vertex {v} is not finite"); return; }
        foreach (int i in triangleIndices)
            if ((uint)i >= (uint)meshVertices.Length) { Refuse($"index {i} is outside the {meshVertices.Length} vertices"); return; }
        vertices = (Vector3[])meshVertices.Clone();
        indices = (int[])triangleIndices.Clone();
        ShapeChanged();
    }

    internal override void CreateShapes(in ShapePlacement placement, bool onDynamicBody, List<RigidBodyShape> into)
    {
        if (vertices.Length == 0 || indices.Length == 0) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = JitterMath.ToJ(placement.Apply(vertices[i]));
        if (!convex && onDynamicBody)
        {
            Refuse("a triangle mesh cannot move with a dynamic body; its convex hull is used");
        }
        if (convex || onDynamicBody)
        {
            into.Add(PrimitiveOverlap.CreateHull(placed));
            return;
        }
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(placed, indices, true); }
        catch (Exception e)
        {
            Refuse($"the triangles cannot be used ({e.Message})");
            return;
        }
        foreach (var triangle in TriangleShape.CreateAllShapes(mesh)) into.Add(triangle);
    }

    protected override void AppendLocalTriangles(List<Vector3> corners)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            corners.Add(vertices[indices[i]]);
            corners.Add(vertices[indices[i + 1]]);
            corners.Add(vertices[indices[i + 2]]);
        }
    }
}
