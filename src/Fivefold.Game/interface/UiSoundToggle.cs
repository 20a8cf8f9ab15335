using System.Numerics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Engine.Ui;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Interface;

/// <summary>
/// A sound switch, on the menu, the start panel and the HUD. It shows the stored sound setting, and a
/// click flips it, stores it and applies it to the scene's sound at once. An absent setting reads
/// as off, so without a switch a player would never hear the game. Every switch shows the one
/// stored setting: each reads it again whenever it is shown.
/// </summary>
public sealed class UiSoundToggle : Component
{
    const float KnobSlideSeconds = 0.18f;

    public UiButton toggleBtn = null!;
    public UiText stateText = null!;
    public UiImage trackImg = null!;
    public UiRect knob = null!;
    public SfxManager? sfxManager;
    /// <summary>A sound of the sound player's table played when the switch turns the sound on; none when empty.</summary>
    public string toggleSound = "";
    public Color onColor = new(0.26f, 0.82f, 0.42f);
    public Color offColor = new(0.45f, 0.47f, 0.55f);
    /// <summary>How far the knob sits right of the track's centre when on (left of it when off).</summary>
    public float knobTravel = 34f;

    bool soundOn;
    bool started;

    public bool SoundOn => soundOn;

    protected override void OnEnable()
    {
        if (started) Refresh();
    }

    protected override void Start()
    {
        started = true;
        // A level's switch plays through the level's own sound player.
        sfxManager ??= Runtime.FindObjectOfType<SfxManager>();
        Refresh();
        if (toggleBtn != null) toggleBtn.OnClick += Toggle;
    }

    protected override void OnDestroy()
    {
        if (toggleBtn != null) toggleBtn.OnClick -= Toggle;
    }

    void Refresh()
    {
        var save = SaveData.Of(Runtime);
        soundOn = save != null && save.GetSettingState(PrefKeys.Setting.Sound) == 1;
        Show(animate: false);
    }

    /// <summary>Flips the setting, stores it and switches the scene's master volume to match.</summary>
    public void Toggle()
    {
        soundOn = !soundOn;
        var save = SaveData.Of(Runtime);
        save?.SaveSettingState(PrefKeys.Setting.Sound, soundOn ? 1 : 0);
        sfxManager?.RestrictSounds(soundOn);
        if (soundOn && sfxManager != null && toggleSound.Length > 0) sfxManager.Play(toggleSound);
        Show(animate: true);
    }

    void Show(bool animate)
    {
        if (stateText != null) stateText.Text = soundOn ? "SOUND ON" : "SOUND OFF";
        if (trackImg != null) trackImg.Color = soundOn ? onColor : offColor;
        if (knob == null) return;
        float to = soundOn ? knobTravel : -knobTravel;
        Tween.KillAll(knob.SceneObject);
        if (!animate)
        {
            knob.AnchoredPosition = new Vector2(to, 0f);
            return;
        }
        var target = knob;
        // Unscaled, so the switch answers the same under any time scale.
        Tween.Value(target.SceneObject, target.AnchoredPosition.X, to, KnobSlideSeconds,
            x => target.AnchoredPosition = new Vector2(x, 0f)).SetEase(Ease.OutBack).SetUnscaled();
    }
}
