/*
 * Checks the start by tapping, what happens to the tap area afterwards, and the layout of the HUD.
 * Each test builds a PanelScene and steps once before it touches anything. The pointer tests then
 * press real screen points, so what lies on top decides who gets the press. The layout test
 * compares the screen bounds of the HUD's elements at several sizes.
 */
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;

namespace Fivefold.Game.Tests.Interface;

public sealed class StartScreenTests
{
    [Fact]
    public void TapAnywhere_StartsTheRoundOnce_AndTheTapAreaBecomesTheHudsBackmostElement()
    {
        var scene = new PanelScene();
        int started = 0;
        scene.Events.OnGameStarted += () => started++;
        scene.Step();
        var area = scene.Find("TapArea");

        scene.Tap(new Vector2(900f, 300f));

        Assert.Equal(1, started);
        Assert.Equal(["HudPanel"], scene.Shown());
        Assert.Same(scene.Manager.hudPanel.Transform, area.Transform.Parent);
        // Sibling index 0 puts the area behind the HUD's other children, so it cannot cover them.
        Assert.Equal(0, area.Transform.SiblingIndex);
        Assert.Null(area.GetComponent<UiTapToStart>());

        scene.Tap(new Vector2(900f, 300f));
        // Even with the start panel brought back, a tap must not start a second round, because the
        // tap component is gone.
        scene.Ui.uiManager.ChangeToPanel(UiManager.PanelScreen.Start);
        scene.Tap(new Vector2(900f, 300f));
        Assert.Equal(1, started);
    }

    [Fact]
    public void AfterTheStart_ThePointerReachesTheJoystick_NotTheOldTapArea()
    {
        var scene = new PanelScene();
        scene.Step();
        scene.Tap(new Vector2(900f, 300f));
        var stick = scene.Runtime.FindObjectOfType<VirtualJoystick>()!;

        scene.Pointer.Press(new Vector2(400f, 300f));
        scene.Step();
        // A second press with no release between them moves the held pointer: 80 pixels to the
        // right, which must read as more than half deflection.
        scene.Pointer.Press(new Vector2(480f, 300f));
        scene.Step();

        Assert.True(stick.IsHeld);
        Assert.True(stick.Horizontal > 0.5f, $"the stick reads the drag ({stick.Horizontal})");
    }

    [Fact]
    public void DragHint_StaysThroughTheStartingTap_AndGoesAtTheNextTouch()
    {
        var scene = new PanelScene();
        scene.Step();
        scene.Tap(new Vector2(900f, 300f));
        var hint = scene.Runtime.FindObjectOfType<UITutorial>(includeInactive: true)!;
        Assert.True(hint.SceneObject.ActiveInHierarchy);

        // The press alone has to hide the hint; no release follows.
        scene.Pointer.Press(new Vector2(400f, 300f));
        scene.Step();

        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 2340)]
    public void HudReadouts_StayOnScreen_AndApart(int width, int height)
    {
        var scene = new PanelScene(width: width, height: height);
        scene.Step();
        scene.Ui.uiPanelStart.OnStartBtnClicked();
        scene.Step();

        string[] names = ["MenuButton", "ProgressBar", "FinishLine", "Objective", "Health", "Rings", "SoundSwitch"];
        var boxes = new (Vector2 min, Vector2 max)[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var (min, size) = scene.Find(names[i]).GetComponent<UiRect>()!.GetScreenBounds();
            boxes[i] = (min, min + size);
            Assert.True(min.X >= 0f && min.Y >= 0f && min.X + size.X <= width && min.Y + size.Y <= height, $"{names[i]} leaves the {width}×{height} screen");
        }
        // Starting j after i visits each pair once: seven names give 21 pairs, one of which is
        // skipped.
        for (int i = 0; i < names.Length; i++)
        for (int j = i + 1; j < names.Length; j++)
        {
            // These two may overlap. One order is enough to test, as ProgressBar stands before
            // FinishLine in the list.
            if (names[i] == "ProgressBar" && names[j] == "FinishLine") continue;
            // Boxes overlap only if they do so on both axes. Touching edges are allowed: one
            // ending at x = 100 and one starting there fail the strict comparison.
            bool overlap = boxes[i].min.X < boxes[j].max.X && boxes[j].min.X < boxes[i].max.X
                && boxes[i].min.Y < boxes[j].max.Y && boxes[j].min.Y < boxes[i].max.Y;
            Assert.False(overlap, $"{names[i]} overlaps {names[j]} on a {width}×{height} screen");
        }
    }
}
