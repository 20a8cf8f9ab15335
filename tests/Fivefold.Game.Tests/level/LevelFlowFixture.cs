using System.Text.Json;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Storage;
using Fivefold.Game.Analytics;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

/// <summary>
/// A whole game in a temporary data folder: the key-value store, the local analytics clients and a build
/// of code-built scenes — 0 the boot scene with the persistent loader, saves, settings and analytics,
/// 1 the menu, 2 and up levels with the four registries and their round events.
/// </summary>
public sealed class LevelFlowFixture : IDisposable
{
    public LevelFlowFixture(int sceneCount = 10, int? storedLevel = null)
    {
        DataFolder = Directory.CreateTempSubdirectory("fivefold-level-").FullName;
        var values = new KeyValueStore(Engine.Storage.DataFolder.SettingsPath(DataFolder));
        if (storedLevel != null) values.SetInt(PrefKeys.LEVEL, storedLevel.Value);
        Runtime = new Runtime(1);
        Driver = new HeadlessDriver(Runtime);
        Store = Runtime.AddSystem(new PersistentStore(values));
        Analytics = Runtime.AddSystem(AnalyticsServices.InDataFolder(DataFolder, Runtime.Log));
        Scenes = Runtime.AddSystem(new SceneManager());
        Scenes.AddScene("Boot", BuildBoot);
        Scenes.AddScene("Menu", static r => r.CreateObject("Menu"));
        for (int i = 2; i < sceneCount; i++)
        {
            int index = i;
            Scenes.AddScene($"Level{index}", r => BuildLevel(r, index));
        }
    }

    public string DataFolder { get; }
    public Runtime Runtime { get; }
    public HeadlessDriver Driver { get; }
    public PersistentStore Store { get; }
    public AnalyticsServices Analytics { get; }
    public SceneManager Scenes { get; }

    /// <summary>Called on each level's root object while the level is built, before any of its callbacks.</summary>
    public Action<SceneObject>? DecorateLevel { get; set; }

    public GameEvents Events => GameFlowService.Of(Runtime)!.gameEvents!;

    /// <summary>Loads the boot scene and runs its first frame, at whose end the loader has opened a scene.</summary>
    public void Boot()
    {
        Scenes.LoadSceneNow(0);
        Driver.Step();
    }

    /// <summary>The counter as the settings file holds it once this frame's changes are saved; null when absent.</summary>
    public int? SavedLevel()
    {
        var file = new KeyValueStore(Engine.Storage.DataFolder.SettingsPath(DataFolder));
        return file.HasKey(PrefKeys.LEVEL) ? file.GetInt(PrefKeys.LEVEL) : null;
    }

    /// <summary>The progression events written to the game-analytics file so far, oldest first.</summary>
    public List<Progression> Progressions()
    {
        Assert.True(Analytics.Flush(TimeSpan.FromSeconds(10)), "the analytics journals did not drain");
        var result = new List<Progression>();
        string path = Path.Combine(DataFolder, AnalyticsServices.FolderName, LocalGameAnalyticsService.FileName);
        if (!File.Exists(path)) return result;
        foreach (string line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("call").GetString() != "progressionEvent") continue;
            result.Add(new Progression(
                root.GetProperty("status").GetString()!,
                root.GetProperty("progression01").GetString()!,
                root.TryGetProperty("progression02", out var second) ? second.GetString() : null));
        }
        return result;
    }

    public void Dispose()
    {
        Analytics.Dispose();
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
    }

    static void BuildBoot(Runtime r)
    {
        var boot = r.CreateObject("Boot");
        boot.AddComponent<BrisvanePersistent>();
        boot.AddComponent<LevelLoader>();
        boot.AddComponent<SaveData>();
        boot.AddComponent<GameSettings>();
        var analytics = r.CreateObject("Analytics");
        analytics.AddComponent<FacebookTracker>();
        analytics.AddComponent<FirebaseInitializer>();
        analytics.AddComponent<GAInitializer>();
        analytics.AddComponent<GADataEventManager>();
    }

    void BuildLevel(Runtime r, int index)
    {
        var level = r.CreateObject($"Level{index}");
        var flow = level.AddComponent<GameFlowService>();
        flow.gameEvents = level.AddComponent<GameEvents>();
        var services = r.CreateObject("Services", level.Transform);
        services.AddComponent<FxService>();
        services.AddComponent<PlayerService>();
        services.AddComponent<UIService>();
        DecorateLevel?.Invoke(level);
    }
}
