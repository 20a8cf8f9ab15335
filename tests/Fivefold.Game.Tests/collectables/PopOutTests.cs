/*
 * Covers the hop a ring makes when spawned: how long touches are ignored, where it lands with and
 * without ground or a navigation mesh, and which colour and gem it gets. Most tests build a scene,
 * step it, call SpawnRing and step 0.7 seconds, which outlasts the half-second hop, before reading
 * the resting positions. The landing spots are random, so the tests check ranges and spread
 * instead of exact points. The last test looks at rings and drops that already wait, and checks
 * that physics queries pass through them.
 */
using System.Numerics;
using Fivefold.Game.Collectables;

namespace Fivefold.Game.Tests.Collectables;

public sealed class PopOutTests
{
    [Fact]
    public void DuringThePopOut_TouchesAreIgnored_AfterItTheRingCanBeCollected()
    {
        var scene = new CollectScene();
        scene.PlayerHand();
        scene.Step();
        scene.Spawner.SpawnRing(new Vector3(0f, 0f, 4f), 1);
        var ring = Assert.Single(scene.Active<Collectable_Ring>());

        // The first frame, then the half-second hop.
        ring.OnTriggerStay(scene.Palm);
        Assert.True(ring.IsDroppingOut);
        scene.Step();
        ring.OnTriggerStay(scene.Palm);
        // With the step before it this comes to just over 0.4 seconds, still inside the
        // half-second hop. The 0.2 seconds added later go past its end.
        scene.StepSeconds(0.4f);
        ring.OnTriggerStay(scene.Palm);
        Assert.False(ring.IsCollected);
        // An ignored touch must leave the collider on, since the same ring is collected through it
        // below.
        Assert.True(ring.GetComponent<Engine.Physics.Collider>()!.Enabled);

        scene.StepSeconds(0.2f);
        Assert.False(ring.IsDroppingOut);
        ring.OnTriggerStay(scene.Palm);
        Assert.True(ring.IsCollected);
        Assert.False(ring.GetComponent<Engine.Physics.Collider>()!.Enabled);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void OverGround_ThePopOutEndsOneUnitAboveIt_OnTheNavigationMesh_WithinReach(float groundTop)
    {
        var scene = new CollectScene();
        scene.Scene.Floor(groundTop);
        // The start lies on the ground itself, so the expected height is ground plus one: 1 for a
        // floor at 0 and 4 for a floor at 3.
        var from = new Vector3(1f, groundTop, -2f);
        scene.Step();
        scene.Spawner.SpawnRing(from, 12);
        scene.StepSeconds(0.7f);
        foreach (var ring in scene.Active<Collectable_Ring>())
        {
            var at = ring.Transform.Position;
            Assert.False(ring.IsDroppingOut);
            Assert.Equal(groundTop + 1f, at.Y, 4);
            // Reach is measured on the flat, because the rise of one unit is not part of it.
            Assert.True(Flat(at - from).Length() <= 3.5f + 1e-3f, $"{at} is beyond reach of {from}");
        }
    }

    [Fact]
    public void WithoutANavigationMesh_ThePopOutKeepsItsRandomSpot_WhileAMeshFarAwayPullsItThere()
    {
        var bare = new CollectScene();
        // Ground the pop-out can land on, but on no walkable layer the mesh is built from.
        bare.Scene.Box("Deck", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer: Engine.Physics.Layers.Default);
        bare.Step();
        bare.Spawner.SpawnRing(Vector3.Zero, 8);
        bare.StepSeconds(0.7f);
        var spots = bare.Active<Collectable_Ring>().Select(r => Flat(r.Transform.Position)).ToList();
        Assert.All(spots, s => Assert.True(s.Length() <= 3.5f + 1e-3f, $"{s}"));
        // Eight different spots show that the rings were not pulled to one common point.
        Assert.Equal(spots.Count, spots.Distinct().Count());

        var island = new CollectScene();
        // The box is 2 wide around x = 30, so its top spans x from 29 to 31 at height 0. Rings
        // spawned at the origin must end in that span at height 1, far beyond their usual reach of
        // 3.5.
        island.Scene.Box("Island", new Vector3(30f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
        island.Step();
        island.Spawner.SpawnRing(Vector3.Zero, 8);
        island.StepSeconds(0.7f);
        Assert.All(island.Active<Collectable_Ring>(), r =>
        {
            var at = r.Transform.Position;
            Assert.InRange(at.X, 29f - 1e-3f, 31f + 1e-3f);
            Assert.Equal(1f, at.Y, 4);
        });
    }

    [Fact]
    public void WithNoGroundBelow_ThePopOutHeightIsRandomWithinTwoOfTheStart()
    {
        var scene = new CollectScene();
        scene.Step();
        // There is no floor in this scene, so the start height of 6 allows resting heights from 4
        // to 8.
        var from = new Vector3(0f, 6f, 0f);
        scene.Spawner.SpawnRing(from, 16);
        scene.StepSeconds(0.7f);
        var heights = scene.Active<Collectable_Ring>().Select(r => r.Transform.Position.Y).ToList();
        Assert.Equal(16, heights.Count);
        Assert.All(heights, y => Assert.InRange(y, from.Y - 2f, from.Y + 2f));
        // A fixed height would pass the range check above, so the spread is checked too.
        Assert.True(heights.Max() - heights.Min() > 0.5f, "the heights are not spread");
    }

    [Fact]
    public void SpawnRing_OfFive_MakesFiveRings_EachWithItsOwnColourGemAndSpot()
    {
        var scene = new CollectScene();
        scene.Scene.Floor();
        scene.Step();
        scene.Spawner.SpawnRing(new Vector3(2f, 0f, 2f), 5);
        var rings = scene.Active<Collectable_Ring>();
        Assert.Equal(5, rings.Count);
        // Before any step all five share the spawn point; the hop is what parts them.
        Assert.All(rings, r => Assert.Equal(new Vector3(2f, 0f, 2f), r.Transform.Position));
        scene.StepSeconds(0.7f);

        Assert.Equal(5, rings.Select(r => r.bodyColor).Distinct().Count());
        Assert.Equal(5, rings.Select(r => Flat(r.Transform.Position)).Distinct().Count());
        // Colours and spots must all differ, but gems may repeat among the five, so two different
        // ones are enough.
        Assert.True(rings.Select(r => r.selectedGemIndex).Distinct().Count() >= 2, "every ring got the same gem");
        foreach (var ring in rings)
        {
            // The body takes the picked colour; exactly the picked gem shows.
            Assert.Equal(ring.bodyColor, ring.bodyRenderer.MainColor);
            // Child 0 is the band, so the indices run from 1 to ChildCount - 1. With four children
            // that is 1, 2 and 3.
            var shown = Enumerable.Range(1, ring.Transform.ChildCount - 1).Where(i => ring.Transform.GetChild(i).SceneObject.ActiveSelf);
            Assert.Equal([ring.selectedGemIndex], shown);
        }
    }

    [Theory]
    [InlineData(4, new[] { 1, 2, 3 })]
    [InlineData(2, new[] { 1 })]
    [InlineData(1, new int[0])]
    public void TheGemIsOneOfChildrenOneAndUp_NeverTheBand_AndARingWithoutGemsHasNone(int children, int[] gems)
    {
        var scene = new CollectScene(ringChildren: children);
        scene.Scene.Floor();
        scene.Step();
        // Sixty rings make it very unlikely that an available gem is never picked, so the picked
        // set can be compared with the whole expected one.
        scene.Spawner.SpawnRing(Vector3.Zero, 60);
        var picked = scene.Active<Collectable_Ring>().Select(r => r.selectedGemIndex).Distinct().Order().ToArray();
        // A ring with only its band has nothing to pick and reports -1.
        Assert.Equal(gems.Length == 0 ? [-1] : gems, picked);
    }

    [Fact]
    public void AWaitingRingOrDrop_IsNothingAQueryFinds_SoNoHandTakesItForFooting()
    {
        var scene = new CollectScene();
        // Without a floor, the only thing below the palm is the waiting ring, so being grounded
        // could only come from it.
        var hand = scene.PlayerHand(new Vector3(0f, 6f, 0f), floor: false);
        scene.Step();
        // Under the hand's palm, and a little aside for the rays, which would meet the hand itself.
        scene.Waiting(scene.Spawner.collectableRing!, new Vector3(0f, 5.4f, 0f));
        scene.Waiting(scene.Spawner.collectableRing!, new Vector3(4f, 5f, 0f));
        scene.Waiting(scene.Spawner.collectableHealthDrop!, new Vector3(7f, 5f, 0f));
        scene.Step();
        var world = Engine.Physics.PhysicsWorld.Of(scene.Runtime);
        // The rays start at height 8 and run straight down through the ring and the drop waiting
        // at height 5.
        Assert.False(world.Raycast(new Vector3(4f, 8f, 0f), -Vector3.UnitY, out _));
        Assert.False(world.Raycast(new Vector3(7f, 8f, 0f), -Vector3.UnitY, out _));
        Assert.False(hand.groundData.isGrounded);
    }

    /// <summary>
    /// Drops the height, so that lengths and comparisons concern the ground plane only.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
