/*
 * Builds a crowd of robots that share one animator controller, plus bare transforms driven by
 * tweens, then times a fixed 1/60 s tick of the runtime that holds them. Run sets up the scene,
 * and its local Frame function restarts a move tween on even frames before it ticks. The same
 * runtime carries on from the timing pass into two allocation passes, the last of which ticks
 * without starting tweens. That last byte count alone decides the exit code.
 */
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;

namespace Fivefold.Bench.Animation;

/// <summary>
/// 100 animated robots (20 bones, idle and walk-run blends with root motion, events, a second
/// layer) and about 450 tweens in flight, stepped as headless frames: time and bytes per frame.
/// </summary>
public sealed class AnimationBenchmark : IBenchmark
{
    // Movers restart a 5 s move every other frame in turn, so about 150 moves run beside the 300 turns.
    const int Robots = 100, Bones = 20, Tweens = 300, Movers = 150;

    public string Name => "animation";
    public string Description => "100 animators of 20 bones with blends, events and root motion, plus about 450 running tweens";

    sealed class Receiver : Component, IRootMotionReceiver
    {
        readonly List<AnimatorClipInfo> clips = new();
        public float Distance;
        public int Steps;
        public void OnAnimatorMove(Animator animator)
        {
            // Fills the one list this receiver keeps, so the clip query is part of the measured
            // frame without a new list per call.
            animator.GetCurrentClips(0, clips);
            Distance += animator.DeltaPosition.Length();
        }
        /// <summary>
        /// Reached by name: the string given to AddEvent in BuildController must match this
        /// method's name, so rename both together.
        /// </summary>
        void AnimEvent_Step() => Steps++;
    }

    public int Run(string[] args)
    {
        var runtime = new Runtime(7);
        var controller = BuildController();
        var animators = new Animator[Robots];
        for (int r = 0; r < Robots; r++)
        {
            var robot = runtime.CreateObject("Robot" + r);
            var parent = robot.Transform;
            // Each bone becomes the parent of the next, giving one chain 20 deep whose paths (B0,
            // B0/B1, ...) are the ones the clips' tracks address.
            for (int b = 0; b < Bones; b++) parent = runtime.CreateObject("B" + b, parent).Transform;
            robot.AddComponent<Receiver>();
            var a = robot.AddComponent<Animator>();
            a.Controller = controller;
            // The remainder is taken on integers before the float division, so robots cycle
            // through 0, 1/3, 2/3 and 1, at or right beside the four idle thresholds.
            a.SetFloat("IdleBlend", r % 4 / 3f);
            a.SetBool("Walk", r % 2 == 0);
            a.SetFloat("WalkBlend", r % 10 / 10f);
            if (r % 3 == 0) a.SetLayerWeight(1, 0.5f);
            animators[r] = a;
        }
        var spinners = new Transform[Tweens];
        for (int i = 0; i < Tweens; i++) spinners[i] = runtime.CreateObject("Spinner" + i).Transform;
        var movers = new Transform[Movers];
        for (int i = 0; i < Movers; i++) movers[i] = runtime.CreateObject("Mover" + i).Transform;

        int frame = 0;
        void Frame()
        {
            frame++;
            // Keep the tween count steady: restart one tween whenever an old one would have ended.
            if (frame % 2 == 0)
            {
                // Frame 2 picks mover 1, frame 4 mover 2, and a mover comes round again after 300
                // frames. At 60 ticks per second that is the 5 s its move lasts, so the old tween
                // is killed about when it would end.
                var m = movers[frame / 2 % Movers];
                Tween.KillAll(m);
                Tween.Move(m, new Vector3(frame % 7, 1, 0), 5f).SetEase(Ease.InOutSine);
            }
            runtime.Tick(1f / 60f);
        }
        // 1000 s is 60,000 ticks, far more than the counts passed to Measure below, so these turns
        // stay in flight throughout.
        for (int i = 0; i < Tweens; i++) Tween.RotateLocal(spinners[i], new Vector3(0, 350, 0), 1000f).SetEase(Ease.OutElastic);

        var times = Measure.Times(120, 1200, Frame);
        // Moves still running after this pass end within 300 ticks of the steady pass, which then
        // goes on with the 300 turns alone.
        double bytes = Measure.BytesPerRun(600, Frame);
        // Tweens started by the loop itself allocate their handle; measure the steady state without them.
        double steadyBytes = Measure.BytesPerRun(600, () => runtime.Tick(1f / 60f));

        Console.WriteLine($"frame: median {Measure.Median(times):F3} ms, p99 {Measure.Percentile(times, 0.99):F3} ms");
        Console.WriteLine($"bytes/frame: {steadyBytes:F0} in steady play, {bytes:F0} with one new tween every other frame");
        Console.WriteLine($"per animator: {Measure.Median(times) * 1000.0 / Robots:F2} us (upper bound, tweens included)");
        // Only an exact zero in the steady pass succeeds; the bytes of the pass that starts tweens
        // are printed but not judged.
        return steadyBytes == 0 ? 0 : 1;
    }

    static AnimatorController BuildController()
    {
        AnimationClip Clip(string name, float angle, float length)
        {
            var c = new AnimationClip(name, length, loop: true);
            var path = "";
            for (int b = 0; b < Bones; b++)
            {
                path = b == 0 ? "B0" : path + "/B" + b;
                c.Track(path).AddEuler(0f, Vector3.Zero).AddEuler(length * 0.5f, new Vector3(angle, 0, angle * 0.5f)).AddEuler(length, Vector3.Zero)
                    .AddPosition(0f, new Vector3(0, 0.1f, 0)).AddPosition(length, new Vector3(0, 0.1f, 0));
            }
            c.AddEvent(length * 0.5f, "AnimEvent_Step");
            // The root advances by the clip's own length in units, so each clip travels 1 unit per
            // second: 0.6 units in the 0.6 s run.
            c.AddRootPosition(0f, Vector3.Zero).AddRootPosition(length, new Vector3(0, 0, length));
            return c;
        }
        var ctl = new AnimatorController("BenchRobot");
        ctl.AddParameter("IdleBlend", AnimatorParameterType.Float);
        ctl.AddParameter("WalkBlend", AnimatorParameterType.Float);
        ctl.AddParameter("Walk", AnimatorParameterType.Bool);
        var layer = ctl.AddLayer("Base");
        var idle = layer.AddState("Idle", new BlendTree1D("Idles", "IdleBlend")
            .Add(Clip("idle_a", 5, 2f), 0f).Add(Clip("idle_b", 8, 2.5f), 0.33333f).Add(Clip("idle_c", 3, 3f), 0.66666f).Add(Clip("idle_d", 6, 1.5f), 1f));
        var move = layer.AddState("Move", new BlendTree1D("Move", "WalkBlend").Add(Clip("TR_walk2", 20, 1f), 0f).Add(Clip("TR_run", 35, 0.6f), 1f));
        idle.AddTransition(move).When("Walk").Fade(0.25f);
        move.AddTransition(idle).When("Walk", false).Fade(0.25f);
        // Second layer added, hence index 1 in Run's SetLayerWeight call. It starts at weight 0,
        // and robots whose number divides by 3 raise it to 0.5.
        var upper = ctl.AddLayer("Upper", 0f);
        upper.AddState("Wave", Clip("wave", 40, 1.2f));
        return ctl;
    }
}
