using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Effects;

/// <summary>
/// Marks an object (with everything drawn beneath it) for an outline. Game code only switches
/// <see cref="Highlighted"/>; the front end draws the outline of every enabled, highlighted one.
/// </summary>
public sealed class OutlineHighlight : Component
{
    EffectsSystem? system;

    [field: SerializeField]
    public bool Highlighted { get; set; }
    [field: SerializeField]
    public Vector4 Color { get; set; } = new(1f, 0.85f, 0.2f, 1f);
    /// <summary>Outline thickness in world units.</summary>
    [field: SerializeField]
    public float Width { get; set; } = 0.04f;

    /// <summary>True when the front end should draw it: enabled, active and switched on.</summary>
    public bool IsShown => Highlighted && IsActiveAndEnabled;

    protected override void OnEnable()
    {
        system = Runtime.GetOrAddSystem<EffectsSystem>();
        system.Add(this);
    }

    protected override void OnDisable() => system?.Remove(this);
}
