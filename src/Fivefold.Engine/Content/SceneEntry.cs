using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Content;

/// <summary>One scene of the build list: a scene file inside the content folder, or code that builds the scene.</summary>
public sealed class SceneEntry
{
    public SceneEntry(string name, string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        Name = name;
        FilePath = filePath;
    }

    public SceneEntry(string name, Action<Runtime> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>The scene file, relative to the content folder; null for a scene built by code.</summary>
    public string? FilePath { get; }

    /// <summary>Creates the scene's objects; null for a scene file.</summary>
    public Action<Runtime>? Build { get; }

    public override string ToString() => FilePath ?? Name;
}
