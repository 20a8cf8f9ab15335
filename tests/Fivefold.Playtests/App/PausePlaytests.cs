/*
 * Plays a level through RunnerSession to check pausing, restarting, leaving for the menu and the
 * settings in force at the start. Each test calls StartRound before its own steps, so it begins
 * with the start panel already tapped. The two settings tests prepare the settings file through
 * the callback they give the session.
 */
using Fivefold.Content;
using Fivefold.Engine.Storage;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.App;

/// <summary>The pause menu and the stored settings in the whole game, started as a player starts it.</summary>
public sealed class PausePlaytests
{
    static readonly int Level = GameContent.IndexOf("Runner2");

    static void StartRound(RunnerSession run)
    {
        Assert.True(run.StepUntil(() => run.Scene == Level && run.OnStartPanel, 2f), run.Describe());
        // One frame runs between the panel's appearance and the tap, and one more after the tap
        // before a test goes on.
        run.Step();
        UIService.Of(run.Runtime)!.uiPanelStart.OnStartBtnClicked();
        run.Step();
    }

    [Fact]
    public void WhilePaused_TheHandStandsStill_UnderTheAutopilotsSteering_AndWalksOnAfterResume()
    {
        using var run = new RunnerSession(level: Level);
        StartRound(run);
        // The condition never holds, so this plays the full second, and the false result is
        // expected.
        run.StepUntil(() => false, 1f);
        var menu = UiPauseMenu.Of(run.Runtime)!;
        menu.Pause();
        var at = run.Hand!.Transform.Position;
        run.StepUntil(() => false, 2f);
        // Compared exactly, without a tolerance: even a slight drift during the two paused seconds
        // fails.
        Assert.Equal(at, run.Hand.Transform.Position);
        Assert.True(run.OnHud);

        menu.Resume();
        run.StepUntil(() => false, 1f);
        Assert.True(System.Numerics.Vector3.Distance(at, run.Hand.Transform.Position) > 0.2f, run.Describe());
    }

    [Fact]
    public void RestartAfterAWin_ReplaysTheLevel_AndTheWinAndItsCounterStay()
    {
        using var run = new RunnerSession(level: Level);
        StartRound(run);
        GameFlowService.Of(run.Runtime)!.gameEvents!.EndLevel(true);
        run.Step();
        // A level opened by index starts with the counter at Level - 1, and the win moves it on by
        // one.
        Assert.Equal(Level, run.StoredLevel);
        UiPauseMenu.Of(run.Runtime)!.RestartLevel();
        // The scene index is the same before and after a restart, so the start panel and the
        // stopped time are what show a fresh level.
        Assert.True(run.StepUntil(() => run.Scene == Level && run.OnStartPanel && run.Runtime.Time.TimeScale == 0f, 2f), run.Describe());
        Assert.Equal(Level, run.StoredLevel);
        var record = LevelProgress.Of(run.Store, Level);
        Assert.True(record.Won);
        Assert.Equal(1, record.Attempts);

        UiPauseMenu.Of(run.Runtime)!.OpenLevelSelect();
        Assert.True(run.StepUntil(() => run.Scene == GameContent.MenuIndex, 2f), run.Describe());
        // The start panel held time at 0, so leaving from it must set time running again for the
        // menu.
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.Equal(Level, run.StoredLevel);
    }

    [Fact]
    public void StoredSettings_AreInEffectFromTheStart()
    {
        using var run = new RunnerSession(folder =>
        {
            // This store is separate from the game's own, so the values reach the game only
            // through the file that Save writes.
            var store = new KeyValueStore(Engine.Storage.DataFolder.SettingsPath(folder));
            PlayerOptions.SetFrameRateCap(store, 144);
            PlayerOptions.SetVSync(store, true);
            PlayerOptions.SetMasterVolume(store, 0.5f);
            store.Save();
        }, level: Level);
        StartRound(run);
        Assert.Equal(144, run.Runtime.Time.TargetFrameRate);
        Assert.Equal(1, run.Runtime.Time.VSyncCount);
        Assert.Equal(0.5f, PlayerOptions.MasterVolume(run.Store));
    }

    [Fact]
    public void ADamagedSettingsFile_StartsWithTheDefaults_AndIsKeptAside()
    {
        // The JSON breaks off where the frame rate's value should stand, so it can't be parsed.
        using var run = new RunnerSession(folder =>
            File.WriteAllText(Engine.Storage.DataFolder.SettingsPath(folder), "{\"format\":1,\"values\":{\"FrameRateCap\":"), level: Level);
        StartRound(run);
        Assert.Equal(PlayerOptions.DefaultFrameRateCap, run.Runtime.Time.TargetFrameRate);
        Assert.Equal(0, run.Runtime.Time.VSyncCount);
        Assert.NotNull(run.Store.SetAsidePath);
        // The kept file must still hold the damaged text, not defaults written over it.
        Assert.StartsWith("{\"format\":1", File.ReadAllText(run.Store.SetAsidePath!));
    }
}
