/*
 * Follows a collected ring from the touch to the finger. The touch picks a slot as the ring's
 * Target; the ring flies to a point just above the knuckle before that slot, turning and
 * shrinking, then slides onto the slot and switches off while the slot's own ring shows in its
 * place. The collector counts the ring as waiting for that finger during the flight and as
 * collected once it settles. The other tests move the hand during a flight and touch a ring while
 * the hand has no collector.
 */
using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Game.Collectables;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Collectables;

public sealed class RingFlightTests
{
    [Fact]
    public void ARing_FliesToTheKnuckleTurningAndShrinking_ThenSlidesOntoItsSlot_WhereTheSameRingShows()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand();
        // The fingers hold still, so the slots stay where the flight measures them.
        foreach (var finger in hand.steppers) finger.GetComponent<Engine.Ik.CcdIkSolver>()!.Enabled = false;
        var ring = scene.WaitingRing(hand.Transform.Position + new Vector3(2.5f, 0.7f, 1.5f));
        // Turned away from the slot's rotation, so there is an angle to close during the flight;
        // the check below wants more than 30 degrees.
        ring.Transform.Rotation = Mathx.Euler(0f, 70f, 20f);
        scene.Step();
        var startScale = ring.Transform.LocalScale;

        ring.OnTriggerStay(scene.Palm);
        Assert.True(ring.IsCollected);
        // The target is set by the touch, so it can be read only after the ring is collected.
        var slot = ring.Target!;
        var worker = slot.GetComponentInParent<Finger_Worker>()!;
        var knuckle = worker.GetBoneBeforeEnd();
        var endRotation = slot.Transform.Rotation;
        float startAngle = Mathx.Angle(ring.Transform.Rotation, endRotation);
        Assert.True(startAngle > 30f);
        Assert.Equal(1, scene.Collector.WaitingFor(worker.Stepper));

        // Leg 1: every frame nearer the knuckle, turned and shrunk further.
        float lastDistance = float.MaxValue, lastAngle = float.MaxValue, lastScale = float.MaxValue;
        // The frame count keeps a ring that never arrives from looping forever; the check after
        // the loop turns that into a failure.
        int frames = 0;
        // The first leg ends within 0.05 of a point 0.05 above the knuckle, not at the bone
        // itself.
        while (Vector3.Distance(ring.Transform.Position, knuckle.Position + Vector3.UnitY * 0.05f) > 0.05f && frames++ < 200)
        {
            scene.Step();
            float d = Vector3.Distance(ring.Transform.Position, knuckle.Position + Vector3.UnitY * 0.05f);
            float angle = Mathx.Angle(ring.Transform.Rotation, endRotation);
            float scale = ring.Transform.LocalScale.X;
            // Each value is compared with the previous frame's, with a small allowance for
            // rounding. The MaxValue starts let the first frame pass.
            Assert.True(d <= lastDistance + 1e-4f && angle <= lastAngle + 1e-3f && scale <= lastScale + 1e-5f, $"frame {frames}: {d}, {angle}°, {scale}");
            (lastDistance, lastAngle, lastScale) = (d, angle, scale);
        }
        Assert.True(frames < 200, "the ring never reached the knuckle");
        // Closing in, rotation and scale are all but at their ends: the last frame's share is one
        // frame's flight (14 units a second) short of the whole way, here under 15 %.
        Assert.True(lastAngle < 0.15f * startAngle, $"{lastAngle}° of {startAngle}° from the slot's rotation");
        Assert.InRange(lastScale, 0.3507431f, 0.3507431f + 0.15f * (startScale.X - 0.3507431f));

        // Leg 2: onto the slot, the pose kept.
        var kept = ring.Transform.Rotation;
        // Rotation and scale are recorded between the legs and must come out exactly equal, so the
        // second leg may change nothing but position.
        var keptScale = ring.Transform.LocalScale;
        Assert.True(scene.StepUntil(() => !ring.SceneObject.ActiveSelf, 1f), "the ring never settled");
        float off = Vector3.Distance(ring.Transform.Position, slot.Transform.Position);
        Assert.True(off <= 0.05f, $"settled {off} from the slot");
        Assert.Equal(kept, ring.Transform.Rotation);
        Assert.Equal(keptScale, ring.Transform.LocalScale);

        Assert.True(slot.ActiveSelf);
        // The flying ring and the one on the slot are separate objects, so colour and gem have to
        // be carried over for it to look like the same ring.
        var worn = CollectScene.SlotRing(slot);
        Assert.Equal(ring.bodyColor, worn.bodyRenderer.MainColor);
        Assert.Equal(ring.selectedGemIndex, worn.ShownGem);
        // The count for this finger was 1 from the touch on, and settling has to release it as the
        // collected total goes up.
        Assert.Equal(0, scene.Collector.WaitingFor(worker.Stepper));
        Assert.Equal(1, scene.Collector.collectedRings);
        Assert.Equal("1", scene.Hud.collectableTmp.Text);
        Assert.Equal("1x", scene.LevelManager.GetCollectedRingsCount());
    }

    [Fact]
    public void AFlightFollowsTheMovingHand()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand();
        var ring = scene.WaitingRing(hand.Transform.Position + new Vector3(0f, 0.7f, 4f));
        ring.OnTriggerStay(scene.Palm);
        // Three steps put the ring under way before the hand moves, so the target shifts in
        // mid-flight.
        scene.Step(3);
        // The hand is carried off sideways while the ring is on its way.
        hand.Transform.Position += new Vector3(3f, 0f, 0f);
        Assert.True(scene.StepUntil(() => !ring.SceneObject.ActiveSelf, 2f));
        // A flight aimed at the slot's position at the time of the touch would end about 3 units
        // off.
        Assert.True(Vector3.Distance(ring.Transform.Position, ring.Target!.Transform.Position) <= 0.06f);
    }

    [Fact]
    public void ATouchedRingWithoutACollectorOnTheHand_StaysCollectable()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand();
        var relay = hand.GetComponent<Hand_CollisionHandler>()!;
        var collector = relay.collector;
        // Without a collector there is no slot to fly to, so the touch must leave the ring as it
        // was. Putting the collector back and touching again shows that the refusal had no lasting
        // effect.
        relay.collector = null;
        var ring = scene.WaitingRing(hand.Transform.Position + new Vector3(1f, 0.7f, 0f));
        ring.OnTriggerStay(scene.Palm);
        Assert.False(ring.IsCollected);
        Assert.True(ring.GetComponent<Engine.Physics.Collider>()!.Enabled);
        relay.collector = collector;
        ring.OnTriggerStay(scene.Palm);
        Assert.True(ring.IsCollected);
    }
}
