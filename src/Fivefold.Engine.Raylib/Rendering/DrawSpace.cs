using System.Numerics;
using Fivefold.Engine.Rendering;

namespace Fivefold.Engine.Raylib.Rendering;

/// <summary>
/// The game's world (x right, y up, z forward) drawn through OpenGL's right-handed space: Z is
/// mirrored on the way in, so +X shows to the right of a camera looking along +Z and every pixel
/// lands where <see cref="Camera.WorldToScreenPoint"/> says. Matrices returned are in raylib's layout.
/// </summary>
public static class DrawSpace
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToDraw(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>Model matrix of an object's local-to-world transform.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static Matrix4x4 View(Camera camera) => Matrix4x4.Transpose(Mirror * camera.GetViewMatrix() * Mirror);

    /// <summary>OpenGL's perspective for the camera at the window's aspect.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        float f = 1f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float n = camera.NearClipPlane, far = camera.FarClipPlane;
        var m = new Matrix4x4
        {
            M11 = f / camera.Aspect,
            M22 = f,
            M33 = (far + n) / (n - far),
            M34 = 2f * far * n / (n - far),
            M43 = -1f,
        };
        return m;
    }

    /// <summary>Projection times view, for the shader (raylib's layout multiplies column vectors).</summary>
    public static Matrix4x4 ViewProjection(Camera camera) => Projection(camera) * View(camera);
}
