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
    /// Brings the world up to the nodes: kinematic bodies and moving colliders are driven toward their
    /// node's pose by velocity (or placed, for a jump, or when <paramref name="dt"/> is 0); dynamic
    /// bodies whose node was moved by hand are placed there. Also picks up layer and scale changes.
    /// </summary>
    private void SyncPoses(float dt)
    {
        foreach (var rb in bodies)
        {
            var body = rb.Jitter!;
            var node = rb.Node;
            var version = node.TransformVersion;
            if (version != rb.SeenTransformVersion || rb.Driving)
            {
                var rotation = node.Rotation;
                var target = node.Position + Vector3.Transform(rb.ActiveCenterOfMass, rotation);
                rb.SeenTransformVersion = node.TransformVersion;
                if (rb.isKinematic)
                {
                    rb.Driving = Drive(body, target, rotation, dt);
                }
                else if (!SamePose(body, target, rotation))
                {
                    body.Position = target;
                    body.Orientation = rotation;
                }
            }

            rb.VelocityBeforeStep = body.Velocity;
        }

        var changed = false;
        foreach (var c in colliders)
        {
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
                continue;
            }

            if (!ReferenceEquals(node.Parent, c.SeenParent))
            {
                c.SeenParent = node.Parent;
                if (!ReferenceEquals(c.FindBody(), c.Body))
                {
                    Request(c);
                    changed = true;
                    continue;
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

            c.SeenTransformVersion = node.TransformVersion;
        }

        if (changed || pending.Count > 0)
        {
            Flush();
        }

        foreach (var rb in bodies)
        {
            if (rb.MassDirty)
            {
                UpdateMass(rb);
            }
        }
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

        c.Driving = Drive(carrier, position, rotation, dt);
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

    /// <summary>Moves the nodes of dynamic bodies that moved in the step; sleeping bodies cost nothing.</summary>
    private void WriteBack()
    {
        var awake = 0;
        foreach (var rb in bodies)
        {
            if (rb.isKinematic)
            {
                continue;
            }

            var body = rb.Jitter!;
            var active = body.IsActive;
            if (!active && !rb.WasActive)
            {
                continue;
            }

            rb.WasActive = active;
            if (active)
            {
                awake++;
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

            var node = rb.Node;
            Quaternion rotation = body.Orientation;
            node.SetPositionAndRotation((Vector3)body.Position - Vector3.Transform(rb.ActiveCenterOfMass, rotation), rotation);
            Settle(node);
            var version = node.TransformVersion;
            rb.SeenTransformVersion = version;
            foreach (var c in rb.Colliders)
            {
                if (ReferenceEquals(c.Node, node))
                {
                    c.SeenTransformVersion = version;
                }
            }
        }

        AwakeBodyCount = awake;
    }

    /// <summary>Reads the node's matrix so its dirty flag clears and the next change grows its version again.</summary>
    private static void Settle(Node node) => _ = node.LocalToWorld;
}
