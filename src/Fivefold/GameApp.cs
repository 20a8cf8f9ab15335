using Fivefold.Content;
using Fivefold.Content.Autopilot;
using Fivefold.Engine.Content;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Storage;
using Fivefold.Game.Analytics;

namespace Fivefold;

/// <summary>
/// A started game: the runtime with its data folder, log file, settings store and scenes, and
/// the first scene loaded. The window, the headless run and the playtests all start here.
/// </summary>
public sealed class GameApp : IDisposable
{
    GameApp(Runtime runtime, SceneManager scenes, PersistentStore store, AnalyticsServices analytics, string dataFolder)
    {
        Runtime = runtime;
        Scenes = scenes;
        Store = store;
        Analytics = analytics;
        DataFolder = dataFolder;
    }

    public Runtime Runtime { get; }
    public SceneManager Scenes { get; }
    public PersistentStore Store { get; }
    public AnalyticsServices Analytics { get; }
    public string DataFolder { get; }

    /// <summary>The bot at the controls with --autopilot; null otherwise.</summary>
    public Autopilot? Autopilot { get; private set; }

    /// <summary>
    /// Prepares the data folder and the runtime, then loads the start scene; null, with one line saying why, when the
    /// data folder cannot be used or the start scene fails to load. <paramref name="log"/> becomes the game's log
    /// (a fresh one when not given); it also writes the data folder's log file when the folder takes files.
    /// </summary>
    public static GameApp? Start(LaunchOptions options, string? contentRoot = null, Logger? log = null)
    {
        log ??= new Logger();
        var check = Engine.Storage.DataFolder.Prepare(Engine.Storage.DataFolder.Resolve(options.DataDir));
        if (check.Access == DataFolderAccess.Unusable)
        {
            log.Error(check.Problem!);
            return null;
        }
        string folder = check.Path;
        bool writable = check.Access == DataFolderAccess.Writable;
        var runtime = new Runtime(options.Seed, log);
        if (writable) log.OpenFile(Engine.Storage.DataFolder.LogPath(folder));
        else log.Warning(check.Problem!);
        log.Info($"Fivefold: data folder {folder}");
        var store = runtime.AddSystem(new PersistentStore(new KeyValueStore(Engine.Storage.DataFolder.SettingsPath(folder), log), saves: writable));
        var analytics = AnalyticsServices.InDataFolder(folder, log);
        // Its journals could only fail there, each with a warning of its own; without it nothing is reported.
        if (writable) runtime.AddSystem(analytics);
        var scenes = GameContent.Install(runtime, contentRoot);
        var app = new GameApp(runtime, scenes, store, analytics, folder);
        scenes.OnSceneLoadFailed += app.ReturnToMenu;
        // Before the first scene, so the bot sees every scene load.
        if (options.Autopilot) app.Autopilot = runtime.AddSystem(new Autopilot { TapEndButtons = true });

        int first = options.Level ?? GameContent.BootIndex;
        if (first >= scenes.SceneCount)
        {
            log.Error($"There is no scene at build index {first}; the build has {scenes.SceneCount}.");
            app.Dispose();
            return null;
        }
        // Always through the boot scene, so its loader, saves, settings and analytics run as in a
        // normal start; the loader then opens the asked level instead of the saved one.
        try { scenes.LoadSceneNow(GameContent.BootIndex); }
        catch (SceneLoadException e)
        {
            log.Error($"Scene load failed: {e.Message}");
            app.Dispose();
            return null;
        }
        if (first != GameContent.BootIndex)
        {
            var loader = Game.Level.LevelLoader.Of(runtime);
            if (loader != null) loader.startBuildIndex = first;
            else
            {
                log.Warning($"The boot scene has no level loader; build index {first} opens without it.");
                scenes.LoadScene(first);
            }
        }
        return app;
    }

    /// <summary>A level whose file cannot be built is refused; the player goes back to the menu instead of staying where the load was asked.</summary>
    void ReturnToMenu(int buildIndex, SceneLoadException e)
    {
        if (buildIndex == GameContent.MenuIndex || buildIndex < 0 || Scenes.ActiveSceneIndex == GameContent.MenuIndex) return;
        Runtime.Log.Error($"The level at build index {buildIndex} cannot be played: {e.Message}. Back to the menu.");
        Scenes.LoadScene(GameContent.MenuIndex);
    }

    public void Dispose()
    {
        Scenes.OnSceneLoadFailed -= ReturnToMenu;
        Store.Flush();
        // Writes what the analytics clients still hold queued; waits a few seconds at most.
        Analytics.Dispose();
        Runtime.Log.CloseFile();
    }
}
