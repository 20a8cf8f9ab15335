using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Game.Collectables;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Autopilot;

// Picking things up: at a collect point the stick steers the hand over every waiting collectable
// near the point, nearest first, until none is left, then the route goes on.
public sealed partial class Autopilot
{
    /// <summary>Scaled seconds the bot gives one collect point before it goes on without what is left.</summary>
    public const float CollectTimeout = 15f;

    readonly List<Collectable_Base> collectables = new();
    bool collecting;
    float collectClock;

    /// <summary>Collectables the bot steered to and saw taken.</summary>
    public int CollectablesTaken { get; private set; }

    Collectable_Base? steeredTo;

    /// <summary>Steers at a collect point this frame; once nothing near it is left to take, the route goes on to the next point.</summary>
    void PlayCollect(Hand_Brain hand, AutopilotPoint point)
    {
        if (!collecting)
        {
            collecting = true;
            collectClock = 0f;
        }
        collectClock += Runtime.Time.DeltaTime;
        if (steeredTo is { IsCollected: true })
        {
            CollectablesTaken++;
            steeredTo = null;
        }
        if (collectClock > CollectTimeout)
        {
            Log.Info($"Autopilot: left collect point {PointIndex} after {CollectTimeout} s with collectables still waiting.");
            EndCollect();
            return;
        }
        var palm = hand.Transform.Position;
        bool anyPopping = false;
        Collectable_Base? nearest = null;
        float best = float.MaxValue;
        bool healthLow = GameFlowService.Of(Runtime)?.levelManager?.PlayerHealthIsLow() ?? false;
        Runtime.FindObjectsOfType(collectables);
        foreach (var c in collectables)
        {
            if (c.IsCollected || !c.SceneObject.ActiveInHierarchy) continue;
            // A health drop only takes a hand that misses health; a player leaves it lying otherwise.
            if (c is Collectable_HealthDrop && !healthLow) continue;
            if (Flat(c.Transform.Position - point.position).Length() > point.collectRadius) continue;
            if (c.IsDroppingOut)
            {
                anyPopping = true;
                continue;
            }
            float d = Flat(c.Transform.Position - palm).Length();
            if (d < best)
            {
                best = d;
                nearest = c;
            }
        }
        collectables.Clear();
        if (nearest != null)
        {
            steeredTo = nearest;
            var to = Flat(nearest.Transform.Position - palm);
            if (to.LengthSquared() > 1e-8f) lastDirection = Vector3.Normalize(to);
            Push(lastDirection);
            return;
        }
        if (anyPopping)
        {
            HoldStill();
            return;
        }
        EndCollect();
    }

    void EndCollect()
    {
        collecting = false;
        steeredTo = null;
        PointIndex++;
        HoldStill();
    }
}
