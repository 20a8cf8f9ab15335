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
    /// <summary>Whether the pair is one this class answers; if so, <paramref name="overlap"/> holds the answer.</summary>
    public static bool TryOverlap(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb, out bool overlap)
    {
        overlap = false;
        Unwrap(a, out var primA, out var offA, out var rotA, out bool turnedA);
        Unwrap(b, out var primB, out var offB, out var rotB, out bool turnedB);
        if (primA is SphereShape sa) return Against(sa, Centre(offA, qa, pa), primB, offB, rotB, turnedB, qb, pb, out overlap);
        if (primB is SphereShape sb) return Against(sb, Centre(offB, qb, pb), primA, offA, rotA, turnedA, qa, pa, out overlap);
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

    static void Unwrap(RigidBodyShape shape, out RigidBodyShape primitive, out JVector offset, out JMatrix rotation, out bool turned)
    {
        if (shape is TransformedShape t)
        {
            primitive = t.OriginalShape;
            offset = t.Translation;
            rotation = t.Transformation;
            turned = true;
            return;
        }
        primitive = shape;
        offset = JVector.Zero;
        rotation = JMatrix.Identity;
        turned = false;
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
