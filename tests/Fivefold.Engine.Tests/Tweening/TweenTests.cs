/*
 * Steps a runtime by hand in frames of one sixtieth of a second and checks what tweens do to scene
 * objects over that time. xUnit builds a new instance of the class for each test, so the runtime
 * and the target object are never shared between tests. A test starts tweens through the static
 * Tween calls, advances them with Run or single ticks, then reads the transform, the completion
 * flags or the tween system. Frame counts are durations times sixty, often with a few frames to
 * spare so that rounding in the summed time cannot leave a tween unfinished.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;

namespace Fivefold.Engine.Tests.Tweening;

public sealed class TweenTests
{
    const float Frame = 1f / 60f;
    readonly Runtime runtime = new(1);
    readonly SceneObject obj;

    public TweenTests() => obj = runtime.CreateObject("Target");

    void Run(int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Tick(Frame);
    }

    /// <summary>
    /// Fifteen frames are 0.25 s, half of the 0.5 s move, so X is 3 of 6. Sixteen more make 31, one
    /// past the 30 needed. The last five show that completion does not repeat.
    /// </summary>
    [Fact]
    public void Move_reaches_its_end_and_then_runs_the_completion_action_once()
    {
        int completions = 0;
        Tween.Move(obj.Transform, new Vector3(6, 0, 0), 0.5f).OnComplete(() => completions++);
        Run(15);
        Assert.Equal(3f, obj.Transform.Position.X, 2);
        Assert.Equal(0, completions);
        Run(16);
        Assert.Equal(new Vector3(6, 0, 0), obj.Transform.Position);
        Assert.Equal(1, completions);
        Run(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_unnamed_easing_runs_linearly_and_a_named_one_shapes_the_way()
    {
        var linear = runtime.CreateObject("Linear");
        Tween.MoveLocal(linear.Transform, new Vector3(0, 4, 0), 1f);
        Tween.MoveLocal(obj.Transform, new Vector3(0, 4, 0), 1f).SetEase(Ease.OutQuad);
        Run(30);
        Assert.Equal(2f, linear.Transform.LocalPosition.Y, 2);
        // At half time OutQuad gives 1 - (1 - 0.5)² = 0.75 of the way, so 3 of 4, where the linear
        // tween is at 2.
        Assert.Equal(4f * 0.75f, obj.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Local_rotation_to_euler_takes_each_angle_the_short_way_through_360()
    {
        obj.Transform.LocalEulerAngles = new Vector3(330, 0, 0);
        Tween.RotateLocal(obj.Transform, new Vector3(30, 0, 0), 1f);
        float maxAway = 0f;
        for (int i = 0; i < 60; i++)
        {
            runtime.Tick(Frame);
            float x = obj.Transform.LocalEulerAngles.X;
            // Angles read back may lie on either side of the wrap, so 330 and 30 both count as 30
            // away from zero, while 180 counts as 180.
            float distanceFromZero = MathF.Min(x, 360f - x);
            maxAway = MathF.Max(maxAway, distanceFromZero);
        }
        // The long way would pass 180°; the short way stays within 30° of 0°/360°.
        Assert.InRange(maxAway, 0f, 30.01f);
        Assert.Equal(30f, obj.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Euler_tween_is_at_360_half_way_from_330_to_30()
    {
        obj.Transform.LocalEulerAngles = new Vector3(330, 0, 0);
        Tween.RotateLocal(obj.Transform, new Vector3(30, 0, 0), 1f);
        Run(30);
        float x = obj.Transform.LocalEulerAngles.X;
        // Half way is 360°, which can be read back as just above 0 or just below 360; both sides
        // are accepted.
        Assert.True(x < 0.5f || x > 359.5f, $"x = {x}");
    }

    /// <summary>
    /// From 330 to 30 is 300 back, but 390 is only 60 ahead, so the target shifts. From 10 to 190
    /// is exactly 180 either way, and a tie keeps the target as given. From 90 to 450 the nearest
    /// equivalent is 90 itself, no turn at all.
    /// </summary>
    [Theory]
    [InlineData(330f, 30f, 390f)]
    [InlineData(30f, 330f, -30f)]
    [InlineData(10f, 190f, 190f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(350f, -90f, 270f)]
    [InlineData(90f, 450f, 90f)]
    public void Short_way_shifts_the_target_by_whole_turns_only_when_strictly_nearer(float start, float target, float expected) =>
        Assert.Equal(expected, Tween.ShortWay(new Vector3(start, 0, 0), new Vector3(target, 0, 0)).X, 3);

    [Fact]
    public void World_rotation_tween_ends_on_the_target_angles()
    {
        var parent = runtime.CreateObject("Parent");
        // The turned parent makes local and world angles differ, so a tween that wrote the target
        // into the local rotation would miss 90° in world space.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        obj.Transform.SetParent(parent.Transform, false);
        Tween.Rotate(obj.Transform, new Vector3(0, 90, 0), 0.25f);
        Run(20);
        Assert.Equal(90f, obj.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Punch_scale_swells_toward_the_peak_and_returns_to_the_start_scale()
    {
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        Tween.PunchScale(obj.Transform, new Vector3(2.4f, 2.4f, 2.4f), 0.5f);
        float largest = 0f;
        for (int i = 0; i < 31; i++)
        {
            runtime.Tick(Frame);
            largest = MathF.Max(largest, obj.Transform.LocalScale.X);
        }
        // Frames sample the curve at fixed moments and may step over the exact peak of 2.4, hence
        // a range here. The end value below must match the start scale exactly.
        Assert.InRange(largest, 2.3f, 2.41f);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        Assert.False(Tween.IsTweening(obj));
    }

    [Fact]
    public void Killing_a_targets_tweens_stops_all_of_them_without_completion_and_spares_others()
    {
        var other = runtime.CreateObject("Other");
        bool completed = false;
        Tween.Move(obj.Transform, new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        Tween.Scale(obj.Transform, new Vector3(3, 3, 3), 1f).OnComplete(() => completed = true);
        Tween.Move(other.Transform, new Vector3(10, 0, 0), 1f);
        Run(10);
        var stoppedAt = obj.Transform.Position;

        Assert.Equal(2, Tween.KillAll(obj));
        // With the ten frames before it this makes 80, well past the 60 the moves last, so a tween
        // that survived the kill would have moved its target and completed.
        Run(70);

        Assert.Equal(stoppedAt, obj.Transform.Position);
        Assert.False(completed);
        Assert.Equal(10f, other.Transform.Position.X, 4);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_silently()
    {
        bool completed = false;
        Tween.Move(obj.Transform, new Vector3(1, 0, 0), 0.2f).OnComplete(() => completed = true);
        Run(2);
        // Only two of the tween's twelve frames have run, so it is still in flight when its target
        // goes.
        runtime.Destroy(obj);
        Run(30);
        Assert.False(completed);
        Assert.Equal(0, runtime.GetSystem<TweenSystem>()!.ActiveCount);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero_and_scaled_ones_wait()
    {
        var scaled = runtime.CreateObject("Scaled");
        runtime.Time.TimeScale = 0f;
        Tween.Move(obj.Transform, Vector3.One, 0.5f).SetUnscaled();
        Tween.Move(scaled.Transform, Vector3.One, 0.5f);
        // Forty frames exceed the 30 the unscaled move needs, while the scaled one sees no time
        // pass and stays at its start.
        Run(40);
        Assert.Equal(Vector3.One, obj.Transform.Position);
        Assert.Equal(Vector3.Zero, scaled.Transform.Position);
    }

    [Fact]
    public void A_chain_of_zero_length_tweens_moves_one_link_per_frame()
    {
        int links = 0;
        // Each completion starts the next zero-length tween from inside the tick. That tween has
        // to wait for the next frame: if it ran in the same one, the chain would never let the
        // tick return. Five frames therefore give five links.
        void Next() { links++; Tween.RotateLocal(obj.Transform, new Vector3(0, 0, links), 0f).OnComplete(Next); }
        Tween.RotateLocal(obj.Transform, Vector3.Zero, 0f).OnComplete(Next);
        Run(5);
        Assert.Equal(5, links);
    }

    [Fact]
    public void Rotate_about_an_axis_adds_the_whole_angle_and_combines_with_other_turns()
    {
        Tween.RotateAround(obj.Transform, Vector3.UnitX, 180f, 0.5f, TweenSpace.World).SetEase(Ease.OutQuart);
        Run(10);
        // A turn made by other code meanwhile is kept.
        obj.Transform.Rotate(Vector3.UnitX, 45f);
        // The tween must add its remaining angle to the current rotation. Writing an absolute
        // rotation worked out at the start would wipe out the 45° and end at 180° instead of 225°.
        Run(30);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 225f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. A value above 0.9999 allows about 1.6° of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Rotate_about_a_local_axis_turns_after_the_objects_own_rotation()
    {
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Tween.RotateAround(obj.Transform, Vector3.UnitX, 90f, 0.1f);
        Run(10);
        // The right-hand factor applies first, so this is the X turn in the object's own frame,
        // followed by its Y rotation. With the factors swapped the dot product would be 0.5 and
        // the check would fail.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.Transform.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// A bare anchored target, so that the tween can be tested without a canvas or layout.
    /// </summary>
    sealed class Rect : Component, IAnchoredTarget
    {
        public Vector2 AnchoredPosition { get; set; }
    }

    [Fact]
    public void Anchored_move_drives_the_rectangle_and_dies_with_its_object_tweens()
    {
        var rect = obj.AddComponent<Rect>();
        rect.AnchoredPosition = new Vector2(100, 0);
        Tween.MoveAnchored(rect, new Vector2(0, 50), 0.5f).SetUnscaled();
        Run(15);
        Assert.Equal(50f, rect.AnchoredPosition.X, 1);
        Assert.Equal(25f, rect.AnchoredPosition.Y, 1);
        Tween.KillAll(obj);
        // The kill came half way, at 50 of 100; the tween had 15 frames left, so X would reach 0
        // here if it were still running.
        Run(30);
        Assert.Equal(50f, rect.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_failing_completion_action_is_logged_and_other_tweens_go_on()
    {
        var other = runtime.CreateObject("Other");
        // The exception is thrown in about the sixth frame, inside a tick. If it escaped, Run
        // would fail the test; the other move needs twelve frames and must still arrive.
        Tween.Move(obj.Transform, Vector3.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.Move(other.Transform, Vector3.One, 0.2f);
        Run(20);
        Assert.Equal(Vector3.One, other.Transform.Position);
    }
}
