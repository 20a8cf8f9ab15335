using Fivefold.Engine.Content;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Effects;

/// <summary>
/// Gives a particle effect its sound: whenever the effect on this object starts a new play, the
/// audio source on this object plays its clip from the start. Placed beside an effect in the level
/// data, so effects sound without their callers knowing of it.
/// </summary>
public sealed class VfxSound : Component
{
    [Required] public ParticleSystem? effect;
    [Required] public AudioSource? source;

    bool wasEmitting;
    float lastCycleTime;

    protected override void Awake()
    {
        effect ??= GetComponent<ParticleSystem>();
        source ??= GetComponent<AudioSource>();
    }

    // After the frame's plays and before the effect advances: a play since the last look shows as
    // emission that began anew or a cycle that went back to its start.
    protected override void LateUpdate()
    {
        if (effect == null) return;
        bool emitting = effect.IsEmitting;
        float cycle = effect.CycleTime;
        if (emitting && (!wasEmitting || cycle < lastCycleTime)) source?.Play();
        wasEmitting = emitting;
        lastCycleTime = cycle;
    }
}
