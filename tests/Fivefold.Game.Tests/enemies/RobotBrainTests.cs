/*
 * Runs a robot from the game's prefab through idling, chasing, attacking, waiting, recoil, getting
 * up and death. Most tests build a RobotScene, move the player's hand to a chosen distance, step
 * frames and then read the decision maker, agent, animator and ragdoll. Movement and decisions by
 * distance show only after a step, while TakeDamage and EndLevel change the decision within the
 * call. The current clip's name links the two sides: a chase is taken only while an idle clip is
 * playing, so several tests wait for a clip before they assert. The two static formulas, for idle
 * blend and speed, are checked without a scene.
 */
using Fivefold.Content;
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Ragdoll;
using Fivefold.Game.Enemies;
using Fivefold.Game.Hand;
using Fivefold.Game.Tests.Combat;

namespace Fivefold.Game.Tests.Enemies;

public sealed class RobotBrainTests
{
    /// <summary>
    /// One unmarked robot at the origin, so the player's distance along Z is also the player's Z
    /// position until the robot moves.
    /// </summary>
    static RobotScene One() => new((Vector3.Zero, false));

    /// <summary>
    /// Each threshold belongs to the variant above it: 0.2499 still gives 0, while exactly 0.25
    /// gives 0.33333. The results are compared without a tolerance, so the blend constants must
    /// match digit for digit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2499f, 0f)]
    [InlineData(0.25f, 0.33333f)]
    [InlineData(0.4999f, 0.33333f)]
    [InlineData(0.5f, 0.66666f)]
    [InlineData(0.7499f, 0.66666f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, 1f)]
    public void IdleVariant_TakesTheHigherOne_FromEachThresholdOn(float r, float blend) =>
        Assert.Equal(blend, Enemy_Robot_Brain.IdleBlendFor(r));

    /// <summary>
    /// The speed is displacement / frame time / 60 × multiplier, and a result below 0.1 becomes 0.
    /// With a multiplier of 60 the two sixties cancel, so 1.3/60 units in 1/60 s gives 1.3. The
    /// last row has no frame time and must give 0 rather than divide by it.
    /// </summary>
    [Theory]
    // Over one second with a multiplier of 60: speeds of 0.09 and exactly 0.1.
    [InlineData(0.09f, 1f, 60f, 0f)]
    [InlineData(0.1f, 1f, 60f, 0.1f)]
    // The same walk at 15 fps moves four times as far per frame and gives the same speed.
    [InlineData(1.3f / 60f, 1f / 60f, 60f, 1.3f)]
    [InlineData(1.3f / 15f, 1f / 15f, 60f, 1.3f)]
    [InlineData(0.5f, 0f, 60f, 0f)]
    public void AgentSpeed_IsTheRootSpeedPerSixtiethTimesTheMultiplier_WithAFloorOfOneTenth(float displacement, float frameTime, float multiplier, float speed) =>
        Assert.Equal(speed, Enemy_Robot_Brain.AgentSpeedFor(new Vector3(0f, 0f, displacement), frameTime, multiplier), 0.0001f);

    [Fact]
    public void ANewRobot_StandsInAnIdleVariant_AndCanWalkOnlyOnceAClipHasPlayed()
    {
        // The scene starts without robots because its constructor already steps frames. This robot
        // is created afterwards, so its state can be read before it has lived through a single
        // frame.
        var scene = new RobotScene();
        using (scene.Runtime.BeginBuild())
        {
            var robot = GameContent.CreateRegistry(GameContent.DefaultRoot).Prefabs.Get(Content.Robots.RobotPrefab.Name).Instantiate(scene.Runtime).GetComponentInChildren<Enemy_Robot_Brain>()!;
            // Before any clip has played the name is empty, not missing.
            Assert.Equal("", robot.currentAnimationName);
            // An empty clip name holds no idle clip, so walking is refused until the first clip is
            // known.
            Assert.False(robot.CanWalk());
            scene.Robots.Add(robot);
        }
        scene.Step(2);
        var animator = scene.Animator();
        // The variant is picked at random, so the test accepts any of the four blends that
        // IdleBlendFor can return.
        Assert.Contains(animator.GetFloat(Enemy_Robot_Brain.IdleBlend), new[] { 0f, 0.33333f, 0.66666f, 1f });
        Assert.False(animator.GetBool(Enemy_Robot_Brain.Walk));
        Assert.True(scene.Robot.CanWalk(), scene.Robot.currentAnimationName);
        Assert.Equal(0f, scene.Agent().Speed);
    }

