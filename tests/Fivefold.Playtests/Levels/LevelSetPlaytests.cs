using Fivefold.Content;
using Fivefold.Engine.Logging;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;
using Fivefold.Playtests.Runner;
using Xunit.Abstractions;

namespace Fivefold.Playtests.Levels;

/// <summary>
/// Every level of the build list, from the boot scene, won by the autopilot through the stick and
/// finger-up alone: each on its own with the counter that opens it, and all of them in order from a
/// fresh data folder, win after win, until continue after the last brings back the menu.
/// </summary>
public sealed class LevelSetPlaytests(ITestOutputHelper output)
{
    // Game seconds; the slowest hunt takes well under a minute, the limit only catches a level that cannot be won.
    const float LevelTimeLimit = 150f;

    public static TheoryData<string> Levels => new(GameContent.Levels.Select(i => GameContent.BuildList[i].name));

    static bool IsLast(int level) => level == GameContent.Levels[^1];

    /// <summary>What the counter holds after a win: the next scene's, or 0 (the menu) past the last level.</summary>
    static int CounterAfterWin(int level) => IsLast(level) ? 0 : level;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_WinsTheLevel_TheCounterAdvances_AndContinueOpensTheNextScene(string scene)
    {
        int level = GameContent.IndexOf(scene), counter = level - 1;
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, counter));
        Assert.True(run.StepUntil(() => run.Scene == level && run.OnStartPanel, 3f), run.Describe());
        Assert.Equal(counter, run.StoredLevel);
        Assert.True(run.StepUntil(() => run.OnHud, 2f), $"the start panel was never tapped: {run.Describe()}");
        int started = run.Frames;
        Assert.True(run.StepUntil(() => run.OnWinPanel || run.OnLosePanel, LevelTimeLimit), $"no end panel within {LevelTimeLimit} s: {run.Describe()}");
        Assert.True(run.OnWinPanel, $"lost: {run.Describe()}");
        output.WriteLine($"{scene}: won in {(run.Frames - started) * run.Dt:F1} s of game time, {run.Pilot.Jumps} jumps, health {run.Hand!.health}");
        Assert.Equal(CounterAfterWin(level), run.StoredLevel);
        Assert.Contains($"Complete Completed Level: {counter} Won", run.ProgressionEvents());

        run.Pilot.TapEndButtons = true;
        int next = IsLast(level) ? GameContent.MenuIndex : level + 1;
        Assert.True(run.StepUntil(() => run.Scene == next, 8f), $"continue did not open build index {next}: {run.Describe()}");
        Assert.Empty(run.Log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void FreshInstall_PlaysEveryLevelInOrder_WinAfterWin_AndTheCounterWrapsToTheMenu()
    {
        using var run = new RunnerSession();
        run.Pilot.TapEndButtons = true;
        // The first level opens with its tutorial: the start panel's line and the drag hint on the HUD.
        Assert.True(run.StepUntil(() => run.Scene == GameContent.Levels[0] && run.OnStartPanel, 3f), run.Describe());
        var start = UIService.Of(run.Runtime)!.uiPanelStart;
        Assert.True(run.StepUntil(() => start.tutorialText.Text == "Drag to move", 0.3f), $"the start panel's tutorial line reads '{start.tutorialText.Text}'");
        Assert.True(run.StepUntil(() => run.OnHud, 2f), run.Describe());
        Assert.True(run.Runtime.FindObjectOfType<UITutorial>()?.SceneObject.ActiveInHierarchy == true, "the first level's HUD shows no drag hint");

        foreach (int level in GameContent.Levels)
        {
            int started = run.Frames;
            Assert.True(run.StepUntil(() => run.OnLosePanel || (run.Scene == level && run.OnWinPanel), LevelTimeLimit),
                $"{GameContent.BuildList[level].name} was not won within {LevelTimeLimit} s: {run.Describe()}");
            Assert.False(run.OnLosePanel, $"{GameContent.BuildList[level].name} was lost: {run.Describe()}");
            Assert.Equal(CounterAfterWin(level), run.StoredLevel);
            output.WriteLine($"{GameContent.BuildList[level].name}: won {(run.Frames - started) * run.Dt:F1} s after the last win");
        }
        Assert.True(run.StepUntil(() => run.Scene == GameContent.MenuIndex, 8f), $"continue after the last level did not open the menu: {run.Describe()}");
        Assert.Equal(0, run.StoredLevel);
        Assert.Empty(run.Log.OfLevel(LogLevel.Error));
    }
}
