using System.Numerics;
using Fivefold.Engine.Animation;

namespace Fivefold.Content.Robots;

/// <summary>
/// The robot's animation controller: four idle variants picked by "IdleBlend" (and their mirror
/// images under "Mirror"), a walk-to-run blend by "WalkBlend" with root motion while "Walk" is on,
/// a kick fired by "Kick" that raises <c>AnimEvent_AttackEnded</c> at its end, and a wait on the spot
/// while "Wait" is on. Bone rotations are local, about each bone's rest pose, in degrees.
/// </summary>
public static class RobotAnimatorController
{
    public const string IdleBlend = "IdleBlend";
    public const string Mirror = "Mirror";
    public const string Walk = "Walk";
    public const string WalkBlend = "WalkBlend";
    public const string Kick = "Kick";
    public const string Wait = "Wait";

    public const string WalkClip = "TR_walk2";
    public const string RunClip = "TR_run";
    public const string KickEvent = "AnimEvent_AttackEnded";

    /// <summary>Seconds of one kick; its end event comes at this time.</summary>
    public const float KickLength = 0.9f;
    /// <summary>Units the root moves per second walking and running.</summary>
    public const float WalkSpeed = 1.3f;
    public const float RunSpeed = 3f;

    const float WalkCycle = 1.1f;
    const float RunCycle = 0.62f;

    // Bone paths below the animated object.
    public const string Hips = "Hips";
    public const string Spine = Hips + "/Spine";
    public const string Head = Spine + "/Head";
    public const string UpperArmLeft = Spine + "/UpperArm.L";
    public const string LowerArmLeft = UpperArmLeft + "/LowerArm.L";
    public const string UpperArmRight = Spine + "/UpperArm.R";
    public const string LowerArmRight = UpperArmRight + "/LowerArm.R";
    public const string UpperLegLeft = Hips + "/UpperLeg.L";
    public const string LowerLegLeft = UpperLegLeft + "/LowerLeg.L";
    public const string UpperLegRight = Hips + "/UpperLeg.R";
    public const string LowerLegRight = UpperLegRight + "/LowerLeg.R";

    /// <summary>Rest height of the hips above the feet' ground, as the skeleton is built.</summary>
    public const float HipHeight = 1f;

    public static AnimatorController Build()
    {
        var c = new AnimatorController("Robot");
        c.AddParameter(IdleBlend, AnimatorParameterType.Float);
        c.AddParameter(Mirror, AnimatorParameterType.Bool);
        c.AddParameter(Walk, AnimatorParameterType.Bool);
        c.AddParameter(WalkBlend, AnimatorParameterType.Float);
        c.AddParameter(Kick, AnimatorParameterType.Trigger);
        c.AddParameter(Wait, AnimatorParameterType.Bool);

        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Idles(mirror: false));
        var idleMirror = layer.AddState("IdleMirror", Idles(mirror: true));
        layer.DefaultState = idle;
        var walking = new BlendTree1D("Locomotion", WalkBlend);
        walking.Add(WalkCycleClip(WalkClip, WalkCycle, WalkSpeed * WalkCycle, swing: 24f, knee: 38f, bob: 0.025f, lean: 4f), 0f);
        walking.Add(WalkCycleClip(RunClip, RunCycle, RunSpeed * RunCycle, swing: 38f, knee: 70f, bob: 0.04f, lean: 12f), 1f);
        var locomotion = layer.AddState("Locomotion", walking);
        var kick = layer.AddState("Kick", KickClip(mirror: false));
        var kickMirror = layer.AddState("KickMirror", KickClip(mirror: true));
        var wait = layer.AddState("Wait", WaitClip());

