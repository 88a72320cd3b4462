using System.Numerics;
using Praline.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Praline.Engine.Physics;

/// <summary>
/// Puts its node under the physics simulation. Colliders on the node and its descendants (up to the
/// next rigid body) make its shape; its mass defaults to 1 whatever the size. A dynamic body moves
/// its node; a kinematic one follows its node, driven by velocity so that what rests on it is carried along.
/// </summary>
/// <remarks>
/// The body joins its scene's physics world while its node is active. Resting bodies fall asleep and
/// wake when touched, pushed or moved.
/// </remarks>
public sealed partial class Rigidbody : Component
{
    [Serialized]
    private float bodyMass = 1f;

    [Serialized]
    private bool kinematic;

    [Serialized]
    private bool gravity = true;

    [Serialized]
    private CollisionDetectionMode detection;

    [Serialized]
    private float speedLimit = float.PositiveInfinity;

    [Serialized]
    private Vector3? customCenterOfMass;

    [Serialized]
    private float linearDrag;

    [Serialized]
    private float rotationalDrag = 0.05f;

    [NonSerialized]
    private Vector3 pendingVelocity;

    [NonSerialized]
    private Vector3 pendingAngularVelocity;

    /// <summary>The body's mass in kilograms (default 1).</summary>
    public float mass
    {
        get => bodyMass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive, finite number.");
            }

