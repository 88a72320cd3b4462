using System.Numerics;
using System.Runtime.InteropServices;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsEvent> events = [];
    private readonly List<PhysicsEvent> delivering = [];
    private readonly List<Behaviour> receivers = [];
    private Collision? shared;

    /// <summary>Pairs that began or ended (contacts and triggers) and were delivered, since the world was made.</summary>
    internal long EventsDelivered { get; private set; }

    /// <summary>
    /// Puts the pairs that began or ended in this step (the events from <paramref name="first"/> on)
    /// in the order of their colliders' ids. The step finds them body by body, in the order Jitter
    /// keeps its awake bodies, which follows object identity and so differs from one process to the
    /// next; in this order a run of one seed calls its callbacks alike every time.
    /// </summary>
    private void InPairOrder(int first)
    {
        if (events.Count - first > 1)
        {
            // Sorted as a span with a cached comparison: List.Sort with a comparer wraps the comparer
            // in a new delegate on every call.
            CollectionsMarshal.AsSpan(events)[first..].Sort(EventOrder);
        }
    }

    /// <summary>Calls the callbacks of the pairs that began or ended, on both sides, in the order they happened.</summary>
    private void Deliver()
    {
        if (events.Count == 0)
        {
            return;
        }

        // Callbacks may change the world (and queue more events, for the next step).
        delivering.AddRange(events);
        events.Clear();
        EventsDelivered += delivering.Count;
        foreach (ref readonly var e in CollectionsMarshal.AsSpan(delivering))
        {
            var trigger = e.Kind is EventKind.TriggerEnter or EventKind.TriggerExit;
            var relative = e.RelativeVelocity;
            Send(e, e.A, e.B, e.BodyNodeA, turn: false, relative, trigger);
            Send(e, e.B, e.A, e.BodyNodeB, turn: true, -relative, trigger);
        }

        delivering.Clear();
    }

    private void Send(in PhysicsEvent e, Collider self, Collider other, Node? bodyNode, bool turn, Vector3 relative, bool trigger)
    {
        var flag = trigger ? LifecycleMethods.Trigger : LifecycleMethods.Collision;
        receivers.Clear();
        Collect(self.Node, flag);
        if (bodyNode is not null && !ReferenceEquals(bodyNode, self.Node))
        {
            Collect(bodyNode, flag);
        }

        if (receivers.Count == 0)
        {
            return;
        }

        Collision? collision = null;
        if (!trigger)
        {
            collision = settings.ReuseCollisionCallbacks ? shared ??= new Collision(reused: true) : new Collision(reused: false);
            collision.Set(self, other, e.Contacts, e.ContactCount, turn, relative);
        }

        foreach (var b in receivers)
        {
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (e.Kind)
                {
                    case EventKind.CollisionEnter:
                        b.OnCollisionEnter(collision!);
                        break;
                    case EventKind.CollisionExit:
                        b.OnCollisionExit(collision!);
                        break;
                    case EventKind.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
#pragma warning disable CA1031 // One behaviour's fault must not stop the other callbacks.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Error($"{b.GetType().Name}.{e.Kind} on '{b.Name}' failed: {ex}");
            }
        }
    }

    private void Collect(Node node, LifecycleMethods flag)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        // By index: the list is handed out as an interface, whose enumerator would be boxed per event.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsActiveAndEnabled && (LifecycleMethodCache.Of(b.GetType()) & flag) != 0)
            {
                receivers.Add(b);
            }
        }
    }

    private static readonly Comparison<PhysicsEvent> EventOrder = CompareEvents;

    private static int CompareEvents(PhysicsEvent x, PhysicsEvent y)
    {
        var byPair = Pair.KeyOf(x.A, x.B).CompareTo(Pair.KeyOf(y.A, y.B));
        return byPair != 0 ? byPair : x.Kind.CompareTo(y.Kind);
    }
}
