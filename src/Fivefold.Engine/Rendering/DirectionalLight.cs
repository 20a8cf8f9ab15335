using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Rendering;

/// <summary>The sun: light travelling along its object's forward axis. The first enabled one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    RenderWorld? world;

    [field: SerializeField] public Color Color { get; set; } = new(1f, 0.96f, 0.9f);
    [field: SerializeField] public float Intensity { get; set; } = 1f;

    protected override void Awake() => world = Runtime.GetOrAddSystem<RenderWorld>();
    protected override void OnEnable() => world?.Add(this);
    protected override void OnDisable() => world?.Remove(this);
}
