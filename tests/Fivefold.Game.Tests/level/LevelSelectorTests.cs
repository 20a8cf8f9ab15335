/*
 * Drives the menu's level selector by click, arrow keys and Enter, and checks which scene opens
 * and which counter is stored. LevelSelectorScene supplies a runtime in which scene 0 boots, scene
 * 1 is the menu and the rest are levels, so a build of n scenes should list n - 2 levels. Each
 * test boots, steps a few frames so that the buttons exist and are laid out, and then reads them
 * as the children of c_levels. Settings that the menu depends on, such as screen size, input
 * backend and log capture, are put in place before Boot.
 */
using Fivefold.Engine.Input;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

public sealed class LevelSelectorTests
{
    /// <summary>
    /// Child order is button order, so index i stands for the button labelled Level i + 1.
    /// </summary>
    static List<SceneObject> Buttons(LevelSelectorUI selector)
    {
        var list = new List<SceneObject>();
        var t = selector.c_levels;
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i).SceneObject);
        return list;
    }

    static string Label(SceneObject button) => button.GetComponentInChildren<UiText>()!.Text;

    [Fact]
    public void SevenScenes_GiveFiveButtons_LabelledAndNamedInOrder()
    {
        // Scenes 0 and 1 are boot and menu, which leaves 2 to 6 and so five levels.
        using var game = new LevelSelectorScene(7);
        game.Boot();
        Assert.Equal(1, game.Scenes.ActiveSceneIndex);
        var selector = game.Runtime.FindObjectOfType<LevelSelectorUI>()!;

        game.Step(2);

        var buttons = Buttons(selector);
        Assert.Equal(["Level 1", "Level 2", "Level 3", "Level 4", "Level 5"], buttons.Select(Label));
        Assert.Equal(["Level 1", "Level 2", "Level 3", "Level 4", "Level 5"], buttons.Select(b => b.Name));
    }

    [Fact]
    public void LevelButtons_SitInRowsInsideTheList_NotOnTopOfEachOther()
    {
        using var game = new LevelSelectorScene(7);
        game.Boot();
        game.Step(3);
        var selector = game.Runtime.FindObjectOfType<LevelSelectorUI>()!;
        var boxes = Buttons(selector).Select(b => b.GetComponent<UiRect>()!.GetScreenBounds()).ToList();

        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
        {
            var (a, sa) = boxes[i];
            var (b, sb) = boxes[j];
            // Two boxes overlap when they do so on both axes. The comparisons are strict, so
            // touching edges pass: a box from 0 to 100 and one starting at 100 do not overlap.
            bool overlap = a.X < b.X + sb.X && b.X < a.X + sa.X && a.Y < b.Y + sb.Y && b.Y < a.Y + sa.Y;
            Assert.False(overlap, $"buttons {i + 1} and {j + 1} overlap");
        }
    }

    [Fact]
    public void ClickingLevelThree_StoresThree_AndOpensBuildIndexFour()
    {
        using var game = new LevelSelectorScene(7);
        game.Boot();
        game.Step(2);
        var selector = game.Runtime.FindObjectOfType<LevelSelectorUI>()!;

        // Button index 2 is Level 3. Two scenes come before the levels, so it opens build index 2
        // + 2 = 4, and the stored counter is that index minus 1.
        Buttons(selector)[2].GetComponentInChildren<UiButton>()!.Click();
        game.Step();

        Assert.Equal(4, game.Scenes.ActiveSceneIndex);
        Assert.Equal(3, SaveData.Of(game.Runtime)!.GetLevel());
    }

    [Fact]
    public void TwoScenes_GiveNoButton_AndSaySoWhenDebugging()
    {
        using var game = new LevelSelectorScene(2, tuneSelector: s => s.debugger = true);
        // Capturing starts before Boot, so an error logged in the very first frames is not lost.
        using var log = game.Runtime.Log.Capture();
        game.Boot();
        game.Step(3);

        Assert.Empty(Buttons(game.Runtime.FindObjectOfType<LevelSelectorUI>()!));
        Assert.Contains(log.OfLevel(LogLevel.Error), l => l.Message == "No Scene was found to add!");
    }

    [Fact]
    public void OneSceneMode_ListsTheLoadersLevels_AndTheSecondOpensBuildIndexTwoWithLevelOne()
    {
        // In this mode the button passes on a level id instead of a scene of its own. The second
        // button has the zero-based id 1 and opens build index 2, whose counter is 1; with a scene
        // for each level it would open index 3 and store 2.
        using var game = new LevelSelectorScene(5, loader => { loader.loadInOneScene = true; loader.levelsCount = 3; });
        game.Boot();
        game.Step(2);
        var buttons = Buttons(game.Runtime.FindObjectOfType<LevelSelectorUI>()!);
        Assert.Equal(["Level 1", "Level 2", "Level 3"], buttons.Select(Label));

        buttons[1].GetComponentInChildren<UiButton>()!.Click();
        game.Step();

        Assert.Equal(2, game.Scenes.ActiveSceneIndex);
        Assert.Equal(1, LevelLoader.Of(game.Runtime)!.allInSceneLevelIdToLoad);
        Assert.Equal(1, SaveData.Of(game.Runtime)!.GetLevel());
    }

    [Fact]
    public void OneSceneMode_WithoutLevels_GivesNoButton_AndSaysSoWhenDebugging()
    {
        // Three level scenes exist, but levelsCount is left unset, so the empty list shows that in
        // this mode the loader's count decides and not the number of scenes.
        using var game = new LevelSelectorScene(5, loader => loader.loadInOneScene = true, s => s.debugger = true);
        using var log = game.Runtime.Log.Capture();
        game.Boot();
        game.Step(3);

        Assert.Empty(Buttons(game.Runtime.FindObjectOfType<LevelSelectorUI>()!));
        Assert.Contains(log.OfLevel(LogLevel.Error), l => l.Message == "Levels Count must be more than zero!");
    }
}

