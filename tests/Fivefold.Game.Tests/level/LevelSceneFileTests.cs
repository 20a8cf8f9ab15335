/*
 * Boots a runtime from two JSON scene files in a temporary folder and checks that the fields and
 * references in the data reach the live components. The boot scene's loader, with manualLoad set
 * by its file, opens build index 1, where GameFlowService receives the GameEvents of another
 * object by that object's name. The store, the component registry and the scene list are all set
 * up before scene 0 is loaded, because the load draws on them.
 */
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Storage;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

/// <summary>The boot and level scenes as level data writes them: component fields and references from files.</summary>
public sealed class LevelSceneFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fivefold-levelfiles-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void BootFile_WithManualLoad_OpensTheMenu_AndTheLevelFileWiresItsRegistry()
    {
        string content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(content, "levels", "boot.json"), """
            { "objects": [ { "name": "Boot", "components": [
                { "type": "BrisvanePersistent" }, { "type": "SaveData" }, { "type": "GameSettings" },
                { "type": "LevelLoader", "fields": { "manualLoad": true } } ] } ] }
            """);
        File.WriteAllText(Path.Combine(content, "levels", "menu.json"), """
            { "objects": [
                { "name": "Flow", "components": [ { "type": "GameFlowService", "fields": { "gameEvents": { "ref": "Round" } } } ] },
                { "name": "Round", "components": [ { "type": "GameEvents" } ] } ] }
            """);
        var runtime = new Runtime(1);
        runtime.AddSystem(new PersistentStore(new KeyValueStore(DataFolder.SettingsPath(folder))));
        var registry = new ContentRegistry(content);
        registry.Components.RegisterAssembly(typeof(GameEvents).Assembly);
        var scenes = runtime.AddSystem(new SceneManager { Content = registry });
        scenes.AddScene("Boot", "levels/boot.json");
        scenes.AddScene("Menu", "levels/menu.json");
        // A fresh counter of 1 would open build index 2 in a normal load. With this entry in place
        // that index exists, so the check for index 1 shows that manualLoad was read from the
        // file.
        scenes.AddScene("Level", "levels/menu.json");

        scenes.LoadSceneNow(0);
        new HeadlessDriver(runtime).Run(2);

        Assert.Equal(1, scenes.ActiveSceneIndex);
        Assert.True(LevelLoader.Of(runtime)!.manualLoad);
        Assert.Same(runtime.FindByName("Round")!.GetComponent<GameEvents>(), GameFlowService.Of(runtime)!.gameEvents);
        Assert.Equal(0f, runtime.Time.TimeScale);
        // An empty store reads as level 1, so the 0 shows that the manual load stored the counter
        // of the scene it opened, build index 1 minus 1.
        Assert.Equal(0, SaveData.Of(runtime)!.GetLevel());
    }
}
