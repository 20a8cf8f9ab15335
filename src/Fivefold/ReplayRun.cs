using System.Globalization;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Raylib.Window;

namespace Fivefold;

/// <summary>
/// --record and --replay: a run written down as its seed, level, stored settings and each
/// frame's input, and played back to the same world. A replay plays on a throwaway data folder
/// seeded with the recorded settings, so it never touches the player's own progress.
/// </summary>
public static class ReplayRun
{
    /// <summary>The settings file as it is before the game starts, to be stored in the recording.</summary>
    public static byte[]? ReadSettings(LaunchOptions options)
    {
        string path = Engine.Storage.DataFolder.SettingsPath(Engine.Storage.DataFolder.Resolve(options.DataDir));
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Starts writing the run to <see cref="LaunchOptions.Record"/>; null (with a message) when the file cannot be made.</summary>
    public static InputRecorder? StartRecording(GameApp app, LaunchOptions options, byte[]? settings)
    {
        try
        {
            var writer = new StreamWriter(options.Record!, append: false) { NewLine = "\n" };
            return app.Runtime.AddSystem(new InputRecorder(writer, options.Seed, options.Level, settings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Fivefold: cannot record to '{options.Record}': {e.Message}");
            return null;
        }
    }

    /// <summary>Plays the recording in <see cref="LaunchOptions.Replay"/>; returns the exit code: 0 when the world ends as recorded.</summary>
    public static int Run(LaunchOptions options)
    {
        string file = options.Replay!;
        InputRecording recording;
        try
        {
            using var reader = new StreamReader(file);
            recording = InputRecording.Read(reader);
        }
        catch (InputRecordingException e)
        {
            Console.Error.WriteLine($"Fivefold: replay '{file}' refused, {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Fivefold: cannot read replay '{file}': {e.Message}");
            return 2;
        }

        string folder = Directory.CreateTempSubdirectory("fivefold-replay-").FullName;
        try
        {
            if (recording.Settings != null) File.WriteAllBytes(Engine.Storage.DataFolder.SettingsPath(folder), recording.Settings);
            var args = new List<string> { "--data-dir", folder, "--seed", recording.Seed.ToString(CultureInfo.InvariantCulture) };
            if (recording.Level is int level) args.AddRange(["--level", level.ToString(CultureInfo.InvariantCulture)]);
            var start = LaunchOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
            using var app = GameApp.Start(start);
            if (app == null) return 1;
            var replay = app.Runtime.AddSystem(new InputReplay(recording));
            if (options.Headless)
            {
                while (!replay.Finished) app.Runtime.Tick(replay.NextDeltaTime);
            }
            else
            {
                int code = RaylibFrontEnd.Run(app.Runtime, new WindowOptions { Frames = recording.Frames.Count, FrameTime = () => replay.NextDeltaTime });
                if (code != 0) return code;
            }
            return Report(file, replay);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static int Report(string file, InputReplay replay)
    {
        bool same = replay.MatchesFinalHash(out ulong hash);
        if (replay.FirstDivergence is int frame)
            Console.WriteLine($"replay '{file}': {replay.FramesPlayed} frames; the world differs from the recording from frame {frame} on; final hash {hash:x16}, recorded {replay.Recording.FinalHash:x16}");
        else if (!same)
            Console.WriteLine($"replay '{file}': {replay.FramesPlayed} frames; final hash {hash:x16} differs from the recorded {replay.Recording.FinalHash:x16}");
        else
            Console.WriteLine($"replay '{file}': {replay.FramesPlayed} frames, world hash {hash:x16} matches the recording");
        return same && replay.FirstDivergence == null ? 0 : 1;
    }
}