            bodyMass = value;
            MassDirty = true;
            World?.Request(this);
        }
    }

    /// <summary>A kinematic body is moved by its node, pushes dynamic bodies and is never pushed back.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }

            kinematic = value;
            ApplyMotionType();
        }
    }

    /// <summary>Whether gravity pulls the body (only matters while it is dynamic).</summary>
    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (Jitter is not null)
            {
                Jitter.AffectedByGravity = value;
                if (!Parked)
                {
                    Jitter.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Continuous detection keeps a fast body from passing through thin walls, at a price.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set
        {
            detection = value;
            if (Jitter is not null)
            {
                Jitter.EnableCcd = value == CollisionDetectionMode.Continuous;
            }
        }
    }

    /// <summary>The fastest the body may move, in m/s (default unlimited); small pieces that must not tunnel use a cap.</summary>
    public float maxLinearVelocity
    {
        get => speedLimit;
        set => speedLimit = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A speed limit is positive.");
    }

    /// <summary>How fast the body's motion dies away by itself, per second (default 0: none).</summary>
    public float drag
    {
        get => linearDrag;
        set
        {
            linearDrag = Math.Max(0f, value);
            World?.ApplyDamping(this);
        }
    }

    /// <summary>How fast the body's spin dies away by itself, per second (default 0.05).</summary>
    public float angularDrag
    {
        get => rotationalDrag;
        set
        {
            rotationalDrag = Math.Max(0f, value);
            World?.ApplyDamping(this);
        }
    }

    /// <summary>
    /// Linear velocity in world space, m/s. A kinematic body follows its node: a velocity set on it
    /// lasts until the next step (it is kept if the body turns dynamic first), and it reads as the
    /// velocity it is driven at, zero while it has no collider in the world (it is not driven then).
    /// </summary>
    public Vector3 velocity
    {
        get => Jitter is { } body && !Parked ? body.Velocity : pendingVelocity;
        set
        {
            if (Jitter is null || Parked)
            {
                // A parked body keeps it aside, so Jitter does not wake it.
                pendingVelocity = value;
                World?.HoldOnNode(this);
                return;
            }

            if (Jitter.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                Jitter.Velocity = value;
                Jitter.SetActivationState(true);
                VelocityBeforeStep = value;
                World?.HoldOnNode(this);
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Jitter is { } body && !Parked ? body.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (Jitter is null || Parked)
            {
                pendingAngularVelocity = value;
                World?.HoldOnNode(this);
                return;
            }

            if (Jitter.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                Jitter.AngularVelocity = value;
                Jitter.SetActivationState(true);
                World?.HoldOnNode(this);
            }
        }
    }

    /// <summary>
    /// The centre of mass in the node's local frame (unscaled): found from the colliders' volumes
    /// unless set. Setting it fixes it; <see cref="ResetCenterOfMass"/> goes back to the automatic one.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            Node.Scene.GetSystem<PhysicsWorld>()?.Flush();
            return customCenterOfMass ?? CenterOfMass;
        }

        set
        {
            customCenterOfMass = value;
            MassDirty = true;
            World?.Request(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => Node.Position + Vector3.Transform(centerOfMass, Node.Rotation);

    internal PhysicsWorld? World { get; set; }

    /// <summary>The Jitter body; reading it waits for a step being solved beside the frame, so nothing reads or changes a body mid-solve.</summary>
    internal JBody? Jitter
    {
        get
        {
            World?.AwaitStep();
            return jitter;
        }

        set => jitter = value;
    }

    [NonSerialized]
    private JBody? jitter;

    /// <summary>The colliders that make the body's shape.</summary>
    internal List<Collider> Colliders { get; } = [];

    /// <summary>The automatic centre of mass, in the node's frame.</summary>
    internal Vector3 CenterOfMass { get; set; }

    internal Vector3 ActiveCenterOfMass => customCenterOfMass ?? CenterOfMass;

    internal bool MassDirty { get; set; } = true;

    internal bool Pending { get; set; }

    internal bool Driving { get; set; }

    /// <summary>Kinematic with no collider in the world: not driven, asleep, placed at its node again when it is needed (PhysicsWorld.Parking.cs).</summary>
    internal bool Parked { get; set; }

    internal bool InForceList { get; set; }

    internal bool InReweigh { get; set; }

    internal bool InParkCheck { get; set; }

    internal int SyncStamp { get; set; }

    /// <summary>The step whose contacts were last searched on this body.</summary>
    internal int PollStep { get; set; } = -1;

    /// <summary>How many of <see cref="Colliders"/> sit on other nodes than the body's.</summary>
    internal int ChildColliders { get; set; }

    /// <summary>The step the body was last seen awake at.</summary>
    internal int AwakeStep { get; set; } = -1;

    // Fell below its world's kill height; its node is on its way out.
    internal bool Fallen { get; set; }

    /// <summary>The velocity just before the last step, for the relative velocity of new contacts.</summary>
    internal Vector3 VelocityBeforeStep { get; set; }

    internal int SeenTransformVersion { get; set; }

    /// <summary>The node's local pose when it and the body last agreed (placed, or written back): a pose other than this was given by hand.</summary>
    internal Vector3 AgreedLocalPosition { get; set; }

    /// <inheritdoc cref="AgreedLocalPosition"/>
    internal Quaternion AgreedLocalRotation { get; set; }

    internal Vector3 Force { get; set; }

    internal Vector3 Torque { get; set; }

    /// <summary>Goes back to the centre of mass found from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = null;
        MassDirty = true;
        World?.Request(this);
    }

    /// <summary>
    /// Pushes the body through its centre of mass: a force over the next step, or an impulse that
    /// changes the velocity at once by impulse / mass. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force))
        {
            return;
        }

        if (mode == ForceMode.Force)
        {
            Force += force;
            World?.NoteForce(this);
            return;
        }

        if (Jitter is null)
        {
            pendingVelocity += force / bodyMass;
            return;
        }

        Jitter2.LinearMath.JVector j = force;
        Jitter.ApplyImpulse(j, true);
    }

    /// <summary>Turns the body: a torque over the next step, or an angular impulse applied at once. Kinematic bodies ignore it.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(torque))
        {
            return;
        }

        if (mode == ForceMode.Force)
        {
            Torque += torque;
            World?.NoteForce(this);
            return;
        }

        if (Jitter is null)
        {
            return;
        }

        ApplyAngularImpulse(torque);
    }

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => Jitter?.SetActivationState(false);

    /// <summary>Wakes the body at the next step (a kinematic body with no collider in the world has nothing to wake for: it stays asleep).</summary>
    public void WakeUp()
    {
        if (Jitter is { } body && !Parked)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>True while the body sleeps (or is not in a world).</summary>
    public bool IsSleeping() => Jitter is null || !Jitter.IsActive;

    /// <summary>Joins the physics world, with the colliders of its subtree.</summary>
    protected internal override void OnEnable() => PhysicsWorld.Of(Node.Scene).Request(this);

    /// <summary>Leaves the physics world; its colliders become static or join the next body up.</summary>
    protected internal override void OnDisable() => World?.Request(this);

    /// <summary>Applies values changed in fields.</summary>
    protected internal override void OnValidate()
    {
        MassDirty = true;
        World?.Request(this);
    }

    internal void TakePending(out Vector3 linear, out Vector3 angular)
    {
        linear = pendingVelocity;
        angular = pendingAngularVelocity;
        pendingVelocity = default;
        pendingAngularVelocity = default;
    }

    internal void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        var body = Jitter!;
        ref var data = ref body.Data;
        Jitter2.LinearMath.JVector l = angularImpulse;
        var dw = Jitter2.LinearMath.JVector.Transform(l, data.InverseInertiaWorld);
        body.AngularVelocity += dw;
        body.SetActivationState(true);
    }

    private void ApplyMotionType()
    {
        if (Jitter is null)
        {
            return;
        }

        World!.ApplyMotionType(this);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
