using System.Text.Json.Nodes;
using Fivefold.Content;

namespace Fivefold.Playtests.Runner;

/// <summary>A copy of the shipped content folder in a temporary directory, with one level file edited; deleted when disposed.</summary>
public sealed class EditedContent : IDisposable
{
    public EditedContent(int buildIndex, Action<JsonNode> edit)
    {
        Root = Directory.CreateTempSubdirectory("fivefold-content-").FullName;
        foreach (var folder in new[] { "levels", "prefabs" })
        {
            var to = Path.Combine(Root, folder);
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(Path.Combine(GameContent.DefaultRoot, folder)))
                System.IO.File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        File = GameContent.BuildList[buildIndex].file;
        var path = Path.Combine(Root, File);
        var node = JsonNode.Parse(System.IO.File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(node);
        System.IO.File.WriteAllText(path, node.ToJsonString());
    }

    public string Root { get; }

    /// <summary>The edited level file, as the build list names it.</summary>
    public string File { get; }

    /// <summary>The first top-level object of the level named <paramref name="name"/>.</summary>
    public static JsonObject Object(JsonNode level, string name) =>
        level["objects"]!.AsArray().OfType<JsonObject>().First(o => (string?)o["name"] == name);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
