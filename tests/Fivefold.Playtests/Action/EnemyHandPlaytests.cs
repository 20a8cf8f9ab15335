using System.Numerics;
using Fivefold.Content;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.Action;

/// <summary>
/// The autopilot plays the two enemy-hand levels headless from the boot scene through the stick and
/// finger-up alone and wins each; a player who only taps start and lets the hand's own slap do the
/// fighting is surrounded and slapped to death.
/// </summary>
public sealed class EnemyHandPlaytests
{
    const float LevelTimeLimit = 150f;

    [Theory]
    // The hands alone: three enemy hands in the arena.
    [InlineData(0, 3, 0)]
    // The mixed fight past the ring crossing: two robots ahead, two hands that follow over the rings.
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
        var brains = enemyHands.Select(d => d.GetComponent<Hand_Brain>()!).ToList();
        // Per enemy hand: the farthest ring it swung from, and whether it then came down past it alive
        // (the player may slap it before it touches the floor).
        var farthestRing = new float[brains.Count];
        var crossed = new bool[brains.Count];
        Array.Fill(farthestRing, float.NegativeInfinity);
        bool done = run.StepUntil(() =>
        {
            for (int i = 0; i < brains.Count; i++)
            {
                var b = brains[i];
                if (b.isDead) continue;
                if (b.GetCurrentHandState() == Hand_State.Swing && b.lastRing != null)
                    farthestRing[i] = MathF.Max(farthestRing[i], b.lastRing.Transform.Position.Z);
                else if (b.GetCurrentHandState() != Hand_State.Transition && b.Transform.Position.Z > farthestRing[i] + 1f && !float.IsNegativeInfinity(farthestRing[i]))
                    crossed[i] = true;
            }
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
        if (which == 1)
        {
            Assert.True(run.Pilot.PointIndex >= 2, "the hunt began before the ring crossing was passed");
            // The hands start behind the player and come after it over the same rings.
            Assert.All(crossed, (c, i) => Assert.True(c, $"{brains[i].SceneObject.Name} never came past the rings (last ring at z {farthestRing[i]})"));
        }
        // The counter now names the scene after this one, or the menu's past the last level.
        Assert.Equal(level == GameContent.Levels[^1] ? 0 : level, run.StoredLevel);
    }

    [Fact]
    public void StandingStill_IsSlappedToTheLosePanel()
    {
        int level = GameContent.EnemyHandLevels[0], counter = level - 1;
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, counter));
        run.Pilot.StandStill = true;
        Assert.True(run.StepUntil(() => run.Scene == level && run.OnStartPanel, 3f), run.Describe());
        var enemyHands = run.Runtime.FindObjectsOfType<Enemy_Hand_DecisionMaker>();
        var start = run.Hand!.Transform.Position;
        int mostAtOnce = 0;
        float farthest = 0f;
        bool done = run.StepUntil(() =>
        {
            if (run.Hand is { } player)
            {
                var at = player.Transform.Position;
                farthest = MathF.Max(farthest, Vector2.Distance(new(at.X, at.Z), new(start.X, start.Z)));
                // The hands close in together: count those within slapping reach of the player.
                mostAtOnce = Math.Max(mostAtOnce, enemyHands.Count(d =>
                    d.GetComponent<Hand_Brain>() is { isDead: false } && d.currentDistanceToTarget < StrikeReach));
            }
            return run.OnWinPanel || run.OnLosePanel;
        }, LevelTimeLimit);
        Assert.True(done, $"no end within {LevelTimeLimit} s: {run.Describe()}");
        Assert.True(run.OnLosePanel, $"a hand that never moved was not beaten: {run.Describe()}");
        Assert.True(run.Hand is null or { isDead: true, health: <= 0 }, run.Describe());
        Assert.Equal(0, run.Pilot.Jumps);
        // Pushed about by the slaps, but never walked anywhere.
        Assert.True(farthest < 4f, $"the hand wandered {farthest:F1} units");
        Assert.True(mostAtOnce >= 2, $"at most {mostAtOnce} hand(s) at the player at once");
        Assert.True(enemyHands.Any(d => d.GetComponent<Hand_Brain>() is { isDead: false }), "every hand died, yet the player lost");
        // A loss keeps the level to be tried again.
        Assert.Equal(counter, run.StoredLevel);
    }

    const float StrikeReach = 2.5f;
}
