using System.Collections;
using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>
/// Rotates the hand's middle object locally: eases it into the slap or weapon stance when a fight
/// begins and back to the walking pose when it ends, and plays the two-phase weapon swings
/// (a vertical chop or a side sweep). Every state notification cancels the motion that runs, so
/// at most one pose motion is ever under way.
/// </summary>
public sealed class Hand_MiddleParent : Component
{
    const float StanceDuration = 0.2f;
    const float WalkPoseDuration = 0.15f;
    const float RestDuration = 0.2f;
    /// <summary>Draws above this start the chop; at or below it the sweep (about four chops to one sweep).</summary>
    const float SideAttackChance = 0.2f;

    /// <summary>A weapon swing, or the return from one, is running.</summary>
    public bool inAttackTransition;
    /// <summary>Chooses the alternative slap stance.</summary>
    public bool useSlapVersion05;
    Hand_Brain? handBrain;
    [NonSerialized] public string Idle = "Idle";

    [SerializeField] internal Vector3 sideAttack_A_localEuler;
    [SerializeField] internal float sideAttackAddAngle;
    [SerializeField] internal float sideAttack_Duration_A;
    [SerializeField] internal float sideAttack_Duration_B;
    [SerializeField] internal Ease sideAttackType_B;
    [NonSerialized] public string AT_Side = "Side Attack";

    [SerializeField] internal Vector3 verticalAttack_A_localEuler;
    [SerializeField] internal float verticalAttackAddAngle;
    [SerializeField] internal float verticalAttack_Duration_A;
    [SerializeField] internal float verticalAttack_Duration_B;
    [SerializeField] internal Ease verticalAttackType_B;

    internal readonly Vector3 default_localEuler = new(0f, -90f, -10f);
    internal readonly Vector3 melee_idle_localEuler = new(-90f, -90f, 0f);
    internal readonly Vector3 slap_idle_localEuler = new(300f, 220f, 54f);
    internal readonly Vector3 slap_version5_idle_localEuler = new(0f, 270f, 90f);
    [NonSerialized] public string AT_Vert = "Vertical Attack";

    Action? verticalStrike;
    Action? sideStrike;
    Action? goMeleeIdle;
    Action? endAttackTransition;
    Action<Hand_State>? stateListener;

    protected override void Awake()
    {
        handBrain = GetComponentInParent<Hand_Brain>();
        // Made once, so starting a swing allocates no delegates.
        verticalStrike = () => Strike(Transform.Right, verticalAttackAddAngle, verticalAttack_Duration_B, verticalAttackType_B);
        sideStrike = () => Strike(-Transform.Up, sideAttackAddAngle, sideAttack_Duration_B, sideAttackType_B);
        goMeleeIdle = GoMeleeIdle;
        endAttackTransition = () => inAttackTransition = false;
        stateListener = OnStateChanged;
    }

    protected override void Start()
    {
        if (handBrain != null) handBrain.OnStateChanged += stateListener;
    }

    protected override void OnDestroy()
    {
        if (handBrain != null) handBrain.OnStateChanged -= stateListener;
    }

    /// <summary>Called every frame of a fight: starts a weapon swing when none is running.</summary>
    public void AnimateAttack(Hand_State state)
    {
        if (state != Hand_State.MeleeWeapon || inAttackTransition) return;
        float r = Runtime.Random.Value;
        if (r > SideAttackChance) VerticalAttack();
        else SideAttack();
    }

    /// <summary>Jumps to the walking pose at once, without a motion.</summary>
    public void SetToDefault() => Transform.LocalEulerAngles = default_localEuler;

    /// <summary>Raised by the brain before it stores the new state.</summary>
    void OnStateChanged(Hand_State newState)
    {
        StopAllRoutines();
        Tween.KillAll(SceneObject);
        switch (newState)
        {
            case Hand_State.FiveFingerWalk:
            case Hand_State.Slam:
                inAttackTransition = false;
                StartRoutine(RotateLocal(default_localEuler, WalkPoseDuration));
                break;
            case Hand_State.MeleeWeapon:
            case Hand_State.MeleeSlap:
                StartRoutine(RotateLocal(useSlapVersion05 ? slap_version5_idle_localEuler : slap_idle_localEuler, StanceDuration));
                break;
        }
    }

    void SideAttack() => BeginSwing(sideAttack_A_localEuler, sideAttack_Duration_A, sideStrike);

    void VerticalAttack() => BeginSwing(verticalAttack_A_localEuler, verticalAttack_Duration_A, verticalStrike);

    void BeginSwing(Vector3 windUpEuler, float windUpDuration, Action? strike)
    {
        StopAllRoutines();
        Tween.KillAll(SceneObject);
        inAttackTransition = true;
        StartRoutine(RotateLocal(windUpEuler, windUpDuration, strike));
    }

    /// <summary>
    /// The strike phase: turns by <paramref name="angle"/> about <paramref name="worldAxis"/>, a world
    /// direction read now and handed to the tween as a local axis, then returns to rest.
    /// </summary>
    void Strike(Vector3 worldAxis, float angle, float duration, Ease ease)
    {
        ChangeWeaponEffectiveness(true);
        Tween.RotateAround(Transform, worldAxis, angle, duration, TweenSpace.Local).SetEase(ease).OnComplete(goMeleeIdle);
    }

    void GoMeleeIdle()
    {
        ChangeWeaponEffectiveness(false);
        Tween.KillAll(SceneObject);
        StopAllRoutines();
        StartRoutine(RotateLocal(melee_idle_localEuler, RestDuration, endAttackTransition));
    }

    // Only a held weapon hurts; the strike phase is when.
    void ChangeWeaponEffectiveness(bool effective)
    {
        var weapon = handBrain?.lastWeapon;
        if (weapon != null) weapon.effective = effective;
    }

    /// <summary>Blends the local rotation to <paramref name="targetEuler"/>; the first frame shows the start pose.</summary>
    IEnumerator RotateLocal(Vector3 targetEuler, float duration, Action? callBack = null)
    {
        float t = 0f;
        var start = Transform.LocalRotation;
        var target = Mathx.Euler(targetEuler);
        while (t <= 1f)
        {
            Transform.LocalRotation = Mathx.Nlerp(start, target, t);
            t += Time.DeltaTime / duration;
            yield return null;
        }
        Transform.LocalRotation = target;
        callBack?.Invoke();
    }
}
