namespace Fivefold.Engine.Audio;

/// <summary>
/// A named set of synthesised clips, made together at the first look-up and shared after: clips are
/// immutable sample data, so every game in the process can play the same instances.
/// </summary>
public sealed class SoundBank
{
    readonly Lazy<IReadOnlyDictionary<string, AudioClip>> clips;

    public SoundBank(IReadOnlyList<string> names, Func<string, AudioClip> create)
    {
        clips = new(() => CreateAll(names, create));
    }

    /// <summary>Every clip by name.</summary>
    public IReadOnlyDictionary<string, AudioClip> All => clips.Value;

    /// <summary>The clip of <paramref name="name"/>; the same instance for every caller.</summary>
    public AudioClip this[string name] => clips.Value[name];

    /// <summary>Every clip of <paramref name="names"/> made afresh by <paramref name="create"/>.</summary>
    public static Dictionary<string, AudioClip> CreateAll(IReadOnlyList<string> names, Func<string, AudioClip> create)
    {
        var all = new Dictionary<string, AudioClip>(names.Count, StringComparer.Ordinal);
        foreach (var name in names) all[name] = create(name);
        return all;
    }
}
