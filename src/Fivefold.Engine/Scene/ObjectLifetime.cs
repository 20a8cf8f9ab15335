using System.Diagnostics.CodeAnalysis;

namespace Fivefold.Engine.Scene;

/// <summary>
/// The one test for "destroyed or absent": a reference that is null, or whose object has been
/// destroyed, counts as absent. Registries and single instances rely on it.
/// </summary>
public static class ObjectLifetime
{
    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component != null && !component.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) =>
        transform != null && !transform.destroyed;
}
