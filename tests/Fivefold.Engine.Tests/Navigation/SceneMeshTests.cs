/*
 * Covers the path from scene colliders to mesh, where NavigationSystem gathers the geometry itself
 * instead of being handed boxes. The tests lay out objects on the ground layer, set off a build
 * through a scene load, a first query or Invalidate, then probe with SamplePosition. The mesh is a
 * snapshot: layer, pose and collider size must be set before the build, and later changes stay
 * unseen until the next one. Probes use short reaches so that a miss is not covered up by ground
 * farther away.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Navigation;

public sealed class SceneMeshTests
{
    [Fact]
    public void SceneLoad_BuildsTheMeshFromStaticGroundColliders_Only()
    {
        var runtime = new Runtime(1);
        var nav = runtime.AddSystem(new NavigationSystem { GroundLayer = TestLayers.Ground });

        var floor = runtime.CreateObject("Floor");
        floor.Layer = TestLayers.Ground;
        // Centred half its height below zero, so the walkable top is at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

        // On another layer: not walkable, and no obstacle either.
        var decor = runtime.CreateObject("Decor");
        decor.Transform.Position = new Vector3(5f, 2f, 5f);
        decor.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);

        // A moving crate on the ground layer does not shape the mesh.
        var crate = runtime.CreateObject("Crate");
        crate.Layer = TestLayers.Ground;
        crate.Transform.Position = new Vector3(-5f, 0.5f, -5f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 3f);
        // The body is what exempts the crate. As static ground it would fill y from 0 to 1, and
        // the probe at y = 0.2 would find no floor within 0.5.
        crate.AddComponent<RigidBody>();

        var ramp = runtime.CreateObject("Ramp");
        ramp.Layer = TestLayers.Ground;
        ramp.Transform.Position = new Vector3(0f, 1f, 6f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
        // A flat sheet without thickness, its triangles wound so that their normals point up. At
        // 0.4 rad, about 23 degrees, it is gentle enough to walk.
        ramp.AddComponent<MeshCollider>().SetMesh(
            [new(-2f, 0f, -3f), new(2f, 0f, -3f), new(2f, 0f, 3f), new(-2f, 0f, 3f)], [0, 2, 1, 0, 3, 2]);

        runtime.NotifySceneLoaded(2);
        Assert.NotNull(nav.Mesh);
        Assert.True(nav.SamplePosition(new Vector3(5f, 0.3f, 5f), out var underDecor, 0.5f));
        Assert.Equal(0f, underDecor.Position.Y, 3);
        Assert.True(nav.SamplePosition(new Vector3(-5f, 0.2f, -5f), out var underCrate, 0.5f));
        Assert.Equal(0f, underCrate.Position.Y, 3);
        // The open ramp surface is walkable too.
        Assert.True(nav.SamplePosition(new Vector3(0f, 1.2f, 6f), out var onRamp, 0.5f));
        // The probe is 0.2 m above the sheet's centre; the nearest point on the slope lies at
        // about y = 1.03.
        Assert.InRange(onRamp.Position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void SystemJoiningABuiltScene_BuildsItsMeshOnFirstUse_AndAgainWhenInvalidated()
    {
        var runtime = new Runtime(1);
        var floor = runtime.CreateObject("Floor");
        floor.Layer = TestLayers.Ground;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);

        var nav = NavigationSystem.Of(runtime);
        // No scene load is announced here, so the query below does the building, and the layer has
        // to be set before it.
        nav.GroundLayer = TestLayers.Ground;
        Assert.True(nav.SamplePosition(new Vector3(1f, 1f, 1f), out var hit, float.PositiveInfinity));
        Assert.Equal(new Vector3(1f, 0f, 1f), hit.Position);

        var step = runtime.CreateObject("Step");
        step.Layer = TestLayers.Ground;
        step.Transform.Position = new Vector3(12f, -0.5f, 0f);
        step.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        // The new block starts 2 m beyond the floor's edge. It stays unknown although its collider
        // exists, until Invalidate makes the next query rebuild.
        Assert.False(nav.SamplePosition(new Vector3(12f, 0f, 0f), out _, 0.5f));
        nav.Invalidate();
        Assert.True(nav.SamplePosition(new Vector3(12f, 0f, 0f), out _, 0.5f));
    }

    [Fact]
    public void NextScene_LosesTheLastScenesGround_AndAGapBetweenBlocksStaysOpen()
    {
        var runtime = new Runtime(1);
        var nav = runtime.AddSystem(new NavigationSystem { GroundLayer = TestLayers.Ground });
        var wide = Block(runtime, "WideFloor", new Vector3(0f, -0.5f, 0f), new Vector3(22f, 1f, 22f));
        runtime.NotifySceneLoaded(1);
        Assert.True(nav.SamplePosition(new Vector3(-9f, 0f, 2f), out _, 0.5f));

        // The next scene: a narrow pier, then a gap, then a far platform.
        runtime.DestroyImmediate(wide);
        Block(runtime, "Pier", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 10f));
        Block(runtime, "Far", new Vector3(0f, -0.5f, 12f), new Vector3(4f, 1f, 6f));
        runtime.NotifySceneLoaded(2);
        Assert.False(nav.SamplePosition(new Vector3(-9f, 0f, 2f), out _, 0.5f), "the last scene's floor is still walkable");
        // The gap runs from z = 5 to 9, so its middle is 2 m from either block, far outside the
        // 0.5 reach.
        Assert.False(nav.SamplePosition(new Vector3(0f, 0f, 7f), out _, 0.5f), "the gap between the blocks is walkable");
        Assert.True(nav.SamplePosition(new Vector3(0f, 0f, 12f), out _, 0.5f));
    }

    /// <summary>
    /// Makes a ground block that is static because it gets no RigidBody. The object is returned so
    /// that a test can destroy it before the next load.
    /// </summary>
    static Engine.Scene.SceneObject Block(Runtime runtime, string name, Vector3 centre, Vector3 size)
    {
        var o = runtime.CreateObject(name);
        o.Layer = TestLayers.Ground;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}
