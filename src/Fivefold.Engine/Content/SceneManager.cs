using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Content;

/// <summary>
/// The build list of scenes and the loading of one by build index. A load runs at the end of the
/// frame: the new scene is built first with its callbacks held back, then every object that is not
/// persistent is destroyed, then the new scene's components are created. A scene that fails to
/// build is taken down again before any of its callbacks ran, so the running scene keeps running.
/// Get it with <c>runtime.GetOrAddSystem&lt;SceneManager&gt;()</c>.
/// </summary>
public sealed class SceneManager : EngineSystem
{
    readonly List<SceneEntry> buildList = new();
    readonly Action runPendingLoad;
    int pendingIndex = -1;
    bool loadQueued;

    public SceneManager() => runPendingLoad = RunPendingLoad;

    /// <summary>Component types, prefabs, resources and the content folder that scenes are built from.</summary>
    public ContentRegistry Content { get; set; } = new();

    public IReadOnlyList<SceneEntry> BuildList => buildList;

    /// <summary>The number of scenes in the build list.</summary>
    public int SceneCount => buildList.Count;

    /// <summary>The build index of the scene loaded last; −1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public SceneEntry? ActiveScene => ActiveSceneIndex >= 0 ? buildList[ActiveSceneIndex] : null;

    /// <summary>The build index a load is pending for this frame's end, or −1.</summary>
    public int PendingSceneIndex => loadQueued ? pendingIndex : -1;

    /// <summary>
    /// Raised with the build index after a scene has loaded: its objects exist, Awake and OnEnable
    /// have run, and the engine systems have been told. Start runs before the next frame's Update.
    /// </summary>
    public event Action<int>? OnSceneLoaded;

    /// <summary>Raised when a load by <see cref="LoadScene(int)"/> fails; the previous scene is still running.</summary>
    public event Action<int, SceneLoadException>? OnSceneLoadFailed;

    /// <summary>Appends a scene file (relative to the content folder) to the build list; returns its build index.</summary>
    public int AddScene(string name, string filePath) => Add(new SceneEntry(name, filePath));

    /// <summary>Appends a scene built by code; returns its build index.</summary>
    public int AddScene(string name, Action<Runtime> build) => Add(new SceneEntry(name, build));

    /// <summary>The build index of the first scene named <paramref name="name"/>, or −1.</summary>
    public int GetBuildIndex(string name)
    {
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Loads the scene at <paramref name="buildIndex"/> at the end of this frame, replacing every
    /// object not marked persistent. A later call in the same frame replaces an earlier one. On
    /// failure the reason is logged and <see cref="OnSceneLoadFailed"/> raised.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        pendingIndex = buildIndex;
        if (loadQueued) return;
        loadQueued = true;
        Runtime.RunAtEndOfFrame(runPendingLoad);
    }

    public void LoadScene(string name)
    {
        int index = GetBuildIndex(name);
        if (index >= 0) { LoadScene(index); return; }
        Report(-1, new SceneLoadException(name, null, "no scene of that name is in the build list"));
    }

    /// <summary>
    /// Loads the scene at once (at start-up, before the first frame, or in tests). Throws
    /// <see cref="SceneLoadException"/> on failure, with the running scene left as it was.
    /// </summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
            throw new SceneLoadException($"build index {buildIndex}", null, $"there is no scene at this index; the build list has {buildList.Count}");
        var entry = buildList[buildIndex];
        var runtime = Runtime;
        var old = runtime.Roots.ToArray();
        using (runtime.BeginBuild())
        {
            var before = new HashSet<SceneObject>(old, ReferenceEqualityComparer.Instance);
            try
            {
                if (entry.FilePath != null) SceneFile.Load(runtime, Content, entry.FilePath);
                else entry.Build!(runtime);
            }
            catch (Exception e)
            {
                var snapshot = runtime.Roots.ToArray();
                foreach (var r in snapshot)
                    if (!before.Contains(r)) runtime.DestroyImmediate(r);
                if (e is SceneLoadException) throw;
                throw new SceneLoadException(entry.Name, null, $"the scene builder failed: {e.Message}", e);
            }
            // The old scene goes before the new one wakes, so nothing of it sees the new scene's Awake.
            foreach (var o in old)
                if (!o.IsDestroyed && !o.IsPersistent) runtime.DestroyImmediate(o);
        }
        ActiveSceneIndex = buildIndex;
        runtime.NotifySceneLoaded(buildIndex);
        OnSceneLoaded?.Invoke(buildIndex);
    }

    int Add(SceneEntry entry)
    {
        buildList.Add(entry);
        return buildList.Count - 1;
    }

    void RunPendingLoad()
    {
        loadQueued = false;
        int index = pendingIndex;
        pendingIndex = -1;
        try { LoadSceneNow(index); }
        catch (SceneLoadException e) { Report(index, e); }
    }

    void Report(int buildIndex, SceneLoadException e)
    {
        Log.Error($"Scene load failed: {e.Message}");
        OnSceneLoadFailed?.Invoke(buildIndex, e);
    }
}
