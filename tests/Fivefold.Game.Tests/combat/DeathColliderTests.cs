/*
 * Tests a trigger zone that kills living entities falling into it, makes a player's death a lost
 * level, and hands things with their own fall removal to that removal instead. FatalZone builds
 * the scene, each test drops one body from above, and the counters on the body and scene tell the
 * outcome.
 */
using System.Numerics;
using Fivefold.Engine.Rendering;
using Fivefold.Game.Combat;

namespace Fivefold.Game.Tests.Combat;

public sealed class DeathColliderTests
{
    /// <summary>
    /// The box is 2 high around y = -3, so its top is at -2, below the bodies, which start at -1.
    /// </summary>
    static ObstacleScene FatalZone(out DeathCollider zone)
    {
        var scene = new ObstacleScene();
        zone = scene.Hazard<DeathCollider>("Fatal", new Vector3(0f, -3f, 0f), new Vector3(20f, 2f, 20f), trigger: true);
        return scene;
    }

    [Fact]
    public void ItsMesh_IsHiddenInPlay()
    {
        var scene = new ObstacleScene();
        var o = scene.Runtime.CreateObject("Fatal");
        var renderer = o.AddComponent<MeshRenderer>();
        o.AddComponent<DeathCollider>();
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void ALivingPlayer_FallingIn_DiesAndLosesTheLevel()
    {
        var scene = FatalZone(out _);
        var player = scene.Entity("Player", new Vector3(0f, -1f, 0f), isPlayer: true);
        scene.StepSeconds(0.6f);
        Assert.True(player.isDead);
        Assert.Equal(1, player.deaths);
        Assert.Equal(1, scene.Losses);
        // Died, not damaged: its health is what it was.
        Assert.Equal(10, player.health);
    }

    [Fact]
    public void ADeadEntity_FallingIn_IsLeftAlone()
    {
        var scene = FatalZone(out _);
        var enemy = scene.Entity("Enemy", new Vector3(0f, -1f, 0f), isPlayer: false);
        enemy.isDead = true;
        scene.StepSeconds(0.6f);
        Assert.Equal(0, enemy.deaths);
        Assert.Equal(0, scene.Losses);
    }

    [Fact]
    public void SomethingRemovedOnAFall_IsRemoved_AndNotKilledEvenIfItLooksLikeAnEntity()
    {
        var scene = FatalZone(out _);
        // Marked as a player so that a wrongful kill would show twice, as a death and as a loss.
        var ball = scene.Entity("Ball", new Vector3(0f, -1f, 0f), isPlayer: true);
        var fall = ball.SceneObject.AddComponent<DeathFallingThing>();
        scene.StepSeconds(0.6f);
        Assert.Equal(1, fall.removals);
        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.Equal(0, ball.deaths);
        Assert.Equal(0, scene.Losses);
    }
}
