using Fivefold.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Storage;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;

namespace Fivefold.Playtests.Runner;

/// <summary>
/// The whole game started headless as a player starts it, from the boot scene, on a data folder of its
/// own, with the autopilot at the controls. Deleted with its data folder when disposed.
/// </summary>
public sealed class RunnerSession : IDisposable
{
    /// <summary>Frame time of the run unless a session is given its own.</summary>
    public const float DefaultDt = 1f / 60f;

    /// <param name="prepare">Runs on the fresh data folder before the game starts (to store a counter or damage a file).</param>
    /// <param name="contentRoot">A folder with the scene files to play instead of the shipped ones.</param>
    /// <param name="seed">Seed of the game's random numbers (which way each axe swings first, among others).</param>
    /// <param name="level">The build index asked for on the command line (--level); none starts as a player does.</param>
    /// <param name="dt">Frame time of every step: 1/30 s plays the game at 30 frames a second.</param>
    public RunnerSession(Action<string>? prepare = null, string? contentRoot = null, int seed = 1, int? level = null, float dt = DefaultDt)
    {
        Dt = dt;
        DataFolder = Directory.CreateTempSubdirectory("fivefold-runner-").FullName;
        prepare?.Invoke(DataFolder);
        var log = new Engine.Logging.Logger();
        Log = log.Capture();
        var args = new List<string> { "--headless", "--frames", "1", "--autopilot", "--data-dir", DataFolder,
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (level != null) args.AddRange(["--level", level.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var options = LaunchOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        App = GameApp.Start(options, contentRoot, log) ?? throw new InvalidOperationException("The game did not start.");
        App.Scenes.OnSceneLoaded += CountLoad;
        // The boot scene opens the asked level at the end of the first frame.
        if (level is int asked && asked != 0 && !StepUntil(() => Scene == asked, 1f))
            throw new InvalidOperationException($"Build index {asked} did not open.");
        // The test looks at the end panel itself.
        App.Autopilot!.TapEndButtons = false;
    }

    public string DataFolder { get; }
    public float Dt { get; }
    public Engine.Logging.LogCapture Log { get; }
    /// <summary>Scene loads since the game started, the boot scene's included.</summary>
    public int Loads { get; private set; } = 1;
    public GameApp App { get; }
    public Runtime Runtime => App.Runtime;
    public Content.Autopilot.Autopilot Pilot => App.Autopilot!;
    public int Frames { get; private set; }
    public int Scene => App.Scenes.ActiveSceneIndex;

    public UiManager? Panels => UIService.Of(Runtime)?.uiManager;
    public bool Showing(Func<UiManager, Engine.Scene.SceneObject> panel) => Panels is { } m && panel(m).ActiveInHierarchy;
    public bool OnWinPanel => Showing(m => m.winPanel);
    public bool OnLosePanel => Showing(m => m.losePanel);
    public bool OnStartPanel => Showing(m => m.startPanel);
    public bool OnHud => Showing(m => m.hudPanel);

    public Hand_Brain? Hand
    {
        get
        {
            foreach (var b in Runtime.FindObjectsOfType<Hand_Brain>())
                if (b.isPlayer) return b;
            return null;
        }
    }

    void CountLoad(int buildIndex) => Loads++;

    /// <summary>Stores the level counter in a data folder before the game starts, as an earlier play would have.</summary>
    public static void StoreCounter(string folder, int counter)
    {
        var store = new KeyValueStore(Engine.Storage.DataFolder.SettingsPath(folder));
        store.SetInt(PrefKeys.LEVEL, counter);
        store.Save();
    }

    /// <summary>The progression events recorded so far, as "status progression01 [progression02]".</summary>
    public List<string> ProgressionEvents()
    {
        App.Analytics.Flush(TimeSpan.FromSeconds(5));
        var file = Path.Combine(DataFolder, Game.Analytics.AnalyticsServices.FolderName, Game.Analytics.LocalGameAnalyticsService.FileName);
        var events = new List<string>();
        if (!File.Exists(file)) return events;
        foreach (var line in File.ReadAllLines(file))
        {
            using var json = System.Text.Json.JsonDocument.Parse(line);
            var root = json.RootElement;
            if (!root.TryGetProperty("progression01", out var first)) continue;
            string text = $"{root.GetProperty("status").GetString()} {first.GetString()}";
            if (root.TryGetProperty("progression02", out var second)) text += $" {second.GetString()}";
            events.Add(text);
        }
        return events;
    }

    /// <summary>The stored level counter, as the game reads it.</summary>
    public int StoredLevel => SaveData.Of(Runtime)!.GetLevel();

    public KeyValueStore Store => App.Store.Values;

    public void Step()
    {
        Runtime.Tick(Dt);
        Frames++;
    }

    /// <summary>Steps until <paramref name="done"/> holds; false when <paramref name="seconds"/> of frames passed first.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        int max = (int)(seconds / Dt);
        for (int i = 0; i < max; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>Where the run stands, for failure messages.</summary>
    public string Describe()
    {
        var hand = Hand;
        string where = hand == null ? "no hand" : $"palm {hand.Transform.Position}, health {hand.health}, {(hand.isDead ? "dead" : hand.GetCurrentHandState().ToString())}";
        string prey = Pilot.Prey is { } p ? $", hunting {p.SceneObject.Transform.Parent?.SceneObject.Name}/{p.SceneObject.Name} at {p.Transform.Position} (health {p.health})" : "";
        return $"scene {Scene}, frame {Frames}, route point {Pilot.PointIndex}/{Pilot.Route?.points.Count}, {Pilot.Jumps} jumps, {where}{prey}";
    }

    public void Dispose()
    {
        App.Scenes.OnSceneLoaded -= CountLoad;
        App.Dispose();
        Log.Dispose();
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
    }
}
