using System.Numerics;
using Fivefold.Engine.Maths;

namespace Fivefold.Engine.Tests.Mathematics;

static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (off by {Vector3.Distance(expected, actual)}).");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"Expected {expected} but got {actual}.");
    }

    /// <summary>Both quaternions describe the same rotation (q and −q alike), to within a few thousandths of a degree.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, double toleranceDegrees = 0.01)
    {
        double degrees = DegreesApart(expected, actual);
        if (degrees > toleranceDegrees)
            Assert.Fail($"Expected rotation {expected} but got {actual} ({degrees:0.#####}° apart).");
    }

    /// <summary>
    /// The turn between two rotations, from the chord between the unit quaternions: unlike acos of the
    /// dot it stays accurate for nearly equal rotations.
    /// </summary>
    static double DegreesApart(Quaternion a, Quaternion b)
    {
        double[] p = { a.X, a.Y, a.Z, a.W }, q = { b.X, b.Y, b.Z, b.W };
        double lp = Math.Sqrt(p.Sum(v => v * v)), lq = Math.Sqrt(q.Sum(v => v * v));
        double dot = 0;
        for (int i = 0; i < 4; i++) dot += p[i] * q[i];
        double sign = dot < 0 ? -1 : 1;
        double chord = 0;
        for (int i = 0; i < 4; i++)
        {
            double d = p[i] / lp - sign * q[i] / lq;
            chord += d * d;
        }
        return 4.0 * Math.Asin(Math.Min(1.0, Math.Sqrt(chord) / 2.0)) * 180.0 / Math.PI;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
