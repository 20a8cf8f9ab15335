using Fivefold.Engine.Input;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Physics;

/// <summary>Routes pointer rays to the nearest collider, so pointer events reach 3D objects.</summary>
public sealed class PhysicsPicker : IWorldPicker
{
    readonly PhysicsWorld world;

    public PhysicsPicker(PhysicsWorld world) => this.world = world;

    public SceneObject? Pick(Ray ray, float maxDistance, int layerMask) =>
        world.Raycast(ray.Origin, ray.Direction, out var hit, maxDistance, layerMask) ? hit.Collider!.SceneObject : null;
}
