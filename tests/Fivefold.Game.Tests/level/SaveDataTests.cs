/*
 * Checks the saved level counter and the settings that SaveData keeps, together with the scenes
 * that LevelLoader opens from them. A counter n selects build index n + 1, and scene 0 is the boot
 * scene. LevelFlowFixture sets up the scenes and an optional stored counter; Boot runs the first
 * load, and later loads take effect when the driver steps. Tests that must change something before
 * the first load call LoadSceneNow(0) themselves instead of Boot.
 */
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

public sealed class SaveDataTests
{
    [Fact]
    public void FreshInstall_BootOpensBuildIndexTwo_AndKeepsTheFrameRate()
    {
        using var f = new LevelFlowFixture();
        f.Boot();
        Assert.Equal(2, f.Scenes.ActiveSceneIndex);
        Assert.Equal(1, SaveData.Of(f.Runtime)!.GetLevel());
        // The 1 above is the default for an absent counter; reading it and opening its level must
        // not write it to the store.
        Assert.Null(f.SavedLevel());
        Assert.Equal(60, f.Runtime.Time.TargetFrameRate);
        Assert.Equal(0, f.Runtime.Time.VSyncCount);
    }

    /// <summary>
    /// With ten scenes the last level is build index 9, counter 8. A win at 7 gives 8, but a win at
    /// 8 or at 9 starts again at 0, which opens index 1. A fresh install counts as 1, so its first
    /// win gives 2.
    /// </summary>
    [Theory]
    // stored counter (null: fresh install), counter after a win, build index the next load opens
    [InlineData(null, 2, 3)]
    [InlineData(1, 2, 3)]
    [InlineData(7, 8, 9)]
    [InlineData(8, 0, 1)]
    [InlineData(9, 0, 1)]
    [InlineData(0, 1, 2)]
    public void SaveLevelFinished_WithTenScenes_AdvancesOrWrapsAndTheNextLoadFollows(int? stored, int after, int nextScene)
    {
        using var f = new LevelFlowFixture(sceneCount: 10, storedLevel: stored);
        f.Boot();
        SaveData.Of(f.Runtime)!.SaveLevelFinished();
        LevelLoader.Of(f.Runtime)!.Load();
        f.Driver.Step();
        Assert.Equal(after, SaveData.Of(f.Runtime)!.GetLevel());
        Assert.Equal(after, f.SavedLevel());
        Assert.Equal(nextScene, f.Scenes.ActiveSceneIndex);
    }

    [Theory]
    // With ten scenes the counters 0..8 select build indices 1..9; anything else selects none.
    [InlineData(-5)]
    [InlineData(-2)]
    [InlineData(-1)] // would be the boot scene again, which loads nothing
    [InlineData(9)]
    [InlineData(99)]
    [InlineData(int.MaxValue)] // + 1 wraps to a negative index
    [InlineData(int.MinValue)]
    public void StoredCounterThatSelectsNoLevel_OpensBuildIndexOne_WithOneWarning(int stored)
    {
        using var f = new LevelFlowFixture(sceneCount: 10, storedLevel: stored);
        // Starts before Boot, because the warning is expected during the first load. The three
        // extra frames would reveal a warning repeated on each frame.
        using var capture = f.Runtime.Log.Capture();
        f.Boot();
        f.Driver.Run(3);

        Assert.Equal(1, f.Scenes.ActiveSceneIndex);
        var warning = Assert.Single(capture.OfLevel(LogLevel.Warning));
        // The space after the number keeps a longer counter from matching: 9 is not found in a
        // message about 99.
        Assert.Contains($"level counter {stored} ", warning.Message);
        Assert.Empty(capture.OfLevel(LogLevel.Error));
        // The counter is left as stored until a level is picked or won.
        Assert.Equal(stored, f.SavedLevel());
    }

