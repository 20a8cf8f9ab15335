/*
 * Checks the camera's mapping between world points and screen pixels without opening a window.
 * MakeCamera builds a fresh runtime with a chosen screen size and pose for the projection, ray and
 * horizon tests, which compare the camera's answers with hand-worked trigonometry or with one
 * another. The main-camera test needs no pose, so it builds its own runtime.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;

namespace Fivefold.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, int width = 1280, int height = 720)
    {
        var rt = new Runtime();
        // With no window to report a size, the projection takes its pixel dimensions and aspect
        // from here.
        rt.GetOrAddSystem<RenderWorld>().SetScreenSize(width, height);
        var o = rt.CreateObject("Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        // This is the full vertical angle; the expected values in the tests rest on its half,
        // whose tangent is 0.57735.
        cam.FieldOfView = 60f;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 10f)]
    [InlineData(30f, 45f, 0f, -3f, 0.5f, 4f)]
    [InlineData(10f, 200f, 5f, 7f, -2f, -9f)]
    public void WorldToScreenThenBack_ReturnsThePoint(float pitch, float yaw, float roll, float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(1f, 3f, -2f), new Vector3(pitch, yaw, roll));
        // Halving the offset and then moving 3 forward gives a depth of z * 0.5 + 3, so the rows
        // lie at depths 8, 5 and -1.5.
        var world = cam.Transform.Position + Vector3.Transform(new Vector3(x, y, z), cam.Transform.Rotation) * 0.5f + cam.Transform.Forward * 3f;
        var screen = cam.WorldToScreenPoint(world);
        // The depth is along the camera's forward axis, negative behind it (the last row); the round trip holds there too.
        Assert.Equal(Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Fact]
    public void ScreenPixels_CountFromTheBottomLeft_WithXRightAndYUp()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        float tanHalf = MathF.Tan(30f * MathF.PI / 180f);
        float aspect = 1280f / 720f;

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.Equal(5f, centre.Z, 4);

        // At depth 5 the view reaches 5 * 0.57735 = 2.89 up and 2.89 * 1.778 = 5.13 sideways, so
        // this point falls exactly on the corner.
        var topRight = cam.WorldToScreenPoint(new Vector3(5f * tanHalf * aspect, 5f * tanHalf, 5f));
        Assert.Equal(1280f, topRight.X, 2);
        Assert.Equal(720f, topRight.Y, 2);

        var bottomLeft = cam.WorldToScreenPoint(new Vector3(-5f * tanHalf * aspect, -5f * tanHalf, 5f));
        Assert.Equal(0f, bottomLeft.X, 2);
        Assert.Equal(0f, bottomLeft.Y, 2);

        // Behind the camera the depth is negative and the point comes out mirrored through the centre.
        var behind = cam.WorldToScreenPoint(new Vector3(1f, 1f, -5f));
        // Dividing by the depth of -5 flips both offsets: one unit right and up lands about 125
        // pixels left of and below the centre.
        Assert.True(behind.Z < 0f);
        Assert.True(behind.X < 640f && behind.Y < 360f);
    }

    [Fact]
    public void ScreenPointToRay_PassesThroughWhatProjectsThere()
    {
        var cam = MakeCamera(new Vector3(0f, 6f, -8f), new Vector3(35f, -20f, 0f), 1920, 1080);
        var target = new Vector3(-2f, 0.5f, 3f);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = target - ray.Origin;
        // The dot product gives the distance along the ray only if Direction has unit length, so
        // this checks that as well.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toTarget, ray.Direction);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
        // The ray may start on the near plane instead of at the eye. At 60 degrees and 16:9 a
        // corner of that plane is about 1.55 times the near distance away, hence the factor 1.6.
        Assert.True(Vector3.Distance(ray.Origin, cam.Transform.Position) <= cam.NearClipPlane * 1.6f);
    }

    [Fact]
    public void MainCamera_PrefersTheTaggedOne()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("A").AddComponent<Camera>();
        var b = rt.CreateObject("B");
        b.Tag = Camera.MainCameraTag;
        var tagged = b.AddComponent<Camera>();
        Assert.Same(tagged, Camera.MainOf(rt));
        // A disabled camera no longer counts, tagged or not, so the choice falls back to the
        // untagged one.
        tagged.Enabled = false;
        Assert.Same(a, Camera.MainOf(rt));
    }

    [Theory]
    // Level: the middle row; pitched down by half the field of view: the top; up by as much: the bottom.
    [InlineData(0f, 0f, 360f)]
    [InlineData(30f, 45f, 720f)]
    [InlineData(-30f, 200f, 0f)]
    [InlineData(15f, 0f, 360f + 360f * 0.26795f / 0.57735f)]
    public void Horizon_IsWhereALevelLineMeetsTheScreen(float pitch, float yaw, float expected)
    {
        var cam = MakeCamera(new Vector3(1f, 3f, -2f), new Vector3(pitch, yaw, 0f));
        Assert.Equal(expected, cam.HorizonScreenY(), 1);
        // It agrees with the projection of a far point at eye height straight ahead.
        var level = Vector3.Normalize(cam.Transform.Forward with { Y = 0f });
        Assert.Equal(cam.WorldToScreenPoint(cam.Transform.Position + level * 1e4f).Y, cam.HorizonScreenY(), 1);
    }

    /// <summary>
    /// The comparison is exact: a merely huge coordinate would fail.
    /// </summary>
    [Theory]
    [InlineData(90f, float.PositiveInfinity)]
    [InlineData(-90f, float.NegativeInfinity)]
    public void Horizon_LookingStraightDownOrUp_LiesOffTheScreen(float pitch, float expected) =>
        Assert.Equal(expected, MakeCamera(Vector3.Zero, new Vector3(pitch, 0f, 0f)).HorizonScreenY());
}
