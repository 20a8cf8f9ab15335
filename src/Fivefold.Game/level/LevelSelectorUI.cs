using System.Collections;
using System.Globalization;
using Fivefold.Engine.Content;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Storage;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;

namespace Fivefold.Game.Level;

/// <summary>
/// Fills the menu's list with one button per level: one per level scene of the build, or one per
/// level of the single scene that holds them all. A button opens its level through the loader,
/// which stores the counter so the game carries on from there.
/// </summary>
public sealed class LevelSelectorUI : LoggedComponent
{
    const string LabelPrefix = "Level ";

    /// <summary>One level button: a clickable control with a text label somewhere among its children.</summary>
    public Prefab button = null!;
    public Transform c_levels = null!;
    public int ignoreScenes = 2;

    protected override void Start() => GenerateLevelSelector();

    void GenerateLevelSelector()
    {
        var loader = LevelLoader.Of(Runtime);
        if (loader != null && loader.loadInOneScene)
        {
            if (loader.levelsCount <= 0)
            {
                PrintLog("Levels Count must be more than zero!", LogType.Exception);
                return;
            }
            for (int i = 0; i < loader.levelsCount; i++)
                StartRoutine(AssignButtonToLevelGenerator(Label(i + 1), i));
            return;
        }

        int sceneCount = Runtime.GetSystem<SceneManager>()?.SceneCount ?? 0;
        if (sceneCount < ignoreScenes + 1)
        {
            PrintLog("No Scene was found to add!", LogType.Exception);
            return;
        }
        for (int k = ignoreScenes; k < sceneCount; k++)
            StartRoutine(AssignButtonToScene(Label(k - ignoreScenes + 1), k));
    }

    IEnumerator AssignButtonToScene(string btnText, int sceneIndex)
    {
        yield return null;
        var clickable = BuildButton(btnText, sceneIndex);
        if (clickable == null) yield break;
        clickable.OnClick += () => Loader()?.LoadSpecificLevel(sceneIndex);
        if (sceneIndex == ignoreScenes) FocusFirst(clickable);
    }

    IEnumerator AssignButtonToLevelGenerator(string btnText, int sceneIndex)
    {
        yield return null;
        var clickable = BuildButton(btnText);
        Log.Info(sceneIndex.ToString(CultureInfo.InvariantCulture));
        if (clickable == null) yield break;
        if (sceneIndex == 0) FocusFirst(clickable);
        clickable.OnClick += () =>
        {
            var loader = Loader();
            if (loader == null) return;
            // Build index 2 holds every level; the loader then tells it which one to build.
            loader.LoadSpecificLevel(2);
            loader.allInSceneLevelIdToLoad = sceneIndex;
        };
    }

    UiButton? BuildButton(string btnText, int sceneIndex = -1)
    {
        var instance = button.Instantiate(Runtime);
        if (sceneIndex >= 0)
            instance.GetComponentInChildren<UiLevelButtonProgress>(includeInactive: true)?
                .Show(LevelProgress.Of(Runtime.GetSystem<PersistentStore>()?.Values, sceneIndex));
        var label = instance.GetComponentInChildren<UiText>(includeInactive: true);
        if (label != null) label.Text = btnText;
        instance.Name = btnText;
        instance.Transform.SetParent(c_levels, true);
        instance.Transform.LocalPosition = default;
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        var clickable = instance.GetComponentInChildren<UiButton>(includeInactive: true);
        if (clickable == null) Log.Error($"The level button '{btnText}' has no button to click.");
        return clickable;
    }

    // Keys and the gamepad start on the first level.
    void FocusFirst(UiButton first) => SceneObject.GetComponentInParent<UiFocusNavigator>()?.Focus(first);

    LevelLoader? Loader()
    {
        var loader = LevelLoader.Of(Runtime);
        if (loader == null) Log.Error("No level loader is running: the level cannot be opened.");
        return loader;
    }

    static string Label(int number) => LabelPrefix + number.ToString(CultureInfo.InvariantCulture);
}
