using System.Diagnostics;
using System.Text;
using Fivefold.Content;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;

namespace Fivefold.Bench.Content;

/// <summary>
/// Loading a menu scene whose objects are copied 250 to 4,000 times, with the game's content: the time per
/// object must stay flat as the file grows (loading linear in its objects).
/// </summary>
public sealed class SceneScaleBenchmark : IBenchmark
{
    public string Name => "sceneload";
    public string Description => "scene file load time against its object count (copies of menu objects and course blocks)";

    public int Run(string[] args)
    {
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);
        double first = 0, last = 0;
        foreach (int n in new[] { 125, 250, 500, 1000 })
        {
            var json = SceneText(n);
            var samples = new double[3];
            for (int s = 0; s < samples.Length; s++)
            {
                var runtime = new Runtime(1);
                long t0 = Stopwatch.GetTimestamp();
                SceneFile.Build(runtime, content, "copies.json", json);
                samples[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            double median = Measure.Median(samples);
            double perObject = median * 1000 / n;
            if (first == 0) first = perObject;
            last = perObject;
            Console.WriteLine($"  {n,5} copies ({json.Length / 1024,5} KiB): median {median,8:F1} ms   {perObject,7:F1} µs per copy");
        }
        Console.WriteLine($"  per-copy time 1000 / 125: {last / first:F2}");
        return 0;
    }

    // Copies alternate between a course block and the menu's screen prefab, the way a copied menu grows.
    static string SceneText(int copies)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        sb.Append("  { \"name\": \"Anchor\", \"components\": [ { \"type\": \"AutopilotRoute\" } ] }");
        for (int i = 0; i < copies; i++)
            sb.Append(i % 2 == 0
                ? $",\n  {{ \"name\": \"Block{i}\", \"layer\": \"Ground\", \"position\": [0, 0, {i}], " +
                  "\"components\": [ { \"type\": \"CourseBlock\", \"fields\": { \"size\": [1, 1, 1] } } ] }"
                : ",\n  { \"prefab\": \"MenuUi\", \"name\": \"Menu\" }");
        sb.Append("\n] }");
        return sb.ToString();
    }
}
