namespace Fivefold.Engine.Content;

/// <summary>
/// What a scene or prefab file may hold. A file past a cap is refused before anything is built; a
/// number past a bound is refused with its JSON path. The bounds keep every value well inside what
/// the physics, the camera and the interface compute with in single precision.
/// </summary>
public static class SceneLimits
{
    /// <summary>Largest file read, in bytes (the biggest shipped level is about 40 KiB).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Most objects one file may describe, prefab instances counted as one each.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>Deepest nesting of objects inside "children".</summary>
    public const int MaxObjectDepth = 32;

    /// <summary>Deepest nesting of JSON containers of any kind.</summary>
    public const int MaxJsonDepth = 96;

    /// <summary>Largest position component, in units from the scene's origin.</summary>
    public const float MaxPosition = 100_000f;

    /// <summary>Largest magnitude of a scale component.</summary>
    public const float MaxScale = 1_000f;

    /// <summary>Smallest magnitude of a scale component: a flattened object has degenerate shapes.</summary>
    public const float MinScale = 0.001f;

    /// <summary>Largest magnitude of any other number in a file (sizes, speeds, forces, rotations).</summary>
    public const float MaxMagnitude = 1_000_000f;
}
