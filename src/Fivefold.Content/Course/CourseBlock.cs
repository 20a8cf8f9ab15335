using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Content.Course;

/// <summary>
/// A solid box of the course: drawn and collided at <see cref="size"/>. Slopes, steps, walls and
/// platforms are blocks turned and placed by the level data; the object's layer says whether a
/// hand may walk on it.
/// </summary>
public sealed class CourseBlock : Component
{
    public Vector3 size = Vector3.One;
    /// <summary>Red, green, blue in 0..1.</summary>
    public Vector3 color = new(0.6f, 0.6f, 0.6f);
    /// <summary>A second colour on the top face, so walkable tops read apart from the sides.</summary>
    public Vector3 topColor = new(-1f, -1f, -1f);

    protected override void Awake()
    {
        var renderer = SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = topColor.X < 0f ? PrimitiveMeshes.Box(size) : TopTinted(size);
        renderer.Material = new Material(ToColor(color))
        {
            Specular = 0.05f,
            SecondaryColor = topColor.X < 0f ? ToColor(color) : ToColor(topColor),
        };
        SceneObject.AddComponent<BoxCollider>().Size = size;
    }

    static Color ToColor(Vector3 c) => new(c.X, c.Y, c.Z);

    /// <summary>A box whose upward faces blend fully to the secondary tint.</summary>
    static Mesh TopTinted(Vector3 size)
    {
        var box = PrimitiveMeshes.Box(size);
        var normals = box.Normals;
        var weights = new float[box.VertexCount];
        for (int i = 0; i < weights.Length; i++) weights[i] = normals[i].Y > 0.9f ? 1f : 0f;
        var vertices = new Vector3[box.VertexCount];
        var n = new Vector3[box.VertexCount];
        for (int i = 0; i < vertices.Length; i++) { vertices[i] = box.Vertices[i]; n[i] = normals[i]; }
        var triangles = new int[box.Triangles.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = box.Triangles[i];
        return new Mesh("CourseBlock", vertices, triangles, n, weights);
    }
}
