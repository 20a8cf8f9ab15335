namespace Fivefold.Engine.Physics;

/// <summary>
/// The 32 layer slots and the two the engine itself relies on. The game names the others in its own
/// <see cref="LayerTable"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>What queries search when no mask is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
