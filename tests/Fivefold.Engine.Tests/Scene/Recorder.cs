using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Scene;

/// <summary>A component that writes every lifecycle callback it receives into a shared journal.</summary>
public class Recorder : Component
{
    // Set before AddComponent so that Awake and OnEnable, which run inside it, are recorded too.
    [ThreadStatic] public static List<string>? NextJournal;
    [ThreadStatic] public static string? NextLabel;

    public List<string>? Journal = NextJournal;
    public string Label = NextLabel ?? "";
    public Action<Recorder>? OnAwakeDo;
    public Action<Recorder>? OnUpdateDo;

    void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

[ExecutionOrder(-1)]
public sealed class EarlyRecorder : Recorder;

[ExecutionOrder(5)]
public sealed class LateRecorder : Recorder;
