namespace Fivefold.Playtests.Runner;

public sealed class RunnerPlaytests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Autopilot_WinsTheLevel_FromTheBootScene(int buildIndex)
    {
        // The counter that makes the boot scene open this level.
        using var run = new RunnerSession(folder => StoreCounter(folder, buildIndex - 1));
        Assert.True(run.StepUntil(() => run.Scene == buildIndex && run.OnStartPanel, 2f), $"the boot scene did not open level {buildIndex}: {run.Describe()}");
        Assert.True(run.StepUntil(() => run.OnHud, 2f), $"the start panel was never tapped: {run.Describe()}");
        Assert.True(run.StepUntil(() => run.OnWinPanel || run.OnLosePanel, 60f), $"no end panel: {run.Describe()}");
        Assert.True(run.OnWinPanel, $"lost: {run.Describe()}");
        Assert.Equal(buildIndex, run.StoredLevel);
    }

    static void StoreCounter(string folder, int counter)
    {
        var store = new Engine.Storage.KeyValueStore(Engine.Storage.DataFolder.SettingsPath(folder));
        store.SetInt(Game.Level.PrefKeys.LEVEL, counter);
        store.Save();
    }
}
