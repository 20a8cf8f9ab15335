/*
 * Checks how the player hand's collector assigns rings to fingers and shows them once they settle.
 * ReadyFingerForCollect picks a finger's slot, counts a ring on its way and lifts the finger if
 * the hand stands on the ground. ReceiveTransitionEnded later settles one ring: it lowers that
 * count, raises the collected total and dresses the slot in the ring's colour and gem. Most tests
 * call the two directly instead of waiting for a ring to fly.
 */
using System.Numerics;
using Fivefold.Game.Collectables;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Collectables;

public sealed class CollectorTests
{
    /// <summary>
    /// Slots and fingers are matched by index, as the scene builds slot i on finger i. The slot
    /// must be in the array: for any other, IndexOf gives -1 and the lookup throws.
    /// </summary>
    static Finger_Stepper FingerOf(CollectScene scene, Engine.Scene.SceneObject slot) =>
        scene.Hand.steppers[Array.IndexOf(scene.Collector.fingerCollectedRingObjects, slot)];

    [Fact]
    public void EveryFingerCanBePicked_EachPickCountsARingOnItsWay_AndLiftsAStandingFinger()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand();
        // The hand must stand first, since a pick made in the air lifts no finger.
        Assert.True(scene.StepUntil(() => hand.groundData.isGrounded, 1f));
        var picks = new List<Finger_Stepper>();
        for (int i = 0; i < 40; i++) picks.Add(FingerOf(scene, scene.Collector.ReadyFingerForCollect()!));
        // Sorting by id compares the two as sets, so the order of the picks does not matter, only
        // that each finger came up.
        Assert.Equal(hand.steppers.OrderBy(s => s.InstanceId), picks.Distinct().OrderBy(s => s.InstanceId));
        foreach (var finger in hand.steppers)
        {
            // No ring settles during the test, so each finger's count equals the number of times
            // it was picked.
            Assert.Equal(picks.Count(p => p == finger), scene.Collector.WaitingFor(finger));
            Assert.True(finger.animatingCollect);
        }
    }

    [Fact]
    public void TwoRingsForOneFinger_ItLeavesTheCollectPoseOnlyOnceBothHaveSettled_ShowingTheLast()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand();
        Assert.True(scene.StepUntil(() => hand.groundData.isGrounded, 1f));
        var slot = scene.Collector.ReadyFingerForCollect()!;
        var finger = FingerOf(scene, slot);
        // Asks until the same slot comes up again. Picks that land on other fingers stay waiting
        // there and do not affect this finger's count of 2.
        while (scene.Collector.ReadyFingerForCollect()! != slot) { }
        Assert.Equal(2, scene.Collector.WaitingFor(finger));

        // The first ring to settle takes the count from 2 to 1, so the finger must keep its pose
        // for the other one.
        scene.Collector.ReceiveTransitionEnded(slot, new Engine.Rendering.Color(1f, 0f, 0f), 2);
        scene.Step();
        Assert.True(finger.animatingCollect);
        Assert.Equal(1, scene.Collector.WaitingFor(finger));

        scene.Collector.ReceiveTransitionEnded(slot, new Engine.Rendering.Color(0f, 0f, 1f), 4);
        scene.Step();
        Assert.False(finger.animatingCollect);
        var worn = CollectScene.SlotRing(slot);
        Assert.Equal(new Engine.Rendering.Color(0f, 0f, 1f), worn.bodyRenderer.MainColor);
        Assert.Equal(4, worn.ShownGem);
        // Child 0 is the band and children 1 to 4 are the gems, so gem 4 lights only the last. Gem
        // 2 of the first ring must be off again.
        Assert.Equal([false, false, false, true], Enumerable.Range(1, 4).Select(i => slot.Transform.GetChild(i).SceneObject.ActiveSelf));
        Assert.Equal("2", scene.Hud.collectableTmp.Text);
        // Only settled rings are counted; those still on their way to other fingers are not.
        Assert.Equal(2, scene.Collector.collectedRings);
    }

    /// <summary>
    /// Valid gem indices run from 1 to 4. Index 0 would be the band, 5 lies past the last child and
    /// -1 before the first; the band shows in all three cases.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void ASettledRingWhoseGemIndexNamesNoGem_ShowsNone(int gem)
    {
        var scene = new CollectScene();
        scene.PlayerHand();
        scene.Step();
        var slot = scene.Collector.ReadyFingerForCollect()!;
        scene.Collector.ReceiveTransitionEnded(slot, new Engine.Rendering.Color(0f, 1f, 0f), gem);
        Assert.True(slot.ActiveSelf);
        Assert.Equal(-1, CollectScene.SlotRing(slot).ShownGem);
        Assert.True(slot.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.All(Enumerable.Range(1, 4), i => Assert.False(slot.Transform.GetChild(i).SceneObject.ActiveSelf));
    }

    [Fact]
    public void ARingTouchedInTheAir_LiftsNoFinger_ButStillFliesToItsSlotAndCounts()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand(new Vector3(0f, 8f, 0f), floor: false);
        var ring = scene.WaitingRing(hand.Transform.Position + new Vector3(1.5f, 0f, 0f));
        Assert.False(hand.groundData.isGrounded);
        // The touch is delivered by hand, so the test does not depend on the hand falling onto the
        // ring.
        ring.OnTriggerStay(scene.Palm);
        Assert.All(hand.steppers, s => Assert.False(s.animatingCollect));
        // The target is the slot chosen for this ring. It starts inactive and is switched on when
        // the ring settles.
        Assert.True(scene.StepUntil(() => ring.Target!.ActiveSelf, 2f), "the ring never settled");
        Assert.Equal(1, scene.Collector.collectedRings);
    }

    [Fact]
    public void TheHandLeavingTheGround_TakesALiftedFingerOutOfTheCollectPose_ThoughRingsAreStillOnTheirWay()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand();
        Assert.True(scene.StepUntil(() => hand.groundData.isGrounded, 1f));
        var finger = FingerOf(scene, scene.Collector.ReadyFingerForCollect()!);
        scene.Step();
        Assert.True(finger.animatingCollect);

        hand.Transform.Position += new Vector3(0f, 6f, 0f);
        Assert.True(scene.StepUntil(() => !hand.groundData.isGrounded, 0.2f));
        scene.Step();
        Assert.False(finger.animatingCollect);
        // Losing the ground ends only the pose. The ring is still expected, so the count stays at
        // 1.
        Assert.Equal(1, scene.Collector.WaitingFor(finger));
    }

    [Fact]
    public void AFingerWhoseSlotIsMissingOrAnothers_TakesNoRings_AndTheHandStillWorks()
    {
        var scene = new CollectScene();
        using var log = scene.Runtime.Log.Capture();
        var hand = scene.PlayerHand(tune: c =>
        {
            var slots = c.fingerCollectedRingObjects;
            // Finger 1 is given finger 0's slot and finger 4 has no entry, which makes the two
            // logged errors. Fingers 0, 2 and 3 keep their own slots.
            c.fingerCollectedRingObjects = [slots[0], slots[0], slots[2], slots[3]];
        });
        scene.Step();
        Assert.Equal(2, log.OfLevel(Engine.Logging.LogLevel.Error).Count(l => l.Message.Contains("takes no rings")));
        var answered = new List<Engine.Scene.SceneObject?>();
        for (int i = 0; i < 40; i++) answered.Add(scene.Collector.ReadyFingerForCollect());
        // Fingers without a usable slot can still be picked, and the answer is then null, so
        // callers must expect it. The other answers are the three distinct slots.
        Assert.Contains(null, answered);
        Assert.Equal(3, answered.Where(s => s != null).Distinct().Count());
        Assert.Equal(0, scene.Collector.WaitingFor(hand.steppers[1]));
        Assert.Equal(0, scene.Collector.WaitingFor(hand.steppers[4]));
    }
}
