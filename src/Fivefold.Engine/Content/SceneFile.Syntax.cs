/*
 * Finds where a JSON syntax error lies by reading the text again token by token, tracking the open
 * containers until the reader throws, then joining their keys and indexes into a path.
 */
using System.Text;
using System.Text.Json;

namespace Fivefold.Engine.Content;

public sealed partial class SceneFile
{
    /// <summary>The JSON path of the last member read before a syntax error, for the error message.</summary>
    static string LocateSyntaxError(string json)
    {
        // These options match the document parser's, so a comment or trailing comma it accepts
        // does not stop this reader early.
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions
        {
            AllowTrailingCommas = documentOptions.AllowTrailingCommas,
            CommentHandling = documentOptions.CommentHandling,
        });
        // One frame per open container: arrays count their items, objects remember the last key.
        var frames = new List<(bool array, int index, string? key)>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        frames[^1] = (false, -1, reader.GetString());
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        break;
                    case JsonTokenType.Comment:
                        break;
                    default:
                        // A value counts as an item of its array before its own frame is pushed on
                        // top.
                        if (frames.Count > 0 && frames[^1].array) frames[^1] = (true, frames[^1].index + 1, null);
                        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                            frames.Add((reader.TokenType == JsonTokenType.StartArray, -1, null));
                        break;
                }
            }
        }
        catch (JsonException) { }
        var path = "$";
        // For {"a":[1,{"b":] the frames hold key a, index 1 and key b. An array that failed before
        // its first item adds no index.
        foreach (var (array, index, key) in frames)
        {
            if (array && index >= 0) path += $"[{index}]";
            else if (!array && key != null) path = Key(path, key);
        }
        return path;
    }
}
