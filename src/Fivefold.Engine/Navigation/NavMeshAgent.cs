using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Navigation;

/// <summary>
/// Walks its object along mesh paths: accelerates toward the next corner up to <see cref="Speed"/>,
/// brakes to stop at the destination, and turns to face where it goes. The simulated position
/// (<see cref="NextPosition"/>) always advances; the three update switches decide whether the
/// object itself is moved, turned and kept upright. Stepped by the <see cref="NavigationSystem"/>
/// after Update and the frame's routines, in scaled time.
/// </summary>
public sealed class NavMeshAgent : Component
{
    const float PlacementRange = 5f;
    const float CornerReach = 0.05f;
    // Share of an overlap undone per second; a few frames clear it without a visible jump.
    const float SeparationRate = 6f;

    readonly NavMeshPath path = new();
    NavigationSystem? system;
    NavMesh? placedOn;
    int polygon = -1;
    int corner;
    bool hasPath;
    Vector3 nextPosition;
    Vector3 velocity;
    Vector3 desiredVelocity;
    Vector3 destination;
    Vector3 writtenPosition;
    long writtenVersion = -1;
    float remainingDistance;
    Vector3 requestedTarget;

    /// <summary>Top speed in units per second.</summary>
    [field: SerializeField]
    public float Speed { get; set; } = 3.5f;
    /// <summary>Most change of velocity per second, speeding up and braking.</summary>
    [field: SerializeField]
    public float Acceleration { get; set; } = 8f;
    /// <summary>Fastest turn in degrees per second.</summary>
    [field: SerializeField]
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops this far from its destination.</summary>
    [field: SerializeField]
    public float StoppingDistance { get; set; }
    /// <summary>Slow down in time to stop at the destination rather than overshoot it.</summary>
    [field: SerializeField]
    public bool AutoBraking { get; set; } = true;
    /// <summary>Height of the object's origin above the mesh surface.</summary>
    [field: SerializeField]
    public float BaseOffset { get; set; }

    /// <summary>Move the object to the simulated position each update.</summary>
    [field: SerializeField]
    public bool UpdatePosition { get; set; } = true;
    /// <summary>Turn the object toward its direction of travel.</summary>
    [field: SerializeField]
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Keep the object's up axis on the mesh's up (world up).</summary>
    [field: SerializeField]
    public bool UpdateUpAxis { get; set; } = true;

    /// <summary>How far other agents are kept from this one's centre, when it keeps apart from them.</summary>
    [field: SerializeField]
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// Step out of the way of other agents that come nearer than both radii together, so a crowd
    /// heading for one place stands round it instead of in one spot. Off by default.
    /// </summary>
    [field: SerializeField]
    public bool KeepApart { get; set; }

    /// <summary>This frame's push away from the agents it overlaps, in units; set by the navigation system before the step.</summary>
    internal Vector3 separation;

    /// <summary>Stops moving along the path (braking at the acceleration); the path is kept.</summary>
    public bool IsStopped { get; set; }

    public bool IsOnNavMesh => polygon >= 0 && placedOn != null && placedOn == system?.Mesh;
    public bool HasPath => hasPath;
    public NavMeshPathStatus PathStatus => hasPath ? path.Status : NavMeshPathStatus.Invalid;
    public NavMeshPath Path => path;
    public Vector3 Velocity => velocity;

    /// <summary>Distance left along the path to the destination; 0 without a path.</summary>
    public float RemainingDistance => hasPath ? remainingDistance : 0f;

    /// <summary>
    /// Where the agent stands on the mesh. With <see cref="UpdatePosition"/> off it runs ahead of
    /// the object, which game code then moves after it. Setting it moves the simulated agent only.
    /// </summary>
    public Vector3 NextPosition
    {
        get => nextPosition;
        set => Relocate(value, keepPath: true);
    }

    /// <summary>The end of the current path on the mesh; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    protected override void OnEnable()
    {
        system = Runtime.GetOrAddSystem<NavigationSystem>();
        system.Add(this);
        destination = nextPosition = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        // Where it stands now is its own doing, not a move by game code to follow with a new plan.
        writtenPosition = Transform.Position;
        writtenVersion = Transform.Version;
        placedOn = null;
        TryPlace();
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        ResetPath();
        velocity = desiredVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Plans a path from the agent to the point of the mesh nearest <paramref name="target"/>
    /// (the nearest reachable point when the target's region cannot be reached). False when the
    /// agent is disabled or not on a mesh. Asking again for the same target keeps the path it has,
    /// so callers may set the destination every frame without planning every frame.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !TryPlace()) return false;
        if (hasPath && target == requestedTarget) return true;
        return Plan(target);
    }

    /// <summary>Paths planned since the agent was made; a path kept for the same target is not counted.</summary>
    public int PlanCount { get; private set; }

    bool Plan(Vector3 target)
    {
        if (!TryPlace()) return false;
        var mesh = placedOn!;
        requestedTarget = target;
        PlanCount++;
        mesh.CalculatePath(new NavMeshHit(nextPosition, 0f, polygon), target, path);
        hasPath = path.Corners.Count > 0;
        corner = Math.Min(1, path.Corners.Count - 1);
        destination = hasPath ? path.Corners[^1] : nextPosition;
        remainingDistance = Remaining();
        return hasPath;
    }

    public void ResetPath()
    {
        hasPath = false;
        path.Clear();
        remainingDistance = 0f;
    }

