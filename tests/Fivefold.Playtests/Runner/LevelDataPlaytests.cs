/*
 * Edits one level file in a temporary copy of the content, then plays it through a headless
 * session. A missing required reference must send the game to the menu with an error that
 * pinpoints it, while an empty autopilot route must leave the hand standing with a single warning.
 */
using Fivefold.Content;
using Fivefold.Engine.Logging;

namespace Fivefold.Playtests.Runner;

/// <summary>Level data that cannot work is refused where it is read, and data that merely does nothing plays on quietly.</summary>
public sealed class LevelDataPlaytests
{
    static int FirstLevel => GameContent.RunnerLevels[0];

    [Fact]
    public void LevelWithoutItsInputOverride_IsRefusedWithFileAndPath_AndTheGameReturnsToTheMenu()
    {
        // Without this override nothing fills playerInput. The expected path says objects[0], so
        // LevelRig has to stay the first object in the level file.
        using var content = new EditedContent(FirstLevel, level =>
            EditedContent.Object(level, "LevelRig")["overrides"]!.AsObject().Remove("Player/PlayerService"));
        using var run = new RunnerSession(contentRoot: content.Root);

        Assert.True(run.StepUntil(() => run.Scene == GameContent.MenuIndex, 2f), run.Describe());
        Assert.Contains(run.Log.OfLevel(LogLevel.Error), l => l.Message.Contains(
            $"{content.File}: $.objects[0].overrides['Player/PlayerService'].playerInput: PlayerService.playerInput is required and was left empty"));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    public void RouteWithNoPoints_LeavesTheStickAlone_AndSaysSoOnce(string points)
    {
        // Parsing "null" yields a null node, so the two cases write an empty array and a JSON
        // null.
        using var content = new EditedContent(FirstLevel, level =>
            EditedContent.Object(level, "AutopilotRoute")["components"]![0]!["fields"]!["points"] = System.Text.Json.Nodes.JsonNode.Parse(points));
        using var run = new RunnerSession(contentRoot: content.Root);

        Assert.True(run.StepUntil(() => run.Scene == FirstLevel && run.OnHud, 3f), run.Describe());
        var start = run.Hand!.Transform.Position;
        // 120 frames at the default 1/60 s are two seconds, time enough for a stray stick push to
        // show as movement.
        for (int i = 0; i < 120; i++) run.Step();

        Assert.True(run.OnHud, run.Describe());
        Assert.True(System.Numerics.Vector3.Distance(start, run.Hand!.Transform.Position) < 0.3f, run.Describe());
        // The log covers the whole run, so a warning repeated each frame would fail here.
        Assert.Single(run.Log.OfLevel(LogLevel.Warning), l => l.Message.Contains("has no points"));
        Assert.Empty(run.Log.OfLevel(LogLevel.Error));
    }
}
