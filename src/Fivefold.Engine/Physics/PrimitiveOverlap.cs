using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

/// <summary>
/// Exact overlap of a sphere with a sphere, box or capsule, in closed form: the trigger scan's
/// usual pairs (fingertips against the ground, the palm and each other) without the general
/// convex test. Any other pair is left to Jitter's narrow phase.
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
        if (a.Primitive is SphereShape sa) return Against(sa, Centre(a.Offset, qa, pa), b.Primitive, b.Offset, b.Rotation, b.Turned, qb, pb, out overlap);
        if (b.Primitive is SphereShape sb) return Against(sb, Centre(b.Offset, qb, pb), a.Primitive, a.Offset, a.Rotation, a.Turned, qa, pa, out overlap);
        return false;
    }

    static bool Against(SphereShape sphere, JVector centre, RigidBodyShape other, in JVector offset, in JMatrix rotation, bool turned,
        in JQuaternion q, in JVector p, out bool overlap)
    {
        float r = sphere.Radius;
        overlap = false;
        switch (other)
        {
            case SphereShape s:
            {
                var d = centre - Centre(offset, q, p);
                float reach = r + s.Radius;
                overlap = d.LengthSquared() <= reach * reach;
                return true;
            }
            case BoxShape box:
            {
                var local = Local(centre, offset, rotation, turned, q, p);
                var half = box.Size * 0.5f;
                var d = new JVector(Excess(local.X, half.X), Excess(local.Y, half.Y), Excess(local.Z, half.Z));
                overlap = d.LengthSquared() <= r * r;
                return true;
            }
            case CapsuleShape capsule:
            {
                // Jitter's capsule lies along its local Y, the straight part Length long.
                var local = Local(centre, offset, rotation, turned, q, p);
                float half = capsule.Length * 0.5f;
                var d = new JVector(local.X, Excess(local.Y, half), local.Z);
                float reach = r + capsule.Radius;
                overlap = d.LengthSquared() <= reach * reach;
                return true;
            }
            default:
                return false;
        }
    }

    public static void Unwrap(RigidBodyShape shape, out Part part)
    {
        if (shape is TransformedShape t)
        {
            part.Primitive = t.OriginalShape;
            part.Offset = t.Translation;
            part.Rotation = t.Transformation;
            part.Turned = true;
            return;
        }
        part.Primitive = shape;
        part.Offset = JVector.Zero;
        part.Rotation = JMatrix.Identity;
        part.Turned = false;
    }

    static JVector Centre(in JVector offset, in JQuaternion q, in JVector p) => p + JVector.Transform(offset, q);

    /// <summary>A world point in the primitive's own frame.</summary>
    static JVector Local(in JVector point, in JVector offset, in JMatrix rotation, bool turned, in JQuaternion q, in JVector p)
    {
        var inBody = JVector.ConjugatedTransform(point - p, q) - offset;
        return turned ? JVector.TransposedTransform(inBody, rotation) : inBody;
    }

    /// <summary>How far <paramref name="v"/> lies outside [−half, half].</summary>
    static float Excess(float v, float half) => v > half ? v - half : v < -half ? v + half : 0f;
}
