using System.Numerics;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Tests.Scene;

/// <summary>
/// Replays and the physics' trigger order depend on world poses to the last bit, so the cached
/// world pose must be exactly the product of the chain's local matrices as System.Numerics forms
/// it, including negative zeros, mirrored scales and exact zeros in the rotations.
/// </summary>
public sealed class TransformMatrixBitsTests
{
    static Matrix4x4 Local(Fivefold.Engine.Scene.Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var s = t.LocalScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = t.LocalPosition.X; m.M42 = t.LocalPosition.Y; m.M43 = t.LocalPosition.Z;
        return m;
    }

    static uint[] Bits(Matrix4x4 m)
    {
        var bits = new uint[16];
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) bits[r * 4 + c] = BitConverter.SingleToUInt32Bits(m[r, c]);
        return bits;
    }

    static uint[] Bits(Quaternion q) => [BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y), BitConverter.SingleToUInt32Bits(q.Z), BitConverter.SingleToUInt32Bits(q.W)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WorldPose_IsTheProductOfTheLocalMatrices_BitForBit(int seed)
    {
        var runtime = new Runtime(1);
        var rng = new Random(seed);
        float Pick() => rng.Next(6) switch
        {
            0 => 0f,
            1 => -0f,
            2 => 1f,
            3 => -1f,
            _ => (float)(rng.NextDouble() * 6 - 3),
        };
        // Quarter turns give exact zeros and signed zeros in the matrices; the rest are arbitrary.
        Quaternion Turn() => rng.Next(3) == 0
            ? Quaternion.CreateFromYawPitchRoll(rng.Next(4) * MathF.PI / 2f, rng.Next(4) * MathF.PI / 2f, 0f)
            : Quaternion.Normalize(new Quaternion(Pick(), Pick(), Pick(), Pick() + 0.01f));
        for (int chain = 0; chain < 40; chain++)
        {
            Fivefold.Engine.Scene.Transform? parent = null;
            var world = Matrix4x4.Identity;
            var rotation = Quaternion.Identity;
            for (int depth = 0; depth < 7; depth++)
            {
                var t = runtime.CreateObject($"N{chain}.{depth}", parent).Transform;
                t.SetLocalPositionAndRotation(new Vector3(Pick(), Pick(), Pick()), Turn());
                t.LocalScale = rng.Next(2) == 0 ? Vector3.One : new Vector3(Pick(), Pick(), Pick());
                world = parent == null ? Local(t) : Local(t) * world;
                rotation = parent == null ? t.LocalRotation : Quaternion.Normalize(rotation * t.LocalRotation);
                // Every other chain is read only at its end, so the whole chain is brought up to date at once.
                if (chain % 2 == 0 || depth == 6)
                {
                    Assert.Equal(Bits(world), Bits(t.LocalToWorldMatrix));
                    Assert.Equal(Bits(rotation), Bits(t.Rotation));
                }
                parent = t;
            }
        }
    }
}
