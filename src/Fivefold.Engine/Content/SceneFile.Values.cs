/*
 * Turns JSON values into the objects that fields hold. ReadValue picks a reader by the
 * SerializedKind of the field and calls itself for nullable, array and list elements, while
 * structs and composites go through ApplyFields. Plain values end in ReadScalar, scene references
 * in ReadReference and ResolvePath, and prefabs or resources in ReadShared. The JSON path is
 * passed down and extended on the way, so Fail can name the member that was refused. rootsByName
 * has to hold the scene's root objects before a reference is read.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Content;

public sealed partial class SceneFile
{
    object? ReadValue(JsonElement e, SerializedType type, string path)
    {
        switch (type.Kind)
        {
            case SerializedKind.Value:
                return ReadScalar(e, type.Type, path);
            case SerializedKind.Nullable:
                return e.ValueKind == JsonValueKind.Null ? null : ReadValue(e, type.Element!, path);
            case SerializedKind.Struct:
            {
                // Null is refused because a struct has no null to hold; the Nullable case deals
                // with null before it gets here.
                ExpectKind(e, path, JsonValueKind.Object, $"expected an object of {type.Type.Name} fields");
                // The struct stays boxed while ApplyFields fills it, so the writes land in the
                // same instance that is returned.
                var box = type.CreateInstance();
                ApplyFields(box, e, path);
                return box;
            }
            case SerializedKind.Composite:
            {
                // An EventList is written as an array, so it must leave before the check for an
                // object below.
                if (type.Type == typeof(Events.EventList)) return ReadEventList(e, path);
                if (e.ValueKind == JsonValueKind.Null) return null;
                ExpectKind(e, path, JsonValueKind.Object, $"expected an object of {type.Type.Name} fields");
                var instance = type.CreateInstance();
                ApplyFields(instance, e, path);
                return instance;
            }
            case SerializedKind.Array:
            {
                if (e.ValueKind == JsonValueKind.Null) return null;
                ExpectKind(e, path, JsonValueKind.Array, "expected an array");
                var element = type.Element!;
                // The array is made at its final length, so an empty JSON array gives an empty
                // array and only null gives null.
                var array = Array.CreateInstance(element.Type, e.GetArrayLength());
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    array.SetValue(ReadValue(item, element, $"{path}[{i}]"), i);
                    i++;
                }
                return array;
            }
            case SerializedKind.List:
            {
                if (e.ValueKind == JsonValueKind.Null) return null;
                ExpectKind(e, path, JsonValueKind.Array, "expected an array");
                var element = type.Element!;
                var list = (IList)Activator.CreateInstance(type.Type, e.GetArrayLength())!;
                int i = 0;
                foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, element, $"{path}[{i++}]"));
                return list;
            }
            case SerializedKind.SceneObject:
            case SerializedKind.Transform:
            case SerializedKind.Component:
                return ReadReference(e, type, path);
            case SerializedKind.Shared:
                return ReadShared(e, type.Type, path);
            default:
                throw Fail(path, $"{type.Type.Name} values cannot be set from a scene file");
        }
    }

    /// <summary>A layer mask is a whole number or an array of layer names: ["Ground", "Hand/Core"].</summary>
    Physics.LayerMask ReadLayerMask(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number) return new Physics.LayerMask((int)ReadInteger(e, typeof(int), path));
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected a mask number or an array of layer names, found {Describe(e)}");
        int mask = 0, i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string itemPath = $"{path}[{i++}]";
            string name = ReadString(item, itemPath);
            // Without a LayerByName function, or with a name it does not know, the layer is −1 and
            // the load fails.
            int layer = content.LayerByName?.Invoke(name) ?? -1;
            if (layer < 0) throw Fail(itemPath, $"unknown layer \"{name}\"");
            // Each layer sets one bit: layers 0 and 3 give 1 | 8 = 9, a repeated name changes
            // nothing, and an empty array gives 0.
            mask |= 1 << layer;
        }
        return new Physics.LayerMask(mask);
    }

    /// <summary>A colour is [r, g, b] or [r, g, b, a], each in 0..1.</summary>
    Rendering.Color ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4))
            throw Fail(path, $"expected a colour [r, g, b] or [r, g, b, a], found {Describe(e)}");
        var v = ReadNumbers(e, path, e.GetArrayLength());
        return new Rendering.Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// Tests the types that have their own JSON form one by one and leaves the rest to ReadInteger,
    /// so support for a new type needs its test above that last line.
    /// </summary>
    object ReadScalar(JsonElement e, Type t, string path)
    {
        if (t == typeof(string))
        {
            // A string field may be null, but ReadString refuses null, so it is handled first.
            if (e.ValueKind == JsonValueKind.Null) return null!;
            return ReadString(e, path);
        }
        if (t == typeof(bool)) return ReadBool(e, path);
        if (t == typeof(float)) return ReadFloat(e, path, -SceneLimits.MaxMagnitude, SceneLimits.MaxMagnitude);
        if (t == typeof(double)) return (double)ReadFloat(e, path, -SceneLimits.MaxMagnitude, SceneLimits.MaxMagnitude);
        if (t == typeof(decimal))
        {
            // Called only for its check of the JSON kind, since TryGetDecimal throws on a value
            // that is not a number.
            ReadNumber(e, path);
            if (!e.TryGetDecimal(out var d)) throw Fail(path, $"the number {e.GetRawText()} is out of range for a decimal");
            return d;
        }
        if (t.IsEnum) return ReadEnum(e, t, path);
        if (t == typeof(char))
        {
            var s = ReadString(e, path);
            if (s.Length != 1) throw Fail(path, "expected a string of one character");
            return s[0];
        }
        if (t == typeof(Vector2)) { var v = ReadNumbers(e, path, 2); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) return ReadVector3(e, path);
        if (t == typeof(Vector4)) { var v = ReadNumbers(e, path, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        // A rotation is written as three Euler angles, not as four quaternion parts.
        if (t == typeof(Quaternion)) return Mathx.Euler(ReadVector3(e, path));
        if (t == typeof(Physics.LayerMask)) return ReadLayerMask(e, path);
        if (t == typeof(Rendering.Color)) return ReadColor(e, path);
        return ReadInteger(e, t, path);
    }

    /// <summary>
    /// Returns a box of exactly type t, which lets callers unbox it with a cast such as (int).
    /// Apart from ulong, the value is read as a long and then converted. 300 for a byte overflows
    /// in ChangeType, and the caught exception leads to the same error as 1.5, which TryGetInt64
    /// refuses.
    /// </summary>
    object ReadInteger(JsonElement e, Type t, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Fail(path, $"expected a whole number, found {Describe(e)}");
        try
        {
            // A ulong is read on its own because values above long.MaxValue do not fit the signed
            // route.
            if (t == typeof(ulong))
            {
                if (e.TryGetUInt64(out var u)) return u;
            }
            else if (e.TryGetInt64(out var l)) return Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { }
        throw Fail(path, $"the number {e.GetRawText()} is not a whole number in the range of {t.Name}");
    }

    double ReadNumber(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Fail(path, $"expected a number, found {Describe(e)}");
        return e.GetDouble();
    }

    object ReadEnum(JsonElement e, Type t, string path)
    {
        var names = Enum.GetNames(t);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.Parse also accepts numbers and comma-separated lists, so the text must first
            // equal a declared name, case included; "1" is refused.
            if (Array.IndexOf(names, s) >= 0) return Enum.Parse(t, s);
        }
        throw Fail(path, $"expected one of {t.Name}: {string.Join(", ", names)}; found {Describe(e)}");
    }

    string ReadString(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail(path, $"expected a string, found {Describe(e)}");
        return e.GetString()!;
    }

    bool ReadBool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, $"expected true or false, found {Describe(e)}"),
    };

    Vector3 ReadVector3(JsonElement e, string path, float min = -SceneLimits.MaxMagnitude, float max = SceneLimits.MaxMagnitude)
    {
        var v = ReadNumbers(e, path, 3, min, max);
        return new Vector3(v[0], v[1], v[2]);
    }

    Vector3 ReadScale(JsonElement e, string path)
    {
        var v = ReadNumbers(e, path, 3, -SceneLimits.MaxScale, SceneLimits.MaxScale);
        // The range above runs through zero, so the size of each part is checked too. The sign is
        // ignored here, and a negative scale passes if it is large enough.
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(v[i]) < SceneLimits.MinScale)
                throw Fail($"{path}[{i}]", $"a scale must be at least {SceneLimits.MinScale} in size, found {v[i]}");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A finite number within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    float ReadFloat(JsonElement e, string path, float min, float max)
    {
        double d = ReadNumber(e, path);
        // The test runs on the double, before the cast to float can round it. A number such as
        // 1e400 is read as infinity and refused by IsFinite.
        if (!double.IsFinite(d) || d < min || d > max) throw Fail(path, $"the number {e.GetRawText()} is outside {min} to {max}");
        return (float)d;
    }

    float[] ReadNumbers(JsonElement e, string path, int count, float min = -SceneLimits.MaxMagnitude, float max = SceneLimits.MaxMagnitude)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw Fail(path, $"expected an array of {count} numbers, found {Describe(e)}");
        var result = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = ReadFloat(item, $"{path}[{i}]", min, max);
            i++;
        }
        return result;
    }

    /// <summary>A field's own range, on a number or on each part of a vector.</summary>
    void CheckRange(object? value, ValueRangeAttribute range, string path)
    {
        // Values of other types, null included, pass unchecked. A vector's error names the part: a
        // bad Y adds [1] to the path.
        switch (value)
        {
            case float f: Check(f, ""); break;
            case double d: Check((float)d, ""); break;
            case int n: Check(n, ""); break;
            case Vector2 v: Check(v.X, "[0]"); Check(v.Y, "[1]"); break;
            case Vector3 v: Check(v.X, "[0]"); Check(v.Y, "[1]"); Check(v.Z, "[2]"); break;
        }

        void Check(float f, string part)
        {
            if (f < range.Min || f > range.Max) throw Fail(path + part, $"{f} is outside {range.Min} to {range.Max}");
        }
    }

    /// <summary>
    /// A reference is null, a path string, or an object with "ref" and an optional "component". The
    /// object form can name a component type narrower than the field's, which must still be
    /// assignable to it; the string form looks for the field's own type.
    /// </summary>
    object? ReadReference(JsonElement e, SerializedType type, string path)
    {
        string target;
        Type? componentType = null;
        string componentPath = path;
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                target = e.GetString()!;
                break;
            case JsonValueKind.Object:
                CheckKeys(e, path, referenceKeys);
                if (!e.TryGetProperty("ref", out var r)) throw Fail(path, "missing \"ref\"");
                target = ReadString(r, Key(path, "ref"));
                if (e.TryGetProperty("component", out var c))
                {
                    componentPath = Key(path, "component");
                    if (type.Kind != SerializedKind.Component) throw Fail(componentPath, $"a {type.Type.Name} field takes no component");
                    componentType = ReadComponentType(c, componentPath);
                    if (!type.Type.IsAssignableFrom(componentType)) throw Fail(componentPath, $"{componentType.Name} is not a {type.Type.Name}");
                }
                break;
            default:
                throw Fail(path, $"expected a reference path to an object of the scene, found {Describe(e)}");
        }
        var obj = ResolvePath(target, path);
        switch (type.Kind)
        {
            case SerializedKind.SceneObject: return obj;
            case SerializedKind.Transform: return obj.Transform;
        }
        componentType ??= type.Type;
        return FindComponent(obj, componentType)
            ?? throw Fail(componentPath, $"dangling reference: '{target}' has no {componentType.Name}");
    }

    /// <summary>
    /// Walks from a root object down through child names. For "Level/Door/Knob", rootsByName gives
    /// Level, then the loop finds Door under it and Knob under Door. An empty path or a leading,
    /// trailing or doubled '/' is refused first, because Split leaves an empty segment for it.
    /// </summary>
    SceneObject ResolvePath(string target, string path)
    {
        var segments = target.Split('/');
        foreach (var s in segments)
            if (s.Length == 0) throw Fail(path, $"malformed reference '{target}': a path is object names joined by '/'");
        SceneObject? current = null;
        int matches = 0;
        // An entry pairs a root with the number of roots sharing its name; more than one makes the
        // name ambiguous, as taking either would be a guess.
        if (rootsByName.TryGetValue(segments[0], out var root)) (current, matches) = root;
        if (matches > 1) throw Fail(path, $"ambiguous reference '{target}': the scene has {matches} root objects named '{segments[0]}'");
        if (current == null) throw Fail(path, $"dangling reference '{target}': the scene has no root object named '{segments[0]}'");
        for (int i = 1; i < segments.Length; i++)
        {
            var child = FindChild(current.Transform, segments[i], path, out _);
            if (child == null)
                throw Fail(path, $"dangling reference '{target}': '{string.Join('/', segments, 0, i)}' has no child named '{segments[i]}'");
            current = child.SceneObject;
        }
        return current;
    }

    object? ReadShared(JsonElement e, Type t, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw Fail(path, $"expected a {(t == typeof(Prefab) ? "prefab name" : "resource path")}, found {Describe(e)}");
        var name = e.GetString()!;
        // Prefabs are tried first, so a prefab wins over a resource of the same name in a field
        // that can hold both. A prefab name found here need not be a valid content path.
        if (t.IsAssignableFrom(typeof(Prefab)) && content.Prefabs.TryGet(name, out var prefab)) return prefab;
        // Find throws an ArgumentException for a refused path; testing first reports the problem
        // with its JSON path instead.
        var problem = ContentPath.Problem(name);
        if (problem != null) throw Fail(path, $"resource path refused: {problem}");
        var resource = content.Resources.Find(name);
        if (resource == null)
            throw Fail(path, t == typeof(Prefab) ? $"unknown prefab '{name}'" : $"no resource at '{name}'");
        // Find ignores types, so the match with the field's type is checked here and a mismatch
        // gets its own message.
        if (!t.IsInstanceOfType(resource)) throw Fail(path, $"the resource at '{name}' is a {resource.GetType().Name}, not a {t.Name}");
        return resource;
    }
}
