/*
 * Gives one template object a particle system, a spin, an audio source and a navigation agent,
 * copies it with Instantiate and compares the settings of the copy. Plain values must be equal,
 * shared assets such as the clip, the mixer group and the curve must be the same instance, and the
 * burst list must be a separate one.
 */
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;

namespace Fivefold.Engine.Tests.Effects;

/// <summary>Templates are copied when spawned: every setting of these components must survive the copy.</summary>
public sealed class CopiedSettingsTests
{
    [Fact]
    public void Instantiate_CopiesTheSettingsOfEffectsAudioAndAgents()
    {
        var runtime = new Runtime(1);
        var template = runtime.CreateObject("template");
        var clip = new AudioClip("c", new float[10], 1000);
        var group = new AudioMixer().AddGroup("Effects");
        var curve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        // The settings are made inside the build scope, so PlayOnAwake is already false on both
        // players when the scope closes.
        using (runtime.BeginBuild())
        {
            var fx = template.AddComponent<ParticleSystem>();
            fx.PlayOnAwake = false;
            fx.StartLifetime = new FloatRange(0.5f, 0.7f);
            fx.Bursts.Add(new ParticleBurst(0.1f, 7));
            fx.SimulationSpace = ParticleSimulationSpace.World;
            fx.SizeOverLifetime = curve;
            var spin = template.AddComponent<Spin>();
            spin.DegreesPerSecond = new Vector3(1f, 2f, 3f);
            var source = template.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = 0.3f;
            source.Loop = true;
            source.PlayOnAwake = false;
            source.OutputAudioMixerGroup = group;
            var agent = template.AddComponent<NavMeshAgent>();
            agent.Speed = 7f;
            agent.UpdatePosition = false;
        }

        var copy = runtime.Instantiate(template);
        var cfx = copy.GetComponent<ParticleSystem>()!;
        Assert.Equal(0.7f, cfx.StartLifetime.Max);
        Assert.Equal(7, Assert.Single(cfx.Bursts).Count);
        // With a shared list, adding a burst to one spawned copy would change the template and
        // every other copy. The curve below is the opposite case: it is meant to be shared.
        Assert.NotSame(template.GetComponent<ParticleSystem>()!.Bursts, cfx.Bursts);
        Assert.Equal(ParticleSimulationSpace.World, cfx.SimulationSpace);
        Assert.Same(curve, cfx.SizeOverLifetime);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.GetComponent<Spin>()!.DegreesPerSecond);
        var csource = copy.GetComponent<AudioSource>()!;
        Assert.Same(clip, csource.Clip);
        Assert.Same(group, csource.OutputAudioMixerGroup);
        Assert.Equal(0.3f, csource.Volume);
        Assert.True(csource.Loop);
        var cagent = copy.GetComponent<NavMeshAgent>()!;
        Assert.Equal(7f, cagent.Speed);
        Assert.False(cagent.UpdatePosition);
    }
}
