using System.Numerics;

namespace Fivefold.Engine.Physics;

/// <summary>
/// Where a collider's geometry sits inside the Jitter body that carries it: the collider
/// object's world scale, and its rotation and offset relative to the body's frame (already
/// shifted so the body origin is the centre of mass).
/// </summary>
internal readonly struct ShapePlacement
{
    public ShapePlacement(Vector3 scale, Quaternion rotation, Vector3 offset)
    {
        Scale = scale;
        Rotation = rotation;
        Offset = offset;
    }

    public Vector3 Scale { get; }
    public Quaternion Rotation { get; }
    public Vector3 Offset { get; }

    /// <summary>A point of the collider object's local space in the body frame.</summary>
    public Vector3 Apply(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);
}
