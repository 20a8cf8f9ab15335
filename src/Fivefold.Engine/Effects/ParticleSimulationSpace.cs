namespace Fivefold.Engine.Effects;

/// <summary>Local particles move with the system's object; world particles stay where they were emitted.</summary>
public enum ParticleSimulationSpace { Local, World }
