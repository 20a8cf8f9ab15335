namespace Fivefold.Engine.Ragdoll;

/// <summary>Dead ragdolls go limp for good: no pinning, no getting up, no events.</summary>
public enum RagdollState { Alive, Dead }
