/*
 * Checks that scenes loaded from JSON files or code builders replace the old scene at the right
 * moment, and that a failed load leaves the old scene running. xUnit creates a new instance for
 * each test, so each one starts with scene 0 loaded by the constructor and ends by disposing its
 * fixture. A test registers a scene to get a build index, then either queues it with LoadScene and
 * ticks the runtime, or loads it at once with LoadSceneNow. Queued failures are collected in
 * f.Failures, while LoadSceneNow throws SceneLoadException. BadScenes supplies faulty files to one
 * theory that makes the same checks on each.
 */
using Fivefold.Engine.Content;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Content;

public sealed class SceneLoadingTests : IDisposable
{
    readonly ContentFixture f = new();

    public SceneLoadingTests() => f.Scenes.LoadSceneNow(0);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The two dollar signs make single braces plain JSON and leave only the doubled braces around
    /// name as a hole. The Brain's log field is what makes the object's callbacks appear in f.Log,
    /// so a test can tell whether it ever woke.
    /// </summary>
    static string OneObject(string name) => $$"""
        { "objects": [ { "name": "{{name}}", "components": [ { "type": "Brain", "fields": { "log": "log" } } ] } ] }
        """;

    [Fact]
    public void LoadScene_AtTheEndOfTheFrame_ReplacesEverythingButPersistentObjects()
    {
        int level = f.AddSceneFile("levels/one.json", OneObject("LevelThing"));
        var loader = f.Find("Loader");
        var bootOnly = f.Find("BootOnly");
        // The stray has no parent, so it is a root created at run time and must go with the old
        // scene. The carried copy below comes from the same object but sits under Loader, so only
        // its parent can account for its survival.
        var stray = f.Runtime.Instantiate(bootOnly);
        stray.Name = "Stray";
        var carried = f.Runtime.Instantiate(bootOnly, loader.Transform);
        carried.Name = "Carried";
        var loaded = new List<int>();
        // Subscribed after the constructor has loaded scene 0, so this list receives only the new
        // index, while f.Recorder holds both 0 and the new one.
        f.Scenes.OnSceneLoaded += loaded.Add;
        // One whole frame runs before the log is cleared, so that lines from the copies starting
        // up cannot be mistaken for lines of the frame under test.
        f.Runtime.Tick(1f / 60f);
        f.Log.Lines.Clear();

        // Asked for during Update: the rest of the frame still runs on the old scene.
        bootOnly.GetComponent<Brain>()!.loadOnUpdate = level;
        // The request is made inside this tick and carried out before it returns, so the
        // assertions need no second frame.
        f.Runtime.Tick(1f / 60f);
        f.Scenes.OnSceneLoaded -= loaded.Add;

        Assert.True(bootOnly.IsDestroyed);
        Assert.True(stray.IsDestroyed);
        Assert.False(loader.IsDestroyed);
        Assert.False(carried.IsDestroyed);
        Assert.Same(loader.Transform, carried.Transform.Parent);
        Assert.Equal(level, f.Scenes.ActiveSceneIndex);
        Assert.Equal([level], loaded);
        Assert.Equal([0, level], f.Recorder.Loaded);
        // Carried is missing from this list because it is a child of Loader, not a root. The order
        // matters too: the persistent root stays ahead of the newly loaded one.
        Assert.Equal(["Loader", "LevelThing"], f.Runtime.Roots.Select(r => r.Name));
        // The old scene finished its frame, went away, then the new one woke.
        int late = f.Log.Lines.IndexOf("LateUpdate BootOnly");
        int destroyed = f.Log.Lines.IndexOf("OnDestroy BootOnly");
        int awake = f.Log.Lines.IndexOf("Awake LevelThing");
        // IndexOf gives -1 for a missing line. Only late is compared with zero, because the strict
        // chain covers the others: with late at 4 and no OnDestroy line, 4 < -1 is false and the
        // test fails, printing the log.
        Assert.True(late >= 0 && late < destroyed && destroyed < awake, string.Join(" | ", f.Log.Lines));
        Assert.DoesNotContain("OnDestroy Loader", f.Log.Lines);
    }

