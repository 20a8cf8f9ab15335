using Fivefold.Content;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

/// <summary>
/// The shipped build list as a player meets it: a dozen levels or more after the menu, Runner and
/// Action in turn from a Runner first, and the named index arrays the playtests use agreeing with
/// the type each level file sets.
/// </summary>
public sealed class BuildListTests
{
    static LevelType TypeOf(string file)
    {
        var runtime = new Runtime(1);
        SceneFile.Load(runtime, GameContent.CreateRegistry(GameContent.DefaultRoot), file);
        var managers = runtime.FindObjectsOfType<LevelManager>(includeInactive: true);
        Assert.True(managers.Count == 1, $"{file} has {managers.Count} level managers");
        return managers[0].levelType;
    }

    [Fact]
    public void TheLevels_AlternateRunnerAndAction_FromARunnerFirst()
    {
        Assert.True(GameContent.Levels.Length >= 12, $"only {GameContent.Levels.Length} levels");
        Assert.Equal(GameContent.MenuIndex + 1, GameContent.Levels[0]);
        Assert.Equal(GameContent.BuildList.Length - 1, GameContent.Levels[^1]);
        var types = GameContent.Levels.Select(i => TypeOf(GameContent.BuildList[i].file)).ToList();
        for (int i = 0; i < types.Count; i++)
            Assert.True(types[i] == (i % 2 == 0 ? LevelType.Runner : LevelType.Action),
                $"level {i + 1} ({GameContent.BuildList[GameContent.Levels[i]].name}) is {types[i]}: {string.Join(", ", types)}");
    }

    [Fact]
    public void TheNamedArrays_HoldLevelsOfTheirType_AndTogetherEveryLevelOnce()
    {
        Assert.All(GameContent.RunnerLevels, i => Assert.Equal(LevelType.Runner, TypeOf(GameContent.BuildList[i].file)));
        var action = GameContent.ActionLevels;
        Assert.All(action, i => Assert.Equal(LevelType.Action, TypeOf(GameContent.BuildList[i].file)));
        Assert.Equal(GameContent.Levels, GameContent.RunnerLevels.Concat(action).Order());
        Assert.All(GameContent.RobotLevels.Concat(GameContent.EnemyHandLevels), i => Assert.Contains(i, action));
        // Played in build order within each array.
        foreach (var list in new[] { GameContent.RunnerLevels, action, GameContent.RobotLevels, GameContent.EnemyHandLevels })
            Assert.Equal(list.Order(), list);
    }

    [Theory]
    [InlineData("Boot", 0)]
    [InlineData("Menu", 1)]
    public void IndexOf_FindsTheFixedScenes_AndRefusesAnUnknownName(string name, int index)
    {
        Assert.Equal(index, GameContent.IndexOf(name));
        var error = Assert.Throws<ArgumentException>(() => GameContent.IndexOf(name + "X"));
        Assert.Contains($"'{name}X'", error.Message);
    }
}
