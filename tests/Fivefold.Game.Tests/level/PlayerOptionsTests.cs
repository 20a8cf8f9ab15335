/*
 * Checks how player options are stored, read back, corrected and applied to a runtime. The file
 * tests work on one settings.json in a temporary folder: they write it through a KeyValueStore or
 * as raw text, then read it with a new store, so that values come from disk and not from memory.
 * The others cover the volume curve, the cycle of frame rate caps and vibration, which needs both
 * the player's setting and a backend able to rumble.
 */
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Storage;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

public sealed class PlayerOptionsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fivefold-options-").FullName;

    string FilePath => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException must not turn a passed test
        // into a failed one.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(0.35f, true, true, 144, 1)]
    [InlineData(0f, false, false, 0, 0)]
    [InlineData(1f, true, false, 30, 1)]
    public void Settings_RoundTripThroughTheStoredFile(float volume, bool fullscreen, bool vsync, int cap, int vibration)
    {
        var store = new KeyValueStore(FilePath);
        PlayerOptions.SetMasterVolume(store, volume);
        PlayerOptions.SetFullscreen(store, fullscreen);
        PlayerOptions.SetVSync(store, vsync);
        PlayerOptions.SetFrameRateCap(store, cap);
        PlayerOptions.SetWindowPlace(store, 40, 30, 1024, 600);
        // Vibration goes in under its PrefKeys key, not through a PlayerOptions setter, yet it
        // shares the file with the other options.
        store.SetInt(PrefKeys.GetSettingPrefKey(PrefKeys.Setting.Vibration), vibration);
        Assert.True(store.Save());

        var reread = new KeyValueStore(FilePath);
        Assert.Equal(volume, PlayerOptions.MasterVolume(reread));
        Assert.Equal(fullscreen, PlayerOptions.Fullscreen(reread));
        Assert.Equal(vsync, PlayerOptions.VSync(reread));
        Assert.Equal(cap, PlayerOptions.FrameRateCap(reread));
        Assert.Equal((40, 30, 1024, 600), PlayerOptions.WindowPlace(reread));
        Assert.Equal(vibration, reread.GetInt(PrefKeys.GetSettingPrefKey(PrefKeys.Setting.Vibration)));

        var runtime = new Runtime(1);
        // The RenderWorld is added before Apply so that there is a Display to receive the
        // fullscreen flag.
        var world = runtime.GetOrAddSystem<RenderWorld>();
        PlayerOptions.Apply(runtime, reread);
        Assert.Equal(cap, runtime.Time.TargetFrameRate);
        Assert.Equal(vsync ? 1 : 0, runtime.Time.VSyncCount);
        Assert.Equal(fullscreen, world.Display.Fullscreen);
    }

    [Fact]
    public void DamagedFile_FallsBackToDefaults_AndKeepsTheDamagedCopy()
    {
        // The text breaks off after a comma with its braces still open. Its readable volume of 0.2
        // is not salvaged: the whole file counts as damaged, the options read as defaults, and the
        // text is kept unchanged at SetAsidePath.
        const string damaged = "{\"format\":1,\"values\":{\"MasterVolume\":{\"float\":0.2},";
        File.WriteAllText(FilePath, damaged);

        var store = new KeyValueStore(FilePath);
        Assert.Equal(PlayerOptions.DefaultMasterVolume, PlayerOptions.MasterVolume(store));
        Assert.Equal(PlayerOptions.DefaultFrameRateCap, PlayerOptions.FrameRateCap(store));
        Assert.False(PlayerOptions.VSync(store));
        Assert.False(PlayerOptions.Fullscreen(store));
        Assert.Null(PlayerOptions.WindowPlace(store));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(damaged, File.ReadAllText(store.SetAsidePath!));

        var runtime = new Runtime(1);
        PlayerOptions.Apply(runtime, store);
        Assert.Equal(60, runtime.Time.TargetFrameRate);
        Assert.Equal(0, runtime.Time.VSyncCount);
    }

    /// <summary>
    /// A volume outside 0 to 1 is clamped, so 3.5 reads as 1 and -0.5 as 0, while NaN or a value
    /// stored under the wrong type tag gives the default 1. A cap that is not in the list, such as
    /// 75, gives 60. A window width of 0 makes the whole window place null, though a height is
    /// stored; its expected number is not used.
    /// </summary>
    [Theory]
    [InlineData(PlayerOptions.MasterVolumeKey, "float", "3.5", "volume", 1f)]
    [InlineData(PlayerOptions.MasterVolumeKey, "float", "-0.5", "volume", 0f)]
    [InlineData(PlayerOptions.MasterVolumeKey, "float", "\"NaN\"", "volume", 1f)]
    [InlineData(PlayerOptions.MasterVolumeKey, "int", "1", "volume", 1f)]
    [InlineData(PlayerOptions.FrameRateCapKey, "int", "75", "cap", 60f)]
    [InlineData(PlayerOptions.FrameRateCapKey, "int", "-1", "cap", 60f)]
    [InlineData(PlayerOptions.WindowWidthKey, "int", "0", "window", 0f)]
    public void UnusableStoredValues_ReadAsDefaults(string key, string tag, string value, string what, float expected)
    {
        File.WriteAllText(FilePath, $"{{\"format\":1,\"values\":{{\"{key}\":{{\"{tag}\":{value}}},\"WindowHeight\":{{\"int\":500}}}}}}");
        var store = new KeyValueStore(FilePath);
        // The file as a whole is well formed, so it must not be set aside; just the one value is
        // rejected.
        Assert.Null(store.SetAsidePath);
        switch (what)
        {
            case "volume": Assert.Equal(expected, PlayerOptions.MasterVolume(store)); break;
            case "cap": Assert.Equal((int)expected, PlayerOptions.FrameRateCap(store)); break;
            default: Assert.Null(PlayerOptions.WindowPlace(store)); break;
        }
    }

    /// <summary>
    /// The curve is 20 * log10(volume) with a floor of -80: 0.5 gives about -6.02 and 0.1 gives
    /// -20. At 0.00001 the formula yields -100 and at 0 it has no finite result, so both land on
    /// the floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void Volume_MapsToMixerDecibels(float volume, float decibels) =>
        Assert.Equal(decibels, PlayerOptions.VolumeToDecibels(volume), 3);

    [Fact]
    public void FrameRateCap_StepsThroughTheCapsAndWraps()
    {
        int cap = PlayerOptions.DefaultFrameRateCap;
        var seen = new List<int>();
        // Each result is the input of the next step. Starting from 60, as many steps as there are
        // caps must visit each of them once and end on 60 again; 0 is a regular member of the
        // cycle.
        for (int i = 0; i < PlayerOptions.FrameRateCaps.Length; i++) seen.Add(cap = PlayerOptions.NextFrameRateCap(cap));
        Assert.Equal([120, 144, 0, 30, 60], seen);
    }

    /// <summary>
    /// Implements IRumble next to the input backend and records the shakes it is asked for. Read
    /// leaves the snapshot untouched, so the pad contributes no input.
    /// </summary>
    sealed class ShakingPad : Fivefold.Engine.Input.IInputBackend, Fivefold.Engine.Input.IRumble
    {
        public readonly List<(float strength, float seconds)> shakes = new();
        public void Read(Fivefold.Engine.Input.InputSnapshot snapshot) { }
        public void Rumble(float strength, float seconds) => shakes.Add((strength, seconds));
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    public void Vibration_ShakesThePadOnlyWhenOnAndTheBackendCan(int stored, bool padCanShake, bool shakes)
    {
        using var f = new LevelFlowFixture(sceneCount: 4);
        f.Boot();
        SaveData.Of(f.Runtime)!.SaveSettingState(PrefKeys.Setting.Vibration, stored);
        var pad = new ShakingPad();
        var input = f.Runtime.GetOrAddSystem<Fivefold.Engine.Input.InputSystem>();
        // SyntheticInput stands for a backend that can't shake. The pad is then never connected,
        // so its list has to stay empty.
        input.Backend = padCanShake ? pad : new Fivefold.Engine.Input.SyntheticInput();
        Assert.Equal(shakes, PlayerOptions.Vibrate(f.Runtime, 0.5f, 0.2f));
        Assert.Equal(shakes ? 1 : 0, pad.shakes.Count);
    }
}
