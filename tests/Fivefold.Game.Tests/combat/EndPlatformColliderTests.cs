/*
 * Tests that only the player's touch on the finish wins the level, and only once.
 */
using System.Numerics;
using Fivefold.Game.Combat;

namespace Fivefold.Game.Tests.Combat;

public sealed class EndPlatformColliderTests
{
    [Fact]
    public void ThePlayerTouchingTheFinish_WinsTheRunnerLevelOnce_AndEnemiesDoNothing()
    {
        ObstacleTestBrain? player = null, enemy = null;
        var scene = new ObstacleScene(furnish: s =>
        {
            s.Hazard<EndPlatformCollider>("Finish", new Vector3(0f, -0.25f, 0f), new Vector3(6f, 0.5f, 6f));
            enemy = s.Entity("Enemy", new Vector3(2f, 0.4f, 0f), isPlayer: false);
            player = s.Entity("Player", new Vector3(-2f, 3f, 0f), isPlayer: true);
        });
        scene.StepSeconds(0.3f);
        // The enemy starts at the platform, whose top is at y = 0, while the player is still
        // falling from 3, so a win by now could only be the enemy's doing.
        Assert.Equal(0, scene.Wins);

        scene.StepSeconds(0.8f);
        Assert.Equal(1, scene.Wins);
        // Thrown up and landing again: the second touch changes nothing.
        player!.ForceRigidbody(Vector3.UnitX);
        scene.StepSeconds(1.5f);
        Assert.Equal(1, scene.Wins);
        Assert.Equal(0, scene.Losses);
        Assert.NotNull(enemy);
    }
}
