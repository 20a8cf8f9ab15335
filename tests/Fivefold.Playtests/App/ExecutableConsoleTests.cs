/*
 * Starts the built game in a process of its own and checks what it prints and where its window
 * opens. The two printing tests go through ExecutableRun.Run, which waits for the game to end and
 * returns its exit code and its trimmed, non-empty lines. The placement test needs the window
 * while it is still open, so it starts the process itself and polls the screen. Each run has its
 * own temporary data folder, deleted once the process is done with it.
 */
namespace Fivefold.Playtests.App;

/// <summary>What the game prints when started from a shell, with and without a display.</summary>
[Collection(ExecutableCollection.Name)]
public sealed class ExecutableConsoleTests
{
    [Theory]
    [InlineData(null, "DISPLAY environment variable is not set")]
    [InlineData(":97", "DISPLAY=:97 cannot be reached")]
    public void WithoutADisplay_TheGameSaysSoInOneLine_AndHowToRunItElsewhere(string? display, string missing)
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = Directory.CreateTempSubdirectory("fivefold-exe-").FullName;
        try
        {
            // A null value removes the variable, so the first case runs with no DISPLAY at all.
            // WAYLAND_DISPLAY is removed in both, so a Wayland session on the test machine can't
            // change the outcome.
            var run = ExecutableRun.Run(["--data-dir", folder, "--frames", "5"],
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, run.ExitCode);
            // The lines of both output streams are counted together, so a second message on either
            // one fails here.
            var line = Assert.Single(run.Lines);
            Assert.Contains(missing, line);
            Assert.Contains("--headless", line);
            Assert.Contains("xvfb-run", line);
        }
        finally { Directory.Delete(folder, true); }
    }

    [WindowFact]
    public void AWindowedRun_PrintsNoNativeLibraryChatter_AndAtMostOneLineAboutSound()
    {
        string folder = Directory.CreateTempSubdirectory("fivefold-exe-").FullName;
        try
        {
            var run = ExecutableRun.Run(["--data-dir", folder, "--frames", "20"]);
            string all = string.Join("\n", run.Lines);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {all}");
            Assert.DoesNotContain(run.Lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
            Assert.DoesNotContain(run.Lines, l => l.StartsWith("WARNING:", StringComparison.Ordinal) || l.StartsWith("INFO:", StringComparison.Ordinal));
            var sound = run.Lines.Where(l => l.Contains("Sound is off", StringComparison.Ordinal)).ToList();
            Assert.True(sound.Count <= 1, all);
            Assert.DoesNotContain(run.Lines, l => l.Contains("GLFW", StringComparison.Ordinal));
            // No line may be printed twice: Distinct would make the count smaller.
            Assert.Equal(run.Lines.Length, run.Lines.Distinct().Count());
        }
        finally { Directory.Delete(folder, true); }
    }

    [WindowFact]
    public void ThePlayWindow_OpensFittedToTheScreen_AndCentredOnIt()
    {
        var screen = XWindows.ScreenSize();
        Assert.NotNull(screen);
        // The expected size is worked out from the real screen, so the test follows whatever
        // display it runs on.
        var wanted = Engine.Raylib.Window.WindowFit.Size(1280, 720, screen.Value.width, screen.Value.height);
        var problem = WatchThePlayWindow(wanted, screen.Value);
        Assert.True(problem == null, problem);
    }

    /// <summary>Starts the game and waits for its window; null when it opened fitted and centred, else what went wrong.</summary>
    static string? WatchThePlayWindow((int width, int height) wanted, (int width, int height) screen)
    {
        string folder = Directory.CreateTempSubdirectory("fivefold-exe-").FullName;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fivefold.dll"));
        foreach (var a in new[] { "--data-dir", folder, "--frames", "600" }) start.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(start)!;
        try
        {
            var seen = new List<(int x, int y, int width, int height)>();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Another test's window may share the name, so any of them may be the game's.
            (int x, int y, int width, int height)? fitted = null;
            // Ends at the first fitting window, at the game's exit or after 20 s, whichever comes
            // first.
            while (clock.Elapsed < TimeSpan.FromSeconds(20) && !game.HasExited && fitted == null)
            {
                seen = XWindows.FindAll("Fivefold");
                foreach (var w in seen)
                    if ((w.width, w.height) == wanted && Centred(w, screen)) fitted = w;
                if (fitted == null) Thread.Sleep(100);
            }
            if (fitted != null) return null;
            // The streams are read only after the exit, since ReadToEnd on a running game would
            // block until it closed them.
            string exited = game.HasExited ? $"; the game ended with {game.ExitCode}: {game.StandardOutput.ReadToEnd()}{game.StandardError.ReadToEnd()}" : "";
            return $"no window of {wanted} centred on the {screen} screen; seen: {string.Join(", ", seen)}{exited}";
        }
        finally
        {
            // Kill returns before the process is gone, so the wait must come before its data
            // folder is deleted.
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Allows 2 pixels either way on each axis. A 1280 wide window on a 1920 wide screen should
    /// start at (1920 - 1280) / 2 = 320, so 318 to 322 pass.
    /// </summary>
    static bool Centred((int x, int y, int width, int height) w, (int width, int height) screen) =>
        Math.Abs(w.x - (screen.width - w.width) / 2) <= 2 && Math.Abs(w.y - (screen.height - w.height) / 2) <= 2;
}
