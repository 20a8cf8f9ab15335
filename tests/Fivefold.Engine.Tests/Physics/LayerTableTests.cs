/*
 * Checks how a LayerTable turns layer names into slot numbers and masks: a bare table knows the
 * built-in names, an unknown name gives -1 from NameToLayer but an exception from GetMask.
 */
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class LayerTableTests
{
    [Fact]
    public void BuiltInNames_AreTheOnlyOnes_UntilTheGameNamesMore()
    {
        var bare = new LayerTable();
        Assert.Equal(Layers.Default, bare.NameToLayer("Default"));
        Assert.Equal(Layers.IgnoreRaycast, bare.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, bare.NameToLayer("Ground"));
        Assert.Equal("", bare.LayerToName(8));

        Assert.Equal(8, TestLayers.Table.NameToLayer("Ground"));
        Assert.Equal("Hand/Core", TestLayers.Table.LayerToName(9));
        Assert.Equal((1 << 8) | (1 << 9), TestLayers.Table.GetMask("Ground", "Hand/Core").Value);
    }

    /// <summary>
    /// Each row is added after (8, "Ground"): 32 and -1 fall outside the slots, 0 is refused
    /// although no game name took it, and 9 repeats a used name.
    /// </summary>
    [Theory]
    [InlineData(32, "Far")]
    [InlineData(-1, "Below")]
    [InlineData(0, "Again")]
    [InlineData(9, "Ground")]
    [InlineData(10, "")]
    public void Naming_ASlotOutOfRangeTakenOrWithAUsedName_IsRefused(int layer, string name) =>
        Assert.ThrowsAny<ArgumentException>(() => new LayerTable((8, "Ground"), (layer, name)));

    [Fact]
    public void GetMask_WithAnUnknownName_Throws() =>
        Assert.Throws<ArgumentException>(() => TestLayers.Table.GetMask("Ground", "Lava"));
}
