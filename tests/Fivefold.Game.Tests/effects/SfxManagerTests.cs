/*
 * Runs SfxManager against a small runtime with a settings store, a mixer and a sound table chosen
 * by each test. Build wires these together, stores the sound setting if one is given, then ticks
 * once so that the manager starts with the setting in place. The tests then call Play, PlayOneShot
 * or RestrictSounds, advance time with Run, and read the result from the table's own sources, the
 * mixer's "Volume" value or the captured log.
 */
using Fivefold.Engine.Audio;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Storage;
using Fivefold.Game.Effects;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Effects;

public sealed class SfxManagerTests : IDisposable
{
    const float Frame = 1f / 50f;
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and no stored setting
    /// leaks into the next; Dispose removes it.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fivefold-sfx-").FullName;
    /// <summary>
    /// 8000 × 6 samples at 8000 per second last 6 s, longer than any timed run here, so a source
    /// that stops was stopped by its fade and not by the clip's end. The click lasts 0.1 s.
    /// </summary>
    readonly AudioClip longTone = new("tone", new float[8000 * 6], 8000);
    readonly AudioClip click = new("click", new float[800], 8000);

    public void Dispose() => Directory.Delete(folder, true);

    sealed record Rig(Runtime Runtime, SfxManager Sfx, AudioMixer Mixer);

    // A sound setting of null leaves it unstored, as on a fresh install.
    Rig Build(int? soundSetting = 1, params Sounds[] table)
    {
        var runtime = new Runtime(1);
        var values = new KeyValueStore(DataFolder.SettingsPath(folder));
        runtime.AddSystem(new PersistentStore(values));
        var mixer = new AudioMixer();
        mixer.AddGroup("Effects");
        mixer.AddGroup("Ambient");
        SfxManager sfx;
        using (runtime.BeginBuild())
        {
            runtime.CreateObject("Boot").AddComponent<SaveData>();
            var o = runtime.CreateObject("Sfx");
            o.AddComponent<MixerController>().masterMixer = mixer;
            sfx = o.AddComponent<SfxManager>();
            // With no table given, the rig has one entry, "music" at volume 0.8; the fade tests
            // rely on it being at index 0.
            sfx.soundsArray = table.Length > 0 ? table : [Sound("music", longTone, 0.8f)];
        }
        // This has to come before the tick below, because the master level tests read the mixer
        // after that single frame.
        if (soundSetting != null) SaveData.Of(runtime)!.SaveSettingState(PrefKeys.Setting.Sound, soundSetting.Value);
        runtime.Tick(Frame);
        return new Rig(runtime, sfx, mixer);
    }

    static Sounds Sound(string name, AudioClip clip, float volume) => new() { name = name, Clip = clip, Volume = volume, Pitch = 1f };

    static void Run(Runtime runtime, float seconds)
    {
        // Rounding guards the frame count against float error: 1.9 s / 0.02 s should be 95 frames,
        // but a quotient just under 95 would be cut to 94 by the cast alone.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) runtime.Tick(Frame);
    }

    /// <summary>
    /// NaN equals no expected level, so a mixer without the value fails the test instead of passing
    /// as 0 dB.
    /// </summary>
    static float Master(AudioMixer mixer) => mixer.GetFloat("Volume", out var db) ? db : float.NaN;

    [Fact]
    public void Creation_GivesEachSoundItsOwnSource_RoutedToTheEffectGroup()
    {
        var rig = Build(1, Sound("a", click, 0.3f), Sound("b", longTone, 0.6f));
        var a = rig.Sfx.soundsArray[0].Source!;
        var b = rig.Sfx.soundsArray[1].Source!;
        Assert.NotSame(a, b);
        Assert.Same(click, a.Clip);
        Assert.Equal(0.6f, b.Volume);
        Assert.Equal("Master/Effects", a.OutputAudioMixerGroup!.Path);
        Assert.Equal("Master/Effects", b.OutputAudioMixerGroup!.Path);
    }

