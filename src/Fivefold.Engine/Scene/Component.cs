using System.Collections;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls Awake when the object is first active
/// in the hierarchy, OnEnable each time the component becomes active and enabled, Start before its
/// first frame or physics callback, then FixedUpdate, Update and LateUpdate, and OnDisable and
/// OnDestroy on the way out. Only the callbacks a type overrides are scheduled.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awakened;
    internal bool enabledState;
    internal bool started;
    internal bool startQueued;
    internal bool deferredCreation;
    internal int phaseListed;
    internal int phasePresent;
    internal List<Routine>? routines;
    /// <summary>Which contact callbacks the type implements, found by the physics on first delivery (0: not yet).</summary>
    internal byte contactHandlers;
    SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    public GameTime Time => SceneObject.Runtime.Time;

    /// <summary>The log of this component's game.</summary>
    protected Logger Log => SceneObject.Runtime.Log;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);
    public int InstanceId { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True between OnEnable and OnDisable: enabled, created and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledState;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            if (!awakened) return;
            if (value && SceneObject.ActiveInHierarchy) Enable();
            else if (!value) Disable();
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first wait now, then resumes it as its waits
    /// elapse. It stops when this component's object is deactivated or destroyed, not when only
    /// the component is disabled.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>
    /// Stops <paramref name="handle"/> if it runs and starts <paramref name="routine"/> on it,
    /// reusing the handle instead of making a new one. Whoever else kept the old handle now sees
    /// the new run; pass only a handle this component alone holds.
    /// </summary>
    public Routine RestartRoutine(Routine? handle, IEnumerator routine)
    {
        StopRoutine(handle);
        return Runtime.Routines.Restart(this, handle, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        InstanceId = Runtime.NextInstanceId();
    }

    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeStart()
    {
        started = true;
        Start();
    }

    /// <summary>Awake once, then OnEnable when enabled. Called when the object becomes active.</summary>
    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!awakened)
        {
            awakened = true;
            Runtime.Guard(this, "Awake", static c => c.Awake());
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (enabled) Enable();
    }

    internal void Deactivate()
    {
        Runtime.Routines.StopAll(this);
        Disable();
    }

    void Enable()
    {
        if (enabledState || IsDestroyed) return;
        enabledState = true;
        Runtime.Register(this);
        Runtime.Guard(this, "OnEnable", static c => c.OnEnable());
    }

    void Disable()
    {
        if (!enabledState) return;
        enabledState = false;
        Runtime.Unregister(this);
        Runtime.Guard(this, "OnDisable", static c => c.OnDisable());
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Runtime.Routines.StopAll(this);
        Disable();
        IsDestroyed = true;
        if (awakened) Runtime.Guard(this, "OnDestroy", static c => c.OnDestroy());
        SceneObject.RemoveComponent(this);
    }

    public override string ToString() => $"{SceneObject.Name} ({GetType().Name})";
}
