using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Hand;

/// <summary>
/// Follows the player's hand from behind and above at a fixed heading, smoothed. When the hand
/// climbs a slope or a wall the camera rises and backs off with it, so the surface under the hand
/// never hides it. While the hand slams, the camera swings to its side and pulls back, so the dive
/// and what it lands on are seen together instead of hidden behind the ledge the hand jumped from.
/// Apart from that swing the heading never turns, so the stick keeps meaning the same world directions
/// (the hand cannot be steered during a slam anyway).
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
    /// <summary>Degrees the heading swings by while the hand slams: 90 watches the dive from the side.</summary>
    public float slamYaw = 90f;
    public float slamPullBack = 3.4f;
    public float slamRise = 0.6f;
    /// <summary>Seconds for the camera to cover most (63 %) of the way to where it should be.</summary>
    public float smoothTime = 0.22f;
    /// <summary>The same for swinging into and out of the slam view; a slam is over in a fraction of a second.</summary>
    public float slamSmoothTime = 0.06f;
    /// <summary>What the camera may not look through: it moves in front of these between it and the hand.</summary>
    public LayerMask occluders = new(1 << GameLayers.Ground);

    Vector3 focus;
    Vector3 position;
    float tilt;
    float slam;
    Hand_Brain? brain;

    protected override void Start()
    {
        if (target == null)
        {
            foreach (var brain in Runtime.FindObjectsOfType<Hand_Brain>())
                if (brain.isPlayer) { target = brain.Transform; break; }
        }
        brain = target?.SceneObject.GetComponent<Hand_Brain>();
        Snap();
    }

    protected override void LateUpdate()
    {
        if (target == null || !target.IsAlive()) return;
        float dt = Time.UnscaledDeltaTime;
        float k = smoothTime > 0f ? 1f - MathF.Exp(-dt / smoothTime) : 1f;
        // 0 on flat ground, 1 with the hand's up axis level (climbing a wall); smoothed like the rest.
        float wantedTilt = Math.Clamp(1f - target.Up.Y, 0f, 1f);
        tilt += (wantedTilt - tilt) * k;
        float ks = slamSmoothTime > 0f ? 1f - MathF.Exp(-dt / slamSmoothTime) : 1f;
        slam += (WantedSlam() - slam) * ks;
        // The slam's swing would lag on the slow smoothing; while it plays the faster one leads.
        k = MathF.Max(k, ks * slam);
        focus = Vector3.Lerp(focus, Focus(), k);
        position = Vector3.Lerp(position, Desired(focus), k);
        Place();
    }

    /// <summary>Puts the camera where it should be at once, without smoothing.</summary>
    public void Snap()
    {
        if (target == null) return;
        tilt = Math.Clamp(1f - target.Up.Y, 0f, 1f);
        slam = WantedSlam();
        focus = Focus();
        position = Desired(focus);
        Place();
    }

    float WantedSlam() => brain != null && brain.GetCurrentHandState() == Hand_State.Slam ? 1f : 0f;

    float Heading => yaw + slamYaw * slam;

    Vector3 Focus() => target!.Position + Vector3.UnitY * focusHeight;

    Vector3 Desired(Vector3 around)
    {
        var back = -Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, Heading, 0f));
        float onFlat = 1f - slam;
        float pullBack = distance + wallPullBack * tilt * onFlat + slamPullBack * slam;
        float rise = height + wallRise * tilt * onFlat + slamRise * slam;
        return around + back * pullBack + Vector3.UnitY * rise;
    }

    void Place()
    {
        var eye = Unoccluded(position);
        var toFocus = focus - eye;
        float flat = MathF.Sqrt(toFocus.X * toFocus.X + toFocus.Z * toFocus.Z);
        float pitch = MathF.Atan2(-toFocus.Y, MathF.Max(flat, 1e-4f)) * (180f / MathF.PI);
        // Built from the heading, never from the lagging offset, so the yaw is exactly the heading.
        Transform.SetPositionAndRotation(eye, Mathx.Euler(pitch, Heading, 0f));
    }

    /// <summary>
    /// Where the camera can see the focus from: the wanted place, or higher above it when a wall
    /// or ledge is in between, or above the hand, or in front of the wall when nothing clears it.
    /// </summary>
    Vector3 Unoccluded(Vector3 wanted)
    {
        var world = PhysicsWorld.Of(Runtime);
        for (int k = 0; k < 4; k++)
        {
            var eye = wanted + Vector3.UnitY * (k * 1.5f);
            var back = eye - focus;
            float length = back.Length();
            if (length < 1e-4f) return eye;
            if (!world.Raycast(focus, back / length, out _, length, occluders, QueryTriggerInteraction.Ignore)) return eye;
        }
        // Pressed against a wall that rises behind the hand: look down from nearly straight above.
        var above = focus + Vector3.UnitY * (distance + height) + Mathx.Normalize(wanted - focus) * 0.4f;
        var up = above - focus;
        if (!world.Raycast(focus, Mathx.Normalize(up), out _, up.Length(), occluders, QueryTriggerInteraction.Ignore)) return above;
        var dir = Mathx.Normalize(wanted - focus);
        float far = Vector3.Distance(wanted, focus);
        if (!world.Raycast(focus, dir, out var hit, far, occluders, QueryTriggerInteraction.Ignore)) return wanted;
        return focus + dir * MathF.Max(hit.Distance - 0.25f, 0.5f);
    }
}
