using System.Numerics;
using Fivefold.Engine.Animation;

namespace Fivefold.Content.Prefabs;

/// <summary>
/// The hand's animation controller. The base layer leaves the fingers to their IK chains while the
/// hand walks and poses them for the slap, the grab, the throw, the swing and death; layer 1
/// (weight 0 until a slam) lays the fingers flat and spread for the impact. The slap clip opens
/// and closes the damaging window with its events; the throw clip releases the ball and ends.
/// </summary>
public static class HandAnimatorController
{
    public const string SlapParameter = "Slap";
    public const string MeleePoseParameter = "MeleePose";
    public const string ShootParameter = "ShootObject";
    public const string SwingParameter = "Swing";
    public const string DieParameter = "Die";

    /// <summary>Seconds of one slap, and the part of it in which a touch hurts.</summary>
    public const float SlapLength = 0.45f;
    public const float SlapEffectiveFrom = 0.1f;
    public const float SlapEffectiveTo = 0.3f;

    public const float ThrowReleaseTime = 0.3f;
    public const float ThrowLength = 0.55f;

    public static AnimatorController Build(IReadOnlyList<PlayerHandPrefab.FingerShape> fingers)
    {
        var c = new AnimatorController("PlayerHand");
        c.AddParameter(SlapParameter, AnimatorParameterType.Bool);
        c.AddParameter(MeleePoseParameter, AnimatorParameterType.Bool);
        c.AddParameter(ShootParameter, AnimatorParameterType.Trigger);
        c.AddParameter(SwingParameter, AnimatorParameterType.Bool);
        c.AddParameter(DieParameter, AnimatorParameterType.Trigger);

        var baseLayer = c.AddLayer("Base");
        // No clip: while walking the fingers belong to their IK chains.
        var walk = baseLayer.AddState("Walk");
        baseLayer.DefaultState = walk;
        var slap = baseLayer.AddState("Slap", SlapClip(fingers));
        var grab = baseLayer.AddState("Grab", PoseClip("Grab", fingers, [40f, 75f, 65f], [30f, 45f, 40f], 0.15f));
        var throwing = baseLayer.AddState("Throw", ThrowClip(fingers));
        // Reaching down and forward from above the grip and hooking over it, as a ring holds the hand.
        var swing = baseLayer.AddState("Swing", PoseClip("Swing", fingers, [15f, 12f, 30f], [20f, 30f, 30f], 0.2f));
        var die = baseLayer.AddState("Die", DeathClip(fingers));

        walk.AddTransition(slap).When(SlapParameter).Fade(0.06f);
        slap.AddTransition(walk).When(SlapParameter, false).Fade(0.1f);
        walk.AddTransition(grab).When(MeleePoseParameter).Fade(0.1f);
        grab.AddTransition(walk).When(MeleePoseParameter, false).Fade(0.1f);
        walk.AddTransition(swing).When(SwingParameter).Fade(0.15f);
        swing.AddTransition(walk).When(SwingParameter, false).Fade(0.15f);
        baseLayer.AddAnyStateTransition(throwing).When(ShootParameter).Fade(0.05f).NotToSelf();
        throwing.AddTransition(walk).AfterExitTime(1f).Fade(0.1f);
        baseLayer.AddAnyStateTransition(die).When(DieParameter).Fade(0.1f).NotToSelf();

        var slamLayer = c.AddLayer("Slam", 0f);
        slamLayer.DefaultState = slamLayer.AddState("Slam", PoseClip("Slam", fingers, [-8f, 0f, 0f], [-10f, 0f, 0f], 0f, spread: 0.5f));
        return c;
    }

