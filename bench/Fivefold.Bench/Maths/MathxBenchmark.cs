/*
 * Times vector and rotation functions over fixed arrays of pseudo-random inputs, one whole batch
 * per sample, because a single call is too short for the clock. Functions with a System.Numerics
 * counterpart go through Compare, which prints a ratio, and the rest go through Single; both rely
 * on Time for the figures. Each loop adds its results to a sink field that is printed at the end.
 * The figures are for reading only, and Run returns 0 whatever they are.
 */
using System.Numerics;
using MathxOps = Fivefold.Engine.Maths.Mathx;

namespace Fivefold.Bench.Maths;

/// <summary>
/// The per-frame vector and rotation rules against the plain System.Numerics operations they guard:
/// time per call and bytes allocated, which must be zero.
/// </summary>
public sealed class MathxBenchmark : IBenchmark
{
    const int Batch = 10_000;

    readonly Vector3[] vectors = new Vector3[Batch];
    readonly Quaternion[] rotations = new Quaternion[Batch];
    Vector3 vectorSink;
    Quaternion rotationSink;
    float floatSink;

    public string Name => "mathx";
    public string Description => "Mathx vector/rotation rules: ns per call, bytes per batch, ratio to System.Numerics";

    public int Run(string[] args)
    {
        // The fixed seed gives each run the same inputs, so figures from two runs can be compared.
        var random = new Random(1);
        for (int i = 0; i < Batch; i++)
        {
            // Components lie in [-1, 1), so the vectors are mostly not of unit length and
            // Normalize has real work to do.
            vectors[i] = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            rotations[i] = Quaternion.Normalize(new Quaternion(vectors[i], random.NextSingle()));
        }

        Compare("Normalize", () =>
        {
            for (int i = 0; i < Batch; i++) vectorSink += MathxOps.Normalize(vectors[i]);
        }, () =>
        {
            for (int i = 0; i < Batch; i++) vectorSink += Vector3.Normalize(vectors[i]);
        });
        // Loops that take neighbouring pairs start at 1 and make 9,999 calls, while Time divides
        // by 10,000, an error of 0.01%.
        Compare("Slerp (rotations)", () =>
        {
            for (int i = 1; i < Batch; i++) rotationSink += MathxOps.Slerp(rotations[i - 1], rotations[i], 0.3f);
        }, () =>
        {
            for (int i = 1; i < Batch; i++) rotationSink += Quaternion.Slerp(rotations[i - 1], rotations[i], 0.3f);
        });
        Compare("Nlerp (rotations)", () =>
        {
            for (int i = 1; i < Batch; i++) rotationSink += MathxOps.Nlerp(rotations[i - 1], rotations[i], 0.3f);
        }, () =>
        {
            // Quaternion.Lerp also takes the shorter way round and normalises its result, which
            // makes it the counterpart of Nlerp.
            for (int i = 1; i < Batch; i++) rotationSink += Quaternion.Lerp(rotations[i - 1], rotations[i], 0.3f);
        });
        Single("RotateTowards (rotations)", () =>
        {
            for (int i = 1; i < Batch; i++) rotationSink += MathxOps.RotateTowards(rotations[i - 1], rotations[i], 5f);
        });
        Single("Angle (rotations)", () =>
        {
            for (int i = 1; i < Batch; i++) floatSink += MathxOps.Angle(rotations[i - 1], rotations[i]);
        });
        Single("Slerp (directions)", () =>
        {
            for (int i = 1; i < Batch; i++) vectorSink += MathxOps.Slerp(vectors[i - 1], vectors[i], 0.3f);
        });
        Single("ProjectOnPlane", () =>
        {
            for (int i = 1; i < Batch; i++) vectorSink += MathxOps.ProjectOnPlane(vectors[i - 1], vectors[i]);
        });
        Single("LookRotation", () =>
        {
            for (int i = 1; i < Batch; i++) rotationSink += MathxOps.LookRotation(vectors[i - 1], vectors[i]);
        });
        Single("ToEuler", () =>
        {
            for (int i = 0; i < Batch; i++) vectorSink += MathxOps.ToEuler(rotations[i]);
        });
        // The sums only keep the results observable so no call is optimised away.
        Console.WriteLine($"  (checksum {floatSink + vectorSink.X + rotationSink.W:0.###})");
        return 0;
    }

    static (double median, double p99, double bytes) Time(Action body)
    {
        var times = Measure.Times(20, 200, body);
        double bytes = Measure.BytesPerRun(20, body);
        // Milliseconds times 1e6 are nanoseconds, shared over the batch: 0.05 ms becomes 5 ns per
        // call. The percentile is therefore that of whole batches, and one slow call is averaged
        // into its batch.
        return (Measure.Median(times) * 1e6 / Batch, Measure.Percentile(times, 0.99) * 1e6 / Batch, bytes);
    }

    static void Single(string name, Action ours)
    {
        var (median, p99, bytes) = Time(ours);
        Console.WriteLine($"  {name,-26} median {median,6:0.0} ns/call  p99 {p99,6:0.0}  bytes/batch {bytes,4:0}");
    }

    static void Compare(string name, Action ours, Action plain)
    {
        var (median, p99, bytes) = Time(ours);
        var (plainMedian, _, _) = Time(plain);
        Console.WriteLine($"  {name,-26} median {median,6:0.0} ns/call  p99 {p99,6:0.0}  bytes/batch {bytes,4:0}  " +
            $"System.Numerics {plainMedian:0.0} ns (ratio {median / plainMedian:0.00})");
    }
}
