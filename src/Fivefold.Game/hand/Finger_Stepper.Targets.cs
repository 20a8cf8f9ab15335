using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Devtools;
using Fivefold.Game.Foundations;
using Fivefold.Game.Foundations.Raycasting;

namespace Fivefold.Game.Hand;

// The target search: where the finger goes next.
public sealed partial class Finger_Stepper
{
    const string PredictionDown = "Prediction Down";
    const string PredictionFrontal = "Prediction Frontal";
    const string PredictionOut = "Prediction Out";
    const string PredictionInFar = "Prediction In Far";
    const string PredictionInMid = "Prediction In Mid";
    const string PredictionInClose = "Prediction In Close";
    const string DefaultFrontal = "Default Frontal";
    const string DefaultOut = "Default Out";
    const string DefaultDown = "Default Down";
    const string DefaultInFar = "Default In Far";
    const string DefaultInMid = "Default In Mid";
    const string DefaultInClose = "Default In Close";

    const int FanSize = 12;
    /// <summary>How far off a hit face, along its normal, the buried test looks; below the finger's cast radius.</summary>
    const float BuriedProbe = 0.02f;
    const float BuriedProbeRadius = 0.001f;
    // Level geometry only: hands and their fingers never bury a face, and leaving them out keeps the query small.
    const int SolidMask = Layers.AllLayers & ~(1 << GameLayers.HandCore | 1 << GameLayers.Hand | 1 << GameLayers.Finger | 1 << GameLayers.Trigger | 1 << GameLayers.Enemy | 1 << GameLayers.Ragdoll);
    const int MiddleFanSize = 2;

    /// <summary>A frontal hit counts only on a surface facing back toward the finger, within 65° of head-on.</summary>
    const float FrontalMinAngle = 115f;

    /// <summary>
    /// The next step target: the first acceptable walkable hit of the cast fan, or the idle point in
    /// the air when the fingertip is not near walkable ground, when jumping, or when nothing is hit.
    /// The record is the stepper's own and is reused: it differs from the one the finger holds and
    /// from the one the previous search returned, and lives until the search after next.
    /// </summary>
    public Hand_Data.FingerTargetData FindTargetOnSurface(Finger_ForcedPosition forcedPosition = Finger_ForcedPosition.None)
    {
        var layers = GameFlowService.Of(Runtime)?.layersMaskHandler;
        LayerMask walkable = layers?.walkableMask ?? LayerMask.Of(GameLayers.Ground);
        LayerMask blockers = layers?.blockerMask ?? LayerMask.Of(GameLayers.HandCore);
        var physics = PhysicsWorld.Of(Runtime);

        Array.Clear(overlappedGroundColliders);
        physics.OverlapSphereNonAlloc(fingerWorker.GetEndEffector().Position, stepColliderDetectionRadius,
            overlappedGroundColliders, walkable, QueryTriggerInteraction.UseGlobal);
        if (!AnyGroundCollider())
        {
            if (printDebugLogs) Log.Info("finger is not close to any collider");
            return NextResult(fingerWorker.GetIdlePosition(), handBrain.Transform.Up, false);
        }
        if (forcedPosition == Finger_ForcedPosition.Jump) return NextResult(fingerWorker.GetIdlePosition(), handBrain.Transform.Up, false);

        UpdateCasts(forcedPosition);
        var handPosition = handBrain.Transform.Position;
        for (int k = 0; k < casts.Count; k++)
        {
            var (name, cast) = casts.GetAt(k);
            // Only whether the palm-to-cast line is blocked matters, so the hits go into a reused buffer.
            var toCast = cast.GetOrigin() - handPosition;
            int blocking = physics.RaycastNonAlloc(handPosition, Mathx.Normalize(toCast), blockerHits, toCast.Length(),
                blockers, QueryTriggerInteraction.Ignore);
            if (IsBlocked(blockerHits, blocking)) continue;
            // A cast that starts inside a block sees through it to faces buried in it, or in the block beside it.
            if (InsideSolid(physics, cast.GetOrigin(), null)) continue;
            if (!cast.CastRay(out hitInfo, walkable, QueryTriggerInteraction.Ignore)) continue;
            if (InsideSolid(physics, hitInfo.Point + hitInfo.Normal * BuriedProbe, hitInfo.Collider)) continue;
            if ((name == PredictionFrontal || name == DefaultFrontal) && Mathx.Angle(cast.GetDirection(), hitInfo.Normal) < FrontalMinAngle)
                continue;

            if (printDebugLogs)
                Log.Info(SceneObject.Name + " Got a target point from the cast '" + name + " with casts count : " + casts.Count);
            lastHitRay = name;
            return NextResult(hitInfo.Point, hitInfo.Normal, true);
        }

        if (printDebugLogs) Log.Info("No ray was able to find a target position.Returning idle position.");
        return NextResult(fingerWorker.GetIdlePosition(), handBrain.Transform.Up, false);
    }

