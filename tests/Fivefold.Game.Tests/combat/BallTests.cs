/*
 * Follows a throwable ball through its cycle: a walking hand claims it and enters the throw, an
 * animation event launches it, it hurts those it meets, and it becomes free again at rest. The
 * tests stand in for the animation by calling AnimEvent_ShootObject for the launch and
 * AnimEvent_ExitShoot for the return to walking. The ball's active, effective and owner values
 * carry the claim, and they are set and cleared together. The remaining tests cover refused
 * throws, victims that are spared and a ball falling into a fatal zone.
 */
using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Game.Combat;
using Fivefold.Game.Hand;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Combat;

public sealed class BallTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene is shared between
    /// tests.
    /// </summary>
    readonly WeaponScene scene = new();

    /// <summary>
    /// Places the ball about 0.8 units from the hand on the flat, within its reach. Nothing is
    /// stepped here: the claim happens in the caller's first step, which leaves room to change the
    /// setup before it.
    /// </summary>
    Hand_Brain HandWithBallAhead(out Interactable_Ball ball, bool isPlayer = true)
    {
        var hand = scene.Hand(new Vector3(0f, BrainScene.PalmRadius, 0f), isPlayer);
        ball = scene.Ball(new Vector3(0.7f, 0.2f, 0.4f));
        return hand;
    }

    [Fact]
    public void WalkingHand_ClaimsABallInReach_FacesItAndEntersTheThrow()
    {
        var hand = HandWithBallAhead(out var ball);
        scene.Step();

        Assert.Equal(Hand_State.ShootObject, hand.GetCurrentHandState());
        Assert.True(ball.active);
        Assert.True(ball.effective);
        Assert.Same(hand, ball.owner);
        var toBall = Vector3.Normalize(ball.Transform.Position - hand.Transform.Position);
        // A dot product above 0.99 means the hand faces the ball to within about 8 degrees.
        Assert.True(Vector3.Dot(hand.Transform.Forward, toBall) > 0.99f);
    }

    [Fact]
    public void Release_ThrowsAlongTheHandsForwardTippedUp_WithItsShootPower()
    {
        var hand = HandWithBallAhead(out var ball);
        scene.Step();
        var rb = ball.rb!;
        // The directions are read before the release, so the expected throw uses the hand's pose
        // at that moment.
        var forward = hand.Transform.Forward;
        var up = hand.Transform.Up;

        hand.handAnimations!.AnimEvent_ShootObject();
        // The throw is an impulse, so dividing by the mass gives the velocity it adds.
        var expected = (forward + 0.1f * up) * hand.shootPower / rb.Mass;
        scene.Step();
        // One step of gravity and drag lies between the impulse and the reading.
        Assert.True(Vector3.Distance(expected, rb.Velocity) < 0.5f, $"velocity {rb.Velocity}, expected about {expected}");

        hand.handAnimations.AnimEvent_ExitShoot();
        scene.Step();
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
    }

    [Fact]
    public void ThrownBall_HurtsEachVictimItMeetsOnce()
    {
        var hand = HandWithBallAhead(out var ball);
        scene.Step();
        var toBall = Vector3.Normalize(Flat(ball.Transform.Position - hand.Transform.Position));
        // The throw direction turned by a right angle on the ground: (1, 0, 0) becomes (0, 0, -1).
        // It puts the second victim 3 units to the side of the first, off the ball's path.
        var side = new Vector3(toBall.Z, 0f, -toBall.X);
        var first = scene.Entity(ball.Transform.Position + toBall * 1.5f + Vector3.UnitY * 0.1f, layer: Layers.Default);
        var second = scene.Entity(first.Transform.Position + side * 3f, layer: Layers.Default);
        hand.handAnimations!.AnimEvent_ShootObject();
        // Stops at the first hit or after 30 steps; if there was none, the Single check below
        // fails.
        for (int i = 0; i < 30 && first.hits.Count == 0; i++) scene.Step();

        var hit = Assert.Single(first.hits);
        Assert.Equal(Interactable_Ball.Damage, hit.damage);
        // The hit direction is the whole offset from thrower to victim, not a unit vector.
        var expected = first.Transform.Position - hand.Transform.Position;
        Assert.True(Vector3.Distance(expected, hit.direction) < 0.3f, $"direction {hit.direction}, expected about {expected}");
        Assert.True(scene.Vfx.bigRedHit!.IsPlaying);

        // Still flying, it goes on to hurt the next it meets; staying in touch is no new hit.
        ball.Transform.Position = second.Transform.Position - side * 0.6f;
        ball.rb!.Velocity = side * 4f;
        scene.Step(15);
        Assert.Single(second.hits);
        Assert.Single(first.hits);
    }

    [Fact]
    public void ThrownBall_SparesItsThrowerAndItsSide()
    {
        var hand = HandWithBallAhead(out var ball);
        var friend = scene.Entity(new Vector3(-3f, 0.4f, 0f), isPlayer: true, layer: Layers.Default);
        scene.Step();
        // Leaving the throw without the launch event keeps the ball effective but unthrown, so the
        // test can push it at each target itself.
        hand.handAnimations!.AnimEvent_ExitShoot();
        scene.Step(10);

        int health = hand.health;
        ball.Transform.Position = hand.Transform.Position + new Vector3(0.6f, 0f, 0f);
        ball.rb!.Velocity = new Vector3(-4f, 0f, 0f);
        scene.Step(8);
        // The ball is still able to hurt after meeting its thrower, so the unchanged health cannot
        // be put down to a harmless ball.
        Assert.True(ball.effective);
        ball.Transform.Position = friend.Transform.Position + new Vector3(0.6f, 0f, 0f);
        ball.rb.Velocity = new Vector3(-4f, 0f, 0f);
        scene.Step(8);

        Assert.Equal(health, hand.health);
        Assert.Empty(friend.hits);
    }

    [Fact]
    public void ThrownBall_IgnoresTheDead()
    {
        var hand = HandWithBallAhead(out var ball);
        scene.Step();
        var toBall = Vector3.Normalize(Flat(ball.Transform.Position - hand.Transform.Position));
        // The same spot as the first victim in the test of two victims, so the ball does meet this
        // entity.
        var dead = scene.Entity(ball.Transform.Position + toBall * 1.5f + Vector3.UnitY * 0.1f, layer: Layers.Default);
        dead.isDead = true;
        hand.handAnimations!.AnimEvent_ShootObject();
        scene.StepSeconds(0.6f);
        Assert.Empty(dead.hits);
        Assert.False(scene.Vfx.bigRedHit!.IsPlaying);
    }

    [Fact]
    public void ThrownBall_IsFreeAgainOnceItComesToRest()
    {
        var hand = HandWithBallAhead(out var ball);
        scene.Step();
        // Claimed, it waits for its launch however long that takes.
        scene.StepSeconds(0.5f);
        // The ball lay still for half a second, yet the rest check must not free it before it has
        // been launched.
        Assert.True(ball.active);
        hand.handAnimations!.AnimEvent_ShootObject();
        hand.handAnimations.AnimEvent_ExitShoot();
        scene.Step(5);
        Assert.True(ball.effective);
        // In flight the ball has to be faster than RestSpeed, or it would count as resting
        // already.
        Assert.True(ball.rb!.Velocity.Length() > Interactable_Ball.RestSpeed);

        // Held still, the next step reads it at rest.
        ball.rb.Velocity = Vector3.Zero;
        // With gravity on, the next step would give the ball speed again before it is read.
        ball.rb.UseGravity = false;
        scene.Step(2);
        Assert.False(ball.active);
        Assert.False(ball.effective);
        Assert.Null(ball.owner);
    }

    [Fact]
    public void RefusedThrow_LeavesTheBallFree_AndALaterThrowClaimsIt()
    {
        var hand = HandWithBallAhead(out var ball);
        var movement = hand.GetComponent<Hand_Movement>()!;
        // The lock makes the hand refuse the throw although the ball is in reach. The refusal must
        // not leave a claim behind, or the ball would be out of play with nobody to throw it.
        movement.movementLockedOnSpecialAnimation = true;
        scene.Step(3);

        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        Assert.False(ball.active);
        Assert.False(ball.effective);
        Assert.Null(ball.owner);

        movement.movementLockedOnSpecialAnimation = false;
        // Lifting the lock is enough: the next step claims the same ball without further setup.
        scene.Step();
        Assert.Equal(Hand_State.ShootObject, hand.GetCurrentHandState());
        Assert.Same(hand, ball.owner);
    }

    [Fact]
    public void Throw_IsRefusedOutsideWalking_AndForABallAlreadyClaimed()
    {
        var hand = HandWithBallAhead(out var ball);
        // This hand stands too far off to claim the ball itself and is walking, so its call is
        // refused only because the ball is taken. The first hand's repeated call is refused
        // because it is already throwing.
        var other = scene.Hand(new Vector3(6f, BrainScene.PalmRadius, 0f));
        scene.Step();
        Assert.Same(hand, ball.owner);

        hand.ShootObject(ball.GetComponent<Collider>()!);
        other.ShootObject(ball.GetComponent<Collider>()!);
        Assert.Same(hand, ball.owner);
        Assert.Equal(Hand_State.FiveFingerWalk, other.GetCurrentHandState());
    }

    [Fact]
    public void BallInAFatalZone_IsSwitchedOff_NotKilled()
    {
        var zone = scene.Runtime.CreateObject("Fatal");
        zone.Transform.Position = new Vector3(8f, 1f, 8f);
        zone.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.AddComponent<DeathCollider>();
        // The zone reaches from height 0 to 2, so a ball let go at height 3 falls into it.
        var ball = scene.Ball(new Vector3(8f, 3f, 8f));
        // A ball that carries an entity handler still is no entity to a fatal zone.
        var brain = scene.Entity(new Vector3(20f, 5f, 20f), isPlayer: true);
        ball.SceneObject.AddComponent<EntityCollisionHandler>().brain = brain;
        scene.StepSeconds(1f);

        Assert.False(ball.SceneObject.ActiveSelf);
        // The handler's entity stands far from the zone, so it could die only by way of the ball.
        Assert.False(brain.isDead);
    }

    /// <summary>
    /// Removes the height, so directions taken from it run level along the ground.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
