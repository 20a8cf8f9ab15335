namespace Fivefold.Engine.Audio;

/// <summary>
/// A sound device the audio system plays voices on. The engine keeps every voice's clock itself,
/// so a runtime with no output (or a device that failed to open) behaves the same, only silently.
/// All calls come from the main thread.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Starts a voice; returns its handle, or 0 when the device could not play it.</summary>
    int Start(AudioClip clip, float gain, float pitch, bool loop);

    /// <summary>New gain (linear, 0 is silent) and pitch of a playing voice.</summary>
    void Update(int handle, float gain, float pitch);

    /// <summary>Cuts a voice off now.</summary>
    void Stop(int handle);

    /// <summary>The engine considers the voice finished; let the device play out what it has and reuse it.</summary>
    void Release(int handle);

    /// <summary>Once per frame after the voices have been updated.</summary>
    void EndFrame();
}
