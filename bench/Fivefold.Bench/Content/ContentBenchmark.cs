/*
 * Compares ways of producing the same object trees: copying a live template, building in code and
 * loading JSON text. Run measures copy against code on one hand, then file against code on ten
 * hands, all inside one runtime. A measured body destroys what it made before it returns, so the
 * world does not grow between samples and the times include destruction. BuildHand and SceneText
 * describe the same hand twice; change them together, or the ratios compare different work. The
 * figures are only printed, and the exit code is 0 whatever they are.
 */
using System.Numerics;
using System.Text;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Bench.Content;

/// <summary>
/// Copying a hand-sized tree (21 objects, 21 components) against building the same tree in code,
/// and loading a 210-object scene file against building it in code.
/// </summary>
public sealed class ContentBenchmark : IBenchmark
{
    public string Name => "content";
    public string Description => "object copying and scene file loading, against building the same objects in code";

    public int Run(string[] args)
    {
        var runtime = new Runtime(1);
        // Stays alive for the whole run as the source of the copies; only the copies are
        // destroyed.
        var template = BuildHand(runtime, "Template");

        // Warm up long enough for the tiered JIT to finish optimising the reflection and JSON paths.
        Warm(() => runtime.DestroyImmediate(runtime.Instantiate(template)), () => runtime.DestroyImmediate(BuildHand(runtime, "Hand")));
        var copy = Measure.Times(200, 2000, () => runtime.DestroyImmediate(runtime.Instantiate(template)));
        var code = Measure.Times(200, 2000, () => runtime.DestroyImmediate(BuildHand(runtime, "Hand")));
        double copyBytes = Measure.BytesPerRun(500, () => runtime.DestroyImmediate(runtime.Instantiate(template)));
        double codeBytes = Measure.BytesPerRun(500, () => runtime.DestroyImmediate(BuildHand(runtime, "Hand")));
        Report("copy of 21 objects", copy, copyBytes);
        Report("same tree in code", code, codeBytes);
        Console.WriteLine($"  copy / code median ratio: {Measure.Median(copy) / Measure.Median(code):F2}");

        var content = new ContentRegistry();
        // The scene text names its components by the type string BenchSegment, so the type is
        // registered before anything is built from that text.
        content.Components.Register<BenchSegment>();
        // Ten hands of 21 objects (a palm and 5 fingers of 4 segments) make the 210 objects. The
        // text is made once, outside the timed bodies.
        var json = SceneText(10);
        Warm(() => DestroyAll(runtime, SceneFile.Build(runtime, content, "bench.json", json)));
        var load = Measure.Times(20, 200, () => DestroyAll(runtime, SceneFile.Build(runtime, content, "bench.json", json)));
        var byCode = Measure.Times(20, 200, () =>
        {
            var roots = new List<SceneObject>();
            // One outer build scope spans the ten hands, with BuildHand's own scope nested inside
            // it. It covers only the loop, so it is closed before DestroyAll runs.
            using (runtime.BeginBuild())
                for (int i = 0; i < 10; i++) roots.Add(BuildHand(runtime, $"Hand{i}"));
            DestroyAll(runtime, roots);
        });
        double loadBytes = Measure.BytesPerRun(20, () => DestroyAll(runtime, SceneFile.Build(runtime, content, "bench.json", json)));
        Report($"scene file of 210 objects ({json.Length / 1024} KiB)", load, loadBytes);
        // NaN marks the byte figure as not measured, and Report then leaves that column out.
        Report("same scene in code", byCode, double.NaN);
        Console.WriteLine($"  file / code median ratio: {Measure.Median(load) / Measure.Median(byCode):F2}");
        return 0;
    }

    /// <summary>
    /// Runs the bodies in three rounds of 100 calls. The pause after a round gives the JIT's
    /// background thread time to finish optimised code, which the next round then uses.
    /// </summary>
    static void Warm(params Action[] bodies)
    {
        for (int round = 0; round < 3; round++)
        {
            foreach (var b in bodies) Measure.Times(0, 100, b);
            Thread.Sleep(300);
        }
    }

    /// <summary>
    /// Takes times in milliseconds and prints microseconds, so 0.25 becomes 250.0 µs; bytes are
    /// divided by 1024 for KiB.
    /// </summary>
    static void Report(string what, double[] times, double bytes) =>
        Console.WriteLine($"  {what,-34} median {Measure.Median(times) * 1000,8:F1} µs   p99 {Measure.Percentile(times, 0.99) * 1000,8:F1} µs"
                          + (double.IsNaN(bytes) ? "" : $"   {bytes / 1024,7:F1} KiB per run"));

    static void DestroyAll(Runtime runtime, IReadOnlyList<SceneObject> roots)
    {
        foreach (var r in roots) runtime.DestroyImmediate(r);
    }

    // A palm with five fingers of four segments; each segment points at the next and at the palm.
    static SceneObject BuildHand(Runtime runtime, string name)
    {
        using (runtime.BeginBuild())
        {
            var palm = runtime.CreateObject(name);
            var palmSegment = palm.AddComponent<BenchSegment>();
            for (int f = 0; f < 5; f++)
            {
                var parent = palm.Transform;
                // Reset for each finger, so links never cross fingers and the fourth segment's
                // next stays null.
                BenchSegment? previous = null;
                for (int s = 0; s < 4; s++)
                {
                    var o = runtime.CreateObject($"F{f}S{s}", parent);
                    o.Transform.LocalPosition = new Vector3(f * 0.2f, 0, 0.3f);
                    var seg = o.AddComponent<BenchSegment>();
                    seg.index = s;
                    seg.length = 0.3f;
                    seg.label = o.Name;
                    seg.root = palmSegment;
                    seg.limits = [-10f, 80f];
                    // The link is set one step late because a segment's successor does not exist
                    // until the following pass.
                    if (previous != null) previous.next = o.Transform;
                    previous = seg;
                    parent = o.Transform;
                }
            }
            return palm;
        }
    }

    static string SceneText(int hands)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int h = 0; h < hands; h++)
        {
            if (h > 0) sb.Append(",\n");
            sb.Append($"{{ \"name\": \"Hand{h}\", \"position\": [{h}, 0, 0], \"components\": [ {{ \"type\": \"BenchSegment\" }} ], \"children\": [");
            for (int f = 0; f < 5; f++)
            {
                if (f > 0) sb.Append(',');
                string path = $"Hand{h}";
                for (int s = 0; s < 4; s++)
                {
                    path += $"/F{f}S{s}";
                    // A reference is the full path from the root: for hand 3, finger 2, segment 0
                    // it is Hand3/F2S0/F2S1. The last segment writes a JSON null.
                    string next = s < 3 ? $"\"{path}/F{f}S{s + 1}\"" : "null";
                    sb.Append($"{{ \"name\": \"F{f}S{s}\", \"position\": [{f * 0.2f}, 0, 0.3], \"components\": [ {{ \"type\": \"BenchSegment\", \"fields\": "
                              + $"{{ \"index\": {s}, \"length\": 0.3, \"label\": \"F{f}S{s}\", \"next\": {next}, \"root\": \"Hand{h}\", \"limits\": [-10, 80] }} }} ]");
                    // Segments 0 to 2 leave their object open with a children array for the next
                    // one to nest in.
                    sb.Append(s < 3 ? ", \"children\": [" : "");
                }
                // Closes the innermost segment, which has no children array; the three passes
                // below then close the array and object of segments 2, 1 and 0.
                sb.Append(" }");
                for (int s = 0; s < 3; s++) sb.Append("] }");
            }
            sb.Append("] }");
        }
        sb.Append("\n] }");
        return sb.ToString();
    }
}
