/*
 * Follows a health drop from touch to arrival. A touch by the player's hurt hand collects the
 * drop, it flies to the palm, and only on arrival does it heal and switch itself off. Because the
 * two moments are apart, the tests change the hand's health, or kill it, between touch and
 * arrival. Most touches are made by calling OnTriggerStay directly; the first test leaves them to
 * the physics world.
 */
using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Game.Collectables;

namespace Fivefold.Game.Tests.Collectables;

public sealed class HealthDropTests
{
    [Fact]
    public void ADropTouchedAtFullHealth_StaysAndCanBeTakenOnceTheHandIsHurt_ThenHealsByOneWhereItArrives()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand(health: 5);
        var drop = scene.WaitingDrop(hand.Transform.Position + new Vector3(0f, 0.4f, 0f));
        // Overlapping the palm: the physics world reports the touch every step.
        scene.StepSeconds(0.5f);
        Assert.False(drop.IsCollected);
        // The collider has to stay on after a refused touch, or no later touch could collect the
        // drop.
        Assert.True(drop.GetComponent<Collider>()!.Enabled);
        Assert.Equal(5, hand.health);

        // Nothing here touches the drop by hand: the next reported touch finds the hand hurt, and
        // arrival takes health from 3 to 4.
        hand.health = 3;
        Assert.True(scene.StepUntil(() => !drop.SceneObject.ActiveSelf, 2f), "the drop never reached the hand");
        Assert.Equal(4, hand.health);
        Assert.Equal(1, drop.Healed);
        Assert.True(scene.Vfx.healBig!.IsPlaying);
        Assert.Equal(drop.Transform.Position, scene.Vfx.healBig.Transform.Position);
        Assert.True(Vector3.Distance(drop.Transform.Position, hand.Transform.Position + Vector3.UnitY * 0.05f) <= 0.05f);
    }

    [Fact]
    public void TwoDropsInFlight_HealOnlyUpToTheMaximum()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand(health: 5);
        // One point is missing when both drops are touched, so both are taken. The near one starts
        // about 1.4 units away and arrives first, raising 4 to 5; the far one, about 3.2 away,
        // then finds full health and heals 0.
        hand.health = 4;
        var near = scene.WaitingDrop(hand.Transform.Position + new Vector3(1f, 1f, 0f));
        var far = scene.WaitingDrop(hand.Transform.Position + new Vector3(-3f, 1f, 0f));
        near.OnTriggerStay(scene.Palm);
        far.OnTriggerStay(scene.Palm);
        Assert.True(near.IsCollected && far.IsCollected);

        Assert.True(scene.StepUntil(() => !far.SceneObject.ActiveSelf, 2f));
        Assert.Equal(5, hand.health);
        Assert.Equal([1, 0], new[] { near.Healed, far.Healed });
    }

    [Fact]
    public void ADropArrivingAtADeadHand_HealsNothing()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand(health: 5);
        hand.health = 2;
        var drop = scene.WaitingDrop(hand.Transform.Position + new Vector3(2f, 1f, 0f));
        drop.OnTriggerStay(scene.Palm);
        scene.Step();
        // The damage equals the health left, so the hand dies while the drop is in flight. The
        // drop still finishes its flight and switches off.
        hand.TakeDamage(2, Vector3.UnitZ);
        Assert.True(hand.isDead);
        Assert.True(scene.StepUntil(() => !drop.SceneObject.ActiveSelf, 2f));
        Assert.Equal(0, hand.health);
        Assert.Equal(0, drop.Healed);
        Assert.False(scene.Vfx.healBig!.IsPlaying);
    }

    [Fact]
    public void OnlyThePlayersHandCollects()
    {
        var scene = new CollectScene();
        scene.PlayerHand(health: 5);
        // The player is hurt, so the refusals below cannot come from full health.
        scene.Hand.health = 1;
        var enemy = scene.Scene.Hand(new Vector3(6f, 0.3f, 0f), isPlayer: false);
        var relay = enemy.SceneObject.AddComponent<Hand_CollisionHandler>();
        // The enemy gets the same kind of relay as the player's hand, so it is refused for being
        // an enemy and not for lacking one.
        relay.brain = enemy;
        var wall = scene.Scene.Box("Wall", new Vector3(-6f, 0f, 0f), Vector3.One);
        var drop = scene.WaitingDrop(new Vector3(6f, 1f, 3f));

        drop.OnTriggerStay(enemy.capsuleCollider!);
        drop.OnTriggerStay(wall);
        Assert.False(drop.IsCollected);
        drop.OnTriggerStay(scene.Palm);
        Assert.True(drop.IsCollected);
    }
}
