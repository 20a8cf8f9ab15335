using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Effects;

/// <summary>
/// Keeps the enabled particle systems of a runtime, simulates them after LateUpdate and IK (so they
/// start from settled poses), and lists them for a front end to draw.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    readonly ComponentRoster<ParticleSystem> particleSystems = new();

    /// <summary>Enabled particle systems in the order they were enabled; read by slot, skipping blanks.</summary>
    public ComponentRoster<ParticleSystem> ParticleSystems => particleSystems;

    protected internal override void AfterLateUpdate()
    {
        float dt = Runtime.Time.FrameDeltaTime;
        particleSystems.Compact();
        for (int i = 0; i < particleSystems.SlotCount; i++) particleSystems[i]?.Simulate(dt);
    }

    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
}
