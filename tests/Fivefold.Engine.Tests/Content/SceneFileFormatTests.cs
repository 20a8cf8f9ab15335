/*
 * Checks that SceneFileFormat.Format changes layout but not data, by running each case through the
 * formatter, comparing the parsed JSON before and after, and formatting the result a second time.
 */
using System.Text.Json.Nodes;
using Fivefold.Engine.Content;

namespace Fivefold.Engine.Tests.Content;

public sealed class SceneFileFormatTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        // case, input, a line the output must hold
        { "vector spread over lines", """{ "objects": [ { "name": "A", "position": [\n 0,\n 0.5,\n -3\n ] } ] }""", """{ "name": "A", "position": [0, 0.5, -3] }""" },
        { "colour with alpha", """{"objects":[{"name":"B","components":[{"type":"T","fields":{"color":[0.4,0.6,0.3,1]}}]}]}""", "\"fields\": { \"color\": [0.4, 0.6, 0.3, 1] }" },
        { "long object breaks, its vectors stay whole", """{ "objects": [ { "name": "C", "components": [ { "type": "CourseLayout", "fields": { "segments": [ { "name": "Up", "length": 3, "slope": 20 } ], "color": [1, 0, 0] } } ] } ] }""", "\"color\": [1, 0, 0]" },
        { "exponents kept as written", """{ "objects": [ { "name": "D", "scale": [1e-3, 2E2, 1] } ] }""", "\"scale\": [1e-3, 2E2, 1]" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Format_PutsVectorsOnOneLine_KeepsEveryValue_AndIsStable(string _, string input, string expectedLine)
    {
        // Raw strings keep \n as two characters, so it is turned into a real line break here and
        // again for the comparison below.
        var once = SceneFileFormat.Format(input.Replace("\\n", "\n"));

        Assert.Contains(expectedLine, once);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(input.Replace("\\n", "\n")), JsonNode.Parse(once)), once);
        Assert.Equal(once, SceneFileFormat.Format(once));
        // A line that parses as a number once its comma is trimmed means that an array was spread
        // over several lines.
        Assert.All(once.Split('\n'), line => Assert.False(double.TryParse(line.Trim().TrimEnd(','), System.Globalization.CultureInfo.InvariantCulture, out double _), $"a lone number: {line}"));
    }
}
