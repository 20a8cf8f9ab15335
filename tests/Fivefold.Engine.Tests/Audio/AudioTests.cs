/*
 * Checks mixer gains, group lookup and playback from AudioSource through AudioSystem to an
 * IAudioOutput. SourceScene wires up a runtime, a system and one source; the tests then call
 * Runtime.Tick in steps of a sixtieth of a second, so clip time advances without waiting for real
 * time. RecordingOutput takes the device's place where a test must see voices and gains, and a
 * null output exercises playback with no device.
 */
using Fivefold.Engine.Logging;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Raylib.Audio;

namespace Fivefold.Engine.Tests.Audio;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the real device opened in the
/// last test is not used alongside other classes of that collection.
/// </summary>
[Collection(Rendering.RaylibCollection.Name)]
public sealed class AudioTests
{
    /// <summary>A device stand-in that records what the audio system asks of it.</summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly Dictionary<int, (AudioClip clip, float gain, float pitch, bool loop)> Playing = new();
        public int Started, Stopped, Released;
        /// <summary>
        /// Incremented before use, so the first handle is 1 and a stopped voice's handle is not
        /// given out again.
        /// </summary>
        int next;

        public int Start(AudioClip clip, float gain, float pitch, bool loop)
        {
            Started++;
            Playing[++next] = (clip, gain, pitch, loop);
            return next;
        }

        public void Update(int handle, float gain, float pitch)
        {
            // The indexer throws on an unknown handle, so updating a voice after it was stopped or
            // released fails the test.
            var p = Playing[handle];
            Playing[handle] = (p.clip, gain, pitch, p.loop);
        }

