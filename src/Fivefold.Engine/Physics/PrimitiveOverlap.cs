using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

/// <summary>
/// Exact overlap of a sphere with a sphere, box, capsule or small convex hull, in closed form: the
/// trigger scan's usual pairs (fingertips against the ground, the palm and each other) without the
/// general convex test. Any other pair, and a sphere nearest an edge or corner of a hull, is left
/// to Jitter's narrow phase.
/// </summary>
internal static class PrimitiveOverlap
{
    /// <summary>A shape with its placement on its body taken apart: what the tests below read of it.</summary>
    public struct Part
    {
        public RigidBodyShape Primitive;
        public JVector Offset;
        public JMatrix Rotation;
        public bool Turned;
        /// <summary>The face planes of a hull made by <see cref="CreateHull"/>; null for any other shape.</summary>
        public HullPlanes? Hull;
        /// <summary>What the tests below know of the primitive, read once so a test needs no type check.</summary>
        public PartKind Kind;
        /// <summary>A sphere's or capsule's radius.</summary>
        public float Radius;
        /// <summary>A box's half size; a capsule's half length in X.</summary>
        public JVector Half;
    }

    public enum PartKind : byte { Other, Sphere, Box, Capsule, Hull }

    /// <summary>A convex hull's face planes in its shape's frame: n · x ≤ d inside, each n of unit length.</summary>
    public sealed class HullPlanes(JVector[] normals, float[] offsets, float tolerance)
    {
        public readonly JVector[] Normals = normals;
        public readonly float[] Offsets = offsets;
        /// <summary>How far outside a face a point may lie and still count as on it, from the hull's size.</summary>
        public readonly float Tolerance = tolerance;
    }

    // Hulls the closed form knows the faces of; a shape dropped by its collider drops its entry.
    static readonly ConditionalWeakTable<RigidBodyShape, HullPlanes> hulls = new();

    /// <summary>Hulls of more points than this are left to the narrow phase: finding their faces costs n⁴.</summary>
    const int MaxHullPoints = 32;

    /// <summary>
    /// Jitter's hull of <paramref name="points"/>, with its face planes recorded for the closed-form
    /// test when the hull is small and its faces agree with Jitter's own support of the shape.
    /// </summary>
    public static PointCloudShape CreateHull(JVector[] points)
    {
        var shape = new PointCloudShape(points);
        var planes = FindFaces(points);
        if (planes != null && AgreesWithSupport(shape, planes)) hulls.AddOrUpdate(shape, planes);
        return shape;
    }

    /// <summary>
    /// Every plane through three of the points that has all points on one side: the hull's faces
    /// (with duplicates dropped), each moved out to the farthest point so it supports the hull exactly.
    /// Null for too many points or a flat set.
    /// </summary>
    static HullPlanes? FindFaces(JVector[] points)
    {
        int n = points.Length;
        if (n < 4 || n > MaxHullPoints) return null;
        var min = points[0];
        var max = points[0];
        foreach (var v in points) { min = JVector.Min(min, v); max = JVector.Max(max, v); }
        float size = (max - min).Length();
        if (!(size > 0f) || !float.IsFinite(size)) return null;
        float eps = 1e-5f * size;
        var normals = new List<JVector>();
        var offsets = new List<float>();
        for (int i = 0; i < n; i++)
        for (int j = i + 1; j < n; j++)
        for (int k = j + 1; k < n; k++)
        {
            var normal = JVector.Cross(points[j] - points[i], points[k] - points[i]);
            float length = normal.Length();
            if (!(length > 1e-6f * size * size)) continue;
            normal *= 1f / length;
            float d = JVector.Dot(normal, points[i]);
            float above = float.NegativeInfinity, below = float.PositiveInfinity;
            foreach (var v in points)
            {
                float s = JVector.Dot(normal, v) - d;
                above = MathF.Max(above, s);
                below = MathF.Min(below, s);
            }
            if (above <= eps && below >= -eps) return null; // all points on one plane: no volume
            if (below >= -eps) normal = -normal;
            else if (above > eps) continue;
            if (Known(normals, normal)) continue;
            float support = float.NegativeInfinity;
            foreach (var v in points) support = MathF.Max(support, JVector.Dot(normal, v));
            normals.Add(normal);
            offsets.Add(support);
        }
        return normals.Count >= 4 ? new HullPlanes(normals.ToArray(), offsets.ToArray(), eps) : null;
    }