    [Fact]
    public void ChasingRobot_MovesAtItsWalksRootSpeed_AndStopsNearThePlayer()
    {
        var scene = One();
        scene.PlacePlayer(6f);
        // Either clip will do, because the blend between walk and run depends on the distance to
        // the player.
        Assert.True(scene.StepUntil(() => scene.Robot.currentAnimationName == Enemy_Robot_Brain.WalkAnimationName || scene.Robot.currentAnimationName == Enemy_Robot_Brain.RunAnimationName, 2f));
        scene.StepSeconds(0.3f);
        Assert.Equal(Enemy_DecisionType.Chase, scene.Decisions().currentDecision);
        // The agent takes its speed from the clip's root motion, so the test accepts a range
        // covering walk and run instead of one constant.
        Assert.InRange(scene.Agent().Speed, 1f, 3.1f);
        Assert.True(scene.StepUntil(() => scene.Decisions().currentDecision == Enemy_DecisionType.Attack, 8f), $"robot at {scene.Robot.Transform.Position}");
        // The player stands at Z = 6, so passing 4 shows that the robot walked up to the player
        // before attacking and did not attack from where it started.
        Assert.True(scene.Robot.Transform.Position.Z > 4f);
    }

    [Fact]
    public void Chase_IsRefusedWhileTheKickPlays_AndTakenTheFrameAfterAnIdleClipIsBack()
    {
        var scene = One();
        scene.PlacePlayer(0.8f);
        // At 0.8 units the player is close enough for the robot to reach its kick, which is the
        // clip that has to block the chase.
        Assert.True(scene.StepUntil(() => scene.Robot.currentAnimationName.StartsWith("kick"), 3f), scene.Robot.currentAnimationName);
        // The kick's end asks for idle; the player now stands within the chase radius.
        scene.PlacePlayer(4f);
        Assert.True(scene.StepUntil(() => scene.Decisions().currentDecision == Enemy_DecisionType.Idle, 2f));
        // Counts the frames on which the player is in reach but the decision is still Idle. The
        // limit of 100 stops the loop if the idle clip never returns, and the check after it makes
        // sure that the refusal was seen at least once.
        int refused = 0;
        while (!scene.IsIdleClip())
        {
            Assert.Equal(Enemy_DecisionType.Idle, scene.Decisions().currentDecision);
            refused++;
            scene.Step();
            Assert.True(refused < 100);
        }
        Assert.True(refused > 0, "the idle clip was back before any chase was asked for");
        // The clip name is read after the frame's decisions: the retry comes on the next frame.
        scene.Step();
        Assert.Equal(Enemy_DecisionType.Chase, scene.Decisions().currentDecision);
    }

    /// <summary>
    /// Both radii compare strictly, so a distance equal to a radius keeps the current decision: at
    /// exactly 6 an idle robot stays idle and a chasing one keeps chasing. At 1.5 the chase goes on
    /// and at 1.4 it becomes an attack. The last row shows that distance alone does not end an
    /// attack, even at twice the chase radius.
    /// </summary>
    [Theory]
    [InlineData(Enemy_DecisionType.Idle, 6f, Enemy_DecisionType.Idle)]
    [InlineData(Enemy_DecisionType.Idle, 5.9f, Enemy_DecisionType.Chase)]
    [InlineData(Enemy_DecisionType.Chase, 6f, Enemy_DecisionType.Chase)]
    [InlineData(Enemy_DecisionType.Chase, 6.1f, Enemy_DecisionType.Idle)]
    [InlineData(Enemy_DecisionType.Chase, 1.5f, Enemy_DecisionType.Chase)]
    [InlineData(Enemy_DecisionType.Chase, 1.4f, Enemy_DecisionType.Attack)]
    [InlineData(Enemy_DecisionType.Attack, 12f, Enemy_DecisionType.Attack)]
    public void Distance_MovesBetweenIdleChaseAndAttack_ExactlyAtTheRadii(Enemy_DecisionType from, float distance, Enemy_DecisionType to)
    {
        var scene = One();
        var decisions = scene.Decisions();
        // The radii are set here so that the rows do not depend on the prefab's values.
        decisions.chaseRadius = 6f;
        decisions.attackRadius = 1.5f;
        decisions.currentDecision = from;
        scene.PlacePlayer(distance);
        scene.Step();
        Assert.Equal(to, decisions.currentDecision);
    }

