/*
 * Tests an axe that swings to and fro about its rest angle by tweening and hits whoever touches
 * it. The swing tests use a bare runtime from Axe, start a swing with a chosen draw and advance it
 * with Run, then compare the angle with the expected course. The hit test uses a full obstacle
 * scene and an axe that stands still.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Combat;

namespace Fivefold.Game.Tests.Combat;

public sealed class ObstacleAxeTests
{
    const float Frame = 1f / 50f;

    static (Runtime runtime, Obstacle_Axe axe) Axe(float restZ = 0f, Quaternion? worldRotation = null)
    {
        var runtime = new Runtime(1);
        Obstacle_Axe axe;
        using (runtime.BeginBuild())
        {
            var o = runtime.CreateObject("Axe");
            // A given world rotation replaces restZ entirely.
            o.Transform.Rotation = worldRotation ?? Mathx.Euler(0f, 0f, restZ);
            axe = o.AddComponent<Obstacle_Axe>();
            axe.swingAmount = 30f;
            axe.swingDuration = 1f;
            axe.swingType = Ease.Linear;
        }
        return (runtime, axe);
    }

    /// <summary>
    /// Euler angles may be read as 0 to 360, so the difference from 0 brings them into the signed
    /// range: 330 becomes -30.
    /// </summary>
    static float SignedZ(Obstacle_Axe axe) => Mathx.DeltaAngle(0f, axe.Transform.LocalEulerAngles.Z);

    static void Run(Runtime runtime, float seconds)
    {
        // Rounding keeps a quotient such as 0.26 / 0.02, which may come out just under 13, from
        // losing a frame.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) runtime.Tick(Frame);
    }

    [Theory]
    [InlineData(0.9f, 1, 30f)]
    [InlineData(0.5f, -1, -30f)]
    [InlineData(0.1f, -1, -30f)]
    public void FirstHalfSwing_FromRest_TakesHalfTheDuration_InTheDrawnDirection(float draw, int direction, float firstExtreme)
    {
        // A draw of exactly 0.5 still belongs to the negative direction.
        var (runtime, axe) = Axe();
        axe.StartSwinging(draw);
        Assert.Equal(direction, axe.SwingDirection);

        Run(runtime, 0.25f);
        // A tween started between frames moves from the next one: up to a frame behind.
        Assert.Equal(firstExtreme / 2f, SignedZ(axe), 1f);
        Run(runtime, 0.26f);
        Assert.Equal(firstExtreme, SignedZ(axe), 1f);
        // The turn at the extreme: the way back spans both sides and takes the whole duration.
        Assert.Equal(-direction, axe.SwingDirection);
        Run(runtime, 0.5f);
        Assert.Equal(0f, SignedZ(axe), 1f);
        Run(runtime, 0.5f);
        Assert.Equal(-firstExtreme, SignedZ(axe), 1f);
    }

    [Fact]
    public void Creation_LevelsTheAxe_AndSwingsAboutTheRestAngle()
    {
        // Pitched down and rolled: the pitch goes, the heading and roll stay.
        var (runtime, axe) = Axe(worldRotation: Mathx.Euler(25f, 90f, 10f));
        Assert.Equal(0f, Mathx.DeltaAngle(0f, axe.Transform.EulerAngles.X), 0.01f);
        Assert.Equal(90f, axe.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(axe.defaultLocalEulerZ - 30f, axe.backEuler.Z, 0.001f);
        Assert.Equal(axe.defaultLocalEulerZ + 30f, axe.forwardEuler.Z, 0.001f);
        Assert.True(Tween.IsTweening(axe.SceneObject));

        Run(runtime, 2.5f);
        float offset = Math.Abs(Mathx.DeltaAngle(axe.defaultLocalEulerZ, axe.Transform.LocalEulerAngles.Z));
        Assert.InRange(offset, 0f, 30.5f);
    }

    [Fact]
    public void RestAngleJustBelowZero_StillTakesHalfTheDurationFromRest()
    {
        // As an unsigned angle this rest is 359.999, nearly a full turn from the 30° extreme. The
        // swing must treat it as the tiny step below zero that it is, and arrive after 0.5 s.
        var (runtime, axe) = Axe(restZ: -0.001f);
        axe.StartSwinging(0.9f);
        Run(runtime, 0.5f);
        Assert.Equal(30f, SignedZ(axe), 0.5f);
    }

    [Fact]
    public void Hits_ThePlayerFor2_AndAnEnemyFor0_OncePerCooldownWhoeverTouches()
    {
        Obstacle_Axe? axe = null;
        var scene = new ObstacleScene(furnish: s =>
        {
            var o = s.Runtime.CreateObject("Axe");
            // The blade hangs below the pivot, on the swinging object itself as the prefab has it.
            o.Transform.Position = new Vector3(0f, 1f, 0f);
            var blade = o.AddComponent<BoxCollider>();
            blade.Size = new Vector3(3f, 0.3f, 3f);
            blade.Center = new Vector3(0f, -1f, 0f);
            axe = o.AddComponent<Obstacle_Axe>();
            // No swing keeps the blade level and still, with its top at y = 0.15, so the entities
            // simply fall onto it.
            axe.swingAmount = 0f;
            axe.swingDuration = 1f;
        });
        var player = scene.Entity("Player", new Vector3(-1f, 0.5f, 0f), isPlayer: true);
        scene.StepSeconds(0.3f);
        Assert.Single(player.damages);
        Assert.Equal(2, player.damages[0].damage);
        Assert.Equal(player.Transform.Position.X - axe!.Transform.Position.X, player.damages[0].direction.X, 0.1f);
        Assert.True(scene.Vfx.yellowHit!.IsPlaying);
        Assert.True(axe.IsOnCooldown);

        // Lands within the shared cooldown: untouched.
        var enemy = scene.Entity("Enemy", new Vector3(1f, 0.5f, 0f), isPlayer: false);
        scene.StepSeconds(0.3f);
        Assert.Empty(enemy.damages);

        scene.StepSeconds(0.3f);
        Assert.False(axe.IsOnCooldown);
        // A fresh entity gives a new contact once the cooldown is over. Its hit is recorded with
        // damage 0, so the strike reaches it while its health stays at 10.
        var second = scene.Entity("Enemy2", new Vector3(0f, 0.5f, 1f), isPlayer: false);
        scene.StepSeconds(0.3f);
        Assert.Equal([0], second.damages.Select(d => d.damage));
        Assert.Equal(10, second.health);
    }
}
