namespace Fivefold.Bench.Hand;

/// <summary>
/// The walking course headless with the player's hand and 20 more hands under one scripted stick
/// (<see cref="HandCrowd"/>). Reports the whole frame: median, p99 and bytes allocated per frame;
/// then the scaling table: 1 to 80 hands on a flat floor, frame median and the cost per hand.
/// </summary>
public sealed class HandCourseBenchmark : IBenchmark
{
    const int ExtraHands = 20;
    static readonly int[] Crowds = [1, 5, 10, 20, 40, 80];

    public string Name => "hands";
    public string Description => "1 player hand + 20 hands walking the course under a scripted stick: frame time and bytes per frame; 1-80 hands on a flat floor";

    public int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        var crowd = new HandCrowd(ExtraHands);
        // Built after the measured crowd, so the measured one keeps its object ids.
        Measure.WarmUp(quick ? 1.0 : 3.0, new HandCrowd(ExtraHands).Step);
        var times = Measure.Times(240, quick ? 600 : 1800, crowd.Step);
        var physics = Engine.Physics.PhysicsWorld.Of(crowd.Runtime);
        long solverBefore = physics.SolverAllocatedBytes;
        double bytes = Measure.BytesPerRun(600, crowd.Step);
        double solverBytes = (physics.SolverAllocatedBytes - solverBefore) / 600.0;
        Console.WriteLine($"hands on the course: {crowd.Hands} hands, 5 fingers each; time scale {crowd.Runtime.Time.TimeScale}, the player's hand walked {crowd.Walked:0.0} units");
        if (crowd.Runtime.Time.TimeScale == 0f || crowd.Walked < 10f)
        {
            Console.Error.WriteLine("the hands did not walk: the figures would measure a frozen level");
            return 1;
        }
        Console.WriteLine($"  frame: median {Measure.Median(times):0.000} ms, p99 {Measure.Percentile(times, 0.99):0.000} ms, {bytes:0.0} bytes/frame " +
                          $"({bytes - solverBytes:0.0} outside Jitter's step, {solverBytes:0.0} its island and arbiter pools growing)");
        Console.WriteLine($"  per hand: median {Measure.Median(times) / crowd.Hands:0.0000} ms");
        if (args.Contains("--no-scaling")) return 0;

        // The course's player hand walks too; the crowd's hands stand on a flat floor of their own.
        // Every crowd is timed in turns with the others, so the machine's load falls on all of them alike.
        var crowds = Crowds.Select(n => new HandCrowd(n - 1, flatFloor: true)).ToList();
        // Two crowds of half the largest, stepped one after the other: the largest crowd's work, in two worlds half its size.
        var halves = (new HandCrowd(Crowds[^1] / 2 - 1, flatFloor: true), new HandCrowd(Crowds[^1] / 2 - 1, flatFloor: true));
        var bodies = crowds.Select(c => (Action)c.Step).Append(() => { halves.Item1.Step(); halves.Item2.Step(); }).ToList();
        foreach (var body in bodies) for (int i = 0; i < 120; i++) body();
        var scaling = Measure.Interleaved(bodies, quick ? 5 : 15, 60, 10);
        Console.WriteLine("  scaling on a flat floor (hands = crowd + the player's hand on the course), every crowd timed in turns:");
        Console.WriteLine("    hands   median ms   p99 ms   us/hand over 1   bytes/frame");
        double one = Measure.Median(scaling[0]);
        for (int k = 0; k < crowds.Count; k++)
        {
            var c = crowds[k];
            double b = Measure.BytesPerRun(120, c.Step);
            double m = Measure.Median(scaling[k]);
            string per = k == 0 ? "-" : $"{(m - one) / (c.Hands - 1) * 1000:0.0}";
            Console.WriteLine($"    {c.Hands,5}   {m,9:0.000}   {Measure.Percentile(scaling[k], 0.99),6:0.000}   {per,14}   {b,11:0}");
        }
        Measure.WorkingSetLine(Measure.Median(scaling[^1]), Measure.Median(scaling[crowds.Count - 1]), Measure.Median(scaling[Array.IndexOf(Crowds, Crowds[^1] / 2)]), $"two crowds of {Crowds[^1] / 2} hands", $"one of {Crowds[^1]}", $"one of {Crowds[^1] / 2}");
        return 0;
    }
}
