/*
 * Checks which contact events reach which objects as bodies touch, part, change or vanish. Each
 * test builds its own PhysicsScene, puts a listener on one or both sides of a pair, steps the
 * scene and compares the log. Listeners are mostly ContactRecorder, whose folded log gives the
 * order of phases; OnlyExits and OnlyStays take part of the callbacks, to show what a side hears
 * when it doesn't implement the rest. Contacts are ended by moving a transform far away, falling
 * through, deactivating or destroying.
 */
using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void BallOnFloor_GetsEnterThenStay_BothSides_WithPointsAndNormals()
    {
        var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 1f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.Step(60);

        Assert.Equal(new[] { "CollisionEnter:Floor", "CollisionStay:Floor" }, ballLog.Folded());
        Assert.Equal(new[] { "CollisionEnter:Ball", "CollisionStay:Ball" }, floorLog.Folded());
        // The recorder was there before the first step, so its first stored contacts belong to the
        // enter event.
        var enter = ballLog.Contacts[0];
        Assert.NotEmpty(enter);
        Assert.All(enter, c => Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, "the ball's normal points at the ball"));
        Assert.All(floorLog.Contacts[0], c => Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) < -0.99f));
        Assert.All(enter, c => Assert.True(MathF.Abs(c.Point.Y) < 0.05f && MathF.Abs(c.Point.X) < 0.05f, c.Point.ToString()));
        // The impact speed is the one the bodies had entering the step: the ball fell toward the floor.
        Assert.True(ballLog.RelativeVelocities[0].Y > 1f);
    }

    [Fact]
    public void Separation_EndsTheContact_WithOneExitOnEachSide()
    {
        var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        scene.Step(10);
        // Three steps are far too few to fall back from here, so no second enter can follow the
        // exit.
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Step(3);
        Assert.Equal(new[] { "CollisionEnter:Ball", "CollisionStay:Ball", "CollisionExit:Ball" }, floorLog.Folded());
        // Folded would hide repeated exits, so the raw events are counted as well.
        Assert.Equal(1, floorLog.Events.Count(e => e.StartsWith("CollisionExit")));
    }

    /// <summary>
    /// The palm has the collider and the hand has the body but no collider of its own, so the
    /// hand's events can come only through the child.
    /// </summary>
    [Fact]
    public void ChildColliders_ReportToTheirOwnObjectAndToTheBodyObject()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var hand = scene.Object("Hand", new Vector3(0f, 1f, 0f));
        var handLog = hand.AddComponent<ContactRecorder>();
        hand.AddComponent<RigidBody>();
        var palm = scene.Object("Palm", new Vector3(0f, 1f, 0f), hand.Transform);
        palm.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.3f, 1f);
        var palmLog = palm.AddComponent<ContactRecorder>();
        scene.Step(60);
        Assert.Equal("CollisionEnter:Floor", handLog.Events[0]);
        Assert.Equal("CollisionEnter:Floor", palmLog.Events[0]);
    }

    /// <summary>
    /// The zone spans -0.5 to 0.5 in height and the ball's radius is 0.25, so they overlap while
    /// the ball's centre is between 0.75 and -0.75. Ending below -1 proves that it left the zone
    /// underneath, with all three phases behind it.
    /// </summary>
    [Fact]
    public void Trigger_ReportsEnterStayExit_ToBothSides_AndNeverPushes()
    {
        var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 2f, 0f), radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.Step(80);
        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball" }, zoneLog.Folded());
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerStay:Zone", "TriggerExit:Zone" }, ballLog.Folded());
        Assert.True(ball.Transform.Position.Y < -1f, "the ball fell through the trigger");
    }

    /// <summary>
    /// Implements no enter or stay, so a test can see that an exit arrives even when its listener
    /// took none of the earlier phases.
    /// </summary>
    sealed class OnlyExits : Engine.Scene.Component, ITriggerExitHandler, ICollisionExitHandler
    {
        public readonly List<string> Events = new();
        public void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);
        public void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.Collider.Name);
    }

    /// <summary>
    /// Counts without folding, so a test can check for one stay per step.
    /// </summary>
    sealed class OnlyStays : Engine.Scene.Component, ITriggerStayHandler
    {
        public int Stays;
        public void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void AComponent_HearsOnlyThePhasesItImplements()
    {
        var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        var exits = zone.SceneObject.AddComponent<OnlyExits>();
        var stays = zone.SceneObject.AddComponent<OnlyStays>();
        scene.Ball("Ball", new Vector3(0f, 2f, 0f), radius: 0.25f);
        scene.Step(80);
        Assert.Equal(new[] { "TriggerExit:Ball" }, exits.Events);
        Assert.True(stays.Stays > 1);

        // Made after the first ball has passed. A floor at height 0 would have held that ball at
        // 0.25, inside the zone, and its exit would never have come.
        var floor = scene.Floor();
        var floorExits = floor.SceneObject.AddComponent<OnlyExits>();
        var ball = scene.Ball("Bouncer", new Vector3(10f, 0.5f, 0f));
        scene.Step(10);
        ball.Transform.Position = new Vector3(10f, 5f, 0f);
        scene.Step(3);
        Assert.Equal(new[] { "CollisionExit:Bouncer" }, floorExits.Events);
    }

    /// <summary>
    /// A side whose components take no stay callback hears one that arrives mid-contact on its own
    /// object or its body's, or on the body it moves to, from the next step on.
    /// </summary>
    [Theory]
    [InlineData("own object")]
    [InlineData("body object")]
    [InlineData("new body")]
    public void StayHandler_ArrivingMidContact_IsHeardFromTheNextStep(string where)
    {
        var scene = new PhysicsScene();
        scene.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        var hand = scene.Object("Hand", new Vector3(0f, 0.2f, 0f));
        hand.AddComponent<RigidBody>().IsKinematic = true;
        var other = scene.Object("Other", new Vector3(0f, 0.2f, 0f));
        other.AddComponent<RigidBody>().IsKinematic = true;
        var otherStays = other.AddComponent<OnlyStays>();
        var tip = scene.Object("Tip", new Vector3(0f, 0.2f, 0f), hand.Transform);
        tip.AddComponent<SphereCollider>().Radius = 0.2f;
        // The tip listens for exits only, so its side of the pair is delivered but takes no stays.
        var exits = tip.AddComponent<OnlyExits>();
        scene.Step(5);
        // Other has a body and a listener but no collider, and the tip still belongs to the hand,
        // so it has heard nothing yet.
        Assert.Equal(0, otherStays.Stays);

        OnlyStays stays;
        if (where == "new body")
        {
            // Hand and Other share one pose, so the tip stays at the same place inside the zone
            // and the change of body is the one thing tested.
            tip.Transform.SetParent(other.Transform);
            stays = otherStays;
        }
        else stays = (where == "own object" ? tip : hand).AddComponent<OnlyStays>();
        scene.Step(5);

        // Five stays in five steps mean that none was missed after the change. No exit may show up
        // either: the pair goes on, even across a change of body.
        Assert.Equal(5, stays.Stays);
        Assert.Empty(exits.Events);
    }

    [Fact]
    public void TriggerWithTrigger_ReportsWhenOneHasABody_AndNotBetweenTwoStaticOnes()
    {
        var scene = new PhysicsScene();
        var ring = scene.StaticBox("Ring", Vector3.Zero, Vector3.One, trigger: true);
        var ringLog = ring.SceneObject.AddComponent<ContactRecorder>();
        // Overlaps the ring from the start, from -0.3 to 0.5 along X, so the silence asserted
        // below isn't due to distance.
        var otherStatic = scene.StaticBox("Marker", new Vector3(0.2f, 0f, 0f), Vector3.One, trigger: true);
        var markerLog = otherStatic.SceneObject.AddComponent<ContactRecorder>();
        var finger = scene.Object("Finger", new Vector3(5f, 0f, 0f));
        finger.AddComponent<SphereCollider>().IsTrigger = true;
        finger.AddComponent<RigidBody>().IsKinematic = true;
        scene.Step(2);
        Assert.Empty(ringLog.Events);
        // Here the finger is inside both zones. Its kinematic body is what makes a pair of
        // triggers report.
        finger.Transform.Position = new Vector3(0.5f, 0f, 0f);
        scene.Step(2);
        finger.Transform.Position = new Vector3(5f, 0f, 0f);
        scene.Step(2);
        Assert.Equal(new[] { "TriggerEnter:Finger", "TriggerStay:Finger", "TriggerExit:Finger" }, ringLog.Folded());
        // The ring and the marker still overlap while the finger comes and goes, and must not
        // start reporting each other because of it.
        Assert.DoesNotContain(ringLog.Events, e => e.Contains("Marker"));
        Assert.DoesNotContain(markerLog.Events, e => e.Contains("Ring"));
    }

    /// <summary>
    /// Runs the same course for a solid floor and for a trigger of the same height, since both
    /// kinds of pair must end alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyDeactivatedMidContact_StopsItsEventsAtOnce_AndTheOtherSideGetsAnExit(bool trigger)
    {
        var scene = new PhysicsScene();
        var floor = trigger
            ? scene.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), trigger: true)
            : scene.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 0.4f, 0f));
        // A trigger doesn't hold the ball up, so without this it would start to fall through.
        // Starting at 0.4, it touches the floor from the first step.
        ball.UseGravity = false;
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.Step(5);
        string prefix = trigger ? "Trigger" : "Collision";
        Assert.Equal($"{prefix}Stay:Ball", floorLog.Events[^1]);
        int ballEvents = ballLog.Events.Count;

        ball.SceneObject.SetActive(false);
        scene.Step(5);
        // The deactivated side gets no exit of its own; its log stops where it was, and the floor
        // alone hears the end.
        Assert.Equal(ballEvents, ballLog.Events.Count);
        Assert.Equal($"{prefix}Exit:Ball", floorLog.Events[^1]);
        Assert.Equal(1, floorLog.Events.Count(e => e.Contains("Exit")));
        // The ray ends at 3 - 2.5 = 0.5, above the floor, so a hit could only be the ball, whose
        // collider must have left the world.
        Assert.False(scene.World.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 2.5f), hit.ToString());
    }

    [Fact]
    public void DestroyedMidContact_EndsTheContact()
    {
        var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        scene.Step(5);
        scene.Runtime.Destroy(ball.SceneObject);
        scene.Step(3);
        // The exit comes after the destruction, and the recorder must still be able to read the
        // name of the collider that is gone.
        Assert.Equal("CollisionExit:Ball", floorLog.Events[^1]);
    }

    [Fact]
    public void LayerMatrix_LetsBodiesPassThrough_WithoutEvents()
    {
        var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        scene.World.SetLayerCollision(TestLayers.Ground, TestLayers.Ragdoll, false);
        var limb = scene.Ball("Limb", new Vector3(0f, 1f, 0f), layer: TestLayers.Ragdoll);
        // A ball on another layer shows that the floor is solid for the rest, so the limb falls
        // because of the layer pair and not for lack of a floor.
        var ball = scene.Ball("Ball", new Vector3(3f, 1f, 0f));
        scene.Step(60);
        Assert.True(limb.Transform.Position.Y < -1f);
        Assert.True(ball.Transform.Position.Y > 0.4f);
        // Asked with the layers the other way round than they were set: the order of the two must
        // not matter.
        Assert.False(scene.World.GetLayerCollision(TestLayers.Ragdoll, TestLayers.Ground));
        Assert.DoesNotContain(floorLog.Events, e => e.Contains("Limb"));
    }

    [Fact]
    public void RemovingTheCollider_TakesItOutOfTheWorldAtOnce()
    {
        var scene = new PhysicsScene();
        var floor = scene.Floor();
        scene.Step();
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        // Destroys the collider component alone, not its object. No step follows before the next
        // ray, so the removal has to happen within this call.
        scene.Runtime.DestroyImmediate(floor);
        Assert.False(scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
    }
}
