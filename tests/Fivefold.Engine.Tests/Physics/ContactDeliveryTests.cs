using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// Who hears a pair's events, and in what order, when handlers come, go or change things while
/// the events of a step are being delivered.
/// </summary>
public sealed class ContactDeliveryTests
{
    /// <summary>Writes "Label:Phase:Other" into a log shared by the scene; may act on each event it hears.</summary>
    sealed class Listener : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
        ICollisionEnterHandler, ICollisionStayHandler
    {
        public List<string> Heard = new();
        public string Label = "";
        public Action<Listener>? OnEvent;

        public void OnTriggerEnter(Collider other) => Hear("Enter", other);
        public void OnTriggerStay(Collider other) => Hear("Stay", other);
        public void OnTriggerExit(Collider other) => Hear("Exit", other);
        public void OnCollisionEnter(Collision collision) => Hear("CollisionEnter", collision.Collider);
        public void OnCollisionStay(Collision collision) => Hear("CollisionStay", collision.Collider);

        void Hear(string phase, Collider other)
        {
            Heard.Add($"{Label}:{phase}:{other.Name}");
            OnEvent?.Invoke(this);
        }
    }

    static Listener Listen(SceneObject obj, List<string> log, string label, Action<Listener>? onEvent = null)
    {
        var l = obj.AddComponent<Listener>();
        l.Heard = log;
        l.Label = label;
        l.OnEvent = onEvent;
        return l;
    }

    /// <summary>A static trigger zone and a kinematic ball resting inside it: one pair, one stay per step.</summary>
    static (PhysicsScene scene, BoxCollider zone, RigidBody ball) ZoneWithBall()
    {
        var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        var ball = scene.Ball("Ball", Vector3.Zero, radius: 0.25f);
        ball.IsKinematic = true;
        return (scene, zone, ball);
    }

    /// <summary>
    /// However many components of the collider's object and of its body's object take a callback
    /// (past what a handler set keeps inside itself too), each hears every event once, the
    /// collider's own object first, each object in component order.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 5)]
    [InlineData(8, 0)]
    [InlineData(0, 9)]
    [InlineData(6, 7)]
    public void EveryHandler_OfBothObjects_HearsEachEventOnce_InComponentOrder(int onOwn, int onBody)
    {
        var scene = new PhysicsScene();
        scene.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        var hand = scene.Object("Hand", Vector3.Zero);
        hand.AddComponent<RigidBody>().IsKinematic = true;
        var tip = scene.Object("Tip", Vector3.Zero, hand.Transform);
        var log = new List<string>();
        for (int i = 0; i < onOwn; i++)
        {
            // Components that take no callback sit between the handlers.
            tip.AddComponent<Transformless>();
            Listen(tip, log, $"tip{i}");
        }
        tip.AddComponent<SphereCollider>().Radius = 0.2f;
        for (int i = 0; i < onBody; i++) Listen(hand, log, $"hand{i}");
        scene.Step(3);

        var expected = new List<string>();
        foreach (var phase in new[] { "Enter", "Stay", "Stay" })
        {
            for (int i = 0; i < onOwn; i++) expected.Add($"tip{i}:{phase}:Zone");
            for (int i = 0; i < onBody; i++) expected.Add($"hand{i}:{phase}:Zone");
        }
        Assert.Equal(expected, log);
    }

    sealed class Transformless : Component { }

    /// <summary>
    /// A handler that takes itself away and puts another in its place keeps the object's component
    /// count: the newcomer hears the next step's stay and the one gone hears nothing more.
    /// </summary>
    [Fact]
    public void HandlerReplacedBetweenSteps_TheNewcomerHearsTheNextStay_TheOneGoneNothing()
    {
        var (scene, zone, _) = ZoneWithBall();
        var log = new List<string>();
        var first = Listen(zone.SceneObject, log, "first");
        scene.Step(2);
        scene.Runtime.DestroyImmediate(first);
        Listen(zone.SceneObject, log, "second");
        scene.Step(2);
        Assert.Equal(new[] { "first:Enter:Ball", "first:Stay:Ball", "second:Stay:Ball", "second:Stay:Ball" }, log);
    }

