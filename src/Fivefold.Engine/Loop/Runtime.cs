using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Loop;

/// <summary>
/// One running game: its objects, clocks, systems and frame routines. A front end or the
/// headless driver calls <see cref="Tick"/> once per frame; everything runs on that thread.
/// </summary>
public sealed partial class Runtime
{
    const int FixedBit = 1, UpdateBit = 2, LateBit = 4;

    static int nextInstanceId;

    readonly List<SceneObject> roots = new();
    readonly List<EngineSystem> systems = new();
    readonly PhaseList fixedList = new(FixedBit);
    readonly PhaseList updateList = new(UpdateBit);
    readonly PhaseList lateList = new(LateBit);
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<(SceneObject target, double at)> delayedDestroys = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<Action> endOfFrameActions = new();
    internal readonly ActivationScratch activationScratch = new();
    readonly List<Component> deferred = new();
    int buildDepth;
    double fixedAccumulator;

    /// <param name="log">This game's log; a fresh one over the process console when not given.</param>
    public Runtime(int seed = 0, Logger? log = null)
    {
        Log = log ?? new Logger();
        Time = new GameTime();
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
    }

    public GameTime Time { get; }

    /// <summary>This game's log: the console and this game's own log file.</summary>
    public Logger Log { get; }
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>This game's services: the scene registries and whatever else publishes itself.</summary>
    public ServiceTable Services { get; } = new();

    /// <summary>Objects at the scene root, persistent ones included, in sibling order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    public IReadOnlyList<EngineSystem> Systems => systems;

    internal bool IsBuilding => buildDepth > 0;

    /// <summary>Layer changes of this runtime's objects so far.</summary>
    internal long LayerChanges;

    /// <summary>Components added to or removed from this runtime's objects so far.</summary>
    internal long ComponentChanges;

    /// <summary>Changes of parent of this runtime's transforms that have children or components, so far.</summary>
    internal long HierarchyChanges;

