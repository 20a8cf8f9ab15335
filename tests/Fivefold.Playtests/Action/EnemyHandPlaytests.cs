using Fivefold.Content;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.Action;

/// <summary>
/// The autopilot plays the two enemy-hand levels headless from the boot scene through the stick and
/// finger-up alone and wins each.
/// </summary>
public sealed class EnemyHandPlaytests
{
    const float LevelTimeLimit = 150f;

    [Theory]
    // The hands alone: three enemy hands in the arena.
    [InlineData(0, 3, 0)]
    // The mixed fight past the ring crossing: two hands and two robots.
    [InlineData(1, 2, 2)]
    public void Autopilot_KillsEveryEnemy_AndWins(int which, int hands, int robots)
    {
        int level = GameContent.EnemyHandLevels[which], counter = level - 1;
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, counter));
        Assert.True(run.StepUntil(() => run.Scene == level && run.OnStartPanel, 3f), run.Describe());
        var manager = GameFlowService.Of(run.Runtime)!.levelManager!;
        var enemyHands = run.Runtime.FindObjectsOfType<Enemy_Hand_DecisionMaker>();
        Assert.Equal(hands, enemyHands.Count);
        Assert.Equal(robots, run.Runtime.FindObjectsOfType<Enemy_Robot_Brain>().Count);
        int chasing = 0, playerHits = 0, lastHealth = -1;
        bool done = run.StepUntil(() =>
        {
            chasing = Math.Max(chasing, enemyHands.Count(d => d.currentDecision is Enemy_DecisionType.Chase or Enemy_DecisionType.Attack));
            var player = run.Hand;
            if (player != null)
            {
                if (lastHealth >= 0 && player.health < lastHealth) playerHits++;
                lastHealth = player.health;
            }
            return run.OnWinPanel || run.OnLosePanel;
        }, LevelTimeLimit);
        Assert.True(done, $"no end within {LevelTimeLimit} s: {run.Describe()}");
        Assert.True(run.OnWinPanel, $"lost: {run.Describe()}");
        Assert.True(chasing > 0, "no enemy hand ever went for the player");
        Assert.Equal($"{hands}x", manager.GetHandsKilledCount());
        Assert.Equal($"{robots}x", manager.GetRobotsKilledCount());
        if (which == 1) Assert.True(run.Pilot.PointIndex >= 2, "the hunt began before the ring crossing was passed");
        // The counter now names the scene after this one, or the menu's past the last level.
        Assert.Equal(level == GameContent.Levels[^1] ? 0 : level, run.StoredLevel);
    }
}
