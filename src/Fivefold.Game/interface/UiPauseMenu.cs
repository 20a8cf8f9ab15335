using System.Globalization;
using Fivefold.Engine.Content;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Storage;
using Fivefold.Engine.Ui;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Interface;

/// <summary>
/// The pause menu over a level (Escape, P, the gamepad's start button or the HUD's pause button) and
/// its settings page. Pausing keeps the time scale it found and sets 0; resuming puts that one back,
/// so a level paused under its start panel stays frozen and a win panel's pending delay carries on.
/// </summary>
public sealed class UiPauseMenu : LoggedComponent
{
    public SceneObject pausePanel = null!;
    public SceneObject menuPage = null!;
    public SceneObject settingsPage = null!;
    public UiButton? pauseBtn;
    public UiButton resumeBtn = null!;
    public UiButton restartBtn = null!;
    public UiButton levelSelectBtn = null!;
    public UiButton settingsBtn = null!;
    public UiButton quitBtn = null!;
    public UiButton backBtn = null!;
    public UiSlider volumeSlider = null!;
    public UiText volumeText = null!;
    public UiButton vibrationBtn = null!;
    public UiText vibrationText = null!;
    public UiButton fullscreenBtn = null!;
    public UiText fullscreenText = null!;
    public UiButton vsyncBtn = null!;
    public UiText vsyncText = null!;
    public UiButton frameRateBtn = null!;
    public UiText frameRateText = null!;

    /// <summary>A finger's age is a float: a press in the frame that closed the menu may read this much later.</summary>
    const double SameMoment = 1e-3;

    float timeScaleBeforePause = 1f;
    int resumedFrame = -1;
    double resumedAt = double.NegativeInfinity;
    InputSystem? input;
    SfxManager? sfx;
    readonly List<(UiButton button, Action action)> bindings = new();
    Action<float>? onVolume;

    /// <summary>This game's pause menu, or null while none is alive.</summary>
    public static UiPauseMenu? Of(Runtime runtime) => runtime.Services.Get<UiPauseMenu>();

    public bool IsPaused { get; private set; }

    /// <summary>The menu closed during this frame: a key that closed it must not also act on what lies below.</summary>
    public bool ResumedThisFrame => resumedFrame == Time.FrameCount;

    /// <summary>
    /// Whether <paramref name="finger"/> belongs to the menu: it is lifted while the menu shows, or it
    /// went down before the menu closed (the press that chose RESUME).
    /// </summary>
    public bool Holds(Finger finger) => IsPaused || Time.UnscaledTimeAsDouble - finger.Age <= resumedAt + SameMoment;

    /// <summary>The menu's settings page is showing.</summary>
    public bool InSettings => IsPaused && settingsPage != null && settingsPage.ActiveSelf;

    protected override void Awake()
    {
        if (!Runtime.Services.TryPublish(this)) Log.Error($"A second pause menu '{Name}' is not published; the first one answers the keys.");
    }

    protected override void Start()
    {
        input = Runtime.GetOrAddSystem<InputSystem>();
        sfx = Runtime.FindObjectOfType<SfxManager>();
        Bind(pauseBtn, Pause);
        Bind(resumeBtn, Resume);
        Bind(restartBtn, RestartLevel);
        Bind(levelSelectBtn, OpenLevelSelect);
        Bind(settingsBtn, OpenSettings);
        Bind(quitBtn, Quit);
        Bind(backBtn, CloseSettings);
        Bind(vibrationBtn, ToggleVibration);
        Bind(fullscreenBtn, ToggleFullscreen);
        Bind(vsyncBtn, ToggleVSync);
        Bind(frameRateBtn, NextFrameRateCap);
        if (volumeSlider != null)
        {
            onVolume = SetVolume;
            volumeSlider.OnValueChanged += onVolume;
        }
        pausePanel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (var (button, action) in bindings) button.OnClick -= action;
        if (volumeSlider != null && onVolume != null) volumeSlider.OnValueChanged -= onVolume;
        // A scene left while paused must not leave the next one at a standstill.
        if (IsPaused) Time.TimeScale = timeScaleBeforePause;
        Runtime.Services.Withdraw(this);
    }

    protected override void Update()
    {
        if (input == null) return;
        bool key = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetGamepadStartDown();
        if (!key) return;
        if (!IsPaused) Pause();
        else if (InSettings && input.GetKeyDown(Key.Escape)) CloseSettings();
        else Resume();
    }

