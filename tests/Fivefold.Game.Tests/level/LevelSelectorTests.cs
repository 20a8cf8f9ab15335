using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

public sealed class LevelSelectorTests
{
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

        Buttons(selector)[2].GetComponentInChildren<UiButton>()!.Click();
        game.Step();

        Assert.Equal(4, game.Scenes.ActiveSceneIndex);
        Assert.Equal(3, SaveData.Of(game.Runtime)!.GetLevel());
    }

    [Fact]
    public void TwoScenes_GiveNoButton_AndSaySoWhenDebugging()
    {
        using var game = new LevelSelectorScene(2, tuneSelector: s => s.debugger = true);
        using var log = game.Runtime.Log.Capture();
        game.Boot();
        game.Step(3);

        Assert.Empty(Buttons(game.Runtime.FindObjectOfType<LevelSelectorUI>()!));
        Assert.Contains(log.OfLevel(LogLevel.Error), l => l.Message == "No Scene was found to add!");
    }

    [Fact]
    public void OneSceneMode_ListsTheLoadersLevels_AndTheSecondOpensBuildIndexTwoWithLevelOne()
    {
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
        using var game = new LevelSelectorScene(5, loader => loader.loadInOneScene = true, s => s.debugger = true);
        using var log = game.Runtime.Log.Capture();
        game.Boot();
        game.Step(3);

        Assert.Empty(Buttons(game.Runtime.FindObjectOfType<LevelSelectorUI>()!));
        Assert.Contains(log.OfLevel(LogLevel.Error), l => l.Message == "Levels Count must be more than zero!");
    }
}
