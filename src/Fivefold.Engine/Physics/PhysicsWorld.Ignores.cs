namespace Fivefold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // By component, not by Jitter body: a body switched off and on again keeps what it ignores.
    readonly HashSet<(RigidBody, RigidBody)> ignoredCollisions = new();

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restarts) solid contacts between two bodies,
    /// whatever their layers, until asked otherwise or either is destroyed. A held object uses it to
    /// pass through the hand that holds it.
    /// </summary>
    public void IgnoreCollision(RigidBody a, RigidBody b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b)) return;
        var key = IgnoreKey(a, b);
        if (ignore) ignoredCollisions.Add(key);
        else ignoredCollisions.Remove(key);
        a.WakeUp();
        b.WakeUp();
    }

    /// <summary>Whether contacts between the two bodies are ignored.</summary>
    public bool GetIgnoreCollision(RigidBody a, RigidBody b) => ignoredCollisions.Contains(IgnoreKey(a, b));

    internal bool IgnoresPair(PhysicsBody a, PhysicsBody b) =>
        ignoredCollisions.Count != 0 && a.Owner != null && b.Owner != null && ignoredCollisions.Contains(IgnoreKey(a.Owner, b.Owner));

    // Forgets the pairs of a destroyed body, so the set does not keep dead components alive.
    internal void ForgetIgnores(RigidBody rb)
    {
        if (ignoredCollisions.Count == 0) return;
        ignoredCollisions.RemoveWhere(p => ReferenceEquals(p.Item1, rb) || ReferenceEquals(p.Item2, rb));
    }

    static (RigidBody, RigidBody) IgnoreKey(RigidBody a, RigidBody b) =>
        a.InstanceId < b.InstanceId ? (a, b) : (b, a);
}