    [Fact]
    public void LoadSpecificLevel_StoresTheCounterOfThatScene_AndTheNextLoadOpensItAgain()
    {
        using var f = new LevelFlowFixture();
        f.Boot();
        // Build index 5 is stored as counter 4, so that a later plain Load computes 4 + 1 and
        // returns to the same scene.
        LevelLoader.Of(f.Runtime)!.LoadSpecificLevel(5);
        f.Driver.Step();
        Assert.Equal(5, f.Scenes.ActiveSceneIndex);
        Assert.Equal(4, f.SavedLevel());

        // Moves away without touching the counter; otherwise the final check for index 5 would
        // pass even if Load did nothing.
        f.Scenes.LoadSceneNow(1);
        LevelLoader.Of(f.Runtime)!.Load();
        f.Driver.Step();
        Assert.Equal(5, f.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void ManualLoad_OpensBuildIndexOne_WhateverIsSaved()
    {
        using var f = new LevelFlowFixture(storedLevel: 6);
        // Loads the boot scene without stepping, so manualLoad is set before the loader's first
        // frame acts on it.
        f.Scenes.LoadSceneNow(0);
        LevelLoader.Of(f.Runtime)!.manualLoad = true;
        f.Driver.Step();
        Assert.Equal(1, f.Scenes.ActiveSceneIndex);
        // The saved 6 is overwritten, not just ignored: the manual load stores the counter of
        // build index 1.
        Assert.Equal(0, f.SavedLevel());
    }

    [Fact]
    public void BootSceneLoadedAgain_ItsDuplicatesRemoveThemselvesAndLoadNothing()
    {
        using var f = new LevelFlowFixture(storedLevel: 3);
        f.Boot();
        var loader = LevelLoader.Of(f.Runtime);
        var save = SaveData.Of(f.Runtime);
        var settings = GameSettings.Of(f.Runtime);
        // A value unlike the 60 that boot sets. If the second GameSettings took effect before
        // removing itself, the rate would be back at 60 below.
        f.Runtime.Time.TargetFrameRate = 30;

        f.Scenes.LoadSceneNow(0);
        f.Driver.Run(3);

        // Staying on the boot scene shows that the second loader opened no level, although the
        // stored counter 3 would select build index 4.
        Assert.Equal(0, f.Scenes.ActiveSceneIndex);
        Assert.Same(loader, Assert.Single(f.Runtime.FindObjectsOfType<LevelLoader>()));
        Assert.Same(save, Assert.Single(f.Runtime.FindObjectsOfType<SaveData>()));
        Assert.Same(settings, Assert.Single(f.Runtime.FindObjectsOfType<GameSettings>()));
        Assert.Same(loader, LevelLoader.Of(f.Runtime));
        Assert.Equal(30, f.Runtime.Time.TargetFrameRate);
        Assert.Single(f.Runtime.Roots, r => r.Name == "Boot");
    }

    [Theory]
    [InlineData(PrefKeys.Setting.Sound)]
    [InlineData(PrefKeys.Setting.Vibration)]
    public void Settings_AbsentReadAsZero_AndAreStoredUnderTheirOwnKey(PrefKeys.Setting setting)
    {
        using var f = new LevelFlowFixture(storedLevel: 4);
        f.Boot();
        var save = SaveData.Of(f.Runtime)!;
        Assert.Equal(0, save.GetSettingState(setting));
        save.SaveSettingState(setting, 1);
        f.Driver.Step();
        Assert.Equal(1, save.GetSettingState(setting));
        var other = setting == PrefKeys.Setting.Sound ? PrefKeys.Setting.Vibration : PrefKeys.Setting.Sound;
        Assert.Equal(0, save.GetSettingState(other));
        Assert.Equal(4, save.GetLevel());
        Assert.Equal(1, f.Store.Values.GetInt(PrefKeys.GetSettingPrefKey(setting)));
        // Joystick is a member of the enum without a preference key, so asking for one throws
        // instead of returning some shared key.
        Assert.Throws<KeyNotFoundException>(() => PrefKeys.GetSettingPrefKey(PrefKeys.Setting.Joystick));
    }

    [Fact]
    public void WithoutAKeyValueStore_ReadsDefaultsAndWarnsInsteadOfSaving()
    {
        // No PersistentStore is added to this runtime. The win must neither throw nor be
        // remembered: GetLevel still gives the default 1, not 2, and a warning says that nothing
        // was saved.
        var runtime = new Runtime(1);
        var save = runtime.CreateObject("Boot").AddComponent<SaveData>();
        using var capture = runtime.Log.Capture();
        save.SaveLevelFinished();
        Assert.Equal(1, save.GetLevel());
        Assert.Equal(0, save.GetSettingState(PrefKeys.Setting.Sound));
        Assert.Contains(capture.OfLevel(LogLevel.Warning), l => l.Message.Contains("not saved"));
    }
}
