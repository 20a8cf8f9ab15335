using Fivefold.Engine.Content;

namespace Fivefold.Bench.Content;

/// <summary>
/// Not a measurement: rewrites scene and prefab files in the shipped layout (vectors on one line),
/// for files written by hand or by an older tool. Usage: format --files a.json b.json …
/// </summary>
public sealed class FormatTool : IBenchmark
{
    public string Name => "format";
    public string Description => "tool: rewrite scene files with vectors and colours on one line (--files FILE ...; comments are dropped)";

    public int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--files");
        if (at < 0 || at + 1 >= args.Length)
        {
            Console.Error.WriteLine("format: name the files after --files");
            return 2;
        }
        int code = 0;
        foreach (var file in args[(at + 1)..])
        {
            try
            {
                var text = File.ReadAllText(file);
                var formatted = SceneFileFormat.Format(text);
                if (formatted == text) { Console.WriteLine($"  {file}: already in shape"); continue; }
                File.WriteAllText(file, formatted);
                Console.WriteLine($"  {file}: rewritten");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                Console.Error.WriteLine($"  {file}: {e.Message}");
                code = 1;
            }
        }
        return code;
    }
}
