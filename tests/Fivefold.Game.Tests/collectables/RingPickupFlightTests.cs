/*
 * Checks that taking a ring starts the HUD icon flight. The spawner moves its pickup point to
 * where the ring was taken and raises onRingPickedUp; the flight listens, reads that same point as
 * its worldTarget and bursts its icons from the matching screen position. The icons scatter,
 * gather at the counter and make it pulse. Bound wires this up by hand for the first two tests,
 * while the last one checks the wiring in the level rig's own prefab and in a copy of it.
 */
using System.Numerics;
using Fivefold.Content;
using Fivefold.Content.Rigs;
using Fivefold.Engine.Content;
using Fivefold.Engine.Events;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Collectables;
using Fivefold.Game.Hand;
using Fivefold.Game.Interface;
using Fivefold.Game.Tests.Interface;

namespace Fivefold.Game.Tests.Collectables;

public sealed class RingPickupFlightTests
{
    /// <summary>
    /// The shortest and longest scatter times given to the flight; the time windows in the first
    /// test are worked out from these two.
    /// </summary>
    const float MinSpread = 0.3f;
    const float MaxSpread = 0.5f;

    /// <summary>The player's hand standing by, and the HUD flight bound to ring pickups the way the level rig's file binds it.</summary>
    static (CollectScene scene, CollectFlightScene flight) Bound()
    {
        var scene = new CollectScene();
        scene.PlayerHand();
        var flight = new CollectFlightScene(scene.Runtime, MinSpread, MaxSpread, withFx: false, start: false, cameraAt: new Vector3(0f, 2f, -8f));
        Transform point;
        using (scene.Runtime.BeginBuild()) point = scene.Runtime.CreateObject(LevelRig.RingPickupName).Transform;
        scene.Spawner.ringPickupPoint = point;
        scene.Spawner.onRingPickedUp = new EventList();
        // The listener is bound by method name, so nameof keeps the binding in step with a rename.
        scene.Spawner.onRingPickedUp.AddListener(flight.Vfx, nameof(UiCollectableVfx.PlayCollectVfx));
        // Spawner and flight must share one Transform: the position the spawner writes is the one
        // the flight starts from.
        flight.Vfx.worldTarget = point;
        // Waits until the hand stands, since the tests place their rings relative to it.
        Assert.True(scene.StepUntil(() => scene.Hand.groundData.isGrounded, 1f));
        return (scene, flight);
    }

    [Fact]
    public void ATakenRing_BurstsTheFlightFromItsScreenPoint_ThenTheIconsScatterGatherIntoTheCounterAndItPulsesThreeTimes()
    {
        var (scene, flight) = Bound();
        var at = scene.Hand.Transform.Position + new Vector3(1.5f, 0.2f, 0f);
        var ring = scene.WaitingRing(at);
        // The icons are off beforehand, so finding them on after the touch is the touch's doing.
        Assert.All(flight.Flying, i => Assert.False(i.SceneObject.ActiveSelf));

        ring.OnTriggerStay(scene.Palm);

        var start = flight.Camera.WorldToScreenPoint(at);
        // The holder is compared with the screen position of the ring's place in the world, as
        // this camera sees it.
        Assert.Equal(start.X, flight.Holder.Position.X, 0.01f);
        Assert.Equal(start.Y, flight.Holder.Position.Y, 0.01f);
        Assert.All(flight.Flying, i => Assert.True(i.SceneObject.ActiveSelf));

        // Frozen, the scatter runs alone on real time and is over by maxTimeToSpread.
        scene.Runtime.Time.TimeScale = 0f;
        scene.StepSeconds(MaxSpread + 0.02f);
        Assert.All(flight.Flying, i =>
        {
            Assert.Same(flight.Holder, i.Transform.Parent);
            // No tween is left, so the scatter has ended and the gathering has not begun. The
            // icons rest away from the holder's centre, which the length check confirms.
            Assert.False(Tween.IsTweening(i.SceneObject));
            Assert.InRange(i.AnchoredPosition.Length(), 1f, 499f);
        });

        scene.Runtime.Time.TimeScale = 1f;
        // This runs 0.5 + 0.3 - 0.04 = 0.76 seconds without a pulse. The next wait allows 0.5 -
        // 0.3 + 0.06 = 0.26 more, so the first pulse has to fall between 0.76 and 1.02 seconds
        // after time resumes.
        scene.StepSeconds(MaxSpread + MinSpread - 0.04f);
        Assert.Equal(0, flight.Vfx.PulsesStarted);
        Assert.True(scene.StepUntil(() => flight.Vfx.PulsesStarted == 1, MaxSpread - MinSpread + 0.06f), "the icons never all arrived");
        var iconAt = flight.Icon.Transform.Position;
        Assert.All(flight.Flying, i =>
        {
            Assert.False(i.SceneObject.ActiveSelf);
            Assert.True(Vector3.Distance(iconAt, i.Transform.Position) < 0.01f);
        });

        // The icon's scale is sampled every frame, so each pulse shows as one peak; after 40
        // frames it must be back at exactly 1.
        var scales = new List<float>();
        for (int f = 0; f < 40; f++)
        {
            scene.Step();
            scales.Add(flight.Icon.Transform.LocalScale.X);
        }
        Assert.Equal(3, CollectFlightTests.Peaks(scales));
        Assert.Equal(1f, flight.Icon.Transform.LocalScale.X);
        // The ring's own flight to the finger runs apart from the icons and is counted only when
        // it settles.
        Assert.True(scene.StepUntil(() => scene.Collector.collectedRings == 1, 2f), "the ring never settled");
    }

