/*
 * Measures what the engine's physics adapter adds on top of Jitter2. Run builds the same pile of
 * bodies twice, once through the adapter and once directly, and steps both in turn. It then
 * measures queries and draw matrices on the adapter's pile, and ends with MeasureHands, which
 * splits the steps of a livelier scene into stages. BuildOurs and BuildBare must be changed
 * together, since the ratio means something only while both hold the same shapes, masses, damping
 * and solver settings. The goals are printed and do not affect the return value.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Fivefold.Bench.Physics;

/// <summary>
/// 300 dynamic boxes and capsules falling onto a static floor, stepped through our adapter and
/// through a bare Jitter2 world holding the same bodies, alternately in the same run; then the
/// buffer queries against the settled pile.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    const int Bodies = 300;
    /// <summary>
    /// The step length in seconds, 50 steps to the second. StepBare also uses it to work out
    /// gravity for each step.
    /// </summary>
    const float H = 0.02f;

    public string Name => "physics";
    public string Description => "300 boxes and capsules: adapter step vs bare Jitter2 step, bytes per step and per buffer query; 21 hands: adapter stages vs Jitter's step";

    public int Run(string[] args)
    {
        // --hands runs only the 21-hands case.
        // --axis N sweeps the trigger scan along axis N (0, 1, 2) instead of the one it picks.
        int axis = Array.IndexOf(args, "--axis") is int at and >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) ? n : -1;
        if (args.Contains("--hands")) { MeasureHands(args.Contains("--quick") ? 300 : 1200, axis); return 0; }
        int steps = args.Contains("--quick") ? 150 : 600;
        // Sleeping off: every body stays awake, the worst case and the same work in both worlds.
        // The bare world adds gravity before each step the way the adapter does, so both simulate
        // the same motion and the difference is the adapter's own cost.
        var ours = BuildOurs(out var runtime, out var ourBodies);
        ours.Jitter.AllowDeactivation = false;
        var bare = BuildBare(out var bareBodies);
        bare.AllowDeactivation = false;
        // One is added for the bare world's floor, which is not in its body array.
        Console.WriteLine($"bodies: ours {ours.BodyCount} Jitter bodies, bare {bareBodies.Length + 1}; {PhysicsWorld.SubstepCount} substeps, sleeping off");

        // Two simulated seconds pass unmeasured, so that the bodies fall and pile up and the code
        // has run before timing starts.
        for (int i = 0; i < 100; i++) { ours.Step(H); StepBare(bare, bareBodies); }
        var oursTimes = new double[steps];
        var bareTimes = new double[steps];
        long bytes = 0;
        for (int i = 0; i < steps; i++)
        {
            // The allocation counter is read outside the timed span, so reading it does not add to
            // the step time. The two worlds alternate step by step, so a change in the machine's
            // load falls on both alike.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            ours.Step(H);
            oursTimes[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            StepBare(bare, bareBodies);
            bareTimes[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // The awake counts and mean heights show whether the two worlds still do comparable work.
        // If they drift apart, the ratio below no longer measures the adapter alone.
        Console.WriteLine($"awake: ours {CountAwake(ours.Jitter)}, bare {CountAwake(bare)}; mean height ours {MeanHeight(ours.Jitter):F3}, bare {MeanHeight(bare):F3}");
        double mo = Measure.Median(oursTimes), mb = Measure.Median(bareTimes);
        Console.WriteLine($"step median: ours {mo:F3} ms, bare Jitter2 {mb:F3} ms, ratio {mo / mb:F3} (goal <= 1.25)");
        Console.WriteLine($"step p99: ours {Measure.Percentile(oursTimes, 0.99):F3} ms, bare {Measure.Percentile(bareTimes, 0.99):F3} ms");
        Console.WriteLine($"bytes allocated per step (ours): {bytes / (double)steps:F1}");

        var colliders = new Collider?[50];
        var hits = new RaycastHit[50];
        var center = new Vector3(0f, 1f, 0f);
        var top = new Vector3(0f, 10f, 0f);
        // One call each first: the shared candidate list grows to its working size once.
        ours.OverlapSphereNonAlloc(center, 4f, colliders);
        ours.SphereCastNonAlloc(top, 1f, -Vector3.UnitY, hits, 20f);
        ours.RaycastNonAlloc(top, -Vector3.UnitY, hits, 20f);
        // The arrays and the delegate exist before counting starts, so the figure holds only what
        // the query itself allocates.
        double overlapBytes = Measure.BytesPerRun(1000, () => ours.OverlapSphereNonAlloc(center, 4f, colliders));
        double sweepBytes = Measure.BytesPerRun(1000, () => ours.SphereCastNonAlloc(top, 1f, -Vector3.UnitY, hits, 20f));
        double rayBytes = Measure.BytesPerRun(1000, () => ours.RaycastNonAlloc(top, -Vector3.UnitY, hits, 20f));
        var overlapTimes = Measure.Times(100, 2000, () => ours.OverlapSphereNonAlloc(center, 4f, colliders));
        var sweepTimes = Measure.Times(100, 2000, () => ours.SphereCastNonAlloc(top, 1f, -Vector3.UnitY, hits, 20f));
        var rayTimes = Measure.Times(100, 2000, () => ours.RaycastNonAlloc(top, -Vector3.UnitY, hits, 20f));
        Console.WriteLine($"OverlapSphereNonAlloc: {overlapBytes:F1} bytes/call, median {Measure.Median(overlapTimes) * 1000:F1} us ({ours.OverlapSphereNonAlloc(center, 4f, colliders)} of 50 slots)");
        Console.WriteLine($"SphereCastNonAlloc: {sweepBytes:F1} bytes/call, median {Measure.Median(sweepTimes) * 1000:F1} us ({ours.SphereCastNonAlloc(top, 1f, -Vector3.UnitY, hits, 20f)} hits)");
        Console.WriteLine($"RaycastNonAlloc: {rayBytes:F1} bytes/call, median {Measure.Median(rayTimes) * 1000:F1} us");
        // This comes after the queries because it turns interpolation on for each body and steps
        // the world once more.
        MeasureDrawMatrices(ours, ourBodies);
        GC.KeepAlive(runtime);
        bare.Dispose();
        MeasureHands(args.Contains("--quick") ? 300 : 1200, axis);
        return 0;
    }

    /// <summary>
    /// The 21-hands course scene: each physics step's adapter stages against Jitter's own step, in
    /// the same run, with the pair events delivered, so a faster adapter can be checked to deliver the same.
    /// </summary>
    static void MeasureHands(int frames, int axis)
    {
        var crowd = new Hand.HandCrowd(20);
        // Built after the measured crowd, so the measured one keeps its object ids and its events' hash.
        Measure.WarmUp(frames < 1200 ? 1.0 : 3.0, new Hand.HandCrowd(20).Step);
        var world = PhysicsWorld.Of(crowd.Runtime);
        // The axis is forced before the settling steps, so the measured ones start from a scan
        // that has already been running along it.
        if (axis >= 0) world.ForcedSweepAxis = axis;
        for (int i = 0; i < 240; i++) crowd.Step();
        // There is room for two physics steps per crowd step.
        var stages = new PhysicsStageTimes(frames * 2);
        // Recording is switched on only after the 240 settling steps and off again after the
        // measured ones, so the stage times cover just the measured part.
        world.Stages = stages;
        // These are running totals, so their values are noted here and subtracted afterwards to
        // get the share of the measured steps.
        long triggers = world.TriggerEvents, collisions = world.CollisionEvents, solverBytes = world.SolverAllocatedBytes;
        // The hash cannot be subtracted like the counts. Its value before the measured steps is
        // printed beside the one after them, and two runs delivered the same events if both values
        // agree.
        ulong hash = world.TriggerEventHash;
        for (int i = 0; i < frames; i++) crowd.Step();
        world.Stages = null;
        Console.WriteLine($"21 hands on the course: {world.BodyCount} Jitter bodies, {stages.Count} steps; pair events {world.TriggerEvents - triggers} trigger, {world.CollisionEvents - collisions} collision; Jitter allocated {world.SolverAllocatedBytes - solverBytes} bytes");
        // The axis indexes a string of three letters, so it has to be 0, 1 or 2.
        Console.WriteLine($"  trigger scan along {"xyz"[world.SweepAxis]}; hash of the trigger events in delivered order {world.TriggerEventHash:x16} (from step 1: {hash:x16})");
        // Stage times are already in microseconds, so they are printed without the factor of 1000
        // that results of Measure.Times need.
        var jitter = stages.Stage(PhysicsStageTimes.JitterStage);
        var adapter = stages.Adapter();
        var own = stages.Adapter(callbacks: false);
        double mj = Measure.Median(jitter), ma = Measure.Median(adapter), mo = Measure.Median(own);
        Console.WriteLine($"  Jitter step: median {mj:F1} us, p99 {Measure.Percentile(jitter, 0.99):F1} us");
        Console.WriteLine($"  adapter stages: median {ma:F1} us, p99 {Measure.Percentile(adapter, 0.99):F1} us, ratio to Jitter {ma / mj:F2} (goal <= 0.25)");
        Console.WriteLine($"  adapter stages without the event delivery (the game's handlers): median {mo:F1} us, p99 {Measure.Percentile(own, 0.99):F1} us, ratio to Jitter {mo / mj:F2}");
        var line = new System.Text.StringBuilder("  stage medians (us):");
        // Jitter's own stage is left out because it has its own line above. The medians are taken
        // stage by stage, so they need not add up to the adapter's median.
        for (int s = 0; s < PhysicsStageTimes.StageCount; s++)
            if (s != PhysicsStageTimes.JitterStage) line.Append($" {PhysicsStageTimes.Names[s]} {Measure.Median(stages.Stage(s)):F1}");
        Console.WriteLine(line.ToString());
    }

    /// <summary>The renderer asks for every body's draw matrix each frame: with no body interpolating, then with all of them.</summary>
    static void MeasureDrawMatrices(PhysicsWorld world, Fivefold.Engine.Physics.RigidBody[] bodies)
    {
        // Summing one matrix element gives each result a use, so the calls cannot be dropped as
        // dead code.
        float sink = 0f;
        void DrawAll()
        {
            for (int i = 0; i < bodies.Length; i++) sink += world.GetDrawMatrix(bodies[i].Transform).M41;
        }
        DrawAll();
        double plainBytes = Measure.BytesPerRun(200, DrawAll);
        double plain = Measure.Median(Measure.Times(50, 500, DrawAll));
        // With the flag set, one step and one unmeasured pass come first, so the cost of switching
        // over stays out of the blended figures.
        foreach (var b in bodies) b.Interpolate = true;
        world.Step(H);
        DrawAll();
        double blendBytes = Measure.BytesPerRun(200, DrawAll);
        double blend = Measure.Median(Measure.Times(50, 500, DrawAll));
        Console.WriteLine($"draw matrices for {bodies.Length} bodies: none interpolating median {plain * 1000:F1} us, all interpolating {blend * 1000:F1} us ({world.InterpolatingBodyCount} blended), bytes per frame {plainBytes:F1} / {blendBytes:F1}");
        // This call boxes the float, which does no harm here because the allocation counts are
        // already finished.
        GC.KeepAlive(sink);
    }

    static void StepBare(World world, JRigidBody[] bodies)
    {
        // Gravity for one step is a change of speed of 9.81 × 0.02 = 0.1962 m/s downwards. It is
        // added by hand because BuildBare switches Jitter's gravity off for these bodies; with
        // both on they would fall twice as hard.
        var g = new JVector(0f, -9.81f * H, 0f);
        foreach (var b in bodies)
            if (b.IsActive) b.Data.Velocity += g;
        // The second argument turns multithreading off, so the whole step runs on the calling
        // thread.
        world.Step(H, false);
    }

    static int CountAwake(World w)
    {
        int n = 0;
        // Only dynamic bodies count, which keeps the static floor out of the number.
        foreach (var b in w.RigidBodies) if (b.IsActive && b.MotionType == MotionType.Dynamic) n++;
        return n;
    }

    static float MeanHeight(World w)
    {
        float sum = 0f;
        int n = 0;
        foreach (var b in w.RigidBodies) if (b.MotionType == MotionType.Dynamic) { sum += b.Position.Y; n++; }
        return n > 0 ? sum / n : 0f;
    }

    /// <summary>
    /// Lays the bodies out in three layers of 10 × 10. Body 237 is in column 7, row 3 of layer 2,
    /// at (3.1, 4.2, -2.1). The gaps of 1.3 m sideways and 1.6 m upwards exceed the size of the 1 m
    /// boxes and the 1.4 m capsules, so nothing overlaps at the start.
    /// </summary>
    static Vector3 Spot(int i) => new((i % 10) * 1.3f - 6f, 1f + (i / 100) * 1.6f, ((i / 10) % 10) * 1.3f - 6f);

    static PhysicsWorld BuildOurs(out Runtime runtime, out Fivefold.Engine.Physics.RigidBody[] bodies)
    {
        runtime = new Runtime(1);
        bodies = new Fivefold.Engine.Physics.RigidBody[Bodies];
        var world = PhysicsWorld.Of(runtime);
        var floor = runtime.CreateObject("Floor");
        // A floor 1 m thick centred at -0.5 has its top at height 0; the bare world repeats this.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        for (int i = 0; i < Bodies; i++)
        {
            var o = runtime.CreateObject($"Body{i}");
            o.Transform.Position = Spot(i);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = Vector3.One;
            else
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.4f;
                // This height includes both round ends, while Jitter's capsule takes only the
                // straight part: 1.4 - 2 × 0.4 = 0.6, the length given in BuildBare.
                c.Height = 1.4f;
            }
            bodies[i] = o.AddComponent<Fivefold.Engine.Physics.RigidBody>();
            // Matches the zero damping of the bare bodies; a difference here would let the two
            // piles settle differently.
            bodies[i].AngularDrag = 0f;
        }
        return world;
    }

    static World BuildBare(out JRigidBody[] bodies)
    {
        // Substeps and solver iterations are read from the adapter's constants, so changing them
        // there keeps both worlds on equal work.
        var world = new World { SubstepCount = PhysicsWorld.SubstepCount, SolveMode = SolveMode.Deterministic, SolverIterations = PhysicsWorld.SolverIterations };
        bodies = new JRigidBody[Bodies];
        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(60f, 1f, 60f));
        for (int i = 0; i < Bodies; i++)
        {
            JRigidBody b = world.CreateRigidBody();
            var p = Spot(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(i % 2 == 0 ? new BoxShape(1f) : new CapsuleShape(0.4f, 0.6f));
            // The mass is set after the shape, because adding a shape recomputes the body's mass
            // from it.
            b.SetMassInertia(1f);
            b.Damping = (0f, 0f);
            b.AffectedByGravity = false;
            bodies[i] = b;
        }
        return world;
    }
}
