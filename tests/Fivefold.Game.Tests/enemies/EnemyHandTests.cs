/*
 * Drives enemy hands from the game's prefab through chasing, attacking, swinging from a ring,
 * being hit and dying. EnemyHandScene supplies the floor, a player palm that moves only when a
 * test moves it, and a round already started. A test usually places the player first, steps so
 * that the decision maker reacts, and then reads the decision, the hand state or the body's
 * position. Several tests also check how the hand relates to its NavMeshAgent, which plans the
 * path while the hand's body does the walking.
 */
using Fivefold.Content;
using System.Numerics;
using Fivefold.Content.Weapons;
using Fivefold.Engine.Physics;
using Fivefold.Game.Combat;
using Fivefold.Game.Enemies;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Enemies;

public sealed class EnemyHandTests
{
    // Far beyond the chase radius: the hand idles unless a test makes it walk.
    static readonly Vector3 FarPlayer = new(0f, 0.3f, 19.9f);
    static readonly Vector3 Start = new(0f, 0.5f, -6f);

    /// <summary>
    /// Moves the player away after the scene has started and steps once, so the decision maker has
    /// seen the distance before a test goes on.
    /// </summary>
    static EnemyHandScene Idle()
    {
        var scene = new EnemyHandScene(Start);
        scene.Player.Transform.Position = FarPlayer;
        scene.Step();
        return scene;
    }

    [Fact]
    public void ChasingHand_WalksOnItsFingersAtThePlayer_AndSlapsOnceNear()
    {
        var scene = new EnemyHandScene(Start);
        scene.PlacePlayer(8f);
        scene.Step();
        Assert.Equal(Enemy_DecisionType.Chase, scene.Decisions().currentDecision);
        // The player starts with 1000 health, so any loss means that a slap landed; the message
        // reports how far the hand got if none did within 8 s.
        Assert.True(scene.StepUntil(() => scene.Player.health < 1000, 8f), $"hand at {scene.Hand.Transform.Position}, {scene.Decisions().currentDecision}, {scene.Hand.GetCurrentHandState()}, slap {scene.Hand.handAnimations?.effectiveSlap}");
        Assert.Equal(Enemy_DecisionType.Attack, scene.Decisions().currentDecision);
        Assert.Equal(Hand_State.MeleeSlap, scene.Hand.GetCurrentHandState());
        // It walked there on its own fingers: upright, at its hover height.
        Assert.InRange(scene.Hand.Transform.Position.Y, 0.3f, 0.8f);
        Assert.True(Vector3.Dot(scene.Hand.Transform.Up, Vector3.UnitY) > 0.8f);
    }

    [Fact]
    public void SwingTimer_ExactlyOneAndAHalfSecondsKeepsHanging_TheFirstFrameAboveLetsGo()
    {
        var scene = Idle();
        scene.HangFromRing();
        var movement = scene.Movement();
        // Reaching the swing state already took some frames, so the count is restarted to make the
        // sum below exact.
        movement.swingTimer = 0f;
        // A sixteenth of a second sums to 1.5 exactly.
        const float tick = 1f / 16f;
        // 24 × 0.0625 = 1.5, and each step of that sum is exact in a float. The release needs a
        // value above 1.5, so the hand still hangs here and lets go on the 25th tick, at 1.5625.
        for (int i = 0; i < 24; i++) scene.Runtime.Tick(tick);
        Assert.Equal(1.5f, movement.swingTimer);
        Assert.Equal(Hand_State.Swing, scene.Hand.GetCurrentHandState());

        scene.Runtime.Tick(tick);
        // The ring is the only one and hangs at rest: the release is a drop back to walking.
        Assert.NotEqual(Hand_State.Swing, scene.Hand.GetCurrentHandState());
        scene.Step();
        Assert.Equal(0f, movement.swingTimer);
    }