    /// <summary>Stops time and shows the menu; the time scale found is put back by <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        pausePanel?.SetActive(true);
        menuPage?.SetActive(true);
        settingsPage?.SetActive(false);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        resumedFrame = Time.FrameCount;
        resumedAt = Time.UnscaledTimeAsDouble;
        Time.TimeScale = timeScaleBeforePause;
        pausePanel?.SetActive(false);
    }

    // The same scene again; the level counter is left as it is, so a won level stays won.
    public void RestartLevel() => Leave(Runtime.GetSystem<SceneManager>()?.ActiveSceneIndex ?? -1);

    /// <summary>The menu scene with the level selector; the level counter is left as it is.</summary>
    public void OpenLevelSelect() => Leave(1);

    public void Quit()
    {
        Resume();
        Runtime.Quit();
    }

    public void OpenSettings()
    {
        if (!IsPaused) Pause();
        menuPage?.SetActive(false);
        settingsPage?.SetActive(true);
        ShowSettings();
    }

    public void CloseSettings()
    {
        settingsPage?.SetActive(false);
        menuPage?.SetActive(true);
    }

    public void SetVolume(float volume)
    {
        PlayerOptions.SetMasterVolume(Store, volume);
        // The mixer follows at once when sound is on; when off it stays silent until switched on.
        var save = SaveData.Of(Runtime);
        sfx?.RestrictSounds(save != null && save.GetSettingState(PrefKeys.Setting.Sound) == 1);
        ShowSettings();
    }

    public void ToggleVibration()
    {
        var save = SaveData.Of(Runtime);
        if (save == null) return;
        bool on = save.GetSettingState(PrefKeys.Setting.Vibration) != 1;
        save.SaveSettingState(PrefKeys.Setting.Vibration, on ? 1 : 0);
        if (on) input?.Rumble(0.6f, 0.25f);
        ShowSettings();
    }

    public void ToggleFullscreen()
    {
        var display = Runtime.GetOrAddSystem<RenderWorld>().Display;
        display.Fullscreen = !display.Fullscreen;
        PlayerOptions.SetFullscreen(Store, display.Fullscreen);
        ShowSettings();
    }

    public void ToggleVSync()
    {
        bool on = !PlayerOptions.VSync(Store);
        PlayerOptions.SetVSync(Store, on);
        PlayerOptions.Apply(Runtime, Store);
        ShowSettings();
    }

    public void NextFrameRateCap()
    {
        PlayerOptions.SetFrameRateCap(Store, PlayerOptions.NextFrameRateCap(PlayerOptions.FrameRateCap(Store)));
        PlayerOptions.Apply(Runtime, Store);
        ShowSettings();
    }

    KeyValueStore? Store => Runtime.GetSystem<PersistentStore>()?.Values;

    void Leave(int buildIndex)
    {
        var scenes = Runtime.GetSystem<SceneManager>();
        if (scenes == null || buildIndex < 0) return;
        Resume();
        // Scenes without a round (the menu) run at the normal pace; a level freezes itself again.
        Time.TimeScale = 1f;
        scenes.LoadScene(buildIndex);
    }

    void ShowSettings()
    {
        var store = Store;
        float volume = PlayerOptions.MasterVolume(store);
        if (volumeSlider != null) volumeSlider.Value = volume;
        if (volumeText != null) volumeText.Text = "VOLUME " + ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        var save = SaveData.Of(Runtime);
        bool vibration = save != null && save.GetSettingState(PrefKeys.Setting.Vibration) == 1;
        if (vibrationText != null) vibrationText.Text = vibration ? "VIBRATION ON" : "VIBRATION OFF";
        bool fullscreen = Runtime.GetSystem<RenderWorld>()?.Display.Fullscreen ?? false;
        if (fullscreenText != null) fullscreenText.Text = fullscreen ? "FULLSCREEN ON" : "FULLSCREEN OFF";
        if (vsyncText != null) vsyncText.Text = PlayerOptions.VSync(store) ? "VSYNC ON" : "VSYNC OFF";
        int cap = PlayerOptions.FrameRateCap(store);
        if (frameRateText != null)
            frameRateText.Text = cap > 0 ? "FRAME CAP " + cap.ToString(CultureInfo.InvariantCulture) : "NO FRAME CAP";
    }

    void Bind(UiButton? button, Action action)
    {
        if (button == null) return;
        button.OnClick += action;
        bindings.Add((button, action));
    }
}