    static bool Known(List<JVector> normals, in JVector normal)
    {
        foreach (var m in normals)
            if (JVector.Dot(m, normal) > 1f - 1e-6f) return true;
        return false;
    }

    /// <summary>Whether Jitter's shape reaches exactly to each plane: the faces were found in the shape's own frame.</summary>
    static bool AgreesWithSupport(PointCloudShape shape, HullPlanes planes)
    {
        for (int i = 0; i < planes.Normals.Length; i++)
        {
            var normal = planes.Normals[i];
            shape.SupportMap(normal, out var far);
            if (MathF.Abs(JVector.Dot(normal, far) - planes.Offsets[i]) > planes.Tolerance) return false;
        }
        return true;
    }

    /// <summary>Whether the pair is one this class answers; if so, <paramref name="overlap"/> holds the answer.</summary>
    public static bool TryOverlap(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb, out bool overlap)
    {
        Unwrap(a, out var partA);
        Unwrap(b, out var partB);
        return TryOverlap(partA, qa, pa, partB, qb, pb, out overlap);
    }

    /// <summary>The same test on shapes already taken apart by <see cref="Unwrap"/>.</summary>
    public static bool TryOverlap(in Part a, in JQuaternion qa, in JVector pa, in Part b, in JQuaternion qb, in JVector pb, out bool overlap)
    {
        overlap = false;
        if (a.Kind == PartKind.Sphere) return Against(a.Radius, Centre(a.Offset, qa, pa), b, qb, pb, out overlap);
        if (b.Kind == PartKind.Sphere) return Against(b.Radius, Centre(b.Offset, qb, pb), a, qa, pa, out overlap);
        return false;
    }

    /// <summary>
    /// The same test with a sphere's world centre already known (<see cref="SphereCentre"/>): the
    /// trigger scan takes each sphere's centre once per step rather than once per pair.
    /// </summary>
    public static bool TryOverlap(in Part a, in JQuaternion qa, in JVector pa, in JVector centreA, in Part b, in JQuaternion qb, in JVector pb, in JVector centreB, out bool overlap)
    {
        overlap = false;
        if (a.Kind == PartKind.Sphere) return Against(a.Radius, centreA, b, qb, pb, centreB, out overlap);
        if (b.Kind == PartKind.Sphere) return Against(b.Radius, centreB, a, qa, pa, centreA, out overlap);
        return false;
    }

    /// <summary>The world centre of a sphere part on a body at <paramref name="p"/>, <paramref name="q"/>.</summary>
    public static JVector SphereCentre(in Part part, in JQuaternion q, in JVector p) => Centre(part.Offset, q, p);

    static bool Against(float r, in JVector centre, in Part part, in JQuaternion q, in JVector p, out bool overlap)
    {
        var partCentre = part.Kind == PartKind.Sphere ? Centre(part.Offset, q, p) : default;
        return Against(r, centre, part, q, p, partCentre, out overlap);
    }

