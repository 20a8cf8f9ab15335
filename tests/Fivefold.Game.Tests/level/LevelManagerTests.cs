/*
 * Drives the level manager with brains that the tests place, hurt or kill by hand, then reads its
 * progress, win count and texts. `Level` builds the scene: a player at z 9, enemies if asked for,
 * and a finish at z 20 in a runner level. After a change the scene must step before the progress
 * and health targets follow, while counts and texts are asked for directly. The health bar test
 * differs: it uses a real hand in a `BrainScene` and adds the manager itself.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Game.Combat;
using Fivefold.Game.Level;
using Fivefold.Game.Tests.Combat;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Level;

public sealed class LevelManagerTests
{
    /// <summary>
    /// With the player at z 9 this makes the starting distance 11, on which the expected runner
    /// progress rests.
    /// </summary>
    static readonly Vector3 Finish = new(0f, 0f, 20f);

    static (ObstacleScene scene, ObstacleTestBrain player, List<ObstacleTestBrain> enemies) Level(LevelType type, int enemyCount = 0)
    {
        ObstacleTestBrain? player = null;
        var enemies = new List<ObstacleTestBrain>();
        // The callback fills `player` and `enemies` before the constructor returns, which the
        // `player!` below relies on.
        var scene = new ObstacleScene(type, s =>
        {
            if (type == LevelType.Runner)
            {
                var finish = s.Runtime.CreateObject("Finish");
                finish.Transform.Position = Finish;
                finish.AddComponent<EndPlatformCollider>();
            }
            for (int i = 0; i < enemyCount; i++) enemies.Add(Still(s, $"Enemy{i}", new Vector3(5f + i, 0f, 0f), false));
            player = Still(s, "Player", new Vector3(0f, 0f, 9f), true);
        });
        return (scene, player!, enemies);
    }

    // No body: nothing falls, the test places the entity itself.
    static ObstacleTestBrain Still(ObstacleScene s, string name, Vector3 at, bool isPlayer)
    {
        var o = s.Runtime.CreateObject(name);
        o.Transform.Position = at;
        var brain = o.AddComponent<ObstacleTestBrain>();
        brain.isPlayer = isPlayer;
        brain.health = 3;
        return brain;
    }

    [Fact]
    public void Creation_TellsThePlayerFromTheEnemies()
    {
        var (scene, player, enemies) = Level(LevelType.Action, enemyCount: 2);
        Assert.Same(player, scene.Manager.playerBrain);
        // Compares the order too: enemies are listed as they were created.
        Assert.Equal(enemies, scene.Manager.enemyBrains.Cast<ObstacleTestBrain>());
        // The player here is a plain test brain, so the field for a hand stays empty.
        Assert.Null(scene.Manager.playerHandBrain);
    }

    /// <summary>
    /// Progress is (11 - distance) / 10, held between 0 and 1: 6 gives 0.5, 15 would give -0.4 and
    /// becomes 0, and 0.4 would give 1.06 and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(11f, 0f)]
    [InlineData(15f, 0f)]
    [InlineData(6f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.4f, 1f)]
    public void RunnerProgress_IsEmptyAtTheStartingDistance_AndFullWithinOneUnit(float distanceToFinish, float expected)
    {
        var (scene, player, _) = Level(LevelType.Runner);
        Assert.Equal(0f, scene.Manager.ProgressTarget);
        player.Transform.Position = Finish - new Vector3(0f, 0f, distanceToFinish);
        scene.Step();
        Assert.Equal(expected, scene.Manager.ProgressTarget, 0.001f);
    }

    [Fact]
    public void ActionProgress_IsTheShareKilled_AndARepeatedReportIsAnErrorThatChangesNothing()
    {
        var (scene, _, enemies) = Level(LevelType.Action, enemyCount: 4);
        // Reports the death without killing the enemy, so progress follows the reports: 1 of 4 is
        // 0.25.
        scene.Manager.GetEnemiesDeathReport(enemies[2]);
        scene.Step();
        Assert.Equal(0.25f, scene.Manager.ProgressTarget, 0.0001f);

        using var log = scene.Runtime.Log.Capture();
        scene.Manager.GetEnemiesDeathReport(enemies[2]);
        scene.Step();
        Assert.Contains(log.OfLevel(LogLevel.Error), l => l.Message == "Enemy death report is repeated");
        Assert.Single(scene.Manager.diedEnemyBrains);
        // A test brain counts among the hands, not the robots.
        Assert.Equal("1x", scene.Manager.GetHandsKilledCount());
        Assert.Equal("0x", scene.Manager.GetRobotsKilledCount());
        Assert.Equal(0.25f, scene.Manager.ProgressTarget, 0.0001f);
    }

    [Fact]
    public void AnEnemyKilledByDamage_ReportsItsDeathOnce()
    {
        var (scene, _, enemies) = Level(LevelType.Action, enemyCount: 2);
        using var log = scene.Runtime.Log.Capture();
        // Damage of 5 against a health of 3 already kills, so the `Die` call after it is a second
        // death. A second report would log the repeated-report error, which the last check rules
        // out.
        enemies[0].TakeDamage(5, Vector3.UnitX);
        enemies[0].Die(Vector3.Zero);
        scene.Step();
        Assert.Single(scene.Manager.diedEnemyBrains);
        Assert.Equal(0.5f, scene.Manager.ProgressTarget, 0.0001f);
        Assert.Empty(log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void AnActionLevelWithoutEnemies_IsWonAtTheFirstCheck_OneSecondIntoPlay()
    {
        var (scene, _, _) = Level(LevelType.Action);
        // Stops short of the first check at one second; the next 0.2 s passes it.
        scene.StepSeconds(0.9f);
        Assert.Equal(0, scene.Wins);
        scene.StepSeconds(0.2f);
        Assert.Equal(1, scene.Wins);
    }

    [Fact]
    public void AnActionLevel_IsWonOnlyOnceNoEnemyIsAlive_AndADeadOneWithItsObjectActiveDoesNotCount()
    {
        var (scene, _, enemies) = Level(LevelType.Action, enemyCount: 2);
        // Sets only the flag: the object stays active and no death is reported, yet this enemy
        // must not count as alive. The other one holds the win back.
        enemies[0].isDead = true;
        scene.StepSeconds(2.5f);
        Assert.Equal(0, scene.Wins);

        // Deactivated, not dead: no longer counted as alive either.
        enemies[1].SceneObject.SetActive(false);
        // Long enough for another check to find no enemy left.
        scene.StepSeconds(1.1f);
        Assert.Equal(1, scene.Wins);
    }

    [Fact]
    public void AnActionLevel_HeldUnderTheStartPanel_IsNotWon()
    {
        var (scene, _, _) = Level(LevelType.Action);
        scene.Runtime.Time.TimeScale = 0f;
        // Three seconds of frames would pass the first check if time were running.
        scene.StepSeconds(3f);
        Assert.Equal(0, scene.Wins);
    }

    /// <summary>
    /// A value outside the enum, such as 7, gets the runner's texts.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Action, "Kill all enemies", "You must kill all enemies", "Kill all enemies")]
    [InlineData(LevelType.Runner, "Reach finish line", "You must reach finish line", "Drag to move")]
    [InlineData((LevelType)7, "Reach finish line", "You must reach finish line", "Drag to move")]
    public void Texts_FollowTheLevelType(LevelType type, string objective, string lose, string tutorial)
    {
        var (scene, _, _) = Level(LevelType.Action);
        // Changed after the scene was built, so the texts must come from the field as it is when
        // they are asked for.
        scene.Manager.levelType = type;
        Assert.Equal(objective, scene.Manager.GetObjective());
        Assert.Equal(lose, scene.Manager.GetLoseMessage());
        Assert.Equal(tutorial, scene.Manager.GetTutorialText());
    }

    [Fact]
    public void RingCount_StartsAtTheLevelValue_AndCountsEachPickup()
    {
        var (scene, _, _) = Level(LevelType.Action);
        Assert.Equal("0x", scene.Manager.GetCollectedRingsCount());
        scene.Manager.GetRingsCollectedReport();
        scene.Manager.GetRingsCollectedReport();
        Assert.Equal("2x", scene.Manager.GetCollectedRingsCount());
    }

    [Fact]
    public void HealthBar_FollowsThePlayersHand_AndAnyMissingHealthCountsAsLow()
    {
        var hands = new BrainScene();
        hands.Floor();
        var hand = hands.Hand(new Vector3(0f, 0.3f, 0f));
        var manager = hands.Runtime.CreateObject("LevelManager").AddComponent<LevelManager>();
        // Set before the first step, in which the manager finds the hand.
        manager.levelType = LevelType.Action;
        hands.Step();
        Assert.Same(hand, manager.playerHandBrain);
        Assert.False(manager.PlayerHealthIsLow());
        Assert.Equal(1f, manager.HealthTarget);

        // 2 of 3 is a bar of 0.667 and already counts as low.
        hand.health = 2;
        hands.Step();
        Assert.True(manager.PlayerHealthIsLow());
        Assert.Equal(2f / 3f, manager.HealthTarget, 0.0001f);
        // Health below zero must give an empty bar, not a negative one.
        hand.health = -4;
        hands.Step();
        Assert.Equal(0f, manager.HealthTarget);
    }
}
