/*
 * Feeds single-object levels with one extreme number each to SceneFile.Build and expects a
 * SceneLoadException that names the file, the JSON path and the allowed range. Each row of
 * Extremes supplies the object, the path and the range text, and the one test wraps the object in
 * a level.
 */
using Fivefold.Content;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;

namespace Fivefold.Game.Tests.Level;

/// <summary>Extreme numbers in level data are refused where they are read, with the file and the JSON path.</summary>
public sealed class LevelValueRangeTests
{
    /// <summary>
    /// The numbers are valid JSON and fit a float, even 1e-45 and 3.4e38, so it takes a range check
    /// to refuse them. Where several elements are out of range, as in the hand's scale, the first
    /// is the one reported. An override key containing a slash appears in the path in brackets and
    /// quotes, not after a dot.
    /// </summary>
    public static TheoryData<string, string, string, string> Extremes => new()
    {
        // case, one object of a level, JSON path, problem
        { "interface scaler's short side", """{ "name": "Ui", "components": [ { "type": "UiShortSideScaler", "fields": { "shortSide": 1e-45 } } ] }""",
            "$.objects[0].components[0].fields.shortSide", "outside 16 to 16384" },
        { "hand scale", """{ "prefab": "PlayerHand", "scale": [1e20, 1e20, 1e20] }""", "$.objects[0].scale[0]", "outside -1000 to 1000" },
        { "hand walk speed", """{ "prefab": "PlayerHand", "overrides": { "Hand_Brain": { "walkSpeed": 1e20 } } }""",
            "$.objects[0].overrides.Hand_Brain.walkSpeed", "outside -1000000 to 1000000" },
        { "hand jump", """{ "prefab": "PlayerHand", "overrides": { "Hand_Brain": { "jumpMagnitude": 500 } } }""",
            "$.objects[0].overrides.Hand_Brain.jumpMagnitude", "outside 0 to 100" },
        { "finish far out", """{ "prefab": "EndPlatformCollider", "position": [3.4e38, 0, 0] }""", "$.objects[0].position[0]", "outside -100000 to 100000" },
        { "block of no size", """{ "name": "B", "components": [ { "type": "CourseBlock", "fields": { "size": [0, 1, 1] } } ] }""",
            "$.objects[0].components[0].fields.size[0]", "outside 0.01 to 1000" },
        { "axe that never swings", """{ "prefab": "Obstacle_Axe", "overrides": { "Axe/Obstacle_Axe": { "swingDuration": 0 } } }""",
            "$.objects[0].overrides['Axe/Obstacle_Axe'].swingDuration", "outside 0.05 to 60" },
        { "cliff of a slope", """{ "name": "C", "components": [ { "type": "CourseLayout", "fields": { "segments": [ { "length": 2, "slope": 89 } ] } } ] }""",
            "$.objects[0].components[0].fields.segments[0].slope", "outside -60 to 60" },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void ExtremeValue_IsRefusedWithFileAndPath(string _, string obj, string jsonPath, string problem)
    {
        var runtime = new Runtime(1);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);

        // The object becomes the sole entry of the list, which is why the expected paths start
        // with $.objects[0].
        var e = Assert.Throws<SceneLoadException>(() => SceneFile.Build(runtime, content, "levels/extreme.json", $$"""{ "objects": [ {{obj}} ] }"""));

        Assert.StartsWith($"levels/extreme.json: {jsonPath}: ", e.Message);
        Assert.Contains(problem, e.Message);
        // A refused level must leave nothing behind: no half-built object may stay among the
        // runtime's roots.
        Assert.Empty(runtime.Roots);
    }
}
