/*
 * Checks how scene files fill LayerMask and Color fields, and how bad values are reported. Scene
 * wraps a fields object in a minimal one-object level, Registry makes Tinted and the layer names
 * known, and SceneFile.Build reads the text directly, with no file on disk.
 */
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Content;

public sealed class MaskAndColorFieldTests
{
    public sealed class Tinted : Component
    {
        public LayerMask walkable;
        public Color tint;
    }

    static ContentRegistry Registry()
    {
        var content = new ContentRegistry { LayerByName = TestLayers.Table.NameToLayer };
        content.Components.Register<Tinted>();
        return content;
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and the doubled ones insert the fields
    /// text.
    /// </summary>
    static string Scene(string fields) =>
        $$"""{ "objects": [ { "name": "a", "components": [ { "type": "Tinted", "fields": {{fields}} } ] } ] }""";

    /// <summary>
    /// Names and numbers give the same mask: Ground is bit 8, which is 256. A colour of three
    /// numbers gets alpha 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "walkable": ["Ground", "Hand/Core"], "tint": [1, 0.5, 0] }""", (1 << 8) | (1 << 9), 0.5f, 1f)]
    [InlineData("""{ "walkable": 256, "tint": [0, 0.25, 1, 0.5] }""", 1 << 8, 0.25f, 0.5f)]
    public void MasksAndColours_ReadFromNamesOrNumbers(string fields, int mask, float green, float alpha)
    {
        var runtime = new Runtime(1);
        SceneFile.Build(runtime, Registry(), "levels/t.json", Scene(fields));
        var t = runtime.FindObjectOfType<Tinted>()!;
        Assert.Equal(mask, t.walkable.Value);
        Assert.Equal(green, t.tint.G);
        Assert.Equal(alpha, t.tint.A);
    }

    [Theory]
    [InlineData("""{ "walkable": ["Lava"] }""", "$.objects[0].components[0].fields.walkable[0]: unknown layer \"Lava\"")]
    [InlineData("""{ "tint": [1, 2] }""", "$.objects[0].components[0].fields.tint: expected a colour")]
    public void BadMaskOrColour_FailsNamingThePath(string fields, string message)
    {
        var runtime = new Runtime(1);
        var e = Assert.Throws<SceneLoadException>(() => SceneFile.Build(runtime, Registry(), "levels/t.json", Scene(fields)));
        Assert.Contains(message, e.Message);
        // A failed build leaves no half-made objects in the runtime.
        Assert.Empty(runtime.Roots);
    }
}
