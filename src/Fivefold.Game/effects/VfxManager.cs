using System.Numerics;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Effects;

/// <summary>
/// Holds one particle effect of each kind the game shows and plays it where a caller asks. Each
/// kind has exactly one instance: a play moves it to the new place and starts it again, so two
/// hits in one frame leave the effect at the second place.
/// </summary>
public sealed class VfxManager : Component
{
    public ParticleSystem? redHit;
    public ParticleSystem? bigRedHit;
    public ParticleSystem? bloodDirectional;
    public ParticleSystem? yellowHit;
    public ParticleSystem? greenDeath;
    public ParticleSystem? slam;
    public ParticleSystem? healBig;
    public ParticleSystem? confetti;

    Action? winListener;
    Level.GameEvents? listenedEvents;

    protected override void Start()
    {
        winListener = PlayConfetti;
        listenedEvents = GameFlowService.Of(Runtime)?.gameEvents;
        if (listenedEvents != null) listenedEvents.OnPlayerWon += winListener;
    }

    protected override void OnDestroy()
    {
        if (listenedEvents != null) listenedEvents.OnPlayerWon -= winListener;
    }

    public void PlayRedHit(Vector3 pos, bool big) => PlayAt(big ? bigRedHit : redHit, pos);

    /// <summary>Sprays blood from <paramref name="pos"/> along <paramref name="dir"/>.</summary>
    public void PlayDirectionalBlood(Vector3 pos, Vector3 dir) => PlayFacing(bloodDirectional, pos, dir);

    public void PlayYellowHit(Vector3 pos) => PlayAt(yellowHit, pos);

    public void PlayGreenDeath(Vector3 pos) => PlayAt(greenDeath, pos);

    /// <summary>The slam's landing: dust spreads over the surface whose normal is <paramref name="slamNormal"/>.</summary>
    public void PlaySlam(Vector3 slamPoint, Vector3 slamNormal) => PlayFacing(slam, slamPoint, slamNormal);

    public void PlayHealBig(Vector3 pos) => PlayAt(healBig, pos);

    /// <summary>Builds a manager with all eight effects in <paramref name="runtime"/> under <paramref name="parent"/>, each with its own look.</summary>
    public static VfxManager Create(Engine.Loop.Runtime runtime, Transform? parent = null)
    {
        var root = runtime.CreateObject("VfxManager", parent);
        var manager = root.AddComponent<VfxManager>();
        manager.redHit = VfxLooks.RedHit(root.Transform);
        manager.bigRedHit = VfxLooks.BigRedHit(root.Transform);
        manager.bloodDirectional = VfxLooks.BloodDirectional(root.Transform);
        manager.yellowHit = VfxLooks.YellowHit(root.Transform);
        manager.greenDeath = VfxLooks.GreenDeath(root.Transform);
        manager.slam = VfxLooks.Slam(root.Transform);
        manager.healBig = VfxLooks.HealBig(root.Transform);
        manager.confetti = VfxLooks.Confetti(root.Transform);
        return manager;
    }

    // Where the confetti stands in the scene.
    void PlayConfetti() => confetti?.Play();

    static void PlayAt(ParticleSystem? effect, Vector3 pos)
    {
        if (effect == null) return;
        effect.Transform.Position = pos;
        effect.Play();
    }

    static void PlayFacing(ParticleSystem? effect, Vector3 pos, Vector3 forward)
    {
        if (effect == null) return;
        var t = effect.Transform;
        var f = Mathx.Normalize(forward);
        // Any up will do unless it is the forward axis itself.
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        t.SetPositionAndRotation(pos, f == Vector3.Zero ? t.Rotation : Mathx.LookRotation(f, up));
        effect.Play();
    }
}
