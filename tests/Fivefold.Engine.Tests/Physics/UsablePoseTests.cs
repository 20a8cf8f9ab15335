using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// The pose test reads all components at once; it must refuse exactly the poses a reading of
/// each component on its own refuses, or a lost body would go unnoticed (or a good one be put back).
/// </summary>
public sealed class UsablePoseTests
{
    const float Max = JitterMath.MaxCoordinate;

    /// <summary>Finite, a rotation longer than 1e-6, and each coordinate within reach of the origin, component by component.</summary>
    static bool Plain(Vector3 p, Quaternion q) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f
        && MathF.Abs(p.X) <= Max && MathF.Abs(p.Y) <= Max && MathF.Abs(p.Z) <= Max;

    public static TheoryData<float, float, float> Coordinates => new()
    {
        { 0f, 0f, 0f },
        { -0f, -0f, -0f },
        { Max, -Max, 0.5f },
        { MathF.BitIncrement(Max), 0f, 0f },
        { 0f, MathF.BitDecrement(-Max), 0f },
        { 0f, 0f, float.NaN },
        { float.PositiveInfinity, 0f, 0f },
        { 0f, float.NegativeInfinity, 0f },
        { float.Epsilon, -float.Epsilon, 3e5f },
        { 1e-30f, 2e38f, 0f },
    };

    [Theory]
    [MemberData(nameof(Coordinates))]
    public void EveryCoordinate_IsJudgedAsTheComponentTestJudgesIt(float x, float y, float z)
    {
        var p = new Vector3(x, y, z);
        foreach (var q in Rotations())
            Assert.True(Plain(p, q) == JitterMath.IsUsablePose(p, q), $"{p} {q}: expected {Plain(p, q)}");
    }

    static IEnumerable<Quaternion> Rotations()
    {
        yield return Quaternion.Identity;
        yield return new Quaternion(-0f, -0f, -0f, -1f);
        yield return Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.1f, 0.8f));
        yield return default;
        // Just either side of the shortest usable length.
        yield return new Quaternion(0f, 0f, 0f, 1.01e-6f);
        yield return new Quaternion(0f, 0f, 0f, 0.99e-6f);
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            yield return new Quaternion(bad, 0f, 0f, 1f);
            yield return new Quaternion(0f, bad, 0f, 1f);
            yield return new Quaternion(0f, 0f, bad, 1f);
            yield return new Quaternion(0f, 0f, 0f, bad);
        }
        yield return new Quaternion(3e19f, 3e19f, 0f, 0f);
    }

    [Fact]
    public void RandomPosesWithSpecialComponents_AreJudgedAlike()
    {
        var rng = new Random(7);
        float[] special = [0f, -0f, Max, -Max, MathF.BitIncrement(Max), float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-7f, float.MaxValue];
        float Pick() => rng.Next(3) == 0 ? special[rng.Next(special.Length)] : (float)(rng.NextDouble() * 4e6 - 2e6);
        for (int i = 0; i < 20000; i++)
        {
            var p = new Vector3(Pick(), Pick(), Pick());
            var q = new Quaternion(Pick() * 1e-6f, Pick() * 1e-6f, Pick() * 1e-6f, Pick() * 1e-6f);
            Assert.True(Plain(p, q) == JitterMath.IsUsablePose(p, q), $"{p} {q}");
        }
    }
}
