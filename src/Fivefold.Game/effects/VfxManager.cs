using System.Numerics;
using Fivefold.Engine.Audio;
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

    /// <summary>
    /// Builds a manager with all eight effects in <paramref name="runtime"/> under <paramref name="parent"/>,
    /// each with its own look and its own sound, played through <paramref name="soundGroup"/>.
    /// </summary>
    public static VfxManager Create(Engine.Loop.Runtime runtime, Transform? parent = null, AudioMixerGroup? soundGroup = null)
    {
        var root = runtime.CreateObject("VfxManager", parent);
        var manager = root.AddComponent<VfxManager>();
        var t = root.Transform;
        // Each effect: its look, then its sound's clip, level and pitch.
        manager.redHit = WithSound(VfxLooks.RedHit(t), GameSounds.Slap, 0.8f, 1f, soundGroup);
        manager.bigRedHit = WithSound(VfxLooks.BigRedHit(t), GameSounds.Thud, 1f, 0.9f, soundGroup);
        manager.bloodDirectional = WithSound(VfxLooks.BloodDirectional(t), GameSounds.Slap, 0.5f, 0.75f, soundGroup);
        manager.yellowHit = WithSound(VfxLooks.YellowHit(t), GameSounds.MetalHit, 0.8f, 1f, soundGroup);
        manager.greenDeath = WithSound(VfxLooks.GreenDeath(t), GameSounds.Break, 0.9f, 0.85f, soundGroup);
        manager.slam = WithSound(VfxLooks.Slam(t), GameSounds.Slam, 1f, 1f, soundGroup);
        manager.healBig = WithSound(VfxLooks.HealBig(t), GameSounds.Heal, 0.8f, 1f, soundGroup);
        manager.confetti = WithSound(VfxLooks.Confetti(t), GameSounds.WinFanfare, 0.9f, 1f, soundGroup);
        return manager;
    }

    static ParticleSystem WithSound(ParticleSystem effect, string clip, float volume, float pitch, AudioMixerGroup? group)
    {
        var source = effect.SceneObject.AddComponent<AudioSource>();
        source.Clip = GameSounds.All[clip];
        source.Volume = volume;
        source.Pitch = pitch;
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = group;
        var link = effect.SceneObject.AddComponent<VfxSound>();
        link.effect = effect;
        link.source = source;
        return effect;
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