    /// <summary>
    /// The blend is (distance − 2) / (chase radius − 2), held between 0 and 1: a distance of 4 with
    /// a radius of 6 gives 2 / 4 = 0.5. A radius of 2 or less leaves no range to divide by, and the
    /// result must then be 0 at any distance.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, 0f)]
    [InlineData(6f, 2f, 0f)]
    [InlineData(6f, 4f, 0.5f)]
    [InlineData(6f, 6f, 1f)]
    [InlineData(6f, 20f, 1f)]
    [InlineData(2f, 10f, 0f)]
    [InlineData(1.5f, 1.75f, 0f)]
    [InlineData(1.5f, 10f, 0f)]
    public void WalkBlend_RunsFromTwoUnitsToTheChaseRadius(float chaseRadius, float distance, float blend)
    {
        var scene = One();
        var decisions = scene.Decisions();
        decisions.chaseRadius = chaseRadius;
        // The distance is written directly and no frame is stepped, since a step would measure it
        // again from the player's real position.
        decisions.currentDistanceToTarget = distance;
        Assert.Equal(blend, decisions.GetWalkBlendValue(), 0.0001f);
    }

    [Fact]
    public void Destination_IsKept_WhileTheProjectedPlayerMovesLessThanOneUnit()
    {
        var scene = One();
        scene.PlacePlayer(7f);
        Assert.True(scene.StepUntil(() => scene.Agent().HasPath, 2f));
        var agent = scene.Agent();
        var first = agent.Destination;
        // The plan count shows whether a new path was asked for, which an unchanged destination
        // alone would not reveal.
        int plans = agent.PlanCount;
        scene.Hand.Transform.Position += new Vector3(0.9f, 0f, 0f);
        scene.Step(5);
        Assert.Equal(first, agent.Destination);
        Assert.Equal(plans, agent.PlanCount);

        // The shift is measured from the destination last planned, not from the previous frame.
        // 0.9 alone stays under one unit, but 0.9 + 0.2 = 1.1 passes it, so exactly one new plan
        // follows.
        scene.Hand.Transform.Position += new Vector3(0.2f, 0f, 0f);
        scene.Step();
        Assert.Equal(first.X + 1.1f, agent.Destination.X, 0.05f);
        Assert.Equal(plans + 1, agent.PlanCount);
    }

    [Fact]
    public void PlayerOffTheMesh_KeepsTheChase_UnlessSwinging_AndWaitingEndsOnceTheyAreBack()
    {
        var scene = One();
        scene.PlacePlayer(7f);
        Assert.True(scene.StepUntil(() => scene.Agent().HasPath, 2f));
        var destination = scene.Agent().Destination;
        // Two units above the floor: no mesh point within one unit.
        scene.Hand.Transform.Position += new Vector3(0f, 2f, 0f);
        scene.Step(10);
        Assert.Equal(Enemy_DecisionType.Chase, scene.Decisions().currentDecision);
        Assert.Equal(destination, scene.Agent().Destination);

        // The swing is what turns an unreachable player into a reason to wait. Until this point
        // the robot kept its chase and its old destination.
        scene.Hand.ChangeState(Hand_State.Swing);
        scene.Step();
        Assert.Equal(Enemy_DecisionType.Wait, scene.Decisions().currentDecision);
        Assert.True(scene.Animator().GetBool(Enemy_Robot_Brain.Wait));
        // The wait clip follows once the fade into the run has ended.
        Assert.True(scene.StepUntil(() => scene.Robot.currentAnimationName == "TR_wait", 1.5f), scene.Robot.currentAnimationName);
        scene.Step();
        Assert.Equal(0f, scene.Agent().Speed);
        // Waiting, it turns to face the player.
        var toPlayer = Vector3.Normalize(new Vector3(scene.Hand.Transform.Position.X - scene.Robot.Transform.Position.X, 0f, scene.Hand.Transform.Position.Z - scene.Robot.Transform.Position.Z));
        Assert.True(Vector3.Dot(scene.Robot.Transform.Forward, toPlayer) > 0.99f);

        // Half a unit above the floor is within one unit of the mesh again. Waiting ends in Idle,
        // and a chase has to be chosen afresh from there.
        scene.Hand.Transform.Position -= new Vector3(0f, 1.5f, 0f);
        scene.Step();
        Assert.Equal(Enemy_DecisionType.Idle, scene.Decisions().currentDecision);
        Assert.False(scene.Animator().GetBool(Enemy_Robot_Brain.Wait));
    }