    /// <summary>
    /// Fills a record of the stepper's small pool: never the one the finger now holds, the one a
    /// step in flight heads for, nor the one the previous search returned (its caller may still hold it).
    /// </summary>
    Hand_Data.FingerTargetData NextResult(Vector3 position, Vector3 normal, bool grounded)
    {
        var held = fingerWorker.GetTarget();
        Hand_Data.FingerTargetData? chosen = null;
        for (int k = 0; k < results.Length; k++)
        {
            var r = results[k];
            if (r == held || r == lastResult || r == stepArc?.Target) continue;
            chosen = r;
            break;
        }
        chosen!.position = position;
        chosen.normal = normal;
        chosen.grounded = grounded;
        lastResult = chosen;
        return chosen;
    }

    /// <summary>
    /// True when <paramref name="point"/> lies inside (or within a hair of) a solid, non-trigger
    /// collider of the level other than <paramref name="except"/>: a hit there is a face covered by
    /// another block. The overlap query is exact and allocates nothing.
    /// </summary>
    bool InsideSolid(PhysicsWorld physics, Vector3 point, Collider? except)
    {
        int n = physics.OverlapSphereNonAlloc(point, BuriedProbeRadius, solidProbe, SolidMask, QueryTriggerInteraction.Ignore);
        bool inside = false;
        for (int k = 0; k < n; k++)
        {
            var c = solidProbe[k];
            // Only level geometry buries a face; the hand's own colliders and moving things never do.
            if (c != null && c != except && c.AttachedRigidBody == null) inside = true;
            solidProbe[k] = null;
        }
        return inside;
    }

    /// <summary>Rebuilds the prediction point and the cast fan from the hand's current placement and motion.</summary>
    public void UpdateCasts(Finger_ForcedPosition forcedPosition = Finger_ForcedPosition.None)
    {
        var hand = handBrain.Transform;
        var h = hand.Position;
        var u = hand.Up;
        float s = handBrain.GetScale();
        float r = handBrain.GetColliderRadius();
        var d = GetDefault();
        var v = handBrain.GetPredictionVector();
        var p = d + v * predictionMultiplier;
        var f = Mathx.Normalize(Mathx.ProjectOnPlane(v, u));
        var t = GetTopFocalPoint();
        var b = GetBottomFocalPoint();
        float o = Mathx.Clamp01(rayOutwardsEndOffset);
        float i = Mathx.Clamp01(rayInwardsEndOffset);
        var c1 = h - u * (1.5f * r);
        var c2 = h - u * (4f * r);
        float sphere = s * radius;

        predictionPoint = p;
        DebugShapes.DrawPoint(Runtime, c1, Color.Black, 0.1f);
        DebugShapes.DrawPoint(Runtime, c2, Color.Black, 0.1f);

        // The two fans are built once per cast mode and re-aimed in place: a search allocates nothing.
        bool middle = forcedPosition == Finger_ForcedPosition.Middle;
        if (middle)
        {
            var fan = Fan(ref middleFan, MiddleFanNames);
            Aim(fan, 0, d, c2, sphere);
            Aim(fan, 1, p, c2, sphere);
            casts = fan;
        }
        else
        {
            var fan = Fan(ref fullFan, FullFanNames);
            float down = downRayDepth * r;
            Aim(fan, 0, p, p - u * down, sphere);
            Aim(fan, 1, p, p + f * rayFrontalLength, sphere);
            Aim(fan, 2, p, p + (p - t) * o, sphere);
            Aim(fan, 3, p, p + (b - p) * i, sphere);
            Aim(fan, 4, p, c2, sphere);
            Aim(fan, 5, p, c1, sphere);
            Aim(fan, 6, d, d + f * rayFrontalLength, sphere);
            Aim(fan, 7, d, p + (d + (d - t) - p) * o, sphere);
            Aim(fan, 8, d, d - u * down, sphere);
            Aim(fan, 9, d, d + (b - d) * DefaultInFarFraction(d, p, b, i), sphere);
            Aim(fan, 10, d, c2, sphere);
            Aim(fan, 11, d, c1, sphere);
            casts = fan;
        }
    }

    static readonly string[] FullFanNames =
    [
        PredictionDown, PredictionFrontal, PredictionOut, PredictionInFar, PredictionInMid, PredictionInClose,
        DefaultFrontal, DefaultOut, DefaultDown, DefaultInFar, DefaultInMid, DefaultInClose,
    ];

    static readonly string[] MiddleFanNames = [DefaultInMid, PredictionInMid];

