namespace Fivefold.Playtests.App;

/// <summary>What the game prints when started from a shell, with and without a display.</summary>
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
            var run = ExecutableRun.Run(["--data-dir", folder, "--frames", "5"],
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, run.ExitCode);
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
            Assert.True(run.ExitCode == 0, all);
            Assert.DoesNotContain(run.Lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
            Assert.DoesNotContain(run.Lines, l => l.StartsWith("WARNING:", StringComparison.Ordinal) || l.StartsWith("INFO:", StringComparison.Ordinal));
            var sound = run.Lines.Where(l => l.Contains("Sound is off", StringComparison.Ordinal)).ToList();
            Assert.True(sound.Count <= 1, all);
            // The data folder, the font, and sound being off when there is no device: nothing more.
            Assert.True(run.Lines.Length <= 3, all);
        }
        finally { Directory.Delete(folder, true); }
    }

    [WindowFact]
    public void ThePlayWindow_OpensFittedToTheScreen_AndCentredOnIt()
    {
        var screen = XWindows.ScreenSize();
        Assert.NotNull(screen);
        var wanted = Engine.Raylib.Window.WindowFit.Size(1280, 720, screen.Value.width, screen.Value.height);
        string folder = Directory.CreateTempSubdirectory("fivefold-exe-").FullName;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fivefold.dll"));
        foreach (var a in new[] { "--data-dir", folder, "--frames", "600" }) start.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(start)!;
        try
        {
            (int x, int y, int width, int height)? seen = null;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The window opens hidden at the size asked for, then takes its fitted size and place.
            while (clock.Elapsed < TimeSpan.FromSeconds(20) && !game.HasExited)
            {
                seen = XWindows.Find("Fivefold");
                if (seen is { } w && (w.width, w.height) == wanted) break;
                Thread.Sleep(100);
            }
            Assert.NotNull(seen);
            var (x, y, width, height) = seen.Value;
            Assert.Equal(wanted, (width, height));
            Assert.InRange(x, (screen.Value.width - width) / 2 - 2, (screen.Value.width - width) / 2 + 2);
            Assert.InRange(y, (screen.Value.height - height) / 2 - 2, (screen.Value.height - height) / 2 + 2);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit();
            Directory.Delete(folder, true);
        }
    }
}
