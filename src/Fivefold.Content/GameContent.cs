using Fivefold.Content.Collectables;
using Fivefold.Content.Dummy;
using Fivefold.Content.EnemyHands;
using Fivefold.Content.Hazards;
using Fivefold.Content.Prefabs;
using Fivefold.Content.Rings;
using Fivefold.Content.Rigs;
using Fivefold.Content.Robots;
using Fivefold.Content.Ui;
using Fivefold.Content.Weapons;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Game.Collectables;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;

namespace Fivefold.Content;

/// <summary>
/// Everything the game is made of: the component types scene files may name, the prefabs, the
/// resources and the build list of scenes. The executable, the playtests and the benchmarks all
/// start the game through <see cref="Install"/>.
/// </summary>
public static class GameContent
{
    public const int BootIndex = 0;
    public const int MenuIndex = 1;

    /// <summary>
    /// The scenes in build order; files are relative to the content root. After the menu the levels
    /// alternate Runner and Action, each asking for a little more than the one before.
    /// </summary>
    public static readonly (string name, string file)[] BuildList =
    [
        ("Boot", "levels/boot.json"),
        ("Menu", "levels/menu.json"),
        ("Runner1", "levels/runner1.json"),
        ("Yard", "levels/yard.json"),
        ("Runner2", "levels/runner2.json"),
        ("Weapons", "levels/weapons.json"),
        ("Course", "levels/course.json"),
        ("Action1", "levels/action1.json"),
        ("Runner3", "levels/runner3.json"),
        ("Gauntlet", "levels/gauntlet.json"),
        ("Rings", "levels/rings.json"),
        ("Action2", "levels/action2.json"),
        ("Collect", "levels/collect.json"),
        ("Action3", "levels/action3.json"),
        ("Finale", "levels/finale.json"),
    ];

    /// <summary>Build index of the scene named <paramref name="name"/> in the build list.</summary>
    public static int IndexOf(string name)
    {
        int index = Array.FindIndex(BuildList, s => s.name == name);
        return index >= 0 ? index : throw new ArgumentException($"No scene named '{name}' is in the build list.", nameof(name));
    }

    static int[] IndicesOf(params string[] names) => Array.ConvertAll(names, IndexOf);

    /// <summary>Build indices of every level, in the order they are played.</summary>
    public static readonly int[] Levels = Enumerable.Range(MenuIndex + 1, BuildList.Length - MenuIndex - 1).ToArray();

    /// <summary>Build indices of the Runner levels, in the order they are played.</summary>
    public static readonly int[] RunnerLevels = IndicesOf("Runner1", "Runner2", "Course", "Runner3", "Rings", "Collect", "Finale");

    /// <summary>Build indices of the Action levels, in the order they are played.</summary>
    public static readonly int[] ActionLevels = IndicesOf("Yard", "Weapons", "Action1", "Gauntlet", "Action2", "Action3");

    /// <summary>Build indices of the Action levels fought against robots alone.</summary>
    public static readonly int[] RobotLevels = IndicesOf("Yard", "Action1", "Gauntlet");

    /// <summary>Build indices of the Action levels with enemy hands: hands alone, then hands, robots, weapons and rings mixed.</summary>
    public static readonly int[] EnemyHandLevels = IndicesOf("Action2", "Action3");

    /// <summary>Where the scene files were copied beside the program.</summary>
    public static string DefaultRoot => AppContext.BaseDirectory;

    /// <param name="prefabTexts">Prefab files to take from these texts instead of the content folder, by path.</param>
    public static ContentRegistry CreateRegistry(string root, IReadOnlyDictionary<string, string>? prefabTexts = null)
    {
        var content = new ContentRegistry(root) { LayerByName = GameLayers.Table.NameToLayer };
        content.Components.RegisterAssembly(typeof(Fivefold.Game.Foundations.Delays).Assembly);
        content.Components.RegisterAssembly(typeof(GameContent).Assembly);
        content.Components.Register<Engine.Rendering.Camera>();
        content.Components.Register<Engine.Rendering.DirectionalLight>();
        content.Components.Register<AudioSource>();
        content.Components.Register<Engine.Navigation.NavMeshAgent>();
        content.Components.Register<Engine.Ragdoll.RagdollMaster>();
        content.Components.Register<Engine.Ragdoll.RagdollPuppet>();
        content.Components.Register<Engine.Effects.ParticleSystem>();
        content.Components.Register<Engine.Effects.Spin>();
        content.Components.Register<Engine.Physics.SphereCollider>();
        content.Components.Register<Engine.Ui.UiGridLayout>();
        content.Components.Register<Engine.Ui.UiShortSideScaler>();
        content.Components.Register<Engine.Ui.UiPulse>();
        content.Components.Register<Engine.Ui.UiPopIn>();
        content.Prefabs.Register(PlayerHandPrefab.ModelName, PlayerHandPrefab.Build);
        content.Prefabs.Register(TrainingDummyPrefab.ModelName, TrainingDummyPrefab.Build);
        content.Prefabs.Register(RobotPrefab.ModelName, RobotPrefab.Build);
        content.Prefabs.Register(EnemyHandPrefab.ModelName, EnemyHandPrefab.Build);
        content.Prefabs.Register(JoystickCanvasPrefab.Name, JoystickCanvasPrefab.Build);
        content.Prefabs.Register(LevelRig.ModelName, LevelRig.Build);
        GameSounds.Register(content.Resources);
        HazardPrefabs.Register(content.Prefabs);
        RingPrefabs.Register(content.Prefabs);
        WeaponPrefabs.Register(content.Prefabs);
        UiPrefabs.Register(content.Prefabs);
        CollectablePrefabs.RegisterModels(content.Prefabs);
        foreach (var (name, file) in PrefabFiles)
        {
            if (prefabTexts != null && prefabTexts.TryGetValue(file, out var text)) content.RegisterPrefabText(name, file, text);
            else content.RegisterPrefabFile(name, file);
        }
        CollectablePrefabs.Register(content);
        return content;
    }

    /// <summary>The prefabs read from files, each over a base built in code; files are relative to the content root.</summary>
    public static readonly (string name, string file)[] PrefabFiles =
    [
        (PlayerHandPrefab.Name, PlayerHandPrefab.FilePath),
        (EnemyHandPrefab.Name, EnemyHandPrefab.FilePath),
        (TrainingDummyPrefab.Name, TrainingDummyPrefab.FilePath),
        (HazardPrefabs.Axe, HazardPrefabs.AxeFile),
        (LevelRig.Name, "prefabs/LevelRig.json"),
        (RobotPrefab.Name, RobotPrefab.FilePath),
        (RingPrefabs.Ring, RingPrefabs.RingFile),
        (RingPrefabs.LargeRing, RingPrefabs.LargeRingFile),
        .. WeaponPrefabs.Files.Select(w => (w.name, w.file)),
        (CollectableSpawner.RingResource, CollectablePrefabs.RingFile),
        (CollectableSpawner.HealthDropResource, CollectablePrefabs.HealthDropFile),
    ];


    /// <summary>Adds the scene manager with the game's content and build list to a runtime.</summary>
    public static SceneManager Install(Runtime runtime, string? root = null)
    {
        var scenes = runtime.GetOrAddSystem<SceneManager>();
        scenes.Content = CreateRegistry(root ?? DefaultRoot);
        foreach (var (name, file) in BuildList) scenes.AddScene(name, file);
        return scenes;
    }
}
