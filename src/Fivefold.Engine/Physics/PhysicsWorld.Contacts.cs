using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>
    /// The colliders of the two shapes of the contact in one slot of Jitter's contact list, as of
    /// the shape count <see cref="shapeChanges"/>: an arbiter keeps its slot from step to step, and
    /// its shapes' owners change only when shapes are made or dropped. Also whether either takes
    /// collision callbacks, as of <see cref="DeliveryEpoch"/>: a collider's handler flags cannot
    /// change while that stands still.
    /// </summary>
    struct ContactOwners
    {
        public ulong Key1, Key2;
        public long ShapeChanges;
        public bool Found;
        public Collider? A, B;
        public long ScannedAt;
        public bool Handled;
    }

    ContactOwners[] contactOwners = new ContactOwners[PairBatch];

    /// <summary>Bumped whenever shapes are made or dropped, which changes what the shape table says.</summary>
    internal long shapeChanges;

    /// <summary>Copies the touching contacts out of Jitter's arbiters into our pairs.</summary>
    void CollectContacts()
    {
        long stamp = StepCount;
        var contacts = world.RawData.Contacts;
        if (contactOwners.Length < contacts.Length) Array.Resize(ref contactOwners, Math.Max(contacts.Length, 2 * contactOwners.Length));
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & 0xFu) == 0) continue;
            ref var owners = ref contactOwners[i];
            if (owners.Key1 != cd.Key.Key1 || owners.Key2 != cd.Key.Key2 || owners.ShapeChanges != shapeChanges)
            {
                owners.Key1 = cd.Key.Key1;
                owners.Key2 = cd.Key.Key2;
                owners.ShapeChanges = shapeChanges;
                owners.Found = shapeOwners.TryGetValue(cd.Key.Key1, out owners.A) & shapeOwners.TryGetValue(cd.Key.Key2, out owners.B);
                owners.ScannedAt = -1;
            }
            if (!owners.Found) continue;
            var a = owners.A!;
            var b = owners.B!;
            long epoch = DeliveryEpoch;
            if (owners.ScannedAt != epoch)
            {
                a.ScanHandlers();
                b.ScanHandlers();
                owners.Handled = a.hasCollisionHandlers || b.hasCollisionHandlers;
                owners.ScannedAt = epoch;
            }
            if (!owners.Handled) continue;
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
        DispatchPairs(triggerList, triggerPairs, ref triggerPlans, trigger: true);
        DispatchPairs(collisionList, collisionPairs, ref collisionPlans, trigger: false);
    }

    /// <summary>
    /// What one listed pair's delivery needs, worked out when the pair comes up and kept while no
    /// component came or went and no collider changed body, world or handler flags: a pair with no
    /// handler for the phase on either side (a fingertip resting on the ground) is then passed over
    /// after reading only its stamp. Kept beside the pair list in the same order; the list grows
    /// only at its end and closes up together with its plans, so a plan of the same key at the same
    /// place is that pair's, from the step it began.
    /// </summary>
    struct DeliveryPlan
    {
        public ulong Key;
        public long Epoch;
        /// <summary>Both colliders were in this world.</summary>
        public bool InWorld;
        /// <summary>The pair's <see cref="ContactPair.Entered"/> as the last delivery left it: a stay reads only the pair's stamp.</summary>
        public bool Entered;
        /// <summary>The callbacks each side is delivered: see <see cref="Collider.DeliveryFacts.Listened"/>.</summary>
        public byte CallbacksA, CallbacksB;
    }

    DeliveryPlan[] triggerPlans = new DeliveryPlan[4 * PairBatch];
    DeliveryPlan[] collisionPlans = new DeliveryPlan[4 * PairBatch];

    /// <summary>Bumped whenever a collider joins or leaves this world, changes the body it belongs to, or gains or loses its last trigger or collision handler.</summary>
    internal long colliderChanges;

    /// <summary>Moves whenever a plan or a handler set may be out of date: both counts only grow.</summary>
    internal long DeliveryEpoch => Runtime.ComponentChanges + colliderChanges;

    ContactHandlerSet HandlersOf(Collider c)
    {
        var set = c.handlerSet;
        long epoch = DeliveryEpoch;
        if (set.Epoch != epoch) set.Build(c, epoch);
        return set;
    }

    // Kept out of line, as is the delivery of a pair's event: inlined, their working state would
    // crowd the walk over the pairs, most of which need neither.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void Plan(ref DeliveryPlan plan, ContactPair pair, long epoch)
    {
        // Another pair at this place: it brings its own state.
        if (plan.Key != pair.Key) plan.Entered = pair.Entered;
        plan.Key = pair.Key;
        plan.Epoch = epoch;
        ref var a = ref FactsOf(pair.A, epoch);
        ref var b = ref FactsOf(pair.B, epoch);
        plan.InWorld = a.InWorld && b.InWorld;
        plan.CallbacksA = a.Listened;
        plan.CallbacksB = b.Listened;
    }

    /// <summary>
    /// The collider's delivery facts as of <paramref name="epoch"/>, the current <see cref="DeliveryEpoch"/>.
    /// The handler flags hold back what they rule out: a change of them moves the epoch.
    /// </summary>
    ref Collider.DeliveryFacts FactsOf(Collider c, long epoch)
    {
        ref var facts = ref c.delivery;
        if (facts.Epoch == epoch) return ref facts;
        var set = HandlersOf(c);
        int callbacks = set.Callbacks;
        if (!c.hasTriggerHandlers) callbacks &= ~ContactHandlerSet.TriggerCallbacks;
        if (!c.hasCollisionHandlers) callbacks &= ~ContactHandlerSet.CollisionCallbacks;
        facts.Listened = (byte)callbacks;
        facts.Sole = set.Sole;
        facts.SolePlace = set.SolePlace;
        facts.Object = c.SceneObject;
        facts.InWorld = c.world == this;
        facts.Epoch = epoch;
        return ref facts;
    }

    void DispatchPairs(List<ContactPair> list, Dictionary<ulong, ContactPair> lookup, ref DeliveryPlan[] plans, bool trigger)
    {
        long stamp = StepCount;
        int firstEnded = -1;
        if (plans.Length < list.Count) Array.Resize(ref plans, Math.Max(list.Count, 2 * plans.Length));
        // Counted here and stored once: handlers never read them.
        long events = 0;
        ulong hash = TriggerEventHash;
        int kind = trigger ? 0 : 3;
        for (int i = 0; i < list.Count; i++)
        {
            var pair = list[i];
            ref var plan = ref plans[i];
            long epoch = DeliveryEpoch;
            if (plan.Key != pair.Key || plan.Epoch != epoch) Plan(ref plan, pair, epoch);
            ContactPhase phase;
            if (pair.Stamp == stamp && plan.InWorld)
            {
                phase = plan.Entered ? ContactPhase.Stay : ContactPhase.Enter;
                if (phase == ContactPhase.Enter) plan.Entered = pair.Entered = true;
            }
            else
            {
                pair.Stamp = -1;
                if (firstEnded < 0) firstEnded = i;
                if (!plan.Entered) continue;
                plan.Entered = pair.Entered = false;
                pair.PointCount = 0;
                phase = ContactPhase.Exit;
            }
            events++;
            if (trigger) hash = (hash ^ (pair.Key * 4 + (ulong)phase)) * 1099511628211UL;
            // The plan was checked above and nothing has run since: a phase neither side takes needs nothing more.
            if (((plan.CallbacksA | plan.CallbacksB) & (1 << (kind + (int)phase))) != 0) Deliver(pair, phase, ref plan, trigger);
        }
        if (trigger) { TriggerEvents += events; TriggerEventHash = hash; }
        else CollisionEvents += events;
        if (firstEnded < 0) return;
        // The pairs before the first that ended stay where they are; the rest close up in order.
        int count = list.Count, w = firstEnded;
        var pairs = CollectionsMarshal.AsSpan(list);
        for (int r = firstEnded; r < count; r++)
        {
            var pair = pairs[r];
            if (pair.Stamp == -1)
            {
                lookup.Remove(pair.Key);
                pair.A = pair.B = null!;
                pairPool.Push(pair);
                continue;
            }
            pairs[w] = pair;
            plans[w++] = plans[r];
        }
        list.RemoveRange(w, count - w);
        Array.Clear(plans, w, count - w);
    }

    /// <summary>Pair events so far (enter, stay and exit of trigger and of collision pairs), for the benchmark's before/after check.</summary>
    internal long TriggerEvents, CollisionEvents;

    /// <summary>A hash of every trigger event so far, its pair and phase, in the order delivered: two scans that agree give the same.</summary>
    internal ulong TriggerEventHash;

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Deliver(ContactPair pair, ContactPhase phase, ref DeliveryPlan plan, bool trigger)
    {
        int bit = (trigger ? 1 : 8) << (int)phase;
        // A side is passed over only while its plan holds: the other side's handlers may have changed it.
        if ((plan.CallbacksA & bit) != 0 || plan.Epoch != DeliveryEpoch) DeliverSide(pair, pair.A, pair.B, phase, towardA: true, trigger, plan.Epoch);
        if ((plan.CallbacksB & bit) != 0 || plan.Epoch != DeliveryEpoch) DeliverSide(pair, pair.B, pair.A, phase, towardA: false, trigger, plan.Epoch);
    }

    /// <summary>
    /// Delivers one side of a pair's event. While the plan made at <paramref name="planned"/> holds,
    /// this side takes the event (the plan said so) and a side whose every callback goes to one
    /// component of its own object calls it without a look at the handler set.
    /// </summary>
    void DeliverSide(ContactPair pair, Collider self, Collider other, ContactPhase phase, bool towardA, bool trigger, long planned)
    {
        if (trigger && planned == DeliveryEpoch)
        {
            ref var facts = ref self.delivery;
            if (facts.Epoch == planned && facts.Sole is { } sole)
            {
                DeliverTo(sole, facts.SolePlace, facts.Object!, other, phase, planned);
                return;
            }
        }
        if (trigger ? !self.hasTriggerHandlers : !self.hasCollisionHandlers) return;
        var set = HandlersOf(self);
        int callback = trigger ? (int)phase : 3 + (int)phase;
        // No component here takes this callback: there is nothing to prepare or call.
        if ((set.Callbacks & (1 << callback)) == 0) return;
        var own = self.SceneObject;
        var bodyObject = set.BodyObject;
        long epoch = set.Epoch;
        if (trigger)
        {
            Deliver(own, set, epoch, onBody: false, other, phase);
            if (bodyObject != null) Deliver(bodyObject, set, epoch, onBody: true, other, phase);
            return;
        }
        var selfVelocity = towardA ? pair.VelocityA : pair.VelocityB;
        var otherVelocity = towardA ? pair.VelocityB : pair.VelocityA;
        PrepareCollision(pair, self, other, otherVelocity - selfVelocity, towardA);
        Deliver(own, set, epoch, onBody: false, null, phase);
        if (bodyObject != null)
        {
            PrepareCollision(pair, self, other, otherVelocity - selfVelocity, towardA);
            Deliver(bodyObject, set, epoch, onBody: true, null, phase);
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

    static bool CanReceive(SceneObject obj) => obj.ActiveInHierarchy && !obj.IsDestroyPending && !obj.IsDestroyed;

    /// <summary>
    /// Calls the trigger handlers of <paramref name="obj"/> for a pair with <paramref name="other"/>,
    /// or with <paramref name="other"/> null the collision handlers with the collision prepared, in
    /// component order. Those the set lists are called while components stay as they were; once a
    /// handler adds or removes one, the rest of the object's list is walked as it now stands, from
    /// the place after the last one called.
    /// </summary>
    void Deliver(SceneObject obj, ContactHandlerSet set, long epoch, bool onBody, Collider? other, ContactPhase phase)
    {
        if (DeliveryEpoch != epoch) { DeliverFrom(obj, 0, other, phase); return; }
        var (from, to) = set.Run((other == null ? 3 : 0) + (int)phase, onBody);
        for (int i = from; i < to; i++)
        {
            if (!CanReceive(obj)) return;
            var c = set.Handler(i);
            if (c.IsDestroyed || !c.awakened) continue;
            Call(c, obj, other, phase);
            if (DeliveryEpoch != epoch) { DeliverFrom(obj, set.Place(i) + 1, other, phase); return; }
        }
    }

    /// <summary>
    /// <see cref="Deliver(SceneObject, ContactHandlerSet, long, bool, Collider?, ContactPhase)"/> for
    /// a set that holds one handler, <paramref name="handler"/>, at <paramref name="place"/> on the
    /// collider's own object <paramref name="obj"/>, both read side by side rather than one through the other.
    /// </summary>
    void DeliverTo(Component handler, int place, SceneObject obj, Collider other, ContactPhase phase, long epoch)
    {
        // An object is destroyed only after every component of it, so a live handler means a live object.
        bool receives = obj.ActiveInHierarchy & !obj.IsDestroyPending & !handler.IsDestroyed;
        if (!receives || !handler.awakened) return;
        Call(handler, obj, other, phase);
        if (DeliveryEpoch != epoch) DeliverFrom(obj, place + 1, other, phase);
    }

    void DeliverFrom(SceneObject obj, int start, Collider? other, ContactPhase phase)
    {
        var comps = obj.components;
        int bit = (other == null ? 8 : 1) << (int)phase;
        for (int i = start; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((ContactHandlerSet.CallbacksOf(c) & bit) == 0) continue;
            if (!CanReceive(obj)) return;
            if (c.IsDestroyed || !c.awakened) continue;
            Call(c, obj, other, phase);
        }
    }

    void Call(Component c, SceneObject obj, Collider? other, ContactPhase phase)
    {
        try
        {
            if (other != null)
                switch (phase)
                {
                    case ContactPhase.Enter: ((ITriggerEnterHandler)c).OnTriggerEnter(other); break;
                    case ContactPhase.Stay: ((ITriggerStayHandler)c).OnTriggerStay(other); break;
                    default: ((ITriggerExitHandler)c).OnTriggerExit(other); break;
                }
            else
                switch (phase)
                {
                    case ContactPhase.Enter: ((ICollisionEnterHandler)c).OnCollisionEnter(collision); break;
                    case ContactPhase.Stay: ((ICollisionStayHandler)c).OnCollisionStay(collision); break;
                    default: ((ICollisionExitHandler)c).OnCollisionExit(collision); break;
                }
        }
        catch (Exception e) { Log.Error($"On{(other != null ? "Trigger" : "Collision")}{phase} of {c.GetType().Name} on '{obj.Name}' failed: {e}"); }
    }
}
