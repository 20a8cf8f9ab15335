/*
 * Measures how frame cost grows with the crowd, and where the time goes. For each crowd Run builds
 * a RobotArena, lets it settle, then takes frame times, allocation and physics timings in separate
 * passes over the same arena, so each pass finds the crowd further along in its chase. The arenas
 * are kept, because with more than one crowd Scaling times them again in turns. Their order in the
 * list matches the crowds array, and Scaling relies on that as well as on the largest crowd being
 * last.
 */
namespace Fivefold.Bench.Robots;

/// <summary>
/// Robots and enemy hands of the game's prefabs chasing a scripted player round one arena: whole
/// frames (decisions, fingers and IK, animation, navigation, physics) for 25 robots with 5 hands
/// up to 200 robots with 40 hands.
/// </summary>
public sealed class EnemyHandsBenchmark : IBenchmark
{
    static readonly (int robots, int hands)[] Crowds = [(25, 5), (50, 10), (100, 20), (200, 40)];

    public string Name => "enemyhands";
    public string Description => "frame time and bytes per frame of 25/50/100/200 robots with 5/10/20/40 enemy hands chasing a scripted player";

    public int Run(string[] args)
    {
        // "--split" runs robots alone, hands alone and both together, so their costs can be told
        // apart. "--crowd" needs two numbers after it; with fewer it falls through to the default
        // crowds, and text that is not a number throws.
        var crowds = args.Length > 0 && args[0] == "--split" ? [(100, 0), (0, 20), (100, 20)]
            : args.Length > 2 && args[0] == "--crowd" ? [(int.Parse(args[1]), int.Parse(args[2]))]
            : Crowds;
        var arenas = new List<RobotArena>();
        foreach (var (robots, hands) in crowds)
        {
            var arena = new RobotArena(robots, hands);
            arenas.Add(arena);
            // 1,800 frames are 30 s of game time, enough for the player to walk more than one full
            // round with the crowd behind it.
            for (int i = 0; i < 1800; i++) arena.Frame();
            int plansBefore = arena.HandPlans();
            var physics = Engine.Physics.PhysicsWorld.Of(arena.Runtime);
            // 960 frames at two steps each make 1,920 records, which stays below the 2,000 given
            // here.
            var stages = new Engine.Physics.PhysicsStageTimes(2000);
            physics.Stages = stages;
            var times = Measure.Times(60, 900, arena.Frame);
            // Recording stops here so that it does not weigh on the allocation passes below. The
            // stages include the 60 warm-up frames, which is why steps and plans are later divided
            // by 960 and not 900.
            physics.Stages = null;
            // Two steps a frame at most; the physics step's share of the frame, by its stages.
            double step = Measure.Median(stages.Stage(Engine.Physics.PhysicsStageTimes.JitterStage)) + Measure.Median(stages.Adapter());
            int plans = arena.HandPlans() - plansBefore;
            // The least of three windows: a pool that grows once to a larger crowd is not garbage per frame.
            double bytes = double.MaxValue, solverBytes = 0;
            for (int w = 0; w < 3; w++)
            {
                long solverBefore = physics.SolverAllocatedBytes;
                double b = Measure.BytesPerRun(400, arena.Frame);
                // Skipping a worse window keeps both figures from the same window; otherwise
                // subtracting the solver's share from the total would mix two different stretches.
                if (b >= bytes) continue;
                bytes = b;
                solverBytes = (physics.SolverAllocatedBytes - solverBefore) / 400.0;
            }
            double median = Measure.Median(times);
            // The broad phase's own stages, summed over frames: where a packed crowd's extra time goes.
            var tree = physics.Jitter.DynamicTree;
            // Last closes each enum, so its value is the number of stages before it and serves as
            // the array length.
            var treeSums = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
            var worldSums = new double[(int)Jitter2.World.Timings.Last];
            for (int f = 0; f < 300; f++)
            {
                arena.Frame();
                // Each reading is divided by 300 as it is added, so the sums end up as means per
                // frame.
                for (int t = 0; t < treeSums.Length; t++) treeSums[t] += tree.DebugTimings[t] / 300.0;
                for (int t = 0; t < worldSums.Length; t++) worldSums[t] += physics.Jitter.DebugTimings[t] / 300.0;
            }
            Console.WriteLine("    adapter stages (median per step): " + string.Join(", ", Enumerable.Range(0, Engine.Physics.PhysicsStageTimes.StageCount).Select(t => $"{Engine.Physics.PhysicsStageTimes.Names[t]} {Measure.Median(stages.Stage(t)) / 1000:0.000} ms")));
            Console.WriteLine("    broad phase per frame: " + string.Join(", ", Enumerable.Range(0, treeSums.Length).Select(t => $"{(Jitter2.Collision.DynamicTree.Timings)t} {treeSums[t]:0.000} ms")));
            Console.WriteLine("    world per frame: " + string.Join(", ", Enumerable.Range(0, worldSums.Length).Select(t => $"{(Jitter2.World.Timings)t} {worldSums[t]:0.000} ms")));
            var jitter = physics.Jitter;
            var (_, pairs) = jitter.DynamicTree.HashSetInfo;
            // Cost per enemy counts robots and hands alike: 6 ms for 100 + 20 is 6 / 120 * 1000 =
            // 50 µs.
            int crowd = robots + hands;
            Console.WriteLine($"{robots,4} robots + {hands,2} hands: median {median:0.00} ms per frame, p99 {Measure.Percentile(times, 0.99):0.00} ms, " +
                $"{median / crowd * 1000:0.0} µs per enemy, {bytes:0} bytes per frame ({bytes - solverBytes:0.0} outside Jitter's step), " +
                $"physics step {step / 1000:0.00} ms ({stages.Count / 960.0:0.0} a frame), " +
                $"{jitter.RawData.ActiveRigidBodies.Length} awake bodies, {jitter.RawData.ActiveContacts.Length} contacts, {pairs} broad-phase pairs, " +
                $"{arena.AgentNeighbours():0.0} agents overlapping each agent, " +
                $"{arena.Chasing()} robots and {arena.HandsChasing()} hands chasing, {(hands > 0 ? plans / (960.0 * hands) : 0):0.000} path plans per hand per frame");
        }
        // A single crowd, as from "--crowd", has nothing to be compared with.
        if (crowds.Length > 1) Scaling(crowds, arenas);
        return 0;
    }

