/*
 * Checks when a ParticleSystem emits, how its particles move and fade, and when it counts as
 * playing. Most tests configure a system through Scene, start it with Play or Emit, advance it by
 * whole frames with Run, and then read the particle count or the Particles views. Since a frame is
 * a sixtieth of a second, frame counts convert directly to the times in the settings.
 */
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Tests.Effects;

public sealed class ParticleSystemTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// PlayOnAwake is switched off before setup runs and the build scope closes, so nothing is
    /// emitted until the test calls Play or Emit.
    /// </summary>
    static (Runtime runtime, ParticleSystem fx) Scene(Action<ParticleSystem> setup)
    {
        var runtime = new Runtime(3);
        var obj = runtime.CreateObject("fx");
        ParticleSystem fx;
        using (runtime.BeginBuild())
        {
            fx = obj.AddComponent<ParticleSystem>();
            fx.PlayOnAwake = false;
            setup(fx);
        }
        return (runtime, fx);
    }

    static void Run(Runtime runtime, int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Tick(Frame);
    }

    /// <summary>
    /// Separates the end of emission from the end of play. After 57 frames (0.95 s) the 0.5 s
    /// duration is over but the particles, which live 1 s, keep the system playing. Five more
    /// frames reach about 1.03 s, when the last ones are gone.
    /// </summary>
    [Fact]
    public void Burst_EmitsItsCountAtOnce_AndTheParticlesDieAtTheirLifetime()
    {
        var (runtime, fx) = Scene(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 25));
        });
        fx.Play();
        Assert.Equal(25, fx.ParticleCount);
        Assert.Equal(25, fx.Particles.Length);

        Run(runtime, 57);
        Assert.Equal(25, fx.ParticleCount);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);

        Run(runtime, 5);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    /// <summary>
    /// The burst fires at 0.25 s and 0.35 s of each 0.5 s cycle, so within one second at 0.25,
    /// 0.35, 0.75 and 0.85. The 10 s lifetime keeps deaths out of the count, and the range allows
    /// one particle of rounding either way. Looping is left at its default, on which the test
    /// relies.
    /// </summary>
    [Fact]
    public void LoopingSystem_RefiresItsBurstsEachCycle_AndRateEmitsSteadily()
    {
        var (runtime, fx) = Scene(p =>
        {
            p.Duration = 0.5f;
            p.RateOverTime = 30f;
            p.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0.25f, 10, cycles: 2, interval: 0.1f));
        });
        fx.Play();
        Run(runtime, 60);
        // One second: 30 steady particles plus two cycles of two bursts of 10.
        Assert.InRange(fx.ParticleCount, 69, 71);
    }

    /// <summary>
    /// The burst of 50 already fills the 12 places, so neither Emit(20) nor the 100 particles due
    /// from the rate over ten frames may add more. No particle dies within the run to make room.
    /// </summary>
    [Fact]
    public void MaxParticles_CapsEveryKindOfEmission()
    {
        var (runtime, fx) = Scene(p =>
        {
            p.MaxParticles = 12;
            p.RateOverTime = 600f;
            p.StartLifetime = 5f;
            p.Bursts.Add(new ParticleBurst(0f, 50));
        });
        fx.Play();
        fx.Emit(20);
        Run(runtime, 10);
        Assert.Equal(12, fx.ParticleCount);
    }

    [Fact]
    public void WorldParticles_StayBehind_LocalParticlesMoveWithTheirObject()
    {
        // With no speed and no radius, the particles start exactly at the object and do not move
        // by themselves, so the mean shows only the effect of moving the object after emission.
        // Particles gives world positions in both modes, hence 10 for local ones.
        Vector3 MeanAfterMove(ParticleSimulationSpace space)
        {
            var (runtime, fx) = Scene(p =>
            {
                p.SimulationSpace = space;
                p.RateOverTime = 0f;
                p.StartSpeed = 0f;
                p.ShapeRadius = 0f;
                p.StartLifetime = 5f;
            });
            fx.Emit(4);
            fx.Transform.Position = new Vector3(10f, 0f, 0f);
            Run(runtime, 1);
            var sum = Vector3.Zero;
            foreach (var v in fx.Particles) sum += v.Position;
            return sum / fx.Particles.Length;
        }

        Assert.Equal(0f, MeanAfterMove(ParticleSimulationSpace.World).X, 4);
        Assert.Equal(10f, MeanAfterMove(ParticleSimulationSpace.Local).X, 4);
    }

    /// <summary>
    /// After 60 frames the particle is 1 s into a 2 s life, so each linear ramp stands at one half:
    /// size 0.5 x 0.5 = 0.25, green 0.5, alpha 0.5. Falling from rest for 1 s at about 9.81 gives
    /// 4.9 units; the range leaves room for the error of stepping by frames.
    /// </summary>
    [Fact]
    public void Particles_FallUnderGravity_AndFollowTheirSizeAndColourOverLife()
    {
        var (runtime, fx) = Scene(p =>
        {
            p.RateOverTime = 0f;
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.StartLifetime = 2f;
            p.StartSize = 0.5f;
            p.GravityModifier = 1f;
            p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.ColorOverLifetime = new Gradient([new(new Vector4(1f, 1f, 1f, 1f), 0f), new(new Vector4(1f, 0f, 0f, 1f), 1f)], [new(1f, 0f), new(0f, 1f)]);
        });
        fx.Emit(1);
        Run(runtime, 60);
        var v = fx.Particles[0];
        Assert.InRange(v.Position.Y, -5.1f, -4.8f);
        Assert.Equal(0.25f, v.Size, 2);
        Assert.Equal(new Vector4(1f, 0.5f, 0.5f, 0.5f).Y, v.Color.Y, 2);
        Assert.Equal(0.5f, v.Color.W, 2);
    }

    /// <summary>
    /// A zero radius makes all particles start at the object's position, so the direction from
    /// there to a particle is its direction of flight. After half a second at speed 1 it is far
    /// enough away to normalise. The limit is 22 degrees, 2 more than the cone, to absorb rounding.
    /// </summary>
    [Fact]
    public void Cone_SendsParticlesAlongTheObjectsForwardWithinItsAngle()
    {
        var (runtime, fx) = Scene(p =>
        {
            p.RateOverTime = 0f;
            p.StartSpeed = 1f;
            p.ShapeAngle = 20f;
            p.ShapeRadius = 0f;
            p.StartLifetime = 5f;
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        fx.Transform.Forward = Vector3.UnitX;
        fx.Emit(100);
        Run(runtime, 30);
        foreach (var v in fx.Particles)
        {
            var d = Vector3.Normalize(v.Position - fx.Transform.Position);
            Assert.True(Vector3.Dot(d, Vector3.UnitX) > MathF.Cos(22f * MathF.PI / 180f), $"{d}");
        }
    }

    [Fact]
    public void Stop_EndsEmission_OrClears_AndPlayRestartsOnlyAStoppedSystem()
    {
        var (runtime, fx) = Scene(p => { p.RateOverTime = 60f; p.StartLifetime = 5f; });
        fx.Play();
        Run(runtime, 30);
        // Half a second of emission, with a 5 s lifetime, so that any later change in the count
        // can come only from emission.
        int n = fx.ParticleCount;
        fx.Stop();
        Run(runtime, 30);
        Assert.Equal(n, fx.ParticleCount);
        Assert.True(fx.IsPlaying);

        fx.Play();
        Run(runtime, 6);
        // Six frames move the cycle time off zero; a second Play that wrongly restarted the system
        // would then show as a different value.
        float cycle = fx.CycleTime;
        fx.Play();
        Assert.Equal(cycle, fx.CycleTime);

        fx.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    /// <summary>
    /// Play is called on the parent only, yet the child must emit. Deactivating the child's object
    /// must both drop it from the effects system's list and end its playing, while the parent stays
    /// listed.
    /// </summary>
    [Fact]
    public void PlayWithChildren_StartsTheChildSystems_AndTheSystemListsThemWhileEnabled()
    {
        var runtime = new Runtime(3);
        var parent = runtime.CreateObject("fx");
        var child = runtime.CreateObject("sparks", parent.Transform);
        ParticleSystem a, b;
        using (runtime.BeginBuild())
        {
            a = parent.AddComponent<ParticleSystem>();
            b = child.AddComponent<ParticleSystem>();
            a.PlayOnAwake = b.PlayOnAwake = false;
        }
        a.Play();
        Assert.True(b.IsEmitting);
        var effects = runtime.GetSystem<EffectsSystem>()!;
        Assert.Equal([a, b], effects.ParticleSystems);
        child.SetActive(false);
        Assert.Equal([a], effects.ParticleSystems);
        Assert.False(b.IsPlaying);
    }
}