    /// <summary>
    /// A pair nobody listened to gains a listener in the place of a plain component, so the
    /// object's component count stays the same: the listener hears the pair begin.
    /// </summary>
    [Fact]
    public void PlainComponentSwappedForAListener_TheListenerHearsThePair()
    {
        var (scene, zone, _) = ZoneWithBall();
        var plain = zone.SceneObject.AddComponent<Transformless>();
        scene.Step(2);
        var log = new List<string>();
        scene.Runtime.DestroyImmediate(plain);
        Listen(zone.SceneObject, log, "late");
        scene.Step(2);
        Assert.Equal(new[] { "late:Enter:Ball", "late:Stay:Ball" }, log);
    }

    /// <summary>
    /// Handlers that add or destroy components of their own object while hearing an event: the
    /// rest of the object's list is walked as it then stands, within that same event.
    /// </summary>
    [Theory]
    [InlineData("adds a listener")]
    [InlineData("destroys the next")]
    [InlineData("destroys the one before")]
    [InlineData("deactivates the object")]
    public void HandlerChangingItsObjectMidEvent_TheRestOfThatEventGoesByTheObjectAsItNowIs(string action)
    {
        var (scene, zone, _) = ZoneWithBall();
        var obj = zone.SceneObject;
        var log = new List<string>();
        var a = Listen(obj, log, "a");
        bool done = false;
        var b = Listen(obj, log, "b");
        var c = Listen(obj, log, "c");
        scene.Step(2);
        log.Clear();
        b.OnEvent = self =>
        {
            if (done) return;
            done = true;
            switch (action)
            {
                case "adds a listener": Listen(obj, log, "d"); break;
                case "destroys the next": scene.Runtime.DestroyImmediate(c); break;
                case "destroys the one before": scene.Runtime.DestroyImmediate(a); break;
                default: obj.SetActive(false); break;
            }
        };
        scene.Step();
        var expected = action switch
        {
            "adds a listener" => new[] { "a:Stay:Ball", "b:Stay:Ball", "c:Stay:Ball", "d:Stay:Ball" },
            "destroys the next" => new[] { "a:Stay:Ball", "b:Stay:Ball" },
            // The list closed up under the walk: the one after the handler moved into its place and is passed over.
            "destroys the one before" => new[] { "a:Stay:Ball", "b:Stay:Ball" },
            _ => new[] { "a:Stay:Ball", "b:Stay:Ball" },
        };
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// A handler on one side of a pair that gives the other side a listener for the event being
    /// delivered, or takes the other side's away: the other side is delivered as it is by then.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HandlerChangingTheOtherSideMidEvent_ThatSideIsDeliveredAsItNowIs(bool adds)
    {
        var (scene, zone, ball) = ZoneWithBall();
        var log = new List<string>();
        // The zone is the pair's first side: it was made first.
        // The ball already takes trigger callbacks, just not stays.
        ball.SceneObject.AddComponent<EntersOnly>();
        Listener? ballListener = adds ? null : Listen(ball.SceneObject, log, "ball");
        int heard = 0;
        // On the zone's second stay.
        Listen(zone.SceneObject, log, "zone", _ =>
        {
            if (++heard != 3) return;
            if (adds) Listen(ball.SceneObject, log, "ball");
            else scene.Runtime.DestroyImmediate(ballListener!);
        });
        scene.Step(3);
        var expected = adds
            ? new[] { "zone:Enter:Ball", "zone:Stay:Ball", "zone:Stay:Ball", "ball:Stay:Zone" }
            : new[] { "zone:Enter:Ball", "ball:Enter:Zone", "zone:Stay:Ball", "ball:Stay:Zone", "zone:Stay:Ball" };
        Assert.Equal(expected, log);
    }

    sealed class EntersOnly : Component, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) { }
    }

    /// <summary>
    /// Pairs end, and the next step as many begin on the records they gave back, between other
    /// colliders: each side hears only its own pairs' events.
    /// </summary>
    [Fact]
    public void PairsEndingThenOthersBeginning_EachSideHearsOnlyItsOwnPairs()
    {
        var scene = new PhysicsScene();
        var log = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var zone = scene.StaticBox($"Zone{i}", new Vector3(3f * i, 0f, 0f), Vector3.One, trigger: true);
            // Only the even zones listen: a listening pair and a silent one take turns in the list.
            if (i % 2 == 0) Listen(zone.SceneObject, log, $"zone{i}");
        }
        var balls = new RigidBody[4];
        for (int i = 0; i < balls.Length; i++)
        {
            balls[i] = scene.Ball($"Ball{i}", new Vector3(3f * i, 0f, 0f), radius: 0.25f);
            balls[i].IsKinematic = true;
        }
        scene.Step(2);
        for (int i = 0; i < balls.Length; i++) balls[i].Transform.Position = new Vector3(100f + 3f * i, 0f, 0f);
        scene.Step();
        // Each ball comes back into the next zone, the last into the first.
        for (int i = 0; i < balls.Length; i++) balls[i].Transform.Position = new Vector3(3f * ((i + 1) % 4), 0f, 0f);
        scene.Step(2);

        Assert.Equal(new[]
        {
            "zone0:Enter:Ball0", "zone2:Enter:Ball2", "zone0:Stay:Ball0", "zone2:Stay:Ball2",
            "zone0:Exit:Ball0", "zone2:Exit:Ball2",
            "zone0:Enter:Ball3", "zone2:Enter:Ball1", "zone0:Stay:Ball3", "zone2:Stay:Ball1",
        }, log);
    }

    /// <summary>
    /// A body resting on a floor with no one listening to either: a collision listener that arrives
    /// on the collider's object, on its body's object or on the floor hears the contact from the
    /// next step on, beginning with its enter, as the contact was not followed before.
    /// </summary>
    [Theory]
    [InlineData("collider object")]
    [InlineData("body object")]
    [InlineData("floor")]
    public void CollisionListener_ArrivingMidContact_HearsItFromTheNextStep(string where)
    {
        var scene = new PhysicsScene();
        var floor = scene.Floor();
        var body = scene.Object("Body", new Vector3(0f, 0.5f, 0f));
        body.AddComponent<RigidBody>();
        var part = scene.Object("Part", new Vector3(0f, 0.5f, 0f), body.Transform);
        part.AddComponent<BoxCollider>().Size = Vector3.One;
        scene.Step(10);
        var log = new List<string>();
        Listen(where switch { "collider object" => part, "body object" => body, _ => floor.SceneObject }, log, "late");
        scene.Step(2);
        var other = where == "floor" ? "Part" : "Floor";
        Assert.Equal(new[] { $"late:CollisionEnter:{other}", $"late:CollisionStay:{other}" }, log);
    }

    /// <summary>
    /// A resting ball comes to rest on another floor, either moved onto the one beside or with its
    /// floor swapped for a new one in one frame: its contacts name the floor it is on now.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BallOnAnotherFloor_TheContactsNameThatFloor(bool moved)
    {
        var scene = new PhysicsScene();
        var first = scene.StaticBox("First", new Vector3(-5f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        if (moved) scene.StaticBox("Second", new Vector3(5f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var ball = scene.Ball("Ball", new Vector3(-5f, 0.5f, 0f));
        var log = new List<string>();
        Listen(ball.SceneObject, log, "ball");
        scene.Step(20);
        Assert.Equal("ball:CollisionStay:First", log[^1]);
        if (moved) ball.Transform.Position = new Vector3(5f, 0.5f, 0f);
        else
        {
            scene.Runtime.DestroyImmediate(first.SceneObject);
            scene.StaticBox("Second", new Vector3(-5f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        }
        log.Clear();
        scene.Step(20);
        Assert.NotEmpty(log);
        Assert.All(log, e => Assert.EndsWith(":Second", e));
        Assert.True(ball.Transform.Position.Y > 0.4f, "the floor holds the ball");
    }
}
