using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Steps a touching pair may go without contact before it ends.</summary>
    private const int ContactGraceSteps = 3;

    /// <summary>Room for events reserved ahead (a step where more pairs begin or end than this grows the list once).</summary>
    private const int MaxReservedEvents = 1024;

    // Set as colliders or bodies join; room is made for them at the end of the flush.
    private bool collidersJoined;
    private bool bodiesJoined;

    private readonly Dictionary<long, Pair> contactPairs = [];
    private readonly Dictionary<long, Pair> triggerPairs = [];
    private readonly List<Pair> triggerPairList = [];
    private readonly Stack<Pair> spare = new();

    // The pairs to end after this step's contact search, threaded through the pairs.
    private Pair? ending;

    // Jitter's shape pairs (its arbiters' keys) of the contact pairs that touch, each to its pair.
    private readonly Dictionary<ArbiterKey, Pair> shapePairs = [];

    // This step's contacts that may begin a pair.
    private readonly List<Fresh> fresh = new(64);
    private static readonly Comparison<Fresh> ByShapes = CompareShapes;
    private readonly List<IDynamicTreeProxy> candidates = [];

    // Moves on whenever a shape is made, resized, re-weighed or removed: cached trigger overlaps lapse.
    private int shapeEpoch;

    /// <summary>
    /// Turns the contacts of every body that moved in the step into collider pairs: new pairs enter,
    /// pairs no longer touching exit. Sleeping bodies keep their pairs and cost nothing.
    /// </summary>
    /// <remarks>
    /// The contacts are read where Jitter keeps them, one after the other in its buffer of active
    /// contacts (those of awake islands), rather than body by body through each body's set of
    /// arbiters: a shape pair seen before finds its pair by one look-up. Bodies that fell asleep in
    /// the step have their contacts put away with their island; theirs are read from their arbiters.
    /// </remarks>
    private void FindContacts()
    {
        fresh.Clear();
        var active = world.RawData.ActiveContacts;
        for (var i = 0; i < active.Length; i++)
        {
            ref var data = ref active[i];

            // A contact counts when it moves an awake dynamic body (a searched one): not, say, a
            // moving kinematic body against one still asleep, until that one wakes.
            if (!Searched(ref data.Body1.Data) && !Searched(ref data.Body2.Data))
            {
                continue;
            }

            if (shapePairs.TryGetValue(data.Key, out var pair))
            {
                pair.Seen = stepIndex;
            }
            else
            {
                fresh.Add(new Fresh(data.Key, i, null));
            }
        }

        foreach (var rb in polled)
        {
            if (rb.AwakeStep == stepIndex)
            {
                continue;
            }

            // Two that fell asleep together share an arbiter: read twice, it begins one pair all the same.
            foreach (var arbiter in rb.Jitter!.Contacts)
            {
                var key = arbiter.Handle.Data.Key;
                if (shapePairs.TryGetValue(key, out var pair))
                {
                    pair.Seen = stepIndex;
                }
                else
                {
                    fresh.Add(new Fresh(key, -1, arbiter));
                }
            }
        }

        if (fresh.Count > 0)
        {
            BeginFresh();
        }

        // Only once every contact is read: a pair may be seen through any of its shape pairs.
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
    /// Finds or begins the collider pairs of shape pairs not seen before. Jitter keeps its contacts in
    /// an order that follows which worker thread found them first; taken in the order of their shapes'
    /// ids instead, a pair begins with the same contact, and reports the same points, in every run of
    /// one seed (which topping takes a point, which clinks of a pour are heard).
    /// </summary>
    private void BeginFresh()
    {
        if (fresh.Count > 1)
        {
            fresh.Sort(ByShapes);
        }

        var active = world.RawData.ActiveContacts;
        var last = default(ArbiterKey);
        for (var i = 0; i < fresh.Count; i++)
        {
            var f = fresh[i];
            if (i > 0 && f.Key == last)
            {
                continue;
            }

            last = f.Key;
            if (!shapeOwners.TryGetValue(f.Key.Key1, out var a) || !shapeOwners.TryGetValue(f.Key.Key2, out var b) || ReferenceEquals(a, b))
            {
                continue;
            }

            var key = Pair.KeyOf(a, b);
            if (!contactPairs.TryGetValue(key, out var pair))
            {
                pair = NewPair(a, b, key, trigger: false);
                contactPairs.Add(key, pair);
                ref var data = ref f.Index >= 0 ? ref active[f.Index] : ref f.Arbiter!.Handle.Data;
                QueueEnter(pair, ref data, a);
            }

            pair.Seen = stepIndex;
            if (pair.NoteShapePair(f.Key) is { } displaced)
            {
                shapePairs.Remove(displaced);
            }

            shapePairs[f.Key] = pair;
        }
    }

    // An awake dynamic body: every one is a rigid body of this world, searched after the step.
    private static bool Searched(ref RigidBodyData body) => body.IsActive && body.MotionType == MotionType.Dynamic;

    /// <summary>A contact not yet part of a pair: its shapes, and where it is (its place among the active contacts, or its arbiter).</summary>
    private readonly record struct Fresh(ArbiterKey Key, int Index, Arbiter? Arbiter);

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
                        QueueEnter(pair, default, 0);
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
    /// Makes room for what joined the world in this flush, once all of it is in and what left has
    /// gone (see <see cref="ReserveForColliders"/> and <see cref="ReserveForBodies"/>).
    /// </summary>
    /// <remarks>
    /// Once a flush, not once a collider. A scene that swaps a few hundred colliders for others in
    /// one frame (the new ones made at once, the old ones destroyed at the frame's end) has both
    /// sets in one flush, the new ones joining first: made room for one by one, the world would lay
    /// in stock for the two together, a new high that costs tens of milliseconds, and walk Jitter's
    /// stores once a collider.
    /// </remarks>
    private void ReserveForJoined()
    {
        if (bodiesJoined)
        {
            bodiesJoined = false;
            ReserveForBodies(0);
        }

        if (collidersJoined)
        {
            collidersJoined = false;
            ReserveForColliders(0);
        }
    }

    /// <summary>
    /// Makes room, as colliders join, for what their contacts may need in a step: spare pairs (two
    /// a collider, so a pile where each piece touches four others takes none new), room in the
    /// pair maps and the event lists. Growing them here, when the scene adds things, keeps the
    /// steps of a pile that stirs and settles from allocating. <paramref name="atLeast"/>: colliders
    /// a scene said are coming (<see cref="Reserve"/>), room for them too.
    /// </summary>
    private void ReserveForColliders(int atLeast)
    {
        var n = Math.Max(colliders.Count, atLeast);
        while (spare.Count + contactPairs.Count + triggerPairs.Count < 2 * n)
        {
            spare.Push(new Pair());
        }

        Reserve(contactPairs, 2 * n);

        // A pair seen through a few shape pairs (a piece on a mesh's triangles; at most a ring's worth).
        Reserve(shapePairs, 4 * n);
        events.EnsureCapacity(Math.Min(n, MaxReservedEvents));
        delivering.EnsureCapacity(events.Capacity);

        // The contacts met for the first time in a step, as many shape pairs as the events they begin.
        fresh.EnsureCapacity(4 * events.Capacity);
        drivenColliders.EnsureCapacity(n);
        ReserveForNodes(atLeast);
        stores.Reserve(world.RigidBodies.Count);
        NoteMostBodies();
        if (triggers.Count > 0)
        {
            Reserve(triggerPairs, n);
            triggerPairList.EnsureCapacity(n);
            candidates.EnsureCapacity(shapeOwners.Count);
        }
    }

    /// <summary>The same for rigid bodies: room in the lists the steps walk (for at least <paramref name="atLeast"/>).</summary>
    private void ReserveForBodies(int atLeast)
    {
        var n = Math.Max(bodies.Count, atLeast);
        awake.EnsureCapacity(n);
        awakeBefore.EnsureCapacity(n);
        polled.EnsureCapacity(n);
        drivenBodies.EnsureCapacity(n);
        forced.EnsureCapacity(n);
        reweigh.EnsureCapacity(n);
        parkChecks.EnsureCapacity(n);
        ReserveForNodes(atLeast);
        stores.Reserve(world.RigidBodies.Count);
        NoteMostBodies();
    }

    // A crowd of atLeast brings as many bodies and at least as many colliders.
    private void ReserveForNodes(int atLeast)
    {
        var n = Math.Max(bodies.Count + colliders.Count, 2 * atLeast);

        // Each body and collider waits at most once for the next flush, in either of the two lists.
        pending.EnsureCapacity(n);
        pendingSwap.EnsureCapacity(n);
        moved.EnsureCapacity(n);
        movedWork.EnsureCapacity(n);
        if (movedSet.Capacity < n)
        {
            movedSet.EnsureCapacity(2 * n);
        }
    }

    // Hash tables grow to just what is asked: ask for twice as much, as lists grow.
    private static void Reserve<TKey>(Dictionary<TKey, Pair> map, int n)
        where TKey : notnull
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
        for (var i = 0; i < pair.ShapePairCount; i++)
        {
            shapePairs.Remove(pair.ShapePairs[i]);
        }

        pair.ShapePairCount = 0;
        pair.ShapePairNext = 0;
        pair.Unlink();
        pair.A = null!;
        pair.B = null!;
        pair.TestedFrom = null;
        spare.Push(pair);
    }

    private static int CompareShapes(Fresh a, Fresh b)
    {
        var first = a.Key.Key1.CompareTo(b.Key.Key1);
        return first != 0 ? first : a.Key.Key2.CompareTo(b.Key.Key2);
    }

    private void QueueEnter(Pair pair, ref ContactData data, Collider owner1)
    {
        var contacts = default(ContactBuffer);
        var count = ReadContacts(ref data, aIsBody1: ReferenceEquals(pair.A, owner1), ref contacts);
        QueueEnter(pair, contacts, count);
    }

    private void QueueEnter(Pair pair, in ContactBuffer contacts, int count)
    {
        var relative = VelocityOf(pair.B) - VelocityOf(pair.A);
        events.Add(new PhysicsEvent(pair.Trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, pair.A, pair.B, contacts, count, relative));
    }

    private void QueueExit(Pair pair) =>
        events.Add(new PhysicsEvent(pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair.A, pair.B, default, 0, Vector3.Zero));

    private static Vector3 VelocityOf(Collider c) => c.Body is { } rb ? rb.VelocityBeforeStep : c.Carrier?.Velocity ?? Vector3.Zero;

    // A field, not a span over constants: unoptimised builds make a field handle for such a span on
    // every call, which is garbage in every contact read of a debug run.
    private static readonly uint[] ContactMasks = [ContactData.MaskContact0, ContactData.MaskContact1, ContactData.MaskContact2, ContactData.MaskContact3];

    /// <summary>
    /// A contact's points as the pair's first collider sees them (normals toward it; it is on body 1,
    /// the body of the lower shape id, when <paramref name="aIsBody1"/>); returns how many.
    /// </summary>
    private static int ReadContacts(ref ContactData data, bool aIsBody1, ref ContactBuffer points)
    {
        var masks = ContactMasks;
        var p1 = data.Body1.Data.Position;
        var p2 = data.Body2.Data.Position;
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
