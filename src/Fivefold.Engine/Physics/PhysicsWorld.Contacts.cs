using System.Runtime.CompilerServices;
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Fivefold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    enum ContactPhase { Enter, Stay, Exit }

    // Sized for a crowded level up front, and the pool refills in batches, so play seldom meets a
    // new high of touching pairs that makes the tables grow.
    const int PairBatch = 64;
    readonly Dictionary<ulong, ContactPair> collisionPairs = new(4 * PairBatch);
    readonly Dictionary<ulong, ContactPair> triggerPairs = new(4 * PairBatch);
    readonly List<ContactPair> collisionList = new(4 * PairBatch);
    readonly List<ContactPair> triggerList = new(4 * PairBatch);
    readonly Stack<ContactPair> pairPool = new(4 * PairBatch);
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly Collision collision = new();

    static ulong PairKey(Collider a, Collider b) => PairKey(a.InstanceId, b.InstanceId);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong PairKey(int a, int b)
    {
        uint x = (uint)a, y = (uint)b;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    ContactPair Rent(Collider a, Collider b, ulong key, bool trigger)
    {
        if (pairPool.Count == 0)
            for (int i = 0; i < PairBatch; i++) pairPool.Push(new ContactPair());
        var pair = pairPool.Pop();
        pair.Reset(a, b, key, trigger);
        if (trigger) { triggerPairs.Add(key, pair); triggerList.Add(pair); }
        else { collisionPairs.Add(key, pair); collisionList.Add(pair); }
        return pair;
    }

    /// <summary>Refreshes the collider's handler flags and notes the step at which its layer or handlers changed.</summary>
    static void Rescan(Collider c, long stamp)
    {
        c.ScanHandlers();
        int layer = c.SceneObject.Layer;
        if (layer == c.scanLayer && c.handlerScanCount == c.scanHandlers) return;
        c.scanLayer = layer;
        c.scanHandlers = c.handlerScanCount;
        c.scanChangedAt = stamp;
    }

    /// <summary>Copies the touching contacts out of Jitter's arbiters into our pairs.</summary>
    void CollectContacts()
    {
        long stamp = StepCount;
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & 0xFu) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            a.ScanHandlers();
            b.ScanHandlers();
            if (!a.hasCollisionHandlers && !b.hasCollisionHandlers) continue;
            ulong key = PairKey(a, b);
            if (!collisionPairs.TryGetValue(key, out var pair)) pair = Rent(a, b, key, false);
            if (pair.Stamp != stamp)
            {
                pair.Stamp = stamp;
                pair.PointCount = 0;
                pair.VelocityA = pair.A.body?.VelocityBeforeStep ?? Vector3.Zero;
                pair.VelocityB = pair.B.body?.VelocityBeforeStep ?? Vector3.Zero;
            }
            bool flip = a != pair.A;
            var p1 = JitterMath.ToN(cd.Body1.Data.Position);
            var p2 = JitterMath.ToN(cd.Body2.Data.Position);
            for (int n = 0; n < 4 && pair.PointCount < Collision.MaxContacts; n++)
            {
                if ((cd.UsageMask & (1u << n)) == 0) continue;
                ref var ct = ref ContactAt(ref cd, n);
                var onA = p1 + JitterMath.ToN(ct.RelativePosition1);
                var onB = p2 + JitterMath.ToN(ct.RelativePosition2);
                var normal = JitterMath.ToN(ct.Normal);
                int at = pair.PointCount++;
                pair.Points[at] = (onA + onB) * 0.5f;
                pair.Normals[at] = flip ? -normal : normal;
                pair.Separations[at] = Vector3.Dot(onB - onA, normal);
            }
        }
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        if (index == 0) return ref cd.Contact0;
        if (index == 1) return ref cd.Contact1;
        if (index == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    void Dispatch()
    {
        DispatchPairs(triggerList, triggerPairs);
        DispatchPairs(collisionList, collisionPairs);
    }

    void DispatchPairs(List<ContactPair> list, Dictionary<ulong, ContactPair> lookup)
    {
        long stamp = StepCount;
        bool anyEnded = false;
        for (int i = 0; i < list.Count; i++)
        {
            var pair = list[i];
            bool touching = pair.Stamp == stamp && pair.A.world == this && pair.B.world == this;
            if (touching)
            {
                var phase = pair.Entered ? ContactPhase.Stay : ContactPhase.Enter;
                pair.Entered = true;
                Deliver(pair, phase);
            }
            else
            {
                if (pair.Entered) { pair.Entered = false; pair.PointCount = 0; Deliver(pair, ContactPhase.Exit); }
                pair.Stamp = -1;
                anyEnded = true;
            }
        }
        if (!anyEnded) return;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var pair = list[r];
            if (pair.Stamp == -1)
            {
                lookup.Remove(pair.Key);
                pair.A = pair.B = null!;
                pairPool.Push(pair);
            }
            else list[w++] = pair;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Pair events so far (enter, stay and exit of trigger and of collision pairs), for the benchmark's before/after check.</summary>
    internal long TriggerEvents, CollisionEvents;

    /// <summary>A hash of every trigger event so far, its pair and phase, in the order delivered: two scans that agree give the same.</summary>
    internal ulong TriggerEventHash;

    void Deliver(ContactPair pair, ContactPhase phase)
    {
        if (pair.IsTrigger)
        {
            TriggerEvents++;
            TriggerEventHash = (TriggerEventHash ^ (pair.Key * 4 + (ulong)phase)) * 1099511628211UL;
        }
        else CollisionEvents++;
        DeliverSide(pair, pair.A, pair.B, phase, towardA: true);
        DeliverSide(pair, pair.B, pair.A, phase, towardA: false);
    }

    void DeliverSide(ContactPair pair, Collider self, Collider other, ContactPhase phase, bool towardA)
    {
        if (pair.IsTrigger)
        {
            if (!self.hasTriggerHandlers) return;
            // No component here takes this callback: the walk of the components below would find none.
            if ((HandledPhases(self) & (1 << (int)phase)) == 0) return;
        }
        else
        {
            if (!self.hasCollisionHandlers) return;
            if ((HandledPhases(self) & (8 << (int)phase)) == 0) return;
        }
        var own = self.SceneObject;
        var bodyObject = BodyObjectOf(self);
        if (pair.IsTrigger)
        {
            DeliverTrigger(own, other, phase);
            if (bodyObject != null) DeliverTrigger(bodyObject, other, phase);
            return;
        }
        var selfVelocity = towardA ? pair.VelocityA : pair.VelocityB;
        var otherVelocity = towardA ? pair.VelocityB : pair.VelocityA;
        PrepareCollision(pair, self, other, otherVelocity - selfVelocity, towardA);
        DeliverCollision(own, phase);
        if (bodyObject != null)
        {
            PrepareCollision(pair, self, other, otherVelocity - selfVelocity, towardA);
            DeliverCollision(bodyObject, phase);
        }
    }

    void PrepareCollision(ContactPair pair, Collider self, Collider other, Vector3 relativeVelocity, bool towardA)
    {
        collision.Set(self, other, relativeVelocity);
        for (int i = 0; i < pair.PointCount; i++)
        {
            // Stored normals point from A toward B; each side sees the normal pointing at itself.
            var n = towardA ? -pair.Normals[i] : pair.Normals[i];
            collision.AddContact(new ContactPoint(pair.Points[i], n, pair.Separations[i], self, other));
        }
    }

    /// <summary>
    /// The callbacks the components of the collider's object and of its body's object implement,
    /// found again only after components came or went anywhere or the collider moved to another body.
    /// </summary>
    byte HandledPhases(Collider self)
    {
        long now = Runtime.ComponentChanges;
        // Keyed on the body itself: its object never changes, and reading it would cost a look at the body.
        if (self.phasesAt == now && self.phasesBody == self.attached) return self.handledPhases;
        var bodyObject = BodyObjectOf(self);
        int k = 0;
        var comps = self.SceneObject.components;
        for (int i = 0; i < comps.Count; i++) k |= ContactHandlers(comps[i]);
        if (bodyObject != null)
        {
            comps = bodyObject.components;
            for (int i = 0; i < comps.Count; i++) k |= ContactHandlers(comps[i]);
        }
        self.handledPhases = (byte)(k & ~HandlersKnown);
        self.phasesAt = now;
        self.phasesBody = self.attached;
        return self.handledPhases;
    }

    /// <summary>The object of the collider's body when that is another object than the collider's own.</summary>
    static SceneObject? BodyObjectOf(Collider c)
    {
        var own = c.SceneObject;
        return c.attached != null && c.attached.SceneObject != own ? c.attached.SceneObject : null;
    }

    static bool CanReceive(SceneObject obj) => obj.ActiveInHierarchy && !obj.IsDestroyPending && !obj.IsDestroyed;

    const byte HandlersKnown = 0x80;

    /// <summary>
    /// One bit per callback: trigger enter, stay and exit, then collision enter, stay and exit. A
    /// type's interfaces never change, so a component is asked once and not once per event.
    /// </summary>
    static byte ContactHandlers(Component c)
    {
        var k = c.contactHandlers;
        if (k != 0) return k;
        k = HandlersKnown;
        if (c is ITriggerEnterHandler) k |= 1;
        if (c is ITriggerStayHandler) k |= 2;
        if (c is ITriggerExitHandler) k |= 4;
        if (c is ICollisionEnterHandler) k |= 8;
        if (c is ICollisionStayHandler) k |= 16;
        if (c is ICollisionExitHandler) k |= 32;
        c.contactHandlers = k;
        return k;
    }

    void DeliverTrigger(SceneObject obj, Collider other, ContactPhase phase)
    {
        var comps = obj.components;
        int bit = 1 << (int)phase;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((ContactHandlers(c) & bit) == 0) continue;
            if (!CanReceive(obj)) return;
            if (c.IsDestroyed || !c.awakened) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: ((ITriggerEnterHandler)c).OnTriggerEnter(other); break;
                    case ContactPhase.Stay: ((ITriggerStayHandler)c).OnTriggerStay(other); break;
                    default: ((ITriggerExitHandler)c).OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Error($"OnTrigger{phase} of {c.GetType().Name} on '{obj.Name}' failed: {e}"); }
        }
    }

    void DeliverCollision(SceneObject obj, ContactPhase phase)
    {
        var comps = obj.components;
        int bit = 8 << (int)phase;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((ContactHandlers(c) & bit) == 0) continue;
            if (!CanReceive(obj)) return;
            if (c.IsDestroyed || !c.awakened) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: ((ICollisionEnterHandler)c).OnCollisionEnter(collision); break;
                    case ContactPhase.Stay: ((ICollisionStayHandler)c).OnCollisionStay(collision); break;
                    default: ((ICollisionExitHandler)c).OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) { Log.Error($"OnCollision{phase} of {c.GetType().Name} on '{obj.Name}' failed: {e}"); }
        }
    }
}
