/*
 * Covers how the hand finds the surface it walks on and how it reacts to it. Most tests build
 * boxes around a hand, take one physics step and read groundData, the rotation and the velocity
 * that the step produced. Others call the brain's queries directly: FindGround for a long look
 * downwards, IsGroundedOnSomething for footing, and GetLookRotation for the axis maths. Numbers
 * follow from the palm radius of 0.25 and the one step of 0.02 s, so changing either in BrainScene
 * shifts the expected values.
 */
using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Game.Collectables;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using static Fivefold.Game.Hand.Hand_Data;

namespace Fivefold.Game.Tests.Hand;

public sealed class BrainGroundingTests
{
    /// <summary>
    /// Velocity gained in one step by a hand of scale 1: 10 × 0.0981 × 0.02 = 0.01962. The 10 is
    /// the brain's default gravityMultiplier, which BrainScene leaves alone.
    /// </summary>
    const float OwnGravityStep = 10f * 0.0981f * BrainScene.Frame;

    readonly BrainScene scene = new();

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void GroundBelow_IsFoundByTheDownQuery_WithTheGapToTheCapsule()
    {
        scene.Floor();
        var hand = scene.Hand(new Vector3(0f, 0.4f, 0f));
        scene.Step();

        var g = hand.groundData;
        Assert.True(g.isGrounded);
        Assert.Equal(RayType.DownRay, g.rayType);
        AssertNear(Vector3.UnitY, g.groundNormal);
        Assert.Equal(0f, g.groundPoint.Y, 3);
        // The floor box is unrotated, so its forward axis is the world's.
        AssertNear(Vector3.UnitZ, g.groundObjectForward);
        // From the capsule's centre to the hit, less the radius.
        Assert.Equal(0.4f - BrainScene.PalmRadius, g.distanceToGround, 2);
    }

