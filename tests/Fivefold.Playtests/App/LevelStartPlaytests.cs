using Fivefold.Content;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.App;

/// <summary>
/// A start at a chosen build index runs the boot scene first, so the level has the loader, the saves,
/// the settings and the analytics of a normal start, and every button works.
/// </summary>
public sealed class LevelStartPlaytests
{
    [Theory]
    [InlineData("Runner2")]
    [InlineData("Course")]
    public void ALevelStartedByIndex_HasItsSavesAndSettings_AndContinueOpensTheNextScene(string scene)
    {
        int level = GameContent.IndexOf(scene), next = level + 1;
        using var run = new RunnerSession(level: level);
        Assert.True(run.StepUntil(() => run.Scene == level && run.OnStartPanel, 2f), run.Describe());
        Assert.NotNull(LevelLoader.Of(run.Runtime));
        Assert.NotNull(SaveData.Of(run.Runtime));
        Assert.Equal(60, run.Runtime.Time.TargetFrameRate);
        // Opened as the menu would open it: the counter names this level.
        Assert.Equal(level - 1, run.StoredLevel);

        run.Step();
        UIService.Of(run.Runtime)!.uiPanelStart.OnStartBtnClicked();
        GameFlowService.Of(run.Runtime)!.gameEvents!.EndLevel(true);
        Assert.True(run.StepUntil(() => run.OnWinPanel, 3f), run.Describe());
        Assert.Contains($"Complete Completed Level: {level - 1} Won", run.ProgressionEvents());

        run.Panels!.winPanel.GetComponent<UiPanel_Win>()!.continueBtn.Click();
        Assert.True(run.StepUntil(() => run.Scene == next, 2f), $"continue stayed: {run.Describe()}");
        Assert.DoesNotContain(run.Log.Messages, l => l.Contains("No save data", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMenuStartedByIndex_OpensALevelFromItsButton_AndStoresTheSoundSwitch()
    {
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, 3), level: GameContent.MenuIndex);
        Assert.True(run.StepUntil(() => run.Scene == GameContent.MenuIndex, 2f), run.Describe());
        run.Step();
        run.Step();
        // The menu opens without touching the saved progress.
        Assert.Equal(3, run.StoredLevel);

        var toggle = run.Runtime.FindObjectsOfType<UiSoundToggle>()[0];
        toggle.Toggle();
        Assert.Equal(1, SaveData.Of(run.Runtime)!.GetSettingState(PrefKeys.Setting.Sound));

        UiButton? second = null;
        foreach (var b in run.Runtime.FindObjectsOfType<UiButton>())
            if (b.SceneObject.Transform.Parent?.SceneObject.Name == "Level 2" || b.SceneObject.Name == "Level 2") second = b;
        Assert.NotNull(second);
        second.Click();
        Assert.True(run.StepUntil(() => run.Scene == GameContent.Levels[1], 2f), run.Describe());
        Assert.DoesNotContain(run.Log.Messages, l => l.Contains("No level loader", StringComparison.Ordinal));
    }
}
