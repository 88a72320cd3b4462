using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Engine.Timing;

namespace Sorvel;

/// <summary>
/// Moves its node back and forth or turns it, by pushing its dynamic rigid body or, without one,
/// by setting the node's pose: a test rig that drives bodies across a liquid surface.
/// </summary>
public sealed class SorvelGOMover : Behaviour
{
    /// <summary>Which motion to perform.</summary>
    public MovementType movementType = MovementType.ComeAndGoTranslation;

    /// <summary>Come and Go Translation movement: angular frequency along each local axis, radians per second.</summary>
    public Vector3 translationSpeed;

    /// <summary>Come and Go Translation movement: amplitude along each local axis.</summary>
    public Vector3 translationDistance;

    /// <summary>Rotation movement: turning rate about each local axis (degrees per second when the node is turned directly).</summary>
    public Vector3 rotationSpeed;

    /// <summary>Whether the node has a rigid body that is not kinematic (decided when created).</summary>
    public bool isRb;

    /// <summary>The node's rigid body, if any.</summary>
    public Rigidbody? rb;

    /// <inheritdoc />
    protected override void Awake()
    {
        rb = Node.GetComponent<Rigidbody>();
        isRb = rb is not null && !rb.isKinematic;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        switch (movementType)
        {
            case MovementType.ComeAndGoTranslation:
            {
                var t = Time.fixedTime;
                var offset = new Vector3(
                    translationDistance.X * MathF.Sin(t * translationSpeed.X),
                    translationDistance.Y * MathF.Sin(t * translationSpeed.Y),
                    translationDistance.Z * MathF.Sin(t * translationSpeed.Z));
                var world = Node.TransformDirection(offset);
                if (isRb && rb is not null)
                {
                    rb.AddForce(world, ForceMode.Force);
                }
                else
                {
                    // About the parent's origin, not about where the node was placed.
                    Node.LocalPosition = world;
                }

                break;
            }

            case MovementType.Rotation:
            {
                var world = Node.TransformDirection(rotationSpeed * Time.fixedDeltaTime);
                if (isRb && rb is not null)
                {
                    rb.AddTorque(world, ForceMode.Force);
                }
                else
                {
                    Node.Rotate(world, Space.World);
                }

                break;
            }
        }
    }
}
