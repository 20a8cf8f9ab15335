namespace Fivefold.Engine.Audio;

/// <summary>
/// One bus of a mixer. A source routed here is attenuated by this group's level and by every
/// ancestor's, up to the master group.
/// </summary>
public sealed class AudioMixerGroup
{
    float volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Names from the master group down to this one, joined by '/', e.g. "Master/Effects".</summary>
    public string Path { get; }

    /// <summary>This group's own level in decibels, in [-80, 20]; -80 and below is silence.</summary>
    public float VolumeDecibels
    {
        get => volumeDecibels;
        set => volumeDecibels = float.IsFinite(value) ? Math.Clamp(value, AudioMixer.SilentDecibels, AudioMixer.MaxDecibels) : 0f;
    }

    /// <summary>Linear gain of this group and its ancestors together.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var group = this; group != null; group = group.Parent) g *= AudioMixer.DecibelsToGain(group.volumeDecibels);
            return g;
        }
    }

    public override string ToString() => Path;
}
