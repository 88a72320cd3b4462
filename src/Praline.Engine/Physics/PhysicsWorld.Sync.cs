using System.Numerics;
using Jitter2.Dynamics;
using Praline.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Praline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A turn larger than this in one step (radians) is a placement, not a motion.</summary>
    private const float TeleportAngle = MathF.PI / 2f;

    /// <summary>
    /// Brings the world up to the nodes that changed since the last sync (the nodes tell this world
    /// when they move or change layer) and to the bodies still being driven: kinematic bodies and
    /// moving colliders are driven toward their node's pose by velocity (or placed, for a jump, or
    /// when <paramref name="dt"/> is 0); dynamic bodies whose node was moved by hand are placed there.
    /// Layer and scale changes are picked up too.
    /// </summary>
    private void SyncPoses(float dt)
    {
        syncStamp++;
        (moved, movedWork) = (movedWork, moved);
        movedSet.Clear();
        var changed = false;
        foreach (var node in movedWork)
        {
            if (node.IsDestroyed)
            {
                continue;
            }

            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Rigidbody rb when ReferenceEquals(rb.World, this):
                        SyncBodyPose(rb, dt);
                        break;
                    case Collider c when ReferenceEquals(c.World, this):
                        changed |= SyncColliderPose(c, dt);
                        break;
                }
            }
        }

        movedWork.Clear();

        for (var i = drivenBodies.Count - 1; i >= 0; i--)
        {
            var rb = drivenBodies[i];
            if (rb.Driving && rb.SyncStamp != syncStamp && ReferenceEquals(rb.World, this))
            {
                SyncBodyPose(rb, dt);
            }

            if (!rb.Driving || !ReferenceEquals(rb.World, this))
            {
                rb.Driving = false;
                drivenBodies.RemoveAt(i);
            }
        }

        for (var i = drivenColliders.Count - 1; i >= 0; i--)
        {
            var c = drivenColliders[i];
            if (c.Driving && c.SyncStamp != syncStamp && ReferenceEquals(c.World, this))
            {
                changed |= SyncColliderPose(c, dt);
            }

            if (!c.Driving || !ReferenceEquals(c.World, this))
            {
                c.Driving = false;
                drivenColliders.RemoveAt(i);
            }
        }

        foreach (var m in meshColliders)
        {
            if (m.SharedMeshChanged && ReferenceEquals(m.World, this))
            {
                ReshapeLater(m);
            }
        }

        if (changed || pending.Count > 0)
        {
            Flush();
        }

        ReweighAll();
        foreach (var rb in awake)
        {
            if (rb.Jitter is { } body && !rb.isKinematic)
            {
                rb.VelocityBeforeStep = body.Velocity;
            }
        }
    }

    private void SyncBodyPose(Rigidbody rb, float dt)
    {
        rb.SyncStamp = syncStamp;
        if (rb.Parked)
        {
            // Not driven: its node is not even read. A velocity given by hand since the last step ends here.
            if (rb.Driving)
            {
                rb.Driving = false;
                rb.TakePending(out _, out _);
            }

            return;
        }

        var body = rb.Jitter!;
        var node = rb.Node;
        if (node.TransformVersion == rb.SeenTransformVersion && !rb.Driving)
        {
            return;
        }

        var rotation = node.Rotation;
        var target = node.Position + Vector3.Transform(rb.ActiveCenterOfMass, rotation);
        rb.SeenTransformVersion = node.TransformVersion;
        if (rb.isKinematic)
        {
            SetDriving(rb, Drive(body, target, rotation, dt));
            rb.VelocityBeforeStep = body.Velocity;
        }
        else
        {
            if (!SamePose(body, target, rotation))
            {
                body.Position = target;
                body.Orientation = rotation;
            }

            NoteAgreed(rb);
        }
    }

    /// <summary>Picks up a collider node's layer, pose and scale; true when the collider must find its body again.</summary>
    private bool SyncColliderPose(Collider c, float dt)
    {
        c.SyncStamp = syncStamp;
        var node = c.Node;
        if (node.LayerVersion != c.SeenLayerVersion)
        {
            c.SeenLayerVersion = node.LayerVersion;
            if (c.CachedLayer != node.Layer)
            {
                c.CachedLayer = node.Layer;
                ResetContacts(c.Carrier!);
            }
        }

        if (node.TransformVersion == c.SeenTransformVersion && !c.Driving)
        {
            return false;
        }

        if (!ReferenceEquals(node.Parent, c.SeenParent))
        {
            c.SeenParent = node.Parent;
            if (!ReferenceEquals(c.FindBody(), c.Body))
            {
                _ = node.LocalToWorld;
                Request(c);
                return true;
            }
        }

        if (c.Body is null)
        {
            SyncLoose(c, dt);
        }
        else
        {
            SyncAttached(c);
        }

        // A node left dirty would not report its next move.
        Settle(node);
        c.SeenTransformVersion = node.TransformVersion;
        return false;
    }

    /// <summary>A kinematic body given a velocity by hand is brought back to its node at the next step.</summary>
    internal void HoldOnNode(Rigidbody rb)
    {
        if (rb.isKinematic)
        {
            SetDriving(rb, true);
        }
    }

    private void SetDriving(Rigidbody rb, bool driving)
    {
        if (driving && !rb.Driving)
        {
            drivenBodies.Add(rb);
        }

        rb.Driving = driving;
    }

    private void SetDriving(Collider c, bool driving)
    {
        if (driving && !c.Driving)
        {
            drivenColliders.Add(c);
        }

        c.Driving = driving;
    }

    /// <inheritdoc />
    void INodeWatcher.NodeChanged(Node node)
    {
        if (!writingBack && movedSet.Add(node))
        {
            moved.Add(node);
        }
    }

    /// <summary>Watches the node of a body or collider that joins the world.</summary>
    private void Watch(Node node) => node.Watcher = this;

    /// <summary>Stops watching a node once none of its bodies and colliders is in this world.</summary>
    private void Unwatch(Node node)
    {
        if (!ReferenceEquals(node.Watcher, this))
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody { World: var w } && ReferenceEquals(w, this))
            {
                return;
            }

            if (components[i] is Collider { World: var cw } && ReferenceEquals(cw, this))
            {
                return;
            }
        }

        node.Watcher = null;
    }

    /// <summary>A collider without a body: follows its node, resized when the node's scale changes.</summary>
    private void SyncLoose(Collider c, float dt)
    {
        var node = c.Node;
        var carrier = c.Carrier!;
        if (node.LossyScale != c.SeenScale)
        {
            ReshapeLater(c);
        }

        var position = node.Position;
        var rotation = node.Rotation;
        if (SamePose(carrier, position, rotation))
        {
            if (c.Driving)
            {
                carrier.Velocity = default;
                carrier.AngularVelocity = default;
                c.Driving = false;
            }

            return;
        }

        if (carrier.MotionType == MotionType.Static)
        {
            if (dt <= 0f || IsJump(carrier, position, rotation))
            {
                carrier.Position = position;
                carrier.Orientation = rotation;
                WakeTouching(carrier);
                return;
            }

            // It moves: from now on it is kinematic, so what rests on it is carried.
            carrier.MotionType = MotionType.Kinematic;
        }

        SetDriving(c, Drive(carrier, position, rotation, dt));
    }

    /// <summary>A collider on a body: reshaped when its scale or its place on the body changed.</summary>
    private void SyncAttached(Collider c)
    {
        var node = c.Node;
        var rb = c.Body!;
        if (node.LossyScale != c.SeenScale)
        {
            ReshapeLater(c);
            return;
        }

        if (ReferenceEquals(node, rb.Node))
        {
            return;
        }

        var inverse = Quaternion.Conjugate(rb.Node.Rotation);
        var position = Vector3.Transform(node.Position - rb.Node.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * node.Rotation);
        if (Vector3.DistanceSquared(position, c.RelativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, c.RelativeRotation)) < 1f - 1e-7f)
        {
            ReshapeLater(c);
        }
    }

    private void ReshapeLater(Collider c)
    {
        c.ShapeDirty = true;
        Request(c);
    }

    /// <summary>Sets the velocities that carry <paramref name="body"/> to the target pose in one step; true while it moves.</summary>
    private bool Drive(JBody body, Vector3 target, Quaternion rotation, float dt)
    {
        if (dt <= 0f || IsJump(body, target, rotation))
        {
            body.Position = target;
            body.Orientation = rotation;
            body.Velocity = default;
            body.AngularVelocity = default;
            return false;
        }

        var delta = target - (Vector3)body.Position;
        var turn = rotation * Quaternion.Conjugate(body.Orientation);
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sin = axis.Length();
        var angle = 2f * MathF.Atan2(sin, turn.W);
        if (delta.LengthSquared() < 1e-12f && angle < 1e-6f)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
            return false;
        }

        body.Velocity = delta / dt;
        body.AngularVelocity = sin > 1e-9f ? axis * (angle / (sin * dt)) : Vector3.Zero;
        body.SetActivationState(true);
        return true;
    }

    private bool IsJump(JBody body, Vector3 target, Quaternion rotation)
    {
        if (Vector3.DistanceSquared(target, body.Position) > TeleportDistance * TeleportDistance)
        {
            return true;
        }

        var dot = MathF.Abs(Quaternion.Dot(rotation, body.Orientation));
        return 2f * MathF.Acos(MathF.Min(dot, 1f)) > TeleportAngle;
    }

    private static bool SamePose(JBody body, Vector3 position, Quaternion rotation) =>
        Vector3.DistanceSquared(position, body.Position) < 1e-12f && MathF.Abs(Quaternion.Dot(rotation, body.Orientation)) > 1f - 1e-9f;
}
