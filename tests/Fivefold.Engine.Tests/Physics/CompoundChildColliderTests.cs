using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// Only colliders on objects below a body's own can move relative to it or leave it, so the step
/// looks at no others. These move such a collider by game code, with the collider there from the
/// start or added to a body that had only its own, and the body's shape must follow.
/// </summary>
public sealed class CompoundChildColliderTests
{
    public enum Move { Slid, LeftTheBody, OwnBoxRemovedThenSlid }

    [Theory]
    [InlineData(Move.Slid, false)]
    [InlineData(Move.Slid, true)]
    [InlineData(Move.LeftTheBody, false)]
    [InlineData(Move.LeftTheBody, true)]
    [InlineData(Move.OwnBoxRemovedThenSlid, false)]
    public void ChildColliderMovedByGameCode_IsWhereItsTransformIsAfterTheNextStep(Move move, bool addedLater)
    {
        // A floating body with a box of its own and an arm one unit to its side.
        var scene = new PhysicsScene();
        var robot = scene.Object("Robot", new Vector3(0f, 2f, 0f));
        var own = robot.AddComponent<BoxCollider>();
        own.Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = robot.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var arm = scene.Object("Arm", new Vector3(1f, 2f, 0f), robot.Transform);
        BoxCollider? box = null;
        void AddArmBox()
        {
            box = arm.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        }
        if (!addedLater) AddArmBox();
        scene.Step(3);
        if (addedLater)
        {
            AddArmBox();
            scene.Step(3);
        }
        Assert.Same(rb, box!.AttachedRigidBody);

        bool HitsArmAt(Vector3 xz) =>
            scene.World.Raycast(new Vector3(xz.X, 10f, xz.Z), -Vector3.UnitY, out var hit) && hit.Collider == box;
        Assert.True(HitsArmAt(new Vector3(1f, 0f, 0f)), "the arm where it was built");

        var slidTo = new Vector3(0f, 0f, 2f);
        switch (move)
        {
            case Move.Slid:
                arm.Transform.LocalPosition = slidTo;
                break;
            case Move.LeftTheBody:
                arm.Transform.SetParent(null, keepWorldPose: true);
                arm.Transform.Position = new Vector3(0f, 2f, 2f);
                break;
            case Move.OwnBoxRemovedThenSlid:
                // The body loses and regains the box on its own object; the arm's box stays below it all along.
                scene.Runtime.DestroyImmediate(own);
                scene.Step();
                robot.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
                scene.Step();
                arm.Transform.LocalPosition = slidTo;
                break;
        }
        scene.Step();
        Assert.True(HitsArmAt(slidTo), "the arm where game code put it");
        Assert.False(HitsArmAt(new Vector3(1f, 0f, 0f)), "nothing left where it was");
        Assert.Equal(move == Move.LeftTheBody ? null : rb, box!.AttachedRigidBody);
    }
}
