using System.Diagnostics;
using Fivefold;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Raylib.Window;

DiagnosticsPort.CloseByRestarting();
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

if (options.Screenshot != null && ScreenshotTarget.Problem(options.Screenshot) is { } screenshotProblem)
{
    Console.Error.WriteLine($"Fivefold: {screenshotProblem}");
    return 2;
}

using var app = GameApp.Start(options);
if (app == null) return 1;
var runtime = app.Runtime;

if (options.Headless)
{
    var driver = new HeadlessDriver(runtime);
    var clock = Stopwatch.StartNew();
    driver.Run(options.Frames!.Value);
    Log.Info($"headless run: {runtime.Time.FrameCount} frames, {runtime.Time.TimeAsDouble:0.00} s simulated, " +
             $"{runtime.Time.FixedStepCount} physics steps, scene {app.Scenes.ActiveSceneIndex} " +
             $"\"{app.Scenes.ActiveScene?.Name}\", {clock.Elapsed.TotalSeconds:0.00} s real");
    return 0;
}

return RaylibFrontEnd.Run(runtime, new WindowOptions
{
    Width = 1280,
    Height = 720,
    ScreenshotPath = options.Screenshot,
    Frames = options.Frames ?? 0,
});
