using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// A side whose collider's object holds its one listener (a fingertip, a palm) is called without
/// a look at its handler set: what the other side's handler does to that side in the middle of an
/// event, and what changes between steps, must still decide whether it hears.
/// </summary>
public sealed class SingleHandlerDeliveryTests
{
    sealed class Listener : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public List<string> Heard = new();
        public string Label = "";
        public Action? OnEvent;

        public void OnTriggerEnter(Collider other) => Hear("Enter", other);
        public void OnTriggerStay(Collider other) => Hear("Stay", other);
        public void OnTriggerExit(Collider other) => Hear("Exit", other);

        void Hear(string phase, Collider other)
        {
            Heard.Add($"{Label}:{phase}:{other.Name}");
            OnEvent?.Invoke();
        }
    }

    sealed class StaysOnly : Component, ITriggerStayHandler
    {
        public List<string> Heard = new();

        public void OnTriggerStay(Collider other) => Heard.Add($"stays:Stay:{other.Name}");
    }

    static Listener Listen(SceneObject obj, List<string> log, string label)
    {
        var l = obj.AddComponent<Listener>();
        l.Heard = log;
        l.Label = label;
        return l;
    }

    /// <summary>
    /// A static trigger zone and a kinematic ball inside it. The zone is the pair's first side, so
    /// its handler runs before the ball's within each event; on its first stay it acts on the ball.
    /// </summary>
    [Theory]
    [InlineData("marks the ball for destruction", "zone:Stay:Ball|zone:Exit:Ball")]
    [InlineData("destroys the ball's listener", "zone:Stay:Ball|zone:Stay:Ball|zone:Stay:Ball")]
    [InlineData("disables the ball's listener", "zone:Stay:Ball|ball:Stay:Zone|zone:Stay:Ball|ball:Stay:Zone|zone:Stay:Ball|ball:Stay:Zone")]
    [InlineData("deactivates the ball", "zone:Stay:Ball|zone:Exit:Ball")]
    [InlineData("destroys the ball", "zone:Stay:Ball|zone:Exit:Ball")]
    [InlineData("adds a second listener to the ball", "zone:Stay:Ball|ball:Stay:Zone|second:Stay:Zone|zone:Stay:Ball|ball:Stay:Zone|second:Stay:Zone|zone:Stay:Ball|ball:Stay:Zone|second:Stay:Zone")]
    [InlineData("moves the ball's listener to a second one", "zone:Stay:Ball|second:Stay:Zone|zone:Stay:Ball|second:Stay:Zone|zone:Stay:Ball|second:Stay:Zone")]
    public void OtherSideActingOnTheBallMidEvent_TheBallHearsAsItNowIs(string action, string expected)
    {
        var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        var ball = scene.Ball("Ball", Vector3.Zero, radius: 0.25f);
        ball.IsKinematic = true;
        var log = new List<string>();
        var zoneListener = Listen(zone.SceneObject, log, "zone");
        var ballListener = Listen(ball.SceneObject, log, "ball");
        var obj = ball.SceneObject;
        scene.Step();
        Assert.Equal(new[] { "zone:Enter:Ball", "ball:Enter:Zone" }, log);
        log.Clear();
        zoneListener.OnEvent = () =>
        {
            zoneListener.OnEvent = null;
            switch (action)
            {
                case "marks the ball for destruction": scene.Runtime.Destroy(obj); break;
                case "destroys the ball's listener": scene.Runtime.DestroyImmediate(ballListener); break;
                case "disables the ball's listener": ballListener.Enabled = false; break;
                case "deactivates the ball": obj.SetActive(false); break;
                case "destroys the ball": scene.Runtime.DestroyImmediate(obj); break;
                case "adds a second listener to the ball": Listen(obj, log, "second"); break;
                default:
                    scene.Runtime.DestroyImmediate(ballListener);
                    Listen(obj, log, "second");
                    break;
            }
        };
        scene.Step(3);
        Assert.Equal(expected.Split('|'), log);
    }

    /// <summary>
    /// A ball no one listened to overlaps two listening zones. The first zone's handler gives the
    /// ball its first trigger listener while the step's events are delivered: the ball takes no
    /// trigger events until its handlers are looked at again, at the next step's scan, and hears
    /// both pairs from then on, in list order.
    /// </summary>
    [Fact]
    public void FirstListenerGivenMidDelivery_HearsEveryPairFromTheNextStep()
    {
        var scene = new PhysicsScene();
        var first = scene.StaticBox("First", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        var second = scene.StaticBox("Second", new Vector3(1f, 0f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        var ball = scene.Ball("Ball", Vector3.Zero, radius: 0.25f);
        ball.IsKinematic = true;
        var log = new List<string>();
        var firstListener = Listen(first.SceneObject, log, "first");
        Listen(second.SceneObject, log, "second");
        scene.Step();
        firstListener.OnEvent = () =>
        {
            firstListener.OnEvent = null;
            ball.SceneObject.AddComponent<StaysOnly>().Heard = log;
        };
        log.Clear();
        scene.Step(3);
        Assert.Equal(new[]
        {
            "first:Stay:Ball", "second:Stay:Ball",
            "first:Stay:Ball", "stays:Stay:First", "second:Stay:Ball", "stays:Stay:Second",
            "first:Stay:Ball", "stays:Stay:First", "second:Stay:Ball", "stays:Stay:Second",
        }, log);
    }

    /// <summary>
    /// A fingertip whose body sits on the hand, its parent: a listener on the tip is not alone in
    /// taking the tip's events when the hand listens too, a listener that takes only stays hears
    /// no enter, and a hand marked for destruction while the zone's handler runs hears no more.
    /// </summary>
    [Theory]
    [InlineData("tip", "stays:Stay:Zone")]
    [InlineData("tip and hand", "hand:Enter:Zone|stays:Stay:Zone|hand:Stay:Zone")]
    [InlineData("hand, marked for destruction", "zone:Enter:Tip|hand:Enter:Zone|zone:Stay:Tip")]
    public void TipWithItsBodyOnTheHand_EachObjectHearsAsItIs(string listening, string expected)
    {
        var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        var hand = scene.Object("Hand", Vector3.Zero);
        hand.AddComponent<RigidBody>().IsKinematic = true;
        var tip = scene.Object("Tip", Vector3.Zero, hand.Transform);
        tip.AddComponent<SphereCollider>().Radius = 0.2f;
        var log = new List<string>();
        if (listening.StartsWith("tip")) tip.AddComponent<StaysOnly>().Heard = log;
        if (listening.Contains("hand")) Listen(hand, log, "hand");
        if (listening.Contains("destruction"))
        {
            var zoneListener = Listen(zone.SceneObject, log, "zone");
            int heard = 0;
            zoneListener.OnEvent = () => { if (++heard == 2) scene.Runtime.Destroy(hand); };
        }
        scene.Step(2);
        Assert.Equal(expected.Split('|'), log);
    }
}
