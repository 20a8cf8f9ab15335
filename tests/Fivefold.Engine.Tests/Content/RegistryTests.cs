/*
 * Checks the lookup rules of the three content registries: resources by exact path and type,
 * components by registered name, and prefabs that build a new tree per call. The registries are
 * made afresh in each test, so a name taken in one does not affect another.
 */
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Content;

public sealed class RegistryTests
{
    [Theory]
    [InlineData("../RingColorMap_v2", "leaves the content folder")]
    [InlineData("colors/../../secret", "leaves the content folder")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("C:/Windows/win.ini", "absolute")]
    [InlineData("colors\\RingColorMap_v2", "backslash")]
    [InlineData("colors//RingColorMap_v2", "empty or '.' segment")]
    [InlineData("./RingColorMap_v2", "empty or '.' segment")]
    [InlineData("", "empty")]
    public void Resources_RefuseEscapingPaths_OnLookupAndRegistration(string path, string reason)
    {
        // Registration and lookup apply the same refusal, while Contains answers false for a bad
        // path without throwing.
        var resources = new ResourceRegistry();
        var lookup = Assert.Throws<ArgumentException>(() => resources.Load<object>(path));
        Assert.Contains(reason, lookup.Message);
        Assert.Throws<ArgumentException>(() => resources.Register(path, new Palette()));
        Assert.False(resources.Contains(path));
        Assert.Equal(0, resources.Count);
    }

    [Fact]
    public void Resources_AreFoundByTheirExactPathAndType()
    {
        var resources = new ResourceRegistry();
        var map = new Palette { name = "rings" };
        resources.Register("RingColorMap_v2", map);

        Assert.Same(map, resources.Load<Palette>("RingColorMap_v2"));
        Assert.True(resources.TryLoad<Palette>("RingColorMap_v2", out var found) && found == map);
        // A difference in case, a trailing space or the wrong type gives null; lookup neither
        // trims nor throws.
        Assert.Null(resources.Load<Palette>("ringcolormap_v2"));
        Assert.Null(resources.Load<Palette>("RingColorMap_v2 "));
        Assert.Null(resources.Load<SceneLog>("RingColorMap_v2"));
        Assert.Throws<InvalidOperationException>(() => resources.Register("RingColorMap_v2", new Palette()));
    }

    [Fact]
    public void Components_AreKnownOnlyByRegistration_AndNamesCannotBeTakenTwice()
    {
        var components = new ComponentRegistry();
        components.Register<Brain>();
        // Repeating the same type under its own name is accepted; the conflict below arises
        // because another type asks for a taken name.
        components.Register<Brain>();
        Assert.True(components.TryGet("Brain", out var t) && t == typeof(Brain));
        Assert.False(components.TryGet("Walker", out _));
        // A full type name is no way in: a file cannot reach a type that was not registered, or
        // use a longer name for one that was.
        Assert.False(components.TryGet(typeof(Brain).AssemblyQualifiedName!, out _));
        Assert.Throws<InvalidOperationException>(() => components.Register<Walker>("Brain"));
        Assert.Throws<ArgumentException>(() => components.Register(typeof(Component)));

        // At least Brain, Walker, RingPiece, Tether and StayLoaded count; the bound is open so
        // that new test components do not break it.
        int n = new ComponentRegistry().RegisterAssembly(typeof(Brain).Assembly);
        Assert.True(n >= 5);
    }

    [Fact]
    public void BuilderPrefab_InstancesAreIndependentTrees_CreatedAtOnce()
    {
        var runtime = new Runtime(1);
        var log = new SceneLog();
        var prefab = new Prefab("Ring", (rt, parent) =>
        {
            var root = rt.CreateObject("Ring", parent);
            var piece = root.AddComponent<RingPiece>();
            piece.log = log;
            // Under the prefab's build scope nothing wakes before the builder has finished.
            log.Lines.Add($"built, {log.Lines.Count} awake");
            // Set after the line is logged, yet Awake reports 5, so waking waits for the builder
            // to return.
            piece.value = 5;
            return root;
        });
        var holder = runtime.CreateObject("Holder");
        var a = prefab.Instantiate(runtime, holder.Transform);
        var b = prefab.Instantiate(runtime);

        Assert.Same(holder.Transform, a.Transform.Parent);
        Assert.Null(b.Transform.Parent);
        // The number is the count of log lines so far, so the second build sees 2: the first
        // build's line and its Awake.
        Assert.Equal(["built, 0 awake", "Awake Ring 5", "built, 2 awake", "Awake Ring 5"], log.Lines);
        a.GetComponent<RingPiece>()!.value = 1;
        Assert.Equal(5, b.GetComponent<RingPiece>()!.value);
    }
}
