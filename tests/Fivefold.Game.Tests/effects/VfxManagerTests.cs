/*
 * Plays the game's particle effects through a VfxManager built beside a GameFlowService and its
 * GameEvents. The constructor builds the scene, runs one frame and then sets the time scale to 1.
 * Hit, blood and slam effects are played by direct calls, while the confetti is reached only
 * through EndLevel. Since each effect is a single reused particle system, the tests look at where
 * it stands, where it faces and which particles it holds.
 */
using System.Numerics;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Loop;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Effects;

public sealed class VfxManagerTests
{
    const float Step = 1f / 60f;

    readonly Runtime runtime = new(1);
    readonly VfxManager vfx;
    readonly GameEvents gameEvents;

    public VfxManagerTests()
    {
        using (runtime.BeginBuild())
        {
            var flow = runtime.CreateObject("GameFlowService");
            gameEvents = flow.AddComponent<GameEvents>();
            flow.AddComponent<GameFlowService>().gameEvents = gameEvents;
            vfx = VfxManager.Create(runtime);
        }
        runtime.Tick(Step);
        // Effects are shown in scaled time; the round is running.
        runtime.Time.TimeScale = 1f;
    }

    static bool AnyParticleNear(ParticleSystem p, Vector3 point, float distance)
    {
        foreach (var view in p.Particles)
            if (Vector3.Distance(view.Position, point) <= distance) return true;
        return false;
    }

    [Fact]
    public void TwoHitsInOneFrame_LeaveTheOneEffectAtTheSecondPlace()
    {
        var first = new Vector3(1f, 0f, 0f);
        var second = new Vector3(-4f, 2f, 3f);
        vfx.PlayRedHit(first, big: false);
        vfx.PlayRedHit(second, big: false);

        // Both calls move the same system, so its position is that of the last call. The big
        // variant is a separate system and must stay idle.
        Assert.Equal(second, vfx.redHit!.Transform.Position);
        Assert.True(vfx.redHit.ParticleCount > 0);
        Assert.False(vfx.bigRedHit!.IsPlaying);
    }

    [Fact]
    public void HitSoonAfterTheLast_BurstsAgainAtTheNewPlace()
    {
        vfx.PlayRedHit(Vector3.Zero, big: true);
        // Six frames, 0.1 s, let the first sparks fly off before the system is moved.
        for (int i = 0; i < 6; i++) runtime.Tick(Step);
        var next = new Vector3(10f, 0f, 0f);
        vfx.PlayRedHit(next, big: true);
        runtime.Tick(Step);

        // The last play's sparks stay where they flew; new ones start at the new place.
        Assert.True(AnyParticleNear(vfx.bigRedHit!, next, 0.35f));
        // The two places are 10 units apart, so a particle within 3 of the origin cannot be one
        // that has just started at the new place.
        Assert.True(AnyParticleNear(vfx.bigRedHit!, Vector3.Zero, 3f));
    }

    [Fact]
    public void DirectionalEffects_FaceAlongTheGivenDirection()
    {
        var dir = new Vector3(3f, 0f, -4f);
        vfx.PlayDirectionalBlood(new Vector3(0f, 1f, 0f), dir);
        // Straight up is the awkward direction for a facing, as it runs parallel to the usual up
        // vector and leaves the roll undefined.
        vfx.PlaySlam(new Vector3(2f, 0f, 2f), Vector3.UnitY);

        var blood = vfx.bloodDirectional!.Transform;
        // The given direction has length 5, so it is normalized to (0.6, 0, -0.8); a dot product
        // of 1 between unit vectors means they point the same way.
        Assert.Equal(1f, Vector3.Dot(blood.Forward, Vector3.Normalize(dir)), 4);
        Assert.Equal(new Vector3(0f, 1f, 0f), blood.Position);
        Assert.Equal(1f, Vector3.Dot(vfx.slam!.Transform.Forward, Vector3.UnitY), 4);
        Assert.True(vfx.slam.IsPlaying && vfx.bloodDirectional.IsPlaying);
    }

    [Fact]
    public void Winning_PlaysTheConfettiOnce()
    {
        var place = vfx.confetti!.Transform.Position;
        gameEvents.EndLevel(true);
        int firstBurst = vfx.confetti.ParticleCount;
        // No frame runs between the two calls, so an unchanged count means that no second burst
        // was added, not that old particles had died meanwhile.
        gameEvents.EndLevel(true);

        Assert.True(firstBurst > 0);
        Assert.Equal(firstBurst, vfx.confetti.ParticleCount);
        Assert.Equal(place, vfx.confetti.Transform.Position);
    }

    [Fact]
    public void Losing_PlaysNothing()
    {
        gameEvents.EndLevel(false);
        runtime.Tick(Step);

        foreach (var p in runtime.FindObjectsOfType<ParticleSystem>()) Assert.False(p.IsPlaying, p.Name);
    }
}
