using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2's math types; used only inside this folder.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix RotationMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));

    /// <summary>Farthest a body may sit from the origin; beyond it Jitter's tree cannot keep its bounds.</summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>Largest extent of one shape, world units.</summary>
    public const float MaxExtent = 1e5f;

    /// <summary>
    /// A pose the simulation can hold: finite, a usable rotation, and within <see cref="MaxCoordinate"/>
    /// of the origin. Every body is tested at every step, so the components are tested side by side: a
    /// coordinate within reach of the origin is finite too, and a rotation's components are finite when
    /// none has every exponent bit set.
    /// </summary>
    public static bool IsUsablePose(Vector3 p, Quaternion q)
    {
        var exponent = Vector128.Create(0x7F800000u);
        return Vector128.LessThanOrEqualAll(Vector128.Abs(p.AsVector128()), Vector128.Create(MaxCoordinate))
               && !Vector128.EqualsAny(q.AsVector128().AsUInt32() & exponent, exponent)
               && q.LengthSquared() > 1e-12f;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    public static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(in JQuaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
