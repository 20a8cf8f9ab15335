using System.Reflection;

namespace Fivefold.Engine.Scene;

/// <summary>One serialized field of a component or plain serializable type.</summary>
public sealed class SerializedField
{
    internal SerializedField(FieldInfo field, string name)
    {
        Field = field;
        Name = name;
        IsRequired = field.IsDefined(typeof(Content.RequiredAttribute), false);
        Range = (Content.ValueRangeAttribute?)Attribute.GetCustomAttribute(field, typeof(Content.ValueRangeAttribute));
    }

    public FieldInfo Field { get; }

    /// <summary>The name scene files use: the field's own, or the property's for a backing field.</summary>
    public string Name { get; }

    public SerializedType Type => SerializedType.Of(Field.FieldType);

    /// <summary>Marked <see cref="Content.RequiredAttribute"/>: a loaded file must fill it.</summary>
    public bool IsRequired { get; }

    /// <summary>The values a file may give it, when narrower than the general bound.</summary>
    public Content.ValueRangeAttribute? Range { get; }

    public object? GetValue(object owner) => Field.GetValue(owner);
    public void SetValue(object owner, object? value) => Field.SetValue(owner, value);

    public override string ToString() => $"{Name} ({Field.FieldType.Name})";
}