        public void Stop(int handle) { Stopped++; Playing.Remove(handle); }
        public void Release(int handle) { Released++; Playing.Remove(handle); }
        public void EndFrame() { }
        public void Dispose() { }
    }

    static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * 1000)], 1000);

    static (Runtime runtime, AudioSource source) SourceScene(AudioClip clip, IAudioOutput? output = null)
    {
        var runtime = new Runtime(1);
        runtime.AddSystem(new AudioSystem { Output = output });
        var obj = runtime.CreateObject("speaker");
        AudioSource source;
        // The source wakes when this scope closes, so Clip and PlayOnAwake must be set inside it;
        // otherwise it could start before the test calls Play.
        using (runtime.BeginBuild())
        {
            source = obj.AddComponent<AudioSource>();
            source.Clip = clip;
            source.PlayOnAwake = false;
        }
        return (runtime, source);
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -6.0206 dB halves the signal. -80 is the floor: -100 reads back as
    /// -80, and both give a gain of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    [InlineData(-6.0206f, 0.5f)]
    public void MixerVolume_SetsTheMasterGainInDecibels(float decibels, float expectedGain)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat("Volume", decibels));
        Assert.True(mixer.GetFloat("Volume", out float read));
        Assert.Equal(Math.Max(decibels, -80f), read, 3);
        Assert.Equal(expectedGain, mixer.Master.Gain, 3);
    }

    [Fact]
    public void Mixer_UnknownParameter_IsRefused()
    {
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat("Pitch", 1f));
        Assert.False(mixer.GetFloat("Pitch", out _));
    }

    [Fact]
    public void FindMatchingGroups_MatchesWholeNamesInMixerOrder()
    {
        var mixer = new AudioMixer();
        var effects = mixer.AddGroup("Effects");
        var ambient = mixer.AddGroup("Ambient");
        var hits = mixer.AddGroup("Hits", effects);
        mixer.AddGroup("MasterClass", ambient);

        // All five paths start with Master, so the whole list matches, in the order the groups
        // were added. Matching goes by complete path segments, which is why Effect finds nothing
        // below.
        var all = mixer.FindMatchingGroups("Master");
        Assert.Equal(["Master", "Master/Effects", "Master/Ambient", "Master/Effects/Hits", "Master/Ambient/MasterClass"], all.Select(g => g.Path));
        Assert.Same(effects, all[1]);
        Assert.Same(ambient, all[2]);
        Assert.Equal([effects, hits], mixer.FindMatchingGroups("Master/Effects"));
        Assert.Equal([hits], mixer.FindMatchingGroups("Hits"));
        Assert.Empty(mixer.FindMatchingGroups("Effect"));
    }

    [Fact]
    public void RoutedSource_PlaysAtItsVolumeTimesTheGroupChain_AndFollowsTheMasterVolume()
    {
        var output = new RecordingOutput();
        var (runtime, source) = SourceScene(Clip(2f), output);
        var mixer = new AudioMixer();
        var effects = mixer.AddGroup("Effects");
        effects.VolumeDecibels = -6.0206f;
        source.OutputAudioMixerGroup = mixer.FindMatchingGroups("Master")[1];
        source.Volume = 0.8f;

        source.Play();
        runtime.Tick(1f / 60f);
        // 0.8 from the source times 0.5 from Effects times 1 from the master.
        Assert.Equal(0.4f, output.Playing.Values.Single().gain, 3);

        mixer.SetFloat("Volume", -80f);
        runtime.Tick(1f / 60f);
        // Compared without a tolerance: at the floor the gain is exactly 0, not the small
        // remainder that 10^(-80/20) = 0.0001 would leave. The voice plays on, muted.
        Assert.Equal(0f, output.Playing.Values.Single().gain);
        Assert.True(source.IsPlaying);

        mixer.SetFloat("Volume", 0f);
        source.Volume = 0.5f;
        runtime.Tick(1f / 60f);
        Assert.Equal(0.25f, output.Playing.Values.Single().gain, 3);
    }

    [Fact]
    public void PlayWithoutDevice_RunsSilentlyOnTheEngineClock()
    {
        var (runtime, source) = SourceScene(Clip(0.5f));
        source.Play();
        Assert.True(source.IsPlaying);
        // 20 ticks come to 0.333 s, inside the 0.5 s clip; the 12 further ticks reach 0.533 s,
        // past its end, and the voice is dropped.
        for (int i = 0; i < 20; i++) runtime.Tick(1f / 60f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0.3f, 0.34f);
        for (int i = 0; i < 12; i++) runtime.Tick(1f / 60f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, runtime.GetSystem<AudioSystem>()!.VoiceCount);
    }

    [Fact]
    public void PlayingTheMainClip_IsNotPausedByTimeScaleZero()
    {
        var (runtime, source) = SourceScene(Clip(0.2f));
        runtime.Time.TimeScale = 0f;
        source.Play();
        // 15 ticks are 0.25 s, enough to finish the 0.2 s clip only if its clock ignores the time
        // scale.
        for (int i = 0; i < 15; i++) runtime.Tick(1f / 60f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_RestartsFromTheStart_OneShotsOverlap_StopEndsAll()
    {
        var output = new RecordingOutput();
        var clip = Clip(1f);
        var (runtime, source) = SourceScene(clip, output);
        source.Play();
        for (int i = 0; i < 30; i++) runtime.Tick(1f / 60f);
        Assert.InRange(source.PlaybackTime, 0.45f, 0.55f);

        // A second Play stops the old main voice at once, before any Tick, and sets the clock back
        // to 0.
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(1, output.Stopped);

        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        runtime.Tick(1f / 60f);
        Assert.Equal(3, output.Playing.Count);
        Assert.Equal(3, runtime.GetSystem<AudioSystem>()!.VoiceCount);
        Assert.Contains(output.Playing.Values, v => Math.Abs(v.gain - 0.5f) < 1e-4f);

        source.Stop();
        Assert.False(source.IsSounding);
        Assert.Empty(output.Playing);
    }

    [Fact]
    public void LoopingClip_WrapsAndKeepsPlaying_AndPitchSpeedsItsClock()
    {
        var (runtime, source) = SourceScene(Clip(0.25f));
        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        // At pitch 2 the 0.25 s clip runs out after 0.125 s, within 8 ticks, so a source still
        // playing after 60 must have wrapped.
        for (int i = 0; i < 60; i++) runtime.Tick(1f / 60f);
        Assert.True(source.IsPlaying);
        // Two seconds of clip time at pitch 2 is a whole number of 0.25 s loops.
        Assert.True(source.PlaybackTime < 0.02f || source.PlaybackTime > 0.23f, $"at {source.PlaybackTime}");
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenEnabled_AndDeactivationStopsIt()
    {
        var runtime = new Runtime(1);
        var obj = runtime.CreateObject("speaker");
        AudioSource source;
        using (runtime.BeginBuild())
        {
            source = obj.AddComponent<AudioSource>();
            // PlayOnAwake keeps its default here, which is on. It acts again on reactivation, not
            // just the first time the object wakes.
            source.Clip = Clip(1f);
        }
        Assert.True(source.IsPlaying);
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void RaylibOutput_OpensOrFallsBackToSilence_AndPlaysWithoutError()
    {
        // A null result is fine: using skips it and SourceScene then plays without a device.
        using var output = RaylibAudioOutput.TryOpen(new Logger());
        var clip = new Synth(0.18f, seed: 11).Tone(Synth.Wave.Sine, 0f, 0.1f, 220f, 120f, 0.5f, 40f).ToClip("tone");
        var (runtime, source) = SourceScene(clip, output);
        source.Play();
        source.PlayOneShot(clip);
        for (int i = 0; i < 20; i++) runtime.Tick(1f / 60f);
        Assert.False(source.IsSounding);
        // Detached before using disposes the output at the end of the method, so the system does
        // not keep a closed device.
        runtime.GetSystem<AudioSystem>()!.Output = null;
    }
}
