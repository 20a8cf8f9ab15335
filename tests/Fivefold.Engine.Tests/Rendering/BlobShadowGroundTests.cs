using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Rendering;

/// <summary>Soft shadows lie on the real surface under a body: on a tilted block too, not on the box around it.</summary>
public sealed class BlobShadowGroundTests
{
    // A 4 × 1 × 8 block tilted by the given angle about X, drawn and solid, with its centre at the origin.
    static (Runtime runtime, BlobShadow shadow) Scene(float tilt, bool triggerAbove = false)
    {
        var runtime = new Runtime(1);
        var block = runtime.CreateObject("Ramp");
        block.Layer = TestLayers.Ground;
        block.Transform.Rotation = Mathx.Euler(tilt, 0f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 8f);
        block.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Box(new Vector3(4f, 1f, 8f));
        if (triggerAbove)
        {
            var zone = runtime.CreateObject("Zone");
            zone.Transform.Position = new Vector3(0f, 2f, 1f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 0.5f, 4f);
            box.IsTrigger = true;
        }
        var body = runtime.CreateObject("Body");
        body.Transform.Position = new Vector3(0f, 3f, 1f);
        // The body's own solid collider must not catch its shadow.
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        var shadow = body.AddComponent<BlobShadow>();
        runtime.Tick(1f / 60f);
        return (runtime, shadow);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-20f, false)]
    [InlineData(-35f, false)]
    [InlineData(25f, false)]
    [InlineData(-20f, true)]
    public void TheShadow_LiesOnTheBlocksTopFace_FacingAlongItsNormal(float tilt, bool triggerAbove)
    {
        var (_, shadow) = Scene(tilt, triggerAbove);
        var up = Vector3.Transform(Vector3.UnitY, Mathx.Euler(tilt, 0f, 0f));

        Assert.True(shadow.TryGetDisc(out var centre, out var normal, out float radius, out float opacity));
        Assert.True(Vector3.Dot(normal, up) > 0.999f, $"normal {normal}, face {up}");
        // On the top face: half the block's thickness from its centre along the face normal.
        Assert.Equal(0.5f, Vector3.Dot(centre, up), 3);
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(1f, centre.Z, 3);
        Assert.True(radius > 0f && opacity > 0f);
    }

    [Fact]
    public void WithNothingSolidBelow_TheShadowIsGone()
    {
        var (runtime, shadow) = Scene(-20f);
        shadow.Transform.Position = new Vector3(10f, 3f, 1f);
        Assert.False(shadow.TryGetDisc(out _, out _, out _, out _));
    }
}
