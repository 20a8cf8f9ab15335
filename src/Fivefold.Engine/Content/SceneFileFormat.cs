using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fivefold.Engine.Content;

/// <summary>
/// Writes a scene or prefab file the way the shipped ones read: two-space indents, every array of
/// numbers (vectors, colours) on one line, and any object or array whose members are all plain
/// values on one line while it fits. Comments are not kept.
/// </summary>
public static class SceneFileFormat
{
    public const int LineWidth = 150;

    static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The text of <paramref name="json"/> reformatted; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static string Format(string json)
    {
        var root = JsonNode.Parse(json, documentOptions: options);
        var sb = new StringBuilder();
        Write(sb, root, 0);
        return sb.Append('\n').ToString();
    }

    static void Write(StringBuilder sb, JsonNode? node, int indent)
    {
        string pad = new(' ', indent * 2);
        string one = Inline(node);
        if (node is not (JsonObject or JsonArray) || (Plain(node) && pad.Length + one.Length <= LineWidth))
        {
            sb.Append(one);
            return;
        }
        bool isObject = node is JsonObject;
        sb.Append(isObject ? "{\n" : "[\n");
        int i = 0, count = isObject ? ((JsonObject)node).Count : ((JsonArray)node).Count;
        if (node is JsonObject o)
            foreach (var (key, value) in o)
            {
                sb.Append(pad).Append("  ").Append(JsonSerializer.Serialize(key)).Append(": ");
                Write(sb, value, indent + 1);
                sb.Append(++i < count ? ",\n" : "\n");
            }
        else
            foreach (var value in (JsonArray)node)
            {
                sb.Append(pad).Append("  ");
                Write(sb, value, indent + 1);
                sb.Append(++i < count ? ",\n" : "\n");
            }
        sb.Append(pad).Append(isObject ? '}' : ']');
    }

    // One line holds an object whose members are plain values, vectors or small plain objects; an array only of numbers.
    static bool Plain(JsonNode? node) => node switch
    {
        JsonObject o => o.All(p => p.Value is not (JsonObject or JsonArray) || Numbers(p.Value) || (p.Value is JsonObject inner && Plain(inner) && Inline(inner).Length < 60)),
        JsonArray a => Numbers(a),
        _ => true,
    };

    static bool Numbers(JsonNode? node) =>
        node is JsonArray a && a.Count > 0 && a.All(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.Number);

    static string Inline(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject o when o.Count == 0 => "{}",
        JsonObject o => "{ " + string.Join(", ", o.Select(p => JsonSerializer.Serialize(p.Key) + ": " + Inline(p.Value))) + " }",
        JsonArray a when Numbers(a) => "[" + string.Join(", ", a.Select(Inline)) + "]",
        JsonArray a => "[" + string.Join(", ", a.Select(Inline)) + "]",
        _ => node.ToJsonString(),
    };

}
