using System.Text.Json;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Content;

/// <summary>
/// Builds the objects of a scene file. The format:
/// <code>
/// { "objects": [
///   { "name": "Level", "tag": "Untagged", "layer": "Ground", "active": true,
///     "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///     "components": [ { "type": "Hand_Brain", "enabled": true, "fields": { "walkSpeed": 2.5, "palm": "Level/Player/Palm" } } ],
///     "children": [ ... ] },
///   { "prefab": "Ring", "name": "Ring1", "position": [0, 2, 5],
///     "overrides": { "Interactable_Ring": { "distanceBetween": 2 }, "Visual/Spin": { "speed": 90 } } } ] }
/// </code>
/// Fields are the serialized fields of the component (see <see cref="SerializedType"/>) by name.
/// Numbers, strings, true/false; enums by name; vectors as [x, y, z]; rotations as Euler degrees
/// [x, y, z]; arrays and lists as JSON arrays; structs and [Serializable] classes as objects.
/// An object, transform or component field takes a path within the scene ("Level/Player/Palm") or
/// {"ref": "Level/Player", "component": "Hand_Brain"}; a prefab field a prefab name; any other
/// class field a resource path. Override keys are a component type, after a child path
/// relative to the instance when the component sits below its root.
/// The whole file is built inside one build scope: any fault destroys what was built before a
/// single callback has run, and comes out as one <see cref="SceneLoadException"/>.
/// </summary>
public sealed partial class SceneFile
{
    static readonly JsonDocumentOptions documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = SceneLimits.MaxJsonDepth,
    };

    static readonly string[] objectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides"];
    static readonly string[] componentKeys = ["type", "enabled", "fields"];
    static readonly string[] referenceKeys = ["ref", "component"];

    readonly Runtime runtime;
    readonly ContentRegistry content;
    readonly string file;
    readonly List<SceneObject> roots = new();
    readonly List<(object target, JsonElement fields, string path)> pendingFields = new();
    // Every component the file made or took from a prefab, with where its fields belong, for the required check.
    readonly List<(Component component, string path, string? prefabFile)> built = new();
    // Root objects by name (the first of each, and how many share it), so references resolve in constant time.
    readonly Dictionary<string, (SceneObject first, int count)> rootsByName = new(StringComparer.Ordinal);
    int objectCount;

    SceneFile(Runtime runtime, ContentRegistry content, string file)
    {
        this.runtime = runtime;
        this.content = content;
        this.file = file;
    }

    /// <summary>
    /// Reads the scene file at <paramref name="path"/> inside the content folder and builds its
    /// objects at the scene root. Returns the file's root objects; their components are created when
    /// this returns, or when the caller's build scope ends.
    /// </summary>
    public static IReadOnlyList<SceneObject> Load(Runtime runtime, ContentRegistry content, string path)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.RootFolder == null) throw new SceneLoadException(path, "$", "no content folder is set to read scene files from");
        if (!ContentPath.TryResolveFile(content.RootFolder, path, out var full, out var problem))
            throw new SceneLoadException(path, "$", problem);
        string text;
        try
        {
            long length = new FileInfo(full).Length;
            if (length > SceneLimits.MaxFileBytes)
                throw new SceneLoadException(path, "$", $"the file is {length} bytes, over the cap of {SceneLimits.MaxFileBytes} bytes");
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SceneLoadException(path, "$", "the file does not exist in the content folder");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(path, "$", $"the file cannot be read: {e.Message}");
        }
        return Build(runtime, content, path, text);
    }

    /// <summary>Builds the scene in <paramref name="json"/>; <paramref name="file"/> names it in error messages.</summary>
    public static IReadOnlyList<SceneObject> Build(Runtime runtime, ContentRegistry content, string file, string json)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(json);
        using var document = Parse(file, json);
        return new SceneFile(runtime, content, file).BuildAll(document.RootElement);
    }

    /// <summary>
    /// Builds the one object a prefab file describes under <paramref name="parent"/>. With
    /// <paramref name="checkRequired"/> off the caller checks the required references itself, after
    /// its own overrides (a scene placing the prefab).
    /// </summary>
    internal static SceneObject BuildPrefab(Runtime runtime, ContentRegistry content, string file, string json, Transform? parent, bool checkRequired)
    {
        using var document = Parse(file, json);
        var loader = new SceneFile(runtime, content, file);
        using (runtime.BeginBuild())
        {
            SceneObject? root = null;
            try
            {
                root = loader.BuildObject(document.RootElement, "$", parent, 0);
                loader.AddRoot(root);
                loader.ApplyPendingFields();
                if (checkRequired) loader.CheckRequired();
                return root;
            }
            catch (Exception e)
            {
                if (root != null && !root.IsDestroyed) runtime.DestroyImmediate(root);
                if (e is SceneLoadException) throw;
                throw new SceneLoadException(file, "$", $"{e.GetType().Name}: {e.Message}", e);
            }
        }
    }

    static JsonDocument Parse(string file, string json)
    {
        if (json.Length > SceneLimits.MaxFileBytes)
            throw new SceneLoadException(file, "$", $"the file is {json.Length} characters, over the cap of {SceneLimits.MaxFileBytes}");
        try { return JsonDocument.Parse(json, documentOptions); }
        catch (JsonException e)
        {
            var problem = e.Message;
            int cut = problem.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) problem = problem[..cut];
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            throw new SceneLoadException(file, LocateSyntaxError(json), $"invalid JSON at line {line}, column {column}: {problem}", e);
        }
    }

    IReadOnlyList<SceneObject> BuildAll(JsonElement document)
    {
        var before = new HashSet<SceneObject>(runtime.Roots, ReferenceEqualityComparer.Instance);
        using (runtime.BeginBuild())
        {
            try
            {
                ExpectKind(document, "$", JsonValueKind.Object, "expected an object with \"objects\"");
                CheckKeys(document, "$", ["objects"]);
                if (!document.TryGetProperty("objects", out var objects)) throw Fail("$", "missing \"objects\"");
                ExpectKind(objects, "$.objects", JsonValueKind.Array, "expected an array of objects");
                int i = 0;
                foreach (var o in objects.EnumerateArray()) AddRoot(BuildObject(o, $"$.objects[{i++}]", null, 0));
                ApplyPendingFields();
                CheckRequired();
            }
            catch (Exception e)
            {
                // Destroyed before the scope ends, so none of these objects ever ran a callback.
                var snapshot = runtime.Roots.ToArray();
                foreach (var r in snapshot)
                    if (!before.Contains(r)) runtime.DestroyImmediate(r);
                if (e is SceneLoadException) throw;
                throw new SceneLoadException(file, "$", $"{e.GetType().Name}: {e.Message}", e);
            }
        }
        return roots;
    }

    void AddRoot(SceneObject root)
    {
        roots.Add(root);
        rootsByName[root.Name] = rootsByName.TryGetValue(root.Name, out var seen) ? (seen.first, seen.count + 1) : (root, 1);
    }

    // Fields last: a reference may point at any object of the file, prefab insides included.
    void ApplyPendingFields()
    {
        foreach (var (target, fields, path) in pendingFields) ApplyFields(target, fields, path);
        pendingFields.Clear();
    }

    /// <summary>Refuses the file when any component it made or placed leaves a required reference empty.</summary>
    void CheckRequired()
    {
        foreach (var (component, path, prefabFile) in built)
        {
            if (component.IsDestroyed) continue;
            foreach (var field in SerializedType.Of(component.GetType()).Fields)
            {
                if (!field.IsRequired) continue;
                var value = field.GetValue(component);
                bool empty = value == null || (value is SceneObject o && o.IsDestroyed) || (value is Component c && c.IsDestroyed);
                if (empty)
                    throw Fail(Key(path, field.Name), $"{component.GetType().Name}.{field.Name} is required and was left empty"
                        + (prefabFile != null ? $" (by this file and by {prefabFile})" : ""));
            }
        }
    }

    // A prefab instance's components take their fields from "overrides": { "child/path/Type": { ... } }.
    void TrackInstance(SceneObject instance, string overridesPath, string? prefabFile)
    {
        var stack = new Stack<(Transform t, string relative)>();
        stack.Push((instance.Transform, ""));
        while (stack.Count > 0)
        {
            var (t, relative) = stack.Pop();
            var obj = t.SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                var c = obj.GetComponentAt(i);
                if (c.IsDestroyed) continue;
                built.Add((c, Key(overridesPath, relative + c.GetType().Name), prefabFile));
            }
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i);
                stack.Push((child, relative + child.SceneObject.Name + "/"));
            }
        }
    }

    SceneObject BuildObject(JsonElement e, string path, Transform? parent, int depth)
    {
        ExpectKind(e, path, JsonValueKind.Object, "expected an object");
        CheckKeys(e, path, objectKeys);
        if (++objectCount > SceneLimits.MaxObjects) throw Fail(path, $"the file has more than {SceneLimits.MaxObjects} objects");
        if (depth > SceneLimits.MaxObjectDepth) throw Fail(path, $"objects are nested more than {SceneLimits.MaxObjectDepth} deep");
        SceneObject obj;
        string? name = null;
        if (e.TryGetProperty("name", out var nameElement))
        {
            name = ReadString(nameElement, Key(path, "name"));
            if (name.Length == 0 || name.Contains('/')) throw Fail(Key(path, "name"), "a name must be non-empty and contain no '/'");
        }
        bool isPrefab = e.TryGetProperty("prefab", out var prefabElement);
        if (isPrefab)
        {
            var prefabPath = Key(path, "prefab");
            var prefabName = ReadString(prefabElement, prefabPath);
            if (!content.Prefabs.TryGet(prefabName, out var prefab)) throw Fail(prefabPath, $"unknown prefab '{prefabName}'");
            try { obj = prefab.SceneBuild != null ? prefab.SceneBuild(runtime, parent) : prefab.Instantiate(runtime, parent); }
            catch (SceneLoadException x) when (x.File != file)
            {
                // A fault in the prefab's own file: named with its file and path, under where this file placed it.
                throw Fail(prefabPath, $"prefab '{prefabName}' failed to build: {x.Message}", x);
            }
            catch (Exception x) when (x is not SceneLoadException)
            {
                throw Fail(prefabPath, $"prefab '{prefabName}' failed to build: {x.Message}", x);
            }
            if (name != null) obj.Name = name;
            TrackInstance(obj, Key(path, "overrides"), prefab.File);
        }
        else
        {
            if (e.TryGetProperty("overrides", out _)) throw Fail(Key(path, "overrides"), "overrides belong to a prefab instance; this object has no \"prefab\"");
            obj = runtime.CreateObject(name ?? "Object", parent);
        }

        if (e.TryGetProperty("tag", out var tag)) obj.Tag = ReadString(tag, Key(path, "tag"));
        if (e.TryGetProperty("layer", out var layer)) obj.Layer = ReadLayer(layer, Key(path, "layer"));
        if (e.TryGetProperty("active", out var active)) obj.SetActive(ReadBool(active, Key(path, "active")));
        if (e.TryGetProperty("position", out var position))
            obj.Transform.LocalPosition = ReadVector3(position, Key(path, "position"), -SceneLimits.MaxPosition, SceneLimits.MaxPosition);
        if (e.TryGetProperty("rotation", out var rotation)) obj.Transform.LocalRotation = Mathx.Euler(ReadVector3(rotation, Key(path, "rotation")));
        if (e.TryGetProperty("scale", out var scale)) obj.Transform.LocalScale = ReadScale(scale, Key(path, "scale"));

        if (e.TryGetProperty("components", out var components))
        {
            var listPath = Key(path, "components");
            ExpectKind(components, listPath, JsonValueKind.Array, "expected an array of components");
            int i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(obj, c, $"{listPath}[{i++}]");
        }
        if (e.TryGetProperty("children", out var children))
        {
            var listPath = Key(path, "children");
            ExpectKind(children, listPath, JsonValueKind.Array, "expected an array of objects");
            int i = 0;
            foreach (var c in children.EnumerateArray()) BuildObject(c, $"{listPath}[{i++}]", obj.Transform, depth + 1);
        }
        if (isPrefab && e.TryGetProperty("overrides", out var overrides)) AddOverrides(obj, overrides, Key(path, "overrides"));
        return obj;
    }

    void AddComponent(SceneObject obj, JsonElement e, string path)
    {
        ExpectKind(e, path, JsonValueKind.Object, "expected a component object with \"type\"");
        CheckKeys(e, path, componentKeys);
        if (!e.TryGetProperty("type", out var typeElement)) throw Fail(path, "missing \"type\"");
        var type = ReadComponentType(typeElement, Key(path, "type"));
        Component component;
        try { component = obj.AddComponent(type); }
        catch (Exception x) { throw Fail(Key(path, "type"), $"{type.Name} cannot be created: {x.Message}", x); }
        built.Add((component, Key(path, "fields"), null));
        if (e.TryGetProperty("enabled", out var enabled)) component.Enabled = ReadBool(enabled, Key(path, "enabled"));
        if (e.TryGetProperty("fields", out var fields))
        {
            ExpectKind(fields, Key(path, "fields"), JsonValueKind.Object, "expected an object of fields by name");
            pendingFields.Add((component, fields, Key(path, "fields")));
        }
    }

    void AddOverrides(SceneObject instance, JsonElement overrides, string path)
    {
        ExpectKind(overrides, path, JsonValueKind.Object, "expected an object of \"[child path/]ComponentType\": { fields }");
        CheckKeys(overrides, path, null);
        foreach (var p in overrides.EnumerateObject())
        {
            var entryPath = Key(path, p.Name);
            int slash = p.Name.LastIndexOf('/');
            var typeName = slash < 0 ? p.Name : p.Name[(slash + 1)..];
            if (!content.Components.TryGet(typeName, out var type)) throw Fail(entryPath, $"unknown component type '{typeName}'");
            var target = instance.Transform;
            if (slash >= 0)
            {
                foreach (var segment in p.Name[..slash].Split('/'))
                {
                    var child = FindChild(target, segment, entryPath, out _);
                    target = child ?? throw Fail(entryPath, $"the instance has no object at '{p.Name[..slash]}'");
                }
            }
            var component = FindComponent(target.SceneObject, type)
                ?? throw Fail(entryPath, $"the instance has no {typeName} at '{(slash < 0 ? instance.Name : p.Name[..slash])}'");
            ExpectKind(p.Value, entryPath, JsonValueKind.Object, "expected an object of fields by name");
            pendingFields.Add((component, p.Value, entryPath));
        }
    }

    void ApplyFields(object target, JsonElement fields, string path)
    {
        CheckKeys(fields, path, null);
        var type = SerializedType.Of(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            var fieldPath = Key(path, p.Name);
            var field = type.FindField(p.Name) ?? throw Fail(fieldPath, $"unknown field '{p.Name}' on {target.GetType().Name}");
            var value = ReadValue(p.Value, field.Type, fieldPath);
            if (field.Range != null) CheckRange(value, field.Range, fieldPath);
            field.SetValue(target, value);
        }
    }

    Type ReadComponentType(JsonElement e, string path)
    {
        var name = ReadString(e, path);
        if (!content.Components.TryGet(name, out var type)) throw Fail(path, $"unknown component type '{name}'");
        return type;
    }

    int ReadLayer(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetInt32(out int n) || n < 0 || n > 31) throw Fail(path, "a layer number must be a whole number from 0 to 31");
            return n;
        }
        if (e.ValueKind != JsonValueKind.String) throw Fail(path, "expected a layer name or number");
        var name = e.GetString()!;
        int layer = content.LayerByName?.Invoke(name) ?? -1;
        if (layer < 0 || layer > 31) throw Fail(path, $"unknown layer '{name}'");
        return layer;
    }

    static Component? FindComponent(SceneObject obj, Type type)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    Transform? FindChild(Transform parent, string name, string path, out int matches)
    {
        Transform? found = null;
        matches = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.SceneObject.Name != name) continue;
            found ??= c;
            matches++;
        }
        if (matches > 1) throw Fail(path, $"'{parent.SceneObject.Name}' has {matches} children named '{name}'; a reference must name one object");
        return found;
    }

    void CheckKeys(JsonElement e, string path, string[]? allowed)
    {
        HashSet<string>? seen = null;
        foreach (var p in e.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name)) throw Fail(Key(path, p.Name), $"duplicate key '{p.Name}'");
            if (allowed != null && Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(Key(path, p.Name), $"unknown key '{p.Name}'; expected one of: {string.Join(", ", allowed)}");
        }
    }

    void ExpectKind(JsonElement e, string path, JsonValueKind kind, string problem)
    {
        if (e.ValueKind != kind) throw Fail(path, $"{problem}, found {Describe(e)}");
    }

    SceneLoadException Fail(string path, string problem, Exception? inner = null) => new(file, path, problem, inner);

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>The JSON path of a member: $.a.b for plain names, $['a b'] for others.</summary>
    static string Key(string path, string key)
    {
        bool plain = key.Length > 0 && (char.IsAsciiLetter(key[0]) || key[0] == '_');
        for (int i = 1; plain && i < key.Length; i++) plain = char.IsAsciiLetterOrDigit(key[i]) || key[i] == '_';
        return plain ? $"{path}.{key}" : $"{path}['{key.Replace("'", "\\'")}']";
    }
}
