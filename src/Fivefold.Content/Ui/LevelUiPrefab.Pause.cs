/*
 * Builds the pause menu: a dimmed panel holding a menu page and a settings page, plus a pause
 * button that lives on the HUD. BuildPause creates the UiPauseMenu component first and fills its
 * fields as each button, caption and slider is made, with helpers for the cards, the volume slider
 * and the setting buttons. It needs the HUD to exist already, and it ends by switching off the
 * settings page and then the whole panel, so the menu starts closed.
 */
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

public static partial class LevelUiPrefab
{
    /// <summary>
    /// Buttons are 70 tall, so a step of 86 leaves 16 between them. The five start at -120 and the
    /// last, at -464, ends at -534 on the 600-tall card.
    /// </summary>
    const float PauseRow = 86f;

    /// <summary>
    /// The pause menu over every other panel, its settings page, and the HUD's pause button beside the
    /// back button. Built last, so it lies above the panels and keeps presses from them.
    /// </summary>
    static UiPauseMenu BuildPause(Transform parent, Transform hud)
    {
        // The component gets an object of its own rather than the panel, which is switched off at
        // the end; on the panel it would be switched off as well.
        var holder = parent.SceneObject.Runtime.CreateObject("PauseMenu", parent);
        var menu = holder.AddComponent<UiPauseMenu>();
        // Continues the HUD's first row: the back button runs from x 20 to 96, so 108 leaves 12
        // between them. Moving one means moving the other.
        menu.pauseBtn = Button(hud, "PauseButton", TopLeft, V(108f, FirstRow + 4f), V(76f, 72f), "II", UiPalette.Blue, UiPalette.BlueLip, 40f);

        var panel = Panel(parent, "PausePanel");
        menu.pausePanel = panel;
        Dim(panel.Transform, new Color(0.02f, 0.03f, 0.1f, 0.65f));

        var page = PauseCard(panel.Transform, "MenuPage", 600f);
        menu.menuPage = page;
        var c = page.Transform;
        ShadowedText(c, "Title", Top, V(0f, -26f), V(500f, 80f), "PAUSED", 60f, UiPalette.White);
        menu.resumeBtn = Button(c, "ResumeButton", Top, V(0f, -120f), V(400f, 70f), "RESUME", UiPalette.Green, UiPalette.GreenLip, 38f);
        menu.restartBtn = Button(c, "RestartButton", Top, V(0f, -120f - PauseRow), V(400f, 70f), "RESTART LEVEL", UiPalette.Orange, UiPalette.OrangeLip, 36f);
        menu.levelSelectBtn = Button(c, "LevelSelectButton", Top, V(0f, -120f - 2 * PauseRow), V(400f, 70f), "LEVEL SELECT", UiPalette.Blue, UiPalette.BlueLip, 36f);
        menu.settingsBtn = Button(c, "SettingsButton", Top, V(0f, -120f - 3 * PauseRow), V(400f, 70f), "SETTINGS", UiPalette.Blue, UiPalette.BlueLip, 36f);
        menu.quitBtn = Button(c, "QuitButton", Top, V(0f, -120f - 4 * PauseRow), V(400f, 70f), "QUIT", UiPalette.Row, UiPalette.PlateSolid, 36f);

        // Wider than the menu page to hold two columns: 260-wide buttons centred at -150 and 150
        // reach 280 either side, leaving 40 to each edge of a 640 card.
        var settings = PauseCard(panel.Transform, "SettingsPage", 600f, 640f);
        menu.settingsPage = settings;
        var s = settings.Transform;
        ShadowedText(s, "Title", Top, V(0f, -26f), V(500f, 80f), "SETTINGS", 56f, UiPalette.White);
        BuildVolumeSlider(s, menu);
        // The same kind of switch as on the HUD; unlike its neighbours it is not stored in the
        // menu component.
        SoundSwitch(s, Top, V(-150f, -218f));
        menu.vibrationBtn = SettingButton(s, "VibrationButton", V(150f, -218f), out menu.vibrationText);
        menu.fullscreenBtn = SettingButton(s, "FullscreenButton", V(-150f, -300f), out menu.fullscreenText);
        menu.vsyncBtn = SettingButton(s, "VSyncButton", V(150f, -300f), out menu.vsyncText);
        menu.frameRateBtn = SettingButton(s, "FrameRateButton", V(0f, -382f), out menu.frameRateText);
        menu.backBtn = Button(s, "BackButton", Bottom, V(0f, 40f), V(360f, 80f), "BACK", UiPalette.Green, UiPalette.GreenLip, 40f);

        // Built after both pages, so its ring lies over them.
        FocusNavigation(panel, menu.resumeBtn);
        // Each object keeps its own active flag, so turning the panel on later shows the menu page
        // while settings stays hidden until it is turned on itself.
        settings.SetActive(false);
        panel.SetActive(false);
        return menu;
    }

    static SceneObject PauseCard(Transform parent, string name, float height, float width = CardWidth)
    {
        var edge = Element(parent, name, Centre, V(0f, 0f), V(width, height));
        // The edge covers the full card and takes raycasts, so a press between the buttons lands
        // on the card and not on what lies behind it.
        Image(edge, UiPalette.CardEdge, UiShape.RoundedRectangle, 36f, raycast: true);
        var face = Stretch(edge.Transform, "Face", 5f);
        Image(face, UiPalette.Card, UiShape.RoundedRectangle, 32f);
        return edge;
    }

    static void BuildVolumeSlider(Transform parent, UiPauseMenu menu)
    {
        var label = Element(parent, "VolumeLabel", Top, V(-190f, -120f), V(200f, 50f));
        menu.volumeText = Text(label, "VOLUME 100%", 26f, UiPalette.White, TextAlignment.MiddleLeft);
        var track = Element(parent, "VolumeSlider", Top, V(90f, -126f), V(320f, 36f));
        // The track takes the presses and carries the slider; the fill and knob are not asked to,
        // so they don't stand in its way.
        Image(track, UiPalette.BarBack, UiShape.RoundedRectangle, 18f, raycast: true);
        var fillArea = Stretch(track.Transform, "Fill", 5f);
        var fill = Image(fillArea, UiPalette.Progress, UiShape.RoundedRectangle, 13f);
        var knob = Element(track.Transform, "Knob", Left, V(0f, 0f), V(40f, 40f));
        Image(knob, UiPalette.White, UiShape.Circle);
        var knobRect = knob.GetComponent<UiRect>()!;
        // With the pivot in the middle, the knob's position is that of its centre. Pivoted at its
        // left edge, the 40-wide knob would sit 20 too far right.
        knobRect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        var slider = track.AddComponent<UiSlider>();
        slider.Fill = fill;
        slider.Knob = knobRect;
        menu.volumeSlider = slider;
    }

    static UiButton SettingButton(Transform parent, string name, System.Numerics.Vector2 position, out UiText caption)
    {
        var button = Button(parent, name, Top, position, V(260f, 62f), "", UiPalette.Row, UiPalette.PlateSolid, 24f);
        // The button is made with an empty caption, and its text is fetched from its children,
        // inactive ones included, so the menu can write the setting's current state there.
        caption = button.SceneObject.GetComponentInChildren<UiText>(includeInactive: true)!;
        return button;
    }
}
