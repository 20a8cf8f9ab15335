using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

/// <summary>The follow camera keeps the hand in sight and turns no faster than its top speed.</summary>
public sealed class FollowCameraTests
{
    const float Dt = 1f / 60f;

    sealed class Rig
    {
        public readonly Runtime Runtime = new(1);
        public readonly Transform Hand;
        public readonly HandFollowCamera Follow;
        public readonly Camera Camera;

        public Rig()
        {
            Hand = Runtime.CreateObject("Hand").Transform;
            var o = Runtime.CreateObject("Camera");
            Camera = o.AddComponent<Camera>();
            Follow = o.AddComponent<HandFollowCamera>();
            // The game's own framing: the aim point well above the palm, the camera behind and high.
            Follow.distance = 3.6f;
            Follow.height = 3.4f;
            Follow.focusHeight = 1.3f;
            Follow.target = Hand;
        }

        public void Block(string name, int layer, Vector3 centre, Vector3 size)
        {
            var o = Runtime.CreateObject(name);
            o.Layer = layer;
            o.Transform.Position = centre;
            o.AddComponent<BoxCollider>().Size = size;
        }

        public void Run(float seconds, float dt = Dt, Action? eachFrame = null)
        {
            for (int i = 0, n = (int)MathF.Round(seconds / dt); i < n; i++)
            {
                Runtime.Tick(dt);
                eachFrame?.Invoke();
            }
        }

        /// <summary>Nothing solid lies on the line from the camera to the palm, and the palm is inside the picture.</summary>
        public void AssertHandInSight()
        {
            var eye = Follow.Transform.Position;
            var toHand = Hand.Position - eye;
            bool blocked = PhysicsWorld.Of(Runtime).Raycast(eye, toHand, out var hit, toHand.Length() - 0.05f, Follow.occluders, QueryTriggerInteraction.Ignore);
            Assert.False(blocked, $"{hit.Collider?.Name} hides the hand from the camera at {eye}");
            var onScreen = Camera.WorldToScreenPoint(Hand.Position);
            Assert.True(onScreen.Z > 0f && onScreen.X >= 0f && onScreen.X <= Screen.DefaultWidth && onScreen.Y >= 0f && onScreen.Y <= Screen.DefaultHeight,
                $"the hand projects to {onScreen}");
        }
    }

    [Theory]
    // The ledge the hand stepped down from, higher than the palm but lower than the aim line.
    [InlineData("Ledge", GameLayers.Ground, 0f, 0.9f, -3.4f, 8f, 1.8f, 5.2f)]
    // A gantry's beam across the path between the camera and the hand.
    [InlineData("Beam", GameLayers.Obstacle, 0f, 2.35f, -1.8f, 5f, 0.3f, 0.3f)]
    // A wall rising behind the hand, taller than the camera's height: only moving in clears it.
    [InlineData("Wall", GameLayers.Ground, 0f, 5f, -2.6f, 8f, 10f, 0.6f)]
    public void WhatComesBetween_TheCameraAndTheHand_NeverHidesTheHand(string name, int layer, float x, float y, float z, float sx, float sy, float sz)
    {
        var rig = new Rig();
        rig.Block("Floor", GameLayers.Ground, new Vector3(0f, -0.6f, 0f), new Vector3(20f, 1f, 20f));
        rig.Run(0.5f);
        rig.AssertHandInSight();

        rig.Block(name, layer, new Vector3(x, y, z), new Vector3(sx, sy, sz));
        // In sight in every frame after it appeared, not only once the smoothing has settled.
        rig.Run(2f, eachFrame: rig.AssertHandInSight);
    }

    public enum Change { Heading, Rise }

    [Theory]
    [InlineData(Change.Heading, 60f)]
    [InlineData(Change.Heading, 30f)]
    [InlineData(Change.Heading, 144f)]
    [InlineData(Change.Rise, 60f)]
    [InlineData(Change.Rise, 144f)]
    public void ALargeChangeOfView_TurnsNoFasterThanTheTopSpeed_AndArrives(Change change, float fps)
    {
        var rig = new Rig();
        float dt = 1f / fps;
        rig.Run(0.5f, dt);
        float startHeading = rig.Follow.CurrentHeading, startElevation = rig.Follow.CurrentElevation;

        // A sudden new heading (as a slam asks for), or a wall rising behind the hand, which the view must climb over.
        if (change == Change.Heading) rig.Follow.yaw = 90f;
        else rig.Block("Wall", GameLayers.Ground, new Vector3(0f, 5f, -2.6f), new Vector3(8f, 10f, 0.6f));
        float heading = rig.Follow.CurrentHeading, elevation = rig.Follow.CurrentElevation, fastest = 0f;
        rig.Run(3f, dt, () =>
        {
            float turned = MathF.Max(MathF.Abs(Mathx.DeltaAngle(heading, rig.Follow.CurrentHeading)), MathF.Abs(rig.Follow.CurrentElevation - elevation));
            fastest = MathF.Max(fastest, turned / dt);
            heading = rig.Follow.CurrentHeading;
            elevation = rig.Follow.CurrentElevation;
        });

        Assert.InRange(fastest, 1f, rig.Follow.maxAngularSpeed + 0.01f);
        if (change == Change.Heading) Assert.Equal(90f, rig.Follow.CurrentHeading, 0.5f);
        else Assert.True(rig.Follow.CurrentElevation > startElevation + 20f && Math.Abs(rig.Follow.CurrentHeading - startHeading) < 0.01f,
            $"elevation {startElevation} → {rig.Follow.CurrentElevation}");
        rig.AssertHandInSight();
    }
}