    /// <summary>
    /// The fingers lift together, flick down through the strike and lift again; the window between
    /// the two events is the strike.
    /// </summary>
    static AnimationClip SlapClip(IReadOnlyList<PlayerHandPrefab.FingerShape> fingers)
    {
        var clip = new AnimationClip("Slap", SlapLength, loop: true);
        foreach (var f in fingers)
        {
            bool thumb = f.Name == "Thumb";
            var first = clip.Track(BonePath(f, 1));
            first.AddEuler(0f, new Vector3(thumb ? -10f : -50f, 0f, 0f));
            first.AddEuler(0.2f, new Vector3(thumb ? 25f : 45f, 0f, 0f));
            first.AddEuler(SlapLength, new Vector3(thumb ? -10f : -50f, 0f, 0f));
            for (int b = 2; b <= f.Lengths.Length; b++)
            {
                var t = clip.Track(BonePath(f, b));
                t.AddEuler(0f, new Vector3(-5f, 0f, 0f));
                t.AddEuler(0.2f, new Vector3(20f, 0f, 0f));
                t.AddEuler(SlapLength, new Vector3(-5f, 0f, 0f));
            }
        }
        clip.AddEvent(SlapEffectiveFrom, "AnimEvent_TrueSlapEffectiveness");
        clip.AddEvent(SlapEffectiveTo, "AnimEvent_FalseSlapEffectiveness");
        return clip;
    }

    /// <summary>A wind-up with the fingers open, a flick that lets the ball go, then the throw ends.</summary>
    static AnimationClip ThrowClip(IReadOnlyList<PlayerHandPrefab.FingerShape> fingers)
    {
        var clip = new AnimationClip("Throw", ThrowLength);
        foreach (var f in fingers)
        {
            var first = clip.Track(BonePath(f, 1));
            first.AddEuler(0f, new Vector3(35f, 0f, 0f));
            first.AddEuler(ThrowReleaseTime - 0.08f, new Vector3(55f, 0f, 0f));
            first.AddEuler(ThrowReleaseTime, new Vector3(-35f, 0f, 0f));
            first.AddEuler(ThrowLength, new Vector3(0f, 0f, 0f));
            for (int b = 2; b <= f.Lengths.Length; b++)
            {
                var t = clip.Track(BonePath(f, b));
                t.AddEuler(0f, new Vector3(50f, 0f, 0f));
                t.AddEuler(ThrowReleaseTime, new Vector3(0f, 0f, 0f));
                t.AddEuler(ThrowLength, new Vector3(10f, 0f, 0f));
            }
        }
        clip.AddEvent(ThrowReleaseTime, "AnimEvent_ShootObject");
        clip.AddEvent(ThrowLength, "AnimEvent_ExitShoot");
        return clip;
    }

    /// <summary>The fingers go limp and curl as the hand falls over.</summary>
    static AnimationClip DeathClip(IReadOnlyList<PlayerHandPrefab.FingerShape> fingers)
    {
        var clip = new AnimationClip("Die", 0.5f);
        foreach (var f in fingers)
            for (int b = 1; b <= f.Lengths.Length; b++)
            {
                var t = clip.Track(BonePath(f, b));
                t.AddEuler(0f, new Vector3(f.RestPitch[b - 1], 0f, 0f));
                t.AddEuler(0.5f, new Vector3(b == 1 ? 30f : 55f, 0f, 0f));
            }
        return clip;
    }

    /// <summary>A held pose: each finger's bones at the given bends (the thumb at its own), reached over <paramref name="blendIn"/>.</summary>
    static AnimationClip PoseClip(string name, IReadOnlyList<PlayerHandPrefab.FingerShape> fingers, float[] bends, float[] thumbBends,
        float blendIn, float spread = 0f)
    {
        var clip = new AnimationClip(name, 1f);
        foreach (var f in fingers)
        {
            bool thumb = f.Name == "Thumb";
            var b0 = clip.Track(BonePath(f, 0));
            b0.AddEuler(0f, new Vector3(0f, f.Yaw * spread, 0f));
            for (int b = 1; b <= f.Lengths.Length; b++)
            {
                var t = clip.Track(BonePath(f, b));
                var pose = new Vector3((thumb ? thumbBends : bends)[b - 1], 0f, 0f);
                if (blendIn > 0f) t.AddEuler(0f, new Vector3(f.RestPitch[b - 1], 0f, 0f));
                t.AddEuler(blendIn, pose);
                t.AddEuler(1f, pose);
            }
        }
        return clip;
    }

    /// <summary>Path of bone <paramref name="index"/> of a finger below the hand's root (0 is the knuckle's spread joint).</summary>
    public static string BonePath(PlayerHandPrefab.FingerShape f, int index)
    {
        var path = $"Middle/{f.Name}/{f.Name}0";
        for (int i = 1; i <= index; i++) path += $"/{f.Name}{i}";
        return path;
    }
}