    static bool Against(float r, in JVector centre, in Part part, in JQuaternion q, in JVector p, in JVector partCentre, out bool overlap)
    {
        overlap = false;
        switch (part.Kind)
        {
            case PartKind.Hull:
                return AgainstHull(part.Hull!, Local(centre, part.Offset, part.Rotation, part.Turned, q, p), r, out overlap);
            case PartKind.Sphere:
            {
                var d = centre - partCentre;
                float reach = r + part.Radius;
                overlap = d.LengthSquared() <= reach * reach;
                return true;
            }
            case PartKind.Box:
            {
                var local = Local(centre, part.Offset, part.Rotation, part.Turned, q, p);
                var half = part.Half;
                var d = new JVector(Excess(local.X, half.X), Excess(local.Y, half.Y), Excess(local.Z, half.Z));
                overlap = d.LengthSquared() <= r * r;
                return true;
            }
            case PartKind.Capsule:
            {
                // Jitter's capsule lies along its local Y, the straight part Length long.
                var local = Local(centre, part.Offset, part.Rotation, part.Turned, q, p);
                var d = new JVector(local.X, Excess(local.Y, part.Half.X), local.Z);
                float reach = r + part.Radius;
                overlap = d.LengthSquared() <= reach * reach;
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// A sphere against a hull's planes. The face farthest from the centre separates them when the
    /// centre lies farther than the radius beyond it; a centre behind every face lies inside; and when
    /// the centre's foot on that face lies on the hull, the face is the nearest part of the hull.
    /// Otherwise the nearest part is an edge or a corner, left to the narrow phase.
    /// </summary>

    /// <summary>How near touching Jitter's narrow phase may answer either way (its MPR stops at about 1e-4).</summary>
    const float NarrowPhaseTolerance = 2e-4f;

    static bool AgainstHull(HullPlanes hull, in JVector centre, float r, out bool overlap)
    {
        var normals = hull.Normals;
        var offsets = hull.Offsets;
        float farthest = float.NegativeInfinity;
        int face = 0;
        for (int i = 0; i < normals.Length; i++)
        {
            float s = JVector.Dot(normals[i], centre) - offsets[i];
            if (s > farthest) { farthest = s; face = i; }
        }
        overlap = farthest <= r;
        // Within the narrow phase's own tolerance of touching, its answer stands, so the events stay as they were.
        if (MathF.Abs(farthest - r) <= NarrowPhaseTolerance) return false;
        if (farthest > r || farthest <= 0f) return true;
        var foot = centre - normals[face] * farthest;
        for (int i = 0; i < normals.Length; i++)
            if (JVector.Dot(normals[i], foot) - offsets[i] > hull.Tolerance) return false;
        return true;
    }

    public static void Unwrap(RigidBodyShape shape, out Part part)
    {
        if (shape is TransformedShape t)
        {
            part.Primitive = t.OriginalShape;
            part.Offset = t.Translation;
            part.Rotation = t.Transformation;
            part.Turned = true;
        }
        else
        {
            part.Primitive = shape;
            part.Offset = JVector.Zero;
            part.Rotation = JMatrix.Identity;
            part.Turned = false;
        }
        part.Hull = part.Primitive is PointCloudShape && hulls.TryGetValue(part.Primitive, out var planes) ? planes : null;
        part.Radius = 0f;
        part.Half = JVector.Zero;
        switch (part.Primitive)
        {
            case var _ when part.Hull != null:
                part.Kind = PartKind.Hull;
                break;
            case SphereShape sphere:
                part.Kind = PartKind.Sphere;
                part.Radius = sphere.Radius;
                break;
            case BoxShape box:
                part.Kind = PartKind.Box;
                part.Half = box.Size * 0.5f;
                break;
            case CapsuleShape capsule:
                part.Kind = PartKind.Capsule;
                part.Radius = capsule.Radius;
                part.Half = new JVector(capsule.Length * 0.5f, 0f, 0f);
                break;
            default:
                part.Kind = PartKind.Other;
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static JVector Centre(in JVector offset, in JQuaternion q, in JVector p) => p + JVector.Transform(offset, q);

    /// <summary>A world point in the primitive's own frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static JVector Local(in JVector point, in JVector offset, in JMatrix rotation, bool turned, in JQuaternion q, in JVector p)
    {
        var inBody = JVector.ConjugatedTransform(point - p, q) - offset;
        return turned ? JVector.TransposedTransform(inBody, rotation) : inBody;
    }

    /// <summary>How far <paramref name="v"/> lies outside [−half, half].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Excess(float v, float half) => v > half ? v - half : v < -half ? v + half : 0f;
}
