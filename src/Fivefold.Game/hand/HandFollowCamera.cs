using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Hand;

/// <summary>
/// Follows the player's hand from behind and above at a fixed heading, smoothed. When the hand
/// climbs a slope or a wall the camera rises and backs off with it; while the hand slams it turns
/// part way to the side and pulls back, so the dive and what it lands on are seen together. Apart
/// from that turn the heading stays, so the stick keeps meaning the same world directions.
/// The hand is never lost: a sphere is swept from the hand back to the camera, and when a ledge,
/// wall or beam is in the way the camera rises over it, or moves in front of it when rising does
/// not clear it. Heading and height change smoothly and never faster than <see cref="maxAngularSpeed"/>.
/// </summary>
[ExecutionOrder(100)]
public sealed class HandFollowCamera : Component
{
    /// <summary>The hand followed; the player's hand of the scene when not set.</summary>
    public Transform? target;
    /// <summary>Heading of the camera in degrees about world up; 0 looks along world forward.</summary>
    public float yaw;
    public float distance = 2.2f;
    public float height = 2.1f;
    /// <summary>How far above the palm the camera aims.</summary>
    public float focusHeight = 0.2f;
    /// <summary>Extra distance and height when the hand's up axis is level (on a wall); scaled down toward flat ground.</summary>
    public float wallPullBack = 1.6f;
    public float wallRise = 1.2f;
    /// <summary>Degrees the heading turns by while the hand slams, to watch the dive a little from the side.</summary>
    public float slamYaw = 35f;
    public float slamPullBack = 2.4f;
    public float slamRise = 0.6f;
    /// <summary>Seconds for the camera to cover most (63 %) of the way to where it should be.</summary>
    public float smoothTime = 0.22f;
    /// <summary>The fastest the view turns about the hand, in heading or in height, degrees per second.</summary>
    public float maxAngularSpeed = 75f;
    /// <summary>Seconds to cover most of the way when moving in because something came between; backing out again takes <see cref="smoothTime"/>.</summary>
    public float pullInTime = 0.05f;
    /// <summary>Radius of the sphere swept from the hand to the camera: what it touches hides the hand.</summary>
    public float sightRadius = 0.25f;
    /// <summary>The highest the camera rises to see over what is in the way, degrees above the horizon.</summary>
    public float maxElevation = 80f;
    /// <summary>The closest the camera comes to the hand when nothing else clears the view.</summary>
    public float minDistance = 1.6f;
    /// <summary>What the camera may not look through.</summary>
    public LayerMask occluders = new((1 << GameLayers.Ground) | (1 << GameLayers.Obstacle));

    const float ElevationStep = 8f;
    const int RangeSteps = 10;
    const float TransitNearest = 0.3f;

    readonly RaycastHit[] hits = new RaycastHit[16];
    Vector3 focus;
    float heading, elevation, range;
    float tilt;
    float slam;
    Hand_Brain? brain;

    /// <summary>Heading of the view now, degrees about world up.</summary>
    public float CurrentHeading => heading;
    /// <summary>Height of the view now: degrees of the camera above the horizon as seen from the aim point.</summary>
    public float CurrentElevation => elevation;

    protected override void Start()
    {
        if (target == null)
        {
            foreach (var b in Runtime.FindObjectsOfType<Hand_Brain>())
                if (b.isPlayer) { target = b.Transform; break; }
        }
        brain = target?.SceneObject.GetComponent<Hand_Brain>();
        Snap();
    }

    protected override void LateUpdate()
    {
        if (target == null || !target.IsAlive()) return;
        float dt = Time.UnscaledDeltaTime;
        float k = Follow(dt, smoothTime);
        float wantedTilt = Math.Clamp(1f - target.Up.Y, 0f, 1f);
        tilt += (wantedTilt - tilt) * k;
        slam += (WantedSlam() - slam) * Follow(dt, smoothTime * 0.5f);
        focus = Vector3.Lerp(focus, Focus(), k);

        var (wantedHeading, wantedElevation, wantedRange) = Wanted();
        float maxStep = maxAngularSpeed * dt;
        heading = Toward(heading, heading + Mathx.DeltaAngle(heading, wantedHeading), k, maxStep);
        elevation = Toward(elevation, wantedElevation, k, maxStep);
        range += (wantedRange - range) * (wantedRange < range ? Follow(dt, pullInTime) : k);
        Place();
    }

    /// <summary>Puts the camera where it should be at once, without smoothing.</summary>
    public void Snap()
    {
        if (target == null) return;
        tilt = Math.Clamp(1f - target.Up.Y, 0f, 1f);
        slam = WantedSlam();
        focus = Focus();
        (heading, elevation, range) = Wanted();
        Place();
    }

