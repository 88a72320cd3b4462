using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Physics;
using Praline.Engine.Timing;

namespace Sorvel;

/// <summary>
/// Makes its node's body disturb every liquid surface whose slab its collider crosses, by measuring
/// the node's linear and angular velocity each time a surface asks. The liquid pushes nothing back.
/// </summary>
/// <remarks>
/// A dynamic rigid body on the node gives its velocities directly; otherwise (no body, or a kinematic
/// one) they are measured from the pose change since the previous measurement. Main thread only.
/// </remarks>
public sealed class SorvelInteractor : Behaviour
{
    /// <summary>Soften changes of the linear velocity.</summary>
    public bool speedDampening;

    /// <summary>0 to 1: the higher, the slower the linear velocity follows the measurement.</summary>
    public float speedDampValue;

    /// <summary>Measure every physics step (in the interactor's own step, besides the surfaces' measurements).</summary>
    public bool showVelocities;

    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;
    private Rigidbody? rb;
    private bool usesRigidBody;

    /// <summary>The node's measured linear velocity, world axes, units per second.</summary>
    public Vector3 LinearVelocity { get; set; }

    /// <summary>The node's measured angular velocity, world axes, radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The dynamic body's centre of mass in world space, or the node's position.</summary>
    public Vector3 CenterOfMass => usesRigidBody && rb is not null ? rb.worldCenterOfMass : Node.Position;

    /// <summary>Whether the velocities come from a dynamic rigid body.</summary>
    public bool UsesRigidBody => usesRigidBody;

    /// <summary>Measures <see cref="LinearVelocity"/> and <see cref="AngularVelocity"/>.</summary>
    public void UpdateVelocities()
    {
        var previous = LinearVelocity;
        if (usesRigidBody && rb is not null)
        {
            LinearVelocity = rb.velocity;
            AngularVelocity = rb.angularVelocity;
        }
        else
        {
            var position = Node.Position;
            var rotation = Node.Rotation;
            LinearVelocity = (position - _lastPosition) / Time.fixedDeltaTime;
            _lastPosition = position;
            AngularVelocity = SorvelUtils.GetAngularVelocity(_lastRotation, rotation);
            _lastRotation = rotation;
        }

        if (speedDampening)
        {
            var t = Math.Clamp(1f - speedDampValue, 0f, 1f);
            LinearVelocity = previous + ((LinearVelocity - previous) * t);
        }
    }

    /// <summary>Finds the node's rigid body; only a dynamic one supplies the velocities.</summary>
    public void UpdateRigidBodyStatus()
    {
        rb = Node.GetComponent<Rigidbody>();
        usesRigidBody = rb is not null && !rb.isKinematic;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _lastPosition = Node.Position;
        _lastRotation = Node.Rotation;
        UpdateRigidBodyStatus();
        foreach (var meshCollider in Node.GetComponents<MeshCollider>())
        {
            if (meshCollider.convex)
            {
                continue;
            }

            meshCollider.Enabled = false;
            Log.Error("Sorvel - (" + Node.Name + ") has a mesh collider that is not convex. Mesh colliders are slow in contact, but it will slow down any Sorvel surface it touches even more. Disabled!");
        }
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (!showVelocities)
        {
            return;
        }

        // The engine has no debug overlay to draw the two velocity lines on; the measurement itself
        // is what changes the push, so it still runs here.
        UpdateVelocities();
    }
}
