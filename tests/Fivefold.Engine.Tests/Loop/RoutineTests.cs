/*
 * Specifies how routines advance with the runtime's frames. A routine runs at once up to its first
 * wait and goes on during later ticks, once what it yielded is over. Most tests start Steps on the
 * host component, move time with Frames and compare the log list, whose entries carry the frame
 * number, so both order and timing are checked. Others cover stopping, restarting, nesting, fixed
 * steps and time scale. The second class looks at routines started from a component's Start.
 */
using System.Collections;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Loop;

public sealed class RoutineTests
{
    sealed class Host : Component;

    readonly Runtime runtime = new(1);
    readonly List<string> log = new();
    readonly Host host;

    public RoutineTests() => host = runtime.CreateObject("host").AddComponent<Host>();

    IEnumerator Steps(object? wait, int count)
    {
        // Yields the same wait object on each round, so passing a shared instance also tests that
        // it can be reused. "done" is logged on the resume after the last wait, not with the last
        // step.
        for (int i = 0; i < count; i++)
        {
            log.Add($"step{i}@{runtime.Time.FrameCount}");
            yield return wait;
        }
        log.Add("done");
    }

    void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) runtime.Tick(dt);
    }

    /// <summary>
    /// With two steps the body needs two frames: the first resume logs step1, the second leaves the
    /// loop and logs "done".
    /// </summary>
    [Fact]
    public void Routine_RunsToFirstWaitAtOnce_ThenOncePerFrame()
    {
        var r = host.StartRoutine(Steps(null, 2));
        Assert.Equal(new[] { "step0@0" }, log);
        Frames(1);
        Assert.Equal(new[] { "step0@0", "step1@1" }, log);
        Frames(1);
        Assert.Equal("done", log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void SharedWait_ServesManyRoutinesFromTheirOwnStart()
    {
        // One object serves both routines, so the time waited so far has to be kept with each
        // routine. At 60 frames a second, half a second is 30 frames: the first ends at frame 30
        // and the second, started at 15, at frame 45.
        var halfSecond = new WaitForSeconds(0.5f);
        host.StartRoutine(Steps(halfSecond, 1));
        Frames(15);
        host.StartRoutine(Steps(halfSecond, 1));
        Frames(15);
        Assert.Equal(new[] { "step0@0", "step0@15", "done" }, log);
        Frames(15);
        Assert.Equal(4, log.Count);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(1f, true, true)]
    public void TimeScaleZero_FreezesScaledWaitsAndPhysics_NotRealTimeWaits(float scale, bool scaledDone, bool physicsRan)
    {
        runtime.Time.TimeScale = scale;
        bool scaled = false, real = false, fixedStep = false;
        host.StartRoutine(Flag(new WaitForSeconds(0.1f), () => scaled = true));
        host.StartRoutine(Flag(new WaitForSecondsRealtime(0.1f), () => real = true));
        host.StartRoutine(Flag(WaitForFixedStep.Instance, () => fixedStep = true));
        // Thirty frames are half a second of real time, well past both 0.1 s waits. At scale zero
        // the scaled wait makes no progress and no physics step runs, but frames are still
        // counted.
        Frames(30);
        Assert.Equal(scaledDone, scaled);
        Assert.True(real);
        Assert.Equal(physicsRan, fixedStep);
        Assert.Equal(30, runtime.Time.FrameCount);
    }

    static IEnumerator Flag(object wait, Action set)
    {
        yield return wait;
        set();
    }

    [Fact]
    public void Routine_StopsWhenObjectDeactivated_NotWhenComponentDisabled()
    {
        var r = host.StartRoutine(Steps(null, 100));
        host.Enabled = false;
        Frames(3);
        Assert.True(r.IsRunning);
        // One step at the start and one for each of the three frames.
        Assert.Equal(4, log.Count);
        host.SceneObject.SetActive(false);
        Assert.False(r.IsRunning);
        // Activating the object again does not revive the routine: deactivation ended it for good,
        // so the log stays at four entries.
        host.SceneObject.SetActive(true);
        Frames(3);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Routine_StopsWhenParentDeactivatedOrObjectDestroyed()
    {
        var parent = runtime.CreateObject("parent");
        host.Transform.SetParent(parent.Transform);
        var a = host.StartRoutine(Steps(null, 100));
        parent.SetActive(false);
        Assert.False(a.IsRunning);
        parent.SetActive(true);
        var b = host.StartRoutine(Steps(null, 100));
        runtime.Destroy(host.SceneObject);
        // Destroy is given a frame to take effect before the check, unlike SetActive and
        // DestroyImmediate, which are checked at once.
        Frames(1);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void RoutineStartedOnAnotherComponent_LivesWithThatComponentsObject()
    {
        var other = runtime.CreateObject("other").AddComponent<Host>();
        // Started from code that belongs to the host, but on the other component; that one's
        // object decides how long the routine lives.
        var r = other.StartRoutine(Steps(null, 100));
        host.SceneObject.SetActive(false);
        Frames(2);
        Assert.True(r.IsRunning);
        runtime.DestroyImmediate(other.SceneObject);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData(false, 0)] // restarted while the old run still goes
    [InlineData(true, 0)]  // restarted after the old run ended and was dropped from the scheduler
    [InlineData(true, 3)]
    public void RestartRoutine_ReusesTheHandle_StopsTheOldRun_AndTheNewRunIsStoppable(bool oldEnded, int framesBetween)
    {
        var first = host.StartRoutine(Steps(null, oldEnded ? 1 : 100));
        // A body with one step ends on the first frame, so two frames leave it finished and the
        // extra ones let more time pass. The long body is still running after one frame.
        Frames(oldEnded ? 2 + framesBetween : 1);
        Assert.Equal(!oldEnded, first.IsRunning);
        log.Clear();

        var second = host.RestartRoutine(first, Steps(null, 2));

        Assert.Same(first, second);
        Assert.True(second.IsRunning);
        // RestartRoutine has already run the new body to its first wait, so step0 carries the
        // frame before this one.
        Frames(1);
        // Only the new body runs: the old one, had it survived, would add a step line of its own.
        Assert.Equal(new[] { $"step0@{runtime.Time.FrameCount - 1}", $"step1@{runtime.Time.FrameCount}" }, log);
        // Shows that the new run is registered with its host again: without that, StopAllRoutines
        // would miss it and "done" would appear within the next two frames.
        host.StopAllRoutines();
        Assert.False(second.IsRunning);
        Frames(2);
        Assert.DoesNotContain("done", log);
    }

    [Fact]
    public void RestartRoutine_FromInsideItsOwnBody_RunsTheNewBodyCleanly()
    {
        Routine? handle = null;
        IEnumerator Relay(int generation)
        {
            log.Add($"gen{generation}");
            yield return null;
            // The new body runs to its first wait inside this call, so "gen1" is logged before
            // "after0". The old body then returns, and its end must not mark the shared handle as
            // finished.
            if (generation < 2) handle = host.RestartRoutine(handle, Relay(generation + 1));
            log.Add($"after{generation}");
        }
        handle = host.StartRoutine(Relay(0));
        // Frame 1 logs gen1 and after0, frame 2 gen2 and after1, and frame 3 after2. The fourth
        // frame would reveal a body that ran again.
        Frames(4);
        // Each old body finishes its own line after handing over; nothing runs twice or is lost.
        Assert.Equal(new[] { "gen0", "gen1", "after0", "gen2", "after1", "after2" }, log);
        Assert.False(handle!.IsRunning);
    }

    [Fact]
    public void StopByHandle_AndStopAll_EndOnlyTheirRoutines()
    {
        var other = runtime.CreateObject("other").AddComponent<Host>();
        var a = host.StartRoutine(Steps(null, 100));
        var b = host.StartRoutine(Steps(null, 100));
        var c = other.StartRoutine(Steps(null, 100));
        // Stopping by handle leaves the host's second routine alone, and stopping all of the
        // host's routines leaves the other component's alone.
        host.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        host.StopAllRoutines();
        Assert.False(b.IsRunning);
        Assert.True(c.IsRunning);
    }

    [Fact]
    public void WaitUntil_NestedRoutinesAndHandles_ResumeInOrder()
    {
        bool gate = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => gate);
            log.Add("gate");
            // Yielding an enumerator runs it as a nested body in place, while yielding a handle,
            // as below, waits for a routine that runs on its own.
            yield return Inner();
            log.Add("after-inner");
            var child = host.StartRoutine(Steps(null, 2));
            yield return child;
            log.Add("after-child");
        }
        host.StartRoutine(Outer());
        Frames(3);
        Assert.Empty(log);
        gate = true;
        // Frame 4 sees the gate open and enters the nested body at once, without losing a frame
        // between "gate" and "inner".
        Frames(1);
        Assert.Equal(new[] { "gate", "inner" }, log);
        Frames(5);
        // In frame 5 the nested body ends, the outer one goes on and the child logs its first
        // step, so finishing a nested level costs no extra frame.
        Assert.Equal(new[] { "gate", "inner", "inner-end", "after-inner", "step0@5", "step1@6", "done", "after-child" }, log);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void DeeplyNestedRoutines_UnwindInOrder_AndStopClearsEveryLevel(int levels)
    {
        IEnumerator Level(int n)
        {
            log.Add($"in{n}");
            yield return null;
            if (n < levels) yield return Level(n + 1);
            log.Add($"out{n}");
        }
        // Each level enters the next in the same frame it resumes, so the deepest resumes after `levels` frames.
        var r = host.StartRoutine(Level(1));
        Frames(levels - 1);
        Assert.True(r.IsRunning);
        Frames(1);
        Assert.False(r.IsRunning);
        var expected = new List<string>();
        for (int n = 1; n <= levels; n++) expected.Add($"in{n}");
        for (int n = levels; n >= 1; n--) expected.Add($"out{n}");
        Assert.Equal(expected, log);

        // Stopped half way down, the routine never resumes at any level.
        log.Clear();
        r = host.StartRoutine(Level(1));
        // For nine levels this is four frames, which have logged in1 to in5. For one level it is
        // zero frames, so the routine is stopped at its first wait.
        Frames(levels / 2);
        r.Stop();
        int seen = log.Count;
        Frames(levels + 2);
        Assert.Equal(seen, log.Count);
        Assert.DoesNotContain(log, l => l.StartsWith("out", StringComparison.Ordinal));
    }

    [Fact]
    public void FixedStepWait_ResumesInsideTheNextPhysicsStep()
    {
        bool inFixed = false;
        // Stays at -1 until the body resumes, which separates "not yet" from a step count of zero.
        long step = -1;
        IEnumerator Body()
        {
            yield return WaitForFixedStep.Instance;
            inFixed = runtime.Time.InFixedStep;
            step = runtime.Time.FixedStepCount;
        }
        host.StartRoutine(Body());
        // The physics step is 0.02 s, so one tick of 0.01 s is not enough; the second completes
        // the step, and the wait ends inside it.
        runtime.Tick(0.01f);
        Assert.Equal(-1, step);
        runtime.Tick(0.01f);
        Assert.True(inFixed);
        Assert.Equal(1, step);
    }

    [Fact]
    public void FrameTime_IsCappedAndScaled()
    {
        runtime.Time.TimeScale = 0.5f;
        runtime.Tick(2f);
        // Two seconds at half speed would be one second of scaled time; the cap brings it down to
        // 1/6 s. The unscaled value below keeps the full two seconds.
        Assert.Equal(1f / 6f, runtime.Time.DeltaTime, 5);
        Assert.Equal(2f, runtime.Time.UnscaledDeltaTime);
        // 1/6 s of scaled time holds 8 physics steps of 0.02 s.
        Assert.Equal(8, runtime.Time.FixedStepCount);
    }
}

public sealed class RoutineStartTests
{
    sealed class WaitsAFrameFromStart : Component
    {
        /// <summary>
        /// Both fields use -1 for "has not happened", as frame numbers are not negative.
        /// </summary>
        public int resumedOnFrame = -1;
        public int startedOnFrame = -1;

        protected override void Start()
        {
            startedOnFrame = Time.FrameCount;
            // The body runs to its wait here, in the middle of a tick. Routines resumed later in
            // that same tick must leave this one alone, or its one-frame wait would last no time.
            StartRoutine(Body());
        }

        System.Collections.IEnumerator Body()
        {
            yield return null;
            resumedOnFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void RoutineStartedInStart_WaitingOneFrame_ResumesOnTheNextFrame()
    {
        var runtime = new Runtime(1);
        var c = runtime.CreateObject("c").AddComponent<WaitsAFrameFromStart>();
        runtime.Tick(1f / 60f);
        Assert.Equal(-1, c.resumedOnFrame);
        runtime.Tick(1f / 60f);
        // Compared with the recorded start frame and not with a fixed number, so the test does not
        // depend on where the frame count begins.
        Assert.Equal(c.startedOnFrame + 1, c.resumedOnFrame);
    }
}
