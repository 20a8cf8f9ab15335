/*
 * Supplies the components, resources, prefabs and temporary content folder that the content tests
 * build scenes from. ContentFixture registers them with a ContentRegistry, hands that to the
 * SceneManager and adds the Boot scene; a test then writes its own scene with AddSceneFile, loads
 * it by the returned index and looks at the result through Find, Log, Recorder or Failures. The
 * one SceneLog is shared by code-built objects and by files that name the resource "log", so
 * callback order can be read from a single list. Dispose must run to remove the folder.
 */
using System.Numerics;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Content;

public enum WalkMode { Walk, Run }

/// <summary>Records callbacks in order; shared by reference, so scene files reach it as a resource.</summary>
public sealed class SceneLog
{
    public readonly List<string> Lines = new();
}

public sealed class Palette
{
    public string name = "";
}

public struct WalkExtra
{
    public int x;
    public int y;
}

[Serializable]
public sealed class WalkSettings
{
    public float reach = 1f;
    public Transform? anchor;
    public WalkExtra extra;
}

public sealed class Brain : Component
{
    public int health = 1;
    public SceneLog? log;
    /// <summary>
    /// Build index to load at the next Update; negative means none, since 0 is a valid index.
    /// </summary>
    public int loadOnUpdate = -1;
    public int updates;

    protected override void Awake() => log?.Lines.Add($"Awake {Name}");
    protected override void Update()
    {
        updates++;
        if (loadOnUpdate >= 0) Runtime.GetSystem<SceneManager>()!.LoadScene(loadOnUpdate);
        // Cleared after the request so that one setting leads to one load, not one per frame.
        loadOnUpdate = -1;
    }
    protected override void LateUpdate() => log?.Lines.Add($"LateUpdate {Name}");
    protected override void OnDestroy() => log?.Lines.Add($"OnDestroy {Name}");
}

/// <summary>
/// Carries a field of each kind the level file in SceneFileTests sets: numbers, an enum, vectors,
/// object and component references, collections, a nested class, a prefab and a resource.
/// </summary>
public sealed class Walker : Component
{
    public float walkSpeed;
    public int steps;
    public WalkMode mode;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public string label = "";
    public Transform? target;
    public Transform? gem;
    public SceneObject? body;
    public Brain? brain;
    /// <summary>
    /// Typed as the base class, so the field type cannot tell which component is meant and the file
    /// names it: { "ref": "Level/Player", "component": "Brain" }.
    /// </summary>
    public Component? explicitBrain;
    public List<Transform> tips = new();
    public float[] weights = [];
    public WalkSettings settings = new();
    public Prefab? ring;
    public Palette? palette;
    /// <summary>
    /// Starts at 4 so that a null read from a file can be told apart from a field that was left
    /// alone.
    /// </summary>
    public int? optionalLimit = 4;
}

public sealed class RingPiece : Component
{
    public int value;
    public Brain? owner;
    public SceneLog? log;

    /// <summary>
    /// Logs the value as it stands at Awake, which shows whether prefab values and overrides were
    /// set before the object woke.
    /// </summary>
    protected override void Awake() => log?.Lines.Add($"Awake {Name} {value}");
}

/// <summary>Holds on to an object it cannot do without, at a length within its own range.</summary>
public sealed class Tether : Component
{
    [Required] public Transform? anchor;
    [ValueRange(0f, 10f)] public float length = 1f;
    [ValueRange(-5f, 5f)] public Vector3 sway;
}

/// <summary>Marks its object to survive scene loads when created.</summary>
public sealed class StayLoaded : Component
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad();
}

/// <summary>Counts the scene-loaded notices the runtime hands its systems.</summary>
public sealed class SceneLoadedRecorder : EngineSystem
{
    public readonly List<int> Loaded = new();
    protected internal override void SceneLoaded(int buildIndex) => Loaded.Add(buildIndex);
}

