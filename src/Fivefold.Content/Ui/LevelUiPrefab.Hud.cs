/*
 * Builds the in-game HUD panel: touch stick, back button, progress bar, objective, health, ring
 * counter, sound switch and drag hint. BuildHud adds the panel component first, then passes it to
 * the helpers, which store in it the images and texts they create. The row constants are offsets
 * down from the window's top that keep the readouts from running into one another. Other parts of
 * the prefab rely on the result: the collect flight looks up the ring counter by name, and the
 * pause button is placed in the first row.
 */
using Fivefold.Engine.Input;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

public static partial class LevelUiPrefab
{
    // Rows from the top of the window; they fit side by side down to a 720-unit-wide portrait window.
    const float FirstRow = -24f;
    /// <summary>
    /// The objective plate starts 14 higher, at -90, which is 12 below the progress bar's lower
    /// edge at -78.
    /// </summary>
    const float SecondRow = -104f;
    /// <summary>
    /// Shared by health on the left and rings on the right: in a 720-wide window the first ends at
    /// 320 and the second starts at 520.
    /// </summary>
    const float ThirdRow = -170f;
    /// <summary>
    /// The third row's plates are 56 tall and end at -226, so this leaves 14 below them.
    /// </summary>
    const float FourthRow = -240f;
    const float BarWidth = 460f;

    static SceneObject BuildHud(Transform parent, out UiPanel_Hud component)
    {
        var panel = Panel(parent, "HudPanel");
        var p = panel.Transform;
        component = panel.AddComponent<UiPanel_Hud>();

        // First: the stick's touch area covers the window under every readout and button.
        VirtualJoystick.Create(p, V(200f, 270f), 230f);

        var menu = Button(p, "MenuButton", TopLeft, V(20f, FirstRow + 4f), V(76f, 72f), "\u2190", UiPalette.Blue, UiPalette.BlueLip, 46f);
        // The field's name differs from the button's role: it receives the back-arrow button.
        component.tempRestartBtn = menu;

        BuildProgressBar(p, component);

        var objective = Pill(p, "Objective", Top, V(0f, SecondRow + 14f), V(440f, 56f));
        component.objectiveTmp = Text(Stretch(objective.Transform, "ObjectiveText"), "", 34f, UiPalette.White);

        BuildHealthBar(p, component);
        BuildRingCounter(p, component);
        SoundSwitch(p, TopRight, V(-20f, FourthRow));
        BuildHint(p);
        return panel;
    }

    static void BuildProgressBar(Transform p, UiPanel_Hud hud)
    {
        var back = Element(p, "ProgressBar", Top, V(-10f, FirstRow - 14f), V(BarWidth, 40f));
        Image(back, UiPalette.BarBack, UiShape.RoundedRectangle, 20f);
        var fillArea = Stretch(back.Transform, "Fill", 6f);
        // The corner radius is the bar's less the inset, 20 - 6 = 14, so the gap around the fill
        // stays even at the corners. The health bar follows the same rule with 13 - 4 = 9.
        hud.progressImg = Image(fillArea, UiPalette.Progress, UiShape.RoundedRectangle, 14f);
        hud.progressImg.FillAmount = 0f;

        // The start of the course: a round cap at the bar's left end.
        var start = Element(back.Transform, "StartMark", Left, V(-14f, 0f), V(34f, 34f));
        Image(start, UiPalette.White, UiShape.Circle);
        var startCore = Element(start.Transform, "Core", Centre, V(0f, 0f), V(18f, 18f));
        Image(startCore, UiPalette.Progress, UiShape.Circle);

        // The finish: a chequered flag on a pole just past the bar's right end.
        var flag = Element(back.Transform, "FinishLine", Right, V(46f, 6f), V(48f, 36f));
        hud.finishLineImg = Image(flag, UiPalette.White);
        // Centred 10 below the flag's middle, the 60-tall pole shows 2 above the 36-tall flag and
        // 22 below it.
        var pole = Element(flag.Transform, "Pole", Left, V(-6f, -10f), V(6f, 60f));
        Image(pole, new Color(0.85f, 0.85f, 0.9f));
        const float cell = 12f;
        for (int row = 0; row < 3; row++)
        for (int column = 0; column < 4; column++)
        {
            // Odd cells are left as the white flag behind them: of the 4 by 3 cells, row 0 darkens
            // columns 0 and 2, row 1 columns 1 and 3. Cells of 12 fill the 48 by 36 flag exactly.
            if ((row + column) % 2 == 1) continue;
            var square = Element(flag.Transform, $"Check{row}{column}", TopLeft, V(column * cell, -row * cell), V(cell, cell));
            Image(square, new Color(0.08f, 0.08f, 0.12f));
        }
    }

    static void BuildHealthBar(Transform p, UiPanel_Hud hud)
    {
        var plate = Pill(p, "Health", TopLeft, V(20f, ThirdRow), V(300f, 56f));
        var heart = Element(plate.Transform, "Heart", Left, V(12f, 2f), V(44f, 50f));
        Text(heart, "\u2665", 46f, UiPalette.Health);
        var back = Element(plate.Transform, "HealthBar", Left, V(62f, 0f), V(220f, 26f));
        Image(back, UiPalette.BarBack, UiShape.RoundedRectangle, 13f);
        var fill = Stretch(back.Transform, "Fill", 4f);
        hud.healthBarImg = Image(fill, UiPalette.Health, UiShape.RoundedRectangle, 9f);
    }

    static void BuildRingCounter(Transform p, UiPanel_Hud hud)
    {
        // The names Rings, RingIcon and RingCount are looked up by BuildCollectFlight, which
        // expects this plate directly under the HUD; renaming or nesting it breaks that lookup.
        var plate = Pill(p, "Rings", TopRight, V(-20f, ThirdRow), V(180f, 56f));
        RingIcon(plate.Transform, "RingIcon", Left, V(12f, 0f), 40f);
        var count = Element(plate.Transform, "RingCount", Right, V(-22f, 0f), V(100f, 56f));
        hud.collectableTmp = Text(count, "0", 44f, UiPalette.White, TextAlignment.MiddleRight);
        // Keeps the number from taking presses meant for the stick's touch area beneath it.
        hud.collectableTmp.RaycastTarget = false;
    }

    // Gone at the first touch: the drag it describes is the next thing the player does.
    static void BuildHint(Transform p)
    {
        var hint = Pill(p, "DragHint", Bottom, V(0f, 40f), V(520f, 70f));
        Text(Stretch(hint.Transform, "HintText"), "Drag anywhere to move", 34f, UiPalette.Muted);
        hint.AddComponent<UITutorial>();
    }
}
