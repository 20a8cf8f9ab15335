/*
 * Checks how the level manager releases marked robots in waves and counts deaths. The manager
 * checks about once a second whether an enemy lives; if none does, it releases up to three marked
 * robots, and once none are left to release it wins the level. The tests kill robots first, then
 * step just past each check and read the waiting list, the log and the wins.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Game.Tests.Combat;

namespace Fivefold.Game.Tests.Enemies;

public sealed class WaveReleaseTests
{
    /// <summary>
    /// Marked robots come first in the scene's list, so with two of them index 2 is the first
    /// unmarked one.
    /// </summary>
    static RobotScene Marked(int count, int unmarked = 0)
    {
        var robots = new List<(Vector3, bool)>();
        for (int i = 0; i < count; i++) robots.Add((new Vector3(-6f + 3f * i, 0f, 8f), true));
        for (int i = 0; i < unmarked; i++) robots.Add((new Vector3(-6f + 3f * i, 0f, 12f), false));
        return new RobotScene(robots.ToArray());
    }

    [Fact]
    public void MarkedRobots_AreListedOncePerMarker_AndUnmarkedOnesAreNot()
    {
        var scene = Marked(2, unmarked: 1);
        Assert.Equal(scene.Spawns, scene.Manager.runTimeRobots);
        Assert.Equal(3, scene.Manager.enemyBrains.Count);
    }

    /// <summary>
    /// The checks fall just after 1, 2 and 3 seconds: the list goes from four to one, then to none,
    /// and the third check wins.
    /// </summary>
    [Fact]
    public void FourMarkedRobots_AllDead_ReleaseThreeThenOne_AndTheNextCheckWins()
    {
        var scene = Marked(4);
        foreach (var robot in scene.Robots) robot.TakeDamage(100, Vector3.UnitZ);
        var list = scene.Manager.runTimeRobots;
        using var log = scene.Runtime.Log.Capture();
        // Checks come a little over 1 s apart: each wait begins on the frame the last one ended.
        scene.StepSeconds(1.1f);
        Assert.Single(list);
        Assert.Equal(0, scene.Wins);
        scene.StepSeconds(1f);
        Assert.Empty(list);
        Assert.Equal(0, scene.Wins);
        scene.StepSeconds(1.1f);
        Assert.Equal(1, scene.Wins);
        // Three checks ran but only two lines are expected, because the winning check does not
        // write this one.
        Assert.Equal(2, log.Lines.Count(l => l.Message == "one enemy is alive : False"));
        Assert.Equal("4x", scene.Manager.GetRobotsKilledCount());
    }

    [Fact]
    public void WhileOneEnemyLives_ChecksOnlyLogIt_AndReleaseNothing()
    {
        var scene = Marked(2, unmarked: 1);
        scene.Robots[0].TakeDamage(100, Vector3.UnitZ);
        scene.Robots[1].TakeDamage(100, Vector3.UnitZ);
        using var log = scene.Runtime.Log.Capture();
        scene.StepSeconds(3.2f);
        Assert.Equal(3, log.Lines.Count(l => l.Message == "one enemy is alive : True"));
        Assert.Equal(2, scene.Manager.runTimeRobots.Count);
        Assert.Equal(0, scene.Wins);

        // With the last enemy dead, the next check releases both waiting robots together, and only
        // the check after that wins.
        scene.Robots[2].TakeDamage(100, Vector3.UnitZ);
        scene.StepSeconds(1.1f);
        Assert.Empty(scene.Manager.runTimeRobots);
        scene.StepSeconds(1.1f);
        Assert.Equal(1, scene.Wins);
    }

    [Fact]
    public void AnEnemyHandsDeath_CountsAsAHand_AndARobotsAsARobot()
    {
        var scene = Marked(0, unmarked: 1);
        // A brain that is not a robot's is counted as a hand.
        var other = scene.Runtime.CreateObject("Other").AddComponent<ObstacleTestBrain>();
        scene.Manager.GetEnemiesDeathReport(other);
        scene.Robot.TakeDamage(100, Vector3.UnitZ);
        Assert.Equal("1x", scene.Manager.GetRobotsKilledCount());
        Assert.Equal("1x", scene.Manager.GetHandsKilledCount());
    }
}
