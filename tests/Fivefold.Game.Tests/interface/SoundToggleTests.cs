/*
 * Follows the sound setting from the switch to the saved value and on to the mixer's volume. The
 * test boots the level selector, clicks the switch, loads a scene and clicks the new switch there.
 * Label, store and mixer are checked separately, since each could be wrong alone.
 */
using Fivefold.Engine.Audio;
using Fivefold.Game.Effects;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;
using Fivefold.Game.Tests.Level;

namespace Fivefold.Game.Tests.Interface;

public sealed class SoundToggleTests
{
    /// <summary>
    /// Reads the mixer itself, not the switch, and finds its controller again on each call, so it
    /// also works after a scene load.
    /// </summary>
    static float MasterDecibels(LevelSelectorScene game)
    {
        var mixer = game.Runtime.FindObjectOfType<MixerController>()!.masterMixer!;
        Assert.True(mixer.GetFloat(AudioMixer.VolumeParameter, out float db));
        return db;
    }

    [Fact]
    public void FreshInstall_ShowsSoundOff_AndAClickStoresAndAppliesSoundOn_WhichTheNextVisitReads()
    {
        using var game = new LevelSelectorScene(4);
        game.Boot();
        game.Step(2);
        var toggle = game.Runtime.FindObjectOfType<UiSoundToggle>()!;
        Assert.Equal("SOUND OFF", toggle.stateText.Text);
        Assert.Equal(AudioMixer.SilentDecibels, MasterDecibels(game));

        toggle.toggleBtn.Click();

        Assert.Equal("SOUND ON", toggle.stateText.Text);
        Assert.Equal(1, SaveData.Of(game.Runtime)!.GetSettingState(PrefKeys.Setting.Sound));
        Assert.Equal(0f, MasterDecibels(game));

        game.Scenes.LoadScene(1);
        game.Step(3);
        var again = game.Runtime.FindObjectOfType<UiSoundToggle>()!;
        // A different switch object proves that SOUND ON was read back and did not just survive
        // the load.
        Assert.NotSame(toggle, again);
        Assert.True(again.SoundOn);
        Assert.Equal("SOUND ON", again.stateText.Text);
        Assert.Equal(0f, MasterDecibels(game));

        again.toggleBtn.Click();
        Assert.Equal(0, SaveData.Of(game.Runtime)!.GetSettingState(PrefKeys.Setting.Sound));
        Assert.Equal(AudioMixer.SilentDecibels, MasterDecibels(game));
    }
}
