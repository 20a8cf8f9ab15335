using System.Diagnostics;
using Fivefold;
using Fivefold.Engine.Loop;

var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Fivefold: {error}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

using var app = GameApp.Start(options);
if (app == null) return 1;
var runtime = app.Runtime;

if (options.Headless)
{
    var driver = new HeadlessDriver(runtime);
    var clock = Stopwatch.StartNew();
    driver.Run(options.Frames!.Value);
    Console.WriteLine($"headless run: {runtime.Time.FrameCount} frames, {runtime.Time.TimeAsDouble:0.00} s simulated, " +
                      $"{runtime.Time.FixedStepCount} physics steps, scene {app.Scenes.ActiveSceneIndex} " +
                      $"\"{app.Scenes.ActiveScene?.Name}\", {clock.Elapsed.TotalSeconds:0.00} s real");
    return 0;
}

Console.Error.WriteLine("Fivefold: the window front end is not part of this build yet; use --headless --frames N");
return 3;
