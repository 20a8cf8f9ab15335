using System.Numerics;

namespace Fivefold.Engine.Maths;

/// <summary>
/// Vector rules the game relies on exactly: a vector of length 1e-5 or less normalizes to zero,
/// projecting on a plane with a degenerate normal leaves the vector alone, and the angle between
/// vectors whose lengths multiply below 1e-15 is 0.
/// </summary>
public static partial class Mathx
{
    /// <summary>Lengths at or below this normalize to the zero vector.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    /// <summary>The angle between two vectors is 0 when the product of their lengths is below this.</summary>
    public const float AngleLengthEpsilon = 1e-15f;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when |v| ≤ 1e-5.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>True when |v| ≤ 1e-5, the length below which a direction is taken as none.</summary>
    public static bool IsNearlyZero(Vector3 v) => v.Length() <= NormalizeEpsilon;

    /// <summary>
    /// v − n·(v·n)/|n|²: <paramref name="v"/> with its part along <paramref name="planeNormal"/> removed.
    /// A normal with |n|² below the smallest positive float leaves v unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float nn = Vector3.Dot(planeNormal, planeNormal);
        if (nn < float.Epsilon) return v;
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / nn);
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onNormal"/>; zero for a degenerate normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float nn = Vector3.Dot(onNormal, onNormal);
        if (nn < float.Epsilon) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / nn);
    }

    /// <summary>The unsigned angle between two vectors in degrees, in [0, 180]; 0 when |a|·|b| &lt; 1e-15.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < AngleLengthEpsilon) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>
    /// The angle from <paramref name="from"/> to <paramref name="to"/> in degrees, positive when turning
    /// <paramref name="from"/> about <paramref name="axis"/> by that angle (as <c>Quaternion.CreateFromAxisAngle</c>
    /// turns, so +90° about +Y takes +Z to +X) points it along <paramref name="to"/>, negative the other way.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float side = Vector3.Dot(axis, Vector3.Cross(from, to));
        return side < 0f ? -angle : angle;
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary><paramref name="v"/> shortened to at most <paramref name="maxLength"/>; shorter vectors are unchanged.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float ll = v.LengthSquared();
        if (ll <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(ll));
    }

    /// <summary>Linear blend with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>
    /// <paramref name="current"/> moved in a straight line toward <paramref name="target"/> by at most
    /// <paramref name="maxDistanceDelta"/>; lands exactly on the target when the distance is zero or not
    /// more than the step. A negative step moves away.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        float dd = delta.LengthSquared();
        if (dd == 0f || (maxDistanceDelta >= 0f && dd <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta * (maxDistanceDelta / MathF.Sqrt(dd));
    }

    /// <summary>
    /// Spherical interpolation of directions, <paramref name="t"/> clamped to [0, 1]: the direction turns
    /// from a's toward b's along the great circle at a constant rate while the length blends linearly.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>As <see cref="Slerp(Vector3, Vector3, float)"/> but continues past either end.</summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        // Without a direction at one end there is nothing to turn.
        if (la <= NormalizeEpsilon || lb <= NormalizeEpsilon) return LerpUnclamped(a, b, t);
        var ua = a / la;
        var ub = b / lb;
        float length = la + (lb - la) * t;
        float cos = Vector3.Dot(ua, ub);
        var across = ub - ua * cos;
        float sin = across.Length();
        if (sin < 1e-6f)
        {
            if (cos > 0f) return Normalize(LerpUnclamped(ua, ub, t)) * length;
            // Opposite directions: every great circle joins them; turn about any axis at right angles.
            across = AnyPerpendicular(ua);
            sin = 0f;
        }
        else
        {
            across /= sin;
        }
        float angle = MathF.Atan2(sin, cos) * t;
        return (ua * MathF.Cos(angle) + across * MathF.Sin(angle)) * length;
    }

    /// <summary>
    /// Turns <paramref name="current"/> toward <paramref name="target"/> by at most
    /// <paramref name="maxRadiansDelta"/> and moves its length toward the target's by at most
    /// <paramref name="maxMagnitudeDelta"/>. A negative angle step turns away, no further than opposite.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float lc = current.Length(), lt = target.Length();
        if (lc <= NormalizeEpsilon || lt <= NormalizeEpsilon) return MoveTowards(current, target, maxMagnitudeDelta);
        var uc = current / lc;
        var ut = target / lt;
        float length = MoveTowards(lc, lt, maxMagnitudeDelta);
        float cos = Vector3.Dot(uc, ut);
        var across = ut - uc * cos;
        float sin = across.Length();
        float angle = MathF.Atan2(sin, cos);
        if (maxRadiansDelta >= angle) return ut * length;
        if (sin < 1e-6f)
        {
            // Parallel: any plane through the direction will do for turning; opposite is as far as it goes.
            if (cos < 0f && maxRadiansDelta <= 0f) return uc * length;
            across = AnyPerpendicular(uc);
        }
        else
        {
            across /= sin;
        }
        float step = MathF.Max(maxRadiansDelta, angle - MathF.PI);
        return (uc * MathF.Cos(step) + across * MathF.Sin(step)) * length;
    }

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> like a critically damped spring
    /// that settles in about <paramref name="smoothTime"/> seconds and never passes the target. The
    /// distance it chases is capped at <paramref name="maxSpeed"/> × smoothTime, which bounds its pace
    /// toward far targets. <paramref name="velocity"/> carries the spring's speed from call to call.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(1e-4f, smoothTime);
        if (deltaTime <= 0f) return current;
        float omega = 2f / smoothTime;
        var offset = ClampMagnitude(current - target, maxSpeed * smoothTime);
        float decay = MathF.Exp(-omega * deltaTime);
        // Closed form of x'' = -2ωx' - ω²x, starting from offset and velocity.
        var next = (offset + (velocity + offset * omega) * deltaTime) * decay;
        var nextVelocity = (velocity - (velocity + offset * omega) * (omega * deltaTime)) * decay;
        if (Vector3.Dot(next, offset) < 0f)
        {
            velocity = Vector3.Zero;
            return target;
        }
        velocity = nextVelocity;
        return target + next;
    }

    static Vector3 AnyPerpendicular(Vector3 unit)
    {
        var axis = Vector3.Cross(unit, Vector3.UnitX);
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(unit, Vector3.UnitY);
        return Vector3.Normalize(axis);
    }
}