    [Fact]
    public void PlayWithDuration_FadesOutOverOneSecondAfterTheWait_ThenStopsAndRestoresTheVolume()
    {
        var rig = Build();
        var source = rig.Sfx.soundsArray[0].Source!;
        rig.Sfx.Play("music", 2f);
        Run(rig.Runtime, 1.9f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume);

        // Now 2.5 s in: the 2 s wait is over and half of the fade has run, so a steady fall from
        // 0.8 is near 0.4. The next run ends at 3.1 s, past the fade's end at 3 s.
        Run(rig.Runtime, 0.6f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Volume, 0.2f, 0.6f);

        Run(rig.Runtime, 0.6f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void ASecondTimedPlay_DuringTheFirstFade_LeavesTheTableVolumeWhenBothHaveStopped()
    {
        var rig = Build();
        var source = rig.Sfx.soundsArray[0].Source!;
        rig.Sfx.Play("music", 0f);
        Run(rig.Runtime, 0.9f);
        // After 0.9 s of a one second fade about a tenth of 0.8 is left, near 0.08. A second play
        // that took this level as the one to restore would leave the sound almost mute.
        Assert.InRange(source.Volume, 0.01f, 0.2f);
        // Its own fade starts from the first one's low level, but must not keep it.
        rig.Sfx.Play("music", 0f);
        Run(rig.Runtime, 1.3f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume);
        // An untimed play afterwards must also start at the table's volume.
        rig.Sfx.Play("music");
        Assert.True(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void PlayWithDurationZero_StartsTheFadeAtOnce()
    {
        var rig = Build();
        var source = rig.Sfx.soundsArray[0].Source!;
        rig.Sfx.Play("music", 0f);
        // With no wait, 0.3 s of fading leaves about 0.8 × 0.7 = 0.56; at 1.2 s in total the fade
        // is over.
        Run(rig.Runtime, 0.3f);
        Assert.InRange(source.Volume, 0.4f, 0.7f);
        Run(rig.Runtime, 0.9f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Lookup_IsExact_AndOnlyTheFirstOfTwoEqualNamesPlays()
    {
        // The second entry repeats the name and the third differs only in case, so a loose match
        // or a loop that does not stop at the first hit would start one of them.
        var rig = Build(1, Sound("hit", click, 1f), Sound("hit", longTone, 1f), Sound("Hit", longTone, 1f));
        rig.Sfx.Play("hit");
        Assert.True(rig.Sfx.soundsArray[0].Source!.IsPlaying);
        Assert.False(rig.Sfx.soundsArray[1].Source!.IsPlaying);
        Assert.False(rig.Sfx.soundsArray[2].Source!.IsPlaying);
    }

    [Fact]
    public void AnUnknownName_PlaysNothing_AndSaysWhichNameIsMissing()
    {
        var rig = Build();
        using var log = rig.Runtime.Log.Capture();
        rig.Sfx.Play("nope", 1f);
        rig.Sfx.PlayOneShot("nope");
        // IsSounding also covers one-shots, which IsPlaying does not report, so this one check
        // serves both calls above.
        Assert.False(rig.Sfx.soundsArray[0].Source!.IsSounding);
        Assert.Equal(2, log.OfLevel(LogLevel.Error).Count(l => l.Message.Contains("\"nope\"")));
    }

    [Fact]
    public void PlayOneShot_OverlapsTheSource_AndByIndexPlaysOnAnotherSource()
    {
        var rig = Build(1, Sound("music", longTone, 1f), Sound("click", click, 1f));
        var music = rig.Sfx.soundsArray[0].Source!;
        rig.Sfx.PlayOneShot("music");
        Assert.True(music.IsSounding);
        Assert.False(music.IsPlaying);

        var other = rig.Runtime.CreateObject("Other").AddComponent<AudioSource>();
        // The index picks the clip from the table, here the click, while the sound comes from the
        // source passed in and not from the entry's own.
        rig.Sfx.PlayOneShot(other, 1);
        Assert.True(other.IsSounding);
    }

    /// <summary>
    /// Of these cases, a stored 1 alone opens the master at 0 dB; 0, the out-of-range 2 and a
    /// missing setting all give -80 dB.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0, -80f)]
    [InlineData(2, -80f)]
    [InlineData(null, -80f)]
    public void TheMaster_FollowsTheStoredSoundSetting_AtSceneStart(int? stored, float decibels)
    {
        var rig = Build(stored);
        Assert.Equal(decibels, Master(rig.Mixer));
    }

    [Fact]
    public void RestrictSounds_SwitchesTheMasterAtOnce_WithoutStoringAnything()
    {
        var rig = Build(soundSetting: null);
        // Despite the method's name, true opens the master and false mutes it. The setting still
        // reads 0 in between, which shows that the switch did not write to the store.
        rig.Sfx.RestrictSounds(true);
        Assert.Equal(0f, Master(rig.Mixer));
        Assert.Equal(0, SaveData.Of(rig.Runtime)!.GetSettingState(PrefKeys.Setting.Sound));
        rig.Sfx.RestrictSounds(false);
        Assert.Equal(-80f, Master(rig.Mixer));
    }

    [Fact]
    public void AMixerWithoutAnAmbientGroup_RefusesToRouteThere_AndLeavesTheSourceAlone()
    {
        var rig = Build();
        var bare = new AudioMixer();
        bare.AddGroup("Effects");
        var controller = rig.Sfx.mixerController!;
        // The mixer is swapped after the build, so the refusal comes from the lookup made inside
        // SetMixer. The later effect call on the same source shows that a failed routing does not
        // block the next one.
        controller.masterMixer = bare;
        var source = rig.Runtime.CreateObject("Ambient").AddComponent<AudioSource>();
        using var log = rig.Runtime.Log.Capture();
        controller.SetMixer(MixerController.SoundType.ambient, source);
        Assert.Null(source.OutputAudioMixerGroup);
        Assert.Single(log.OfLevel(LogLevel.Error));
        controller.SetMixer(MixerController.SoundType.effect, source);
        Assert.Equal("Master/Effects", source.OutputAudioMixerGroup!.Path);
    }
}
