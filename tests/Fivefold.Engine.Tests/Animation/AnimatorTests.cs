/*
 * Checks the animator by ticking a real runtime and reading back its states, clips, events, root
 * motion and the angle of one arm bone. The constructor builds a small robot and gives it the
 * controller from BuildController; xUnit creates the class anew for each test, so no test sees
 * another's changes. The clips hold the arm at a fixed angle, which lets ArmZ reveal the mix of
 * clips and layers whatever the time in the clip. Tests set parameters, call Run, then compare; a
 * parameter change shows in the state after the next tick.
 */
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    const float Frame = 1f / 60f;
    readonly Runtime runtime = new(5);
    readonly SceneObject robot;
    readonly Transform arm;
    readonly Animator animator;
    readonly EventLog events;

    /// <summary>
    /// Collects the animation events that reach the robot. The clips name these methods in strings,
    /// so renaming one here means renaming it in BuildController too.
    /// </summary>
    sealed class EventLog : Component
    {
        public readonly List<string> Calls = new();
        void AnimEvent_AttackEnded() => Calls.Add("AttackEnded");
        void AnimEvent_Step(string foot) => Calls.Add("Step " + foot);
        void AnimEvent_Beat() => Calls.Add("Beat");
    }

    /// <summary>
    /// Stands on the robot as its root motion receiver and notes, per call, the movement offered
    /// and the name of the first clip on layer 0.
    /// </summary>
    sealed class RootMotionProbe : Component, IRootMotionReceiver
    {
        public readonly List<Vector3> Deltas = new();
        public readonly List<string> Clips = new();
        readonly List<AnimatorClipInfo> buffer = new();

        public void OnAnimatorMove(Animator a)
        {
            Deltas.Add(a.DeltaPosition);
            a.GetCurrentClips(0, buffer);
            Clips.Add(buffer.Count > 0 ? buffer[0].Clip.Name : "");
        }
    }

    /// <summary>
    /// Two equal keys at the start and the end keep the arm at armZ for the whole clip, so a
    /// measured angle depends on the weights and not on the moment of sampling.
    /// </summary>
    static AnimationClip Pose(string name, float armZ, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Track("Hips/Arm").AddEuler(0f, new Vector3(0, 0, armZ)).AddEuler(length, new Vector3(0, 0, armZ));
        return clip;
    }

    // A robot-like controller: idle variants, walk-run blend with root motion, a kick on a trigger and a slam layer.
    static AnimatorController BuildController()
    {
        var c = new AnimatorController("Robot");
        c.AddParameter("IdleBlend", AnimatorParameterType.Float);
        c.AddParameter("WalkBlend", AnimatorParameterType.Float);
        c.AddParameter("Walk", AnimatorParameterType.Bool);
        c.AddParameter("Kick", AnimatorParameterType.Trigger);

        // Thresholds a third apart with angles 5° apart: the arm angle alone tells which idle is
        // playing.
        var idle = new BlendTree1D("Idles", "IdleBlend")
            .Add(Pose("idle_0", 0f), 0f).Add(Pose("idle_1", 5f), 0.33333f)
            .Add(Pose("idle_2", 10f), 0.66666f).Add(Pose("idle_3", 15f), 1f);
        var walk = Pose("TR_walk2", 30f);
        // The walk covers 1 unit in 1 s, the run below 1.5 units in 0.5 s, which is 3 units per
        // second. The speeds differ so that the root motion tests can tell the two apart.
        walk.AddRootPosition(0f, Vector3.Zero).AddRootPosition(1f, new Vector3(0, 0, 1f));
        walk.AddEvent(new AnimationEvent(0.25f, "AnimEvent_Step", "left"));
        var run = Pose("TR_run", 60f, 0.5f);
        run.AddRootPosition(0f, Vector3.Zero).AddRootPosition(0.5f, new Vector3(0, 0, 1.5f));
        var kick = Pose("kick", 90f, 1f, loop: false);
        // Sits exactly at the clip's length, the same moment as the exit time of the Kick state,
        // to test which comes first.
        kick.AddEvent(1f, "AnimEvent_AttackEnded");

        var layer = c.AddLayer("Base");
        var sIdle = layer.AddState("Idle", idle);
        var sMove = layer.AddState("Locomotion", new BlendTree1D("Move", "WalkBlend").Add(walk, 0f).Add(run, 1f));
        var sKick = layer.AddState("Kick", kick);
        sIdle.AddTransition(sMove).When("Walk");
        sMove.AddTransition(sIdle).When("Walk", false).Fade(0.2f);
        // NotToSelf keeps a second trigger during a kick from restarting the kick.
        layer.AddAnyStateTransition(sKick).When("Kick").NotToSelf();
        sKick.AddTransition(sIdle).AfterExitTime(1f);

        // Starts at weight 0, so the slam pose stays out of the arm's angle until a test raises
        // the weight.
        var slam = c.AddLayer("Slam", 0f);
        slam.AddState("SlamPose", Pose("slam", 90f));
        return c;
    }

    public AnimatorTests()
    {
        // The names and nesting must match the track path "Hips/Arm", which is looked up below the
        // robot; otherwise the clips would move nothing.
        robot = runtime.CreateObject("Robot");
        var hips = runtime.CreateObject("Hips", robot.Transform);
        arm = runtime.CreateObject("Arm", hips.Transform).Transform;
        events = robot.AddComponent<EventLog>();
        animator = robot.AddComponent<Animator>();
        animator.Controller = BuildController();
    }

    void Run(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) runtime.Tick(dt);
    }

    /// <summary>
    /// Angle about Z in degrees, taken from the quaternion's Z and W. At 90° both are about 0.707,
    /// Atan2 gives 45°, and doubling returns 90. Valid as long as the arm turns about Z alone.
    /// </summary>
    float ArmZ() => 2f * MathF.Atan2(arm.LocalRotation.Z, arm.LocalRotation.W) * 180f / MathF.PI;

    /// <summary>
    /// Name of the heaviest clip on the layer, which comes first in the list, or an empty string
    /// when none plays.
    /// </summary>
    string FirstClip(int layer = 0)
    {
        var list = new List<AnimatorClipInfo>();
        animator.GetCurrentClips(layer, list);
        return list.Count > 0 ? list[0].Clip.Name : "";
    }

    [Fact]
    public void Name_ids_are_stable_values_of_the_name_alone()
    {
        // Literal numbers pin the ids themselves; comparing two calls would miss a change that
        // affects both alike. The last line shows that case counts.
        Assert.Equal(1084188900, Animator.StringToHash("Walk"));
        Assert.Equal(-226742568, Animator.StringToHash("IdleBlend"));
        Assert.NotEqual(Animator.StringToHash("Walk"), Animator.StringToHash("walk"));
    }

    [Fact]
    public void Parameters_are_read_back_by_name_and_by_id()
    {
        animator.SetFloat(Animator.StringToHash("WalkBlend"), 0.4f);
        animator.SetBool("Walk", true);
        Assert.Equal(0.4f, animator.GetFloat("WalkBlend"));
        Assert.True(animator.GetBool(Animator.StringToHash("Walk")));
        // An unknown name is reported, not thrown.
        animator.SetBool("NoSuchThing", true);
        Assert.False(animator.GetBool("NoSuchThing"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        Run(2);
        animator.SetTrigger("Kick");
        Run(1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Kick"));
        Assert.False(animator.GetBool("Kick"));
        // 70 frames are about 1.17 s, enough for the 1 s kick to end and for an unconsumed trigger
        // to start another.
        Run(70);
        // Back to idle after the clip, and not kicking again.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(["AttackEnded"], events.Calls);
    }

    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        animator.SetTrigger("Kick");
        animator.ResetTrigger("Kick");
        Run(3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void An_event_fires_exactly_once_per_pass_even_when_a_frame_jumps_past_it()
    {
        // One tick enters the walk at WalkBlend 0. Ten frames of 0.3 s then make 3 s, which pass
        // the event at 0.25, 1.25 and 2.25 s: three calls.
        animator.SetBool("Walk", true);
        Run(1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Locomotion"));
        // Frames of 0.3 s over the 1 s walk cycle: the event at 0.25 s is skipped over, never hit exactly.
        Run(10, 0.3f);
        Assert.Equal(3, events.Calls.Count);
        Assert.All(events.Calls, c => Assert.Equal("Step left", c));
    }

    [Fact]
    public void An_event_at_the_end_of_a_clip_fires_before_the_state_is_left()
    {
        animator.SetTrigger("Kick");
        Run(1);
        // 1.2 s in coarse frames carry the kick past its end, where the event and the exit
        // transition fall due in the same frame. Leaving the state first would lose the event.
        Run(4, 0.3f);
        Assert.Equal(["AttackEnded"], events.Calls);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Root_motion_is_reported_to_the_receiver_and_not_applied()
    {
        var probe = robot.AddComponent<RootMotionProbe>();
        // A quarter turn about Y points the robot's forward, +Z, along world +X, so the test also
        // shows that deltas are given in world space.
        robot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        animator.SetBool("Walk", true);
        Run(1);
        // Drops what the entry frame reported, leaving one delta for each of the 30 frames counted
        // below.
        probe.Deltas.Clear();
        Run(30);
        Assert.Equal(Vector3.Zero, robot.Transform.Position);
        Assert.Equal(30, probe.Deltas.Count);
        // 1 unit per second along the robot's forward, which faces world +X here.
        foreach (var d in probe.Deltas)
        {
            Assert.Equal(Frame, d.X, 4);
            Assert.Equal(0f, d.Z, 4);
        }
        Assert.All(probe.Clips, c => Assert.Equal("TR_walk2", c));
    }

    [Fact]
    public void Root_motion_follows_the_blend_and_counts_whole_loops()
    {
        var probe = robot.AddComponent<RootMotionProbe>();
        animator.SetBool("Walk", true);
        animator.SetFloat("WalkBlend", 1f);
        Run(1);
        probe.Deltas.Clear();
        Run(60);
        var total = Vector3.Zero;
        // At a wrap the clip position falls from 1.5 back to 0. A delta taken as a plain
        // difference of positions would subtract that distance, and the sum would miss 3.
        foreach (var d in probe.Deltas) total += d;
        // The run covers 3 units per second; the loop wrapped twice in that second.
        Assert.Equal(3f, total.Z, 2);
        Assert.Equal("TR_run", probe.Clips[^1]);
    }

    [Fact]
    public void Without_a_receiver_root_motion_moves_the_object_only_when_asked()
    {
        animator.SetBool("Walk", true);
        Run(31);
        Assert.Equal(Vector3.Zero, robot.Transform.Position);
        // Only the 30 frames from here count: 0.5 s at 1 unit per second gives 0.5. The 31 frames
        // before are not made up for afterwards.
        animator.ApplyRootMotion = true;
        Run(30);
        Assert.Equal(0.5f, robot.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Values between thresholds go to the nearer clip: 0.9 lies about 70% of the way from 0.66666
    /// to 1, so idle_3 outweighs idle_2.
    /// </summary>
    [Theory]
    [InlineData("IdleBlend", 0f, false, "idle_0")]
    [InlineData("IdleBlend", 0.33333f, false, "idle_1")]
    [InlineData("IdleBlend", 0.66666f, false, "idle_2")]
    [InlineData("IdleBlend", 1f, false, "idle_3")]
    [InlineData("IdleBlend", 0.9f, false, "idle_3")]
    [InlineData("WalkBlend", 0f, true, "TR_walk2")]
    [InlineData("WalkBlend", 1f, true, "TR_run")]
    [InlineData("WalkBlend", 0.25f, true, "TR_walk2")]
    [InlineData("WalkBlend", 0.75f, true, "TR_run")]
    public void The_blend_plays_the_right_clip_first(string parameter, float value, bool walk, string expected)
    {
        animator.SetBool("Walk", walk);
        animator.SetFloat(parameter, value);
        Run(2);
        Assert.Equal(expected, FirstClip());
    }

    [Fact]
    public void At_a_blend_threshold_only_that_clip_plays()
    {
        animator.SetFloat("IdleBlend", 0.33333f);
        Run(1);
        var list = new List<AnimatorClipInfo>();
        animator.GetCurrentClips(0, list);
        // Neighbours with no weight must be left out of the list, not reported with weight 0.
        Assert.Single(list);
        Assert.Equal(5f, ArmZ(), 3);
    }

    [Fact]
    public void Between_thresholds_both_clips_play_heaviest_first()
    {
        animator.SetBool("Walk", true);
        animator.SetFloat("WalkBlend", 0.25f);
        Run(2);
        var list = new List<AnimatorClipInfo>();
        animator.GetCurrentClips(0, list);
        Assert.Equal(["TR_walk2", "TR_run"], list.Select(c => c.Clip.Name));
        Assert.Equal(0.75f, list[0].Weight, 4);
        // The angles mix by weight: 0.75 × 30° + 0.25 × 60° = 37.5°.
        Assert.Equal(37.5f, ArmZ(), 1);
    }

    [Fact]
    public void A_layer_poses_its_bones_by_its_weight_over_the_layers_below()
    {
        Run(1);
        Assert.Equal(0f, ArmZ(), 3);
        animator.SetLayerWeight(1, 1f);
        Run(1);
        Assert.Equal(90f, ArmZ(), 3);
        animator.SetLayerWeight(1, 0.5f);
        Run(1);
        // Halfway between the base layer's 0° and the slam's 90°. Going back to weight 0 below
        // must return the base pose with nothing left over.
        Assert.Equal(45f, ArmZ(), 2);
        animator.SetLayerWeight(1, 0f);
        Run(1);
        Assert.Equal(0f, ArmZ(), 3);
    }

    [Fact]
    public void A_new_controller_poses_the_bones_of_its_own_clips_past_a_track_whose_bone_is_missing()
    {
        var leg = runtime.CreateObject("Leg", arm.Parent!).Transform;
        // Brings the arm to 90° through the slam layer, an angle that the new controller neither
        // has a track for nor resets.
        animator.SetLayerWeight(1, 1f);
        Run(1);
        Assert.Equal(90f, ArmZ(), 3);

        var clip = new AnimationClip("stomp", 1f, loop: true);
        // The track without a bone comes first, so the leg is posed only if the animator skips it
        // and carries on.
        clip.Track("Hips/Missing").AddEuler(0f, new Vector3(0f, 0f, 50f));
        clip.Track("Hips/Leg").AddEuler(0f, new Vector3(0f, 0f, 20f)).AddPosition(0f, new Vector3(0f, -0.5f, 0f));
        var c = new AnimatorController("Legs");
        c.AddLayer("Base").AddState("Stomp", clip);
        animator.Controller = c;
        Run(1);

        Assert.Equal(20f, 2f * MathF.Atan2(leg.LocalRotation.Z, leg.LocalRotation.W) * 180f / MathF.PI, 3);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), leg.LocalPosition);
        // The old controller's bone is no longer posed.
        Assert.Equal(90f, ArmZ(), 3);
    }

    [Fact]
    public void Speed_zero_freezes_the_clock_the_pose_and_the_events()
    {
        animator.SetBool("Walk", true);
        // Ten frames stop at about 0.17 s, short of the step event at 0.25 s. The 120 frozen
        // frames would otherwise pass it twice; the 60 after them reach about 1.17 s and pass it
        // once.
        Run(10);
        float before = animator.GetCurrentStateInfo(0).NormalizedTime;
        animator.Speed = 0f;
        Run(120);
        Assert.Equal(before, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Empty(events.Calls);
        animator.Speed = 1f;
        Run(60);
        Assert.Single(events.Calls);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_alone()
    {
        Run(1);
        animator.Enabled = false;
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        // Set while the animator is off: the value is kept, and the first tick after enabling
        // takes the transition and poses the arm at the walk's 30°.
        animator.SetBool("Walk", true);
        Run(10);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f), arm.LocalRotation);
        animator.Enabled = true;
        Run(1);
        Assert.Equal(30f, ArmZ(), 3);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_old_state_to_the_new_over_its_duration()
    {
        animator.SetBool("Walk", true);
        Run(5);
        // The way back to Idle fades over 0.2 s, 12 frames here. After the first frame the old
        // walk clip still weighs more, and the 13 frames run in total are enough to finish.
        animator.SetBool("Walk", false);
        Run(1);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("TR_walk2", FirstClip());
        Run(6);
        // About half way through the 0.2 s fade from 30° to 0°.
        Assert.InRange(ArmZ(), 10f, 20f);
        Run(6);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("idle_0", FirstClip());
        Assert.Equal(0f, ArmZ(), 3);
    }

    [Fact]
    public void Scaled_time_stops_the_animator_and_unscaled_time_does_not()
    {
        runtime.Time.TimeScale = 0f;
        animator.SetBool("Walk", true);
        Run(30);
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
        animator.UseUnscaledTime = true;
        Run(30);
        // 30 unscaled frames are 0.5 s, half of the 1 s clip, although the time scale is still 0.
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_once()
    {
        // Needs no trigger or transition. Starting at 0.5 leaves the kick well short of its exit
        // time of 1, so it is still the current state after one tick.
        animator.Play("Kick", 0, 0.5f);
        Run(1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Kick"));
        Assert.Equal(90f, ArmZ(), 3);
    }

    [Fact]
    public void A_controller_with_a_transition_that_can_never_fire_is_refused()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A");
        // This transition has neither a condition nor an exit time, so nothing could ever set it
        // off. Building it is allowed; handing the controller to an animator throws.
        a.AddTransition(layer.AddState("B"));
        Assert.Throws<InvalidOperationException>(() => robot.AddComponent<Animator>().Controller = c);
    }
}
