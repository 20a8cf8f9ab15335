/*
 * Maps integer handles to raylib sounds: TryOpen builds the output, Start takes an idle alias or
 * makes one and lists it in a slot, and Update, Stop and Release look that slot up by its handle.
 * EndFrame has to be called regularly, because it restarts loops and hands finished voices back to
 * the idle stacks. Slots and aliases are reused, while a clip's uploaded samples stay loaded until
 * Dispose. Nothing here locks, so calls must not overlap across threads.
 */
using System.Runtime.InteropServices;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fivefold.Engine.Raylib.Audio;

/// <summary>
/// Plays the audio system's voices on raylib's device. Each clip is uploaded once; every voice is a
/// sound alias sharing the clip's samples, so one-shots of the same clip overlap freely. Aliases
/// are reused once they have played out.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    sealed class Slot
    {
        public int Handle;
        public AudioClip Clip = null!;
        public Sound Alias;
        public bool Loop;
        public bool Released;
    }

    /// <summary>
    /// Empty clips are kept here too, as a default Sound with no frames, so a second Start does not
    /// try to upload them again.
    /// </summary>
    readonly Dictionary<AudioClip, Sound> uploaded = new();
    readonly Dictionary<AudioClip, Stack<Sound>> idleAliases = new();
    readonly List<Slot> slots = new();
    readonly Stack<Slot> freeSlots = new();
    /// <summary>
    /// True when TryOpen opened the device itself; a device that was already open stays open after
    /// Dispose.
    /// </summary>
    readonly bool ownsDevice;
    int nextHandle;
    bool disposed;

    RaylibAudioOutput(bool ownsDevice) => this.ownsDevice = ownsDevice;

    /// <summary>Opens the default sound device; null (after one line saying sound is off and why) when there is none, and the game runs silent.</summary>
    public static RaylibAudioOutput? TryOpen(Logger log)
    {
        try
        {
            bool wasReady = RL.IsAudioDeviceReady();
            if (!wasReady) NativeAudioChatter.RunQuietly(RL.InitAudioDevice);
            if (!RL.IsAudioDeviceReady())
            {
                log.Warning($"Sound is off: {NativeAudioChatter.GuessReason()}.");
                return null;
            }
            return new RaylibAudioOutput(!wasReady);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"Sound is off: the sound library cannot be loaded ({e.Message}).");
            return null;
        }
    }

    public int Start(AudioClip clip, float gain, float pitch, bool loop)
    {
        if (disposed) return 0;
        var alias = TakeAlias(clip);
        // Without frames there is nothing to play. 0 means no voice was started; real handles
        // begin at 1.
        if (alias.FrameCount == 0) return 0;
        var slot = freeSlots.Count > 0 ? freeSlots.Pop() : new Slot();
        // A reused slot still gets a fresh number, so a handle kept from a finished voice finds
        // nothing instead of steering a newer voice.
        slot.Handle = ++nextHandle;
        slot.Clip = clip;
        slot.Alias = alias;
        slot.Loop = loop;
        slot.Released = false;
        slots.Add(slot);
        // A reused alias still carries the volume and pitch of its last voice, so both are set
        // before it plays.
        Apply(alias, gain, pitch);
        RL.PlaySound(alias);
        return slot.Handle;
    }

    public void Update(int handle, float gain, float pitch)
    {
        var slot = Find(handle);
        if (slot != null) Apply(slot.Alias, gain, pitch);
    }

    public void Stop(int handle)
    {
        int i = IndexOf(handle);
        if (i < 0) return;
        RL.StopSound(slots[i].Alias);
        Recycle(i);
    }

    public void Release(int handle)
    {
        // The voice plays on to its end; the flag only keeps EndFrame from restarting a loop.
        var slot = Find(handle);
        if (slot != null) slot.Released = true;
    }

    public void EndFrame()
    {
        // Runs backwards because Recycle removes entry i, which shifts only the later entries,
        // already visited.
        for (int i = slots.Count - 1; i >= 0; i--)
        {
            var slot = slots[i];
            if (RL.IsSoundPlaying(slot.Alias)) continue;
            if (slot.Released || !slot.Loop) Recycle(i);
            // raylib sounds do not loop by themselves; restart as soon as one has played out.
            else RL.PlaySound(slot.Alias);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Aliases are unloaded before the sounds whose samples they share, and the device closes
        // last. With the slots cleared, a late Update, Stop or Release finds no voice and does
        // nothing.
        foreach (var slot in slots) { RL.StopSound(slot.Alias); RL.UnloadSoundAlias(slot.Alias); }
        slots.Clear();
        foreach (var stack in idleAliases.Values)
            foreach (var alias in stack) RL.UnloadSoundAlias(alias);
        idleAliases.Clear();
        foreach (var sound in uploaded.Values) RL.UnloadSound(sound);
        uploaded.Clear();
        if (ownsDevice) RL.CloseAudioDevice();
    }

    static void Apply(Sound alias, float gain, float pitch)
    {
        RL.SetSoundVolume(alias, Math.Clamp(gain, 0f, 1f));
        // raylib cannot play at pitch 0; a voice that slow is inaudible anyway.
        RL.SetSoundPitch(alias, MathF.Max(pitch, 0.05f));
    }

    Sound TakeAlias(AudioClip clip)
    {
        if (idleAliases.TryGetValue(clip, out var stack) && stack.Count > 0) return stack.Pop();
        if (!uploaded.TryGetValue(clip, out var sound))
        {
            sound = Upload(clip);
            uploaded[clip] = sound;
        }
        return sound.FrameCount == 0 ? sound : RL.LoadSoundAlias(sound);
    }

    static Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.Length == 0) return default;
        var data = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            // Clamping first keeps loud samples from overflowing the cast: 1.5 becomes 32767, and
            // 0.5 becomes 16383 because the fraction is cut off.
            for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound gets its own copy in the device's format.
            return RL.LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(data); }
    }

    /// <summary>
    /// Call this only for a voice that has stopped. Its alias returns to the stack of its own clip,
    /// because it can play only that clip's samples, and the emptied slot can serve a voice of any
    /// clip.
    /// </summary>
    void Recycle(int index)
    {
        var slot = slots[index];
        slots.RemoveAt(index);
        if (!idleAliases.TryGetValue(slot.Clip, out var stack)) idleAliases[slot.Clip] = stack = new Stack<Sound>();
        stack.Push(slot.Alias);
        slot.Clip = null!;
        slot.Alias = default;
        freeSlots.Push(slot);
    }

    Slot? Find(int handle)
    {
        int i = IndexOf(handle);
        return i < 0 ? null : slots[i];
    }

    int IndexOf(int handle)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Handle == handle) return i;
        return -1;
    }
}
