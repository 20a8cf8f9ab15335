using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ragdoll;

/// <summary>
/// Decides when a ragdoll is pinned to its animation. Unpinned, it waits until the limbs have come
/// to rest, then gets up: it raises get-up-from-prone (face down) or get-up-from-supine (face up)
/// by the pelvis, moves the character root under the body, blends the limbs back to the animated
/// pose and raises regain-balance. Stepped by the <see cref="RagdollMaster"/> on the same object.
/// </summary>
public sealed class RagdollPuppet : Component
{
    PuppetState state;
    float unpinnedTime;
    float restTime;
    float getUpTime;
    bool dead;

    /// <summary>The animated character moved under the fallen body when it gets up; none leaves it where it is.</summary>
    [field: SerializeField]
    public Transform? Root { get; set; }

    /// <summary>Limbs slower than this (units per second) count as at rest.</summary>
    [field: SerializeField]
    public float RestSpeed { get; set; } = 0.3f;

    /// <summary>Limbs turning slower than this (radians per second) count as at rest.</summary>
    [field: SerializeField]
    public float RestAngularSpeed { get; set; } = 1.5f;

    /// <summary>Seconds all limbs must stay at rest before getting up.</summary>
    [field: SerializeField]
    public float RestTime { get; set; } = 0.4f;

    /// <summary>Seconds a knocked-loose ragdoll stays down at least.</summary>
    [field: SerializeField]
    public float MinUnpinnedTime { get; set; } = 0.75f;

    /// <summary>Seconds after which a ragdoll that never comes to rest (pushed about, on moving ground) gets up anyway.</summary>
    [field: SerializeField]
    public float MaxUnpinnedTime { get; set; } = 6f;

    /// <summary>Seconds of the blend from lying to the animated pose.</summary>
    [field: SerializeField]
    public float GetUpDuration { get; set; } = 0.8f;

    /// <summary>Raised when the ragdoll is knocked loose (set unpinned).</summary>
    public event Action? OnLoseBalance;

    /// <summary>Raised when a ragdoll lying face down starts getting up.</summary>
    public event Action? OnGetUpProne;

    /// <summary>Raised when a ragdoll lying face up starts getting up.</summary>
    public event Action? OnGetUpSupine;

    /// <summary>Raised when getting up has finished and the limbs are pinned again.</summary>
    public event Action? OnRegainBalance;

    /// <summary>
    /// Pinned, unpinned or getting up. Setting unpinned knocks the ragdoll loose; setting pinned
    /// snaps it back to the animation. A dead ragdoll stays unpinned whatever is set.
    /// </summary>
    public PuppetState State
    {
        get => state;
        set
        {
            if (dead || state == value) return;
            switch (value)
            {
                case PuppetState.Unpinned:
                    state = PuppetState.Unpinned;
                    unpinnedTime = restTime = 0f;
                    OnLoseBalance?.Invoke();
                    break;
                case PuppetState.GetUp:
                    var master = GetComponent<RagdollMaster>();
                    if (master != null) StartGetUp(master);
                    break;
                default:
                    state = PuppetState.Pinned;
                    break;
            }
        }
    }

    /// <summary>Progress of getting up, 0 lying to 1 standing, eased at both ends.</summary>
    public float GetUpBlend
    {
        get
        {
            float t = GetUpDuration > 0f ? Math.Clamp(getUpTime / GetUpDuration, 0f, 1f) : 1f;
            return t * t * (3f - 2f * t);
        }
    }

    /// <summary>True while the body's front faces the ground, judged by the pelvis of the master on this object.</summary>
    public bool IsFaceDown
    {
        get
        {
            var master = GetComponent<RagdollMaster>();
            if (master == null || master.Muscles.Count == 0) return false;
            FrontAndHead(master.Muscles[0], out var front, out _);
            return Vector3.Dot(front, Vector3.UnitY) < 0f;
        }
    }

    internal void Die()
    {
        dead = true;
        state = PuppetState.Unpinned;
    }

    internal void Advance(RagdollMaster master, float h)
    {
        if (dead) return;
        if (state == PuppetState.Unpinned)
        {
            unpinnedTime += h;
            restTime = AtRest(master) ? restTime + h : 0f;
            if ((unpinnedTime >= MinUnpinnedTime && restTime >= RestTime) || unpinnedTime >= MaxUnpinnedTime) StartGetUp(master);
        }
        else if (state == PuppetState.GetUp)
        {
            getUpTime += h;
            if (getUpTime >= GetUpDuration)
            {
                state = PuppetState.Pinned;
                OnRegainBalance?.Invoke();
            }
        }
    }

    void StartGetUp(RagdollMaster master)
    {
        if (dead || master.Muscles.Count == 0) return;
        var pelvis = master.Muscles[0];
        FrontAndHead(pelvis, out var front, out var head);
        bool faceDown = Vector3.Dot(front, Vector3.UnitY) < 0f;
        foreach (var m in master.Muscles)
        {
            m.lyingPosition = m.Body.Position;
            m.lyingRotation = m.Body.Rotation;
        }
        if (Root != null) MoveRootUnder(pelvis, faceDown ? head : -head);
        state = PuppetState.GetUp;
        getUpTime = 0f;
        if (faceDown) OnGetUpProne?.Invoke();
        else OnGetUpSupine?.Invoke();
    }

    /// <summary>
    /// Puts the character root under the lying pelvis, facing where it will stand up: toward the
    /// head from face down, toward the feet from face up.
    /// </summary>
    void MoveRootUnder(RagdollMuscle pelvis, Vector3 facing)
    {
        var root = Root!;
        pelvis.GetTargetPose(out var standing, out _);
        var shift = pelvis.Body.Position - standing;
        root.Position += new Vector3(shift.X, 0f, shift.Z);
        var flat = new Vector3(facing.X, 0f, facing.Z);
        if (flat.LengthSquared() > 1e-6f) root.Rotation = Mathx.LookRotation(flat, Vector3.UnitY);
    }

    /// <summary>
    /// The body's front and head directions now: the character's forward and up carried from the
    /// animated pelvis to the lying one. Without a root the pelvis bone's own axes are the character's.
    /// </summary>
    void FrontAndHead(RagdollMuscle pelvis, out Vector3 front, out Vector3 head)
    {
        pelvis.GetTargetPose(out _, out var standing);
        var characterForward = Root?.Forward ?? pelvis.Target.Forward;
        var characterUp = Root?.Up ?? pelvis.Target.Up;
        var standingToLying = pelvis.Body.Rotation * Quaternion.Inverse(standing);
        front = Vector3.Transform(characterForward, standingToLying);
        head = Vector3.Transform(characterUp, standingToLying);
    }

    bool AtRest(RagdollMaster master)
    {
        float v2 = RestSpeed * RestSpeed, w2 = RestAngularSpeed * RestAngularSpeed;
        foreach (var m in master.Muscles)
            if (m.Body.Velocity.LengthSquared() > v2 || m.Body.AngularVelocity.LengthSquared() > w2) return false;
        return true;
    }
}