    [Fact]
    public void Hit_KnocksTheRobotLoose_SpinsItForAWhile_ThenItGetsUpAndChasesAgain()
    {
        var scene = One();
        scene.PlacePlayer(1.5f);
        scene.Step(30);
        var robot = scene.Robot;
        var pelvis = robot.ragdollMaster!.Muscles[0].Body;
        float startHeight = pelvis.Position.Y;
        var startForward = pelvis.Rotation;
        int gotUp = 0;
        // Which event fires depends on whether the robot lies face down or face up, so both are
        // counted.
        robot.puppet!.OnGetUpProne += () => gotUp++;
        robot.puppet.OnGetUpSupine += () => gotUp++;

        // The blow points from the player to the robot. The decision, the loose puppet, the active
        // ragdoll and the recoil must all be in place when the call returns, before any frame
        // runs.
        robot.TakeDamage(1, robot.Transform.Position - scene.Hand.Transform.Position);
        Assert.Equal(Enemy_DecisionType.TakeDamage, scene.Decisions().currentDecision);
        Assert.Equal(PuppetState.Unpinned, robot.puppet.State);
        Assert.Equal(RagdollMode.Active, robot.ragdollMaster.Mode);
        Assert.True(robot.IsRecoiling);
        // The recoil lasts 0.55 s, so it is still running at 0.5 s and over at 0.6 s.
        scene.StepSeconds(0.5f);
        Assert.True(robot.IsRecoiling);
        Assert.True(pelvis.Position.Y > startHeight + 0.5f, $"pelvis at {pelvis.Position}");
        // The angle between two rotations is 2·acos(|dot|); a dot of about 0.924 gives 45°. The
        // absolute value is needed because q and −q are the same rotation, and the clamp keeps
        // rounding from pushing acos out of its range.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(startForward, pelvis.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.True(turned > 45f, $"turned {turned}°");
        scene.StepSeconds(0.1f);
        Assert.False(robot.IsRecoiling);

        Assert.True(scene.StepUntil(() => gotUp > 0, 6f), "never got up");
        // Root motion stays locked from the start of getting up until the puppet is pinned again,
        // while the ragdoll is already back to following the animation.
        Assert.True(robot.lockedRootMotion);
        Assert.Equal(RagdollMode.Kinematic, robot.ragdollMaster.Mode);
        Assert.True(scene.StepUntil(() => robot.puppet.State == PuppetState.Pinned, 2f));
        Assert.False(robot.lockedRootMotion);
        // Up where it landed, it chases a player in reach.
        scene.PlacePlayer(5f);
        Assert.True(scene.StepUntil(() => scene.Decisions().currentDecision == Enemy_DecisionType.Chase, 3f), $"{scene.Decisions().currentDecision} at {scene.Decisions().currentDistanceToTarget} clip {robot.currentAnimationName} root {robot.Transform.Position} pelvis {pelvis.Position}");
        // One blow of 1 leaves 2, so the robot starts with a health of 3 and falling costs it
        // nothing more.
        Assert.Equal(2, robot.health);
    }

    [Fact]
    public void GettingUp_BlendsEveryLimbFromWhereItLies_WithoutAJump()
    {
        var scene = One();
        scene.PlacePlayer(1.5f);
        scene.Step(10);
        var robot = scene.Robot;
        bool gettingUp = false;
        robot.puppet!.OnGetUpProne += () => gettingUp = true;
        robot.puppet.OnGetUpSupine += () => gettingUp = true;
        robot.TakeDamage(1, robot.Transform.Position - scene.Hand.Transform.Position);
        // Waiting for the event makes the first stored positions those of the limbs as they lie,
        // so the first blended frame is measured too.
        Assert.True(scene.StepUntil(() => gettingUp, 6f), "never got up");

        var muscles = robot.ragdollMaster!.Muscles;
        var last = new Vector3[muscles.Count];
        for (int i = 0; i < muscles.Count; i++) last[i] = muscles[i].SceneObject.Transform.Position;
        float worst = 0f;
        string worstLimb = "";
        // Through the blend and on into standing again.
        for (int frame = 0; frame < 80; frame++)
        {
            scene.Step();
            for (int i = 0; i < muscles.Count; i++)
            {
                var now = muscles[i].SceneObject.Transform.Position;
                float moved = Vector3.Distance(now, last[i]);
                // Keeps the largest move of any limb in one frame, with its name, so that a
                // failure tells which limb jumped.
                if (moved > worst) (worst, worstLimb) = (moved, muscles[i].Name);
                last[i] = now;
            }
        }
        Assert.Equal(PuppetState.Pinned, robot.puppet.State);
        // A blend of 0.9 s moves a limb a few centimetres a step; a pop would move it tens.
        Assert.True(worst < 0.1f, $"{worstLimb} jumped {worst} in one step");
    }

