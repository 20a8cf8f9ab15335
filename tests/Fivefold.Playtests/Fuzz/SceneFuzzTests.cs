namespace Fivefold.Playtests.Fuzz;

/// <summary>
/// Damaged level and prefab files, a few dozen seeded ways each: each is refused with its file and
/// JSON path, or loads and plays without an exception or a non-finite transform.
/// </summary>
public sealed class SceneFuzzTests : IDisposable
{
    const int CasesPerFile = 30;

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
}
