using Fivefold.Content;
using Fivefold.Game.Combat;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.Levels;

/// <summary>
/// The Gauntlet through the player's input: round the spike beds and under the axe unhurt, the jump
/// into the arena, both balls taken up and thrown, every robot beaten.
/// </summary>
public sealed class GauntletPlaytests
{
    const float LevelTimeLimit = 150f;
    // Past the route's point at the ball by the arena's gate, where the hunt begins.
    const int ArenaPoint = 8;

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Autopilot_CrossesTheHazardsUnhurt_ThrowsBothBalls_AndBeatsEveryRobot(int seed)
    {
        int level = GameContent.IndexOf("Gauntlet");
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, level - 1), seed: seed);
        Assert.True(run.StepUntil(() => run.Scene == level && run.OnHud, 4f), run.Describe());
        var hand = run.Hand!;
        int health = hand.health;
        var balls = run.Runtime.FindObjectsOfType<Interactable_Ball>();
        var robots = run.Runtime.FindObjectsOfType<Enemy_Robot_Brain>();
        Assert.Equal(2, balls.Count);
        Assert.Equal(3, robots.Count);

        Assert.True(run.StepUntil(() => run.Pilot.PointIndex >= ArenaPoint || hand.isDead, 60f), run.Describe());
        Assert.True(hand.Transform.Position.Z > 25f, $"the hand is not in the arena: {run.Describe()}");
        Assert.Equal(health, hand.health);

        // A ball is the thrower's only until it comes to rest, so its throws are noted as they happen.
        var thrown = new HashSet<Interactable_Ball>();
        Assert.True(run.StepUntil(() =>
        {
            foreach (var b in balls)
                if (ReferenceEquals(b.owner, hand)) thrown.Add(b);
            return run.OnWinPanel || run.OnLosePanel;
        }, LevelTimeLimit), run.Describe());
        Assert.True(run.OnWinPanel, $"lost: {run.Describe()}");
        Assert.All(robots, r => Assert.True(r.isDead));
        Assert.All(balls, b => Assert.True(thrown.Contains(b), $"{b.SceneObject.Name} was never thrown"));
        Assert.Equal("3x", GameFlowService.Of(run.Runtime)!.levelManager!.GetRobotsKilledCount());
    }
}
