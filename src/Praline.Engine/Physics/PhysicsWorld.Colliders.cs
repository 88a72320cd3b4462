using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private void SyncCollider(Collider c)
    {
        var wanted = c.IsActiveAndEnabled && ReferenceEquals(c.Node.Scene, Scene);
        if (!wanted)
        {
            if (ReferenceEquals(c.World, this))
            {
                Detach(c);
            }

            return;
        }

        // A collider whose node came over from another scene leaves that scene's world first.
        if (c.World is { } other && !ReferenceEquals(other, this))
        {
            other.Detach(c);
        }

        var rb = c.FindBody();
        if (rb is not null && !rb.IsActiveAndEnabled)
        {
            rb = null;
        }

        if (rb is not null && !ReferenceEquals(rb.World, this))
        {
            AddBody(rb);
        }

        var meshChanged = c is MeshCollider { MeshChanged: true };
        if (ReferenceEquals(c.World, this) && ReferenceEquals(c.Body, rb) && c.CachedTrigger == c.isTrigger)
        {
            if (!c.ShapeDirty && !meshChanged)
            {
                return;
            }

            // Same body, same role: resize in place when the shape allows it.
            JVector? oldCentre = c.TryShapeSize(out var oldSize) ? ((ColliderShape)c.Shapes[0]).Translation : null;
            var frame = FrameOf(c, rb);
            if (!meshChanged && c.TryUpdateShapes(frame))
            {
                c.ShapeDirty = false;
                AfterShapeChange(c, oldCentre, oldSize);
                return;
            }
        }

        if (ReferenceEquals(c.World, this))
        {
            Detach(c);
        }

        Attach(c, rb);
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        var node = c.Node;
        c.World = this;
        c.Body = rb;
        c.CachedLayer = node.Layer;
        c.CachedTrigger = c.isTrigger;
        c.SeenLayerVersion = node.LayerVersion;
        c.SeenParent = node.Parent;
        c.Driving = false;

        var frame = FrameOf(c, rb);
        if (rb is not null)
        {
            // Where its node is now, before the shapes go into the broad phase.
            Unpark(rb);
            c.Carrier = rb.Jitter;
            rb.Colliders.Add(c);
            if (!ReferenceEquals(node, rb.Node))
            {
                rb.ChildColliders++;
            }
            Reweigh(rb);
        }
        else
        {
            var own = world.CreateRigidBody();
            own.Tag = c;
            own.Position = node.Position;
            own.Orientation = node.Rotation;
            own.MotionType = MotionType.Static;
            c.Carrier = own;
        }

        c.SeenTransformVersion = node.TransformVersion;
        Watch(node);
        c.Shapes.Clear();
        c.BuildShapes(c.Shapes, frame);
        c.ShapeDirty = false;
        shapeEpoch++;
        var carrier = c.Carrier!;
        foreach (var s in c.Shapes)
        {
            carrier.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners[s.ShapeId] = c;
        }

        colliders.Add(c);
        collidersJoined = true;
        if (c.CachedTrigger)
        {
            triggers.Add(c);
        }

        if (c is MeshCollider m)
        {
            meshColliders.Add(m);
        }

        if (carrier.MotionType != MotionType.Static)
        {
            carrier.SetActivationState(true);
        }
    }

    /// <summary>Takes the collider out of the world: its pairs end, its shapes go, its own body goes.</summary>
    private void Detach(Collider c)
    {
        shapeEpoch++;
        EndPairs(c);
        var carrier = c.Carrier;
        if (carrier is not null)
        {
            WakeTouching(carrier);
        }

        ForgetShapes(c);
        if (c.Body is { } rb)
        {
            if (carrier is not null && ReferenceEquals(rb.Jitter, carrier))
            {
                foreach (var s in c.Shapes)
                {
                    carrier.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }

            if (rb.Colliders.Remove(c) && !ReferenceEquals(c.Node, rb.Node))
            {
                rb.ChildColliders--;
            }

            Reweigh(rb);
            if (rb.Colliders.Count == 0)
            {
                CheckParkingLater(rb);
            }
        }
        else if (carrier is not null)
        {
            world.Remove(carrier);
        }

        UnlistCollider(c);
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            shapeOwners.Remove(s.ShapeId);
        }
    }

    private void UnlistCollider(Collider c)
    {
        colliders.Remove(c);
        if (c.CachedTrigger)
        {
            triggers.Remove(c);
        }

        if (c is MeshCollider m)
        {
            meshColliders.Remove(m);
        }

        c.Shapes.Clear();
        c.World = null;
        c.Body = null;
        c.Carrier = null;
        c.ShapeDirty = true;
        c.Driving = false;
        Unwatch(c.Node);
    }

    /// <summary>
    /// After shapes changed in place: refresh their bounds and mass, carry the contacts over to the new
    /// shape (when <paramref name="oldCentre"/> gives the old one's place and size) or else drop them,
    /// and wake what touches them.
    /// </summary>
    private void AfterShapeChange(Collider c, JVector? oldCentre, Vector3 oldSize)
    {
        shapeEpoch++;
        if (c.Body is { } rb)
        {
            Reweigh(rb);
        }

        foreach (var s in c.Shapes)
        {
            s.UpdateWorldBoundingBox();
            world.DynamicTree.Update(s);
        }

        // Jitter keeps contact points in body space: after a resize they would hold the body where
        // the old shape touched (a shrinking piece would float). They move with the surface instead.
        var carrier = c.Carrier!;
        if (oldCentre is { } centre && c.TryShapeSize(out var newSize) && c.Shapes[0] is ColliderShape shape)
        {
            ContactProjection.Rescale(carrier, shape, shape.Transformation, centre, oldSize, shape.Translation, newSize);
            WakeTouching(carrier);
            if (carrier.MotionType != MotionType.Static)
            {
                carrier.SetActivationState(true);
            }
        }
        else
        {
            ResetContacts(carrier);
        }
    }

    /// <summary>Where the collider's node sits in the frame of the body that will carry it.</summary>
    private static ShapeFrame FrameOf(Collider c, Rigidbody? rb)
    {
        var frame = FrameFor(c, rb, out var position, out var rotation);
        c.SeenScale = frame.Scale;
        c.RelativePosition = position;
        c.RelativeRotation = rotation;
        return frame;
    }

    /// <summary>
    /// Where the collider's node sits now in the frame of <paramref name="rb"/> (null: a body of its
    /// own), and its pose relative to the body's node; changes nothing.
    /// </summary>
    internal static ShapeFrame FrameFor(Collider c, Rigidbody? rb, out Vector3 position, out Quaternion rotation)
    {
        var node = c.Node;
        var scale = node.LossyScale;
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (rb is null)
        {
            return new ShapeFrame(Vector3.Zero, Quaternion.Identity, scale);
        }

        var com = rb.ActiveCenterOfMass;
        if (ReferenceEquals(node, rb.Node))
        {
            return new ShapeFrame(-com, Quaternion.Identity, scale);
        }

        var inverse = Quaternion.Conjugate(rb.Node.Rotation);
        position = Vector3.Transform(node.Position - rb.Node.Position, inverse);
        rotation = Quaternion.Normalize(inverse * node.Rotation);
        return new ShapeFrame(position - com, rotation, scale);
    }
}
