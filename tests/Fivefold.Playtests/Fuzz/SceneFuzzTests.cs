using System.Text.Json.Nodes;

namespace Fivefold.Playtests.Fuzz;

/// <summary>
/// Damaged level and prefab files, a hundred seeded ways each: each is refused with its file and
/// JSON path, or loads and plays without an exception or a non-finite transform.
/// </summary>
public sealed class SceneFuzzTests : IDisposable
{
    const int CasesPerFile = 100;

    readonly string folder = Directory.CreateTempSubdirectory("fivefold-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    public static TheoryData<string> Files => new(SceneFuzz.Files);

    [Theory]
    [MemberData(nameof(Files))]
    public void DamagedFile_IsRefusedWithFileAndPath_OrPlaysCleanly(string file)
    {
        var failures = new List<string>();
        int refused = 0;
        for (int seed = 1; seed <= CasesPerFile; seed++)
        {
            var result = SceneFuzz.Run(file, seed, folder);
            if (!result.Passed) failures.Add(result.ToString());
            else if (result.Outcome == SceneFuzz.Outcome.Refused) refused++;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // The damage reaches the loader's checks: some of it must be refused.
        Assert.InRange(refused, 1, CasesPerFile);
    }

    // Values at the edge of what a file may hold: they load, and the level plays without a fault.
    [Theory]
    [InlineData("levels/runner1.json", "PlayerHand", "scale", "[1000, 1000, 1000]")]
    [InlineData("levels/runner1.json", "PlayerHand", "scale", "[0.001, 0.001, 0.001]")]
    [InlineData("levels/runner1.json", "PlayerHand", "scale", "[-1, 1, 1]")]
    [InlineData("levels/runner1.json", "PlayerHand", "position", "[100000, -100000, 100000]")]
    [InlineData("levels/runner1.json", "FatalZone", "scale", "[1000, 1000, 1000]")]
    [InlineData("levels/course.json", "TrainingDummy", "scale", "[1000, 0.001, 1000]")]
    public void ValuesAtTheBounds_PlayWithoutAFault(string file, string objectName, string key, string value)
    {
        var result = SceneFuzz.Run(file, level =>
        {
            var obj = level["objects"]!.AsArray().OfType<JsonObject>().First(o => (string?)o["name"] == objectName);
            obj[key] = JsonNode.Parse(value);
        }, $"{objectName}.{key} = {value}", folder);
        Assert.True(result.Outcome == SceneFuzz.Outcome.Ran, result.ToString());
    }
}
