using Fivefold.Engine.Content;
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
    [ValueRange(0.01f, 1000f)] public Vector3 size = Vector3.One;
    /// <summary>Red, green, blue in 0..1.</summary>
    public Vector3 color = new(0.6f, 0.6f, 0.6f);
    /// <summary>A second colour on the top face, so walkable tops read apart from the sides.</summary>
    public Vector3 topColor = new(-1f, -1f, -1f);

    /// <summary>Width of the soft rim along every edge of a face, and how far it blends.</summary>
    const float Rim = 0.14f;
    const float RimTopDarken = 0.55f;
    const float RimSideLighten = 0.45f;

    protected override void Awake()
    {
        var renderer = SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = Rimmed(size);
        renderer.Material = new Material(ToColor(color))
        {
            Specular = 0.05f,
            // A block without a top colour gets one a little lighter than its sides, for the rims.
            SecondaryColor = topColor.X < 0f ? ToColor(Vector3.Min(color * 1.2f, Vector3.One)) : ToColor(topColor),
        };
        SceneObject.AddComponent<BoxCollider>().Size = size;
    }

    static Color ToColor(Vector3 c) => new(c.X, c.Y, c.Z);

    /// <summary>
    /// A box whose upward faces take the secondary tint, and every face a soft rim: tops darken
    /// toward the side colour at their edges and sides lighten toward the top colour, so slopes,
    /// steps and walls read apart from each other even where their colours match.
    /// </summary>
    static Mesh Rimmed(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(96);
        var n = new List<Vector3>(96);
        var weights = new List<float>(96);
        var t = new List<int>(324);
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            float hu = Vector3.Dot(h, u), hw = Vector3.Dot(h, w);
            float bu = MathF.Min(Rim, hu * 0.4f), bw = MathF.Min(Rim, hw * 0.4f);
            float[] us = [-hu, -hu + bu, hu - bu, hu];
            float[] ws = [-hw, -hw + bw, hw - bw, hw];
            bool top = normal.Y > 0.9f;
            float inner = top ? 1f : 0f;
            float edge = top ? 1f - RimTopDarken : RimSideLighten;
            int b = v.Count;
            var c = normal * h;
            for (int j = 0; j < 4; j++)
                for (int i = 0; i < 4; i++)
                {
                    v.Add(c + u * us[i] + w * ws[j]);
                    n.Add(normal);
                    weights.Add(i is 0 or 3 || j is 0 or 3 ? edge : inner);
                }
            // Front faces wind so that cross(b − a, c − a) is the face's normal.
            bool along = Vector3.Dot(Vector3.Cross(u, w), normal) > 0f;
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    int a = b + j * 4 + i;
                    if (along) t.AddRange([a, a + 1, a + 5, a, a + 5, a + 4]);
                    else t.AddRange([a, a + 5, a + 1, a, a + 4, a + 5]);
                }
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh("CourseBlock", v.ToArray(), t.ToArray(), n.ToArray(), weights.ToArray());
    }
}
