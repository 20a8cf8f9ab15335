using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fivefold.Engine.Scene;

/// <summary>
/// What copying and scene loading need to know of a type, found once by reflection and cached.
/// The serialized fields of a type are its public instance fields and those marked
/// <see cref="SerializeFieldAttribute"/>, minus [NonSerialized], readonly and constant fields and
/// fields whose type is not serialized (delegates, dictionaries, pointers).
/// </summary>
public sealed class SerializedType
{
    static readonly ConcurrentDictionary<Type, SerializedType> cache = new();

    readonly Lazy<SerializedField[]> fields;
    readonly Lazy<bool> hasReferences;
    readonly Lazy<Dictionary<string, SerializedField>> byName;

    SerializedType(Type type)
    {
        Type = type;
        Kind = Classify(type, out var element);
        elementType = element;
        fields = new Lazy<SerializedField[]>(() => CollectFields(type));
        byName = new Lazy<Dictionary<string, SerializedField>>(() =>
        {
            var d = new Dictionary<string, SerializedField>(StringComparer.Ordinal);
            foreach (var f in Fields) d[f.Name] = f;
            return d;
        });
        hasReferences = new Lazy<bool>(() => ContainsReferences(type));
    }

    readonly Type? elementType;

    public Type Type { get; }
    public SerializedKind Kind { get; }

    /// <summary>The element of an array or list, or the value inside a nullable.</summary>
    public SerializedType? Element => elementType == null ? null : Of(elementType);

    /// <summary>The serialized fields, most derived type first. Meaningful for components, structs and composites.</summary>
    public IReadOnlyList<SerializedField> Fields => fields.Value;

    /// <summary>For a struct: true when any of its fields, at any depth, holds a reference.</summary>
    public bool HasReferences => hasReferences.Value;

    public static SerializedType Of(Type type) => cache.GetOrAdd(type, static t => new SerializedType(t));

    public SerializedField? FindField(string name) => byName.Value.GetValueOrDefault(name);

    /// <summary>A new instance of a composite class: its parameterless constructor when it has one.</summary>
    internal object CreateInstance()
    {
        if (Type.IsValueType) return Activator.CreateInstance(Type)!;
        var ctor = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor != null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(Type);
    }

    public override string ToString() => $"{Type.Name} ({Kind})";

    static SerializedKind Classify(Type t, out Type? element)
    {
        element = null;
        if (t.IsPointer || t.IsByRef || t.IsByRefLike || t == typeof(IntPtr) || t == typeof(UIntPtr) || t.ContainsGenericParameters)
            return SerializedKind.None;
        if (t == typeof(string) || t.IsPrimitive || t.IsEnum || t == typeof(decimal)
            || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
            || t == typeof(Physics.LayerMask) || t == typeof(Rendering.Color))
            return SerializedKind.Value;
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
        {
            element = underlying;
            return Of(underlying).Kind == SerializedKind.None ? SerializedKind.None : SerializedKind.Nullable;
        }
        if (t.IsValueType) return SerializedKind.Struct;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t)) return SerializedKind.None;
        if (t == typeof(SceneObject)) return SerializedKind.SceneObject;
        if (t == typeof(Transform)) return SerializedKind.Transform;
        if (typeof(Component).IsAssignableFrom(t)) return SerializedKind.Component;
        if (t.IsArray)
        {
            var e = t.GetElementType()!;
            if (t.GetArrayRank() != 1 || !IsElementKind(Of(e).Kind)) return SerializedKind.None;
            element = e;
            return SerializedKind.Array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            if (!IsElementKind(Of(e).Kind)) return SerializedKind.None;
            element = e;
            return SerializedKind.List;
        }
        // Other collections would be shared between a copy and its original; they are left out instead.
        if (typeof(IEnumerable).IsAssignableFrom(t)) return SerializedKind.None;
        // Framework types marked [Serializable] (Uri, Random...) keep private state a field copy would break.
        bool framework = t.Namespace != null && (t.Namespace == "System" || t.Namespace.StartsWith("System.", StringComparison.Ordinal));
        if (!t.IsAbstract && !t.IsInterface && !framework && t.IsDefined(typeof(SerializableAttribute), false))
            return SerializedKind.Composite;
        return SerializedKind.Shared;
    }

    static bool IsElementKind(SerializedKind k) => k is not (SerializedKind.None or SerializedKind.Array or SerializedKind.List);

    static SerializedField[] CollectFields(Type type)
    {
        var list = new List<SerializedField>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), false)) continue;
                if (Of(f.FieldType).Kind == SerializedKind.None) continue;
                var name = BackingFieldName(f.Name);
                // A field hidden by a derived one of the same name stays out of the file's reach.
                if (!seen.Add(name)) continue;
                list.Add(new SerializedField(f, name));
            }
        }
        return list.ToArray();
    }

    static string BackingFieldName(string name)
    {
        // [field: SerializeField] on an auto-property: "<Speed>k__BackingField" is addressed as "Speed".
        if (name.Length > 2 && name[0] == '<')
        {
            int end = name.IndexOf('>');
            if (end > 1) return name.Substring(1, end - 1);
        }
        return name;
    }

    static bool ContainsReferences(Type t)
    {
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (ContainsReferences(f.FieldType)) return true;
        return false;
    }
}