    static float Follow(float dt, float time) => time > 0f ? 1f - MathF.Exp(-dt / time) : 1f;

    // Exponential smoothing whose step is capped, so a large change turns at a steady top speed.
    static float Toward(float from, float to, float k, float maxStep)
    {
        float step = (to - from) * k;
        return from + Math.Clamp(step, -maxStep, maxStep);
    }

    float WantedSlam() => brain != null && brain.GetCurrentHandState() == Hand_State.Slam ? 1f : 0f;

    Vector3 Focus() => target!.Position + Vector3.UnitY * focusHeight;

    /// <summary>Where the camera should be, as heading, elevation and distance about the aim point, with the hand in sight.</summary>
    (float heading, float elevation, float range) Wanted()
    {
        float onFlat = 1f - slam;
        float pullBack = distance + wallPullBack * tilt * onFlat + slamPullBack * slam;
        float rise = height + wallRise * tilt * onFlat + slamRise * slam;
        float wantedHeading = yaw + slamYaw * slam;
        float wantedElevation = MathF.Atan2(rise, pullBack) * Mathx.Rad2Deg;
        float wantedRange = MathF.Sqrt(pullBack * pullBack + rise * rise);

        // Rise over what is in the way first; where no height clears it, look from the highest and
        // move in front of what is in the way there.
        float top = MathF.Max(maxElevation, wantedElevation);
        for (float e = wantedElevation; e < top + ElevationStep; e += ElevationStep)
        {
            float at = MathF.Min(e, top);
            if (InSight(Eye(focus, wantedHeading, at, wantedRange))) return (wantedHeading, at, wantedRange);
        }
        return (wantedHeading, top, ClearRange(wantedHeading, top, wantedRange, minDistance));
    }

    /// <summary>The furthest distance up to <paramref name="wanted"/> at which the camera sees the hand along this view.</summary>
    float ClearRange(float atHeading, float atElevation, float wanted, float nearest)
    {
        if (InSight(Eye(focus, atHeading, atElevation, wanted))) return wanted;
        float closest = MathF.Min(nearest, wanted);
        for (int i = 1; i <= RangeSteps; i++)
        {
            float r = wanted + (closest - wanted) * i / RangeSteps;
            if (InSight(Eye(focus, atHeading, atElevation, r))) return r;
        }
        return closest;
    }

    static Vector3 Eye(Vector3 around, float headingDegrees, float elevationDegrees, float r)
    {
        float h = headingDegrees * Mathx.Deg2Rad, e = elevationDegrees * Mathx.Deg2Rad;
        // Behind the heading: the view looks along +Z turned by the heading.
        var back = new Vector3(-MathF.Sin(h), 0f, -MathF.Cos(h));
        return around + back * (MathF.Cos(e) * r) + Vector3.UnitY * (MathF.Sin(e) * r);
    }

    /// <summary>True when a sphere swept from the hand to <paramref name="eye"/> touches nothing that hides the hand.</summary>
    bool InSight(Vector3 eye)
    {
        var from = target!.Position;
        var toEye = eye - from;
        float length = toEye.Length();
        if (length < 1e-4f) return true;
        var world = PhysicsWorld.Of(Runtime);
        int n = world.SphereCastNonAlloc(from, sightRadius, toEye / length, hits, length, occluders, QueryTriggerInteraction.Ignore);
        bool clear = true;
        for (int i = 0; i < n && clear; i++)
        {
            var c = hits[i].Collider;
            // Started inside (the ground under the palm), or a swinging blade that is gone in a moment.
            if (c == null || hits[i].Distance <= 0f || c.SceneObject.GetComponent<Obstacle_Axe>() != null) continue;
            clear = false;
        }
        Array.Clear(hits, 0, n);
        return clear;
    }

    void Place()
    {
        // Whatever the smoothing lags behind, the hand stays in sight: in front of what is in the way now.
        // While the view is still turning to where it sees over the obstacle, it may come closer than it would settle.
        var eye = Eye(focus, heading, elevation, ClearRange(heading, elevation, range, TransitNearest));
        var toFocus = focus - eye;
        float flat = MathF.Sqrt(toFocus.X * toFocus.X + toFocus.Z * toFocus.Z);
        float pitch = MathF.Atan2(-toFocus.Y, MathF.Max(flat, 1e-4f)) * Mathx.Rad2Deg;
        // Built from the heading, never from the lagging offset, so the yaw is exactly the heading.
        Transform.SetPositionAndRotation(eye, Mathx.Euler(pitch, heading, 0f));
    }
}
