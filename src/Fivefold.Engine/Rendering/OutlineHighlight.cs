using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Rendering;

/// <summary>Draws a coloured outline around every mesh renderer of its object and children while highlighted.</summary>
public sealed class OutlineHighlight : Component
{
    RenderWorld? world;

    /// <summary>Whether the outline shows; switching it costs nothing.</summary>
    [field: SerializeField] public bool Highlighted { get; set; }
    [field: SerializeField] public Color Color { get; set; } = new(1f, 0.85f, 0.2f);

    /// <summary>Thickness in world units.</summary>
    [field: SerializeField] public float Width { get; set; } = 0.04f;

    protected override void Awake() => world = Runtime.GetOrAddSystem<RenderWorld>();
    protected override void OnEnable() => world?.Add(this);
    protected override void OnDisable() => world?.Remove(this);
}