    /// <summary>
    /// The blows fall 0.4 s apart and the check comes 0.62 s after the first. One spin of 0.55 s is
    /// over by then, while a spin restarted by the second blow would last until 0.95 s.
    /// </summary>
    [Fact]
    public void SecondHit_WhileLoose_LowersHealth_ButStartsNoNewSpin()
    {
        var scene = One();
        scene.PlacePlayer(3f);
        scene.Step(10);
        var robot = scene.Robot;
        robot.TakeDamage(1, Vector3.UnitZ);
        scene.StepSeconds(0.4f);
        robot.TakeDamage(1, Vector3.UnitX);
        Assert.Equal(1, robot.health);
        Assert.Equal(PuppetState.Unpinned, robot.puppet!.State);
        // The first spin ends 0.55 s after the first blow; a restarted one would still be running.
        scene.StepSeconds(0.22f);
        Assert.False(robot.IsRecoiling);
    }

    [Fact]
    public void KillingHit_AsksForNoRecoil_ReportsTheDeathOnce_AndCountsARobot()
    {
        // The second robot stays alive, so the level's checks cannot declare a win while the
        // seconds below run.
        var scene = new RobotScene((Vector3.Zero, false), (new Vector3(4f, 0f, 0f), false));
        var robot = scene.Robot;
        robot.health = 1;
        using var log = scene.Runtime.Log.Capture();
        robot.TakeDamage(1, Vector3.UnitZ);
        // Both further calls hit a robot that is already dead. They must add no second entry to
        // the manager's list or count, and log no error.
        robot.TakeDamage(1, Vector3.UnitZ);
        robot.Die(Vector3.UnitZ);
        Assert.True(robot.isDead);
        Assert.Equal(Enemy_DecisionType.Idle, scene.Decisions().currentDecision);
        Assert.False(robot.IsRecoiling);
        Assert.False(robot.animator!.Enabled);
        Assert.Equal(RagdollState.Dead, robot.ragdollMaster!.State);
        Assert.Equal([robot], scene.Manager.diedEnemyBrains);
        Assert.Equal("1x", scene.Manager.GetRobotsKilledCount());
        Assert.Equal("0x", scene.Manager.GetHandsKilledCount());
        Assert.Empty(log.OfLevel(LogLevel.Error));
        // A dead ragdoll stays limp and never gets up.
        scene.StepSeconds(4f);
        Assert.Equal(PuppetState.Unpinned, robot.puppet!.State);
        Assert.False(robot.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Losing the level overrides the recoil at once and disables the decision maker. The later
    /// steps look for a way back into the chase: getting up, a player in reach, and a direct
    /// request.
    /// </summary>
    [Fact]
    public void PlayerLost_DuringARecoil_LeavesTheRobotIdleForGood()
    {
        var scene = One();
        scene.PlacePlayer(3f);
        scene.Step(10);
        var robot = scene.Robot;
        robot.TakeDamage(1, Vector3.UnitZ);
        Assert.Equal(Enemy_DecisionType.TakeDamage, scene.Decisions().currentDecision);
        scene.Events.EndLevel(false);
        Assert.Equal(Enemy_DecisionType.Idle, scene.Decisions().currentDecision);
        Assert.False(scene.Decisions().Enabled);
        // It gets up and regains its balance, with the player still in reach: it stays idle.
        Assert.True(scene.StepUntil(() => robot.puppet!.State == PuppetState.Pinned, 8f));
        scene.StepSeconds(1f);
        // Even a direct call is refused now, so the robot does not depend only on its decision
        // maker no longer being updated.
        scene.Decisions().ChangeDecision(Enemy_DecisionType.Chase);
        Assert.Equal(Enemy_DecisionType.Idle, scene.Decisions().currentDecision);
        Assert.False(scene.Animator().GetBool(Enemy_Robot_Brain.Walk));
    }

    /// <summary>
    /// The null weapon does not matter: the test expects NotImplementedException, and a
    /// NullReferenceException would fail it.
    /// </summary>
    [Fact]
    public void Robot_NeverSlaps_AndHasNoWeaponToLose()
    {
        var scene = One();
        Assert.False(scene.Robot.NormalMeleeAttackIsEffective());
        Assert.Throws<NotImplementedException>(() => scene.Robot.LoseWeapon(null!));
    }

    /// <summary>
    /// A hit can land on any limb, so each muscle's object needs a handler that leads to the same
    /// brain as the handler on the robot itself.
    /// </summary>
    [Fact]
    public void EveryLimb_LeadsToTheRobotsBrain()
    {
        var scene = One();
        foreach (var m in scene.Robot.ragdollMaster!.Muscles)
            Assert.Same(scene.Robot, m.SceneObject.GetComponent<EntityCollisionHandler>()!.brain);
        Assert.Same(scene.Robot, scene.Robot.GetComponent<Enemy_Robot_CollisionHandler>()!.brain);
    }
}
