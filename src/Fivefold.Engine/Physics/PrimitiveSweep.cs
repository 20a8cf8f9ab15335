using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

/// <summary>
/// Whether a sphere swept along a segment touches a sphere, box, capsule or known convex hull, in
/// closed form, when the answer is clear by more than the narrow phase's tolerance: the segment's
/// distance to the shape is then plainly below or above the radius. Near touching, and for any
/// other shape, the answer is left to Jitter's exact sweep, so every query answers as it would.
/// </summary>
internal static class PrimitiveSweep
{
    public enum Touch { Unknown, No, Yes }

    /// <summary>Ten times the narrow phase's own stopping distance (1e-4): within it (grown far from the shape), Jitter decides.</summary>
    public const float Margin = 1e-3f;

    static readonly JVector[] BoxNormals =
        [JVector.UnitX, -JVector.UnitX, JVector.UnitY, -JVector.UnitY, JVector.UnitZ, -JVector.UnitZ];

    /// <summary>
    /// Whether a sphere of radius <paramref name="r"/> moved from <paramref name="origin"/> along the
    /// unit <paramref name="dir"/> for <paramref name="length"/> (0 for a still sphere) meets the
    /// shape of <paramref name="part"/> on a body at <paramref name="p"/>, <paramref name="q"/>.
    /// </summary>
    public static Touch Classify(in PrimitiveOverlap.Part part, in JQuaternion q, in JVector p,
        in JVector origin, in JVector dir, float length, float r)
    {
        var inBody = JVector.ConjugatedTransform(origin - p, q) - part.Offset;
        var dirInBody = JVector.ConjugatedTransform(dir, q);
        var a = part.Turned ? JVector.TransposedTransform(inBody, part.Rotation) : inBody;
        var u = part.Turned ? JVector.TransposedTransform(dirInBody, part.Rotation) : dirInBody;
        // Far out in the world the rounding of the coordinates, and of the transforms above, grows with them.
        float m = Margin + 2e-6f * (MaxAbs(origin) + MaxAbs(p) + length);
        if (part.Hull != null) return AgainstPlanes(part.Hull.Normals, part.Hull.Offsets, a, u, length, r, m);
        switch (part.Primitive)
        {
            case SphereShape s:
                return ByDistance(SegmentToPoint(a, u, length), s.Radius + r, m);
            case CapsuleShape c:
                // Jitter's capsule lies along its local Y, the straight part Length long.
                return ByDistance(SegmentToAxis(a, u, length, c.Length * 0.5f), c.Radius + r, m);
            case BoxShape box:
            {
                var h = box.Size * 0.5f;
                Span<float> offsets = [h.X, h.X, h.Y, h.Y, h.Z, h.Z];
                return AgainstPlanes(BoxNormals, offsets, a, u, length, r, m);
            }
            default:
                return Touch.Unknown;
        }
    }

    static float MaxAbs(in JVector v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    static Touch ByDistance(float distance, float reach, float m) =>
        distance <= reach - m ? Touch.Yes : distance > reach + m ? Touch.No : Touch.Unknown;

    /// <summary>The distance from the segment a + t·u, t in [0, length], to the origin.</summary>
    static float SegmentToPoint(in JVector a, in JVector u, float length)
    {
        float t = Math.Clamp(-JVector.Dot(a, u), 0f, length);
        return (a + t * u).Length();
    }

    /// <summary>The distance from the segment a + t·u, t in [0, length], to the Y axis between −half and half.</summary>
    static float SegmentToAxis(in JVector a, in JVector u, float length, float half)
    {
        // Closest points of two segments; the axis one has direction Y. The sweep's own direction
        // is a unit vector, so only a sweep parallel to the axis is degenerate.
        float b = u.Y;
        float d = JVector.Dot(u, a);
        float e = a.Y;
        float denominator = 1f - b * b;
        float t = denominator > 1e-6f ? Math.Clamp((b * e - d) / denominator, 0f, length) : 0f;
        float s = Math.Clamp(e + b * t, -half, half);
        t = Math.Clamp(b * s - d, 0f, length);
        s = Math.Clamp(e + b * t, -half, half);
        var between = a + t * u - new JVector(0f, s, 0f);
        return between.Length();
    }

    /// <summary>
    /// The segment against a convex solid given by planes n · x ≤ d. Clearly apart when one face
    /// has the whole segment beyond the radius; clearly touching when the segment runs through the
    /// solid, or passes within the radius of a point inside a face. Edges and corners are left open.
    /// </summary>
    static Touch AgainstPlanes(ReadOnlySpan<JVector> normals, ReadOnlySpan<float> offsets, in JVector a, in JVector u, float length, float r, float m)
    {
        int faces = normals.Length;
        Span<float> start = stackalloc float[faces];
        Span<float> rate = stackalloc float[faces];
        for (int i = 0; i < faces; i++)
        {
            start[i] = JVector.Dot(normals[i], a) - offsets[i];
            rate[i] = JVector.Dot(normals[i], u);
            if (start[i] > r + m && start[i] + rate[i] * length > r + m) return Touch.No;
        }

        float lo = 0f, hi = length;
        bool through = true;
        for (int i = 0; i < faces && through; i++) through = Clip(ref lo, ref hi, start[i], rate[i], -m);
        if (through) return Touch.Yes;

        float near = r - m;
        if (near <= 0f) return Touch.Unknown;
        for (int i = 0; i < faces; i++)
        {
            // Points whose distance to face i's plane is within the radius, with their foot on the
            // plane strictly inside every other face: the foot lies on the solid, within reach.
            lo = 0f;
            hi = length;
            bool onFace = Clip(ref lo, ref hi, start[i], rate[i], near) && Clip(ref lo, ref hi, -start[i], -rate[i], near);
            for (int j = 0; j < faces && onFace; j++)
            {
                if (j == i) continue;
                float c = JVector.Dot(normals[j], normals[i]);
                onFace = Clip(ref lo, ref hi, start[j] - c * start[i], rate[j] - c * rate[i], -m);
            }
            if (onFace) return Touch.Yes;
        }
        return Touch.Unknown;
    }

    /// <summary>Narrows [lo, hi] to the t with start + rate·t ≤ limit; false when nothing is left.</summary>
    static bool Clip(ref float lo, ref float hi, float start, float rate, float limit)
    {
        if (MathF.Abs(rate) < 1e-12f) return start <= limit && lo <= hi;
        float t = (limit - start) / rate;
        if (rate > 0f) { if (t < hi) hi = t; }
        else if (t > lo) lo = t;
        return lo <= hi;
    }
}
