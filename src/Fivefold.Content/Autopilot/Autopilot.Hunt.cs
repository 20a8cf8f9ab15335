using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Autopilot;

// Fighting: on a hunting route the bot walks the hand at the nearest living enemy along the
// navigation mesh (up ramps, round walls); the hand's own detection slaps once it is near.
public sealed partial class Autopilot
{
    /// <summary>How far above or below the mesh the palm or an enemy may be and still be placed on it.</summary>
    public const float HuntMeshReach = 2.5f;
    /// <summary>Path corners nearer than this are passed, so the hand aims at the one after.</summary>
    public const float HuntCornerReach = 0.35f;

    readonly NavMeshPath huntPath = new();
    EntityBrain? prey;

    /// <summary>The enemy being hunted, or null.</summary>
    public EntityBrain? Prey => prey;

    /// <summary>True when it steered toward an enemy this frame; false when the route has no enemy left to hunt.</summary>
    bool Hunt(Vector3 palm)
    {
        if (Route is not { hunt: true } || PointIndex < Route.huntFromPoint) return false;
        var nearest = NearestPrey(palm);
        if (nearest == null)
        {
            prey = null;
            return false;
        }
        if (!ReferenceEquals(nearest, prey))
        {
            prey = nearest;
            ResetStuck();
        }
        var goal = PreyPosition(prey);
        if (AcrossAGap(palm, prey, goal))
        {
            ResetStuck();
            HoldStill();
            return true;
        }
        if (BackOff(palm, prey, goal)) return true;
        var to = Flat(NextCorner(palm, goal) - palm);
        if (WatchStuck(Flat(goal - palm).Length()))
        {
            Log.Info($"Autopilot: no headway toward {prey.SceneObject.Name} for {StuckTime} s at {palm}; jumping.");
            UnstuckJumps++;
            Jump();
            return true;
        }
        if (to.LengthSquared() > 1e-8f) lastDirection = Vector3.Normalize(to);
        Push(lastDirection);
        return true;
    }

    EntityBrain? NearestPrey(Vector3 palm)
    {
        var enemies = GameFlowService.Of(Runtime)?.levelManager?.enemyBrains;
        if (enemies == null) return null;
        EntityBrain? best = null;
        float bestDistance = float.MaxValue;
        foreach (var brain in enemies)
        {
            if (!brain.IsAlive() || brain.isDead || !brain.SceneObject.ActiveInHierarchy || OnRings(brain)) continue;
            float d = Vector3.DistanceSquared(PreyPosition(brain), palm);
            // Keep the current prey unless another is clearly nearer, so the hand does not dither between two.
            if (ReferenceEquals(brain, prey)) d *= 0.6f;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = brain;
            }
        }
        return best;
    }

    // A body knocked loose lies where its physics body is, not where its animated root stands.
    static Vector3 PreyPosition(EntityBrain brain) =>
        brain.entityRigidbody is { } body && body.IsAlive() ? body.Position : brain.Transform.Position;

    /// <summary>The next corner of the mesh path from the palm to <paramref name="goal"/>; the goal itself without a path.</summary>
    Vector3 NextCorner(Vector3 palm, Vector3 goal)
    {
        var nav = NavigationSystem.Of(Runtime);
        if (!nav.SamplePosition(palm, out var from, HuntMeshReach) || !nav.SamplePosition(goal, out var to, HuntMeshReach)) return goal;
        if (!nav.CalculatePath(from.Position, to.Position, huntPath)) return goal;
        var corners = huntPath.Corners;
        for (int i = 1; i < corners.Count - 1; i++)
            if (Flat(corners[i] - palm).Length() > HuntCornerReach) return corners[i];
        return goal;
    }
}