    [Fact]
    public void ATouchThatTakesNoRing_PlaysNoFlight()
    {
        var (scene, flight) = Bound();
        var ring = scene.WaitingRing(scene.Hand.Transform.Position + new Vector3(1.5f, 0f, 0f));
        var relay = scene.Hand.GetComponent<Hand_CollisionHandler>()!;
        var collector = relay.collector;
        // With no collector the touch is refused, so the pickup event must not be raised.
        relay.collector = null;

        ring.OnTriggerStay(scene.Palm);
        scene.Step();
        Assert.All(flight.Flying, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.False(ring.IsCollected);

        relay.collector = collector;
        // The same ring, now accepted, starts the flight, which shows that the earlier silence
        // came from the refusal and not from a missing binding.
        ring.OnTriggerStay(scene.Palm);
        Assert.All(flight.Flying, i => Assert.True(i.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheLevelRig_BindsRingPickupsToItsOwnHudFlight_AndACopyOfTheRigToTheCopysOwn()
    {
        var runtime = new Runtime(1);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);
        // A level of the rig alone, with the input it requires.
        const string level = """
            { "objects": [
              { "prefab": "LevelRig", "name": "LevelRig", "overrides": {
                  "Player/PlayerService": { "playerInput": { "ref": "Input", "component": "PlayerInput" } } } },
              { "name": "Input", "components": [ { "type": "PlayerInput" } ] } ] }
            """;
        SceneObject rig, copy;
        using (runtime.BeginBuild()) rig = SceneFile.Build(runtime, content, "rig.json", level).Single(o => o.Name == LevelRig.Name);
        // Switched off, so the copy's registries never wake to find the original's in their place.
        rig.SetActive(false);
        copy = runtime.Instantiate(rig);
        var points = new List<Transform>();
        foreach (var r in new[] { rig, copy })
        {
            // Inactive objects are included because the rig was switched off before it was copied.
            var spawner = r.GetComponentInChildren<CollectableSpawner>(includeInactive: true)!;
            var vfx = r.GetComponentInChildren<UiCollectableVfx>(includeInactive: true)!;
            var point = spawner.Transform.Find(LevelRig.RingPickupName)!;
            // References inside the rig have to point into the same rig. If the copy kept the
            // original's point, flight or listener, its pickups would play on the wrong HUD.
            Assert.Same(point, spawner.ringPickupPoint);
            Assert.Same(point, vfx.worldTarget);
            var listener = Assert.Single(spawner.onRingPickedUp!.listeners);
            Assert.Same(vfx, listener.target);
            Assert.Equal(nameof(UiCollectableVfx.PlayCollectVfx), listener.method);
            points.Add(point);
        }
        Assert.NotSame(points[0], points[1]);

        // Raising a pickup on the copy moves the copy's point alone; the original's stays at the
        // origin.
        copy.GetComponentInChildren<CollectableSpawner>(includeInactive: true)!.RingPickedUp(new Vector3(3f, 1f, 4f));
        Assert.Equal(new Vector3(3f, 1f, 4f), points[1].Position);
        Assert.Equal(Vector3.Zero, points[0].Position);
    }
}
