using System.Numerics;
using Fivefold.Engine.Rendering;

namespace Fivefold.Content.Scenery;

/// <summary>
/// The props' shapes, built once and shared by every level: each stands on its origin, one unit
/// tall and one unit across, so a prop is scaled into its size. Flat shaded; the parts that take the
/// material's second colour (a tree's crown, a pillar's cap, a rock's top) carry a vertex weight,
/// so every prop is a single draw.
/// </summary>
public static class SceneryMeshes
{
    public const int RockVariants = 3;

    static readonly Lazy<Mesh>[] rocks = [new(() => Rock(0)), new(() => Rock(1)), new(() => Rock(2))];
    static readonly Lazy<Mesh> tree = new(Tree);
    static readonly Lazy<Mesh> pillar = new(Pillar);
    static readonly Lazy<Mesh> floor = new(() => PrimitiveMeshes.Plane(1f, 1f, 1));

    public static Mesh RockMesh(int variant) => rocks[(variant % RockVariants + RockVariants) % RockVariants].Value;
    public static Mesh TreeMesh => tree.Value;
    public static Mesh PillarMesh => pillar.Value;
    /// <summary>A unit square facing up, for the ground or water far below.</summary>
    public static Mesh FloorMesh => floor.Value;

    // A lumpy boulder: a coarse sphere pushed in and out by a fixed pattern per variant, its
    // bottom cut flat, the upper half weighted toward the second colour.
    static Mesh Rock(int variant)
    {
        const int around = 7, up = 4;
        var ring = new Vector3[(up + 1) * around];
        for (int j = 0; j <= up; j++)
        {
            // Short of the pole, so the top ring is a ring and the peak closes it.
            float phi = -0.35f + 1.6f * j / up;
            for (int i = 0; i < around; i++)
            {
                float theta = MathF.Tau * (i + 0.5f * (j & 1)) / around;
                // A fixed bump per corner, so the three variants differ and never change.
                float bump = 0.78f + 0.34f * Hash01(variant * 131 + j * 17 + i);
                ring[j * around + i] = new Vector3(MathF.Cos(theta) * MathF.Cos(phi), MathF.Sin(phi), MathF.Sin(theta) * MathF.Cos(phi)) * bump;
            }
        }
        var top = new Vector3(0f, 1f + 0.1f * Hash01(variant * 7 + 3), 0f);
        var bottom = new Vector3(0f, ring[0].Y, 0f);
        var b = new FlatBuilder { Inside = new Vector3(0f, 0.3f, 0f) };
        for (int j = 0; j < up; j++)
            for (int i = 0; i < around; i++)
            {
                var a0 = ring[j * around + i];
                var a1 = ring[j * around + (i + 1) % around];
                var b0 = ring[(j + 1) * around + i];
                var b1 = ring[(j + 1) * around + (i + 1) % around];
                b.Quad(a0, a1, b1, b0, j >= up / 2 ? 1f : 0f);
            }
        for (int i = 0; i < around; i++)
        {
            b.Triangle(ring[up * around + i], ring[up * around + (i + 1) % around], top, 1f);
            b.Triangle(ring[(i + 1) % around], ring[i], bottom, 0f);
        }
        return b.Build($"Rock{variant}", fitBase: true);
    }

    // A trunk under two stacked cones: the crown takes the second colour.
    static Mesh Tree()
    {
        var b = new FlatBuilder();
        Prism(b, 6, 0.09f, 0.07f, 0f, 0.38f, 0f);
        Cone(b, 7, 0.5f, 0.3f, 0.72f, 1f);
        Cone(b, 7, 0.38f, 0.58f, 1f, 1f);
        return b.Build("Tree", fitBase: false);
    }

    // An eight-sided column narrowing a little upward, under a wider slab: the slab takes the second colour.
    static Mesh Pillar()
    {
        var b = new FlatBuilder();
        Prism(b, 8, 0.46f, 0.4f, 0f, 0.94f, 0f);
        Prism(b, 8, 0.5f, 0.5f, 0.94f, 1f, 1f);
        return b.Build("Pillar", fitBase: false);
    }

    static void Prism(FlatBuilder b, int sides, float baseRadius, float topRadius, float from, float to, float weight)
    {
        b.Inside = new Vector3(0f, (from + to) * 0.5f, 0f);
        var c0 = new Vector3(0f, from, 0f);
        var c1 = new Vector3(0f, to, 0f);
        for (int i = 0; i < sides; i++)
        {
            var d0 = Around(i, sides);
            var d1 = Around(i + 1, sides);
            Vector3 p0 = c0 + d0 * baseRadius, p1 = c0 + d1 * baseRadius, q0 = c1 + d0 * topRadius, q1 = c1 + d1 * topRadius;
            b.Quad(p0, p1, q1, q0, weight);
            b.Triangle(q0, q1, c1, weight);
            b.Triangle(p1, p0, c0, weight);
        }
    }

    static void Cone(FlatBuilder b, int sides, float radius, float from, float to, float weight)
    {
        b.Inside = new Vector3(0f, from + (to - from) * 0.25f, 0f);
        var c0 = new Vector3(0f, from, 0f);
        var tip = new Vector3(0f, to, 0f);
        for (int i = 0; i < sides; i++)
        {
            var p0 = c0 + Around(i, sides) * radius;
            var p1 = c0 + Around(i + 1, sides) * radius;
            b.Triangle(p0, p1, tip, weight);
            b.Triangle(p1, p0, c0, weight);
        }
    }

    static Vector3 Around(int i, int sides)
    {
        float a = MathF.Tau * i / sides;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    static float Hash01(int n)
    {
        uint h = (uint)n * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Triangles with their own face normals; each is wound to face away from the mesh's upright axis.</summary>
    sealed class FlatBuilder
    {
        readonly List<Vector3> vertices = new();
        readonly List<float> weights = new();

        /// <summary>The point faces are turned away from, for the parts added next.</summary>
        public Vector3 Inside;

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float weight)
        {
            Triangle(a, b, c, weight);
            Triangle(a, c, d, weight);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, float weight)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) return;
            // Front faces wind so that cross(b − a, c − a) points out of the shape.
            if (Vector3.Dot(n, (a + b + c) / 3f - Inside) < 0f) (b, c) = (c, b);
            vertices.Add(a); vertices.Add(b); vertices.Add(c);
            weights.Add(weight); weights.Add(weight); weights.Add(weight);
        }

        /// <summary>With <paramref name="fitBase"/>, the shape is moved and scaled to stand on y 0 and reach y 1, one unit across.</summary>
        public Mesh Build(string name, bool fitBase)
        {
            var v = vertices.ToArray();
            if (fitBase)
            {
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                foreach (var p in v) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
                var size = hi - lo;
                float across = MathF.Max(size.X, size.Z);
                for (int i = 0; i < v.Length; i++)
                    v[i] = new Vector3(v[i].X / across, (v[i].Y - lo.Y) / size.Y, v[i].Z / across);
            }
            // Scaling by positive factors keeps every winding.
            var normals = new Vector3[v.Length];
            for (int i = 0; i < v.Length; i += 3)
                normals[i] = normals[i + 1] = normals[i + 2] = Vector3.Normalize(Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]));
            var triangles = new int[v.Length];
            for (int i = 0; i < triangles.Length; i++) triangles[i] = i;
            return PrimitiveMeshes.FromArrays(name, v, triangles, normals, weights.ToArray());
        }
    }
}
