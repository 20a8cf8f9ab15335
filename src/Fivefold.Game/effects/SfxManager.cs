using System.Collections;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Effects;

/// <summary>
/// The level's sound player: each named sound of the table gets its own source at creation and is
/// played by name, optionally fading out after a while. At the start of each scene the master
/// follows the stored sound setting. Controls of the level data call the play operations.
/// </summary>
public sealed class SfxManager : Component
{
    public Sounds[] soundsArray = [];
    [NonSerialized] public MixerController? mixerController;

    protected override void Awake()
    {
        mixerController = GetComponent<MixerController>();
        // Held back until every source is set up, so a play-on-awake sound starts with its own clip and level.
        using (Runtime.BeginBuild())
        {
            foreach (var sound in soundsArray)
            {
                var source = SceneObject.AddComponent<AudioSource>();
                sound.Source = source;
                source.Clip = sound.Clip;
                source.Volume = sound.Volume;
                source.Pitch = sound.Pitch;
                source.PlayOnAwake = sound.PlayOnAwake;
                source.Loop = sound.loop;
                mixerController?.SetMixer(MixerController.SoundType.effect, source);
            }
        }
    }

    protected override void Start()
    {
        // No save store (a level started on its own) reads as an absent setting: silent.
        var save = SaveData.Of(Runtime);
        int stored = save?.GetSettingState(PrefKeys.Setting.Sound) ?? 0;
        mixerController?.RestrictMaster(stored == 1);
    }

    /// <summary>Plays the sound from its start and fades it out over 1 s once <paramref name="duration"/> seconds have passed.</summary>
    public void Play(string clipName, float duration)
    {
        var sound = Find(clipName);
        var source = sound?.Source;
        if (source == null) return;
        source.Play();
        StartRoutine(StopAudio(sound!, source, duration));
    }

    public void Play(string clipName) => Find(clipName)?.Source?.Play();

    /// <summary>Plays the sound's clip once more on its source, over what the source is playing.</summary>
    public void PlayOneShot(string clipName)
    {
        var source = Find(clipName)?.Source;
        source?.PlayOneShot(source.Clip);
    }

    /// <summary>Plays the clip of the table's entry <paramref name="soundIndex"/> once on <paramref name="source"/>, at that source's level and pitch.</summary>
    public void PlayOneShot(AudioSource source, int soundIndex)
    {
        if ((uint)soundIndex >= (uint)soundsArray.Length)
        {
            Log.Error($"The sound table of {SceneObject.Name} has no entry {soundIndex}.");
            return;
        }
        source.PlayOneShot(soundsArray[soundIndex].Clip);
    }

    /// <summary>Switches the master on or off for the rest of the scene; nothing is stored.</summary>
    public void RestrictSounds(bool active) => mixerController?.RestrictMaster(active);

    // Every name a control uses must be in the table; a missing one is a fault of the level data.
    Sounds? Find(string clipName)
    {
        foreach (var sound in soundsArray)
            if (string.Equals(sound.name, clipName, StringComparison.Ordinal)) return sound;
        Log.Error($"No sound named \"{clipName}\" is in the sound table of {SceneObject.Name}.");
        return null;
    }

    // The fade takes 1 s of scaled time whatever the wait before it was.
    // The level put back is the table's: an earlier fade still under way would otherwise hand its
    // lowered level to this one, which would keep it for the rest of the scene.
    IEnumerator StopAudio(Sounds sound, AudioSource source, float duration)
    {
        yield return new WaitForSeconds(duration);
        float v = source.Volume;
        float t = 0f;
        while (t <= 1f)
        {
            source.Volume = v * (1f - Math.Clamp(t, 0f, 1f));
            t += Time.DeltaTime;
            yield return null;
        }
        source.Stop();
        source.Volume = sound.Volume;
    }
}
