using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (with loop and play-on-awake) plus any number of
/// overlapping one-shots, routed into a mixer group. A source with no group bypasses the mixer.
/// Everything stops when the component is disabled or its object deactivated.
/// </summary>
public sealed class AudioSource : Component
{
    AudioSystem? system;

    [field: SerializeField]
    public AudioClip? Clip { get; set; }

    /// <summary>Level of this source, played clamped to [0, 1]; changes reach voices already playing at the end of the frame.</summary>
    [field: SerializeField]
    public float Volume { get; set; } = 1f;

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast; played clamped to [0, 3].</summary>
    [field: SerializeField]
    public float Pitch { get; set; } = 1f;

    [field: SerializeField]
    public bool Loop { get; set; }

    [field: SerializeField]
    public bool PlayOnAwake { get; set; } = true;

    [field: SerializeField]
    public bool Mute { get; set; }

    [field: SerializeField]
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    public bool IsPlaying => system?.MainVoiceOf(this) != null;

    /// <summary>True while the main clip or any one-shot plays.</summary>
    public bool IsSounding => system != null && system.HasVoice(this);

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public float PlaybackTime => system?.MainVoiceOf(this)?.Position ?? 0f;

    // There is no reverse playback: a negative pitch holds the clock still.
    internal float EffectivePitch => float.IsFinite(Pitch) ? Math.Clamp(Pitch, 0f, 3f) : 1f;

    internal float EffectiveVolume => float.IsFinite(Volume) ? Math.Clamp(Volume, 0f, 1f) : 0f;

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => system?.StopVoices(this, oneShotsToo: true);

    /// <summary>Plays the main clip from its start, cutting off a main clip already playing.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        var s = System();
        s.StopVoices(this, oneShotsToo: false);
        s.StartVoice(this, Clip, Loop, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop() => system?.StopVoices(this, oneShotsToo: true);

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at this source's volume × <paramref name="volumeScale"/> and pitch.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        System().StartVoice(this, clip, loop: false, oneShot: true, volumeScale: float.IsFinite(volumeScale) ? MathF.Max(volumeScale, 0f) : 1f);
    }

    AudioSystem System() => system ??= Runtime.GetOrAddSystem<AudioSystem>();
}
