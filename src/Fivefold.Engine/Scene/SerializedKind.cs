namespace Fivefold.Engine.Scene;

/// <summary>How a field's value is copied and read from a scene file.</summary>
public enum SerializedKind
{
    /// <summary>Not serialized: delegates, pointers, dictionaries and other collections.</summary>
    None,
    /// <summary>Copied as it is: primitives, strings, enums, Vector2/3/4, Quaternion.</summary>
    Value,
    /// <summary>Another struct: its serialized fields are copied one by one.</summary>
    Struct,
    /// <summary>A nullable value of <see cref="SerializedType.Element"/>.</summary>
    Nullable,
    SceneObject,
    Transform,
    Component,
    Array,
    List,
    /// <summary>A class marked [Serializable]: copied deeply, field by field.</summary>
    Composite,
    /// <summary>Any other class or interface (resources, prefabs): the reference is shared.</summary>
    Shared,
}
