namespace Fivefold.Engine.Scene;

/// <summary>
/// Makes a non-public field part of the object's serialized state, so copies and scene files
/// carry it like a public field. <see cref="NonSerializedAttribute"/> takes a public field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
