using Fivefold.Engine.Audio;
using W = Fivefold.Engine.Audio.Synth.Wave;

namespace Fivefold.Content.Collectables;

/// <summary>The sound of a ring settling on a finger, synthesised once per process.</summary>
public static class CollectableSounds
{
    public const string RingCollect = "ring_collect";

    static readonly Lazy<AudioClip> ringCollect = new(CreateRingCollect);

    public static AudioClip Get(string name) => name == RingCollect
        ? ringCollect.Value
        : throw new ArgumentException($"No collectable sound is called '{name}'.", nameof(name));

    // A bright two-note sparkle, a fifth up, with a glassy shimmer on top: a coin-like "ting-ting".
    static AudioClip CreateRingCollect() => new Synth(0.55f, seed: 61)
        .Tone(W.Sine, 0f, 0.22f, 1567.98f, 1567.98f, 0.55f, 14f)
        .Tone(W.Triangle, 0f, 0.12f, 3135.96f, 3135.96f, 0.12f, 30f)
        .Tone(W.Sine, 0.07f, 0.48f, 2349.32f, 2349.32f, 0.6f, 8f)
        .Tone(W.Sine, 0.07f, 0.3f, 4698.64f, 4698.64f, 0.14f, 16f)
        .Noise(0.07f, 0.05f, 9000f, 6000f, 0.08f, 60f, highPass: true)
        .ToClip(RingCollect, 0.75f);
}
