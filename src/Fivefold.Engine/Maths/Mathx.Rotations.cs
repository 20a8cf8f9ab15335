using System.Numerics;

namespace Fivefold.Engine.Maths;

/// <summary>
/// Rotation rules the game relies on exactly. Euler triples are degrees, applied Z first, then X,
/// then Y about the parent's axes (q = qY·qX·qZ), and read back in [0°, 360°).
/// </summary>
public static partial class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles of a rotation, each in [0°, 360°). Straight up or down (gimbal lock) the Y and Z
    /// turns share one axis, and the whole turn is read into Y with Z = 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2f * (y * z - w * x);
        float r10 = 2f * (x * y + w * z);
        float r11 = 1f - 2f * (x * x + z * z);
        float r02 = 2f * (x * z + w * y);
        float r22 = 1f - 2f * (x * x + y * y);
        // atan2 keeps the pitch exact near ±90°, where asin of the sine loses most of its digits.
        float cosX = MathF.Sqrt(r10 * r10 + r11 * r11);
        float ex = MathF.Atan2(-r12, cosX);
        float ey, ez;
        if (cosX > 0.01f)
        {
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        else if (r02 * r02 + r22 * r22 < 1e-12f)
        {
            float r00 = 1f - 2f * (y * y + z * z);
            float r20 = 2f * (x * z - w * y);
            ey = MathF.Atan2(-r20, r00);
            ez = 0f;
        }
        else
        {
            ey = MathF.Atan2(r02, r22);
            // Z from what is left after undoing Y and X: near gimbal lock the yaw read from the small
            // r02, r22 is noisy, and this roll makes up for it exactly.
            var qxy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ey) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, ex);
            var qz = Quaternion.Conjugate(qxy) * q;
            ez = 2f * MathF.Atan2(qz.Z, qz.W);
        }
        return new Vector3(WrapDegrees360(ex * Rad2Deg), WrapDegrees360(ey * Rad2Deg), WrapDegrees360(ez * Rad2Deg));
    }

    /// <summary>An angle folded into [0°, 360°).</summary>
    public static float WrapDegrees360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        // -0.00001 % 360 + 360 rounds to 360 in float; -0 would print as "-0".
        return r >= 360f || r == 0f ? 0f : r;
    }

    /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/> the short way.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-6f || lt < 1e-6f) return Quaternion.Identity;
        var a = from / lf;
        var b = to / lt;
        float d = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        // No shortcut for nearly equal directions: the half-angle form below stays exact for tiny
        // turns, and taking them as none would leave a vector set to a direction 0.05° off.
        if (d < -0.999999f)
        {
            // Opposite directions: turn half way round any axis perpendicular to from.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        var q = new Quaternion(c.X, c.Y, c.Z, 1f + d);
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// The rotation whose forward (+Z) is <paramref name="forward"/> and whose up lies in the plane of
    /// forward and <paramref name="up"/>. A zero forward gives the identity; an up parallel to forward
    /// falls back to the shortest turn from +Z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fl = forward.Length();
        if (fl < 1e-6f) return Quaternion.Identity;
        var f = forward / fl;
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) return FromToRotation(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated basis vectors right, up, forward.
        float m00 = r.X, m01 = u.X, m02 = f.X;
        float m10 = r.Y, m11 = u.Y, m12 = f.Y;
        float m20 = r.Z, m21 = u.Z, m22 = f.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);
}
