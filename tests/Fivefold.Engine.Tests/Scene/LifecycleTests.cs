/*
 * Drives a Runtime by hand with Tick and compares the callbacks that components receive with an
 * expected sequence. Recorder components append "label.callback" strings to the journal list that
 * Add hands them, so building, ticking, enabling and destroying all leave their trace in one
 * ordered list. Tests clear that list between phases, so an assertion covers only what happened
 * since the last clear. xUnit builds a new instance of the class for each test, so neither the
 * runtime nor the journal carries over. The second class uses small components of its own that
 * change the scene or the clock from inside a callback.
 */
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    readonly Runtime runtime = new(1);
    readonly List<string> journal = new();

    /// <summary>
    /// Recorder's field initializers copy NextJournal and NextLabel while the component is being
    /// constructed, so both must be set before AddComponent. The finally block clears them even
    /// when AddComponent throws, so a recorder made later without this helper gets no journal.
    /// </summary>
    T Add<T>(SceneObject o, string label) where T : Recorder, new()
    {
        Recorder.NextJournal = journal;
        Recorder.NextLabel = label;
        try { return o.AddComponent<T>(); }
        finally { Recorder.NextJournal = null; Recorder.NextLabel = null; }
    }

    [Fact]
    public void Callbacks_RunInLifecycleOrder_StartBeforeFirstUpdate()
    {
        var o = runtime.CreateObject("a");
        // The scope ends with this one statement, and Awake and OnEnable have run by then, before
        // any Tick.
        using (runtime.BeginBuild()) Add<Recorder>(o, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
        journal.Clear();
        // 1/50 s makes exactly one physics step in the first frame.
        runtime.Tick(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
        journal.Clear();
        runtime.Destroy(o);
        Assert.Empty(journal);
        // Destroy only queued the object, so it still gets Update and LateUpdate in this frame and
        // is torn down after them. The 0.001 s frame is too short for another physics step, hence
        // no FixedUpdate.
        runtime.Tick(0.001f);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void ComponentAddedAtRunTime_AwakesAtOnce_StartsBeforeItsFirstUpdate()
    {
        var host = runtime.CreateObject("host");
        var spawner = Add<Recorder>(host, "host");
        spawner.OnUpdateDo = r =>
        {
            // The frame check makes the spawn happen once, in the second tick, after the host's
            // own Start is out of the way.
            if (r.Time.FrameCount == 2) Add<Recorder>(runtime.CreateObject("late"), "late");
        };
        runtime.Tick(0.001f);
        journal.Clear();
        runtime.Tick(0.001f);
        // Awake and OnEnable run inside AddComponent, in the middle of the host's Update. The
        // newcomer still gets Start and LateUpdate in this frame, but its first Update comes only
        // in the next one.
        Assert.Equal(new[] { "host.Update", "late.Awake", "late.OnEnable", "late.Start", "host.LateUpdate", "late.LateUpdate" }, journal);
        journal.Clear();
        runtime.Tick(0.001f);
        Assert.Equal(new[] { "host.Update", "late.Update", "host.LateUpdate", "late.LateUpdate" }, journal);
    }

    [Fact]
    public void Update_FollowsExecutionOrder_ThenCreationOrder()
    {
        var o = runtime.CreateObject("o");
        // Added out of order on purpose: the orders are 5, none, -1, none. The two recorders
        // without an attribute sort between -1 and 5, and their tie is settled by which was added
        // first.
        Add<LateRecorder>(o, "late");
        Add<Recorder>(o, "plain1");
        Add<EarlyRecorder>(o, "early");
        Add<Recorder>(o, "plain2");
        runtime.Tick(0.001f);
        var updates = journal.Where(s => s.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "early.Update", "plain1.Update", "plain2.Update", "late.Update" }, updates);
        var starts = journal.Where(s => s.EndsWith(".Start")).ToArray();
        Assert.Equal(new[] { "early.Start", "plain1.Start", "plain2.Start", "late.Start" }, starts);
    }

    [Fact]
    public void InactiveObject_AwakesOnFirstActivation_AndEnablesEachTime()
    {
        var parent = runtime.CreateObject("parent");
        // Deactivated before the child exists, so the child is active by its own flag but not in
        // the hierarchy, and its Awake is held back.
        parent.SetActive(false);
        var child = runtime.CreateObject("child", parent.Transform);
        Add<Recorder>(child, "c");
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        parent.SetActive(false);
        parent.SetActive(true);
        // The journal was not cleared, so this is the whole history: one Awake, but an OnEnable
        // for both activations.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdates_AndStartWaitsForEnable()
    {
        var o = runtime.CreateObject("o");
        var r = Add<Recorder>(o, "r");
        // AddComponent has already run Awake and OnEnable, so disabling here catches the component
        // with only its Start outstanding.
        r.Enabled = false;
        runtime.Tick(0.001f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable" }, journal);
        journal.Clear();
        r.Enabled = true;
        runtime.Tick(0.001f);
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_DestroyImmediateIsNot()
    {
        var a = runtime.CreateObject("a");
        var b = runtime.CreateObject("b");
        var child = runtime.CreateObject("child", a.Transform);
        var ra = Add<Recorder>(child, "child");
        // Queues the whole subtree: the child, its transform and its recorder stay alive until the
        // tick ends, then go together with the parent.
        runtime.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.True(ra.IsAlive());
        Assert.True(child.Transform.IsAlive());
        runtime.Tick(0.001f);
        Assert.True(a.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(ra.IsAlive());
        Assert.False(child.Transform.IsAlive());
        Assert.True(b.Transform.IsAlive());
        Assert.DoesNotContain(a, runtime.Roots);

        Add<Recorder>(b, "b");
        journal.Clear();
        runtime.DestroyImmediate(b);
        // No tick ran since the component was added, so it is disabled and destroyed without ever
        // having started.
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, journal);
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void DelayedDestroy_WaitsScaledTime()
    {
        var a = runtime.CreateObject("a");
        runtime.Destroy(a, 0.5f);
        // 29 frames of 1/60 s add up to about 0.483 s, short of the delay. The 30th lands on 0.5
        // s, where rounding could decide either way, so the test checks again only after the 31st,
        // at about 0.517 s.
        for (int i = 0; i < 29; i++) runtime.Tick(1f / 60f);
        Assert.True(a.IsAlive());
        runtime.Tick(1f / 60f);
        runtime.Tick(1f / 60f);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void DestroyedReferences_CountAsAbsent()
    {
        Component? none = null;
        var o = runtime.CreateObject("o");
        var r = Add<Recorder>(o, "r");
        // IsAlive must accept a null reference and answer false, so callers need no null check of
        // their own.
        Assert.False(none.IsAlive());
        Assert.True(r.IsAlive());
        Assert.Same(r, o.GetComponent<Recorder>());
        runtime.DestroyImmediate(r);
        Assert.False(r.IsAlive());
        Assert.Null(o.GetComponent<Recorder>());
        Assert.True(o.IsAlive());
    }

    [Fact]
    public void Lookups_CoverChildrenParentsAndInactiveObjects()
    {
        var root = runtime.CreateObject("root");
        var mid = runtime.CreateObject("mid", root.Transform);
        var leaf = runtime.CreateObject("leaf", mid.Transform);
        var onRoot = Add<EarlyRecorder>(root, "root");
        var onLeaf = Add<Recorder>(leaf, "leaf");
        // Makes the leaf inactive in the hierarchy while its own flag stays set.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<LateRecorder>());
        Assert.Same(onRoot, root.GetComponentInChildren<Recorder>());
        // The upward search starts at an inactive leaf and passes an inactive parent, yet must
        // still reach the root.
        Assert.Same(onRoot, leaf.GetComponentInParent<EarlyRecorder>());
        var all = root.GetComponentsInChildren<Recorder>(includeInactive: false);
        Assert.Equal(new Recorder[] { onRoot }, all);
        var withInactive = root.GetComponentsInChildren<Recorder>(includeInactive: true);
        Assert.Equal(new Recorder[] { onRoot, onLeaf }, withInactive);

        Assert.Equal(new Recorder[] { onRoot }, runtime.FindObjectsOfType<Recorder>());
        Assert.Equal(2, runtime.FindObjectsOfType<Recorder>(includeInactive: true).Count);
    }

    [Fact]
    public void BuildScope_CreatesEveryComponentBeforeTheFirstAwake()
    {
        Recorder? seenByAwake = null;
        using (runtime.BeginBuild())
        {
            var root = runtime.CreateObject("root");
            var first = Add<Recorder>(root, "first");
            // Setting the hook after AddComponent works only because the open scope holds Awake
            // back. The hook looks for a component that is added on the next line.
            first.OnAwakeDo = r => seenByAwake = r.GetComponentInChildren<LateRecorder>();
            Add<LateRecorder>(runtime.CreateObject("child", root.Transform), "second");
            Assert.Empty(journal);
        }
        Assert.NotNull(seenByAwake);
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable" }, journal);
    }

    [Fact]
    public void InstanceIds_AreDistinctAndStable()
    {
        var a = runtime.CreateObject("a");
        var b = runtime.CreateObject("b");
        int id = a.InstanceId;
        a.Transform.SetParent(b.Transform);
        a.SetActive(false);
        Assert.Equal(id, a.InstanceId);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
    }

    [Fact]
    public void DestroyNonPersistent_KeepsObjectsMarkedToSurvive()
    {
        var keep = runtime.CreateObject("keep");
        var keepChild = runtime.CreateObject("keepChild", keep.Transform);
        // Only the child is marked, yet its parent must survive as well.
        keepChild.DontDestroyOnLoad();
        var drop = runtime.CreateObject("drop");
        runtime.DestroyNonPersistent();
        Assert.True(keep.IsAlive());
        Assert.True(keepChild.IsAlive());
        Assert.False(drop.IsAlive());
    }

    [Fact]
    public void FailingCallback_IsLogged_AndOthersStillRun()
    {
        var o = runtime.CreateObject("o");
        var bad = Add<Recorder>(o, "bad");
        // The first recorder added throws in Update, so the second one's callbacks come after the
        // failure. Tick must not let the exception out, or the test would end there.
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        Add<Recorder>(o, "good");
        runtime.Tick(0.001f);
        Assert.Contains("good.Update", journal);
        Assert.Contains("good.LateUpdate", journal);
    }
}

public sealed class ActivationRobustnessTests
{
    /// <summary>
    /// Removes its own object from the parent's child list while the parent's activation is still
    /// going through that list.
    /// </summary>
    sealed class SelfDestroyer : Component
    {
        protected override void Awake() => Runtime.DestroyImmediate(SceneObject);
    }

    sealed class Freezer : Component
    {
        protected override void Start() => Time.TimeScale = 0f;
    }

    sealed class Probe : Component
    {
        public bool awoke;
        protected override void Awake() => awoke = true;
    }

    [Fact]
    public void ChildDestroyingItselfOnActivation_DoesNotSkipItsSibling()
    {
        var runtime = new Runtime(1);
        var parent = runtime.CreateObject("parent");
        parent.SetActive(false);
        runtime.CreateObject("first", parent.Transform).AddComponent<SelfDestroyer>();
        var probe = runtime.CreateObject("second", parent.Transform).AddComponent<Probe>();
        // When the first child goes, the second moves from index 0 + 1 to index 0, so a plain walk
        // by index would step over it and leave the probe asleep.
        parent.SetActive(true);
        Assert.True(probe.awoke);
        Assert.True(probe.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    [Fact]
    public void StartThatFreezesTime_GovernsItsOwnFirstFrame()
    {
        var runtime = new Runtime(1);
        runtime.CreateObject("level").AddComponent<Freezer>();
        // 0.05 s is time enough for a physics step, but Start runs before the frame's time is
        // settled, so the zero scale already leaves this frame with no delta and no steps.
        runtime.Tick(0.05f);
        Assert.Equal(0f, runtime.Time.DeltaTime);
        Assert.Equal(0, runtime.Time.FixedStepCount);
        Assert.Equal(0.0, runtime.Time.TimeAsDouble);
    }
}
