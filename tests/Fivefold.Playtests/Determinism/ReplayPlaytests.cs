/*
 * Records autopilot runs in this process, then starts the game as a child process to replay the
 * file and checks its exit code and printed text. Record drives the app tick by tick and writes
 * the recording; Game launches the executable and gathers its output. The first test replays an
 * untouched recording, the second edits one frame's line before replaying, and the third writes a
 * malformed file by hand. They share a temporary folder, which Dispose deletes.
 */
using System.Diagnostics;
using System.Globalization;
using Fivefold.Content;
using Fivefold.Engine.Input;

namespace Fivefold.Playtests.Determinism;

/// <summary>A run recorded in this process replays in a fresh one to the same world.</summary>
public sealed class ReplayPlaytests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fivefold-replay-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Plays a level for some frames with the autopilot and the recorder on, as --record does; returns the file and the final hash.</summary>
    (string file, ulong hash) Record(int level, int frames)
    {
        string data = Path.Combine(folder, "data");
        string file = Path.Combine(folder, "run.ffr");
        var options = LaunchOptions.Parse(["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--autopilot",
            "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--record", file], out var error) ?? throw new InvalidOperationException(error);
        using var app = GameApp.Start(options) ?? throw new InvalidOperationException("The game did not start.");
        // Recording starts before the first tick, so frame 1 is in the file.
        var recorder = ReplayRun.StartRecording(app, options, null)!;
        // The test ticks the app itself, so this loop must run as many frames as the options name.
        for (int i = 0; i < frames; i++) app.Runtime.Tick(1f / 60f);
        // Finish runs before the app is disposed, because the return value is evaluated before the
        // using declaration ends.
        return (file, recorder.Finish());
    }

    /// <summary>Runs the game's executable in a process of its own.</summary>
    static (int code, string output) Game(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(LaunchOptions).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // One pipe is read asynchronously while the other is read to its end. Reading them one
        // after the other could leave the child blocked on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(); throw new TimeoutException("the game did not end"); }
        return (p.ExitCode, stdout.Result + stderr);
    }

    [Fact]
    public void RecordedRun_ReplaysInAFreshProcess_ToTheSameFinalHash()
    {
        var (file, hash) = Record(level: GameContent.IndexOf("Runner2"), frames: 1200);

        var (code, output) = Game("--replay", file, "--headless");

        Assert.True(code == 0, output);
        // The x16 format pads the hash to 16 hex digits, so a hash with leading zeros still
        // matches the printed text.
        Assert.Contains($"1200 frames, world hash {hash:x16} matches the recording", output);
        var recording = InputRecording.Read(new StringReader(File.ReadAllText(file)));
        Assert.Equal(1200 / InputRecording.CheckpointEvery, recording.Checkpoints.Count);
        Assert.Equal(hash, recording.FinalHash);
    }

    [Fact]
    public void ReplayWithOneFrameOfInputChanged_ReportsWhereTheWorldParted()
    {
        var (file, _) = Record(level: GameContent.IndexOf("Course"), frames: 600);
        var lines = File.ReadAllLines(file);
        // Frame 250 (header 4 lines, a screen line, then one line per frame up to the first hash line at 100).
        int at = Array.FindIndex(lines, l => l.StartsWith("h 200 ", StringComparison.Ordinal)) + 50;
        // The frame lines follow their hash line one by one, so 50 lines after "h 200" is frame
        // 250. Replacing the line, rather than adding or removing one, keeps later frames in
        // place.
        lines[at] = "3c888889 3f800000 0 0 - -";
        File.WriteAllLines(file, lines);

        var (code, output) = Game("--replay", file, "--headless");

        Assert.Equal(1, code);
        // The hash at 200 precedes the change, so the first checkpoint that can show the
        // difference is 300, not 250.
        Assert.Contains("the world differs from the recording from frame 300 on", output);
    }

    [Fact]
    public void DamagedReplayFile_IsRefusedWithTheLineAndReason_BeforeTheGameStarts()
    {
        string file = Path.Combine(folder, "damaged.ffr");
        File.WriteAllText(file, "fivefold-replay 1\nseed 1\nlevel five\n");

        var (code, output) = Game("--replay", file, "--headless");

        Assert.Equal(2, code);
        Assert.Contains("refused, line 3: level 'five' is not a whole number", output);
        // The game exits with 2 for a refused file and 1 for a world that differs; the absent text
        // shows that the refusal came before start-up.
        Assert.DoesNotContain("data folder", output);
    }
}
