using System.Numerics;
using Fivefold.Content.Robots;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Level;

namespace Fivefold.Bench.Robots;

/// <summary>
/// Robots of the game's prefab chasing a scripted player round an arena with platforms and ramps:
/// whole frames (decisions, animation, navigation, ragdoll, physics) for 25 to 200 robots.
/// </summary>
public sealed class RobotsBenchmark : IBenchmark
{
    const float Dt = 1f / 60f;
    static readonly int[] Counts = [25, 50, 100, 200];

    public string Name => "robots";
    public string Description => "frame time and bytes per frame of 25/50/100/200 robots chasing a scripted player on an arena";

    public int Run(string[] args)
    {
        double? first = null;
        foreach (int count in Counts)
        {
            var arena = new RobotArena(count);
            // Until the robots have reached the player and their buffers have grown to the crowd round it.
            for (int i = 0; i < 1800; i++) arena.Frame();
            int plansBefore = arena.Plans();
            var times = Measure.Times(60, 900, arena.Frame);
            int plans = arena.Plans() - plansBefore;
            double bytes = Measure.BytesPerRun(1200, arena.Frame);
            double median = Measure.Median(times);
            first ??= median / count;
            Console.WriteLine($"{count,4} robots: median {median:0.00} ms per frame, p99 {Measure.Percentile(times, 0.99):0.00} ms, " +
                $"{median / count * 1000:0.0} µs per robot ({median / count / first.Value:0.00}x the 25-robot cost), {bytes:0} bytes per frame, " +
                $"{arena.Chasing()} chasing, {plans / (960.0 * count):0.000} path plans per robot per frame");
        }
        return 0;
    }
}
