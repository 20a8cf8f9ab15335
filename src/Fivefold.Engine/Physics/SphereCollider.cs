using System.Numerics;
using Jitter2.Collision.Shapes;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its world radius is <see cref="Radius"/> times the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float radius = 0.5f;

    /// <summary>Radius in the object's local space, as set (not scaled).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Refuse($"radius {value} must be finite and not negative"); return; }
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => radius * MaxAbs(Transform.LossyScale);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal override void CreateShapes(in ShapePlacement placement, bool onDynamicBody, List<RigidBodyShape> into)
    {
        var sphere = new SphereShape(ClampExtent(radius * MaxAbs(placement.Scale)));
        into.Add(Place(sphere, placement, Center, Quaternion.Identity));
    }

    protected override void AppendLocalTriangles(List<Vector3> corners) =>
        CapsuleCollider.AppendRoundTriangles(corners, Center, Quaternion.Identity, radius, 0f);
}
