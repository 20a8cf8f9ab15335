using System.Numerics;
using Fivefold.Engine.Navigation;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Autopilot;

// An enemy hand hanging from or flying to a ring takes no hits and hangs over a gap, and one still
// on the far side of a gap cannot be walked to: the bot leaves such a hand be and waits where it
// stands until the hand has come over to it.
public sealed partial class Autopilot
{
    readonly NavMeshPath acrossPath = new();

    static bool OnRings(EntityBrain brain) =>
        brain is Hand_Brain hand && hand.GetCurrentHandState() is Hand_State.Swing or Hand_State.Transition;

    /// <summary>True when <paramref name="prey"/> is an enemy hand the mesh does not connect to the palm.</summary>
    bool AcrossAGap(Vector3 palm, EntityBrain prey, Vector3 goal)
    {
        if (prey is not Hand_Brain) return false;
        var nav = NavigationSystem.Of(Runtime);
        if (!nav.SamplePosition(palm, out var from, HuntMeshReach) || !nav.SamplePosition(goal, out var to, HuntMeshReach)) return false;
        return nav.CalculatePath(from.Position, to.Position, acrossPath) && acrossPath.Status == NavMeshPathStatus.Partial;
    }
}