    [Theory]
    [InlineData("weapon")]
    [InlineData("ball")]
    public void SwingingHand_StruckByThePlayersWeaponOrBall_TakesNothing(string thing)
    {
        var scene = Idle();
        scene.HangFromRing();
        var hand = scene.Hand;
        int health = hand.health;
        var palm = hand.GetComponent<CapsuleCollider>()!;
        if (thing == "weapon")
        {
            Interactable_MeleeWeapon weapon;
            using (scene.Runtime.BeginBuild())
                weapon = GameContent.CreateRegistry(GameContent.DefaultRoot).Prefabs.Get(WeaponPrefabs.Sword).Instantiate(scene.Runtime).GetComponent<Interactable_MeleeWeapon>()!;
            // An owner and the effective flag make this a live strike by the player; without them,
            // an unharmed hand would prove nothing. The trigger is called directly, so no swing
            // has to be simulated.
            weapon.owner = scene.Player;
            weapon.effective = true;
            weapon.OnTriggerEnter(palm);
        }
        else
        {
            Interactable_Ball ball;
            using (scene.Runtime.BeginBuild())
            {
                ball = GameContent.CreateRegistry(GameContent.DefaultRoot).Prefabs.Get(WeaponPrefabs.Ball).Instantiate(scene.Runtime).GetComponent<Interactable_Ball>()!;
                // The ball starts 1.2 units behind the hand on Z and is sent along +Z towards it.
                ball.Transform.Position = hand.Transform.Position + new Vector3(0f, 0f, -1.2f);
            }
            scene.Step();
            ball.MakeActive(scene.Player);
            ball.rb!.Velocity = new Vector3(0f, 0f, 9f);
            // Falling from 9 to below 4 shows that the ball did hit something in its way;
            // otherwise a miss would pass as a hit without damage.
            Assert.True(scene.StepUntil(() => ball.rb.Velocity.Z < 4f, 1f), $"ball at {ball.Transform.Position} moving {ball.rb.Velocity}, hand at {hand.Transform.Position}");
        }
        scene.Step();

        // Health alone is not enough: a recoil would also change the decision, lock the movement
        // or end the swing.
        Assert.Equal(health, hand.health);
        Assert.Equal(Enemy_DecisionType.Idle, scene.Decisions().currentDecision);
        Assert.False(scene.Movement().movementLockedOnSpecialAnimation);
        Assert.Equal(Hand_State.Swing, hand.GetCurrentHandState());
    }

    [Theory]
    [InlineData(Enemy_DecisionType.Chase)]
    [InlineData(Enemy_DecisionType.Attack)]
    public void AttackWalksAsChaseDoes_TowardThePlayer(Enemy_DecisionType decision)
    {
        var scene = new EnemyHandScene(Start);
        // Out of reach of its detection, so the hand walks on its fingers in both decisions.
        scene.PlacePlayer(7f);
        // Set by hand because at 7 units the hand would not choose to attack by itself. The
        // decision must still hold after the second of walking, or the distance covered would
        // belong to another one.
        scene.Decisions().ChangeDecision(decision);
        float before = EnemyHandScene.Flat(scene.Hand.Transform.Position, scene.Player.Transform.Position);
        scene.StepSeconds(1f);
        Assert.Equal(decision, scene.Decisions().currentDecision);
        Assert.True(scene.Movement().isMoving);
        float after = EnemyHandScene.Flat(scene.Hand.Transform.Position, scene.Player.Transform.Position);
        // Both decisions must close the gap at the same pace, roughly 2 units in the second.
        Assert.InRange(before - after, 1.5f, 2.5f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, true)]
    public void AgentOnTheHand_StopsIt_WithTheMovingFlagCleared(float apart, bool moving)
    {
        var scene = new EnemyHandScene(Start);
        scene.PlacePlayer(7f);
        scene.StepSeconds(0.5f);
        Assert.True(scene.Movement().isMoving);
        // Held by the test, so nothing but the agent decides where the hand should go.
        scene.Hand.GetComponent<RigidBody>()!.IsKinematic = true;
        var agent = scene.Agent();
        // The agent has to be at rest before its position is used, or it would move on during the
        // step and change the gap being tested.
        agent.IsStopped = true;
        Assert.True(scene.StepUntil(() => agent.Velocity == Vector3.Zero, 2f));
        // BaseOffset lifts the agent's floor point to the hand's height. With apart at 0 the hand
        // has nowhere to go and the flag clears; at 0.3 the agent is still ahead of it on Z and
        // the flag stays set.
        scene.Hand.Transform.Position = agent.NextPosition + new Vector3(0f, agent.BaseOffset, -apart);
        scene.Step();
        Assert.Equal(moving, scene.Movement().isMoving);
    }

