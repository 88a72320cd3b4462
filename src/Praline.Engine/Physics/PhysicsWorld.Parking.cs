using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Praline.Engine.Physics;

/// <summary>
/// Kinematic bodies with no collider in the world (all their colliders disabled, or none) are parked:
/// they touch nothing and nothing can touch them, so driving them toward their nodes every step
/// would be work for nothing, for this layer and for Jitter (a driven body is an active one).
/// </summary>
/// <remarks>
/// <para>
/// A parked body keeps its Jitter body (its id, and so the solve order of everything else, stays as
/// it was) but is stopped and put to sleep, and the steps leave it alone: its node may go on moving
/// (a topping stuck on a turning treat) without the body following. It is placed at its node's pose
/// again before anything can see where it is: when a collider joins it (before the collider's
/// shapes go into the broad phase) and when it turns dynamic (keeping a velocity set on it since).
/// </para>
/// <para>
/// What a caller reads of a parked body: it is asleep (<see cref="Rigidbody.IsSleeping"/>), and its
/// velocities are zero, since a kinematic body moves at what it is driven at and a parked one is
/// driven at nothing. A velocity set on it is kept beside the Jitter body, so it wakes nothing, and
/// lasts until the next step, as on any kinematic body (it is the body's velocity if the body turns
/// dynamic or gets a collider first).
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> parkChecks = [];

    /// <summary>Notes a body that may have become, or stopped being, kinematic without a collider; it is settled at the end of the next flush, once every collider has found its body.</summary>
    private void CheckParkingLater(Rigidbody rb)
    {
        if (!rb.InParkCheck)
        {
            rb.InParkCheck = true;
            parkChecks.Add(rb);
        }
    }

    /// <summary>Parks or brings back every body noted since the last flush.</summary>
    private void ParkOrUnpark()
    {
        for (var i = 0; i < parkChecks.Count; i++)
        {
            var rb = parkChecks[i];
            rb.InParkCheck = false;
            UpdateParking(rb);
        }

        parkChecks.Clear();
    }

    /// <summary>Parks <paramref name="rb"/> when it is kinematic and has no collider in the world, and brings it back when it is neither.</summary>
    private void UpdateParking(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.World, this))
        {
            return;
        }

        if (rb.isKinematic && rb.Colliders.Count == 0)
        {
            Park(rb);
        }
        else
        {
            Unpark(rb);
        }
    }

    /// <summary>Stops the body and puts it to sleep; the steps no longer drive it, nor hear of its node's moves.</summary>
    private void Park(Rigidbody rb)
    {
        var body = rb.Jitter!;
        rb.Parked = true;
        UnwatchParked(rb);

        // Still listed as driven, it drops out of the list at the next sync.
        rb.Driving = false;
        rb.VelocityBeforeStep = default;
        rb.TakePending(out _, out _);
        body.Velocity = default;
        body.AngularVelocity = default;
        body.SetActivationState(false);
    }

    /// <summary>Places a parked body at its node's pose and wakes it, with the velocity given it since the last step, if any.</summary>
    private void Unpark(Rigidbody rb)
    {
        if (!rb.Parked)
        {
            return;
        }

        rb.Parked = false;
        var body = rb.Jitter!;
        Watch(rb.Node);
        Place(rb, body);
        rb.TakePending(out var v, out var w);
        body.Velocity = v;
        body.AngularVelocity = w;
        rb.VelocityBeforeStep = v;
        body.SetActivationState(true);
    }

    /// <summary>
    /// Stops watching a parked body's node (a rider on a turning treat moves with it every step)
    /// unless a collider of this world sits on it; the body is placed from its node when unparked.
    /// </summary>
    private void UnwatchParked(Rigidbody rb)
    {
        var node = rb.Node;
        if (!ReferenceEquals(node.Watcher, this))
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { World: var w } && ReferenceEquals(w, this))
            {
                return;
            }
        }

        node.Watcher = null;
    }

    /// <summary>Puts the body where its node says, the centre of mass included.</summary>
    private static void Place(Rigidbody rb, JBody body)
    {
        var node = rb.Node;
        var rotation = node.Rotation;
        var target = node.Position + Vector3.Transform(rb.ActiveCenterOfMass, rotation);
        if (!SamePose(body, target, rotation))
        {
            body.Position = target;
            body.Orientation = rotation;
        }

        rb.SeenTransformVersion = node.TransformVersion;
        NoteAgreed(rb);
    }
}
