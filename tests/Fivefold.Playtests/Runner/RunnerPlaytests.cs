using System.Numerics;
using Fivefold.Content;
using Fivefold.Content.Autopilot;

namespace Fivefold.Playtests.Runner;

/// <summary>
/// The autopilot plays the Runner levels headless from the boot scene, through the same stick and
/// finger-up a player uses: it taps the start panel, follows each level's route, and must reach the
/// win panel within a minute of game time per level.
/// </summary>
public sealed class RunnerPlaytests
{
    const float LevelTimeLimit = 60f;

    [Fact]
    public void FreshInstall_OpensTheFirstLevel_WhichTheAutopilotWins_AndTheNextLevelFollows()
    {
        using var run = new RunnerSession();
        PlayToTheEnd(run, GameContent.RunnerLevels[0]);
        Assert.True(run.OnWinPanel, $"lost: {run.Describe()}");
        // A fresh install's first win stores 2, so the next load opens the second level, not the first again.
        Assert.Equal(2, run.StoredLevel);
        Assert.Equal(["Start Started Level: 1", "Complete Completed Level: 1 Won"], run.ProgressionEvents());

        run.Pilot.TapEndButtons = true;
        Assert.True(run.StepUntil(() => run.Scene == GameContent.Levels[1] && run.OnStartPanel, 5f), $"continue did not open the next level: {run.Describe()}");
    }

    // Other seeds start the axes swinging the other way and at other times.
    [Theory]
    [InlineData("Runner2", 1)]
    [InlineData("Runner3", 1)]
    [InlineData("Runner3", 2)]
    [InlineData("Runner3", 3)]
    [InlineData("Runner3", 4)]
    [InlineData("Runner3", 5)]
    public void Autopilot_WinsTheLevel_AndTheCounterAdvances(string scene, int seed)
    {
        int buildIndex = GameContent.IndexOf(scene), counter = buildIndex - 1;
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, counter), seed: seed);
        int health = PlayToTheEnd(run, buildIndex);
        Assert.True(run.OnWinPanel, $"lost: {run.Describe()}");
        // The route waits for each axe to swing clear and goes round the spikes: nothing hit the hand.
        Assert.Equal(health, run.Hand!.health);
        Assert.Equal(counter + 1, run.StoredLevel);
        Assert.Contains($"Complete Completed Level: {counter} Won", run.ProgressionEvents());
    }

    [Fact]
    public void Autopilot_WinsTheLevelBeforeTheActionLevel_AndContinueOpensIt()
    {
        int level = GameContent.ActionLevels[0] - 1, counter = level - 1;
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, counter));
        int health = PlayToTheEnd(run, level);
        Assert.True(run.OnWinPanel, $"lost: {run.Describe()}");
        Assert.Equal(health, run.Hand!.health);
        Assert.Equal(counter + 1, run.StoredLevel);
        Assert.Contains($"Complete Completed Level: {counter} Won", run.ProgressionEvents());

        run.Pilot.TapEndButtons = true;
        Assert.True(run.StepUntil(() => run.Scene == GameContent.ActionLevels[0], 5f), $"continue did not open the Action level: {run.Describe()}");
    }

    [Fact]
    public void StepIntoTheFatalZone_EndsOnTheLosePanel_AndTryAgainReloadsTheSameLevel()
    {
        int level = GameContent.IndexOf("Runner3"), counter = level - 1;
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, counter));
        Assert.True(run.StepUntil(() => run.Scene == level && run.Pilot.Route != null, 2f), run.Describe());
        // The level's own way onto the bridge, then a leap off its side into the void.
        var points = run.Pilot.Route!.points;
        int bridge = points.FindIndex(p => p.position.Z > 30f);
        points.RemoveRange(bridge + 1, points.Count - bridge - 1);
        points.Add(new AutopilotPoint { position = new Vector3(0.8f, 0f, 31.2f), radius = 0.3f, jump = true });
        points.Add(new AutopilotPoint { position = new Vector3(6f, 0f, 32f) });
        PlayToTheEnd(run, level);
        Assert.True(run.OnLosePanel, $"not lost: {run.Describe()}");
        var hand = run.Hand!;
        Assert.True(hand.isDead);
        Assert.True(hand.Transform.Position.Y < -3f, $"the hand died at {hand.Transform.Position}, not down in the fatal zone");
        Assert.Equal(counter, run.StoredLevel);
        Assert.Contains($"Complete Completed Level: {counter} Lost", run.ProgressionEvents());

        int loads = run.Loads;
        run.Pilot.TapEndButtons = true;
        Assert.True(run.StepUntil(() => run.Loads > loads, 5f), $"try again loaded nothing: {run.Describe()}");
        Assert.Equal(level, run.Scene);
        Assert.True(run.StepUntil(() => run.OnStartPanel, 1f));
        Assert.False(run.Hand!.isDead);
        Assert.Equal(counter, run.StoredLevel);
    }

    /// <summary>Plays from the boot scene to an end panel; returns the hand's health when the round started.</summary>
    static int PlayToTheEnd(RunnerSession run, int buildIndex)
    {
        Assert.True(run.StepUntil(() => run.Scene == buildIndex && run.OnStartPanel, 2f), $"the boot scene did not open build index {buildIndex}: {run.Describe()}");
        Assert.True(run.StepUntil(() => run.OnHud, 2f), $"the start panel was never tapped: {run.Describe()}");
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        int health = run.Hand!.health;
        Assert.True(run.StepUntil(() => run.OnWinPanel || run.OnLosePanel, LevelTimeLimit), $"no end panel within {LevelTimeLimit} s: {run.Describe()}");
        // The route alone carries the hand through: no jump was needed to get it unstuck.
        Assert.Equal(0, run.Pilot.UnstuckJumps);
        return health;
    }
}
