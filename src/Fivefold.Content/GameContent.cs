using Fivefold.Engine.Audio;
using Fivefold.Content.Dummy;
using Fivefold.Content.Prefabs;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;

namespace Fivefold.Content;

/// <summary>
/// Everything the game is made of: the component types scene files may name, the prefabs, the
/// resources and the build list of scenes. The executable, the playtests and the benchmarks all
/// start the game through <see cref="Install"/>.
/// </summary>
public static class GameContent
{
    /// <summary>The scenes in build order; files are relative to the content root.</summary>
    public static readonly (string name, string file)[] BuildList =
    [
        ("Boot", "levels/boot.json"),
        ("Course", "levels/course.json"),
        // The course playing itself, stopping on the wall or at a slam's impact for pictures.
        ("CourseDemo", "levels/course_demo.json"),
        ("CourseDemoWall", "levels/course_demo_wall.json"),
        ("CourseDemoSlam", "levels/course_demo_slam.json"),
    ];

    /// <summary>Where the scene files were copied beside the program.</summary>
    public static string DefaultRoot => AppContext.BaseDirectory;

    /// <summary>Resource path of a synthesised sound, e.g. "Sounds/slap".</summary>
    public static string SoundPath(string name) => $"Sounds/{name}";

    // Synthesised once per process: the clips are immutable sample data shared by every runtime.
    static readonly Lazy<Dictionary<string, AudioClip>> sounds = new(SynthesizedSounds.CreateAll);

    public static ContentRegistry CreateRegistry(string root)
    {
        var content = new ContentRegistry(root) { LayerByName = Layers.NameToLayer };
        content.Components.RegisterAssembly(typeof(Fivefold.Game.Foundations.Delays).Assembly);
        content.Components.RegisterAssembly(typeof(GameContent).Assembly);
        content.Components.Register<Engine.Rendering.Camera>();
        content.Components.Register<Engine.Rendering.DirectionalLight>();
        content.Prefabs.Register(PlayerHandPrefab.Name, PlayerHandPrefab.Build);
        content.Prefabs.Register(TrainingDummyPrefab.Name, TrainingDummyPrefab.Build);
        content.Prefabs.Register(JoystickCanvasPrefab.Name, JoystickCanvasPrefab.Build);
        foreach (var (name, clip) in sounds.Value) content.Resources.Register(SoundPath(name), clip);
        return content;
    }

    /// <summary>Adds the scene manager with the game's content and build list to a runtime.</summary>
    public static SceneManager Install(Runtime runtime, string? root = null)
    {
        var scenes = runtime.GetOrAddSystem<SceneManager>();
        scenes.Content = CreateRegistry(root ?? DefaultRoot);
        foreach (var (name, file) in BuildList) scenes.AddScene(name, file);
        return scenes;
    }
}
