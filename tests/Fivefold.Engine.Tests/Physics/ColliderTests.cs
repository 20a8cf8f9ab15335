/*
 * Checks how colliders become shapes in the physics world: how they join a body on an object above
 * them, how size, centre, axis and scale place them, and which sizes they refuse. Each test builds
 * its own PhysicsScene, so no state passes between tests. The usual path is to add components,
 * step the scene, then read the result back through a ray, a transform or AttachedRigidBody. World
 * triangles and refused sizes are asserted straight from the collider, before any step.
 */
using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>
    /// Until the RigidBody arrives the three boxes stand as three bodies; adding it to the parent
    /// merges them into one, so the count drops by 3 - 1 = 2.
    /// </summary>
    [Fact]
    public void ParentAndChildColliders_FormOneCompoundBody()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var robot = scene.Object("Robot", new Vector3(0f, 2f, 0f));
        robot.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var left = scene.Object("LeftFoot", new Vector3(-1f, 1.5f, 0f), robot.Transform);
        var leftBox = left.AddComponent<BoxCollider>();
        leftBox.Size = new Vector3(0.4f, 0.4f, 0.4f);
        var right = scene.Object("RightFoot", new Vector3(1f, 1.5f, 0f), robot.Transform);
        var rightBox = right.AddComponent<BoxCollider>();
        rightBox.Size = new Vector3(0.4f, 0.4f, 0.4f);
        // Read once all three colliders exist but before the body does, so the difference shows
        // the merge alone.
        int before = scene.World.BodyCount;
        var rb = robot.AddComponent<RigidBody>();
        rb.Mass = 30f;
        Assert.Equal(before - 2, scene.World.BodyCount); // the three colliders share one body now
        Assert.Same(rb, leftBox.AttachedRigidBody);
        Assert.Same(rb, rightBox.AttachedRigidBody);

        scene.Step(150);
        // It lands on both feet and stays level; the feet carry it 0.2 above the floor.
        Assert.Equal(0.2f, left.Transform.Position.Y, 1);
        Assert.Equal(0.2f, right.Transform.Position.Y, 1);
        Assert.True(Vector3.Dot(robot.Transform.Up, Vector3.UnitY) > 0.999f);
        // The feet are 0.4 high and rest with their centres at 0.2; the robot's centre is 0.5
        // above theirs, at 0.7. Its own box ends at 0.7 - 0.25 = 0.45, clear of the floor.
        Assert.Equal(0.7f, robot.Transform.Position.Y, 1);
        Assert.True(scene.World.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rightBox, hit.Collider);
        Assert.Same(rb, hit.RigidBody);
    }

    /// <summary>
    /// A collider on a child must pick up a body that appears on its parent later, and let go of it
    /// when that body is destroyed. Both changes are asserted with no step in between, so they must
    /// take effect within the call.
    /// </summary>
    [Fact]
    public void BodyComponentAddedOrRemoved_RehomesTheColliders()
    {
        var scene = new PhysicsScene();
        var weapon = scene.Object("Axe", new Vector3(0f, 3f, 0f));
        var blade = scene.Object("Blade", new Vector3(0f, 3.5f, 0f), weapon.Transform);
        var collider = blade.AddComponent<BoxCollider>();
        Assert.Null(collider.AttachedRigidBody);
        var rb = weapon.AddComponent<RigidBody>();
        Assert.Same(rb, collider.AttachedRigidBody);
        scene.Step(10);
        Assert.True(blade.Transform.Position.Y < 3.5f);
        scene.Runtime.DestroyImmediate(rb);
        Assert.Null(collider.AttachedRigidBody);
        // Without the body nothing moves the blade, so its height must stay exactly equal, with no
        // tolerance. The ray then shows that the collider is still in the world.
        var y = blade.Transform.Position.Y;
        scene.Step(10);
        Assert.Equal(y, blade.Transform.Position.Y);
        Assert.True(scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    /// <summary>
    /// Height is the full length including the round ends, so a capsule reaches 1.5 / 2 = 0.75
    /// along its own axis and its radius, 0.25, across it. A scale of 2 doubles the reach to 1.5.
    /// </summary>
    [Theory]
    [InlineData(CapsuleDirection.X, 1f, 0.75f)]
    [InlineData(CapsuleDirection.Y, 1f, 0.25f)]
    [InlineData(CapsuleDirection.X, 2f, 1.5f)]
    public void Capsule_LengthRunsAlongItsAxis_AndScalesWithItsObject(CapsuleDirection direction, float scale, float expectedReach)
    {
        var scene = new PhysicsScene();
        var palm = scene.Object("Palm", new Vector3(0f, 0f, 0f));
        palm.Transform.LocalScale = new Vector3(scale, scale, scale);
        var capsule = palm.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.5f;
        capsule.Direction = direction;
        scene.Step();
        Assert.True(scene.World.Raycast(new Vector3(5f, 0f, 0f), -Vector3.UnitX, out var hit));
        Assert.Equal(expectedReach, hit.Point.X, 3);
        // Scale acts on the shape in the world; the properties keep the unscaled values they were
        // given.
        Assert.Equal(0.25f, capsule.Radius);
        Assert.Equal(1.5f, capsule.Height);
    }

    [Fact]
    public void Center_OffsetsTheShape_InTheObjectsTurnedFrame()
    {
        var scene = new PhysicsScene();
        var o = scene.Object("Ring", new Vector3(0f, 0f, 0f));
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0f, 0f, 2f); // local forward, which is world +X after the turn
        scene.Step();
        // The turned centre is at (2, 0, 0), so this ray meets the top of the sphere at its
        // radius, 0.5. Were the centre not turned, the sphere would sit at z = 2 and the ray would
        // miss it.
        Assert.True(scene.World.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void StaticTriangleMesh_AndConvexMesh_Collide()
    {
        var scene = new PhysicsScene();
        var ground = scene.Object("Terrain", new Vector3(0f, 0f, 0f), layer: TestLayers.Ground);
        var mesh = ground.AddComponent<MeshCollider>();
        // Both triangles are wound so that the cross product of their edges points to +Y, the side
        // the rock lands on.
        mesh.SetMesh(
            new[] { new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f) },
            new[] { 0, 2, 1, 0, 3, 2 });
        var rock = scene.Object("Rock", new Vector3(0f, 2f, 0f));
        var hull = rock.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SetMesh(
            new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0f, -0.5f, 0.5f), new Vector3(0f, 0.5f, 0f) },
            new[] { 0, 1, 2, 0, 1, 3, 1, 2, 3, 2, 0, 3 });
        rock.AddComponent<RigidBody>();
        scene.Step(120);
        // The hull's origin is 0.5 above its flat base. The range admits a rock resting on it or
        // tipped over, but not one that fell through the ground or still hangs near its start at
        // 2.
        Assert.True(rock.Transform.Position.Y > -0.1f && rock.Transform.Position.Y < 0.7f, rock.Transform.Position.ToString());
        // This comes down beside the rock and sees just the Ground layer, so it tests the flat
        // mesh itself.
        Assert.True(scene.World.Raycast(new Vector3(5f, 5f, 2f), -Vector3.UnitY, out var hit, 10f, TestLayers.Table.GetMask("Ground")));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 4);
    }

    [Fact]
    public void WorldTriangles_DescribeTheShapeWhereItIs_FacingOutward()
    {
        var scene = new PhysicsScene();
        var o = scene.Object("Platform", new Vector3(3f, 1f, 0f), layer: TestLayers.Ground);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.5f, 3f);
        var corners = new List<Vector3>();
        box.GetWorldTriangles(corners);
        // Six faces of two triangles with three corners each. The object turns about Y and its Y
        // scale is 1, so the top lies at 1 + 0.5 / 2 = 1.25.
        Assert.Equal(36, corners.Count);
        Assert.True(box.GetWorldBounds(out var min, out var max));
        Assert.Equal(1.25f, max.Y, 3);
        for (int i = 0; i < corners.Count; i += 3)
        {
            // The cross product follows the corner order, so a positive dot with the direction
            // from the box's centre to the triangle means that the winding faces outward.
            var n = Vector3.Cross(corners[i + 1] - corners[i], corners[i + 2] - corners[i]);
            var centroid = (corners[i] + corners[i + 1] + corners[i + 2]) / 3f;
            Assert.True(Vector3.Dot(n, centroid - o.Transform.Position) > 0f, "each triangle faces away from the centre");
            Assert.True(centroid.Y >= min.Y - 1e-3f && centroid.Y <= max.Y + 1e-3f);
        }
        // Up-facing triangles (what a walkable mesh wants) lie on the box's top.
        Assert.Contains(Enumerable.Range(0, 12), i =>
            Vector3.Cross(corners[3 * i + 1] - corners[3 * i], corners[3 * i + 2] - corners[3 * i]).Y > 0.5f && MathF.Abs(corners[3 * i].Y - 1.25f) < 1e-4f);

        var capsule = o.AddComponent<CapsuleCollider>();
        // Emptied so that the count below is the capsule's alone.
        corners.Clear();
        capsule.GetWorldTriangles(corners);
        Assert.True(corners.Count > 100 && corners.Count % 3 == 0);
    }
}

public sealed class ColliderInputTests
{
    /// <summary>
    /// A refused value leaves the property as it was, here at the defaults. One negative part
    /// refuses the whole vector, and NaN is refused like a negative number.
    /// </summary>
    [Fact]
    public void NegativeSizes_AreRefusedWithAnErrorNamingTheObject()
    {
        var scene = new PhysicsScene();
        var o = scene.Object("Finger_Index", Vector3.Zero);
        var sphere = o.AddComponent<SphereCollider>();
        var box = o.AddComponent<BoxCollider>();
        var capsule = o.AddComponent<CapsuleCollider>();
        using var log = new LogCapture(scene.Runtime);
        sphere.Radius = -1f;
        box.Size = new Vector3(1f, -1f, 1f);
        capsule.Height = float.NaN;
        capsule.Radius = -0.1f;
        Assert.Equal(0.5f, sphere.Radius);
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(2f, capsule.Height);
        Assert.Equal(0.5f, capsule.Radius);
        Assert.Equal(4, log.Text.Split('\n').Count(l => l.Contains("'Finger_Index'")));
        // The colliders must still be fit to simulate after the refusals; an exception here fails
        // the test.
        scene.Step();
    }
}
