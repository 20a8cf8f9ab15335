using Fivefold.Engine.Scene;

namespace Fivefold.Game.Foundations;

/// <summary>Keeps its scene object (the boot scene's loader, saves and settings) alive across scene loads.</summary>
public sealed class BrisvanePersistent : Component
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad();
}
