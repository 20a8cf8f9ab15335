using System.Diagnostics;

namespace Fivefold.Bench;

/// <summary>Timing and allocation helpers shared by the benchmarks: medians and percentiles, never means.</summary>
public static class Measure
{
    /// <summary>
    /// Runs <paramref name="body"/> for at least <paramref name="seconds"/> of wall time, on a scene
    /// of its own that is then thrown away. The runtime first runs new code unoptimised and
    /// recompiles what runs often only after a quiet spell of its compiler, so a benchmark's first
    /// seconds time code that steady play never runs; a measured scene built after this one starts
    /// on the optimised code and still plays from its own first frame.
    /// </summary>
    public static void WarmUp(double seconds, Action body)
    {
        long t0 = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(t0).TotalSeconds < seconds) body();
    }

    /// <summary>Runs <paramref name="body"/> <paramref name="samples"/> times after a warm-up; returns each duration in milliseconds.</summary>
    public static double[] Times(int warmup, int samples, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>
    /// Times several bodies in turns of <paramref name="perTurn"/> runs each, round after round, so a
    /// shared machine's load drifts over all of them alike; the first <paramref name="settle"/> runs of
    /// each turn refill the caches another body emptied and are not kept. Returns each body's durations in milliseconds.
    /// </summary>
    public static double[][] Interleaved(IReadOnlyList<Action> bodies, int rounds, int perTurn, int settle)
    {
        var times = new double[bodies.Count][];
        for (int b = 0; b < bodies.Count; b++) times[b] = new double[rounds * perTurn];
        for (int r = 0; r < rounds; r++)
            for (int b = 0; b < bodies.Count; b++)
            {
                for (int i = 0; i < settle; i++) bodies[b]();
                for (int i = 0; i < perTurn; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bodies[b]();
                    times[b][r * perTurn + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
            }
        return times;
    }

    /// <summary>Bytes this thread allocated over <paramref name="count"/> runs of <paramref name="body"/>, per run.</summary>
    public static double BytesPerRun(int count, Action body)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }

    public static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        if (sorted.Length == 0) return double.NaN;
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>
    /// Two worlds of half the largest crowd stepped in turn do the largest crowd's work over the same
    /// amount of data, each world with half its crowd. Costing as much as the largest crowd, they show
    /// that its extra time per member is the data outgrowing the processor's caches, not more work per member.
    /// </summary>
    public static void WorkingSetLine(double halves, double largest, double half, string halvesName, string largestName, string halfName) =>
        Console.WriteLine($"    {halvesName} stepped in turn: {halves:0.000} ms, {halves / largest:0.00}x {largestName} ({largest:0.000} ms), " +
                          $"{halves / (2 * half):0.00}x twice {halfName} ({half:0.000} ms each)");
}
