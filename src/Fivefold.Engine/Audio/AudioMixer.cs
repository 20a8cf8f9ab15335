namespace Fivefold.Engine.Audio;

/// <summary>
/// A tree of groups under one "Master" group, with named parameters exposed to code. The master
/// level is exposed as "Volume" from the start: 0 dB is full level, -80 dB is silence.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterName = "Master";
    public const string VolumeParameter = "Volume";
    public const float SilentDecibels = -80f;
    public const float MaxDecibels = 20f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposedVolumes = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterName, null);
        groups.Add(Master);
        ExposeVolume(VolumeParameter, Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }

    /// <summary>Every group in the mixer's own order: the master first, then the others as they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/')) throw new ArgumentException("A group name must be non-empty and contain no '/'.", nameof(name));
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        groups.Add(group);
        return group;
    }

    /// <summary>
    /// Groups whose path contains <paramref name="subPath"/> as whole names, in the mixer's order:
    /// "Master" gives the master and everything beneath it, "Master/Effects" that group and its children.
    /// </summary>
    public void FindMatchingGroups(string subPath, List<AudioMixerGroup> results)
    {
        results.Clear();
        foreach (var g in groups)
            if (PathMatches(g.Path, subPath)) results.Add(g);
    }

    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var list = new List<AudioMixerGroup>();
        FindMatchingGroups(subPath, list);
        return list.ToArray();
    }

    /// <summary>Makes a group's level settable in decibels under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        exposedVolumes[parameter] = group;
    }

    /// <summary>Sets an exposed parameter; false (and nothing changes) when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!exposedVolumes.TryGetValue(parameter, out var group)) return false;
        group.VolumeDecibels = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (exposedVolumes.TryGetValue(parameter, out var group))
        {
            value = group.VolumeDecibels;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Linear gain of a level in decibels; -80 dB and below is exactly 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    static bool PathMatches(string path, string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return true;
        int at = 0;
        while ((at = path.IndexOf(subPath, at, StringComparison.Ordinal)) >= 0)
        {
            int end = at + subPath.Length;
            bool startsAtName = at == 0 || path[at - 1] == '/';
            bool endsAtName = end == path.Length || path[end] == '/';
            if (startsAtName && endsAtName) return true;
            at++;
        }
        return false;
    }
}
