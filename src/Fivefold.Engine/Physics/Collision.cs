using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Physics;

/// <summary>
/// A solid contact handed to the collision handler interfaces, described from the receiving side:
/// <see cref="Collider"/> is the other collider. One instance is reused for every callback, so it
/// is valid only during the call.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    readonly ContactPoint[] contacts = new ContactPoint[MaxContacts];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to this one when the step ended.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points; 0 for an exit or a contact that is only predicted.</summary>
    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="results"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] results)
    {
        int n = Math.Min(ContactCount, results.Length);
        Array.Copy(contacts, results, n);
        return n;
    }

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (ContactCount < MaxContacts) contacts[ContactCount++] = point;
    }
}
