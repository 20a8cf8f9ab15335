using Fivefold.Engine.Audio;
using Fivefold.Engine.Content;
using W = Fivefold.Engine.Audio.Synth.Wave;

namespace Fivefold.Game.Effects;

/// <summary>
/// The game's sound effects, synthesised at first use so that no audio files ship with it. The
/// names are the ones level data uses in its sound tables, as resources under "Sounds/".
/// </summary>
public static class GameSounds
{
    public const string ResourceFolder = "Sounds/";

    public const string Slap = "slap";
    public const string Thud = "thud";
    public const string MetalHit = "metal_hit";
    public const string Break = "break";
    public const string Whoosh = "whoosh";
    public const string RingChime = "ring_chime";
    public const string Heal = "heal";
    public const string Slam = "slam";
    public const string WinFanfare = "win_fanfare";
    public const string LoseSting = "lose_sting";
    public const string FingerStep = "finger_step";

    public static readonly string[] Names = [Slap, Thud, MetalHit, Break, Whoosh, RingChime, Heal, Slam, WinFanfare, LoseSting, FingerStep];

    // Synthesised once per process: the clips are immutable sample data shared by every game.
    static readonly SoundBank bank = new(Names, Create);

    /// <summary>Every sound by name, made at the first call (a few tens of milliseconds) and shared after.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => bank.All;

    /// <summary>The resource path of a sound, e.g. "Sounds/slap".</summary>
    public static string ResourcePath(string name) => ResourceFolder + name;

    /// <summary>Registers every sound as a resource at its <see cref="ResourcePath"/>, for sound tables in scene files.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var (name, clip) in All) resources.Register(ResourcePath(name), clip);
    }

    /// <summary>Every sound by name, made afresh.</summary>
    public static Dictionary<string, AudioClip> CreateAll() => SoundBank.CreateAll(Names, Create);

    public static AudioClip Create(string name) => name switch
    {
        // A flesh-on-flesh crack: bright noise with a fast fall and a short low body under it.
        Slap => new Synth(0.18f, seed: 11)
            .Noise(0f, 0.18f, 6000f, 1500f, 1f, 38f, highPass: true)
            .Tone(W.Sine, 0f, 0.1f, 220f, 120f, 0.5f, 40f)
            .ToClip(name),
        Thud => new Synth(0.35f, seed: 12)
            .Tone(W.Sine, 0f, 0.35f, 95f, 42f, 1f, 12f)
            .Noise(0f, 0.12f, 700f, 200f, 0.4f, 30f)
            .ToClip(name),
        // Inharmonic partials with their own decays read as struck metal.
        MetalHit => new Synth(0.9f, seed: 13)
            .Tone(W.Sine, 0f, 0.9f, 523f, 523f, 0.6f, 5f)
            .Tone(W.Sine, 0f, 0.9f, 1347f, 1340f, 0.45f, 7f)
            .Tone(W.Sine, 0f, 0.7f, 2131f, 2125f, 0.3f, 10f)
            .Tone(W.Sine, 0f, 0.5f, 3302f, 3300f, 0.2f, 14f)
            .Noise(0f, 0.03f, 9000f, 4000f, 0.5f, 80f, highPass: true)
            .ToClip(name),
        Break => Crackle(name),
        Whoosh => new Synth(0.45f, seed: 15)
            .Noise(0f, 0.45f, 300f, 2500f, 1f, 2f, attack: 0.2f)
            .ToClip(name, 0.7f),
        RingChime => new Synth(0.7f, seed: 16)
            .Tone(W.Sine, 0f, 0.7f, 1318.5f, 1318.5f, 0.6f, 6f)
            .Tone(W.Sine, 0.06f, 0.64f, 1975.5f, 1975.5f, 0.5f, 7f)
            .Tone(W.Sine, 0f, 0.4f, 2637f, 2637f, 0.15f, 12f)
            .ToClip(name, 0.8f),
        Heal => Arpeggio(name, [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.35f, W.Sine, 0.8f),
        Slam => new Synth(0.8f, seed: 18)
            .Tone(W.Sine, 0f, 0.8f, 80f, 30f, 1f, 6f)
            .Tone(W.Triangle, 0f, 0.3f, 160f, 60f, 0.4f, 14f)
            .Noise(0f, 0.6f, 3000f, 300f, 0.7f, 9f)
            .ToClip(name),
        WinFanfare => new Synth(1.7f, seed: 19)
            .Tone(W.Square, 0.00f, 0.16f, 523.25f, 523.25f, 0.35f, 3f)
            .Tone(W.Square, 0.18f, 0.16f, 659.25f, 659.25f, 0.35f, 3f)
            .Tone(W.Square, 0.36f, 0.16f, 783.99f, 783.99f, 0.35f, 3f)
            .Tone(W.Square, 0.54f, 1.1f, 1046.5f, 1046.5f, 0.35f, 1.5f, vibratoHz: 5.5f, vibratoDepth: 0.006f)
            .Tone(W.Triangle, 0.54f, 1.1f, 523.25f, 523.25f, 0.3f, 1.5f)
            .Tone(W.Triangle, 0.54f, 1.1f, 659.25f, 659.25f, 0.25f, 1.5f)
            .ToClip(name, 0.8f),
        LoseSting => new Synth(1.5f, seed: 20)
            .Tone(W.Saw, 0.00f, 0.3f, 392.0f, 392.0f, 0.3f, 2f)
            .Tone(W.Saw, 0.30f, 0.3f, 369.99f, 369.99f, 0.3f, 2f)
            .Tone(W.Saw, 0.60f, 0.3f, 349.23f, 349.23f, 0.3f, 2f)
            .Tone(W.Saw, 0.90f, 0.6f, 329.63f, 311.13f, 0.3f, 2.5f, vibratoHz: 6f, vibratoDepth: 0.01f)
            .ToClip(name, 0.7f),
        // A fingertip on the ground: a soft dull tap, quiet by design since it repeats constantly.
        FingerStep => new Synth(0.07f, seed: 21)
            .Noise(0f, 0.07f, 1800f, 400f, 1f, 70f)
            .Tone(W.Sine, 0f, 0.05f, 180f, 110f, 0.6f, 60f)
            .ToClip(name, 0.5f),
        _ => throw new ArgumentException($"No sound is synthesised under the name '{name}'.", nameof(name)),
    };

    static AudioClip Crackle(string name)
    {
        var synth = new Synth(0.6f, seed: 14);
        synth.Noise(0f, 0.5f, 5000f, 800f, 0.8f, 8f, highPass: true);
        // Fixed splinter times so the sound is identical on every start.
        float[] at = [0f, 0.04f, 0.09f, 0.13f, 0.2f, 0.26f, 0.35f];
        for (int i = 0; i < at.Length; i++)
            synth.Noise(at[i], 0.05f, 7000f - 600f * i, 1500f, 1f - 0.1f * i, 60f, highPass: true);
        synth.Tone(W.Sine, 0f, 0.2f, 140f, 70f, 0.5f, 20f);
        return synth.ToClip(name);
    }

    static AudioClip Arpeggio(string name, float[] notes, float gap, float noteLength, W wave, float peak)
    {
        var synth = new Synth(gap * (notes.Length - 1) + noteLength + 0.05f, seed: 17);
        for (int i = 0; i < notes.Length; i++)
        {
            synth.Tone(wave, gap * i, noteLength, notes[i], notes[i], 0.5f, 6f);
            synth.Tone(W.Sine, gap * i, noteLength, notes[i] * 2f, notes[i] * 2f, 0.15f, 9f);
        }
        return synth.ToClip(name, peak);
    }
}
