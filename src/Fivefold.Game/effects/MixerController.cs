using Fivefold.Engine.Audio;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Storage;
using Fivefold.Game.Level;

namespace Fivefold.Game.Effects;

/// <summary>
/// Routes sources into the groups of the level's mixer and switches its master level on or off.
/// The mixer's groups under "Master" must hold the master itself, then the effect group, then the
/// ambient group.
/// </summary>
public sealed class MixerController : Component
{
    public enum SoundType { effect = 0, ambient = 1 }

    const string MasterPath = "Master";
    const string VolumeParameter = "Volume";
    const float Silent = -80f;

    public AudioMixer? masterMixer;

    readonly List<AudioMixerGroup> matches = new();

    /// <summary>Sends <paramref name="src"/> to the group of its type; any other type leaves it as it is.</summary>
    public void SetMixer(SoundType soundType, AudioSource src)
    {
        int entry = soundType switch
        {
            SoundType.effect => 1,
            SoundType.ambient => 2,
            _ => -1,
        };
        if (entry < 0) return;
        if (masterMixer == null)
        {
            Log.Error($"{SceneObject.Name} has no mixer to route '{src.SceneObject.Name}' into.");
            return;
        }
        masterMixer.FindMatchingGroups(MasterPath, matches);
        if (entry >= matches.Count)
        {
            Log.Error($"The mixer '{masterMixer.Name}' has no {soundType} group: it holds {matches.Count} groups under \"{MasterPath}\".");
            return;
        }
        src.OutputAudioMixerGroup = matches[entry];
    }

    /// <summary>True: the master at the stored master volume (full volume is 0 dB); false: silent (−80 dB).</summary>
    public void RestrictMaster(bool active)
    {
        if (masterMixer == null)
        {
            Log.Error($"{SceneObject.Name} has no mixer to switch.");
            return;
        }
        float volume = PlayerOptions.MasterVolume(Runtime.GetSystem<PersistentStore>()?.Values);
        masterMixer.SetFloat(VolumeParameter, active ? PlayerOptions.VolumeToDecibels(volume) : Silent);
    }
}
