using System.Numerics;
using Praline.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Praline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> fallen = [];

    /// <summary>
    /// Moves the nodes of the dynamic bodies that were awake in the step (once more for those that
    /// just fell asleep) and lists them for the contact search; sleeping bodies cost nothing.
    /// </summary>
    private void WriteBack()
    {
        (awake, awakeBefore) = (awakeBefore, awake);
        awake.Clear();
        polled.Clear();

        // The world moves these nodes itself: no need to be told.
        writingBack = true;
        foreach (var body in world.RigidBodies.Active)
        {
            if (body.Tag is Rigidbody { isKinematic: false } rb && ReferenceEquals(rb.World, this))
            {
                rb.AwakeStep = stepIndex;
                rb.PollStep = stepIndex;
                awake.Add(rb);
                polled.Add(rb);
                CapSpeed(rb, body);
                WriteUnlessMoved(rb, body);
                if (body.Position.Y < KillHeight)
                {
                    fallen.Add(rb);
                }
            }
        }

        foreach (var rb in awakeBefore)
        {
            if (rb.AwakeStep != stepIndex && rb.Jitter is { } body && !rb.isKinematic)
            {
                rb.VelocityBeforeStep = default;
                rb.PollStep = stepIndex;
                polled.Add(rb);
                WriteUnlessMoved(rb, body);
            }
        }

        writingBack = false;
        awakeBefore.Clear();
        AwakeBodyCount = awake.Count;
        RemoveFallen();
    }

    // Bodies below the kill height go with their nodes at the end of the frame (once: a node already
    // on its way out is no longer alive to the next step's check).
    private void RemoveFallen()
    {
        foreach (var rb in fallen)
        {
            if (!rb.Fallen && rb.Node.Alive())
            {
                rb.Fallen = true;
                EngineObject.Destroy(rb.Node);
            }
        }

        fallen.Clear();
    }

    private static void CapSpeed(Rigidbody rb, JBody body)
    {
        var limit = rb.maxLinearVelocity;
        if (float.IsFinite(limit))
        {
            var v = (Vector3)body.Velocity;
            var speed = v.Length();
            if (speed > limit)
            {
                body.Velocity = v * (limit / speed);
            }
        }
    }

    private static void Write(Rigidbody rb, JBody body)
    {
        var node = rb.Node;
        Quaternion rotation = body.Orientation;
        node.SetPositionAndRotation((Vector3)body.Position - Vector3.Transform(rb.ActiveCenterOfMass, rotation), rotation);
        NoteAgreed(rb);
        Settle(node);
        rb.SeenTransformVersion = node.TransformVersion;
        if (rb.ChildColliders == 0)
        {
            return;
        }

        foreach (var c in rb.Colliders)
        {
            if (!ReferenceEquals(c.Node, node))
            {
                // Children ride along; settle them so a later move of their own is reported.
                Settle(c.Node);
                c.SeenTransformVersion = c.Node.TransformVersion;
            }
        }
    }

    /// <summary>Reads the node's matrix so its dirty flag clears and the next change grows its version again.</summary>
    private static void Settle(Node node) => _ = node.LocalToWorld;
}
