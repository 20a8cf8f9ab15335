using System.Numerics;

namespace Fivefold.Engine.Maths;

/// <summary>
/// Angles between rotations and the blends and steps between them. q and −q are the same rotation,
/// so every blend here takes the short way and the angle uses |dot|.
/// </summary>
public static partial class Mathx
{
    /// <summary>Rotations whose min(|dot|, 1) exceeds this count as equal: the angle between them is 0.</summary>
    public const float RotationEqualDot = 0.999999f;

    /// <summary>2·acos(min(|dot|, 1)) in degrees, and 0 when min(|dot|, 1) &gt; 0.999999.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > RotationEqualDot ? 0f : 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (any length but zero).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var unit = Normalize(axis);
        return unit == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(unit, degrees * Deg2Rad);
    }

    /// <summary>Spherical interpolation of rotations, <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>Spherical interpolation the short way at a constant turn rate, continuing past either end.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = NormalizeOrIdentity(a);
        b = NormalizeOrIdentity(b);
        float cos = Quaternion.Dot(a, b);
        if (cos < 0f)
        {
            b = Quaternion.Negate(b);
            cos = -cos;
        }
        float wa, wb;
        if (cos > 0.9999f)
        {
            // Nearly the same rotation: sin θ is too small to divide by, and a straight blend is as good.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(cos);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }
        return NormalizeOrIdentity(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>Normalized linear interpolation of rotations the short way, <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t) => NlerpUnclamped(a, b, Clamp01(t));

    public static Quaternion NlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        return NormalizeOrIdentity(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    /// <summary>
    /// <paramref name="from"/> turned toward <paramref name="to"/> by at most
    /// <paramref name="maxDegreesDelta"/>: <paramref name="to"/> itself when the angle between them
    /// (<see cref="Angle(Quaternion, Quaternion)"/>) is 0 or the step covers it, otherwise the spherical
    /// interpolation by the fraction step / angle. A negative step turns away.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f || maxDegreesDelta >= angle) return to;
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>The unit rotation along <paramref name="q"/>, or the identity for a (near) zero quaternion.</summary>
    public static Quaternion NormalizeOrIdentity(Quaternion q)
    {
        float ll = q.LengthSquared();
        if (ll < 1e-20f) return Quaternion.Identity;
        return ll is > 0.9999999f and < 1.0000001f ? q : Quaternion.Multiply(q, 1f / MathF.Sqrt(ll));
    }
}
