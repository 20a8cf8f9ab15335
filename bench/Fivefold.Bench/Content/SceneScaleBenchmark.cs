/*
 * Checks how scene loading scales by building generated JSON of growing size and comparing the
 * cost per object. Run creates one content registry and hands it to Series twice, for plain blocks
 * and for a mix with menu prefabs. Series gets its text from SceneText, times SceneFile.Build and
 * prints a row per size. The closing ratio is for reading only, as Run returns 0 regardless.
 */
using System.Diagnostics;
using System.Text;
using Fivefold.Content;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;

namespace Fivefold.Bench.Content;

/// <summary>
/// Loading scene files of 1,000 to 16,000 objects (each with a reference to the first), and of copies
/// of the menu's screens, with the game's content: the time per object stays flat as the file grows.
/// </summary>
public sealed class SceneScaleBenchmark : IBenchmark
{
    public string Name => "sceneload";
    public string Description => "scene file load time against its object count: course blocks with references, and copies of the menu screens";

    public int Run(string[] args)
    {
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);
        Console.WriteLine("  course blocks:");
        Series(content, [1000, 2000, 4000, 8000, 16000], menus: false);
        Console.WriteLine("  course blocks and copies of the menu's screens, half and half:");
        Series(content, [125, 250, 500, 1000], menus: true);
        return 0;
    }

    /// <summary>
    /// Sizes must ascend, because the first and last entries supply the smallest and largest
    /// figures of the ratio. A ratio near 1 means load time grows in line with the count.
    /// </summary>
    static void Series(ContentRegistry content, int[] sizes, bool menus)
    {
        double first = 0, last = 0;
        foreach (int n in sizes)
        {
            var json = SceneText(n, menus);
            var samples = new double[3];
            for (int s = 0; s < samples.Length; s++)
            {
                // A fresh runtime per sample keeps earlier loads out of the world, and it is
                // created before the clock starts.
                var runtime = new Runtime(1);
                long t0 = Stopwatch.GetTimestamp();
                SceneFile.Build(runtime, content, "copies.json", json);
                samples[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            double median = Measure.Median(samples);
            // Milliseconds to microseconds per entry: 40 ms for 2000 entries gives 20 µs. A menu
            // prefab counts as one entry, whatever it contains.
            double perObject = median * 1000 / n;
            if (first == 0) first = perObject;
            last = perObject;
            Console.WriteLine($"  {n,6} objects ({json.Length / 1024,5} KiB): median {median,8:F1} ms   {perObject,7:F1} µs per object");
        }
        Console.WriteLine($"  time per object, largest / smallest file: {last / first:F2}");
    }

    // Each object references the first, the way routes and overrides reach across a level.
    static string SceneText(int copies, bool menus)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        sb.Append("  { \"name\": \"Anchor\", \"components\": [ { \"type\": \"AutopilotRoute\" } ] }");
        // Starts at 1 because the anchor is the first entry. With menus, odd numbers become
        // prefabs: 1000 entries hold 500 menus, 499 blocks and the anchor.
        for (int i = 1; i < copies; i++)
            sb.Append(menus && i % 2 == 1
                ? ",\n  { \"prefab\": \"MenuUi\", \"name\": \"Menu\" }"
                : $",\n  {{ \"name\": \"Block{i}\", \"layer\": \"Ground\", \"position\": [0, 0, {i}], " +
                  "\"components\": [ { \"type\": \"CourseBlock\", \"fields\": { \"size\": [1, 1, 1] } }, " +
                  "{ \"type\": \"HandFollowCamera\", \"fields\": { \"target\": \"Anchor\" } } ] }");
        sb.Append("\n] }");
        return sb.ToString();
    }
}
