using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Praline.Engine.Physics.Internal;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Praline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.Jitter!;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;

        // A body turned kinematic keeps Jitter's velocity; the next step replaces it with the drive toward its node.
        SetDriving(rb, rb.isKinematic);

        // Triangles only work on a body that does not move by itself: rebuild meshes that depend on it.
        foreach (var c in rb.Colliders)
        {
            if (c is MeshCollider { convex: false } m && m.BuiltConvex == rb.isKinematic)
            {
                ReshapeLater(m);
            }
        }
        body.SetActivationState(true);

        // Kinematic without a collider, or no longer: parked or brought back once the world's changes are in.
        CheckParkingLater(rb);
    }

    /// <summary>Turns the body's drag per second into Jitter's loss per step.</summary>
    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.Jitter is not { } body)
        {
            return;
        }

        var dt = stepLength;
        body.Damping = (1f - (1f / (1f + (rb.drag * dt))), 1f - (1f / (1f + (rb.angularDrag * dt))));
    }

    /// <summary>Notes that the body's mass, centre of mass or shape changed; it is weighed again before the next step or query.</summary>
    private void Reweigh(Rigidbody rb)
    {
        rb.MassDirty = true;
        if (!rb.InReweigh)
        {
            rb.InReweigh = true;
            reweigh.Add(rb);
        }
    }

    /// <summary>Weighs every body noted since the last time.</summary>
    private void ReweighAll()
    {
        for (var i = 0; i < reweigh.Count; i++)
        {
            var rb = reweigh[i];
            rb.InReweigh = false;
            if (rb.MassDirty && rb.Jitter is not null)
            {
                UpdateMass(rb);
            }
        }

        reweigh.Clear();
    }

    private void SyncBody(Rigidbody rb)
    {
        var wanted = rb.IsActiveAndEnabled && ReferenceEquals(rb.Node.Scene, Scene);
        if (wanted && rb.World is { } other && !ReferenceEquals(other, this))
        {
            // Its node came over from another scene: it leaves that scene's world first.
            other.RemoveBody(rb);
        }

        if (wanted && rb.World is null)
        {
            AddBody(rb);
        }
        else if (!wanted && ReferenceEquals(rb.World, this))
        {
            RemoveBody(rb);
        }
    }

    private void AddBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.Jitter = body;
        rb.World = this;
        Reweigh(rb);
        bodies.Add(rb);
        bodiesJoined = true;

        var node = rb.Node;
        var rotation = node.Rotation;
        body.Orientation = rotation;
        body.Position = node.Position + Vector3.Transform(rb.ActiveCenterOfMass, rotation);
        rb.SeenTransformVersion = node.TransformVersion;
        NoteAgreed(rb);
        body.EnableCcd = rb.collisionDetectionMode == CollisionDetectionMode.Continuous;
        ApplyDamping(rb);
        Watch(node);
        ApplyMotionType(rb);
        rb.TakePending(out var v, out var w);
        if (!rb.isKinematic)
        {
            body.Velocity = v;
            body.AngularVelocity = w;
        }

        if (rb.Force != default || rb.Torque != default)
        {
            NoteForce(rb);
        }

        // Colliders of the subtree that have been static or on a body farther up now belong here.
        foreach (var c in node.GetComponentsInChildren<Collider>())
        {
            if (ReferenceEquals(c.FindBody(), rb))
            {
                Request(c);
            }
        }
    }

    private void RemoveBody(Rigidbody rb)
    {
        var body = rb.Jitter!;
        WakeTouching(body);
        foreach (var c in rb.Colliders)
        {
            EndPairs(c);
            ForgetShapes(c);
            UnlistCollider(c);
            Request(c);
        }

        rb.Colliders.Clear();
        rb.ChildColliders = 0;
        rb.Parked = false;
        bodies.Remove(rb);
        world.Remove(body);
        rb.Jitter = null;
        rb.World = null;
        Unwatch(rb.Node);
    }

    /// <summary>
    /// Puts the body's origin at its centre of mass (Jitter has no offset for it), shifting the shapes to
    /// match, and gives it the designer's mass with the inertia of its solid colliders' volumes
    /// (triggers and non-convex meshes weigh nothing).
    /// </summary>
    private void UpdateMass(Rigidbody rb)
    {
        shapeEpoch++;
        rb.MassDirty = false;
        var body = rb.Jitter!;
        var oldCom = rb.ActiveCenterOfMass;

        // Shapes sit in the body frame, which is the node frame shifted by the old centre of mass.
        var volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            if (!c.HasVolume || c.CachedTrigger)
            {
                continue;
            }

            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out _, out var com, out var m);
                if (!(m > 0f) || !float.IsFinite(m))
                {
                    continue;
                }

                volume += m;
                weighted += (Vector3)com * m;
            }
        }

        rb.CenterOfMass = volume > 0f ? oldCom + (weighted / volume) : Vector3.Zero;
        var newCom = rb.ActiveCenterOfMass;
        var shift = oldCom - newCom;
        if (shift.LengthSquared() > 1e-14f)
        {
            foreach (var c in rb.Colliders)
            {
                ShiftShapes(c, shift);
            }

            // The body's frame moves under its shapes; its contact points stay with the shapes.
            ContactProjection.Shift(body, shift);
        }

        var rotation = rb.Node.Rotation;
        var origin = rb.Node.Position + Vector3.Transform(newCom, rotation);
        if (!rb.Parked && Vector3.DistanceSquared(origin, body.Position) > 1e-14f)
        {
            body.Position = origin;
        }

        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in rb.Colliders)
        {
            if (!c.HasVolume || c.CachedTrigger)
            {
                continue;
            }

            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                if (m > 0f && float.IsFinite(m))
                {
                    inertia += i;
                }
            }
        }

        var mass = rb.mass;
        if (volume > 0f)
        {
            inertia *= mass / volume;
        }
        else
        {
            // No volume to go by: a solid ball of 0.5 m radius.
            var moment = 0.4f * mass * 0.25f;
            inertia = new JSymmetricMatrix(moment, 0f, 0f, moment, 0f, moment);
        }

        body.SetMassInertia(in inertia, mass, false);
    }

    private static void ShiftShapes(Collider c, Vector3 shift)
    {
        foreach (var s in c.Shapes)
        {
            if (s is ColliderShape t)
            {
                t.Translation += shift;
            }
            else
            {
                // Triangles cannot move inside their mesh: rebuild them at the next sync.
                c.ShapeDirty = true;
            }
        }

        if (c.ShapeDirty && c.World is not null)
        {
            c.World.Request(c);
        }
    }

    /// <summary>Drops the body's contacts (the layer matrix or a layer changed) and wakes everything that touched it.</summary>
    private static void ResetContacts(JBody body)
    {
        WakeTouching(body);
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>Wakes the bodies touching <paramref name="body"/>, so none is left asleep in mid-air once it changes or goes.</summary>
    private static void WakeTouching(JBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic)
            {
                other.SetActivationState(true);
            }
        }
    }

    private void ApplyForces(float dt)
    {
        foreach (var rb in forced)
        {
            rb.InForceList = false;
            if (rb.Jitter is { MotionType: MotionType.Dynamic } body)
            {
                if (rb.Force != default)
                {
                    JVector impulse = rb.Force * dt;
                    body.ApplyImpulse(impulse, true);
                }

                if (rb.Torque != default)
                {
                    rb.ApplyAngularImpulse(rb.Torque * dt);
                }
            }

            rb.Force = default;
            rb.Torque = default;
        }

        forced.Clear();
    }
}
