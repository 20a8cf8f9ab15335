namespace Fivefold.Engine.Content;

/// <summary>
/// Everything a scene can name: component types, prefabs, resources, and the folder scene files
/// are read from. Nothing outside it can be reached from a scene file.
/// </summary>
public sealed class ContentRegistry
{
    public ContentRegistry(string? rootFolder = null) => RootFolder = rootFolder;

    /// <summary>The folder scene file paths are relative to; null when scenes come only from code or text.</summary>
    public string? RootFolder { get; set; }

    public ComponentRegistry Components { get; } = new();
    public PrefabRegistry Prefabs { get; } = new();
    public ResourceRegistry Resources { get; } = new();

    /// <summary>Turns a layer name of a scene file into its number (−1 when unknown); without it only numbers are accepted.</summary>
    public Func<string, int>? LayerByName { get; set; }
}
