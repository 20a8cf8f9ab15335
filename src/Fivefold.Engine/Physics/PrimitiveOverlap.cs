using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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
    public sealed class HullPlanes
    {
        public readonly JVector[] Normals;
        public readonly float[] Offsets;
        /// <summary>How far outside a face a point may lie and still count as on it, from the hull's size.</summary>
        public readonly float Tolerance;
        /// <summary>
        /// For a hull of at most eight faces, the planes again a component to a block of eight lanes,
        /// the lanes past the last face a plane nothing lies outside of; null for more faces.
        /// </summary>
        public readonly float[]? X, Y, Z, D;

        public HullPlanes(JVector[] normals, float[] offsets, float tolerance)
        {
            Normals = normals;
            Offsets = offsets;
            Tolerance = tolerance;
            if (normals.Length > Lanes || offsets.Length != normals.Length) return;
            X = new float[Lanes];
            Y = new float[Lanes];
            Z = new float[Lanes];
            D = new float[Lanes];
            Array.Fill(D, float.PositiveInfinity);
            for (int i = 0; i < normals.Length; i++)
            {
                X[i] = normals[i].X;
                Y[i] = normals[i].Y;
                Z[i] = normals[i].Z;
                D[i] = offsets[i];
            }
        }
    }

    const int Lanes = 8;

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

    /// <summary>
    /// A sphere of radius <paramref name="r"/> at world <paramref name="centre"/> against a part on a body at
    /// <paramref name="p"/>, <paramref name="q"/> (its centre <paramref name="partCentre"/> when a sphere):
    /// the test above with the sphere's side already known.
    /// </summary>
    public static bool SphereAgainst(float r, in JVector centre, in Part part, in JQuaternion q, in JVector p, in JVector partCentre, out bool overlap) =>
        Against(r, centre, part, q, p, partCentre, out overlap);

    static bool Against(float r, in JVector centre, in Part part, in JQuaternion q, in JVector p, in JVector partCentre, out bool overlap)
    {
        overlap = false;
        var kind = part.Kind;
        if (kind == PartKind.Sphere)
        {
            var d = centre - partCentre;
            float reach = r + part.Radius;
            overlap = d.LengthSquared() <= reach * reach;
            return true;
        }
        if (kind == PartKind.Other) return false;
        // One frame change for every kind below: written out once, the shape's maths stays inlined.
        var local = Local(centre, part.Offset, part.Rotation, part.Turned, q, p);
        if (kind == PartKind.Hull) return AgainstHull(part.Hull!, local, r, out overlap);
        if (kind == PartKind.Box)
        {
            var half = part.Half;
            var d = new JVector(Excess(local.X, half.X), Excess(local.Y, half.Y), Excess(local.Z, half.Z));
            overlap = d.LengthSquared() <= r * r;
            return true;
        }
        // A capsule: Jitter's lies along its local Y, the straight part Length long.
        var e = new JVector(local.X, Excess(local.Y, part.Half.X), local.Z);
        float capsuleReach = r + part.Radius;
        overlap = e.LengthSquared() <= capsuleReach * capsuleReach;
        return true;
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
        if (hull.X != null && Vector256.IsHardwareAccelerated && AgainstHullPacked(hull, centre, r, out overlap, out bool answered))
            return answered;
        return AgainstHullOneByOne(hull, centre, r, out overlap);
    }

    /// <summary>The sphere against the hull's faces one by one; <paramref name="centre"/> is in the hull's frame.</summary>
    internal static bool AgainstHullOneByOne(HullPlanes hull, in JVector centre, float r, out bool overlap)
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

    /// <summary>
    /// <see cref="AgainstHull"/> on all faces at once, with each face's sum taken in the same order so
    /// every answer is the same to the bit. False when a sum is NaN: the one-by-one loop above skips
    /// those, so it answers instead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool AgainstHullPacked(HullPlanes hull, in JVector centre, float r, out bool overlap, out bool answered)
    {
        var x = Vector256.LoadUnsafe(ref hull.X![0]);
        var y = Vector256.LoadUnsafe(ref hull.Y![0]);
        var z = Vector256.LoadUnsafe(ref hull.Z![0]);
        var d = Vector256.LoadUnsafe(ref hull.D![0]);
        var s = x * Vector256.Create(centre.X) + y * Vector256.Create(centre.Y) + z * Vector256.Create(centre.Z) - d;
        overlap = false;
        answered = false;
        if (!Vector256.EqualsAll(s, s)) return false;
        // The largest sum and the first face that has it, as the loop finds them. With no NaN the
        // processor's own max serves; of two zeros it may keep either sign, and a farthest of zero
        // answers below without the foot, so the sign changes nothing.
        var m = Vector256.MaxNative(s, Vector256.Shuffle(s, Vector256.Create(4, 5, 6, 7, 0, 1, 2, 3)));
        m = Vector256.MaxNative(m, Vector256.Shuffle(m, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
        m = Vector256.MaxNative(m, Vector256.Shuffle(m, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
        int face = BitOperations.TrailingZeroCount(Vector256.Equals(s, m).ExtractMostSignificantBits());
        float farthest = m.ToScalar();
        overlap = farthest <= r;
        if (MathF.Abs(farthest - r) <= NarrowPhaseTolerance) return true;
        if (farthest > r || farthest <= 0f) { answered = true; return true; }
        var foot = centre - hull.Normals[face] * farthest;
        var t = x * Vector256.Create(foot.X) + y * Vector256.Create(foot.Y) + z * Vector256.Create(foot.Z) - d;
        answered = !Vector256.GreaterThanAny(t, Vector256.Create(hull.Tolerance));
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