    /// <summary>
    /// Every crowd timed in turns with the others, so the machine's load falls on all of them alike,
    /// and two arenas of half the largest crowd stepped one after the other.
    /// </summary>
    static void Scaling((int robots, int hands)[] crowds, List<RobotArena> arenas)
    {
        var (robots, hands) = crowds[^1];
        var halves = (new RobotArena(robots / 2, hands / 2), new RobotArena(robots / 2, hands / 2));
        // The halves are new arenas and need the same 1,800 settling frames the others had before
        // they can be compared.
        for (int i = 0; i < 1800; i++) { halves.Item1.Frame(); halves.Item2.Frame(); }
        // The pair of halves goes last, so times[^1] belongs to it and times[arenas.Count - 1] to
        // the largest crowd.
        var bodies = arenas.Select(a => (Action)a.Frame).Append(() => { halves.Item1.Frame(); halves.Item2.Frame(); }).ToList();
        var times = Measure.Interleaved(bodies, 15, 60, 10);
        Console.WriteLine("  scaling, every crowd timed in turns:");
        Console.WriteLine("    robots + hands   median ms   p99 ms   µs per enemy   x the smallest's   µs per enemy added");
        double first = 0, previous = 0;
        int previousCrowd = 0;
        for (int k = 0; k < arenas.Count; k++)
        {
            int crowd = crowds[k].robots + crowds[k].hands;
            double m = Measure.Median(times[k]);
            if (k == 0) first = m / crowd;
            // The marginal cost: going from 30 enemies at 1.5 ms to 60 at 3.3 ms gives 1.8 / 30 *
            // 1000 = 60 µs for each one added, though the average is only 55.
            string added = k == 0 ? "-" : $"{(m - previous) / (crowd - previousCrowd) * 1000:0.0}";
            Console.WriteLine($"    {crowds[k].robots,6} + {crowds[k].hands,2}   {m,9:0.000}   {Measure.Percentile(times[k], 0.99),6:0.00}   {m / crowd * 1000,12:0.0}   {m / crowd / first,16:0.00}   {added,18}");
            previous = m;
            previousCrowd = crowd;
        }
        // Tuples compare by value, so this finds a crowd of exactly half the largest. The default
        // list has (100, 20) for (200, 40); "--split" has no (50, 10), gets -1 and prints no such
        // line.
        int half = Array.IndexOf(crowds, (robots / 2, hands / 2));
        if (half >= 0)
            Measure.WorkingSetLine(Measure.Median(times[^1]), Measure.Median(times[arenas.Count - 1]), Measure.Median(times[half]),
                $"two arenas of {robots / 2} + {hands / 2}", $"one of {robots} + {hands}", $"one of {robots / 2} + {hands / 2}");
    }
}
