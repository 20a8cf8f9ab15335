/*
 * Turns the JSON array of an event list into an EventList whose listeners hold their receiver,
 * method name and argument. ReadEventList walks the array and hands each item to ReadListener,
 * which finds the object, then the component if one is named, then the one method overload that
 * suits the argument. Fits makes that last choice from the JSON kind and the parameter type.
 * Targets go through ResolvePath, so the scene's objects must be in place before a list is read.
 */
using System.Text.Json;
using Fivefold.Engine.Events;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Content;

/// <summary>
/// Event lists in scene files: an array of listeners, each
/// <c>{ "target": "Level/Door", "component": "Door", "method": "Open", "argument": 2 }</c>.
/// "component" is left out to call <c>SetActive</c> of the object itself; "argument" is left out
/// for a method without one, else it is a bool, a number (int or float by the method) or a string.
/// null leaves the list unset. A listener naming a missing object, component or method fails the load.
/// </summary>
public sealed partial class SceneFile
{
    static readonly string[] listenerKeys = ["target", "component", "method", "argument"];

    EventList? ReadEventList(JsonElement e, string path)
    {
        // Null gives no list at all, while an empty array gives a list with no listeners.
        if (e.ValueKind == JsonValueKind.Null) return null;
        ExpectKind(e, path, JsonValueKind.Array, "expected an array of listeners { \"target\", \"component\", \"method\", \"argument\" }");
        var list = new EventList();
        int i = 0;
        foreach (var item in e.EnumerateArray()) list.listeners.Add(ReadListener(item, $"{path}[{i++}]"));
        return list;
    }

    EventListener ReadListener(JsonElement e, string path)
    {
        ExpectKind(e, path, JsonValueKind.Object, "expected a listener object");
        CheckKeys(e, path, listenerKeys);
        if (!e.TryGetProperty("target", out var targetElement)) throw Fail(path, "missing \"target\"");
        if (!e.TryGetProperty("method", out var methodElement)) throw Fail(path, "missing \"method\"");
        var targetPath = Key(path, "target");
        var obj = ResolvePath(ReadString(targetElement, targetPath), targetPath);
        var listener = new EventListener();
        // The receiver is the object itself unless a component is named; only one of target and
        // targetObject gets set.
        object receiver = obj;
        if (e.TryGetProperty("component", out var componentElement))
        {
            var componentPath = Key(path, "component");
            var type = ReadComponentType(componentElement, componentPath);
            var component = FindComponent(obj, type)
                ?? throw Fail(componentPath, $"dangling reference: '{obj.Name}' has no {type.Name}");
            listener.target = component;
            receiver = component;
        }
        else listener.targetObject = obj;

        var methodPath = Key(path, "method");
        listener.method = ReadString(methodElement, methodPath);
        var candidates = EventMethods.Candidates(receiver.GetType(), listener.method).ToList();
        if (candidates.Count == 0)
            throw Fail(methodPath, $"{receiver.GetType().Name} has no public method '{listener.method}' that an event list can call");

        bool hasArgument = e.TryGetProperty("argument", out var argument);
        // With an argument, only methods of one parameter that Fits accepts stay; without one,
        // only methods of no parameters. An explicit null counts as an argument and suits a string
        // parameter.
        var matching = candidates.Where(m => hasArgument
            ? m.GetParameters().Length == 1 && Fits(argument, m.GetParameters()[0].ParameterType)
            : m.GetParameters().Length == 0).ToList();
        // Without an argument there is no such member to point at, so errors name the method's
        // path.
        var argumentPath = hasArgument ? Key(path, "argument") : methodPath;
        if (matching.Count == 0)
            throw Fail(argumentPath, hasArgument
                ? $"{receiver.GetType().Name}.{listener.method} takes no argument like {Describe(argument)}"
                : $"{receiver.GetType().Name}.{listener.method} needs an \"argument\"");
        // Overloads taking int and float both accept 2, so the load stops here; 2.5 suits only the
        // float one.
        if (matching.Count > 1) throw Fail(argumentPath, $"{receiver.GetType().Name}.{listener.method} is overloaded; the argument does not tell which one to call");
        if (!hasArgument) return listener;

        var parameter = matching[0].GetParameters()[0].ParameterType;
        // Fits has let through only bool, int, float and string, the four kinds handled below.
        listener.argumentKind = EventMethods.KindOf(parameter)!.Value;
        switch (listener.argumentKind)
        {
            case EventArgumentKind.Bool: listener.boolArgument = ReadBool(argument, argumentPath); break;
            case EventArgumentKind.Int: listener.intArgument = (int)ReadInteger(argument, typeof(int), argumentPath); break;
            case EventArgumentKind.Float: listener.floatArgument = (float)ReadScalar(argument, typeof(float), argumentPath); break;
            case EventArgumentKind.String: listener.stringArgument = argument.ValueKind == JsonValueKind.Null ? null : ReadString(argument, argumentPath); break;
        }
        return listener;
    }

    /// <summary>
    /// A number suits float in any case, but int only when it is whole and within 32 bits: 2 suits
    /// both, 3000000000 only float.
    /// </summary>
    static bool Fits(JsonElement argument, Type parameter) => argument.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => parameter == typeof(bool),
        JsonValueKind.String or JsonValueKind.Null => parameter == typeof(string),
        JsonValueKind.Number => parameter == typeof(float) || parameter == typeof(int) && argument.TryGetInt32(out _),
        _ => false,
    };
}
