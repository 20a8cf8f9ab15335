using System.Numerics;
using Fivefold.Engine.Rendering;

namespace Fivefold.Content.Collectables;

/// <summary>
/// The meshes of the collectables: a ring band with its bezel, whose inner face blends toward the
/// shade colour, cut gems, and a plump heart.
/// </summary>
public static class CollectableMeshes
{
    /// <summary>
    /// A band around the Z axis with a round bezel on top (+Y) for the gem. The inner face and the
    /// bezel's sides carry the secondary weight, so the shade colour tints them.
    /// </summary>
    public static Mesh Band(float radius, float tubeRadius, float bezelRadius, float bezelHeight)
    {
        var b = new Builder();
        const int segments = 40, tube = 14;
        int start = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int j = 0; j <= tube; j++)
            {
                float c = MathF.Tau * j / tube;
                var normal = dir * MathF.Cos(c) + Vector3.UnitZ * MathF.Sin(c);
                // 0 on the outer face, 1 on the inner one.
                float inner = MathF.Pow((1f - MathF.Cos(c)) * 0.5f, 1.5f);
                b.Vertex(dir * radius + normal * tubeRadius, normal, inner);
            }
        }
        int row = tube + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < tube; j++)
            {
                int p = start + i * row + j;
                b.Quad(p, p + row, p + row + 1, p + 1);
            }
        // The bezel: a short cylinder standing on the band's top, its cup open to the gem.
        var baseY = radius + tubeRadius * 0.35f;
        b.Cylinder(new Vector3(0f, baseY, 0f), bezelRadius * 0.8f, bezelRadius, bezelHeight, 20, 0.55f);
        return b.ToMesh("RingBand");
    }

    /// <summary>
    /// A brilliant-cut stone standing on its point along +Y: a flat table on top, a crown of facets and
    /// a deeper pavilion below. <paramref name="squash"/> stretches it along X (1 for a round stone).
    /// </summary>
    public static Mesh Brilliant(float radius, float crown, float pavilion, int facets, float squash = 1f)
    {
        var b = new Builder();
        var table = new Vector3(0f, crown, 0f);
        var culet = new Vector3(0f, -pavilion, 0f);
        for (int i = 0; i < facets; i++)
        {
            float a0 = MathF.Tau * i / facets, a1 = MathF.Tau * (i + 1) / facets;
            var g0 = new Vector3(MathF.Cos(a0) * radius * squash, 0f, MathF.Sin(a0) * radius);
            var g1 = new Vector3(MathF.Cos(a1) * radius * squash, 0f, MathF.Sin(a1) * radius);
            var t0 = new Vector3(g0.X * 0.55f, crown, g0.Z * 0.55f);
            var t1 = new Vector3(g1.X * 0.55f, crown, g1.Z * 0.55f);
            b.FlatTriangle(table, t0, t1);
            b.FlatTriangle(t0, g0, g1);
            b.FlatTriangle(t0, g1, t1);
            b.FlatTriangle(g0, culet, g1);
        }
        return b.ToMesh("Brilliant");
    }

    /// <summary>
    /// A heart facing −Z (toward a camera behind it looking along +Z), rounded at its rim, about
    /// <paramref name="size"/> across.
    /// </summary>
    public static Mesh Heart(float size, float depth)
    {
        var b = new Builder();
        const int points = 48;
        var outline = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float t = MathF.Tau * i / points;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            outline[i] = new Vector2(x, y + 2.5f) * (size / 34f);
        }
        // Rings of the outline pulled in and pushed out front and back make the puffed faces and a round rim.
        const int layers = 6;
        int start = b.Count;
        for (int l = 0; l <= layers; l++)
        {
            float phi = MathF.PI * l / layers - MathF.PI / 2f;
            float shrink = MathF.Cos(phi);
            float z = MathF.Sin(phi) * depth * 0.5f;
            for (int i = 0; i < points; i++)
            {
                var o = outline[i];
                var p = new Vector3(o.X * (0.35f + 0.65f * shrink), o.Y * (0.35f + 0.65f * shrink), z);
                var next = outline[(i + 1) % points] - outline[(i + points - 1) % points];
                var outward = Vector3.Normalize(new Vector3(-next.Y, next.X, 0f));
                var normal = Vector3.Normalize(outward * shrink + Vector3.UnitZ * MathF.Sin(phi));
                b.Vertex(p, normal, 0f);
            }
        }
        for (int l = 0; l < layers; l++)
            for (int i = 0; i < points; i++)
            {
                int a = start + l * points + i, c = start + l * points + (i + 1) % points;
                b.Quad(a, c, c + points, a + points);
            }
        // Caps over the small inner outlines at the front and back.
        b.Cap(start, points, -Vector3.UnitZ);
        b.Cap(start + layers * points, points, Vector3.UnitZ);
        return b.ToMesh("Heart");
    }

    /// <summary>Collects vertices and faces; every face is wound to agree with its vertices' normals.</summary>
    sealed class Builder
    {
        readonly List<Vector3> v = new();
        readonly List<Vector3> n = new();
        readonly List<float> w = new();
        readonly List<int> t = new();

        public int Count => v.Count;

        public int Vertex(Vector3 position, Vector3 normal, float weight)
        {
            v.Add(position);
            n.Add(normal);
            w.Add(weight);
            return v.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A triangle with its own vertices, facing away from the origin, so facets catch the light one by one.</summary>
        public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-14f) return;
            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, (a + b + c) / 3f) < 0f) normal = -normal;
            Triangle(Vertex(a, normal, 0f), Vertex(b, normal, 0f), Vertex(c, normal, 0f));
        }

        /// <summary>A fan over the outline starting at <paramref name="first"/>, facing <paramref name="normal"/>.</summary>
        public void Cap(int first, int count, Vector3 normal)
        {
            var centre = Vector3.Zero;
            for (int i = 0; i < count; i++) centre += v[first + i];
            centre /= count;
            int c = Vertex(centre, normal, 0f);
            int ring = v.Count;
            for (int i = 0; i < count; i++) Vertex(v[first + i], normal, 0f);
            for (int i = 0; i < count; i++) Triangle(c, ring + i, ring + (i + 1) % count);
        }

        /// <summary>An upright open cylinder from <paramref name="bottom"/>, widening to <paramref name="topRadius"/>.</summary>
        public void Cylinder(Vector3 bottom, float bottomRadius, float topRadius, float height, int segments, float weight)
        {
            int start = v.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var normal = Vector3.Normalize(dir * height + Vector3.UnitY * (bottomRadius - topRadius));
                Vertex(bottom + dir * bottomRadius, normal, weight);
                Vertex(bottom + dir * topRadius + Vector3.UnitY * height, normal, weight * 0.5f);
            }
            for (int i = 0; i < segments; i++)
            {
                int p = start + i * 2;
                Quad(p, p + 2, p + 3, p + 1);
            }
        }

        public Mesh ToMesh(string name) => new(name, v.ToArray(), t.ToArray(), n.ToArray(), w.ToArray());
    }
}