    internal void Step(float dt)
    {
        var mesh = system?.Mesh;
        if (mesh == null) return;
        if (placedOn != mesh)
        {
            // A new scene's mesh: stand on it and plan again for the same destination.
            bool had = hasPath;
            if (!TryPlace()) return;
            if (had) Plan(requestedTarget);
        }
        if (UpdatePosition && Transform.Version != writtenVersion)
        {
            var now = Transform.Position;
            if (Vector3.DistanceSquared(now, writtenPosition) > 1e-8f)
            {
                // Game code moved the object: the agent follows it.
                Relocate(now - new Vector3(0f, BaseOffset, 0f), keepPath: true);
            }
            writtenVersion = Transform.Version;
        }
        if (dt <= 0f) return;

        Move(mesh, dt);
        if (separation != Vector3.Zero)
        {
            // Out of the crowd along the surface, apart from the path's own velocity, so it turns and brakes as before.
            polygon = mesh.MoveAlongSurface(polygon, nextPosition, ToXZ(nextPosition + separation * MathF.Min(1f, SeparationRate * dt)), out nextPosition);
            separation = Vector3.Zero;
        }
        if (UpdatePosition) WritePosition();
        if (UpdateRotation) Turn(dt);
        if (UpdateUpAxis) KeepUpright();
        writtenVersion = Transform.Version;
    }

    void Move(NavMesh mesh, float dt)
    {
        desiredVelocity = Vector3.Zero;
        var corners = path.Corners;
        int last = corners.Count - 1;
        if (hasPath && !IsStopped)
        {
            while (corner < last && FlatDistance(nextPosition, corners[corner]) <= CornerReach) corner++;
            remainingDistance = Remaining();
            float stopAt = MathF.Max(StoppingDistance, 1e-3f);
            if (remainingDistance > stopAt)
            {
                var toCorner = Flat(corners[corner] - nextPosition);
                float len = toCorner.Length();
                if (len > 1e-6f)
                {
                    float s = MathF.Max(Speed, 0f);
                    if (AutoBraking && Acceleration > 0f) s = MathF.Min(s, MathF.Sqrt(2f * Acceleration * (remainingDistance - StoppingDistance)));
                    desiredVelocity = toCorner / len * s;
                }
            }
        }
        velocity = Mathx.MoveTowards(velocity, desiredVelocity, MathF.Max(Acceleration, 0f) * dt);
        if (velocity.LengthSquared() < 1e-12f) { velocity = Vector3.Zero; return; }

        var from = nextPosition;
        var target = from + velocity * dt;
        if (hasPath && !IsStopped)
        {
            // Never run past the end of the path; past an inner corner, aim at the next one.
            var c = corners[corner];
            float along = Vector2.Dot(ToXZ(c - from), ToXZ(velocity * dt));
            float toC = FlatDistance(from, c);
            if (corner == last && along > 0f && velocity.Length() * dt >= toC) target = c;
            else if (corner < last && along > 0f && velocity.Length() * dt >= toC) corner++;
        }
        polygon = mesh.MoveAlongSurface(polygon, from, ToXZ(target), out nextPosition);
        velocity = new Vector3(nextPosition.X - from.X, 0f, nextPosition.Z - from.Z) / dt;
        if (hasPath) remainingDistance = Remaining();
    }

    void Turn(float dt)
    {
        var flat = Flat(velocity);
        if (flat.LengthSquared() < 1e-6f) return;
        var up = UpdateUpAxis ? Vector3.UnitY : Transform.Up;
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var f = forward - up * Vector3.Dot(forward, up);
        var v = flat - up * Vector3.Dot(flat, up);
        if (f.LengthSquared() < 1e-8f || v.LengthSquared() < 1e-8f) return;
        f = Vector3.Normalize(f);
        v = Vector3.Normalize(v);
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(f, v), up), Vector3.Dot(f, v));
        float maxTurn = MathF.Max(AngularSpeed, 0f) * Mathx.Deg2Rad * dt;
        angle = Math.Clamp(angle, -maxTurn, maxTurn);
        if (MathF.Abs(angle) > 1e-7f) Transform.Rotation = Quaternion.CreateFromAxisAngle(up, angle) * rotation;
    }

    void KeepUpright()
    {
        var up = Transform.Up;
        if (Vector3.Dot(up, Vector3.UnitY) > 0.99999f) return;
        var forward = Flat(Transform.Forward);
        if (forward.LengthSquared() < 1e-8f) forward = Flat(-Vector3.Cross(Transform.Right, Vector3.UnitY));
        Transform.Rotation = Mathx.LookRotation(forward, Vector3.UnitY);
    }

    bool TryPlace()
    {
        var mesh = system?.Mesh;
        if (mesh == null) return false;
        if (placedOn == mesh && polygon >= 0) return true;
        var hit = mesh.Nearest(Transform.Position - new Vector3(0f, BaseOffset, 0f), PlacementRange, -1);
        if (!hit.Hit) return false;
        placedOn = mesh;
        polygon = hit.Polygon;
        nextPosition = hit.Position;
        return true;
    }

    bool Relocate(Vector3 position, bool keepPath)
    {
        var mesh = system?.Mesh;
        if (mesh == null) return false;
        var hit = mesh.Nearest(position, float.PositiveInfinity, -1);
        if (!hit.Hit) return false;
        placedOn = mesh;
        polygon = hit.Polygon;
        nextPosition = hit.Position;
        if (keepPath && hasPath) Plan(requestedTarget);
        return true;
    }

    void WritePosition()
    {
        Transform.Position = nextPosition + new Vector3(0f, BaseOffset, 0f);
        writtenPosition = Transform.Position;
        writtenVersion = Transform.Version;
    }

    float Remaining()
    {
        var corners = path.Corners;
        if (corners.Count == 0) return 0f;
        int c = Math.Min(corner, corners.Count - 1);
        float sum = Vector3.Distance(nextPosition, corners[c]);
        for (int i = c + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    static Vector2 ToXZ(Vector3 v) => new(v.X, v.Z);
    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(ToXZ(a), ToXZ(b));
}
