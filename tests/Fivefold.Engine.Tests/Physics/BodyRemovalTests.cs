/*
 * Takes the RigidBody off an object in a running physics scene and follows the colliders left on
 * it and on its child. The first test does this in mid-flight, by immediate and by deferred
 * destruction, then checks rays, resting contact and contact messages against the pose at removal.
 * The second moves the bodiless object by its transform and gives it a new body. Changes reach the
 * world through Step, so most checks come after one.
 */
using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>A body taken off its object leaves its colliders behind as static colliders where the object stands.</summary>
public sealed class BodyRemovalTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyedBody_LeavesItsCollidersStaticAtTheirCurrentPose(bool immediate)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var crate = scene.DynamicBox("Crate", new Vector3(0f, 4f, 0f), new Vector3(1f, 1f, 1f));
        // The lid's underside at y = 4.5 sits flush on the crate's top, and as a child it belongs
        // to the crate's body.
        var lid = scene.Object("Lid", new Vector3(0f, 4.6f, 0f), crate.Transform);
        lid.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        // Drift and spin carry the crate off its starting pose, so colliders left at the spawn
        // point would be noticed. Spinning about y alone keeps the top level.
        crate.Velocity = new Vector3(2f, 0f, 0f);
        crate.AngularVelocity = new Vector3(0f, 1f, 0f);
        scene.Step(12);
        // Added after the flight, so the logs start empty just before the removal.
        var lidLog = lid.AddComponent<ContactRecorder>();
        var crateLog = crate.SceneObject.AddComponent<ContactRecorder>();
        var box = crate.SceneObject.GetComponent<BoxCollider>()!;

        if (immediate) scene.Runtime.DestroyImmediate(crate);
        else
        {
            // Destroy is deferred and needs a step to take effect. That step may move the crate,
            // so the pose is read after it.
            scene.Runtime.Destroy(crate);
            scene.Step();
        }
        var position = crate.Transform.Position;
        var rotation = crate.Transform.Rotation;
        Assert.True(position.Y > 1.5f && position.X > 0.3f, "still in the air, off its start: " + position);
        Assert.Null(box.AttachedRigidBody);
        Assert.Null(lid.GetComponent<BoxCollider>()!.AttachedRigidBody);

        // Queries see both colliders where the object is now, and keep seeing them there.
        scene.Step(30);
        Assert.Equal(position, crate.Transform.Position);
        Assert.Equal(rotation, crate.Transform.Rotation);
        // In the crate's space the lid's centre is 0.6 up and half its thickness adds 0.1.
        var top = Vector3.Transform(new Vector3(0f, 0.7f, 0f), rotation) + position;
        Assert.True(scene.World.Raycast(new Vector3(position.X, 10f, position.Z), -Vector3.UnitY, out var hit));
        Assert.Equal("Lid", hit.Collider!.Name);
        Assert.Equal(top.Y, hit.Point.Y, 0.02f);
        Assert.Null(hit.RigidBody);
        // Aimed at the crate's centre height, below the lid, to find the box itself.
        Assert.True(scene.World.Raycast(new Vector3(position.X + 3f, position.Y, position.Z), -Vector3.UnitX, out hit));
        Assert.Same(box, hit.Collider);

        // A ball dropped on it rests on it, and both hear the contact as with any static collider.
        var ball = scene.Ball("Ball", new Vector3(position.X, top.Y + 1.5f, position.Z), radius: 0.2f);
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.Step(60);
        Assert.Equal(top.Y + 0.2f, ball.Transform.Position.Y, 0.03f);
        Assert.Equal(new[] { "CollisionEnter:Lid", "CollisionStay:Lid" }, ballLog.Folded());
        Assert.Equal(new[] { "CollisionEnter:Ball", "CollisionStay:Ball" }, lidLog.Folded());
        // With no body left, the lid's contacts are its own, as for any static child collider.
        Assert.Empty(crateLog.Events);
        Assert.Equal(position, crate.Transform.Position);
    }

    [Fact]
    public void StaticLeftovers_FollowTheirTransform_AndJoinANewBody()
    {
        var scene = new PhysicsScene();
        var crate = scene.DynamicBox("Crate", new Vector3(0f, 4f, 0f), new Vector3(1f, 1f, 1f));
        // Holds the crate at its start, so the place it must vacate is known.
        crate.UseGravity = false;
        scene.Step(2);
        scene.Runtime.DestroyImmediate(crate);
        crate.Transform.Position = new Vector3(5f, 1f, 0f);
        scene.Step();
        Assert.True(scene.World.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(1.5f, hit.Point.Y, 0.01f);
        // This scene has no floor, so any hit here would be the collider still at its old place.
        Assert.False(scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));

        var again = crate.SceneObject.AddComponent<RigidBody>();
        // Checked before any step: adding the body claims the collider at once.
        Assert.Same(again, crate.SceneObject.GetComponent<BoxCollider>()!.AttachedRigidBody);
        scene.Step(20);
        Assert.True(crate.Transform.Position.Y < 0.5f, "the new body falls: " + crate.Transform.Position);
    }
}
