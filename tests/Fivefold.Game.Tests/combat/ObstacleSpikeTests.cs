/*
 * Drops balls onto a bed of spikes and checks the damage, the push and the cooldown. SpikeBed
 * supplies the scene and the hazard, and the tests read the results from the brain's damage list,
 * the body's velocity and the captured log. Timing matters throughout, as the cooldown belongs to
 * the spikes and not to the entity that touched them.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Game.Combat;

namespace Fivefold.Game.Tests.Combat;

public sealed class ObstacleSpikeTests
{
    static (ObstacleScene scene, Obstacle_Spike spikes) SpikeBed()
    {
        // The box is centred at -0.2 and 0.4 high, so its top lies at y = 0 and a ball of radius
        // 0.3 touches it when its centre reaches 0.3.
        var scene = new ObstacleScene();
        var spikes = scene.Hazard<Obstacle_Spike>("Spikes", new Vector3(0f, -0.2f, 0f), new Vector3(20f, 0.4f, 20f));
        return (scene, spikes);
    }

    [Fact]
    public void Spikes_HurtThePlayerFor2_AndPushItAwayAndUp()
    {
        var (scene, _) = SpikeBed();
        var player = scene.Entity("Player", new Vector3(1f, 0.5f, 0f), isPlayer: true);
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            scene.Step();
            // Keeps the peak, because gravity has already slowed the ball again by the last of the
            // 20 frames.
            highest = MathF.Max(highest, player.entityRigidbody!.Velocity.Y);
        }
        Assert.Equal([2], player.damages.Select(d => d.damage));
        Assert.Equal(8, player.health);
        // The push is (d normalised + up) × 4.5 on a body of mass 1.
        Assert.InRange(highest, 4f, 7.5f);
        Assert.True(player.entityRigidbody!.Velocity.X > 0.5f, "pushed away from the spikes' centre");
        Assert.True(scene.Vfx.yellowHit!.IsPlaying);
    }

    [Fact]
    public void Cooldown_IsSharedForThreeQuartersOfASecond_ButEveryTouchIsLogged()
    {
        var (scene, spikes) = SpikeBed();
        using var log = scene.Runtime.Log.Capture();
        var player = scene.Entity("Player", new Vector3(-1.5f, 0.35f, 0f), isPlayer: true);
        scene.StepSeconds(0.2f);
        Assert.Single(player.damages);

        var enemy = scene.Entity("Enemy", new Vector3(1.5f, 0.35f, 1.5f), isPlayer: false);
        scene.StepSeconds(0.2f);
        Assert.Empty(enemy.damages);
        Assert.Contains("Enemy", log.Messages);
        Assert.True(MathF.Abs(enemy.entityRigidbody!.Velocity.Y) < 1f, "a touch during the cooldown pushes nothing");

        // The enemy was placed 0.7 s ago by the end of this step, so a cooldown restarted by its
        // touch would still be running.
        scene.StepSeconds(0.5f);
        Assert.False(spikes.IsOnCooldown);
        // The player was thrown up and comes down on the spikes again, after the cooldown.
        scene.StepSeconds(1.5f);
        Assert.True(player.damages.Count >= 2, "the next touch after the cooldown hurts again");
        Assert.Contains("Player", log.Messages);
    }

    [Fact]
    public void AnEnemy_Takes0_ButIsStillPushed()
    {
        var (scene, _) = SpikeBed();
        var enemy = scene.Entity("Enemy", new Vector3(0f, 0.5f, 1f), isPlayer: false);
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            scene.Step();
            highest = MathF.Max(highest, enemy.entityRigidbody!.Velocity.Y);
        }
        // One entry of 0 means the hit is still delivered to the enemy, only without harm.
        Assert.Equal([0], enemy.damages.Select(d => d.damage));
        Assert.Equal(10, enemy.health);
        Assert.InRange(highest, 4f, 7.5f);
    }
}
