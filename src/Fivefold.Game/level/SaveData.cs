using Fivefold.Engine.Loop;
using Fivefold.Engine.Content;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Storage;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Level;

/// <summary>
/// The level counter and the settings in the runtime's key-value store. A counter L stands for the
/// scene at build index L + 1; the store writes itself to disk at the end of a frame that changed it.
/// </summary>
public sealed class SaveData : Component
{
    /// <summary>This game's SaveData, or null while none is alive.</summary>
    public static SaveData? Of(Runtime runtime) => runtime.Services.Get<SaveData>();

    // The first level scene is build index 2, so a fresh install plays counter 1.
    const int FirstLevel = 1;

    int _levelsCount;

    protected override void Awake()
    {
        if (!Runtime.Services.TryPublish(this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
        _levelsCount = Runtime.GetSystem<SceneManager>()?.SceneCount ?? 0;
    }

    /// <summary>The level counter; <c>1</c> before anything was saved.</summary>
    public int GetLevel() => Store?.GetInt(PrefKeys.LEVEL, FirstLevel) ?? FirstLevel;

    /// <summary>
    /// Advances the counter after a win; past the last scene of the build it goes back to 0, whose
    /// next load opens build index 1.
    /// </summary>
    public void SaveLevelFinished()
    {
        // An absent counter is the first level here too, or a fresh install's first win would store 1
        // and send the player back into the level just won.
        int a = GetLevel();
        SetInt(PrefKeys.LEVEL, a < _levelsCount - 2 ? a + 1 : 0);
    }

    /// <summary>Stores the counter that makes the next load open build index <paramref name="manualLoadIndex"/>.</summary>
    public void SetManualLevel(int manualLoadIndex) => SetInt(PrefKeys.LEVEL, manualLoadIndex - 1);

    public void SaveSettingState(PrefKeys.Setting setting, int state) => SetInt(PrefKeys.GetSettingPrefKey(setting), state);

    /// <summary>The stored setting; 0 (off) before anything was saved.</summary>
    public int GetSettingState(PrefKeys.Setting setting) => Store?.GetInt(PrefKeys.GetSettingPrefKey(setting), 0) ?? 0;

    KeyValueStore? Store => Runtime.GetSystem<PersistentStore>()?.Values;

    void SetInt(string key, int value)
    {
        var store = Store;
        if (store == null)
        {
            Log.Warning($"No key-value store is running: \"{key}\" = {value} is not saved.");
            return;
        }
        store.SetInt(key, value);
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
