using Fivefold.Engine.Content;

namespace Fivefold.Content.Ui;

/// <summary>The screen prefabs scene files name: the level's panels, the menu and its level button.</summary>
public static class UiPrefabs
{
    public static void Register(PrefabRegistry prefabs)
    {
        prefabs.Register(LevelUiPrefab.Name, LevelUiPrefab.Build);
        prefabs.Register(MenuUiPrefab.Name, MenuUiPrefab.Build);
        prefabs.Add(MenuUiPrefab.LevelButton);
    }
}
