/*
 * Loads small JSON scenes through SceneFile.Build and checks how listener entries in a component
 * field become a bound EventList. The constructor registers the component types and the prefab
 * that the JSON refers to by name, so it must run before a load; xUnit creates a new instance per
 * test case, which keeps the runtime and registry separate. Scene wraps a listener fragment in a
 * fixed level and Load builds it. The tests then fire the relay, look at the bound targets, or
 * catch the SceneLoadException and compare its file, path and problem.
 */
using Fivefold.Engine.Content;
using Fivefold.Engine.Events;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Events;

public sealed class SceneFileEventListTests
{
    readonly Runtime runtime = new(1);
    readonly ContentRegistry content = new();

    public SceneFileEventListTests()
    {
        content.Components.Register<CallSink>();
        content.Components.Register<Relay>();
        // The listener is bound to the Spring made in the same call, so the target lies inside the
        // prefab. That is what lets a test tell whether an instance points at its own child or at
        // another instance's.
        content.Prefabs.Register("Trap", (rt, parent) =>
        {
            var root = rt.CreateObject("Trap", parent);
            var relay = root.AddComponent<Relay>();
            var spring = rt.CreateObject("Spring", root.Transform).AddComponent<CallSink>();
            relay.onFire = new EventList();
            relay.onFire.AddListener(spring, nameof(CallSink.Count), 1);
            return root;
        });
    }

    /// <summary>
    /// In a $$ raw string single braces are plain JSON and only {{listeners}} is substituted. The
    /// order of the children matters: the tests fetch Bell, Lamp and Switch as children 0, 1 and 2,
    /// and the expected error paths contain children[2].
    /// </summary>
    static string Scene(string listeners) => $$"""
        { "objects": [
          { "name": "Level", "children": [
            { "name": "Bell", "components": [ { "type": "CallSink" } ] },
            { "name": "Lamp" },
            { "name": "Switch", "components": [ { "type": "Relay", "fields": { "onFire": {{listeners}} } } ] } ] } ] }
        """;

    IReadOnlyList<SceneObject> Load(string json) => SceneFile.Build(runtime, content, "levels/test.json", json);

    [Fact]
    public void Listeners_AreBoundByPathComponentMethodAndArgument()
    {
        var roots = Load(Scene("""
            [ { "target": "Level/Bell", "component": "CallSink", "method": "Count", "argument": 4 },
              { "target": "Level/Bell", "component": "CallSink", "method": "Scale", "argument": 2.5 },
              { "target": "Level/Bell", "component": "CallSink", "method": "Flag", "argument": false },
              { "target": "Level/Bell", "component": "CallSink", "method": "Say", "argument": "ding" },
              { "target": "Level/Bell", "component": "CallSink", "method": "Ping" },
              { "target": "Level/Lamp", "method": "SetActive", "argument": false } ]
            """));
        var level = roots[0].Transform;
        var bell = level.GetChild(0).SceneObject.GetComponent<CallSink>()!;
        var calls = new List<string>();
        // The list must be attached before Fire, since the assertion reads the calls from it
        // afterwards.
        bell.calls = calls;

        level.GetChild(2).SceneObject.GetComponent<Relay>()!.Fire();

        // The calls arrive in the order of the JSON array. A whole number reaches Count, a
        // fraction reaches Scale, and Ping is called with no argument at all.
        Assert.Equal(["Bell.Count 4", "Bell.Scale 2.5", "Bell.Flag False", "Bell.Say ding", "Bell.Ping"], calls);
        // The last listener names no component, so its method is bound on the Lamp object itself;
        // the effect shows in ActiveSelf and not in the call list.
        Assert.False(level.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Null_LeavesTheListUnset()
    {
        var roots = Load(Scene("null"));
        // An explicit JSON null gives a null field, which differs from an empty list.
        Assert.Null(roots[0].Transform.GetChild(2).SceneObject.GetComponent<Relay>()!.onFire);
    }

    [Fact]
    public void PrefabInstances_GetListenersOfTheirOwnInsides()
    {
        var roots = Load("""{ "objects": [ { "prefab": "Trap", "name": "T1" }, { "prefab": "Trap", "name": "T2" } ] }""");
        var l1 = roots[0].GetComponent<Relay>()!.onFire!.listeners[0];
        var l2 = roots[1].GetComponent<Relay>()!.onFire!.listeners[0];
        // Both instances are compared with their own first child. If T1 and T2 shared one target,
        // one of these two checks would fail.
        Assert.Same(roots[0].Transform.GetChild(0).SceneObject.GetComponent<CallSink>(), l1.target);
        Assert.Same(roots[1].Transform.GetChild(0).SceneObject.GetComponent<CallSink>(), l2.target);
    }

    /// <summary>
    /// The expected path goes as deep as the faulty value: a wrong target, component, method or
    /// argument is reported on that property, while a missing "target" is reported on the listener
    /// element. A missing argument has no property of its own, so it is reported on .method. The
    /// row starting with {} has a second bad listener as well, and shows that the first one is the
    /// one reported.
    /// </summary>
    [Theory]
    [InlineData("""[ { "target": "Level/Gong", "component": "CallSink", "method": "Ping" } ]""", "$.objects[0].children[2].components[0].fields.onFire[0].target", "no child named 'Gong'")]
    [InlineData("""[ { "target": "Level/Lamp", "component": "CallSink", "method": "Ping" } ]""", "$.objects[0].children[2].components[0].fields.onFire[0].component", "'Lamp' has no CallSink")]
    [InlineData("""[ { "target": "Level/Bell", "component": "Bell", "method": "Ping" } ]""", "$.objects[0].children[2].components[0].fields.onFire[0].component", "unknown component type 'Bell'")]
    [InlineData("""[ { "target": "Level/Bell", "component": "CallSink", "method": "Ring" } ]""", "$.objects[0].children[2].components[0].fields.onFire[0].method", "no public method 'Ring'")]
    [InlineData("""[ {}, { "target": "Level/Bell", "component": "CallSink", "method": "Count", "argument": "four" } ]""", "$.objects[0].children[2].components[0].fields.onFire[0]", "missing \"target\"")]
    [InlineData("""[ { "target": "Level/Bell", "component": "CallSink", "method": "Count", "argument": "four" } ]""", "$.objects[0].children[2].components[0].fields.onFire[0].argument", "takes no argument like")]
    [InlineData("""[ { "target": "Level/Bell", "component": "CallSink", "method": "Count" } ]""", "$.objects[0].children[2].components[0].fields.onFire[0].method", "needs an \"argument\"")]
    [InlineData("""[ { "target": "Level/Bell", "component": "CallSink", "method": "Either", "argument": 2 } ]""", "$.objects[0].children[2].components[0].fields.onFire[0].argument", "overloaded")]
    [InlineData("""[ { "target": "Level/Lamp", "method": "Destroy" } ]""", "$.objects[0].children[2].components[0].fields.onFire[0].method", "no public method 'Destroy'")]
    [InlineData("""{ "target": "Level/Bell" }""", "$.objects[0].children[2].components[0].fields.onFire", "expected an array of listeners")]
    public void BadListeners_FailTheLoad_NamingFileAndJsonPath(string listeners, string jsonPath, string problem)
    {
        var e = Assert.Throws<SceneLoadException>(() => Load(Scene(listeners)));
        Assert.Equal("levels/test.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
        // A failed load must leave nothing behind, even though the fault sits deep inside the
        // Level object.
        Assert.Empty(runtime.Roots);
    }
}
