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
    public const float Dt = 1f / 60f;

    readonly List<string> extraArgs;

    public RunnerSession(params string[] args) : this(null, args) { }

    /// <param name="prepare">Runs on the fresh data folder before the game starts (to store a counter or damage a file).</param>
    public RunnerSession(Action<string>? prepare, params string[] args)
    {
        DataFolder = Directory.CreateTempSubdirectory("fivefold-runner-").FullName;
        prepare?.Invoke(DataFolder);
        extraArgs = new List<string>(args);
        var options = LaunchOptions.Parse(["--headless", "--frames", "1", "--autopilot", "--data-dir", DataFolder, .. extraArgs], out var error)
            ?? throw new InvalidOperationException(error);
        App = GameApp.Start(options) ?? throw new InvalidOperationException("The game did not start.");
        // The test looks at the end panel itself.
        App.Autopilot!.TapEndButtons = false;
    }

    public string DataFolder { get; }
    public GameApp App { get; }
    public Runtime Runtime => App.Runtime;
    public Content.Autopilot.Autopilot Pilot => App.Autopilot!;
    public int Frames { get; private set; }
    public int Scene => App.Scenes.ActiveSceneIndex;

    public UiManager? Panels => InstanceSlot.Live(UIService.Instance, Runtime)?.uiManager;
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

    /// <summary>The stored level counter, as the game reads it.</summary>
    public int StoredLevel => InstanceSlot.Live(SaveData.Instance, Runtime)!.GetLevel();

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
        return $"scene {Scene}, frame {Frames}, route point {Pilot.PointIndex}/{Pilot.Route?.points.Count}, {Pilot.Jumps} jumps, {where}";
    }

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
    }
}
