/*
 * Runs a humanoid skeleton and the ragdoll built on it through 60 Hz ticks, and checks how the
 * limbs follow the bones, fall, get up and die. A test makes its own Scene, which holds the
 * runtime, the robot's bones, the ragdoll's master and puppet, and counters fed by the puppet's
 * events. It then sets a mode, state, pose or velocity, ticks the runtime, and reads the counters,
 * states and body positions. Effects are judged after ticking, so the order of set, tick and
 * assert matters.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Ragdoll;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Ragdoll;

public sealed class RagdollTests
{
    /// <summary>
    /// Run and the frame-counting loops turn seconds into ticks with a literal 60, so this value
    /// and those literals must change together.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>A standing humanoid skeleton over a floor, with its ragdoll built and counted events.</summary>
    sealed class Scene
    {
        public readonly Runtime Runtime = new(5);
        public readonly SceneObject Robot;
        public readonly RagdollMaster Master;
        public readonly RagdollPuppet Puppet;
        /// <summary>
        /// Times each puppet event was raised since the scene was built. Tests add counters
        /// together where a zero sum proves that none fired, or where either way of getting up will
        /// do.
        /// </summary>
        public int LoseBalance, GetUpProne, GetUpSupine, RegainBalance;

        public Scene()
        {
            // The box is 1 high and centred at -0.5, so its top face lies at y = 0, under the
            // robot's root.
            var floor = Runtime.CreateObject("Floor");
            floor.Layer = TestLayers.Ground;
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

            Robot = Runtime.CreateObject("Robot");
            var bones = new Dictionary<HumanoidBone, Transform>();
            // Positions are in world space, not relative to the parent: the head at 1.6 ends up
            // 0.4 above the spine at 1.2. A parent has to be made before its children, because its
            // returned transform is passed to them.
            Transform Bone(HumanoidBone b, Transform parent, Vector3 at)
            {
                var o = Runtime.CreateObject(b.ToString(), parent);
                o.Transform.Position = at;
                bones[b] = o.Transform;
                return o.Transform;
            }
            var pelvis = Bone(HumanoidBone.Pelvis, Robot.Transform, new Vector3(0f, 1f, 0f));
            var spine = Bone(HumanoidBone.Spine, pelvis, new Vector3(0f, 1.2f, 0f));
            Bone(HumanoidBone.Head, spine, new Vector3(0f, 1.6f, 0f));
            var ual = Bone(HumanoidBone.UpperArmLeft, spine, new Vector3(-0.3f, 1.55f, 0f));
            Bone(HumanoidBone.LowerArmLeft, ual, new Vector3(-0.3f, 1.25f, 0f));
            var uar = Bone(HumanoidBone.UpperArmRight, spine, new Vector3(0.3f, 1.55f, 0f));
            Bone(HumanoidBone.LowerArmRight, uar, new Vector3(0.3f, 1.25f, 0f));
            var ull = Bone(HumanoidBone.UpperLegLeft, pelvis, new Vector3(-0.13f, 0.95f, 0f));
            Bone(HumanoidBone.LowerLegLeft, ull, new Vector3(-0.13f, 0.5f, 0f));
            var ulr = Bone(HumanoidBone.UpperLegRight, pelvis, new Vector3(0.13f, 0.95f, 0f));
            Bone(HumanoidBone.LowerLegRight, ulr, new Vector3(0.13f, 0.5f, 0f));

            var rig = Runtime.CreateObject("Ragdoll");
            // Both components are added, Root is set and the muscles are built before this scope
            // closes, so it ends on a fully wired ragdoll.
            using (Runtime.BeginBuild())
            {
                Master = rig.AddComponent<RagdollMaster>();
                Puppet = rig.AddComponent<RagdollPuppet>();
                Puppet.Root = Robot.Transform;
                HumanoidRagdoll.Build(Master, bones, rig.Transform, Robot.Transform, new HumanoidRagdollSettings { Layer = TestLayers.Ragdoll });
            }
            Puppet.OnLoseBalance += () => LoseBalance++;
            Puppet.OnGetUpProne += () => GetUpProne++;
            Puppet.OnGetUpSupine += () => GetUpSupine++;
            Puppet.OnRegainBalance += () => RegainBalance++;
        }

        public RagdollMuscle Pelvis => Master.Muscles[0];

        public void Run(float seconds)
        {
            // The cast drops any part of a frame: 0.05 s gives 3 ticks, while 0.01 s would give
            // none.
            for (int i = 0; i < (int)(seconds * 60f); i++) Runtime.Tick(Frame);
        }

        /// <summary>
        /// Largest distance between a limb and the position its muscle aims for, so one stray limb
        /// is enough to fail a test. Rotation is not measured.
        /// </summary>
        public float WorstPinError()
        {
            float worst = 0f;
            foreach (var m in Master.Muscles)
            {
                m.GetTargetPose(out var p, out _);
                worst = MathF.Max(worst, Vector3.Distance(p, m.SceneObject.Transform.Position));
            }
            return worst;
        }
    }

    [Fact]
    public void Build_MakesTheElevenHumanoidLimbs_JoinedToTheirParents()
    {
        var s = new Scene();
        s.Run(0.1f);
        // Compares order as well as names, since other tests reach muscles by index.
        Assert.Equal(Enum.GetNames<HumanoidBone>(), s.Master.Muscles.Select(m => m.Name));
        Assert.Null(s.Pelvis.Joint);
        // The first muscle is the root of the joint tree and has no joint; the others must be tied
        // to the body of the muscle at their ParentIndex.
        foreach (var m in s.Master.Muscles.Skip(1))
        {
            Assert.NotNull(m.Joint);
            Assert.True(m.Joint!.IsValid);
            Assert.Same(s.Master.Muscles[m.ParentIndex].Body, m.Joint.ConnectedBody);
        }
        Assert.Equal(RagdollJointKind.Hinge, s.Master.GetMuscle("LowerLegLeft")!.JointKind);
        Assert.Equal(RagdollJointKind.BallSocket, s.Master.GetMuscle("UpperArmRight")!.JointKind);
    }

    [Theory]
    [InlineData(RagdollMode.Active)]
    [InlineData(RagdollMode.Kinematic)]
    public void Pinned_LimbsFollowTheAnimatedPose(RagdollMode mode)
    {
        var s = new Scene();
        s.Master.Mode = mode;
        s.Run(1f);
        Assert.True(s.WorstPinError() < 0.05f, $"pin error {s.WorstPinError()}");
        // The bones hang under the root, so this shifts their targets about 2.24 units at once.
        // The limbs get 12 ticks to catch up, and the jump must not count as a loss of balance.
        s.Robot.Transform.Position = new Vector3(2f, 0f, 1f);
        s.Run(0.2f);
        Assert.True(s.WorstPinError() < 0.05f, $"pin error after a move {s.WorstPinError()}");
        Assert.Equal(0, s.LoseBalance + s.GetUpProne + s.GetUpSupine + s.RegainBalance);
    }

    [Fact]
    public void Kinematic_ABoneTurnedAlone_AndALimbAddedAfterStart_AreFollowedExactly()
    {
        var s = new Scene();
        s.Master.Mode = RagdollMode.Kinematic;
        s.Run(0.2f);
        var head = s.Master.GetMuscle("Head")!;
        // The hat hangs under the ragdoll, not the skeleton, and reaches the head only through its
        // muscle's target.
        var hat = s.Runtime.CreateObject("Hat", s.Master.Transform);
        hat.Layer = TestLayers.Ragdoll;
        hat.Transform.Position = head.Target.Position + new Vector3(0f, 0.4f, 0.1f);
        hat.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        // Muscles are in enum order, so the cast gives the head's index as long as the enum counts
        // up from zero.
        s.Master.AddMuscle(new RagdollMuscle("Hat", hat.AddComponent<RigidBody>(), head.Target, (int)HumanoidBone.Head));

        // Only the left forearm and the head turn; the rest of the skeleton stays where it was.
        s.Master.GetMuscle("LowerArmLeft")!.Target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
        // The hat sits 0.1 in front of the head's turning axis, so this moves it about 0.06
        // sideways, far beyond the 1e-4 allowed below.
        head.Target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f);
        s.Run(0.1f);

        foreach (var m in s.Master.Muscles)
        {
            Assert.True(m.Body.IsKinematic, m.Name);
            m.GetTargetPose(out var p, out var q);
            var t = m.SceneObject.Transform;
            Assert.True(Vector3.Distance(p, t.Position) < 1e-4f, $"{m.Name} is {Vector3.Distance(p, t.Position)} off its bone");
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit allows about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(q, t.Rotation)) > 0.99999f, $"{m.Name} is turned off its bone");
        }
        // The hat starts about 0.41 from the head. Had its offset been lost, limb and target could
        // coincide on the head and still pass the loop above.
        Assert.True(Vector3.Distance(hat.Transform.Position, head.Target.Position) > 0.3f);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(0f, -3f)]
    [InlineData(4f, 1f)]
    public void Unpinned_FallsSettlesGetsUpOnce_AndRegainsBalanceOnce(float pushX, float pushZ)
    {
        var s = new Scene();
        s.Run(0.5f);
        s.Puppet.State = PuppetState.Unpinned;
        s.Master.Muscles[1].Body.Velocity = new Vector3(pushX, 0f, pushZ);
        float lowest = float.MaxValue;
        // Stops at the first regained balance or after 10 seconds; the further 3 seconds below
        // would reveal a second get-up.
        for (int i = 0; i < 60 * 10 && s.RegainBalance == 0; i++)
        {
            s.Runtime.Tick(Frame);
            lowest = MathF.Min(lowest, s.Pelvis.Body.Position.Y);
            // A get-up event must not be seen while the puppet still reports Unpinned at the end
            // of a tick.
            if (s.Puppet.State == PuppetState.Unpinned) Assert.Equal(0, s.GetUpProne + s.GetUpSupine);
        }
        Assert.True(lowest < 0.5f, $"the pelvis only fell to {lowest}");
        Assert.Equal(1, s.LoseBalance);
        Assert.Equal(1, s.GetUpProne + s.GetUpSupine);
        Assert.Equal(1, s.RegainBalance);
        Assert.Equal(PuppetState.Pinned, s.Puppet.State);

        s.Run(3f);
        Assert.Equal(1, s.GetUpProne + s.GetUpSupine);
        Assert.Equal(1, s.RegainBalance);
        Assert.True(s.WorstPinError() < 0.1f, $"pin error {s.WorstPinError()}");
    }

    [Theory]
    [InlineData(90f, true)]
    [InlineData(-90f, false)]
    public void GetUp_IsFaceDownOrFaceUpByThePelvis_AndPutsTheCharacterUnderIt(float pitch, bool faceDown)
    {
        var s = new Scene();
        s.Run(0.2f);
        s.Puppet.State = PuppetState.Unpinned;
        // Lay the body flat, tipped forward (face down) or back (face up) about the hips.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);
        var pivot = new Vector3(0f, 0.3f, 0f);
        foreach (var m in s.Master.Muscles)
        {
            var t = m.SceneObject.Transform;
            // Turns each limb about the hip point at height 1 and sets that point down at 0.3.
            // With a pitch of 90, a point at (0, 1.6, 0) lands at (0, 0.3, 0.6).
            t.Position = pivot + Vector3.Transform(t.Position - new Vector3(0f, 1f, 0f), turn);
            t.Rotation = turn * t.Rotation;
            // Clears motion left from the earlier ticks, so the pitch decides which side the body
            // rests on.
            m.Body.Velocity = Vector3.Zero;
            m.Body.AngularVelocity = Vector3.Zero;
        }
        // Leaves on the tick that raises the event, while the puppet is still in GetUp, as
        // asserted below.
        for (int i = 0; i < 60 * 6 && s.GetUpProne + s.GetUpSupine == 0; i++) s.Runtime.Tick(Frame);
        Assert.Equal(faceDown ? 1 : 0, s.GetUpProne);
        Assert.Equal(faceDown ? 0 : 1, s.GetUpSupine);
        Assert.Equal(PuppetState.GetUp, s.Puppet.State);
        Assert.Equal(faceDown, s.Puppet.IsFaceDown);
        var pelvis = s.Pelvis.Body.Position;
        Assert.True(MathF.Abs(s.Robot.Transform.Position.Z - pelvis.Z) < 0.3f, $"root {s.Robot.Transform.Position}, pelvis {pelvis}");
    }

    [Fact]
    public void ARagdollThatNeverComesToRest_GetsUpAfterTheLongestTimeDown()
    {
        var s = new Scene();
        s.Run(0.2f);
        s.Puppet.State = PuppetState.Unpinned;
        int frames = 0;
        while (s.Puppet.State == PuppetState.Unpinned && frames < 60 * 10)
        {
            // Spin is renewed before each tick so the pelvis cannot settle, leaving the time limit
            // as the way out of Unpinned.
            s.Pelvis.Body.AngularVelocity = new Vector3(0f, 6f, 0f);
            s.Runtime.Tick(Frame);
            frames++;
        }
        Assert.InRange(frames / 60f, s.Puppet.MaxUnpinnedTime - 0.1f, s.Puppet.MaxUnpinnedTime + 0.1f);
        Assert.Equal(1, s.GetUpProne + s.GetUpSupine);
    }

    [Fact]
    public void Dead_StaysLimpAndRaisesNothing()
    {
        var s = new Scene();
        s.Run(0.5f);
        s.Master.State = RagdollState.Dead;
        s.Run(6f);
        Assert.True(s.Pelvis.Body.Position.Y < 0.5f, $"pelvis at {s.Pelvis.Body.Position}");
        Assert.Equal(0, s.LoseBalance + s.GetUpProne + s.GetUpSupine + s.RegainBalance);
        // Tries to undo the death through both components. After a second of ticks the master must
        // still be Dead and the puppet Unpinned.
        s.Puppet.State = PuppetState.Pinned;
        s.Master.State = RagdollState.Alive;
        s.Run(1f);
        Assert.Equal(RagdollState.Dead, s.Master.State);
        Assert.Equal(PuppetState.Unpinned, s.Puppet.State);
        Assert.True(s.Pelvis.Body.Position.Y < 0.5f);
    }

    [Fact]
    public void KnockedLooseWhileKinematic_StillFalls()
    {
        var s = new Scene();
        s.Master.Mode = RagdollMode.Kinematic;
        s.Run(0.3f);
        s.Puppet.State = PuppetState.Unpinned;
        s.Run(0.05f);
        // The mode is still Kinematic here, yet being unpinned must have made the bodies dynamic
        // within 3 ticks. The push comes after this, once they can be moved by it.
        Assert.All(s.Master.Muscles, m => Assert.False(m.Body.IsKinematic));
        s.Master.Muscles[1].Body.Velocity = new Vector3(0f, 0f, 2f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            s.Runtime.Tick(Frame);
            lowest = MathF.Min(lowest, s.Pelvis.Body.Position.Y);
        }
        Assert.True(lowest < 0.6f, $"the pelvis only fell to {lowest}");
    }
}
