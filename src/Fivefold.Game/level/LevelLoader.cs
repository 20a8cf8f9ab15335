using Fivefold.Engine.Loop;
using Fivefold.Engine.Content;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Level;

/// <summary>
/// Chooses the next scene from the saved level counter and loads it, replacing the current scene at
/// the end of the frame. Lives in the boot scene, which it replaces before its own first frame.
/// </summary>
public sealed class LevelLoader : Component
{
    /// <summary>This game's LevelLoader, or null while none is alive.</summary>
    public static LevelLoader? Of(Runtime runtime) => runtime.Services.Get<LevelLoader>();

    /// <summary>Every load opens build index 1 instead of the saved level.</summary>
    const int BootIndex = 0;
    const int MenuIndex = 1;

    public bool manualLoad;
    /// <summary>All levels are built inside one scene; read by the level selector.</summary>
    public bool loadInOneScene;
    public int levelsCount;
    /// <summary>The zero-based level the one-scene level is asked to build.</summary>
    public int allInSceneLevelIdToLoad;
    /// <summary>
    /// The build index the first load opens instead of the saved level (the command line's start
    /// level); -1 opens the saved one. A level is opened as the menu would open it, so winning it
    /// leads on to the next; the menu opens without touching the counter.
    /// </summary>
    [NonSerialized] public int startBuildIndex = -1;

    protected override void Awake()
    {
        if (!Runtime.Services.TryPublish(this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
    }

    protected override void Start()
    {
        int first = startBuildIndex;
        startBuildIndex = -1;
        if (first <= BootIndex) Load();
        else if (first == MenuIndex) LoadScene(first);
        else LoadSpecificLevel(first);
    }

    public void Load()
    {
        if (manualLoad) LoadSpecificLevel(MenuIndex);
        else LoadNextLevel();
    }

    /// <summary>Saves the counter of build index <paramref name="index"/> and opens that scene.</summary>
    public void LoadSpecificLevel(int index)
    {
        var save = SaveData.Of(Runtime);
        if (save != null) save.SetManualLevel(index);
        else WarnOnce.Warning(Runtime, "No save data: the level counter is not stored.");
        LoadScene(index);
    }

    void LoadNextLevel()
    {
        var save = SaveData.Of(Runtime);
        if (save == null)
        {
            Log.Error("No save data: the next level is unknown, nothing is loaded.");
            return;
        }
        int counter = save.GetLevel();
        int sceneCount = Runtime.GetSystem<SceneManager>()?.SceneCount ?? 0;
        // Compared before adding one, so a counter at int.MaxValue cannot wrap to a negative index.
        if (counter < 0 || counter > sceneCount - 2)
        {
            Log.Warning($"The stored level counter {counter} selects no level scene (the build has {sceneCount} scenes); opening build index 1 instead.");
            LoadScene(1);
            return;
        }
        LoadScene(counter + 1);
    }

    void LoadScene(int buildIndex)
    {
        var scenes = Runtime.GetSystem<SceneManager>();
        if (scenes == null)
        {
            Log.Error($"No scene manager is running: build index {buildIndex} cannot be loaded.");
            return;
        }
        scenes.LoadScene(buildIndex);
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
