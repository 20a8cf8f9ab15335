/*
 * Checks the handlers that turn collider touches into game effects. A finger's handler passes a
 * touch on as a melee hit while its owner's attack is effective, and a hand's handler ends the
 * movement lock of an enemy hand that touches the ground. Most tests call the trigger methods
 * directly to isolate one rule; one moves the attacker and lets the physics world report the
 * touch.
 */
using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Game.Collectables;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Collectables;

public sealed class CollisionRelayTests
{
    readonly BrainScene scene = new();
    readonly BrainTestEntity attacker;
    readonly BrainTestEntity enemy;
    readonly Finger_CollisionHandler finger;

    public CollisionRelayTests()
    {
        attacker = scene.Entity(Vector3.Zero);
        attacker.meleeDamagePower = 2;
        enemy = scene.Entity(new Vector3(0f, 0f, 3f), health: 10);
        // The fingertip sits one unit ahead of the attacker and two units short of the enemy, so
        // nothing touches until a test moves it or calls the handler.
        var tip = scene.Runtime.CreateObject("Fingertip", attacker.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        tip.AddComponent<SphereCollider>().IsTrigger = true;
        finger = tip.AddComponent<Finger_CollisionHandler>();
        finger.brain = attacker;
        scene.Step();
    }

    Collider EnemyBody => enemy.GetComponent<Collider>()!;

    [Fact]
    public void FingerTouch_OutsideTheEffectiveWindow_DealsNothing()
    {
        finger.OnTriggerEnter(EnemyBody);
        Assert.Empty(enemy.hits);
    }

    [Fact]
    public void FingerTouch_WhileEffective_HitsOncePerCooldown_WithTheVictimMinusAttacker()
    {
        attacker.effective = true;
        finger.OnTriggerEnter(EnemyBody);
        // This is another collider of the same enemy, so the cooldown has to go by the victim and
        // not by the collider touched.
        finger.OnTriggerEnter(enemy.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!);
        // The hit carries the attacker's power of 2 and the offset (0, 0, 3) - (0, 0, 0), which
        // points from attacker to victim.
        Assert.Equal([(2, new Vector3(0f, 0f, 3f))], enemy.hits);

        // After 0.2 seconds the cooldown is over and the same body can be hit again.
        scene.StepSeconds(0.2f);
        finger.OnTriggerEnter(EnemyBody);
        Assert.Equal(2, enemy.hits.Count);
    }

    [Fact]
    public void FingerTouch_OfATriggerOrOfTheOwnBodyOrOfNoEntity_NeverCounts()
    {
        attacker.effective = true;
        var trigger = scene.Box("EnemyTrigger", new Vector3(0f, 0f, 3f), Vector3.One, layer: GameLayers.Enemy);
        trigger.IsTrigger = true;
        // The box leads to a real enemy, so being a trigger is the only reason left to ignore it.
        trigger.SceneObject.AddComponent<EntityCollisionHandler>().brain = enemy;
        var wall = scene.Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One);

        finger.OnTriggerEnter(trigger);
        finger.OnTriggerEnter(attacker.GetComponent<Collider>()!);
        finger.OnTriggerEnter(wall);
        Assert.Empty(enemy.hits);
        Assert.Empty(attacker.hits);
    }

    [Fact]
    public void FingerTrigger_TouchingAnEnemy_ThroughThePhysicsWorld_Slaps()
    {
        attacker.effective = true;
        var rb = attacker.SceneObject.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        scene.Step();
        // This carries the fingertip to z = 2 + 1 = 3, the enemy's own position. Two steps still
        // give a single hit.
        attacker.Transform.Position = new Vector3(0f, 0f, 2f);
        scene.Step(2);
        Assert.Single(enemy.hits);
    }

    [Fact]
    public void HandRelay_EndsAStunnedEnemyHandsLockOnGroundOnly()
    {
        var hand = scene.Hand(new Vector3(0f, 3f, 0f), isPlayer: false);
        var relay = hand.SceneObject.AddComponent<Hand_CollisionHandler>();
        relay.brain = hand;
        var floor = scene.Floor();
        var crate = scene.Box("Crate", new Vector3(5f, 0f, 0f), Vector3.One, layer: Layers.Default);
        scene.Step();
        // Set after the step, so that only the two relay calls below can change it.
        hand.handMovement!.movementLockedOnSpecialAnimation = true;

        // The crate is solid but lies on the default layer, so it does not count as ground.
        relay.OnTriggerStay(crate);
        Assert.True(hand.handMovement.movementLockedOnSpecialAnimation);
        relay.OnTriggerStay(floor);
        Assert.False(hand.handMovement.movementLockedOnSpecialAnimation);
    }

    [Fact]
    public void HandRelay_OnThePlayer_NeverEndsTheLock()
    {
        var hand = scene.Hand(new Vector3(0f, 3f, 0f));
        var relay = hand.SceneObject.AddComponent<Hand_CollisionHandler>();
        relay.brain = hand;
        var floor = scene.Floor();
        scene.Step();
        hand.handMovement!.movementLockedOnSpecialAnimation = true;
        // The same ground touch that frees an enemy hand must leave the player's lock in place.
        relay.OnTriggerStay(floor);
        Assert.True(hand.handMovement.movementLockedOnSpecialAnimation);
    }
}
