/*
 * Turns the physics library's contact callbacks and the overlaps found by the narrow-phase filter
 * into a sorted list of events, then hands them to components once the step is over.
 * OnBeginCollide and OnEndCollide count the live contacts of each body pair, so that the first
 * begin gives an enter and the last end an exit. CollectTriggerEvents compares this step's
 * overlaps with those of the step before and sorts everything in the list. Dispatch must come
 * after it, as it delivers both sides of each event and empties the list.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Skyrend.Runtime;

/// <summary>Contact and trigger bookkeeping during the step, and the callbacks after it.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Called by the narrow-phase filter (worker threads) for a trigger pair that overlaps.</summary>
    internal void RecordOverlap(Collider a, Collider b)
    {
        // The lower id goes first, so both argument orders give one key: ids 7 and 3 are stored as
        // (3, 7) either way.
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }
        var key = PairKey(a.Id, b.Id);
        // Worker threads share this dictionary. TryAdd keeps the first entry, so two colliders
        // that overlap through several shapes still make one pair.
        lock (overlapGate)
        {
            overlaps.TryAdd(key, new TriggerPair(a, b));
        }
    }

    /// <summary>Raised on the stepping thread, for each body of a pair: one pair is counted once.</summary>
    void OnBeginCollide(Arbiter a)
    {
        ref var data = ref a.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // Both bodies of a pair raise the event for the same arbiter; the second call stops here,
        // or the contact would be counted twice.
        if (liveArbiters.ContainsKey(key))
        {
            return;
        }
        var b1 = a.Body1;
        var b2 = a.Body2;
        var pair = BodyPair(b1, b2);
        liveArbiters.Add(key, pair);
        // A new pair starts at 0 in the dictionary, so the increment through the reference makes
        // it 1 without a second lookup.
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(pairCounts, pair, out _);
        count++;
        var replace = -1;
        // A count above 1 means the bodies already touch. If the enter was not recorded in this
        // step, the touch is older and nothing is reported; if it was, it is replaced only by a
        // lower shape key.
        if (count != 1)
        {
            // Several shape pairs of one body pair began together: report the same one on every run.
            if (!entersThisStep.TryGetValue(pair, out replace) || !Before(key, events[replace].Shapes))
            {
                return;
            }
        }
        if (!ShapeOwners.TryGetValue(key.Key1, out var c1) || !ShapeOwners.TryGetValue(key.Key2, out var c2))
        {
            return;
        }
        // The velocities and the contact point below are read from Body1 and Body2 in that order,
        // so the colliders are swapped when the first shape's owner is not Body1.
        if (!ReferenceEquals(c1.Owner?.Body, b1))
        {
            (c1, c2) = (c2, c1);
        }
        // Stand in for a contact without any used slot: the centre of Body1 and straight up.
        var point = b1.Position.ToN();
        var normal = Vector3.UnitY;
        var mask = data.UsageMask;
        // Picks the lowest used slot of the four. With only slots 2 and 3 set in the mask, slot 2
        // is taken.
        ref var contact = ref data.Contact0;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0)
            {
                contact = ref data.Contact1;
            }
            else if ((mask & ContactData.MaskContact2) != 0)
            {
                contact = ref data.Contact2;
            }
            else if ((mask & ContactData.MaskContact3) != 0)
            {
                contact = ref data.Contact3;
            }
        }
        if (mask != 0)
        {
            // The contact is stored as an offset from Body1's position, so that position is added
            // to get a world point.
            point = (b1.Position + contact.RelativePosition1).ToN();
            normal = contact.Normal.ToN();
        }
        var e = new PhysicsEvent
        {
            Kind = EventKind.CollisionEnter,
            A = c1,
            B = c2,
            Point = point,
            Normal = normal,
            VelocityA = b1.Velocity.ToN(),
            VelocityB = b2.Velocity.ToN(),
            Key = PairKey(c1.Id, c2.Id),
            Shapes = key,
        };
        if (replace >= 0)
        {
            // Overwriting in place keeps the index held in entersThisStep valid and leaves one
            // enter for the body pair.
            events[replace] = e;
            return;
        }
        entersThisStep[pair] = events.Count;
        events.Add(e);
    }

    /// <summary>
    /// Compares the first id, then the second: (3, 9) comes before (4, 1), and (3, 2) before (3,
    /// 9).
    /// </summary>
    static bool Before((ulong, ulong) a, (ulong, ulong) b) => a.Item1 != b.Item1 ? a.Item1 < b.Item1 : a.Item2 < b.Item2;

    void OnEndCollide(Arbiter a)
    {
        ref var data = ref a.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // Only a contact that was recorded can end, and only once: the second body's call finds
        // the key gone and stops.
        if (!liveArbiters.Remove(key, out var pair))
        {
            return;
        }
        // Other shapes of the two bodies still touch, so there is no exit yet.
        if (!Release(pair))
        {
            return;
        }
        if (!ShapeOwners.TryGetValue(key.Key1, out var c1) || !ShapeOwners.TryGetValue(key.Key2, out var c2))
        {
            return;
        }
        if (!ReferenceEquals(c1.Owner?.Body, a.Body1))
        {
            (c1, c2) = (c2, c1);
        }
        // An exit has no contact to read, so Body1's position and the up vector fill its point and
        // normal.
        events.Add(new PhysicsEvent
        {
            Kind = EventKind.CollisionExit,
            A = c1,
            B = c2,
            Point = a.Body1.Position.ToN(),
            Normal = Vector3.UnitY,
            VelocityA = a.Body1.Velocity.ToN(),
            VelocityB = a.Body2.Velocity.ToN(),
            Key = PairKey(c1.Id, c2.Id),
            Shapes = key,
        });
    }

    /// <summary>Drops one contact of a body pair; true when it was the last.</summary>
    bool Release((ulong, ulong) pair)
    {
        ref var count = ref CollectionsMarshal.GetValueRefOrNullRef(pairCounts, pair);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count))
        {
            return false;
        }
        // With two live contacts the first call goes from 2 to 1 and returns false; the next
        // reaches 0, removes the entry and returns true.
        if (--count > 0)
        {
            return false;
        }
        pairCounts.Remove(pair);
        return true;
    }

    /// <summary>
    /// Ordered by id, so a pair has the same key whichever body comes first.
    /// </summary>
    static (ulong, ulong) BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>Contacts of removed shapes vanish without an end event: forget them quietly.</summary>
    void PurgeStaleContacts()
    {
        purgeNeeded = false;
        staleKeys.Clear();
        foreach (var kv in liveArbiters)
        {
            if (!ShapeOwners.ContainsKey(kv.Key.Item1) || !ShapeOwners.ContainsKey(kv.Key.Item2))
            {
                // Keys are gathered first and removed in a second loop, so the dictionary is not
                // changed while it is enumerated.
                staleKeys.Add(kv.Key);
            }
        }
        foreach (var key in staleKeys)
        {
            if (liveArbiters.Remove(key, out var pair))
            {
                // The result is ignored, so no exit is sent. The count must still drop, or a later
                // touch of the same bodies would not start at 1 and would raise no enter.
                Release(pair);
            }
        }
        staleKeys.Clear();
    }

    void CollectTriggerEvents()
    {
        // The stored indices point into the event list and become wrong once it is sorted.
        entersThisStep.Clear();
        if (overlaps.Count == 0 && previousOverlaps.Count == 0)
        {
            SortEvents();
            return;
        }
        triggerEvents.Clear();
        foreach (var kv in overlaps)
        {
            // Remove both answers whether the pair overlapped in the last step and takes it out,
            // so only pairs not seen in this step are left for the loop below.
            var kind = previousOverlaps.Remove(kv.Key) ? EventKind.TriggerStay : EventKind.TriggerEnter;
            triggerEvents.Add(new PhysicsEvent { Kind = kind, A = kv.Value.A, B = kv.Value.B, Key = kv.Key });
        }
        foreach (var kv in previousOverlaps)
        {
            var p = kv.Value;
            if (!p.A.IsSimulated || !p.B.IsSimulated)
            {
                continue; // left the simulation: no exit
            }
            if (!Awake(p.A) && !Awake(p.B))
            {
                overlaps[kv.Key] = p; // asleep inside: still inside
                continue;
            }
            triggerEvents.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = p.A, B = p.B, Key = kv.Key });
        }
        // This step's set becomes the previous one, and the emptied dictionary collects the next
        // step's overlaps.
        previousOverlaps.Clear();
        (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
        events.AddRange(triggerEvents);
        triggerEvents.Clear();
        SortEvents();
    }

    /// <summary>Contacts begin, and the worker threads fill the trigger set, in no fixed order.</summary>
    void SortEvents()
    {
        if (events.Count > 1)
        {
            events.Sort(ByKey);
        }
    }

    /// <summary>
    /// A collider without an owner, or on a removed or static body, counts as not awake.
    /// </summary>
    static bool Awake(Collider c) => c.Owner is { Removed: false } o && o.Body.MotionType != MotionType.Static && o.Body.IsActive;

    void Dispatch()
    {
        if (events.Count == 0)
        {
            return;
        }
        dispatching = true;
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.CollisionEnter:
                    case EventKind.CollisionExit:
                        // The contact normal points from A's body to B's.
                        DeliverCollision(e.Kind, e.A, e.B, e.Point, -e.Normal, e.VelocityB - e.VelocityA);
                        // Each side gets the other's velocity minus its own. If A falls at (0, -3,
                        // 0) onto a resting B, A hears (0, 3, 0) and B hears (0, -3, 0).
                        DeliverCollision(e.Kind, e.B, e.A, e.Point, e.Normal, e.VelocityA - e.VelocityB);
                        break;
                    default:
                        DeliverTrigger(e.Kind, e.A, e.B);
                        DeliverTrigger(e.Kind, e.B, e.A);
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
            collision.Clear();
            dispatching = false;
        }
    }

    void DeliverCollision(EventKind kind, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        // A handler called earlier in this dispatch may have destroyed the collider.
        if (self.IsDestroyed)
        {
            return;
        }
        var otherBody = other.Owner is { Rigidbody: { } orb } ? orb : null;
        collision.Set(self, other, otherBody, point, normal, relative);
        var go = self.GameObject;
        Deliver(go, kind, null);
        // A collider on a child object also reports to the object that holds the rigid body. When
        // both are the same object, the check keeps it from hearing the event twice.
        if (self.Owner is { Rigidbody: { } rb } && !ReferenceEquals(rb.GameObject, go))
        {
            collision.Set(self, other, otherBody, point, normal, relative);
            Deliver(rb.GameObject, kind, null);
        }
    }

    void DeliverTrigger(EventKind kind, Collider self, Collider other)
    {
        if (self.IsDestroyed)
        {
            return;
        }
        var go = self.GameObject;
        Deliver(go, kind, other);
        if (self.Owner is { Rigidbody: { } rb } && !ReferenceEquals(rb.GameObject, go))
        {
            Deliver(rb.GameObject, kind, other);
        }
    }

    /// <summary>Calls every matching component of one object, from a snapshot (handlers may add or destroy components).</summary>
    void Deliver(GameObject go, EventKind kind, Collider? other)
    {
        // An inactive object hears nothing, exits included.
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }
        receivers.Clear();
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            receivers.Add(comps[i]);
        }
        for (var i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            // A handler that ran before this one may have destroyed the component after the
            // snapshot was taken.
            if (c.IsDestroyed)
            {
                continue;
            }
            var tally = AllocationTally.Begin();
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter when c is ICollisionHandler h:
                        h.OnCollisionEnter(collision);
                        break;
                    case EventKind.CollisionExit when c is ICollisionHandler h:
                        h.OnCollisionExit(collision);
                        break;
                    case EventKind.TriggerEnter when c is ITriggerHandler h:
                        h.OnTriggerEnter(other!);
                        break;
                    case EventKind.TriggerStay when c is ITriggerStayHandler h:
                        h.OnTriggerStay(other!);
                        break;
                    case EventKind.TriggerExit when c is ITriggerHandler h:
                        h.OnTriggerExit(other!);
                        break;
                }
            }
            catch (Exception ex)
            {
                // The exception ends here, so one failing handler does not keep the others from
                // their callbacks.
                Log.Error($"{c.GetType().Name} on {c.Name} failed in {kind}: {ex}");
            }
            AllocationTally.End(c.GetType(), CallbackName(kind), tally);
        }
        // Drops the references, so the reused list keeps no component alive.
        receivers.Clear();
    }

    static string CallbackName(EventKind kind) => kind switch
    {
        EventKind.CollisionEnter => nameof(ICollisionHandler.OnCollisionEnter),
        EventKind.CollisionExit => nameof(ICollisionHandler.OnCollisionExit),
        EventKind.TriggerEnter => nameof(ITriggerHandler.OnTriggerEnter),
        EventKind.TriggerStay => nameof(ITriggerStayHandler.OnTriggerStay),
        _ => nameof(ITriggerHandler.OnTriggerExit),
    };

    /// <summary>
    /// Dispatch names only the two collision kinds and sends any other value down the trigger path,
    /// so a new collision kind needs its own case there.
    /// </summary>
    enum EventKind : byte
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    /// <summary>
    /// Trigger events fill only Kind, A, B and Key; the vectors and Shapes keep their defaults.
    /// </summary>
    struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        /// <summary>Collider pair, for a repeatable order within a step.</summary>
        public long Key;
        /// <summary>
        /// The shape ids of the reported contact, compared by Before when several contacts of one
        /// body pair begin in the same step.
        /// </summary>
        public (ulong, ulong) Shapes;
    }

    readonly record struct TriggerPair(Collider A, Collider B);
}
