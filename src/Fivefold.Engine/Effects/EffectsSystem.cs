using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Effects;

/// <summary>
/// Keeps the enabled particle systems and outline highlights of a runtime, simulates the particles
/// after LateUpdate and IK (so they start from settled poses), and lists both for a front end to draw.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    readonly List<ParticleSystem> particleSystems = new();
    readonly List<OutlineHighlight> outlines = new();

    /// <summary>Enabled particle systems, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Enabled outline components; draw those whose <see cref="OutlineHighlight.Highlighted"/> is set.</summary>
    public IReadOnlyList<OutlineHighlight> Outlines => outlines;

    protected internal override void AfterLateUpdate()
    {
        float dt = Runtime.Time.FrameDeltaTime;
        // By index: a system may be disabled by game code reacting to nothing here, but never mid-loop.
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Simulate(dt);
    }

    internal void Add(ParticleSystem p) { if (!particleSystems.Contains(p)) particleSystems.Add(p); }
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(OutlineHighlight o) { if (!outlines.Contains(o)) outlines.Add(o); }
    internal void Remove(OutlineHighlight o) => outlines.Remove(o);
}
