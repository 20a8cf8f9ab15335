using Fivefold.Content.Ui;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Storage;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

/// <summary>
/// A build of <c>sceneCount</c> code-built scenes in a temporary data folder: 0 boots the persistent
/// loader and saves, whose manual load opens 1, the menu with the game's menu prefab; the rest are
/// empty levels.
/// </summary>
internal sealed class LevelSelectorScene : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fivefold-selector-").FullName;

    public LevelSelectorScene(int sceneCount, Action<LevelLoader>? tuneLoader = null, Action<LevelSelectorUI>? tuneSelector = null)
    {
        Runtime = new Runtime(1);
        Store = Runtime.AddSystem(new PersistentStore(new KeyValueStore(DataFolder.SettingsPath(folder))));
        Scenes = Runtime.AddSystem(new SceneManager());
        Scenes.AddScene("Boot", r =>
        {
            var boot = r.CreateObject("Boot");
            boot.AddComponent<BrisvanePersistent>();
            boot.AddComponent<SaveData>();
            var loader = boot.AddComponent<LevelLoader>();
            loader.manualLoad = true;
            tuneLoader?.Invoke(loader);
        });
        if (sceneCount > 1)
            Scenes.AddScene("Menu", r =>
            {
                var selector = MenuUiPrefab.Build(r, null).GetComponent<LevelSelectorUI>()!;
                tuneSelector?.Invoke(selector);
            });
        for (int i = 2; i < sceneCount; i++) Scenes.AddScene($"Level{i}", r => r.CreateObject("Level"));
    }

    public Runtime Runtime { get; }
    public PersistentStore Store { get; }
    public SceneManager Scenes { get; }

    /// <summary>Boots; the loader opens the menu at the end of the first frame.</summary>
    public void Boot()
    {
        Scenes.LoadSceneNow(0);
        Runtime.Tick(1f / 60f);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(1f / 60f);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
