/*
 * Points the game at data folders, a screenshot path and a log file it cannot use, and checks how
 * it ends or carries on. Tests that call GameProcess.Run judge the exit code and the text of both
 * output streams, while the read-only folder test starts GameApp in this process to look into its
 * store and log. The constructor plants a plain file in a scratch folder, so a path at or below
 * that file cannot be a folder.
 */
using Fivefold.Engine.Logging;
using Fivefold.Engine.Storage;

namespace Fivefold.Playtests.App;

/// <summary>What the executable does with a data folder or screenshot path it cannot use.</summary>
public sealed class StartupErrorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files.
    /// </summary>
    readonly string scratch = Directory.CreateTempSubdirectory("fivefold-startup-").FullName;

    public StartupErrorTests() => File.WriteAllText(Path.Combine(scratch, "taken"), "a file");

    public void Dispose() => Directory.Delete(scratch, true);

    /// <summary>
    /// Rooted paths pass through unchanged; "taken/data" lands below the scratch folder's plain
    /// file.
    /// </summary>
    string At(string relative) => relative.StartsWith('/') ? relative : Path.Combine(scratch, relative);

    [Theory]
    [InlineData("taken", "is a file, not a folder")]
    [InlineData("taken/data", "taken is a file, not a folder")]
    [InlineData("/sys/fivefold-data", "cannot be made")] // its parent cannot be written
    public void AnUnusableDataFolder_EndsTheGameWithOneLineAndAnErrorCode(string folder, string reason)
    {
        var (code, output, errors) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", At(folder));
        Assert.NotEqual(0, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        // The line must name the path as it was asked for, even where the reason blames its
        // parent.
        Assert.Contains(At(folder), line);
        Assert.DoesNotContain("Exception", errors);
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData("taken/shot.png", "taken is a file, not a folder")]
    [InlineData("taken/deeper/shot.png", "taken is a file, not a folder")]
    [InlineData(".", "is a folder, not a file")]
    public void AScreenshotPathThatCannotBeWritten_IsRefusedBeforeTheWindowOpens(string shot, string reason)
    {
        var (code, output, errors) = GameProcess.Run("--screenshot", At(shot), "--frames", "2", "--data-dir", At("data"));
        Assert.Equal(2, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.DoesNotContain("Exception", errors);
        Assert.Equal("", output);
        // Only a started game would make this folder, so its absence shows the refusal came first.
        Assert.False(Directory.Exists(At("data")), "the game started before refusing the screenshot path");
    }

    [Fact]
    public void ADataFolderThatCannotBeWritten_RunsTheGameWithSettingsInMemory_AndOneWarning()
    {
        const string folder = "/sys"; // exists, takes no files
        var log = new Logger();
        // Capturing begins before Start, or warnings logged during startup would be missed.
        using var capture = log.Capture();
        var options = LaunchOptions.Parse(["--headless", "--frames", "1", "--data-dir", folder], out _)!;
        // The inner block disposes the app before the log is judged, so lines from shutdown count
        // too.
        using (var app = GameApp.Start(options, log: log))
        {
            Assert.NotNull(app);
            Assert.False(app.Store.Saves);
            app.Store.Values.SetInt("Level", 3);
            // Half a second of ticks leaves the changed value time to trigger a save;
            // FailedAttempts must still be 0.
            for (int i = 0; i < 30; i++) app.Runtime.Tick(1f / 60f);
            Assert.Equal(3, app.Store.Values.GetInt("Level"));
            Assert.Equal(0, app.Store.FailedAttempts);
            Assert.Null(app.Runtime.GetSystem<Game.Analytics.AnalyticsServices>());
        }
        var warning = Assert.Single(capture.OfLevel(LogLevel.Warning), l => l.Message.Contains(folder));
        Assert.Contains("kept in memory", warning.Message);
        Assert.Empty(capture.OfLevel(LogLevel.Error));
        Assert.False(File.Exists(DataFolder.SettingsPath(folder)));
    }

    [Fact]
    public void ALogFileOnAFullDisk_IsDroppedWithOneWarning_AndTheGamePlaysOn()
    {
        if (!File.Exists("/dev/full")) return; // Linux's always-full device
        string folder = At("full");
        Directory.CreateDirectory(folder);
        // The link sends the log's writes to a device that fails them for lack of space.
        File.CreateSymbolicLink(DataFolder.LogPath(folder), "/dev/full");
        var (code, output, errors) = GameProcess.Run("--headless", "--frames", "240", "--autopilot", "--data-dir", folder);
        Assert.Equal(0, code);
        // However many writes fail in 240 frames, only one line may reach the error stream.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("can no longer be written", line);
        Assert.Contains("headless run: 240 frames", output);
    }
}
