namespace Fivefold.Engine.Content;

/// <summary>
/// A scene that cannot be loaded. The message names the file and, for a fault inside it, the JSON
/// path of the offending value: "levels/level2.json: $.objects[3].components[1].fields.walkSpeed: expected a number".
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string? jsonPath, string problem, Exception? inner = null)
        : base(jsonPath == null ? $"{file}: {problem}" : $"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The scene file as the build list names it (or the scene's name for a scene built by code).</summary>
    public string File { get; }

    /// <summary>Where in the file the fault is ("$" for the file as a whole); null for a scene built by code.</summary>
    public string? JsonPath { get; }

    public string Problem { get; }
}
