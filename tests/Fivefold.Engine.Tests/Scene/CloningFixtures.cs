/*
 * Supplies the component and data types that the cloning tests copy. CloneProbe has fields of many
 * kinds, some meant to be copied and some not, and records what it saw when Awake ran.
 */
using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Scene;

public enum CloneMode { Idle, Walk, Run }

/// <summary>A resource-like object: not serializable, so copies share it.</summary>
public sealed class CallLog
{
    public readonly List<string> Lines = new();
}

[Serializable]
public sealed class CloneSettings
{
    /// <summary>
    /// The attribute above makes copies get an instance of their own, and next lets a test build a
    /// cycle.
    /// </summary>
    public float reach = 1f;
    public Transform? anchor;
    public CloneSettings? next;
    public List<int> steps = new();
}

public struct ClonePoint
{
    public Vector3 at;
    public Transform? frame;
}

public sealed class CloneProbe : Component
{
    public int count;
    public float speed;
    public string label = "";
    public CloneMode mode;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public int[] numbers = [];
    public List<string> names = new();
    public CloneSettings settings = new();
    public ClonePoint point;
    public Transform? target;
    public SceneObject? other;
    public CloneProbe? partner;
    public List<Transform> targets = new();
    public CallLog? calls;
    /// <summary>
    /// Private, but marked to be copied; the public field after it is marked to be left out.
    /// </summary>
    [SerializeField] int hidden;
    [NonSerialized] public int skipped;
    public Action? OnPing;
    public Dictionary<string, int> table = new();

    // What Awake saw: the fields must already hold the copied values.
    public int countSeenInAwake = -1;
    public bool partnerExistedInAwake;

    public int Hidden { get => hidden; set => hidden = value; }

    protected override void Awake()
    {
        countSeenInAwake = count;
        partnerExistedInAwake = partner != null;
        // A probe woken before calls is assigned logs nothing.
        calls?.Lines.Add($"Awake {Name}");
    }

    protected override void OnEnable() => calls?.Lines.Add($"OnEnable {Name}");
}
