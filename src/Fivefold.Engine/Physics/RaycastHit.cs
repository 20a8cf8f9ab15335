using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Physics;

/// <summary>
/// One hit of a ray or sphere query. The default value is the empty hit: no collider, so
/// buffer slots a query did not fill read as empty.
/// </summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>The surface normal at the hit, facing back toward the query.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the query direction to the hit.</summary>
    public float Distance;

    public Collider? Collider;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public readonly Transform? Transform => Collider?.Transform;

    public readonly override string ToString() =>
        Collider == null ? "RaycastHit(none)" : $"RaycastHit({Collider.Name} at {Point}, n {Normal}, d {Distance})";
}