/// <summary>
/// A content folder in a temporary directory, a runtime with a scene manager, and a build list whose
/// scene 0 ("Boot") is built by code: a persistent "Loader" and a plain "BootOnly" object.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // A fresh folder per fixture keeps tests that run side by side from seeing one another's
        // files.
        Folder = Directory.CreateTempSubdirectory("fivefold-content-").FullName;
        ContentRoot = Path.Combine(Folder, "content");
        Directory.CreateDirectory(Path.Combine(ContentRoot, "levels"));
        Runtime = new Runtime(1);
        Scenes = Runtime.GetOrAddSystem<SceneManager>();
        Recorder = Runtime.AddSystem(new SceneLoadedRecorder());
        // Ground is layer 8; any other name gives -1, for no such layer.
        var content = new ContentRegistry(ContentRoot) { LayerByName = n => n == "Ground" ? 8 : -1 };
        content.Components.Register<Brain>();
        content.Components.Register<Walker>();
        content.Components.Register<RingPiece>();
        content.Components.Register<StayLoaded>();
        content.Components.Register<Tether>();
        // Registers the fixture's own list, so a file's "log" field refers to the same instance
        // the tests read. Log has a property initializer and therefore exists before this
        // constructor body runs.
        content.Resources.Register("log", Log);
        content.Resources.Register("colors/RingColorMap_v2", new Palette { name = "rings" });
        content.Prefabs.Register("Ring", (rt, parent) =>
        {
            var root = rt.CreateObject("Ring", parent);
            var piece = root.AddComponent<RingPiece>();
            piece.value = 1;
            piece.log = Log;
            var gem = rt.CreateObject("Gem", root.Transform);
            gem.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var gemPiece = gem.AddComponent<RingPiece>();
            gemPiece.value = 2;
            gemPiece.log = Log;
            return root;
        });
        // A tether whose anchor the placing scene must set, built in code and from a file over that base.
        content.Prefabs.Register("Kite", (rt, parent) =>
        {
            var root = rt.CreateObject("Kite", parent);
            root.AddComponent<Tether>();
            rt.CreateObject("Tail", root.Transform).AddComponent<Tether>();
            return root;
        });
        // Changes the base lengths to 4 and 2 and ties the tail to the root, named "Kite" inside
        // this file. The root's own required anchor stays unset, so a scene has to supply it.
        content.RegisterPrefabText("TunedKite", "prefabs/TunedKite.json", """
            { "prefab": "Kite", "name": "Kite", "overrides": { "Tether": { "length": 4 }, "Tail/Tether": { "length": 2, "anchor": "Kite" } } }
            """);
        // 20 lies outside the 0 to 10 that Tether declares for length.
        content.RegisterPrefabText("BrokenKite", "prefabs/BrokenKite.json", """
            { "prefab": "Kite", "overrides": { "Tail/Tether": { "length": 20 } } }
            """);
        Scenes.Content = content;
        // Added first, so Boot has build index 0 and the files that tests add start at 1.
        Scenes.AddScene("Boot", rt =>
        {
            var loader = rt.CreateObject("Loader");
            loader.AddComponent<StayLoaded>();
            loader.AddComponent<Brain>().log = Log;
            rt.CreateObject("BootOnly").AddComponent<Brain>().log = Log;
        });
        Scenes.OnSceneLoadFailed += RecordFailure;
    }

    public string Folder { get; }
    public string ContentRoot { get; }
    public Runtime Runtime { get; }
    public SceneManager Scenes { get; }
    public SceneLoadedRecorder Recorder { get; }
    public SceneLog Log { get; } = new();
    public List<(int index, SceneLoadException error)> Failures { get; } = new();
    public ContentRegistry Content => Scenes.Content;

    /// <summary>Writes a scene file under the content folder and adds it to the build list; returns its build index.</summary>
    public int AddSceneFile(string relativePath, string json)
    {
        var full = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return Scenes.AddScene(Path.GetFileNameWithoutExtension(relativePath), relativePath);
    }

    /// <summary>
    /// Throws on a missing name, so a test stops with that name in the message and not at a later
    /// null.
    /// </summary>
    public SceneObject Find(string name) => Runtime.FindByName(name) ?? throw new InvalidOperationException($"no object '{name}'");

    void RecordFailure(int index, SceneLoadException e) => Failures.Add((index, e));

    public void Dispose()
    {
        Scenes.OnSceneLoadFailed -= RecordFailure;
        // A file still in use may block the deletion; the catch keeps such a leftover from failing
        // a test that passed.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
