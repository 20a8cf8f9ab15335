/*
 * Opens the menu scene in a RunnerSession and compares rectangles read from the live interface.
 * The test waits for the level buttons, turns each into a Box, and holds it against the screen's
 * edges, the later buttons, the heading and the sound switch. Box keeps two corners rather than a
 * corner and a size, which makes both checks plain comparisons.
 */
using Fivefold.Content;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.App;

/// <summary>
/// The menu of the shipped build: one button per level, each wholly on the screen, none over
/// another, over the heading or over the sound switch.
/// </summary>
public sealed class MenuLayoutPlaytests
{
    [Fact]
    public void EveryLevelButton_IsOnTheScreen_ClearOfTheOthersTheHeadingAndTheSoundSwitch()
    {
        using var run = new RunnerSession(level: GameContent.MenuIndex);
        var selector = run.Runtime.FindObjectOfType<LevelSelectorUI>()!;
        // The buttons may not exist on the first frame, so their count is awaited for up to a
        // second.
        Assert.True(run.StepUntil(() => selector.c_levels.ChildCount == GameContent.Levels.Length, 1f),
            $"{selector.c_levels.ChildCount} buttons for {GameContent.Levels.Length} levels");
        run.Step();

        var screen = Screen.Of(run.Runtime);
        var buttons = Enumerable.Range(0, selector.c_levels.ChildCount)
            .Select(i => (name: selector.c_levels.GetChild(i).SceneObject.Name, box: BoxOf(selector.c_levels.GetChild(i).SceneObject.GetComponent<UiRect>()!)))
            .ToList();
        var others = new List<(string name, Box box)>
        {
            ("the sound switch", BoxOf(run.Runtime.FindObjectOfType<UiSoundToggle>()!.SceneObject.GetComponent<UiRect>()!)),
            ("the heading", BoxOf(run.Runtime.FindObjectsOfType<UiText>().First(t => t.Text == "SELECT LEVEL").SceneObject.GetComponent<UiRect>()!)),
        };
        for (int i = 0; i < buttons.Count; i++)
        {
            var (name, box) = buttons[i];
            Assert.True(box.MinX >= 0 && box.MinY >= 0 && box.MaxX <= screen.Width && box.MaxY <= screen.Height,
                $"{name} at {box} is not wholly on the {screen.Width}x{screen.Height} screen");
            // Overlap is symmetric, so each pair of buttons is compared once: with three, 0-1, 0-2
            // and 1-2.
            foreach (var other in buttons.Skip(i + 1).Concat(others))
                Assert.False(box.Overlaps(other.box), $"{name} at {box} overlaps {other.name} at {other.box}");
        }
    }

    readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        /// <summary>
        /// Strict comparisons let boxes touch: one ending at x 100 doesn't overlap one starting at
        /// 100.
        /// </summary>
        public bool Overlaps(Box o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;
    }

    static Box BoxOf(UiRect rect)
    {
        var (min, size) = rect.GetScreenBounds();
        return new Box(min.X, min.Y, min.X + size.X, min.Y + size.Y);
    }
}
