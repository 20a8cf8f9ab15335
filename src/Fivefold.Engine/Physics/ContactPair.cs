using System.Numerics;

namespace Fivefold.Engine.Physics;

/// <summary>Two colliders in contact (or overlapping, for triggers), tracked from begin to end.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public ulong Key;
    public long Stamp;
    public bool Entered;
    public bool IsTrigger;
    /// <summary>A trigger pair: the step it began and its place among the pairs that began then.</summary>
    public long BornAt = -1;
    public long OrderKey;

    /// <summary>Contact data copied out of the arbiter after the step: points, normal from A toward B, separation.</summary>
    public int PointCount;
    public readonly Vector3[] Points = new Vector3[Collision.MaxContacts];
    public readonly Vector3[] Normals = new Vector3[Collision.MaxContacts];
    public readonly float[] Separations = new float[Collision.MaxContacts];
    public Vector3 VelocityA;
    public Vector3 VelocityB;

    public void Reset(Collider a, Collider b, ulong key, bool trigger)
    {
        A = a;
        B = b;
        Key = key;
        IsTrigger = trigger;
        Entered = false;
        Stamp = 0;
        PointCount = 0;
    }
}
