using Fivefold.Game.Hand;

namespace Fivefold.Content.Autopilot;

// A hand hanging from or flying to a ring takes no hits and hangs over a gap: the bot leaves it be
// and waits where it stands until the hand has come down on the ground.
public sealed partial class Autopilot
{
    static bool OnRings(EntityBrain brain) =>
        brain is Hand_Brain hand && hand.GetCurrentHandState() is Hand_State.Swing or Hand_State.Transition;
}
