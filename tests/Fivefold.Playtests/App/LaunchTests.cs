/*
 * Checks how a command line becomes LaunchOptions and how GameApp starts from them, inside the
 * test process rather than through the executable. Parse returns null and a reason when it
 * refuses, or the options and a null error when it accepts. The start tests hand parsed options to
 * GameApp.Start with a temporary data folder.
 */
namespace Fivefold.Playtests.App;

public sealed class LaunchTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--level" }, "--level needs")]
    [InlineData(new[] { "--level", "-1" }, "--level needs")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "a.png" }, "cannot be combined")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs")]
    [InlineData(new[] { "--record" }, "--record needs")]
    [InlineData(new[] { "--replay", "r.ffr", "--autopilot" }, "--replay takes the level, seed, settings and input from its file")]
    [InlineData(new[] { "--replay", "r.ffr", "--seed", "3" }, "--replay takes")]
    [InlineData(new[] { "--replay", "r.ffr", "--record", "s.ffr" }, "--replay takes")]
    public void BadCommandLines_AreRefusedWithAReason(string[] args, string reason)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        // Each case gives just a fragment of the reason, so the wording around it can change
        // freely.
        Assert.Contains(reason, error);
    }

    [Fact]
    public void GoodCommandLine_IsReadWhole()
    {
        var o = LaunchOptions.Parse(["--level", "3", "--data-dir", "/tmp/x", "--autopilot", "--seed", "7", "--screenshot", "s.png"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(3, o.Level);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Autopilot);
        Assert.Equal(7, o.Seed);
        Assert.Equal("s.png", o.Screenshot);
        // The command line has no --frames, so this 60 is filled in by Parse.
        Assert.Equal(60, o.Frames);
    }

    [Fact]
    public void HeadlessStart_LoadsTheBootSceneWithItsOwnDataFolder()
    {
        string folder = Directory.CreateTempSubdirectory("fivefold-launch-").FullName;
        try
        {
            // The inner block disposes the app before the log file is checked and the folder
            // deleted.
            using (var app = GameApp.Start(LaunchOptions.Parse(["--headless", "--frames", "10", "--data-dir", folder], out _)!))
            {
                Assert.NotNull(app);
                Assert.Equal(0, app.Scenes.ActiveSceneIndex);
                app.Runtime.Tick(1f / 60f);
                Assert.Equal(folder, app.DataFolder);
                // Loads each listed sound by its resource path, so a name without a clip fails
                // here and not during play.
                foreach (var name in Game.Effects.GameSounds.Names)
                    Assert.NotNull(app.Scenes.Content.Resources.Load<Engine.Audio.AudioClip>(Game.Effects.GameSounds.ResourcePath(name)));
            }
            Assert.True(File.Exists(Path.Combine(folder, "fivefold.log")));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void StartAtAMissingBuildIndex_Fails()
    {
        string folder = Directory.CreateTempSubdirectory("fivefold-launch-").FullName;
        // A level that doesn't exist is reported by a null app, not by an exception.
        try { Assert.Null(GameApp.Start(LaunchOptions.Parse(["--level", "99", "--data-dir", folder], out _)!)); }
        finally { Directory.Delete(folder, true); }
    }
}
