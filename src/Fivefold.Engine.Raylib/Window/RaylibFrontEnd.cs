using Fivefold.Engine.Audio;
using Fivefold.Engine.Input;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Raylib.Audio;
using Fivefold.Engine.Raylib.Input;
using Fivefold.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fivefold.Engine.Raylib.Window;

/// <summary>
/// Runs a game in a desktop window: opens it, feeds the window's input to the runtime, ticks once
/// per frame and draws. F11 toggles fullscreen, F3 the debug drawing. Closing the window, or the
/// last frame of a screenshot run, ends the run and closes the window cleanly.
/// </summary>
public static class RaylibFrontEnd
{
    /// <summary>Runs until the window closes or <see cref="WindowOptions.Frames"/> have been drawn; returns the process exit code.</summary>
    public static int Run(Runtime runtime, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        bool screenshot = options.ScreenshotPath != null;
        if (screenshot && options.Frames <= 0)
        {
            runtime.Log.Error("A screenshot needs a frame count of at least 1.");
            return 2;
        }

        if (DisplayCheck.FindProblem() is { } missing)
        {
            runtime.Log.Error($"The window cannot open: {missing}.");
            return 1;
        }

        var world = runtime.GetOrAddSystem<RenderWorld>();
        var display = world.Display;
        // raylib's own lines are for its errors only; the game reports what it makes of them.
        SetTraceLogLevel(TraceLogLevel.Error);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (runtime.Time.VSyncCount > 0 && !screenshot) flags |= ConfigFlags.VSyncHint;
        bool fit = options.FitToMonitor && !screenshot;
        var windowedSize = (width: Math.Max(1, options.Width), height: Math.Max(1, options.Height));
        // The screen is asked of the X server before the window exists, so it opens at its final size
        // and place; the window library's own monitor queries have crashed it under a virtual screen.
        var screenSize = fit ? DisplayCheck.ScreenSize() : null;
        if (screenSize is { } room) windowedSize = WindowFit.Size(windowedSize.width, windowedSize.height, room.width, room.height);
        var remembered = fit && screenSize is { } screen ? WindowFit.Remembered(options.RememberedPlace, screen.width, screen.height) : null;
        if (remembered is { } place) windowedSize = (place.Width, place.Height);
        SetConfigFlags(flags);
        InitWindow(windowedSize.width, windowedSize.height, options.Title);
        if (!IsWindowReady())
        {
            runtime.Log.Error("The window could not be opened (is a display available?).");
            return 1;
        }
        if (remembered is { } at) SetWindowPosition(at.X, at.Y);
        else if (screenSize is { } area)
        {
            var (x, y) = WindowFit.Centre(windowedSize.width, windowedSize.height, 0, 0, area.width, area.height);
            SetWindowPosition(x, y);
        }
        // Escape belongs to the game; only closing the window ends the run.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);

        var input = runtime.GetOrAddSystem<InputSystem>();
        var previousBackend = input.Backend;
        input.Backend = new RaylibInput();
        FrameRenderer? renderer = null;
        // A screenshot run is silent: it steps frames faster than real time.
        var audio = runtime.GetOrAddSystem<AudioSystem>();
        var audioOutput = screenshot ? null : RaylibAudioOutput.TryOpen(runtime.Log);
        if (audioOutput != null) audio.Output = audioOutput;
        int exitCode = 0;
        try
        {
            renderer = runtime.AddSystem(new FrameRenderer(runtime.Log));
            int appliedRate = int.MinValue;
            bool vsyncOn = (flags & ConfigFlags.VSyncHint) != 0;
            bool inBackground = false;
            for (int frame = 0; !WindowShouldClose() && !runtime.QuitRequested; frame++)
            {
                if (IsKeyPressed(KeyboardKey.F11)) display.Fullscreen = !display.Fullscreen;
                if (IsKeyPressed(KeyboardKey.F3)) world.DebugDrawingEnabled = !world.DebugDrawingEnabled;
                ApplyDisplay(display, runtime.Time, screenshot, windowedSize, ref appliedRate, ref vsyncOn);
                world.SetScreenSize(GetScreenWidth(), GetScreenHeight());
                bool background = IsWindowMinimized() || !IsWindowFocused();
                if (background != inBackground && !screenshot)
                {
                    inBackground = background;
                    runtime.NotifyApplicationPause(background);
                }

                if (screenshot && frame == options.Frames - 1) renderer.CaptureNextFrame(options.ScreenshotPath!);
                float dt = options.FrameTime?.Invoke() ?? (options.FixedTimeStep || screenshot || frame == 0 ? 1f / 60f : GetFrameTime());
                runtime.Tick(dt);
                if (options.Frames > 0 && frame + 1 >= options.Frames) break;
            }
            if (screenshot && !renderer.CaptureWritten) exitCode = 1;
            if (!screenshot && !IsWindowFullscreen() && options.OnPlaceAtClose is { } remember)
            {
                var position = GetWindowPosition();
                remember((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight());
            }
        }
        finally
        {
            renderer?.Close();
            if (audioOutput != null)
            {
                audio.Output = null;
                audioOutput.Dispose();
            }
            input.Backend = previousBackend;
            CloseWindow();
        }
        return exitCode;
    }

    static void ApplyDisplay(DisplaySettings display, GameTime time, bool screenshot, (int width, int height) windowed, ref int appliedRate, ref bool vsyncOn)
    {
        // A screenshot run draws as fast as it can: its frames step a fixed time anyway.
        int rate = screenshot ? 0 : Math.Max(0, time.TargetFrameRate);
        if (rate != appliedRate)
        {
            SetTargetFPS(rate);
            appliedRate = rate;
        }
        bool wantVsync = time.VSyncCount > 0 && !screenshot;
        if (wantVsync != vsyncOn)
        {
            if (wantVsync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            vsyncOn = wantVsync;
        }
        if (display.Fullscreen != IsWindowFullscreen())
        {
            if (display.Fullscreen)
            {
                int m = GetCurrentMonitor();
                SetWindowSize(GetMonitorWidth(m), GetMonitorHeight(m));
            }
            ToggleFullscreen();
            if (!display.Fullscreen) SetWindowSize(windowed.width, windowed.height);
        }
    }
}
