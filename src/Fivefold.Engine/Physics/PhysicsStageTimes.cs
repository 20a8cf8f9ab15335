using System.Diagnostics;

namespace Fivefold.Engine.Physics;

/// <summary>
/// Per-step durations of the physics step's stages, in microseconds, kept for a benchmark: our
/// adapter's stages (push, pull, trigger re-placing, trigger scan, contacts, and the delivery of
/// the pair events, which runs the game's handlers) against Jitter's own step. Holds at most <see cref="Capacity"/> steps; later steps are not recorded.
/// </summary>
internal sealed class PhysicsStageTimes(int capacity)
{
    public const int StageCount = 7;
    public const int JitterStage = 1;
    public const int CallbackStage = 6;
    public static readonly string[] Names = ["push", "jitter", "pull", "follow", "triggers", "contacts", "callbacks"];

    readonly double[][] samples = CreateSamples(capacity);

    public int Capacity => capacity;
    public int Count { get; private set; }

    /// <summary>Durations of stage <paramref name="stage"/> (an index into <see cref="Names"/>) of the recorded steps.</summary>
    public double[] Stage(int stage) => samples[stage].AsSpan(0, Count).ToArray();

    /// <summary>Each step's adapter stages together, Jitter's step left out; with <paramref name="callbacks"/> false also the event delivery, most of which is the game's handlers.</summary>
    public double[] Adapter(bool callbacks = true)
    {
        var sum = new double[Count];
        for (int s = 0; s < StageCount; s++)
            if (s != JitterStage && (callbacks || s != CallbackStage))
                for (int i = 0; i < Count; i++) sum[i] += samples[s][i];
        return sum;
    }

    public void Clear() => Count = 0;

    internal void Add(long t0, long t1, long t2, long t3, long t4, long t5, long t6, long t7)
    {
        if (Count >= capacity) return;
        int i = Count++;
        samples[0][i] = Micro(t0, t1);
        samples[1][i] = Micro(t1, t2);
        samples[2][i] = Micro(t2, t3);
        samples[3][i] = Micro(t3, t4);
        samples[4][i] = Micro(t4, t5);
        samples[5][i] = Micro(t5, t6);
        samples[6][i] = Micro(t6, t7);
    }

    static double Micro(long from, long to) => (to - from) * 1e6 / Stopwatch.Frequency;

    static double[][] CreateSamples(int n)
    {
        var s = new double[StageCount][];
        for (int i = 0; i < StageCount; i++) s[i] = new double[n];
        return s;
    }
}
