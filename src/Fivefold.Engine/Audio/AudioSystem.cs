using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Audio;

/// <summary>
/// Keeps the voices of every audio source and mirrors them onto the sound device. Voices advance
/// in real (unscaled) time at the end of each frame, so pausing the game with a time scale of 0
/// does not freeze its sounds. Without an output everything runs the same, silently.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioVoice> voices = new();
    readonly Stack<AudioVoice> pool = new();
    IAudioOutput? output;

    /// <summary>The device voices play on; null plays nothing. Setting a new one stops what the old one played.</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            if (output == value) return;
            if (output != null)
                foreach (var v in voices)
                    if (v.Handle != 0) { output.Stop(v.Handle); v.Handle = 0; }
            output = value;
        }
    }

    /// <summary>Voices playing now, one-shots included.</summary>
    public int VoiceCount => voices.Count;

    protected internal override void EndOfFrame()
    {
        float dt = Runtime.Time.UnscaledDeltaTime;
        int frame = Runtime.Time.FrameCount;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var source = v.Source!;
            // A voice started during this frame has not sounded for the whole frame yet.
            if (v.StartFrame != frame) v.Position += dt * source.EffectivePitch;
            float length = v.Clip!.Length;
            if (v.Position >= length)
            {
                if (v.Loop && length > 0f) v.Position %= length;
                else
                {
                    if (v.Handle != 0) output?.Release(v.Handle);
                    Recycle(i);
                    continue;
                }
            }
            if (v.Handle != 0) output?.Update(v.Handle, GainOf(v), source.EffectivePitch);
        }
        output?.EndFrame();
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool loop, bool oneShot, float volumeScale)
    {
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Source = source;
        v.Clip = clip;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = 0f;
        v.StartFrame = Runtime.Time.FrameCount;
        v.Handle = output?.Start(clip, GainOf(v), source.EffectivePitch, loop) ?? 0;
        voices.Add(v);
        return v;
    }

    /// <summary>Stops the voices of a source: all of them, or only its main (non one-shot) voice.</summary>
    internal void StopVoices(AudioSource source, bool oneShotsToo)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source != source || (v.OneShot && !oneShotsToo)) continue;
            if (v.Handle != 0) output?.Stop(v.Handle);
            Recycle(i);
        }
    }

    internal AudioVoice? MainVoiceOf(AudioSource source)
    {
        foreach (var v in voices)
            if (v.Source == source && !v.OneShot) return v;
        return null;
    }

    internal bool HasVoice(AudioSource source)
    {
        foreach (var v in voices)
            if (v.Source == source) return true;
        return false;
    }

    /// <summary>The linear gain a voice plays at now: source volume, one-shot scale and the group chain.</summary>
    internal static float GainOf(AudioVoice v)
    {
        var source = v.Source!;
        if (source.Mute) return 0f;
        float g = source.EffectiveVolume * v.VolumeScale;
        var group = source.OutputAudioMixerGroup;
        if (group != null) g *= group.Gain;
        return g;
    }

    void Recycle(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        v.Clear();
        pool.Push(v);
    }
}
