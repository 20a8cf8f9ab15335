/*
 * Checks the layer numbers, masks and tag tests of LayersMaskHandler, and that navigation walks on
 * the same ground layer. The constructor adds the handler to a fresh runtime, and the tests read
 * it without running a frame.
 */
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Tests.Foundations;

public sealed class LayersMaskHandlerTests
{
    readonly Runtime runtime = new(1);
    readonly LayersMaskHandler layers;

    public LayersMaskHandlerTests() => layers = runtime.CreateObject("Rules").AddComponent<LayersMaskHandler>();

    [Fact]
    public void Masks_HoldOnlyTheirNamedLayer()
    {
        // The first two values are layer indices, while the masks hold one bit at such an index,
        // hence the shift.
        Assert.Equal(Layers.Default, layers.defaultLayer);
        Assert.Equal(GameLayers.Ground, layers.groundLayer);
        Assert.Equal(1 << GameLayers.Ground, layers.walkableMask.Value);
        Assert.Equal(1 << GameLayers.HandCore, layers.blockerMask.Value);
    }

    [Fact]
    public void Navigation_WalksTheGroundLayer()
    {
        Assert.Equal(GameLayers.Ground, NavigationSystem.Of(runtime).GroundLayer);
        var floor = runtime.CreateObject("Floor");
        floor.Layer = GameLayers.Ground;
        // The box is one unit high and centred on the origin, so its top lies at 0.5. The sampled
        // point at height 1 is half a unit above it, well within the search distance of 2.
        floor.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(10f, 1f, 10f);
        Assert.True(NavigationSystem.Of(runtime).SamplePosition(new System.Numerics.Vector3(1f, 1f, 1f), out _, 2f));
    }

    [Theory]
    [InlineData("MeleeWeapon", true, false, false)]
    [InlineData("Shoot", false, true, false)]
    [InlineData("Enemy", false, false, true)]
    [InlineData("enemy", false, false, false)]   // tags match exactly
    [InlineData("Untagged", false, false, false)]
    public void TagTests_ReadTheCollidersObject(string tag, bool weapon, bool shoot, bool enemy)
    {
        // The tag is set on the object but the tests receive its collider, so they have to look
        // the tag up through it.
        var o = runtime.CreateObject("Thing");
        o.Tag = tag;
        var c = o.AddComponent<SphereCollider>();
        Assert.Equal(weapon, layers.IsWeapon(c));
        Assert.Equal(shoot, layers.CanShoot(c));
        Assert.Equal(enemy, layers.IsEnemy(c));
    }
}
