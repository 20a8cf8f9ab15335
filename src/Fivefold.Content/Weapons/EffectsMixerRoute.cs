using Fivefold.Engine.Audio;
using Fivefold.Engine.Scene;
using Fivefold.Game.Effects;

namespace Fivefold.Content.Weapons;

/// <summary>
/// Sends every audio source of its object and children, inactive ones too, into the level mixer's
/// effect group before the first frame, so a prefab's own sounds follow the sound setting.
/// </summary>
public sealed class EffectsMixerRoute : Component
{
    protected override void Start()
    {
        var mixer = Runtime.FindObjectOfType<MixerController>();
        if (mixer == null || mixer.masterMixer == null) return;
        foreach (var source in SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true))
            mixer.SetMixer(MixerController.SoundType.effect, source);
    }
}