    [Fact]
    public void LoadScene_TwiceInOneFrame_LoadsOnlyTheLastOne()
    {
        int a = f.AddSceneFile("levels/a.json", OneObject("A"));
        int b = f.AddSceneFile("levels/b.json", OneObject("B"));
        f.Scenes.LoadScene(a);
        f.Scenes.LoadScene(b);
        // The second request overwrites the first, and neither has loaded anything yet; that waits
        // for the tick.
        Assert.Equal(b, f.Scenes.PendingSceneIndex);
        f.Runtime.Tick(1f / 60f);
        Assert.Equal(b, f.Scenes.ActiveSceneIndex);
        Assert.Null(f.Runtime.FindByName("A"));
        Assert.NotNull(f.Runtime.FindByName("B"));
        // The recorder tells a skipped scene from one loaded and then replaced: had A been loaded
        // first, its index would stand between 0 and b.
        Assert.Equal([0, b], f.Recorder.Loaded);
    }

    /// <summary>
    /// WITNESS is replaced by a valid object when the theory runs, which is why faults in the
    /// object list are expected from $.objects[1] on. A path of plain $ blames the file as a whole.
    /// Where the text is null nothing is written, so the file's path or its absence must cause the
    /// failure. The size case pads valid JSON with MaxFileBytes spaces: the padding alone reaches
    /// the cap and the JSON in front takes it over, without adding a syntax error.
    /// </summary>
    public static TheoryData<string, string, string?, string, string> BadScenes => new()
    {
        // case, file in the build list, file text (null: not written), JSON path, problem
        { "broken JSON", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B" "tag": "x" } ] }""", "$.objects[1].name", "invalid JSON at line 1" },
        { "unknown type", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "components": [ { "type": "Jetpack" } ] } ] }""", "$.objects[1].components[0].type", "unknown component type 'Jetpack'" },
        { "type by assembly name", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Fivefold.Engine.Tests.Content.Brain, Fivefold.Engine.Tests" } ] } ] }""", "$.objects[1].components[0].type", "unknown component type" },
        { "unknown field", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Walker", "fields": { "walkSpeeed": 2 } } ] } ] }""", "$.objects[1].components[0].fields.walkSpeeed", "unknown field 'walkSpeeed' on Walker" },
        { "unknown key", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "postion": [0, 0, 0] } ] }""", "$.objects[1].postion", "unknown key 'postion'" },
        { "wrong value type", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Walker", "fields": { "walkSpeed": "fast" } } ] } ] }""", "$.objects[1].components[0].fields.walkSpeed", "expected a number, found the string \"fast\"" },
        { "fraction for an int", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Walker", "fields": { "steps": 1.5 } } ] } ] }""", "$.objects[1].components[0].fields.steps", "not a whole number" },
        { "unknown enum name", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Walker", "fields": { "mode": "Fly" } } ] } ] }""", "$.objects[1].components[0].fields.mode", "expected one of WalkMode: Walk, Run" },
        { "short vector", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "position": [1, 2] } ] }""", "$.objects[1].position", "expected an array of 3 numbers" },
        { "wrong list item", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Walker", "fields": { "weights": [1, true] } } ] } ] }""", "$.objects[1].components[0].fields.weights[1]", "expected a number, found true" },
        { "dangling reference", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "components": [ { "type": "Walker", "fields": { "target": "B/Nope" } } ] } ] }""", "$.objects[1].components[0].fields.target", "dangling reference 'B/Nope'" },
        { "dangling root", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Walker", "fields": { "body": "Loader" } } ] } ] }""", "$.objects[1].components[0].fields.body", "dangling reference 'Loader'" },
        { "missing component", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "components": [ { "type": "Walker", "fields": { "explicitBrain": { "ref": "B", "component": "Brain" } } } ] } ] }""", "$.objects[1].components[0].fields.explicitBrain.component", "dangling reference: 'B' has no Brain" },
        { "unknown prefab", "levels/bad.json", """{ "objects": [ WITNESS, { "prefab": "Dragon" } ] }""", "$.objects[1].prefab", "unknown prefab 'Dragon'" },
        { "override of nothing", "levels/bad.json", """{ "objects": [ WITNESS, { "prefab": "Ring", "overrides": { "Stone/RingPiece": { "value": 1 } } } ] }""", "$.objects[1].overrides['Stone/RingPiece']", "no object at 'Stone'" },
        { "resource outside the content", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Walker", "fields": { "palette": "../secret" } } ] } ] }""", "$.objects[1].components[0].fields.palette", "resource path refused" },
        { "file path leaving the content folder", "../outside.json", null, "$", "leaves the content folder" },
        { "file path through levels and up", "levels/../../outside.json", null, "$", "leaves the content folder" },
        { "absolute file path", "OUTSIDE", null, "$", "is absolute" },
        { "backslash in the file path", "levels\\bad.json", null, "$", "backslash" },
        { "missing file", "levels/none.json", null, "$", "does not exist" },
        { "required reference left empty", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "components": [ { "type": "Tether" } ] } ] }""", "$.objects[1].components[0].fields.anchor", "Tether.anchor is required and was left empty" },
        { "required reference inside a prefab", "levels/bad.json", """{ "objects": [ WITNESS, { "prefab": "Kite", "overrides": { "Tether": { "anchor": "Witness" } } } ] }""", "$.objects[1].overrides['Tail/Tether'].anchor", "is required" },
        { "required reference of a prefab file", "levels/bad.json", """{ "objects": [ WITNESS, { "prefab": "TunedKite" } ] }""", "$.objects[1].overrides.Tether.anchor", "is required and was left empty (by this file and by prefabs/TunedKite.json)" },
        { "fault inside a prefab file", "levels/bad.json", """{ "objects": [ WITNESS, { "prefab": "BrokenKite" } ] }""", "$.objects[1].prefab", "prefabs/BrokenKite.json: $.overrides['Tail/Tether'].length: 20 is outside 0 to 10" },
        { "field outside its range", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "components": [ { "type": "Tether", "fields": { "anchor": "B", "length": -1 } } ] } ] }""", "$.objects[1].components[0].fields.length", "is outside 0 to 10" },
        { "vector part outside its range", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "components": [ { "type": "Tether", "fields": { "anchor": "B", "sway": [0, 6, 0] } } ] } ] }""", "$.objects[1].components[0].fields.sway[1]", "is outside -5 to 5" },
        { "position far away", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "Finish", "position": [3.4e38, 0, 0] } ] }""", "$.objects[1].position[0]", "is outside -100000 to 100000" },
        { "huge scale", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "scale": [1, 1e30, 1] } ] }""", "$.objects[1].scale[1]", "is outside -1000 to 1000" },
        { "flattened scale", "levels/bad.json", """{ "objects": [ WITNESS, { "name": "B", "scale": [1, 1, 1e-45] } ] }""", "$.objects[1].scale[2]", "at least 0.001" },
        { "number past the general bound", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Walker", "fields": { "walkSpeed": -3.4e38 } } ] } ] }""", "$.objects[1].components[0].fields.walkSpeed", "is outside -1000000 to 1000000" },
        { "number past a double", "levels/bad.json", """{ "objects": [ WITNESS, { "components": [ { "type": "Walker", "fields": { "offset": [0, 1e999, 0] } } ] } ] }""", "$.objects[1].components[0].fields.offset[1]", "is outside" },
        { "objects nested too deep", "levels/bad.json", DeepScene(40), "$.objects[1]" + string.Concat(Enumerable.Repeat(".children[0]", 33)), "nested more than 32 deep" },
        { "too many objects", "levels/bad.json", WideScene(SceneLimits.MaxObjects + 1), $"$.objects[{SceneLimits.MaxObjects}]", $"more than {SceneLimits.MaxObjects} objects" },
        { "file over the size cap", "levels/bad.json", "{ \"objects\": [ WITNESS ] }" + new string(' ', SceneLimits.MaxFileBytes), "$", "over the cap" },
    };

    /// <summary>
    /// Builds from the inside out: a depth of 2 gives N1 holding N0 holding Leaf. The row using it
    /// passes 40, well past the limit, and expects the path to stop at the first object that is too
    /// deep. With $.objects[1] counted as depth 0, that is 33 steps of .children[0], one more than
    /// the 32 allowed.
    /// </summary>
    static string DeepScene(int depth)
    {
        var json = "{ \"name\": \"Leaf\" }";
        for (int i = 0; i < depth; i++) json = $"{{ \"name\": \"N{i}\", \"children\": [ {json} ] }}";
        return $"{{ \"objects\": [ WITNESS, {json} ] }}";
    }

    /// <summary>
    /// The count includes the witness, hence count - 1 empty objects. With MaxObjects + 1 in total,
    /// the last one has the zero-based index MaxObjects, which is the index the expected path
    /// names.
    /// </summary>
    static string WideScene(int count) =>
        "{ \"objects\": [ WITNESS" + string.Concat(Enumerable.Repeat(", { }", count - 1)) + " ] }";

    /// <summary>
    /// Each case queues a bad scene and expects exactly one failure that names file, JSON path and
    /// problem, with the running scene untouched. The first parameter only labels the case in the
    /// test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadScenes))]
    public void BadSceneFile_FailsWithTheFileAndJsonPath_AndThePreviousSceneKeepsRunning(string _, string file, string? json, string jsonPath, string problem)
    {
        // A real file just outside the content folder, so only the path rule can stop it.
        var outside = Path.Combine(f.Folder, "outside.json");
        // The file holds a valid scene, so if the path rule let it through, the load would succeed
        // and no failure would be recorded.
        File.WriteAllText(outside, OneObject("Intruder"));
        // The absolute path depends on the fixture's folder, which the static table cannot know,
        // so the row carries a marker that is swapped here.
        if (file == "OUTSIDE") file = outside;
        if (json != null)
        {
            // The witness comes first: its fields are set before the fault is found, yet it never wakes.
            json = json.Replace("WITNESS", """{ "name": "Witness", "components": [ { "type": "Brain", "fields": { "log": "log" } } ] }""");
            // WriteAllText creates no folders, so the levels folder must already exist under the
            // content root.
            File.WriteAllText(Path.Combine(f.ContentRoot, file), json);
        }
        // Registering a bad path does not fail; the fault is reported when the scene is loaded.
        int bad = f.Scenes.AddScene("Bad", file);
        var bootOnly = f.Find("BootOnly").GetComponent<Brain>()!;
        f.Runtime.Tick(1f / 60f);
        // Copied into an array so that the baseline cannot change along with the runtime's own
        // collection.
        var rootsBefore = f.Runtime.Roots.ToArray();
        int updatesBefore = bootOnly.updates;
        f.Log.Lines.Clear();

        f.Scenes.LoadScene(bad);
        // The first tick attempts the load and fails; the second shows that the old scene goes on
        // and that the failed request is not tried again. This is why one failure and exactly two
        // more updates are expected.
        f.Runtime.Tick(1f / 60f);
        f.Runtime.Tick(1f / 60f);

        var (index, error) = Assert.Single(f.Failures);
        Assert.Equal(bad, index);
        // The message has the form file, JSON path, problem. The prefix is matched exactly, but
        // the problem only as a fragment, so the rest of the wording may change.
        Assert.StartsWith($"{file}: {jsonPath}: ", error.Message);
        Assert.Contains(problem, error.Message);
        Assert.Equal(0, f.Scenes.ActiveSceneIndex);
        Assert.Equal(rootsBefore, f.Runtime.Roots);
        Assert.Equal(updatesBefore + 2, bootOnly.updates);
        // No Awake means the witness never woke although it was valid; no OnDestroy means nothing
        // of the old scene was taken down.
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("Awake") || l.StartsWith("OnDestroy"));
        Assert.Equal([0], f.Recorder.Loaded);
    }

    /// <summary>
    /// Both refused paths look harmless as text, with no dots or absolute part, so they can be
    /// caught only by resolving the links. One links the file itself, the other a folder above it.
    /// Creating symbolic links can need extra rights on Windows.
    /// </summary>
    [Fact]
    public void SceneFile_ReachedThroughASymbolicLinkOutTheContentFolder_IsRefused()
    {
        var outsideDir = Path.Combine(f.Folder, "elsewhere");
        Directory.CreateDirectory(outsideDir);
        File.WriteAllText(Path.Combine(outsideDir, "level.json"), OneObject("Intruder"));
        File.CreateSymbolicLink(Path.Combine(f.ContentRoot, "levels", "linked.json"), Path.Combine(outsideDir, "level.json"));
        Directory.CreateSymbolicLink(Path.Combine(f.ContentRoot, "linkdir"), outsideDir);
        // A link that stays inside is fine.
        File.WriteAllText(Path.Combine(f.ContentRoot, "levels", "real.json"), OneObject("Inside"));
        File.CreateSymbolicLink(Path.Combine(f.ContentRoot, "levels", "alias.json"), Path.Combine(f.ContentRoot, "levels", "real.json"));

        foreach (var path in new[] { "levels/linked.json", "linkdir/level.json" })
        {
            // Each pass registers its own entry under the same name, and the failure is told apart
            // by path, not by scene name.
            var e = Assert.Throws<SceneLoadException>(() => f.Scenes.LoadSceneNow(f.Scenes.AddScene("Linked", path)));
            Assert.Equal($"{path}: $: the path '{path}' leaves the content folder through a symbolic link", e.Message);
        }
        Assert.Null(f.Runtime.FindByName("Intruder"));
        f.Scenes.LoadSceneNow(f.Scenes.AddScene("Alias", "levels/alias.json"));
        Assert.NotNull(f.Runtime.FindByName("Inside"));
    }

    /// <summary>
    /// Covers two failures in turn: a queued request for an index that does not exist, then a
    /// builder that throws halfway. The first also shows that a later bad request still replaces an
    /// earlier one, since the builder's error is absent from f.Failures.
    /// </summary>
    [Fact]
    public void SceneBuiltByCode_ThatFails_IsTakenDown_AndThePreviousSceneKeepsRunning()
    {
        int broken = f.Scenes.AddScene("Broken", rt =>
        {
            // The object is made before the throw so that there is something to take down. Its log
            // is set so that any callback it received would be seen.
            rt.CreateObject("HalfBuilt").AddComponent<Brain>().log = f.Log;
            throw new InvalidOperationException("no floor");
        });
        f.Scenes.LoadScene(broken);
        f.Scenes.LoadScene(99);
        f.Runtime.Tick(1f / 60f);
        // Only the last request counts: index 99 does not exist.
        var (index, error) = Assert.Single(f.Failures);
        Assert.Equal(99, index);
        // The two entries are scene 0 from the fixture and Broken, added above.
        Assert.Equal("build index 99: there is no scene at this index; the build list has 2", error.Message);

        var e = Assert.Throws<SceneLoadException>(() => f.Scenes.LoadSceneNow(broken));
        Assert.Equal("Broken: the scene builder failed: no floor", e.Message);
        Assert.Null(f.Runtime.FindByName("HalfBuilt"));
        Assert.NotNull(f.Runtime.FindByName("BootOnly"));
        // The half-built object must vanish without a trace: neither Awake nor OnDestroy may have
        // been logged for it.
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("HalfBuilt"));
    }
}
