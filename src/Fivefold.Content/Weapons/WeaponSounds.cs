using Fivefold.Engine.Audio;
using W = Fivefold.Engine.Audio.Synth.Wave;

namespace Fivefold.Content.Weapons;

/// <summary>
/// The sounds of weapons and balls, synthesised once per process: the knock of wood on a target,
/// the clang of a blade, the dull blow of a hammer, wood and steel snapping, and the whoosh of a throw.
/// </summary>
public static class WeaponSounds
{
    public const string WoodKnock = "wood_knock";
    public const string BladeClang = "blade_clang";
    public const string HammerBlow = "hammer_blow";
    public const string WoodCrack = "wood_crack";
    public const string SteelSnap = "steel_snap";
    public const string Throw = "throw_whoosh";

    public static readonly string[] Names = [WoodKnock, BladeClang, HammerBlow, WoodCrack, SteelSnap, Throw];

    static readonly SoundBank clips = new(Names, Create);

    /// <summary>The clip of <paramref name="name"/>; the same instance for every caller.</summary>
    public static AudioClip Get(string name) => clips[name];

    static AudioClip Create(string name) => name switch
    {
        // A hollow wooden tock: a short pitched body over a click.
        WoodKnock => new Synth(0.25f, seed: 41)
            .Tone(W.Triangle, 0f, 0.2f, 420f, 300f, 0.9f, 26f)
            .Tone(W.Sine, 0f, 0.25f, 180f, 140f, 0.6f, 18f)
            .Noise(0f, 0.04f, 5000f, 2000f, 0.6f, 90f, highPass: true)
            .ToClip(name),
        // A bright ring of steel on something soft: inharmonic partials, quick to fade.
        BladeClang => new Synth(0.6f, seed: 42)
            .Tone(W.Sine, 0f, 0.6f, 1240f, 1236f, 0.5f, 9f)
            .Tone(W.Sine, 0f, 0.5f, 2713f, 2705f, 0.35f, 12f)
            .Tone(W.Sine, 0f, 0.4f, 4102f, 4095f, 0.2f, 16f)
            .Noise(0f, 0.06f, 8000f, 3000f, 0.7f, 50f, highPass: true)
            .ToClip(name, 0.8f),
        // Heavy and low, a little iron ring on top.
        HammerBlow => new Synth(0.45f, seed: 43)
            .Tone(W.Sine, 0f, 0.45f, 110f, 55f, 1f, 10f)
            .Tone(W.Sine, 0f, 0.3f, 690f, 684f, 0.25f, 14f)
            .Noise(0f, 0.1f, 1200f, 250f, 0.6f, 28f)
            .ToClip(name),
        // Splintering wood: a sharp snap, then fibres tearing in a few quick bursts.
        WoodCrack => new Synth(0.5f, seed: 44)
            .Noise(0f, 0.05f, 7000f, 2500f, 1f, 60f, highPass: true)
            .Tone(W.Triangle, 0f, 0.08f, 260f, 120f, 0.7f, 35f)
            .Noise(0.06f, 0.08f, 4000f, 1500f, 0.6f, 40f, highPass: true)
            .Noise(0.13f, 0.1f, 3000f, 900f, 0.45f, 30f)
            .Noise(0.22f, 0.2f, 2000f, 500f, 0.3f, 18f)
            .ToClip(name),
        // A blade giving way: a hard crack and a high ring that breaks off.
        SteelSnap => new Synth(0.5f, seed: 45)
            .Noise(0f, 0.04f, 9000f, 4000f, 1f, 70f, highPass: true)
            .Tone(W.Sine, 0f, 0.35f, 1880f, 1700f, 0.5f, 14f)
            .Tone(W.Square, 0f, 0.05f, 300f, 150f, 0.3f, 60f)
            .Noise(0.05f, 0.3f, 6000f, 2000f, 0.35f, 16f, highPass: true)
            .ToClip(name),
        // Air torn by something thrown hard: noise rising fast and falling away.
        Throw => new Synth(0.35f, seed: 46)
            .Noise(0f, 0.35f, 500f, 3200f, 1f, 7f, attack: 0.06f)
            .ToClip(name, 0.7f),
        _ => throw new ArgumentException($"No weapon sound is called '{name}'.", nameof(name)),
    };
}