    [Fact]
    public void WalkableWallAhead_BecomesTheGround_TheHandTurnsUpTowardItAndFallsIntoIt()
    {
        scene.Floor();
        // The wall is 0.5 thick around z = 0.75, so its near face lies at z = 0.5, within the
        // forward reach of 0.6. The floor is in reach as well, so this also shows that the wall
        // ahead takes precedence.
        scene.Box("Wall", new Vector3(0f, 2f, 0.75f), new Vector3(4f, 4f, 0.5f));
        var hand = scene.Hand(new Vector3(0f, 0.4f, 0f));
        var rb = hand.GetComponent<RigidBody>()!;
        scene.Step();

        var g = hand.groundData;
        Assert.Equal(RayType.ForwardRay, g.rayType);
        AssertNear(-Vector3.UnitZ, g.groundNormal);
        Assert.Equal(0.5f, g.groundPoint.Z, 2);
        // One step turns the up axis a tenth of the way (normalAdjustSpeed 5 × 0.02) toward the wall's normal.
        Assert.Equal(9f, Mathx.Angle(hand.Transform.Up, Vector3.UnitY), 1);
        Assert.Equal(81f, Mathx.Angle(hand.Transform.Up, -Vector3.UnitZ), 1);
        // The hand's own gravity pulls along −normal, into the wall.
        Assert.Equal(OwnGravityStep, rb.Velocity.Z, 3);
        // Once the wall is the ground, the floor below no longer attracts the hand.
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void NothingInReach_GivesTheNotGroundedRecord_UprightsTheHandAndPullsItStraightDown()
    {
        var hand = scene.Hand(new Vector3(1f, 5f, 2f), rotation: Mathx.Euler(30f, 0f, 0f));
        var rb = hand.GetComponent<RigidBody>()!;
        scene.Step();

        var g = hand.groundData;
        Assert.False(g.isGrounded);
        Assert.Equal(RayType.None, g.rayType);
        Assert.Equal(Vector3.UnitY, g.groundNormal);
        Assert.Equal(Vector3.UnitZ, g.groundObjectForward);
        // Infinity keeps a missing ground from ever comparing as near, while the normal and point
        // stay usable: straight up, and the hand's own position.
        Assert.Equal(float.PositiveInfinity, g.distanceToGround);
        AssertNear(new Vector3(1f, 5f, 2f), g.groundPoint);
        // The same tenth per step applies when righting the hand: 30° of tilt becomes 27°.
        Assert.Equal(27f, Mathx.Angle(hand.Transform.Up, Vector3.UnitY), 1);
        Assert.Equal(-OwnGravityStep, rb.Velocity.Y, 4);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(0.10f, false)] // the gap of 0.05 lies within: no pull
    [InlineData(0.01f, true)]
    public void OwnGravity_IsOffWithinGravityOffDistance(float gravityOffDistance, bool pulled)
    {
        scene.Floor();
        // Centre at 0.3 less the radius of 0.25 gives the gap of 0.05 that both cases compare with
        // their threshold.
        var hand = scene.Hand(new Vector3(0f, 0.3f, 0f), h => h.gravityOffDistance = gravityOffDistance);
        scene.Step();

        Assert.Equal(0.05f, hand.groundData.distanceToGround, 3);
        Assert.Equal(pulled ? -OwnGravityStep : 0f, hand.GetComponent<RigidBody>()!.Velocity.Y, 4);
    }

    [Fact]
    public void OwnGravity_ScalesWithTheHandAndItsMultiplier()
    {
        var hand = scene.Hand(new Vector3(0f, 5f, 0f), h =>
        {
            h.gravityMultiplier = 20f;
            h.Transform.LocalScale = new Vector3(2f);
        });
        scene.Step();
        // Twice the default multiplier and twice the scale: 2 × 2 = 4 times the usual pull.
        Assert.Equal(-4f * OwnGravityStep, hand.GetComponent<RigidBody>()!.Velocity.Y, 4);
    }

    /// <summary>
    /// Pairs whose cross product is zero or nearly so, which leaves no forward axis to build a
    /// rotation from. The last pair gives a length of only 1e-6 and must be treated like zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Degenerate => new()
    {
        { new Vector3(2f, 0f, 0f), new Vector3(1f, 0f, 0f) },   // parallel
        { new Vector3(0f, -1f, 0f), new Vector3(0f, 3f, 0f) },  // opposite
        { Vector3.Zero, Vector3.UnitY },
        { Vector3.UnitX, new Vector3(0f, 1e-6f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void GetLookRotation_OfParallelOrZeroAxes_IsTheIdentity(Vector3 right, Vector3 up) =>
        Assert.Equal(Quaternion.Identity, Hand_Brain.GetLookRotation(right, up));

    [Fact]
    public void GetLookRotation_FacesRightCrossUp_WithUpKept()
    {
        // Perpendicular to the right axis, so all three axes can be met exactly. Right × up is
        // then (0, 1, 1) normalised, the forward direction expected below.
        var up = Vector3.Normalize(new Vector3(0f, 1f, -1f));
        var q = Hand_Brain.GetLookRotation(Vector3.UnitX, up);
        AssertNear(Vector3.Normalize(Vector3.Cross(Vector3.UnitX, up)), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(up, Vector3.Transform(Vector3.UnitY, q));
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void FindGround_RaysStraightDownAtAnyDepth_RaisesThePointAndKeepsTheRadius()
    {
        // Far beyond the down query's reach of 0.6, so groundData could not supply this answer.
        scene.Floor(top: -20f);
        var hand = scene.Hand(new Vector3(0f, 5f, 0f));
        scene.Step();

        var g = hand.FindGround();
        Assert.NotNull(g);
        Assert.Equal(RayType.DownRay, g.rayType);
        // The returned point lies 0.05 above the floor's top at −20. The distance is still
        // measured from the centre to the floor itself, 5 + 20 = 25, without taking off the radius
        // as groundData does.
        Assert.Equal(-19.95f, g.groundPoint.Y, 3);
        Assert.Equal(25f, g.distanceToGround, 2);
    }

    [Fact]
    public void FindGround_OverNothingWalkable_IsNone()
    {
        // This box is directly below the hand, so only its layer can rule it out.
        scene.Box("NotGround", new Vector3(0f, -1f, 0f), new Vector3(10f, 1f, 10f), layer: Layers.Default);
        var hand = scene.Hand(new Vector3(0f, 5f, 0f));
        scene.Step();
        Assert.Null(hand.FindGround());
    }

    /// <summary>
    /// What lies under the palm, and whether it counts. The ground layer is not required, since a
    /// default-layer box counts and so does a trigger volume. A weapon's tag rules it out even on
    /// the ground layer.
    /// </summary>
    public static TheoryData<string, bool> Footings => new()
    {
        { "ground", true },
        { "untagged default-layer box", true },
        { "melee weapon", false },
        { "enemy-tagged", false },
        { "entity collider", false },
        { "melee weapon on the ground layer", false },
        { "trigger volume", true },
        { "nothing", false },
    };

    [Theory]
    [MemberData(nameof(Footings))]
    public void IsGroundedOnSomething_CountsOnlySolidFooting(string under, bool expected)
    {
        // The box's top is at y = 0, which leaves a gap of 0.05 under the palm at 0.3. The case
        // "nothing" matches no branch and leaves the space empty.
        var centre = new Vector3(0f, -0.25f, 0f);
        var size = new Vector3(3f, 0.5f, 3f);
        switch (under)
        {
            case "ground": scene.Box("Ground", centre, size); break;
            case "untagged default-layer box": scene.Box("Crate", centre, size, layer: Layers.Default); break;
            case "melee weapon": scene.Box("Sword", centre, size, layer: GameLayers.Interactable, tag: "MeleeWeapon"); break;
            case "enemy-tagged": scene.Box("Robot", centre, size, layer: GameLayers.Enemy, tag: "Enemy"); break;
            case "entity collider":
                scene.Box("Finger", centre, size, layer: GameLayers.Enemy).SceneObject.AddComponent<EntityCollisionHandler>();
                break;
            case "melee weapon on the ground layer": scene.Box("Sword", centre, size, tag: "MeleeWeapon"); break;
            case "trigger volume": scene.Box("Zone", centre, size, layer: Layers.Default).IsTrigger = true; break;
        }
        // The palm carries its relay as a level's hand does, so its own collider never counts.
        var hand = scene.Hand(new Vector3(0f, 0.3f, 0f), h => h.SceneObject.AddComponent<Hand_CollisionHandler>());
        scene.Step();
        Assert.Equal(expected, hand.IsGroundedOnSomething());
    }

    [Fact]
    public void Queries_ScaleWithTheHand()
    {
        scene.Floor();
        var hand = scene.Hand(new Vector3(0f, 0.4f, 0f), h => h.Transform.LocalScale = new Vector3(2f));
        scene.Step();
        // Twice the size: the sphere radius doubles and the down query reaches twice as far.
        Assert.Equal(0.9f * BrainScene.PalmRadius * 2f, hand.GetDownRayRadius(), 4);
        Assert.Equal(2f * BrainScene.PalmRadius, hand.GetColliderRadius(), 4);
        Assert.Equal(2f, hand.GetScale());
        Assert.True(hand.groundData.isGrounded);
    }
}
