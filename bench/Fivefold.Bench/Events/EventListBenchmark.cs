using Fivefold.Engine.Events;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Bench.Events;

/// <summary>Receives the bench's calls.</summary>
public sealed class BenchReceiver : Component
{
    public float total;
    public int count;
    public void Add(float v) => total += v;
    public void Tick() => count++;
}

/// <summary>
/// An event list of four listeners (two with a float argument, two without) invoked in a batch,
/// against calling the same four methods directly: time per invoke and bytes per batch, which must be zero.
/// </summary>
public sealed class EventListBenchmark : IBenchmark
{
    const int Batch = 10_000;

    public string Name => "events";
    public string Description => "event list of 4 listeners: ns per invoke, bytes per batch, ratio to direct calls";

    public int Run(string[] args)
    {
        var runtime = new Runtime(1);
        var a = runtime.CreateObject("A").AddComponent<BenchReceiver>();
        var b = runtime.CreateObject("B").AddComponent<BenchReceiver>();
        var list = new EventList();
        list.AddListener(a, nameof(BenchReceiver.Add), 1f);
        list.AddListener(a, nameof(BenchReceiver.Tick));
        list.AddListener(b, nameof(BenchReceiver.Add), 2f);
        list.AddListener(b, nameof(BenchReceiver.Tick));

        var listed = Measure.Times(20, 200, () => { for (int i = 0; i < Batch; i++) list.Invoke(); });
        var direct = Measure.Times(20, 200, () =>
        {
            for (int i = 0; i < Batch; i++) { a.Add(1f); a.Tick(); b.Add(2f); b.Tick(); }
        });
        double bytes = Measure.BytesPerRun(20, () => { for (int i = 0; i < Batch; i++) list.Invoke(); });
        double ns = Measure.Median(listed) * 1e6 / Batch, p99 = Measure.Percentile(listed, 0.99) * 1e6 / Batch;
        double directNs = Measure.Median(direct) * 1e6 / Batch;
        Console.WriteLine($"  invoke (4 listeners)  median {ns:0.0} ns  p99 {p99:0.0} ns  bytes/batch {bytes:0}  direct calls {directNs:0.0} ns (ratio {ns / directNs:0.0})");
        return bytes == 0 ? 0 : 1;
    }
}
