using System.Numerics;

namespace Fivefold.Engine.Rendering;

/// <summary>
/// Procedural meshes centred on their origin (the finger segment starts at it). Round shapes are
/// surfaces of revolution about the Y axis, the finger segment about Z.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A point of a profile swept around an axis: distance from the axis, height along it, and its normal in that plane.</summary>
    readonly record struct ProfilePoint(float Radius, float Height, float NormalRadial, float NormalAxial);

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var t = new List<int>(36);
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            var c = normal * h;
            var du = u * h;
            var dw = w * h;
            v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
            for (int i = 0; i < 4; i++) n.Add(normal);
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return Finish("Box", v, n, t);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var p = new ProfilePoint[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * i / rings;
            p[i] = new ProfilePoint(radius * MathF.Cos(phi), radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi));
        }
        return Lathe("Sphere", p, segments, Vector3.UnitY);
    }

    /// <summary>A capsule along Y whose total height includes both caps (never less than the diameter).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var p = new List<ProfilePoint>(capRings * 2 + 2);
        AddArc(p, radius, -half, -MathF.PI / 2f, 0f, capRings);
        AddArc(p, radius, half, 0f, MathF.PI / 2f, capRings);
        return Lathe("Capsule", p.ToArray(), segments, Vector3.UnitY);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        float h = height * 0.5f;
        ProfilePoint[] p =
        [
            new(0f, -h, 0f, -1f), new(radius, -h, 0f, -1f),
            new(radius, -h, 1f, 0f), new(radius, h, 1f, 0f),
            new(radius, h, 0f, 1f), new(0f, h, 0f, 1f),
        ];
        return Lathe("Cylinder", p, segments, Vector3.UnitY);
    }

    /// <summary>A flat grid in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10)
    {
        int s = Math.Max(1, subdivisions);
        var v = new List<Vector3>((s + 1) * (s + 1));
        var n = new List<Vector3>(v.Capacity);
        var t = new List<int>(s * s * 6);
        for (int z = 0; z <= s; z++)
            for (int x = 0; x <= s; x++)
            {
                v.Add(new Vector3(width * ((float)x / s - 0.5f), 0f, depth * ((float)z / s - 0.5f)));
                n.Add(Vector3.UnitY);
            }
        for (int z = 0; z < s; z++)
            for (int x = 0; x < s; x++)
            {
                int a = z * (s + 1) + x, b = a + 1, c = a + s + 1, d = c + 1;
                t.AddRange([a, c, d, a, d, b]);
            }
        return Finish("Plane", v, n, t);
    }

    /// <summary>
    /// One bone of a finger: a tapered capsule from its origin along +Z, with a round base of
    /// <paramref name="baseRadius"/> on the joint and a round tip of <paramref name="tipRadius"/> at <paramref name="length"/>.
    /// </summary>
    public static Mesh FingerSegment(float length = 0.3f, float baseRadius = 0.08f, float tipRadius = 0.06f, int segments = 16, int capRings = 6)
    {
        var p = new List<ProfilePoint>(capRings * 2 + 2);
        AddArc(p, baseRadius, 0f, -MathF.PI / 2f, 0f, capRings);
        AddArc(p, tipRadius, length, 0f, MathF.PI / 2f, capRings);
        return Lathe("FingerSegment", p.ToArray(), segments, Vector3.UnitZ);
    }

    /// <summary>A ring in the XY plane around the Z axis (a hanging ring faces along Z).</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.08f, int segments = 32, int tubeSegments = 12)
    {
        var v = new List<Vector3>((segments + 1) * (tubeSegments + 1));
        var n = new List<Vector3>(v.Capacity);
        var t = new List<int>(segments * tubeSegments * 6);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int j = 0; j <= tubeSegments; j++)
            {
                float b = MathF.Tau * j / tubeSegments;
                var normal = dir * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
                v.Add(dir * radius + normal * tubeRadius);
                n.Add(normal);
            }
        }
        int row = tubeSegments + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < tubeSegments; j++)
            {
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
                t.AddRange([a, c, d, a, d, b]);
            }
        return Finish("Torus", v, n, t);
    }

    /// <summary>A mesh from caller arrays; normals are computed from the faces when not given.</summary>
    public static Mesh FromArrays(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, float[]? secondaryWeights = null) =>
        new(name, vertices, triangles, normals, secondaryWeights);

    static void AddArc(List<ProfilePoint> p, float radius, float centreHeight, float from, float to, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float phi = from + (to - from) * i / steps;
            p.Add(new ProfilePoint(radius * MathF.Cos(phi), centreHeight + radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
    }

    static Mesh Lathe(string name, ProfilePoint[] profile, int segments, Vector3 axis)
    {
        segments = Math.Max(3, segments);
        // Two perpendicular directions spanning the plane around the axis.
        var u = Vector3.UnitX;
        var w = axis == Vector3.UnitY ? Vector3.UnitZ : Vector3.UnitY;
        int row = segments + 1;
        var v = new List<Vector3>(profile.Length * row);
        var n = new List<Vector3>(v.Capacity);
        var t = new List<int>((profile.Length - 1) * segments * 6);
        foreach (var p in profile)
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.Tau * j / segments;
                var radial = u * MathF.Cos(a) + w * MathF.Sin(a);
                v.Add(radial * p.Radius + axis * p.Height);
                n.Add(Vector3.Normalize(radial * p.NormalRadial + axis * p.NormalAxial));
            }
        for (int i = 0; i < profile.Length - 1; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
                t.AddRange([a, b, d, a, d, c]);
            }
        return Finish(name, v, n, t);
    }

    /// <summary>Turns every triangle to face the way its vertex normals point and drops degenerate ones.</summary>
    static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<int> t)
    {
        var kept = new List<int>(t.Count);
        for (int i = 0; i < t.Count; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-14f) continue;
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        return new Mesh(name, v.ToArray(), kept.ToArray(), n.ToArray());
    }
}