    [Fact]
    public void Hit_KnocksTheHandBackAwayFromThePlayer_UntilItLands_ThenIdles()
    {
        var scene = new EnemyHandScene(Start);
        scene.PlacePlayer(6f);
        scene.StepSeconds(0.5f);
        var hand = scene.Hand;
        var movement = scene.Movement();
        float before = EnemyHandScene.Flat(hand.Transform.Position, scene.Player.Transform.Position);
        float ground = hand.Transform.Position.Y;

        // The second argument points from the player to the hand, and the hand is thrown that way.
        hand.TakeDamage(1, hand.Transform.Position - scene.Player.Transform.Position);
        Assert.Equal(Enemy_DecisionType.TakeDamage, scene.Decisions().currentDecision);
        Assert.True(movement.movementLockedOnSpecialAnimation);
        float highest = ground;
        // The hand is still near the ground just after the hit, so a landing check that looked
        // only at height would end the stun too early.
        scene.StepSeconds(0.3f);
        Assert.True(movement.movementLockedOnSpecialAnimation, "the stun ended before the hand left the ground");
        Assert.True(scene.StepUntil(() =>
        {
            // The peak is recorded inside the polled condition, since that runs as the frames pass
            // and the highest point is gone by the time the hand lands.
            highest = MathF.Max(highest, hand.Transform.Position.Y);
            return !movement.movementLockedOnSpecialAnimation;
        }, 4f), $"never landed: {hand.Transform.Position}");
        Assert.True(highest > ground + 0.3f, $"never thrown up: {highest}");
        Assert.True(EnemyHandScene.Flat(hand.Transform.Position, scene.Player.Transform.Position) > before + 1f);
        // Landed: the recoil ends in idle, and the player, still in range, is chased again.
        Assert.NotEqual(Enemy_DecisionType.TakeDamage, scene.Decisions().currentDecision);
        scene.Step();
        Assert.Equal(Enemy_DecisionType.Chase, scene.Decisions().currentDecision);
        // One point of damage leaves one, so the hand survives the hit and can go back to chasing.
        Assert.Equal(1, hand.health);
    }

