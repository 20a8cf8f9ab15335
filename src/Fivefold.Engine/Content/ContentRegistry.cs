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

    /// <summary>
    /// Registers the prefab described by the file at <paramref name="path"/> inside the content
    /// folder under <paramref name="name"/>. The file is read now; a fault in it is reported when
    /// the prefab is built, naming the file and the JSON path.
    /// </summary>
    public Prefab RegisterPrefabFile(string name, string path)
    {
        if (RootFolder == null) throw new InvalidOperationException("No content folder is set to read prefab files from.");
        if (!ContentPath.TryResolveFile(RootFolder, path, out var full, out var problem))
            throw new SceneLoadException(path, "$", problem);
        var length = new FileInfo(full).Length;
        if (length > SceneLimits.MaxFileBytes)
            throw new SceneLoadException(path, "$", $"the file is {length} bytes, over the cap of {SceneLimits.MaxFileBytes} bytes");
        return Prefabs.Add(new Prefab(name, this, path, File.ReadAllText(full)));
    }

    /// <summary>Registers a prefab described by <paramref name="json"/>; <paramref name="file"/> names it in error messages.</summary>
    public Prefab RegisterPrefabText(string name, string file, string json) => Prefabs.Add(new Prefab(name, this, file, json));

    /// <summary>Turns a layer name of a scene file into its number (−1 when unknown); without it only numbers are accepted.</summary>
    public Func<string, int>? LayerByName { get; set; }
}
