using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object, so the player can read how high a body is.
/// It fades and shrinks with height and vanishes beyond <see cref="MaxDistance"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    RenderWorld? world;

    [field: SerializeField] public float Radius { get; set; } = 0.5f;
    [field: SerializeField] public float Opacity { get; set; } = 0.45f;
    [field: SerializeField] public float MaxDistance { get; set; } = 12f;

    protected override void Awake() => world = Runtime.GetOrAddSystem<RenderWorld>();
    protected override void OnEnable() => world?.Add(this);
    protected override void OnDisable() => world?.Remove(this);

    /// <summary>Where this frame's disc lies: centre, surface normal, radius and opacity; false when there is no ground in reach.</summary>
    public bool TryGetDisc(out Vector3 centre, out Vector3 normal, out float radius, out float opacity) =>
        TryGetDisc(Transform.Position, out centre, out normal, out radius, out opacity);

    /// <summary>The disc under <paramref name="origin"/>, where the object is drawn (a blended physics pose may differ from its transform).</summary>
    public bool TryGetDisc(Vector3 origin, out Vector3 centre, out Vector3 normal, out float radius, out float opacity)
    {
        radius = opacity = 0f;
        centre = default;
        normal = Vector3.UnitY;
        if (world == null || !world.ProbeGround(origin, -Vector3.UnitY, MaxDistance, Transform, out centre, out normal)) return false;
        float height = Vector3.Distance(origin, centre);
        float t = Math.Clamp(height / MaxDistance, 0f, 1f);
        radius = Radius * (1f - 0.4f * t);
        opacity = Opacity * (1f - t);
        return opacity > 0.003f;
    }
}
