/*
 * Builds a navigation mesh from a generated course, then times the build, nearest-point queries,
 * path queries and finally whole frames of walking agents. The queries and the agents share one
 * mesh and one array of random points, which the queries walk with a common running index. Report
 * times a query and turns its counter into a success rate. Course makes the geometry from a seed,
 * so the same seed gives the same work from run to run.
 */
using System.Diagnostics;
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;

namespace Fivefold.Bench.Navigation;

/// <summary>Mesh build, nearest-point and path queries on a 100 m × 100 m course of walls, ramps, platforms and holes.</summary>
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "navigation";
    public string Description => "nav mesh build, nearest point and path queries on a 100 m x 100 m course";

    public int Run(string[] args)
    {
        var sources = Course(seed: 7, out int walls, out int ramps, out int holes);
        Console.WriteLine($"course: 100 m x 100 m, {walls} walls, {ramps} ramps with platforms, {holes} holes, {sources.Count} sources");

        NavMesh mesh = null!;
        // The lambda keeps the last mesh built, and that one serves all the later measurements.
        var build = Measure.Times(1, 5, () => mesh = NavMesh.Build(sources));
        Console.WriteLine($"build: median {Measure.Median(build):0.0} ms, p99 {Measure.Percentile(build, 0.99):0.0} ms; {mesh.PolygonCount} polygons, {mesh.Links.Length} links, {mesh.IslandCount} islands, cell {mesh.CellSize} m");

        var random = new Random(11);
        var points = new Vector3[4096];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector3(random.NextSingle() * 100f - 50f, random.NextSingle() * 3f, random.NextSingle() * 100f - 50f);

        int next = 0, found = 0;
        void Near1()
        {
            // The array length is a power of two, so the mask wraps the index: 4095 is followed by
            // 0. It also keeps the index in range should the counter overflow to a negative
            // number.
            if (mesh.SamplePosition(points[next++ & 4095], out _, 1f)) found++;
        }
        void NearAny()
        {
            if (mesh.SamplePosition(points[next++ & 4095], out _, float.PositiveInfinity)) found++;
        }
        // The lambda and the ref argument reach the same captured variable, so the reset inside
        // Report is seen by the query and by the final reading.
        Report("nearest point within 1 m", Near1, 2000, 20000, () => found, ref found);
        Report("nearest point, no limit", NearAny, 2000, 20000, () => found, ref found);

        var path = new NavMeshPath();
        int complete = 0, paths = 0, corners = 0;
        float length = 0f;
        void Path()
        {
            // Each query uses up two points, so the sequence of start and end pairs repeats after
            // 2048 queries.
            var a = points[next++ & 4095];
            var b = points[next++ & 4095];
            mesh.CalculatePath(a, b, path);
            if (path.Status == NavMeshPathStatus.Complete) complete++;
            length += path.Length;
            corners += path.Corners.Count;
            paths++;
        }
        Report("path between random points", Path, 200, 2000, () => complete, ref complete);
        // These totals are not reset by Report, so the means cover its warm-up and allocation runs
        // too, 200 + 2000 + 1000 = 3200 paths, complete or not.
        Console.WriteLine($"  paths: mean length {length / paths:0.0} m, mean {corners / (double)paths:0.0} corners");

        Agents(mesh, points);
        return 0;
    }

    /// <summary>Frames of 50 agents walking the course, each given a new destination every second.</summary>
    static void Agents(NavMesh mesh, Vector3[] points)
    {
        const int count = 50;
        var runtime = new Runtime(3);
        var nav = runtime.AddSystem(new NavigationSystem());
        nav.SetMesh(mesh);
        var agents = new NavMeshAgent[count];
        for (int i = 0; i < count; i++)
        {
            // The unlimited search distance moves a random point to the nearest place on the mesh,
            // so that the agent starts on walkable ground.
            mesh.SamplePosition(points[i], out var start, float.PositiveInfinity);
            var o = runtime.CreateObject("agent");
            o.Transform.Position = start.Position;
            agents[i] = o.AddComponent<NavMeshAgent>();
            agents[i].Speed = 4f;
        }
        // Destinations begin after the points already used as starting places.
        int frame = 0, next = count;
        void Frame()
        {
            // One agent in 60 re-plans per frame, so each gets a new destination every second.
            var a = agents[frame % count];
            // In every 60 frames the last ten set no destination, which leaves 50 new destinations
            // per 60 frames for the 50 agents.
            if (frame % 60 < count) a.SetDestination(points[next++ & 4095]);
            frame++;
            runtime.Tick(1f / 60f);
        }
        var times = Measure.Times(120, 1200, Frame);
        double bytes = Measure.BytesPerRun(600, Frame);
        Console.WriteLine($"{count} agents walking: median {Measure.Median(times) * 1000:0.0} µs per frame, p99 {Measure.Percentile(times, 0.99) * 1000:0.0} µs, {bytes:0} bytes per frame");
    }

    static void Report(string label, Action query, int warmup, int samples, Func<int> hits, ref int counter)
    {
        // The counter must start at zero here, because the rate below divides by all the runs made
        // in this method: for 2000 warm-up runs and 20000 samples that is 23000, with the 1000
        // allocation runs.
        counter = 0;
        var times = Measure.Times(warmup, samples, query);
        double bytes = Measure.BytesPerRun(1000, query);
        Console.WriteLine($"{label}: median {Measure.Median(times) * 1000:0.0} µs, p99 {Measure.Percentile(times, 0.99) * 1000:0.0} µs, {bytes:0} bytes per query, {hits() * 100.0 / (warmup + samples + 1000):0}% found");
    }

    /// <summary>Floor tiles with gaps, walls, ramps up to platforms; the same for a given seed.</summary>
    internal static List<NavMeshSource> Course(int seed, out int walls, out int ramps, out int holes)
    {
        // All sizes and places come from this one sequence, so adding, removing or reordering a
        // draw changes everything generated after it.
        var random = new Random(seed);
        var sources = new List<NavMeshSource>();
        holes = 0;
        // 10 × 10 tiles of 10 m; every seventh tile is left out as a hole.
        for (int i = 0; i < 10; i++)
            for (int k = 0; k < 10; k++)
            {
                // Tiles 3, 10, 17 and so on up to 94 are skipped, which makes 14 holes and 86
                // tiles.
                if ((i * 10 + k) % 7 == 3) { holes++; continue; }
                // The centre lies half the 0.5 m thickness below zero, so the walking surface is
                // at height 0.
                sources.Add(NavMeshSource.Box(new Vector3(-45f + i * 10f, -0.25f, -45f + k * 10f), new Vector3(10f, 0.5f, 10f)));
            }
        walls = 40;
        for (int w = 0; w < walls; w++)
        {
            var c = new Vector3(random.NextSingle() * 90f - 45f, 1.5f, random.NextSingle() * 90f - 45f);
            var size = new Vector3(3f + random.NextSingle() * 9f, 3f, 0.5f + random.NextSingle() * 0.5f);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
            sources.Add(NavMeshSource.Box(c, size, turn));
        }
        ramps = 12;
        for (int r = 0; r < ramps; r++)
        {
            var foot = new Vector3(random.NextSingle() * 80f - 40f, 0f, random.NextSingle() * 80f - 40f);
            // The rise is 1 to 3 m and the slope 15 to 40 degrees. A rise of 2 m at 30 degrees
            // needs a run of 3.46 m and gives a sloping length of 4 m.
            float rise = 1f + random.NextSingle() * 2f, run = rise / MathF.Tan((15f + random.NextSingle() * 25f) * MathF.PI / 180f);
            float angle = MathF.Atan2(rise, run), len = MathF.Sqrt(rise * rise + run * run);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI * 2f);
            var along = Vector3.Transform(Vector3.UnitZ, yaw);
            // The box is placed by its centre, so it is lowered by about half its 0.2 m thickness
            // to bring its upper face, not its middle, near the line from foot to platform edge.
            var mid = foot + along * (run / 2f) + new Vector3(0f, rise / 2f - 0.1f * MathF.Cos(angle), 0f);
            // The extra 0.4 m lets the ramp overlap floor and platform by 0.2 m at each end,
            // leaving no gap. The tilt is applied before the yaw, and its angle is negative
            // because a positive turn about X would point +Z downwards.
            sources.Add(NavMeshSource.Box(mid, new Vector3(3f, 0.2f, len + 0.4f), yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle)));
            // The platform is 6 m deep, so a centre 3 m beyond the run puts its near edge where
            // the ramp ends.
            var top = foot + along * (run + 3f);
            sources.Add(NavMeshSource.Box(top + new Vector3(0f, rise / 2f, 0f), new Vector3(6f, rise, 6f), yaw));
        }
        return sources;
    }
}
