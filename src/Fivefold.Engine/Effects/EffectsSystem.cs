using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Effects;

/// <summary>
/// Keeps the enabled particle systems of a runtime, simulates them after LateUpdate and IK (so they
/// start from settled poses), and lists them for a front end to draw.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    readonly List<ParticleSystem> particleSystems = new();

    /// <summary>Enabled particle systems, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    protected internal override void AfterLateUpdate()
    {
        float dt = Runtime.Time.FrameDeltaTime;
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Simulate(dt);
    }

    internal void Add(ParticleSystem p) { if (!particleSystems.Contains(p)) particleSystems.Add(p); }
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
}
