/*
 * Runs the game from the command line to an exit code: 2 for refused options, 1 when the start
 * fails, otherwise the result of the run. The checks come first and the cheap ones print to the
 * error stream, since no log exists yet. A replay branches off early because it starts its own
 * game on a temporary folder; other runs start one GameApp and drive it headless or in a window.
 */
using System.Diagnostics;
using Fivefold;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Raylib.Window;
using Fivefold.Game.Level;

// Must stay first: a successful restart begins the program again from the top, and the switch it
// sets makes the second pass return at once.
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

if (options.Replay != null) return ReplayRun.Run(options);

// Before anything starts: without a display the window library would crash the process.
if (!options.Headless && DisplayCheck.FindProblem() is { } missing)
{
    Console.Error.WriteLine($"Fivefold: {missing}; run with --headless --frames N, or under a virtual screen: xvfb-run -a Fivefold {string.Join(' ', args)}".TrimEnd());
    return 1;
}

// Read before GameApp.Start, because the started game can change the settings file and a replay
// must begin from the old contents.
var settingsAtStart = options.Record != null ? ReplayRun.ReadSettings(options) : null;
using var app = GameApp.Start(options);
if (app == null) return 1;
var runtime = app.Runtime;
// Declared after app, so it is disposed first, while the runtime it records is still there.
using var recorder = options.Record != null ? ReplayRun.StartRecording(app, options, settingsAtStart) : null;
if (options.Record != null && recorder == null) return 1;

if (options.Headless)
{
    var driver = new HeadlessDriver(runtime);
    var clock = Stopwatch.StartNew();
    // Frames cannot be null here: Parse refuses --headless without it, and replays have already
    // returned.
    driver.Run(options.Frames!.Value);
    // Through the log, which never throws: a console on a full disk cannot end the game as it finishes.
    if (recorder != null) runtime.Log.Info($"recorded {recorder.FrameCount} frames to '{options.Record}', world hash {recorder.Finish():x16}");
    runtime.Log.Info($"headless run: {runtime.Time.FrameCount} frames, {runtime.Time.TimeAsDouble:0.00} s simulated, " +
             $"{runtime.Time.FixedStepCount} physics steps, scene {app.Scenes.ActiveSceneIndex} " +
             $"\"{app.Scenes.ActiveScene?.Name}\", {clock.Elapsed.TotalSeconds:0.00} s real, world hash {WorldHash.Of(runtime):x16}");
    return 0;
}

int exit = RaylibFrontEnd.Run(runtime, new WindowOptions
{
    Width = 1280,
    Height = 720,
    ScreenshotPath = options.Screenshot,
    Frames = options.Frames ?? 0,
    RememberedPlace = PlayerOptions.WindowPlace(app.Store.Values),
    OnPlaceAtClose = (x, y, w, h) =>
    {
        PlayerOptions.SetWindowPlace(app.Store.Values, x, y, w, h);
        if (app.Store.Saves) app.Store.Values.Save();
    },
});
if (recorder != null) runtime.Log.Info($"recorded {recorder.FrameCount} frames to '{options.Record}', world hash {recorder.Finish():x16}");
return exit;
