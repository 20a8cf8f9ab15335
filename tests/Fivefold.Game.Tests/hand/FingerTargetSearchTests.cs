/*
 * Checks how a finger chooses where to land. FindTargetOnSurface first handles the forced jump and
 * the case of no ground nearby, both of which return an airborne idle target without building
 * casts. Otherwise it builds a named, ordered set of casts and takes the first acceptable hit,
 * falling back to the idle target when there is none. The tests place the rig's hand or extra
 * boxes, let physics catch up for a frame or two, run a search and read the target, the casts,
 * LastHitRay and the log.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations.Raycasting;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

public sealed class FingerTargetSearchTests
{
    /// <summary>
    /// The order is part of the contract, because the first accepted hit wins. The down cast comes
    /// first in the prediction group but third in the default group.
    /// </summary>
    static readonly string[] FullFan =
    [
        "Prediction Down", "Prediction Frontal", "Prediction Out", "Prediction In Far", "Prediction In Mid", "Prediction In Close",
        "Default Frontal", "Default Out", "Default Down", "Default In Far", "Default In Mid", "Default In Close",
    ];

    static void Near(Vector3 expected, Vector3 actual, float within = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds a solid box to a rig that is already running. Tests tick the rig after calling this and
    /// before searching.
    /// </summary>
    static SceneObject Box(FingerRig rig, string name, int layer, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var o = rig.Runtime.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    [Fact]
    public void StillHand_BuildsTheTwelveCastsInOrder_AndTheFirstPredictionCastWins()
    {
        var rig = new FingerRig(fingers: 1);
        rig.Settle();
        var finger = rig.Fingers[0];

        var target = finger.FindTargetOnSurface();

        // Comparing the keys as a sequence checks the order as well as the names.
        Assert.Equal(FullFan, finger.Casts.Keys);
        Assert.Equal("Prediction Down", finger.LastHitRay);
        Assert.True(target.grounded);
        Assert.Equal(0f, target.position.Y, 4);
        Assert.Equal(Vector3.UnitY, target.normal);
        // At rest the prediction point is the default point and the frontal casts have no length.
        Assert.Equal(finger.GetDefault(), finger.PredictionPoint);
        Assert.Equal(0f, finger.Casts["Prediction Frontal"].GetDistance());
        Assert.Equal(0f, finger.Casts["Default Frontal"].GetDistance());
        Near(finger.Casts["Prediction In Far"].getEnd(), finger.Casts["Default In Far"].getEnd());
        // A step edits its target while it plays, so two searches must not hand out the same
        // object.
        Assert.NotSame(target, finger.FindTargetOnSurface());
    }

    [Fact]
    public void Middle_TriesOnlyTheTwoCastsUnderThePalm()
    {
        var rig = new FingerRig(fingers: 1);
        rig.Settle();
        var finger = rig.Fingers[0];

        var target = finger.FindTargetOnSurface(Finger_ForcedPosition.Middle);

        // Here the default cast comes before the prediction cast, the reverse of their order in
        // the full set.
        Assert.Equal(new[] { "Default In Mid", "Prediction In Mid" }, finger.Casts.Keys);
        Assert.Equal("Default In Mid", finger.LastHitRay);
        Assert.True(target.grounded);
        var hand = rig.Hand.Transform;
        // The cast ends four palm radii below the hand: 4 * 0.25 = 1, so from y = 0.5 it reaches y
        // = -0.5 and crosses the ground on the way.
        Near(hand.Position - hand.Up * (4f * rig.Brain.GetColliderRadius()), finger.Casts["Default In Mid"].getEnd());
    }

    [Fact]
    public void Jump_NearTheGround_GivesTheAirTargetWithoutALogOrANewFan()
    {
        // Debug logging is switched on so that the empty log checked at the end means something.
        var rig = new FingerRig(fingers: 1, tune: f => f.printDebugLogs = true);
        rig.Settle();
        var finger = rig.Fingers[0];
        var fan = finger.Casts;
        using var capture = rig.Runtime.Log.Capture();

        var target = finger.FindTargetOnSurface(Finger_ForcedPosition.Jump);

        Assert.False(target.grounded);
        Near(finger.GetWorker().GetIdlePosition(), target.position);
        Assert.Equal(rig.Hand.Transform.Up, target.normal);
        // The same casts object as before shows that the jump returned before any casts were
        // built.
        Assert.Same(fan, finger.Casts);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void FarFromWalkableGround_GivesTheAirTarget_AndLogsWhy()
    {
        var rig = new FingerRig(fingers: 1, tune: f => f.printDebugLogs = true);
        rig.Settle();
        var finger = rig.Fingers[0];
        var fan = finger.Casts;
        // Three units up is far outside the 0.2 detection radius, so the search finds no ground
        // collider near the finger.
        rig.Hand.Transform.Position += new Vector3(0f, 3f, 0f);
        rig.Run(1);
        using var capture = rig.Runtime.Log.Capture();

        var target = finger.FindTargetOnSurface();

        Assert.False(target.grounded);
        Near(finger.GetWorker().GetIdlePosition(), target.position);
        // The nearness check comes before the casts are built, so the set from settling is still
        // there.
        Assert.Same(fan, finger.Casts);
        Assert.Contains("finger is not close to any collider", capture.Messages);
        // The overlap buffer must not keep a collider from the earlier search, when the finger
        // stood on the ground.
        Assert.All(finger.overlappedGroundColliders, Assert.Null);
    }

    [Fact]
    public void BlockerBetweenThePalmAndTheCastStarts_SkipsEveryCast()
    {
        var rig = new FingerRig(fingers: 1, tune: f => f.printDebugLogs = true);
        rig.Settle();
        var finger = rig.Fingers[0];
        var d = finger.GetDefault();
        var h = rig.Hand.Transform.Position;
        // The box sits half way between the palm and the finger's default point. The ground stays
        // in place beneath the finger, so an airborne result here comes from skipped casts and not
        // from missing ground.
        Box(rig, "blocker", Game.Foundations.GameLayers.HandCore, (d + h) / 2f, new Vector3(0.05f, 0.4f, 0.05f),
            Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAt(Vector3.Zero, d - h, Vector3.UnitY)));
        rig.Run(2);
        using var capture = rig.Runtime.Log.Capture();

        var target = finger.FindTargetOnSurface();

        Assert.False(target.grounded);
        Assert.Contains("ray was blocked by : blocker", capture.Messages);
        // This message tells the outcome apart from the too-far case, which also ends in an
        // airborne idle target.
        Assert.Contains("No ray was able to find a target position.Returning idle position.", capture.Messages);
    }

    [Theory]
    [InlineData(0f, true)]     // a wall facing the finger head-on: 180°
    [InlineData(60f, true)]    // 120°
    [InlineData(70f, false)]   // 110°: the surface does not face the finger enough
    public void FrontalCast_CountsOnlyOnASurfaceFacingTheFinger(float tilt, bool accepted)
    {
        // No floor: only a slab ahead of the prediction point can be hit, by the frontal casts alone.
        var rig = new FingerRig(fingers: 1, ground: false, tune: f =>
        {
            f.rayOutwardsEndOffset = 0f;
            f.rayInwardsEndOffset = 0f;
            f.downRayDepth = 0f;
            f.rayFrontalLength = 1f;
            // Widened from 0.2 so that the slab, 0.3 ahead of the prediction point, passes the
            // nearness check that comes before the casts.
            f.stepColliderDetectionRadius = 1f;
        });
        var finger = rig.Fingers[0];
        // The frontal casts have no length while the hand is at rest, so it has to be steered
        // first. Settle isn't used, because without ground the finger can't be planted.
        rig.Steer(Vector3.UnitZ);
        rig.Run(1);
        // Computes PredictionPoint without a search, since the slab has to be placed relative to
        // it.
        finger.UpdateCasts();
        // The slab's face, 0.3 ahead of the prediction point, leans back by `tilt`: its normal is
        // (0, sin tilt, −cos tilt), at 180° − tilt to the frontal casts.
        var face = finger.PredictionPoint + new Vector3(0f, 0f, 0.3f);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f);
        // The slab is 0.2 thick, so moving its centre back by 0.1 along its own tilted axis puts
        // the near face exactly through the chosen point.
        Box(rig, "slab", Game.Foundations.GameLayers.Ground, face + Vector3.Transform(new Vector3(0f, 0f, 0.1f), lean), new Vector3(4f, 0.4f, 0.2f), lean);
        rig.Run(2);

        var target = finger.FindTargetOnSurface();

        // The angle limit lies somewhere between the rejected 110° and the accepted 120°.
        Assert.Equal(accepted, target.grounded);
        if (accepted)
        {
            Assert.Equal("Prediction Frontal", finger.LastHitRay);
            Assert.Equal(180f - tilt, Mathx.Angle(Vector3.UnitZ, target.normal), 1);
        }
    }

    [Fact]
    public void MovingHand_PredictionPointLiesAheadOfTheDefaultPoint_AndItsCastWins()
    {
        var rig = new FingerRig(fingers: 1);
        rig.Settle();
        var finger = rig.Fingers[0];
        rig.Steer(Vector3.UnitZ);
        rig.Run(1);
        var v = rig.Brain.GetPredictionVector();
        Assert.True(v.Z > 0f);

        var target = finger.FindTargetOnSurface();

        // Steering shifts the search point by the brain's prediction vector times the finger's own
        // multiplier.
        Near(finger.GetDefault() + v * finger.predictionMultiplier, finger.PredictionPoint);
        Assert.Equal("Prediction Down", finger.LastHitRay);
        // The default point's own down cast would have found the ground nearer the finger.
        Assert.True(target.position.Z > finger.GetDefault().Z + 0.01f);
        Near(finger.PredictionPoint + Vector3.UnitZ * finger.rayFrontalLength, finger.Casts["Prediction Frontal"].getEnd());
    }

    [Fact]
    public void SphereMode_ScaledHand_SweepsWiderAndReachesDeeper_FrontalLengthUnscaled()
    {
        var rig = new FingerRig(fingers: 1, tune: f =>
        {
            f.castMode = CastMode.SphereCast;
            f.radius = 0.05f;
        });
        var finger = rig.Fingers[0];
        finger.UpdateCasts();
        // Keeps the depth at scale 1 for comparison, because the next UpdateCasts replaces the
        // value.
        float depth1 = finger.Casts["Default Down"].GetDistance();
        Assert.Equal(0.05f, ((SphereCast)finger.Casts["Default Down"]).GetRadius(), 5);

        rig.Hand.Transform.LocalScale = new Vector3(2f);
        // Steering gives the frontal cast its length; at rest it would be zero whatever the scale.
        rig.Steer(Vector3.UnitZ);
        rig.Run(1);
        finger.UpdateCasts();

        // At scale 2 the 0.05 radius becomes 0.1. IsType also makes sure that no cast in the set
        // fell back to a plain ray.
        Assert.All(finger.Casts.Values, c => Assert.Equal(0.1f, Assert.IsType<SphereCast>(c).GetRadius(), 5));
        Assert.Equal(2f * depth1, finger.Casts["Default Down"].GetDistance(), 4);
        // Unlike radius and depth, the frontal length stays at the rig's 0.5 on a hand twice as
        // large.
        Assert.Equal(finger.rayFrontalLength, finger.Casts["Default Frontal"].GetDistance(), 4);
    }
}
