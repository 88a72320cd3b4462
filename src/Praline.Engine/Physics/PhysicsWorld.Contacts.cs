using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Praline.Engine.Physics.Internal;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Praline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Steps a touching pair may go without contact before it ends.</summary>
    private const int ContactGraceSteps = 3;

    /// <summary>Room for events reserved ahead (a step where more pairs begin or end than this grows the list once).</summary>
    private const int MaxReservedEvents = 1024;

    private readonly Dictionary<long, Pair> contactPairs = [];
    private readonly Dictionary<long, Pair> triggerPairs = [];
    private readonly List<Pair> triggerPairList = [];
    private readonly Stack<Pair> spare = new();

    // The pairs to end after this step's contact search, threaded through the pairs.
    private Pair? ending;

    // Arbiters of one body that may begin a pair, in the order of their shapes' ids.
    private readonly List<Arbiter> fresh = new(32);
    private static readonly Comparison<Arbiter> ByShapes = CompareShapes;
    private readonly List<IDynamicTreeProxy> candidates = [];

    // Moves on whenever a shape is made, resized, re-weighed or removed: cached trigger overlaps lapse.
    private int shapeEpoch;

    /// <summary>
    /// Turns the arbiters of every body that moved in the step into collider pairs: new pairs enter,
    /// pairs no longer touching exit. Sleeping bodies keep their pairs and cost nothing.
    /// </summary>
    private void FindContacts()
    {
        foreach (var rb in polled)
        {
            var body = rb.Jitter!;
            fresh.Clear();
            foreach (var arbiter in body.Contacts)
            {
                // An arbiter between two searched bodies is read once, from its first body.
                if (ReferenceEquals(arbiter.Body2, body) && arbiter.Body1.Tag is Rigidbody { PollStep: var p } && p == stepIndex)
                {
                    continue;
                }

                // Most arbiters belong to a pair that already touches: seen again, whatever the order.
                var pair = PairOf(arbiter, out var a, out var b);
                if (pair is not null)
                {
                    pair.Seen = stepIndex;
                }
                else if (a is not null)
                {
                    fresh.Add(arbiter);
                }
            }

            if (fresh.Count == 0)
            {
                continue;
            }

            // Jitter keeps a body's arbiters in a hash set ordered by object identity, which differs
            // from one process to the next. A pair begins with the first of its arbiters in the order
            // of their shapes' ids instead, so the contacts it reports, and the callbacks of the step,
            // are the same in every run of one seed (which topping takes a point, which clinks of a
            // pour are heard).
            if (fresh.Count > 1)
            {
                fresh.Sort(ByShapes);
            }

            foreach (var arbiter in fresh)
            {
                var pair = PairOf(arbiter, out var a, out var b);
                if (pair is null)
                {
                    var key = Pair.KeyOf(a!, b!);
                    pair = NewPair(a!, b!, key, trigger: false);
                    contactPairs.Add(key, pair);
                    QueueEnter(pair, arbiter);
                }

                pair.Seen = stepIndex;
            }
        }

        // Only once every arbiter is read: a pair may be seen from its other body.
        foreach (var rb in polled)
        {
            var slept = rb.AwakeStep != stepIndex;
            foreach (var c in rb.Colliders)
            {
                for (var pair = c.FirstPair; pair is not null; pair = pair.NextOf(c))
                {
                    // A contact ends after a few steps without one, so a piece that shrinks or
                    // bounces a hair's breadth is not told exit-enter; a body going to sleep settles its pairs now.
                    var unseen = stepIndex - pair.Seen;
                    if (!pair.Trigger && unseen > 0 && (unseen >= ContactGraceSteps || slept) && !pair.Ending)
                    {
                        pair.Ending = true;
                        pair.NextEnding = ending;
                        ending = pair;
                    }
                }
            }
        }

        while (ending is { } pair)
        {
            ending = pair.NextEnding;
            pair.NextEnding = null;
            pair.Ending = false;
            contactPairs.Remove(pair.Key);
            QueueExit(pair);
            DropPair(pair);
        }
    }

    /// <summary>
    /// The contact pair an arbiter belongs to, if it touches already; <paramref name="a"/> and
    /// <paramref name="b"/> are its colliders, null when it joins no two colliders of this world.
    /// </summary>
    private Pair? PairOf(Arbiter arbiter, out Collider? a, out Collider? b)
    {
        a = OwnerOf(arbiter.Body1, arbiter);
        b = OwnerOf(arbiter.Body2, arbiter);
        if (a is null || b is null || ReferenceEquals(a, b))
        {
            a = b = null;
            return null;
        }

        // A piece has a handful of pairs: walking the shorter list beats hashing the key.
        var (from, other) = a.PairCount <= b.PairCount ? (a, b) : (b, a);
        if (from.PairCount <= 8)
        {
            for (var pair = from.FirstPair; pair is not null; pair = pair.NextOf(from))
            {
                if (!pair.Trigger && ReferenceEquals(ReferenceEquals(pair.A, from) ? pair.B : pair.A, other))
                {
                    return pair;
                }
            }

            return null;
        }

        return contactPairs.GetValueOrDefault(Pair.KeyOf(a, b));
    }

    /// <summary>
    /// Queries every trigger's volume and diffs it with the last step, so a body that sleeps inside a
    /// trigger stays inside. A pair needs a rigid body on at least one side.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        foreach (var t in triggers)
        {
            var carrier = t.Carrier!;
            var orientation = carrier.Orientation;
            var position = carrier.Position;
            foreach (var shape in t.Shapes)
            {
                shape.CalculateBoundingBox(orientation, position, out var box);
                candidates.Clear();
                world.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not IColliderShape { Owner: var other } || ReferenceEquals(other, t))
                    {
                        continue;
                    }

                    var otherBody = other.Carrier!;
                    if (ReferenceEquals(otherBody, carrier)
                        || (other.CachedTrigger && other.Id < t.Id)
                        || (t.Body is null && other.Body is null)
                        || !settings.LayersCollide(t.CachedLayer, other.CachedLayer))
                    {
                        continue;
                    }

                    var key = Pair.KeyOf(t, other);
                    triggerPairs.TryGetValue(key, out var pair);
                    if (pair is not null && pair.Seen == stepIndex)
                    {
                        continue;
                    }

                    // An overlap found last step holds while neither side has moved against the
                    // other and no shape has changed: a topping riding on a treat inside the treat's
                    // trigger, a body asleep in a still trigger. Such pairs skip the exact test.
                    var q1 = orientation;
                    var q2 = otherBody.Orientation;
                    var p1 = position;
                    var p2 = otherBody.Position;
                    var inverse = Quaternion.Conjugate(q1);
                    var relativePosition = Vector3.Transform((Vector3)(p2 - p1), inverse);
                    var relativeRotation = inverse * (Quaternion)q2;
                    if (pair is not null && pair.Seen == stepIndex - 1 && pair.StillHolds(t, relativePosition, relativeRotation, shapeEpoch))
                    {
                        pair.Seen = stepIndex;
                        continue;
                    }

                    var otherShape = (Jitter2.Collision.Shapes.RigidBodyShape)proxy;
                    var shapeRef = shape;
                    if (!NarrowPhase.Overlap(in shapeRef, in otherShape, in q1, in q2, in p1, in p2))
                    {
                        continue;
                    }

                    if (pair is null)
                    {
                        pair = NewPair(t, other, key, trigger: true);
                        triggerPairs.Add(key, pair);
                        triggerPairList.Add(pair);
                        QueueEnter(pair, null);
                    }

                    pair.Seen = stepIndex;
                    pair.NoteTested(t, relativePosition, relativeRotation, shapeEpoch);
                }
            }
        }

        for (var i = triggerPairList.Count - 1; i >= 0; i--)
        {
            var pair = triggerPairList[i];
            if (pair.Seen != stepIndex)
            {
                triggerPairList.RemoveAt(i);
                triggerPairs.Remove(pair.Key);
                QueueExit(pair);
                DropPair(pair);
            }
        }
    }

    /// <summary>
    /// Makes room, as a collider joins, for what its contacts may need in a step: spare pairs (two
    /// a collider, so a pile where each piece touches four others takes none new), room in the
    /// pair maps and the event lists. Growing them here, when the scene adds things, keeps the
    /// steps of a pile that stirs and settles from allocating.
    /// </summary>
    private void ReserveForColliders()
    {
        var n = colliders.Count;
        while (spare.Count + contactPairs.Count + triggerPairs.Count < 2 * n)
        {
            spare.Push(new Pair());
        }

        Reserve(contactPairs, 2 * n);
        events.EnsureCapacity(Math.Min(n, MaxReservedEvents));
        delivering.EnsureCapacity(events.Capacity);
        drivenColliders.EnsureCapacity(n);
        ReserveForNodes();
        if (triggers.Count > 0)
        {
            Reserve(triggerPairs, n);
            triggerPairList.EnsureCapacity(n);
            candidates.EnsureCapacity(shapeOwners.Count);
        }
    }

    /// <summary>The same for a rigid body: room in the lists the steps walk.</summary>
    private void ReserveForBodies()
    {
        var n = bodies.Count;
        awake.EnsureCapacity(n);
        awakeBefore.EnsureCapacity(n);
        polled.EnsureCapacity(n);
        drivenBodies.EnsureCapacity(n);
        forced.EnsureCapacity(n);
        reweigh.EnsureCapacity(n);
        ReserveForNodes();
    }

    private void ReserveForNodes()
    {
        var n = bodies.Count + colliders.Count;
        moved.EnsureCapacity(n);
        movedWork.EnsureCapacity(n);
        if (movedSet.Capacity < n)
        {
            movedSet.EnsureCapacity(2 * n);
        }
    }

    // Hash tables grow to just what is asked: ask for twice as much, as lists grow.
    private static void Reserve(Dictionary<long, Pair> map, int n)
    {
        if (map.Capacity < n)
        {
            map.EnsureCapacity(2 * n);
        }
    }

    /// <summary>Ends every pair of a collider that leaves the world or changes role; the exits go out after the next step.</summary>
    private void EndPairs(Collider c)
    {
        while (c.FirstPair is { } pair)
        {
            if (pair.Trigger)
            {
                triggerPairs.Remove(pair.Key);
                triggerPairList.Remove(pair);
            }
            else
            {
                contactPairs.Remove(pair.Key);
            }

            QueueExit(pair);
            DropPair(pair);
        }
    }

    private Pair NewPair(Collider a, Collider b, long key, bool trigger)
    {
        var pair = spare.Count > 0 ? spare.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.Trigger = trigger;
        pair.Seen = stepIndex;
        pair.Link();
        return pair;
    }

    private void DropPair(Pair pair)
    {
        pair.Unlink();
        pair.A = null!;
        pair.B = null!;
        pair.TestedFrom = null;
        spare.Push(pair);
    }

    /// <summary>The collider an arbiter's shape on <paramref name="body"/> belongs to.</summary>
    private Collider? OwnerOf(JBody body, Arbiter arbiter)
    {
        switch (body.Tag)
        {
            case Collider own:
                return own;
            case Rigidbody { Colliders.Count: 1 } rb:
                return rb.Colliders[0];
        }

        var key = arbiter.Handle.Data.Key;
        if (shapeOwners.TryGetValue(key.Key1, out var c) && ReferenceEquals(c.Carrier, body))
        {
            return c;
        }

        return shapeOwners.TryGetValue(key.Key2, out c) && ReferenceEquals(c.Carrier, body) ? c : null;
    }

    private static int CompareShapes(Arbiter a, Arbiter b)
    {
        var x = a.Handle.Data.Key;
        var y = b.Handle.Data.Key;
        var first = x.Key1.CompareTo(y.Key1);
        return first != 0 ? first : x.Key2.CompareTo(y.Key2);
    }

    private void QueueEnter(Pair pair, Arbiter? arbiter)
    {
        var contacts = default(ContactBuffer);
        var count = arbiter is null ? 0 : ReadContacts(arbiter, pair.A, ref contacts);
        var relative = VelocityOf(pair.B) - VelocityOf(pair.A);
        events.Add(new PhysicsEvent(pair.Trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, pair.A, pair.B, contacts, count, relative));
    }

    private void QueueExit(Pair pair) =>
        events.Add(new PhysicsEvent(pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair.A, pair.B, default, 0, Vector3.Zero));

    private static Vector3 VelocityOf(Collider c) => c.Body is { } rb ? rb.VelocityBeforeStep : c.Carrier?.Velocity ?? Vector3.Zero;

    /// <summary>The arbiter's contact points as <paramref name="a"/> sees them (normals toward it); returns how many.</summary>
    private static int ReadContacts(Arbiter arbiter, Collider a, ref ContactBuffer points)
    {
        ref var data = ref arbiter.Handle.Data;
        ReadOnlySpan<uint> masks = [ContactData.MaskContact0, ContactData.MaskContact1, ContactData.MaskContact2, ContactData.MaskContact3];
        var aIsBody1 = ReferenceEquals(a.Carrier, arbiter.Body1);
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        var n = 0;
        for (var k = 0; k < ContactBuffer.Capacity; k++)
        {
            if ((data.UsageMask & masks[k]) == 0)
            {
                continue;
            }

            ref var contact = ref ContactAt(ref data, k);

            // Jitter's normal points from body 1 toward body 2.
            JVector on1 = p1 + contact.RelativePosition1;
            JVector on2 = p2 + contact.RelativePosition2;
            Vector3 normal = contact.Normal;
            var separation = Vector3.Dot((Vector3)(on2 - on1), normal);
            Vector3 point = (on1 + on2) * 0.5f;
            points[n++] = new ContactPoint(point, aIsBody1 ? -normal : normal, separation);
        }

        return n;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        if (k == 0)
        {
            return ref data.Contact0;
        }

        if (k == 1)
        {
            return ref data.Contact1;
        }

        return ref k == 2 ? ref data.Contact2 : ref data.Contact3;
    }
}