    [Fact]
    public void Agent_NeverMovesTurnsOrTiltsTheHand()
    {
        var scene = Idle();
        var hand = scene.Hand;
        // A kinematic body is not moved by gravity or forces, so any change in the pose would have
        // to come from the agent or a script.
        hand.GetComponent<RigidBody>()!.IsKinematic = true;
        var agent = scene.Agent();
        Assert.False(agent.UpdatePosition || agent.UpdateRotation || agent.UpdateUpAxis);
        var position = hand.Transform.Position;
        var rotation = hand.Transform.Rotation;
        // The idle hand gets no walk, yet its agent runs off sideways along a path of its own.
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, -6f)));
        scene.StepSeconds(1.5f);
        // The agent's position lies on the floor, so the hand's height is left out of the
        // comparison.
        Assert.True(Vector3.Distance(agent.NextPosition, new Vector3(position.X, 0f, position.Z)) > 2f);
        Assert.True(Vector3.Distance(position, hand.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, hand.Transform.Rotation)) > 0.99999f);
    }

    [Theory]
    // Within the leash the agent keeps its own lead; beyond it, it is put back at the hand.
    [InlineData(0.3f, false)]
    [InlineData(3f, true)]
    public void AgentFarFromTheHand_IsPutBackAtTheHand_SoTheHandWalksAtThePlayer(float shift, bool reset)
    {
        var scene = new EnemyHandScene(Start);
        scene.PlacePlayer(9f);
        scene.StepSeconds(0.5f);
        var hand = scene.Hand;
        var agent = scene.Agent();
        // As after a knock-back: the hand lands well to the side of where its agent stands.
        hand.Transform.Position += new Vector3(shift, 0f, 0f);
        // Taken before the step, so that the agent's jump can be told from its ordinary progress:
        // one frame of walking stays under 0.2 units, while a reset after a shift of 3 goes well
        // beyond it.
        var stale = agent.NextPosition;
        scene.Step();
        var toAgent = agent.NextPosition + new Vector3(0f, agent.BaseOffset, 0f) - hand.Transform.Position;
        Assert.True(toAgent.Length() <= Enemy_Hand_Movement.AgentLeash, $"agent {toAgent.Length()} from the hand");
        Assert.Equal(reset, Vector3.Distance(stale, agent.NextPosition) > 0.2f);

        var from = hand.Transform.Position;
        scene.StepSeconds(0.5f);
        var walked = Vector3.Normalize(hand.Transform.Position - from);
        var toPlayer = Vector3.Normalize(scene.Player.Transform.Position - from);
        // Height is dropped and both directions are unit length, so 0.9 allows about 26 degrees
        // off the line to the player. A hand still following a stale agent off to its side would
        // miss that.
        Assert.True(Vector2.Dot(new Vector2(walked.X, walked.Z), Vector2.Normalize(new Vector2(toPlayer.X, toPlayer.Z))) > 0.9f);
    }

    [Fact]
    public void HandKilledWhileStunned_RaisesNoWalk()
    {
        var scene = new EnemyHandScene(Start);
        scene.PlacePlayer(6f);
        scene.StepSeconds(0.3f);
        var hand = scene.Hand;
        int walks = 0;
        scene.Decisions().OnWalkDecided += _ => walks++;
        hand.TakeDamage(1, -Vector3.UnitZ);
        scene.StepSeconds(0.2f);
        // This second hit comes 0.2 s after the first, while the stun is still running, so
        // whatever ends the stun later finds a dead hand.
        hand.TakeDamage(1000, -Vector3.UnitZ);
        Assert.True(hand.isDead);
        // Walks raised before the death do not count. The two seconds that follow give the pending
        // recoil time to run out.
        walks = 0;
        scene.StepSeconds(2f);
        Assert.Equal(0, walks);
    }

    [Theory]
    // The player creeps: the path planned for where it stood is kept.
    [InlineData(0.005f, 0)]
    // The player strides: a new path once it has gone a unit.
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 2)]
    public void WalkTarget_KeepsItsPath_WhileThePlayerMovesLittle(float perFrame, int plans)
    {
        var scene = new EnemyHandScene(Start);
        scene.PlacePlayer(9f);
        scene.Step();
        var agent = scene.Agent();
        // Read after the first step, so the plan made on first seeing the player is not counted.
        int before = agent.PlanCount;
        // In 25 frames the player covers 0.125, 1.25 or 2.5 units, which passes a whole unit zero,
        // one or two times and gives the expected number of new plans.
        for (int i = 0; i < 25; i++)
        {
            scene.Player.Transform.Position += new Vector3(perFrame, 0f, 0f);
            scene.Step();
        }
        Assert.Equal(plans, agent.PlanCount - before);
    }

    [Fact]
    public void Death_PlaysTheGreenEffectAtTheHand_AndCountsAsAHandKilled()
    {
        var scene = Idle();
        var hand = scene.Hand;
        var green = scene.Vfx.greenDeath!;
        Assert.False(green.IsPlaying);
        // Damage equal to the remaining health is enough to kill; it need not exceed it.
        hand.TakeDamage(hand.health, Vector3.UnitZ);
        Assert.True(hand.isDead);
        Assert.True(green.IsPlaying);
        Assert.True(Vector3.Distance(green.Transform.Position, hand.Transform.Position) < 0.01f);
        // The kill goes to the hands' counter alone, and the robots' text stays at zero.
        Assert.Equal("1x", scene.Manager.GetHandsKilledCount());
        Assert.Equal("0x", scene.Manager.GetRobotsKilledCount());
    }

    [Fact]
    public void PlayerLost_LocksTheHandInIdle_AndNoWalkIsRaised()
    {
        var scene = new EnemyHandScene(Start);
        scene.PlacePlayer(6f);
        scene.StepSeconds(0.3f);
        int walks = 0;
        scene.Decisions().OnWalkDecided += _ => walks++;
        // No frame runs between subscribing and losing, so the count covers just the time after
        // the loss.
        scene.Events.EndLevel(false);
        scene.StepSeconds(0.5f);
        Assert.Equal(Enemy_DecisionType.Idle, scene.Decisions().currentDecision);
        // A hit would normally switch the decision to TakeDamage; after a loss the lock holds and
        // it stays at Idle.
        scene.Hand.TakeDamage(1, -Vector3.UnitZ);
        Assert.Equal(Enemy_DecisionType.Idle, scene.Decisions().currentDecision);
        Assert.Equal(0, walks);
    }
}