    /// <summary>The fan for these names with casts of the current mode, made again only when the mode changed.</summary>
    OrderedDictionary<string, Cast> Fan(ref OrderedDictionary<string, Cast>? fan, string[] names)
    {
        bool sphere = castMode == CastMode.SphereCast;
        if (fan != null && (fan.GetAt(0).Value is SphereCast) == sphere) return fan;
        fan = new OrderedDictionary<string, Cast>(names.Length);
        foreach (var name in names) fan.Add(name, GetCast(Vector3.Zero, Vector3.Zero, radius));
        return fan;
    }

    static void Aim(OrderedDictionary<string, Cast> fan, int index, Vector3 start, Vector3 end, float sphereRadius)
    {
        var cast = fan.GetAt(index).Value;
        cast.setOrigin(start);
        cast.setEnd(end);
        if (cast is SphereCast sphere) sphere.setRadius(sphereRadius);
    }

    /// <summary>
    /// The fraction of the way from D to B the far inward default cast reaches: the inward offset scaled
    /// by D's distance to B over P's. With P on B the ratio is unbounded (clamped to 1); with D also
    /// on B the cast has no length whatever the fraction.
    /// </summary>
    static float DefaultInFarFraction(Vector3 d, Vector3 p, Vector3 b, float i)
    {
        float k = i * Vector3.Distance(b, d) / Vector3.Distance(p, b);
        return float.IsNaN(k) ? 0f : Math.Clamp(k, 0f, 1f);
    }

    public Cast GetCast(Vector3 start, Vector3 end, float sphereRadius, Transform? parentStart = null, Transform? parentEnd = null)
    {
        bool attached = parentStart != null || parentEnd != null;
        Cast cast;
        if (castMode == CastMode.SphereCast)
            cast = attached ? new SphereCast(start, end, sphereRadius, parentStart, parentEnd) : new SphereCast(start, end, sphereRadius);
        else cast = attached ? new RayCast(start, end, parentStart, parentEnd) : new RayCast(start, end);
        cast.setRuntime(Runtime);
        return cast;
    }

    /// <summary>True when the blocker ray hit anything: it only reports blocker-layer colliders.</summary>
    public bool IsBlocked(RaycastHit[] hits) => IsBlocked(hits, hits.Length);

    /// <summary>The same for the first <paramref name="count"/> hits of a reused buffer.</summary>
    public bool IsBlocked(RaycastHit[] hits, int count)
    {
        if (count <= 0) return false;
        if (printDebugLogs) Log.Info("ray was blocked by : " + hits[0].Collider?.Name);
        return true;
    }

    /// <summary>Where the second-to-last joint is now, in the hand's frame: the finger's rest point.</summary>
    public Vector3 CalculateDefault() => handBrain.Transform.InverseTransformPoint(fingerWorker.GetBoneBeforeEnd().Position);

    public Vector3 GetDefault() => handBrain.Transform.TransformPoint(defaultPositionLocal);

    public Hand_Data.FingerTargetData GetDefaultTarget() => new(GetDefault(), handBrain.Transform.Up, true);

    public Vector3 GetIdlePosition() => fingerWorker.GetIdlePosition();

    /// <summary>The idle point in the air, not grounded, so the finger searches again as soon as it may.</summary>
    public Hand_Data.FingerTargetData GetLastResortTarget() => new(fingerWorker.GetIdlePosition(), handBrain.Transform.Up, false);

    public Vector3 GetTopFocalPoint() => handBrain.Transform.TransformPoint(rayTopFocalPoint);

    public Vector3 GetBottomFocalPoint() => handBrain.Transform.TransformPoint(rayBottomFocalPoint);

    public void DrawDebug(bool points = true, bool steppingProcess = true, bool rayCasts = true, bool DOFArc = true)
    {
        DebugShapes.DrawSphere(Runtime, fingerWorker.GetEndEffector().Position, stepColliderDetectionRadius, Color.Cyan);
        if (steppingProcess)
            DebugShapes.DrawSphere(Runtime, predictionPoint, handBrain.GetScale() * 0.0001f * debugIconScale, Color.Yellow);
        if (!rayCasts) return;
        foreach (var (name, cast) in casts)
        {
            var colour = name.Contains("Default", StringComparison.Ordinal) ? new Color(0f, 1f, 1f)
                : name.Contains("Prediction", StringComparison.Ordinal) ? new Color(1f, 0f, 0f)
                : Color.White;
            if (name != lastHitRay) colour = Color.Lerp(colour, Color.White, 0.55f);
            cast.draw(colour);
        }
    }

    bool AnyGroundCollider()
    {
        foreach (var c in overlappedGroundColliders)
            if (c != null) return true;
        return false;
    }
}
