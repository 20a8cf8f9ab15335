using System.Globalization;
using Fivefold.Content;
using Fivefold.Engine.Scene;

namespace Fivefold.Playtests.Determinism;

/// <summary>The same build, seed and input give the same game, frame for frame.</summary>
public sealed class DeterminismPlaytests
{
    const int Frames = 3000;
    const int Every = 100;

    /// <summary>Starts a level on a fresh data folder with the autopilot at the controls and records the world hash every 100 frames.</summary>
    static ulong[] Play(int level, int seed)
    {
        string folder = Directory.CreateTempSubdirectory("fivefold-determinism-").FullName;
        try
        {
            var options = LaunchOptions.Parse(["--headless", "--frames", "1", "--autopilot", "--level", level.ToString(CultureInfo.InvariantCulture),
                "--data-dir", folder, "--seed", seed.ToString(CultureInfo.InvariantCulture)], out var error) ?? throw new InvalidOperationException(error);
            using var app = GameApp.Start(options) ?? throw new InvalidOperationException("The game did not start.");
            var hashes = new ulong[Frames / Every];
            for (int frame = 1; frame <= Frames; frame++)
            {
                app.Runtime.Tick(1f / 60f);
                if (frame % Every == 0) hashes[frame / Every - 1] = WorldHash.Of(app.Runtime);
            }
            return hashes;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("Runner3", 1)] // axes, spikes, a fatal zone
    [InlineData("Course", 7)] // the walking course: slopes, a wall, a gap, the training dummy
    public void ALevelPlayedTwice_WithTheSameSeedAndInput_HasTheSameWorldEveryHundredFrames(string scene, int seed)
    {
        int level = GameContent.IndexOf(scene);
        var first = Play(level, seed);
        var second = Play(level, seed);

        for (int i = 0; i < first.Length; i++)
            Assert.True(first[i] == second[i], $"level {level}: the worlds differ from frame {(i + 1) * Every} on ({first[i]:x16} vs {second[i]:x16})");
        // The runs must have changed the world, or equal hashes would prove nothing.
        Assert.NotEqual(first[0], first[^1]);
    }
}
