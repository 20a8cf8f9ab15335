using Fivefold.Engine.Scene;

namespace Fivefold.Content.Prefabs;

/// <summary>
/// Sets a component's serialized fields by the names level data uses, the way a scene file does.
/// A prefab built by code reaches fields the game keeps internal through this one door, and a field
/// that is renamed or removed fails loudly here instead of leaving the prefab silently unwired.
/// </summary>
public static class FieldWiring
{
    public static T Set<T>(this T component, string field, object? value) where T : class
    {
        var f = SerializedType.Of(component.GetType()).FindField(field)
            ?? throw new InvalidOperationException($"{component.GetType().Name} has no serialized field '{field}'.");
        f.SetValue(component, value);
        return component;
    }

    public static object? Get(object component, string field)
    {
        var f = SerializedType.Of(component.GetType()).FindField(field)
            ?? throw new InvalidOperationException($"{component.GetType().Name} has no serialized field '{field}'.");
        return f.GetValue(component);
    }
}
