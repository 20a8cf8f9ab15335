/*
 * Keeps a log of contact callbacks for tests to read after stepping the scene. Collision callbacks
 * go through Record, which also stores contact points and relative velocity, while trigger
 * callbacks add just a line of text. Folded condenses the log for tests that care about the order
 * of phases and not the number of steps.
 */
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>Records every contact callback it receives as "Enter:Other", "Stay:Other", … with copies of the contacts.</summary>
internal sealed class ContactRecorder : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Matches RelativeVelocities index for index, one entry per collision event. Trigger events
    /// add none, so an index here may differ from the one in Events.
    /// </summary>
    public readonly List<ContactPoint[]> Contacts = new();
    public readonly List<System.Numerics.Vector3> RelativeVelocities = new();

    public void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision);
    public void OnCollisionStay(Collision collision) => Record("CollisionStay", collision);
    public void OnCollisionExit(Collision collision) => Record("CollisionExit", collision);
    public void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);
    public void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);

    void Record(string what, Collision collision)
    {
        Events.Add(what + ":" + collision.Collider.Name);
        var points = new ContactPoint[collision.ContactCount];
        collision.GetContacts(points);
        Contacts.Add(points);
        RelativeVelocities.Add(collision.RelativeVelocity);
    }

    /// <summary>The events with runs of the same event folded into one, e.g. Enter, Stay, Exit.</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        // Compares neighbours only: Enter, Stay, Stay, Exit, Enter becomes Enter, Stay, Exit,
        // Enter.
        foreach (var e in Events)
            if (folded.Count == 0 || folded[^1] != e) folded.Add(e);
        return folded;
    }
}