    internal static int NextInstanceId() => Interlocked.Increment(ref nextInstanceId);

    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>
    /// Builds a tree without running any component callbacks until the scope ends, so that every
    /// component of the tree exists before the first Awake. Scopes nest.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Awake of one component may create more; they are created at once since the scope has ended.
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var c in batch) c.deferredCreation = false;
        foreach (var c in batch)
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) c.Activate();
    }

    internal void DeferCreation(Component c)
    {
        c.deferredCreation = true;
        deferred.Add(c);
    }

    internal bool IsDeferred(Component c) => c.deferredCreation;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (system.Runtime != null && system.Runtime != this) throw new InvalidOperationException("The system belongs to another runtime.");
        system.Runtime = this;
        systems.Add(system);
        system.Attached();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>Advances one frame by <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public void Tick(float realDeltaTime)
    {
        var time = Time;
        time.FrameCount++;
        // Starts run before the frame's time is taken, so a Start that changes the time scale
        // (a level that begins frozen) already governs its first frame.
        RunStarts();
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f) realDeltaTime = 0f;
        time.UnscaledDeltaTime = realDeltaTime;
        time.UnscaledTimeAsDouble += realDeltaTime;
        float dt = MathF.Min(realDeltaTime, time.MaximumDeltaTime) * time.TimeScale;
        time.FrameDeltaTime = dt;
        time.TimeAsDouble += dt;

        fixedAccumulator += dt;
        float h = time.FixedDeltaTime;
        while (fixedAccumulator >= h && h > 0f)
        {
            fixedAccumulator -= h;
            time.FixedStepCount++;
            time.FixedTimeAsDouble += h;
            time.InFixedStep = true;
            RunPhase(fixedList, FixedBit);
            Routines.RunFixed();
            for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(h);
            time.InFixedStep = false;
        }
        // The fixed clock never runs ahead of the frame clock by more than rounding.
        if (time.TimeScale == 0f) fixedAccumulator = 0f;

        for (int i = 0; i < systems.Count; i++) systems[i].ProcessInput();
        RunStarts();
        RunPhase(updateList, UpdateBit);
        Routines.RunFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterRoutines();
        for (int i = 0; i < systems.Count; i++) systems[i].Animate();
        RunStarts();
        RunPhase(lateList, LateBit);
        for (int i = 0; i < systems.Count; i++) systems[i].AfterLateUpdate();
        for (int i = 0; i < systems.Count; i++) systems[i].Render();
        EndFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
    }

    void RunPhase(PhaseList list, int bit)
    {
        list.Prepare();
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!list.IsListed(c)) continue;
            try
            {
                switch (bit)
                {
                    case FixedBit: c.InvokeFixedUpdate(); break;
                    case UpdateBit: c.InvokeUpdate(); break;
                    default: c.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportFailure(c, bit == FixedBit ? "FixedUpdate" : bit == UpdateBit ? "Update" : "LateUpdate", e); }
        }
    }

    void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            // Stable by execution order, then by when they were enabled.
            for (int i = 1; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                int order = ComponentTypeInfo.Of(c.GetType()).Order;
                int j = i - 1;
                while (j >= 0 && ComponentTypeInfo.Of(startBatch[j].GetType()).Order > order) { startBatch[j + 1] = startBatch[j]; j--; }
                startBatch[j + 1] = c;
            }
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.started || !c.IsActiveAndEnabled) continue;
                Guard(c, "Start", static x => x.InvokeStart());
            }
        }
        startBatch.Clear();
    }

    internal void Register(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasFixedUpdate) fixedList.Add(c);
        if (info.HasUpdate) updateList.Add(c);
        if (info.HasLateUpdate) lateList.Add(c);
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        fixedList.Remove(c);
        updateList.Remove(c);
        lateList.Remove(c);
    }

    /// <summary>Runs a component callback, logging instead of propagating a failure.</summary>
    internal void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportFailure(c, what, e); }
    }

    void ReportFailure(Component c, string what, Exception e) =>
        Log.Error($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}");

    /// <summary>Destroys the object and its subtree at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of scaled time have passed.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        delayedDestroys.Add((obj, Time.TimeAsDouble + delaySeconds));
    }

    /// <summary>Removes the component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || componentDestroyQueue.Contains(component)) return;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this returns.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    public void DestroyImmediate(Component? component) => component?.DestroyNow();

    /// <summary>Runs <paramref name="action"/> at the end of this frame, after deferred destruction.</summary>
    public void RunAtEndOfFrame(Action action) => endOfFrameActions.Add(action);

    void EndFrame()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].at > Time.TimeAsDouble) continue;
            Destroy(delayedDestroys[i].target);
            delayedDestroys.RemoveAt(i);
        }
        if (componentDestroyQueue.Count > 0)
        {
            var batch = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in batch) c.DestroyNow();
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) o.DestroyNow();
        }
        while (endOfFrameActions.Count > 0)
        {
            var batch = endOfFrameActions.ToArray();
            endOfFrameActions.Clear();
            foreach (var a in batch)
            {
                try { a(); }
                catch (Exception e) { Log.Error($"End-of-frame action failed: {e}"); }
            }
        }
    }

    /// <summary>Destroys every root object not marked persistent, at once.</summary>
    public void DestroyNonPersistent()
    {
        var snapshot = roots.ToArray();
        foreach (var o in snapshot)
            if (!o.IsPersistent) o.DestroyNow();
        delayedDestroys.RemoveAll(static d => d.target.IsDestroyed);
    }

    /// <summary>Tells every system that a scene has been built.</summary>
    public void NotifySceneLoaded(int buildIndex)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneLoaded(buildIndex);
    }

    /// <summary>
    /// Tells every active component that handles it that the game went to the background
    /// (<paramref name="paused"/> true) or came back. Front ends call this on focus changes.
    /// </summary>
    public void NotifyApplicationPause(bool paused)
    {
        foreach (var handler in FindObjectsOfType<IApplicationPauseHandler>())
        {
            if (handler is Component { IsActiveAndEnabled: false }) continue;
            try { handler.OnApplicationPause(paused); }
            catch (Exception e) { Log.Error($"OnApplicationPause failed: {e}"); }
        }
    }

    /// <summary>Components of type T on objects active in the hierarchy (or on all objects), depth first.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var one = new List<T>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(one, includeInactive);
            results.AddRange(one);
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first object with this name anywhere in the loaded scenes, active or not.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in roots)
        {
            var found = FindByName(root.Transform, name);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindByName(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindByName(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }
}

/// <summary>Ends a <see cref="Runtime.BeginBuild"/> scope when disposed.</summary>
public readonly struct BuildScope : IDisposable
{
    readonly Runtime runtime;
    internal BuildScope(Runtime runtime) => this.runtime = runtime;
    public void Dispose() => runtime.EndBuild();
}
