/*
 * Starts the headless game on a damaged file and checks that it logs the damage and keeps running.
 * One test writes a cut-off settings file before the start and expects the default first level;
 * the other breaks a level file in a copied content folder and expects the menu.
 */
using Fivefold.Content;
using Fivefold.Engine.Logging;
using Fivefold.Game.Level;

namespace Fivefold.Playtests.Runner;

/// <summary>A damaged file on disk never stops the game: it says what is wrong and plays on.</summary>
public sealed class DamagedFilePlaytests
{
    [Fact]
    public void DamagedSettingsFile_IsKeptAside_AndTheGameStartsFromDefaults()
    {
        // The JSON stops inside a property name, so it cannot parse. The lambda writes it before
        // the game starts and first reads its settings.
        const string garbage = "{\"Level\": 3, \"sound";
        using var run = new RunnerSession(folder => File.WriteAllText(Engine.Storage.DataFolder.SettingsPath(folder), garbage));

        var aside = run.Store.SetAsidePath;
        Assert.NotNull(aside);
        Assert.Equal(garbage, File.ReadAllText(aside));
        Assert.Contains(run.Log.OfLevel(LogLevel.Warning), l => l.Message.Contains("is damaged") && l.Message.Contains(aside));
        // Defaults: the first level, and the round plays.
        Assert.True(run.StepUntil(() => run.Scene == GameContent.RunnerLevels[0] && run.OnStartPanel, 2f), run.Describe());
        Assert.True(run.StepUntil(() => run.OnHud, 2f), run.Describe());
        Assert.Equal(1, run.StoredLevel);
    }

    [Fact]
    public void DamagedLevelFile_IsRefused_AndTheGameReturnsToTheMenu()
    {
        string root = Directory.CreateTempSubdirectory("fivefold-content-").FullName;
        try
        {
            CopyFolder(Path.Combine(GameContent.DefaultRoot, "levels"), Path.Combine(root, "levels"));
            CopyFolder(Path.Combine(GameContent.DefaultRoot, "prefabs"), Path.Combine(root, "prefabs"));
            var broken = Path.Combine(root, GameContent.BuildList[GameContent.RunnerLevels[0]].file);
            // Keeps the first 200 characters, which leaves the JSON unclosed. The range throws if
            // the level file is shorter than that.
            File.WriteAllText(broken, File.ReadAllText(broken)[..200]);

            // Declared inside the try, so the session is disposed before the finally block deletes
            // the folder it plays from.
            using var run = new RunnerSession(contentRoot: root);
            Assert.True(run.StepUntil(() => run.Scene == GameContent.MenuIndex, 2f), run.Describe());
            Assert.Contains(run.Log.OfLevel(LogLevel.Error), l => l.Message.Contains("cannot be played") && l.Message.Contains("runner1.json"));
            // The menu runs and lists the levels.
            for (int i = 0; i < 10; i++) run.Step();
            Assert.Equal(GameContent.MenuIndex, run.Scene);
            Assert.NotEmpty(run.Runtime.FindObjectsOfType<LevelSelectorUI>());
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Copies the files directly in the folder, without subfolders.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
