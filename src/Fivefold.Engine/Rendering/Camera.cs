using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Rendering;

/// <summary>
/// A perspective view from its scene object along the object's forward axis. Screen points are in
/// pixels from the bottom-left corner of the window, x right, y up; the same math serves headless
/// runs and the window, so game code that projects agrees with what is drawn.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    RenderWorld? world;

    /// <summary>Vertical field of view in degrees.</summary>
    [field: SerializeField] public float FieldOfView { get; set; } = 60f;
    [field: SerializeField] public float NearClipPlane { get; set; } = 0.1f;
    [field: SerializeField] public float FarClipPlane { get; set; } = 500f;
    /// <summary>The colour behind everything; with a sky, the colour at the horizon and below it.</summary>
    [field: SerializeField] public Color ClearColor { get; set; } = new(0.53f, 0.7f, 0.86f);

    /// <summary>
    /// The colour at the top of the screen, blending down to <see cref="ClearColor"/> at the
    /// horizon; fully transparent (the default) for a plain clear.
    /// </summary>
    [field: SerializeField] public Color SkyColor { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Cameras draw in increasing depth; the lowest clears the screen.</summary>
    [field: SerializeField] public float Depth { get; set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? MainOf(Loop.Runtime runtime) => runtime.GetSystem<RenderWorld>()?.MainCamera;

    public int PixelWidth => world?.ScreenWidth ?? Screen.DefaultWidth;
    public int PixelHeight => world?.ScreenHeight ?? Screen.DefaultHeight;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    protected override void Awake() => world = Runtime.GetOrAddSystem<RenderWorld>();
    protected override void OnEnable() => world?.Add(this);
    protected override void OnDisable() => world?.Remove(this);

    /// <summary>
    /// Pixels from the bottom-left corner in x and y; z is the distance in front of the camera along
    /// its forward axis, negative behind it (where x and y come out mirrored through the centre).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float z = c.Z;
        // A point in the camera's own plane has no projection; nudge it so the result stays finite.
        float zDiv = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float ndcX = c.X / (zDiv * tanHalf * Aspect);
        float ndcY = c.Y / (zDiv * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, z);
    }

    /// <summary>The world point at <c>screen.Z</c> units in front of the camera under the screen point (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Transform.Position + Vector3.Transform(ViewDirection(screen.X, screen.Y) * screen.Z, Transform.Rotation);

    /// <summary>The ray from the near plane through a screen point, for picking.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var d = ViewDirection(screen.X, screen.Y);
        var rot = Transform.Rotation;
        return new Ray(Transform.Position + Vector3.Transform(d * NearClipPlane, rot), Vector3.Transform(d, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>
    /// The screen height, in pixels from the bottom, of the horizon: where a level line from the
    /// camera out to infinity meets the screen. Above the top when looking straight down, below
    /// the bottom when looking straight up.
    /// </summary>
    public float HorizonScreenY()
    {
        var forward = Transform.Forward;
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-10f) return forward.Y < 0f ? float.PositiveInfinity : float.NegativeInfinity;
        // Camera-space direction of the level line: its height over its depth, in view units.
        var d = Vector3.Transform(Vector3.Normalize(level), Quaternion.Inverse(Transform.Rotation));
        if (d.Z <= 1e-6f) return forward.Y < 0f ? float.PositiveInfinity : float.NegativeInfinity;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        return (d.Y / (d.Z * tanHalf) + 1f) * 0.5f * PixelHeight;
    }

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 GetViewMatrix()
    {
        var inv = Quaternion.Inverse(Transform.Rotation);
        return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(inv);
    }

    /// <summary>Camera-space direction with z = 1 under a screen point.</summary>
    Vector3 ViewDirection(float x, float y)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float ndcX = x / PixelWidth * 2f - 1f;
        float ndcY = y / PixelHeight * 2f - 1f;
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
    }
}
