using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Storage;

namespace Fivefold.Game.Level;

/// <summary>
/// The player's settings kept in the key-value store beside the level counter: master volume,
/// fullscreen, vertical sync, the frame-rate cap and the window's place. Sound and vibration keep
/// the keys of <see cref="PrefKeys"/>. A missing or unusable value reads as its default.
/// </summary>
public static class PlayerOptions
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";
    public const string FrameRateCapKey = "FrameRateCap";
    public const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";

    public const float DefaultMasterVolume = 1f;
    public const int DefaultFrameRateCap = 60;

    /// <summary>The caps the settings step through; 0 is no cap.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 144, 0];

    /// <summary>The master volume in [0, 1].</summary>
    public static float MasterVolume(KeyValueStore? store)
    {
        float v = store?.GetFloat(MasterVolumeKey, DefaultMasterVolume) ?? DefaultMasterVolume;
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultMasterVolume;
    }

    public static void SetMasterVolume(KeyValueStore? store, float volume) =>
        store?.SetFloat(MasterVolumeKey, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DefaultMasterVolume);

    public static bool Fullscreen(KeyValueStore? store) => (store?.GetInt(FullscreenKey, 0) ?? 0) == 1;
    public static void SetFullscreen(KeyValueStore? store, bool on) => store?.SetInt(FullscreenKey, on ? 1 : 0);

    public static bool VSync(KeyValueStore? store) => (store?.GetInt(VSyncKey, 0) ?? 0) == 1;
    public static void SetVSync(KeyValueStore? store, bool on) => store?.SetInt(VSyncKey, on ? 1 : 0);

    /// <summary>The frame-rate cap, one of <see cref="FrameRateCaps"/>; anything else stored reads as the default.</summary>
    public static int FrameRateCap(KeyValueStore? store)
    {
        int cap = store?.GetInt(FrameRateCapKey, DefaultFrameRateCap) ?? DefaultFrameRateCap;
        return Array.IndexOf(FrameRateCaps, cap) >= 0 ? cap : DefaultFrameRateCap;
    }

    public static void SetFrameRateCap(KeyValueStore? store, int cap) =>
        store?.SetInt(FrameRateCapKey, Array.IndexOf(FrameRateCaps, cap) >= 0 ? cap : DefaultFrameRateCap);

    /// <summary>The cap after <paramref name="cap"/> in <see cref="FrameRateCaps"/>, wrapping round.</summary>
    public static int NextFrameRateCap(int cap) => FrameRateCaps[(Array.IndexOf(FrameRateCaps, cap) + 1) % FrameRateCaps.Length];

    /// <summary>The window's remembered place, or null when none (or no usable one) is stored.</summary>
    public static (int x, int y, int width, int height)? WindowPlace(KeyValueStore? store)
    {
        if (store == null || !store.HasKey(WindowWidthKey) || !store.HasKey(WindowHeightKey)) return null;
        int w = store.GetInt(WindowWidthKey, 0), h = store.GetInt(WindowHeightKey, 0);
        if (w <= 0 || h <= 0) return null;
        return (store.GetInt(WindowXKey, 0), store.GetInt(WindowYKey, 0), w, h);
    }

    public static void SetWindowPlace(KeyValueStore? store, int x, int y, int width, int height)
    {
        if (store == null || width <= 0 || height <= 0) return;
        store.SetInt(WindowXKey, x);
        store.SetInt(WindowYKey, y);
        store.SetInt(WindowWidthKey, width);
        store.SetInt(WindowHeightKey, height);
    }

    /// <summary>Puts the stored frame-rate cap, vertical sync and fullscreen into effect.</summary>
    public static void Apply(Runtime runtime, KeyValueStore? store)
    {
        runtime.Time.TargetFrameRate = FrameRateCap(store);
        runtime.Time.VSyncCount = VSync(store) ? 1 : 0;
        var world = runtime.GetSystem<RenderWorld>();
        if (world != null) world.Display.Fullscreen = Fullscreen(store);
    }

    /// <summary>Shakes the gamepad when the stored vibration setting is on and the input backend can; returns whether it shook.</summary>
    public static bool Vibrate(Runtime runtime, float strength, float seconds)
    {
        var save = SaveData.Of(runtime);
        if (save == null || save.GetSettingState(PrefKeys.Setting.Vibration) != 1) return false;
        return runtime.GetSystem<InputSystem>()?.Rumble(strength, seconds) ?? false;
    }

    /// <summary>The mixer level in dB for a volume in [0, 1]: 0 dB at full, −80 dB (silent) at nothing.</summary>
    public static float VolumeToDecibels(float volume)
    {
        if (!(volume > 0f)) return -80f;
        return Math.Max(-80f, 20f * MathF.Log10(Math.Min(volume, 1f)));
    }
}
