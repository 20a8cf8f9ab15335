namespace Fivefold.Engine.Audio;

/// <summary>
/// A small additive synthesiser writing into a float buffer: tones with pitch sweeps, noise,
/// envelopes and one-pole filters. Deterministic: the same calls give the same samples.
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 44100;

    readonly float[] buffer;
    uint noiseState;

    public Synth(float seconds, int sampleRate = DefaultSampleRate, uint seed = 1)
    {
        SampleRate = sampleRate;
        buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
        noiseState = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }
    public float Seconds => buffer.Length / (float)SampleRate;

    /// <summary>
    /// Adds a tone starting at <paramref name="start"/> seconds: frequency glides exponentially from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, amplitude decays exponentially with
    /// <paramref name="decay"/> (per second) after a short attack.
    /// </summary>
    public Synth Tone(Wave wave, float start, float duration, float fromHz, float toHz, float amplitude, float decay, float attack = 0.004f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int s0 = Index(start), n = Math.Min(Index(duration), buffer.Length - s0);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float u = duration > 0f ? t / duration : 0f;
            float f = fromHz * MathF.Pow(toHz / fromHz, u);
            if (vibratoHz > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float env = Envelope(t, duration, attack, decay);
            buffer[s0 + i] += amplitude * env * Shape(wave, (float)phase);
        }
        return this;
    }

    /// <summary>Adds white noise through a one-pole low-pass whose cut-off glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public Synth Noise(float start, float duration, float fromHz, float toHz, float amplitude, float decay, float attack = 0.002f, bool highPass = false)
    {
        int s0 = Index(start), n = Math.Min(Index(duration), buffer.Length - s0);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float u = duration > 0f ? t / duration : 0f;
            float cutoff = fromHz * MathF.Pow(toHz / fromHz, u);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            float white = NextNoise();
            low += a * (white - low);
            float v = highPass ? white - low : low;
            buffer[s0 + i] += amplitude * Envelope(t, duration, attack, decay) * v;
        }
        return this;
    }

    /// <summary>Scales the whole buffer so its loudest sample is <paramref name="peak"/>, with short fades at both ends against clicks.</summary>
    public float[] Finish(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 1e-6f ? peak / max : 0f;
        int fade = Math.Min(buffer.Length / 2, SampleRate / 500);
        for (int i = 0; i < buffer.Length; i++)
        {
            float f = 1f;
            if (i < fade) f = i / (float)fade;
            int fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fade) f = MathF.Min(f, fromEnd / (float)fade);
            buffer[i] *= k * f;
        }
        return buffer;
    }

    public AudioClip ToClip(string name, float peak = 0.9f) => new(name, Finish(peak), SampleRate);

    public enum Wave { Sine, Triangle, Square, Saw }

    static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Square => phase < 0.5f ? 0.7f : -0.7f,
        _ => 2f * phase - 1f,
    };

    static float Envelope(float t, float duration, float attack, float decay)
    {
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        // The last 10 ms fade to zero so a tone never ends on a step.
        float tail = MathF.Min(1f, MathF.Max(0f, (duration - t) / 0.01f));
        return a * MathF.Exp(-decay * t) * tail;
    }

    float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }

    int Index(float seconds) => Math.Clamp((int)(seconds * SampleRate), 0, buffer.Length);
}
