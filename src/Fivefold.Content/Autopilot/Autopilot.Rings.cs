using Fivefold.Engine.Maths;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Autopilot;

// Crossing on swing rings: the stick rests while the hand flies to, hangs from and leaps between rings;
// the finger lifts near the forward peak of each swing, the moment a player would let go.
public sealed partial class Autopilot
{
    /// <summary>Share of a ring's swing amount past rest, swinging forward, at which the finger lifts.</summary>
    public const float RingReleaseShare = 0.85f;

    // Set by a ring jump point; cleared once the hand walks on the ground again.
    bool onRings;
    bool leftGround;

    /// <summary>Lifts made to let go of a ring.</summary>
    public int RingReleases { get; private set; }

    /// <summary>True while the rings have the finger: the route waits.</summary>
    bool PlayRings(Hand_Brain hand)
    {
        var state = hand.GetCurrentHandState();
        bool onRing = state is Hand_State.Transition or Hand_State.Swing;
        if (onRing) onRings = true;
        if (!onRings) return false;
        ResetStuck();

        if (state == Hand_State.Swing && hand.lastRing is { } ring && ReleaseNow(ring))
        {
            RingReleases++;
            Jump();
            return true;
        }
        if (onRing) leftGround = true;
        else if (!hand.groundData.isGrounded) leftGround = true;
        else if (leftGround)
        {
            // Down on the far side: the route takes over.
            onRings = leftGround = false;
            return false;
        }
        HoldStill();
        return true;
    }

    static bool ReleaseNow(Game.Rings.Interactable_Ring ring)
    {
        if (ring.SwingDirection <= 0 || !ring.successJumpToNext) return false;
        float past = Mathx.DeltaAngle(ring.defaultLocalEulerX, ring.Transform.LocalEulerAngles.X);
        return past >= RingReleaseShare * ring.swingAmount;
    }
}