/// <summary>The menu's selector by keys and gamepad, and its grid for a dozen levels and more.</summary>
public sealed class LevelSelectorKeyTests
{
    static List<UiButton> Buttons(LevelSelectorUI selector)
    {
        var t = selector.c_levels;
        var list = new List<UiButton>();
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i).SceneObject.GetComponentInChildren<UiButton>()!);
        return list;
    }

    [Theory]
    [InlineData(12, 1280, 720)]
    [InlineData(14, 1280, 720)]
    [InlineData(18, 1280, 720)]
    [InlineData(14, 720, 1280)]
    [InlineData(14, 1920, 1080)]
    public void ADozenLevelsAndMore_FitBetweenTheHeadingAndTheSoundSwitch(int levels, int width, int height)
    {
        using var game = new LevelSelectorScene(levels + 2);
        // The size is set before the menu exists, so its first layout already uses it.
        game.Runtime.GetOrAddSystem<Engine.Rendering.RenderWorld>().SetScreenSize(width, height);
        game.Boot();
        game.Step(3);
        var selector = game.Runtime.FindObjectOfType<LevelSelectorUI>()!;
        var root = selector.Transform;
        var heading = root.Find("SelectLevel")!.SceneObject.GetComponent<UiRect>()!.GetScreenBounds();
        var toggle = root.Find("SoundToggle")!.SceneObject.GetComponent<UiRect>()!.GetScreenBounds();
        var buttons = Buttons(selector);
        Assert.Equal(levels, buttons.Count);
        foreach (var b in buttons)
        {
            var (min, size) = b.SceneObject.GetComponent<UiRect>()!.GetScreenBounds();
            // Screen Y grows upwards here: the sound switch lies below the list and the heading
            // above it. A button must clear the switch's top edge and end under the heading's
            // lower one.
            Assert.True(min.Y > toggle.Min.Y + toggle.Size.Y, $"{b.Name} at {min} reaches the sound switch");
            Assert.True(min.Y + size.Y < heading.Min.Y, $"{b.Name} at {min} reaches the heading");
            // The upper bound is the width minus the button's own, which keeps its right edge on
            // the screen as well.
            Assert.InRange(min.X, 0f, width - size.X);
        }
    }

    [Fact]
    public void TheFirstLevelHasTheFocus_TheArrowsMoveIt_AndAHeldEnterOpensTheFocusedLevelOnce()
    {
        using var game = new LevelSelectorScene(16);
        var keys = new SyntheticInput();
        game.Runtime.GetOrAddSystem<InputSystem>().Backend = keys;
        game.Boot();
        game.Step(3);
        var selector = game.Runtime.FindObjectOfType<LevelSelectorUI>()!;
        var navigator = selector.GetComponent<UiFocusNavigator>()!;
        var buttons = Buttons(selector);
        Assert.Same(buttons[0], navigator.Focused);

        // Down for one frame and up for the next, so that two calls with the same key count as two
        // presses.
        void Press(Key key)
        {
            keys.SetKey(key, true);
            game.Step();
            keys.SetKey(key, false);
            game.Step();
        }
        Press(Key.RightArrow);
        Press(Key.RightArrow);
        Press(Key.DownArrow);
        int columns = selector.c_levels.SceneObject.GetComponent<UiGridLayout>()!.ColumnCount;
        // Two steps right reach index 2 in the first row, and one step down adds a full row. With
        // five columns that is 2 + 5 = 7, the button Level 8. The column count is read from the
        // layout because it depends on the fit.
        int focused = 2 + columns;
        Assert.Same(buttons[focused], navigator.Focused);
        var ring = navigator.focusRing!;
        Assert.True(ring.SceneObject.ActiveInHierarchy);
        var (ringMin, ringSize) = ring.Rect.GetScreenBounds();
        var (min, size) = buttons[focused].SceneObject.GetComponent<UiRect>()!.GetScreenBounds();
        // Strict on all four sides: a ring of exactly the button's size would fail.
        Assert.True(ringMin.X < min.X && ringMin.Y < min.Y && ringMin.X + ringSize.X > min.X + size.X && ringMin.Y + ringSize.Y > min.Y + size.Y,
            "the ring does not surround the focused level");

        int loads = 0;
        // Subscribed after Boot, so the boot and menu loads are not counted.
        game.Scenes.OnSceneLoaded += _ => loads++;
        keys.SetKey(Key.Enter, true);
        // Enter stays down for ten frames and must still cause a single load, although the scene
        // changes while it is held.
        game.Step(10);
        Assert.Equal(1, loads);
        Assert.Equal(selector.ignoreScenes + focused, game.Scenes.ActiveSceneIndex);
        Assert.Equal(focused + 1, SaveData.Of(game.Runtime)!.GetLevel());
    }
}