        idle.AddTransition(idleMirror).When(Mirror).Fade(0.2f);
        idleMirror.AddTransition(idle).When(Mirror, false).Fade(0.2f);
        idle.AddTransition(locomotion).When(Walk).Fade(0.25f);
        idleMirror.AddTransition(locomotion).When(Walk).Fade(0.25f);
        locomotion.AddTransition(idle).When(Walk, false).When(Mirror, false).Fade(0.25f);
        locomotion.AddTransition(idleMirror).When(Walk, false).When(Mirror).Fade(0.25f);
        layer.AddAnyStateTransition(kick).When(Kick, AnimatorConditionMode.If).When(Mirror, false).Fade(0.12f).NotToSelf();
        layer.AddAnyStateTransition(kickMirror).When(Kick, AnimatorConditionMode.If).When(Mirror).Fade(0.12f).NotToSelf();
        kick.AddTransition(idle).AfterExitTime(1f).Fade(0.2f);
        kickMirror.AddTransition(idleMirror).AfterExitTime(1f).Fade(0.2f);
        layer.AddAnyStateTransition(wait).When(Wait).Fade(0.3f).NotToSelf();
        wait.AddTransition(idle).When(Wait, false).When(Mirror, false).Fade(0.3f);
        wait.AddTransition(idleMirror).When(Wait, false).When(Mirror).Fade(0.3f);
        return c;
    }

    /// <summary>The four idles at "IdleBlend" 0, 0.33333, 0.66666 and 1.</summary>
    static BlendTree1D Idles(bool mirror)
    {
        string suffix = mirror ? "_mirror" : "";
        var tree = new BlendTree1D("Idles" + suffix, IdleBlend);
        tree.Add(Breathe("idle_breathe" + suffix, mirror), 0f);
        tree.Add(LookAround("idle_look" + suffix, mirror), 0.33333f);
        tree.Add(ShiftWeight("idle_shift" + suffix, mirror), 0.66666f);
        tree.Add(Scan("idle_scan" + suffix, mirror), 1f);
        return tree;
    }

    // Arms hang a little out from the body and bent, so the stance reads as a robot on guard.
    static void Stance(AnimationClip clip, float t, float breath = 0f)
    {
        clip.Track(UpperArmLeft).AddEuler(t, new Vector3(-6f - breath, 0f, -8f - breath));
        clip.Track(UpperArmRight).AddEuler(t, new Vector3(-6f - breath, 0f, 8f + breath));
        clip.Track(LowerArmLeft).AddEuler(t, new Vector3(-18f, 0f, 0f));
        clip.Track(LowerArmRight).AddEuler(t, new Vector3(-18f, 0f, 0f));
        clip.Track(UpperLegLeft).AddEuler(t, new Vector3(0f, 0f, 0f));
        clip.Track(UpperLegRight).AddEuler(t, new Vector3(0f, 0f, 0f));
        clip.Track(LowerLegLeft).AddEuler(t, Vector3.Zero);
        clip.Track(LowerLegRight).AddEuler(t, Vector3.Zero);
    }

    static AnimationClip Breathe(string name, bool mirror)
    {
        const float length = 2.4f;
        float s = mirror ? -1f : 1f;
        var clip = new AnimationClip(name, length, loop: true);
        foreach (var (t, b) in new[] { (0f, 0f), (length * 0.5f, 1f), (length, 0f) })
        {
            Stance(clip, t, breath: 3f * b);
            clip.Track(Spine).AddEuler(t, new Vector3(-2f * b, 0f, 0f));
            clip.Track(Head).AddEuler(t, new Vector3(3f * b, 4f * s, 0f));
            clip.Track(Hips).AddPosition(t, new Vector3(0f, HipHeight - 0.005f * b, 0f));
        }
        return clip;
    }

    static AnimationClip LookAround(string name, bool mirror)
    {
        const float length = 3.2f;
        float s = mirror ? -1f : 1f;
        var clip = new AnimationClip(name, length, loop: true);
        foreach (var (t, yaw, tilt) in new[] { (0f, 0f, 0f), (0.8f, 35f, -4f), (1.6f, 35f, 4f), (2.4f, -20f, 0f), (3.2f, 0f, 0f) })
        {
            Stance(clip, t);
            clip.Track(Head).AddEuler(t, new Vector3(tilt, yaw * s, 0f));
            clip.Track(Spine).AddEuler(t, new Vector3(0f, yaw * 0.25f * s, 0f));
            clip.Track(Hips).AddPosition(t, new Vector3(0f, HipHeight, 0f));
        }
        return clip;
    }

    static AnimationClip ShiftWeight(string name, bool mirror)
    {
        const float length = 2.8f;
        float s = mirror ? -1f : 1f;
        var clip = new AnimationClip(name, length, loop: true);
        foreach (var (t, w) in new[] { (0f, 0f), (0.7f, 1f), (1.4f, 0f), (2.1f, -1f), (2.8f, 0f) })
        {
            float x = w * s;
            Stance(clip, t);
            // The hips slide over one foot and roll; the legs roll back so both feet stay planted.
            clip.Track(Hips).AddPosition(t, new Vector3(0.035f * x, HipHeight - 0.012f * MathF.Abs(x), 0f));
            clip.Track(Hips).AddEuler(t, new Vector3(0f, 0f, 3f * x));
            clip.Track(UpperLegLeft).AddEuler(t, new Vector3(0f, 0f, -5f * x));
            clip.Track(UpperLegRight).AddEuler(t, new Vector3(0f, 0f, -5f * x));
            clip.Track(Spine).AddEuler(t, new Vector3(0f, 0f, -4f * x));
            clip.Track(Head).AddEuler(t, new Vector3(0f, 0f, 2f * x));
        }
        return clip;
    }

    static AnimationClip Scan(string name, bool mirror)
    {
        const float length = 3.6f;
        float s = mirror ? -1f : 1f;
        var clip = new AnimationClip(name, length, loop: true);
        foreach (var (t, yaw) in new[] { (0f, 0f), (0.9f, -25f), (1.8f, 0f), (2.7f, 25f), (3.6f, 0f) })
        {
            Stance(clip, t);
            clip.Track(Spine).AddEuler(t, new Vector3(-3f, yaw * 0.6f * s, 0f));
            clip.Track(Head).AddEuler(t, new Vector3(-6f, yaw * 0.8f * s, 0f));
            clip.Track(UpperArmRight).AddEuler(t, new Vector3(-20f - 0.3f * MathF.Abs(yaw), 0f, 10f));
            clip.Track(LowerArmRight).AddEuler(t, new Vector3(-60f, 0f, 0f));
            clip.Track(Hips).AddPosition(t, new Vector3(0f, HipHeight, 0f));
        }
        return clip;
    }

    /// <summary>
    /// A two-step cycle: the legs swing opposite each other and the arms opposite the legs; the lifted
    /// leg's knee bends, the hips dip when both feet are down. The root moves <paramref name="stride"/> forward per cycle.
    /// </summary>
    static AnimationClip WalkCycleClip(string name, float length, float stride, float swing, float knee, float bob, float lean)
    {
        var clip = new AnimationClip(name, length, loop: true);
        const int keys = 8;
        for (int k = 0; k <= keys; k++)
        {
            float t = length * k / keys;
            float phase = MathF.Tau * k / keys;
            float legL = MathF.Sin(phase);
            // Forward swing is a negative turn about the hip's x axis.
            clip.Track(UpperLegLeft).AddEuler(t, new Vector3(-swing * legL, 0f, 0f));
            clip.Track(UpperLegRight).AddEuler(t, new Vector3(swing * legL, 0f, 0f));
            // The knee bends while its leg swings through, not while it carries the body.
            float liftL = MathF.Max(0f, MathF.Cos(phase));
            float liftR = MathF.Max(0f, -MathF.Cos(phase));
            clip.Track(LowerLegLeft).AddEuler(t, new Vector3(knee * liftL + 4f, 0f, 0f));
            clip.Track(LowerLegRight).AddEuler(t, new Vector3(knee * liftR + 4f, 0f, 0f));
            clip.Track(UpperArmLeft).AddEuler(t, new Vector3(swing * 0.8f * legL - 6f, 0f, -8f));
            clip.Track(UpperArmRight).AddEuler(t, new Vector3(-swing * 0.8f * legL - 6f, 0f, 8f));
            clip.Track(LowerArmLeft).AddEuler(t, new Vector3(-25f - 10f * liftR, 0f, 0f));
            clip.Track(LowerArmRight).AddEuler(t, new Vector3(-25f - 10f * liftL, 0f, 0f));
            clip.Track(Spine).AddEuler(t, new Vector3(lean, 6f * legL, 0f));
            clip.Track(Head).AddEuler(t, new Vector3(-lean * 0.6f, -5f * legL, 0f));
            // Lowest when the legs are furthest apart, by less than spreading them lifts the feet.
            float spread = MathF.Abs(legL);
            clip.Track(Hips).AddPosition(t, new Vector3(0f, HipHeight - bob * spread, 0f));
            clip.AddRootPosition(t, new Vector3(0f, 0f, stride * k / keys));
        }
        return clip;
    }

    static AnimationClip KickClip(bool mirror)
    {
        var clip = new AnimationClip(mirror ? "kick_mirror" : "kick", KickLength);
        string kickHip = mirror ? UpperLegLeft : UpperLegRight, kickKnee = mirror ? LowerLegLeft : LowerLegRight;
        string standHip = mirror ? UpperLegRight : UpperLegLeft, standKnee = mirror ? LowerLegRight : LowerLegLeft;
        float s = mirror ? -1f : 1f;
        foreach (var (t, hip, kneeBend, lean) in new[]
                 { (0f, 0f, 0f, 0f), (0.25f, -40f, 85f, -6f), (0.42f, -80f, 8f, -14f), (0.6f, -50f, 40f, -8f), (KickLength, 0f, 0f, 0f) })
        {
            clip.Track(kickHip).AddEuler(t, new Vector3(hip, 0f, 0f));
            clip.Track(kickKnee).AddEuler(t, new Vector3(kneeBend, 0f, 0f));
            clip.Track(standHip).AddEuler(t, new Vector3(0f, 0f, 0f));
            clip.Track(standKnee).AddEuler(t, Vector3.Zero);
            clip.Track(Spine).AddEuler(t, new Vector3(lean, 0f, 0f));
            clip.Track(Head).AddEuler(t, new Vector3(-lean * 0.5f, 0f, 0f));
            float guard = lean / -14f;
            clip.Track(UpperArmLeft).AddEuler(t, new Vector3(-6f - 30f * guard, 0f, -8f - 25f * guard * (mirror ? 0.3f : 1f)));
            clip.Track(UpperArmRight).AddEuler(t, new Vector3(-6f - 30f * guard, 0f, 8f + 25f * guard * (mirror ? 1f : 0.3f)));
            clip.Track(LowerArmLeft).AddEuler(t, new Vector3(-18f - 50f * guard, 0f, 0f));
            clip.Track(LowerArmRight).AddEuler(t, new Vector3(-18f - 50f * guard, 0f, 0f));
            // The hips lean back over the standing leg as the other kicks.
            clip.Track(Hips).AddPosition(t, new Vector3(-0.03f * s * guard, HipHeight, 0f));
        }
        clip.AddEvent(KickLength, KickEvent);
        return clip;
    }

    // Arms folded, head following: the robot waits for the player to come back within reach.
    static AnimationClip WaitClip()
    {
        const float length = 2f;
        var clip = new AnimationClip("TR_wait", length, loop: true);
        foreach (var (t, b) in new[] { (0f, 0f), (1f, 1f), (2f, 0f) })
        {
            Stance(clip, t);
            clip.Track(UpperArmLeft).AddEuler(t, new Vector3(-35f, 0f, -12f));
            clip.Track(UpperArmRight).AddEuler(t, new Vector3(-35f, 0f, 12f));
            clip.Track(LowerArmLeft).AddEuler(t, new Vector3(-100f, -40f, 0f));
            clip.Track(LowerArmRight).AddEuler(t, new Vector3(-100f, 40f, 0f));
            clip.Track(Head).AddEuler(t, new Vector3(-10f + 4f * b, 0f, 6f * b));
            clip.Track(Hips).AddPosition(t, new Vector3(0f, HipHeight, 0f));
        }
        return clip;
    }
}
