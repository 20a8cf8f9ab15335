/*
 * Taps the sound switch on the start panel and then the one on the HUD, and checks the label and
 * the stored value after each tap. The setting goes through a SaveData object and a store whose
 * file lies in a temporary folder. Both are added to the scene before its first step.
 */
using Fivefold.Engine.Storage;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Interface;

/// <summary>The start panel and the HUD each show a sound switch, both bound to the one stored sound setting.</summary>
public sealed class LevelSoundSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each data row, so each row starts with an empty folder and
    /// Dispose removes it afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fivefold-switch-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    static UiSoundToggle SwitchOn(PanelScene scene, UiManager.PanelScreen panel)
    {
        var root = panel == UiManager.PanelScreen.Start ? scene.Manager.startPanel : scene.Manager.hudPanel;
        return root.GetComponentInChildren<UiSoundToggle>()!;
    }

    static void TapOn(PanelScene scene, UiSoundToggle toggle)
    {
        var (min, size) = toggle.GetComponent<UiRect>()!.GetScreenBounds();
        // Aims at the middle: a minimum of (100, 40) and a size of (80, 20) give (140, 50).
        scene.Tap(min + size * 0.5f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void AFreshInstall_ShowsSoundOff_AndEitherSwitchStoresTheOneSetting(int width, int height)
    {
        var scene = new PanelScene(width: width, height: height);
        scene.Runtime.AddSystem(new PersistentStore(new KeyValueStore(DataFolder.SettingsPath(folder))));
        scene.Runtime.CreateObject("Boot").AddComponent<SaveData>();
        int started = 0;
        scene.Events.OnGameStarted += () => started++;
        scene.Step();
        var save = SaveData.Of(scene.Runtime)!;

        var onStart = SwitchOn(scene, UiManager.PanelScreen.Start);
        Assert.Equal("SOUND OFF", onStart.stateText.Text);
        TapOn(scene, onStart);
        // The switch takes the press; the round has not started under it.
        Assert.Equal(0, started);
        Assert.Equal("SOUND ON", onStart.stateText.Text);
        Assert.Equal(1, save.GetSettingState(PrefKeys.Setting.Sound));

        scene.Ui.uiPanelStart.OnStartBtnClicked();
        scene.Step();
        var onHud = SwitchOn(scene, UiManager.PanelScreen.Hud);
        // Nobody has tapped this switch yet, so its label must come from the value stored through
        // the other one.
        Assert.Equal("SOUND ON", onHud.stateText.Text);
        TapOn(scene, onHud);
        Assert.Equal("SOUND OFF", onHud.stateText.Text);
        Assert.Equal(0, save.GetSettingState(PrefKeys.Setting.Sound));
    }
}
