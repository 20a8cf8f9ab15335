using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Rendering;

/// <summary>
/// Finds the ground under a soft shadow with a ray into the physics world, so a shadow lies on the
/// real surface of a tilted block instead of on the top of the box around it. Trigger volumes and
/// the shadow's own object tree are passed through.
/// </summary>
public sealed class PhysicsGroundProbe : IGroundProbe
{
    readonly PhysicsWorld physics;
    readonly RaycastHit[] hits = new RaycastHit[32];

    public PhysicsGroundProbe(PhysicsWorld physics) => this.physics = physics ?? throw new ArgumentNullException(nameof(physics));

    internal bool Serves(PhysicsWorld world) => ReferenceEquals(world, physics);

    public bool Probe(Vector3 origin, Vector3 direction, float maxDistance, Transform? ignore, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = Vector3.UnitY;
        int n = physics.RaycastNonAlloc(origin, direction, hits, maxDistance, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var hit = hits[i];
            if (hit.Distance >= best || hit.Collider == null) continue;
            if (ignore != null && hit.Collider.Transform.IsChildOf(ignore)) continue;
            best = hit.Distance;
            point = hit.Point;
            normal = hit.Normal;
        }
        Array.Clear(hits, 0, n);
        return best <= maxDistance;
    }
}
