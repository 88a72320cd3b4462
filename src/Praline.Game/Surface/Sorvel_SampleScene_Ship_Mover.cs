using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Input;
using Praline.Engine.Physics;

namespace Sorvel;

/// <summary>
/// Steers a floating body with the arrow keys: up and down thrust along the node's forward axis,
/// right and left turn it, and both speeds are held to <see cref="maxVelocity"/>.
/// </summary>
/// <remarks>Forces are added once per frame, so the thrust delivered depends on the frame rate.</remarks>
public sealed class Sorvel_SampleScene_Ship_Mover : Behaviour
{
    /// <summary>Force for moving forward.</summary>
    public float frontThrust = 1f;

    /// <summary>Force for moving backward.</summary>
    public float backThrust = 0.5f;

    /// <summary>Torque for turning.</summary>
    public float sideTorque = 1f;

    /// <summary>Limit of both the linear and the angular speed.</summary>
    public float maxVelocity = 6f;

    /// <summary>The node's rigid body, found before the first frame.</summary>
    public Rigidbody? rb;

    /// <inheritdoc />
    protected override void Start() => rb = Node.GetComponent<Rigidbody>();

    /// <inheritdoc />
    protected override void Update()
    {
        if (rb is null)
        {
            return;
        }

        if (Input.GetKey(Key.Up))
        {
            rb.AddForce(Node.TransformVector(new Vector3(0f, 0f, frontThrust)), ForceMode.Force);
        }
        else if (Input.GetKey(Key.Down))
        {
            rb.AddForce(Node.TransformVector(new Vector3(0f, 0f, -backThrust)), ForceMode.Force);
        }

        if (Input.GetKey(Key.Right))
        {
            rb.AddTorque(Node.TransformVector(new Vector3(0f, sideTorque, 0f)), ForceMode.Force);
        }
        else if (Input.GetKey(Key.Left))
        {
            rb.AddTorque(Node.TransformVector(new Vector3(0f, -sideTorque, 0f)), ForceMode.Force);
        }

        var spin = rb.angularVelocity;
        if (spin.Length() > maxVelocity)
        {
            rb.angularVelocity = Vector3.Normalize(spin) * maxVelocity;
        }

        var velocity = rb.velocity;
        if (velocity.Length() > maxVelocity)
        {
            rb.velocity = Vector3.Normalize(velocity) * maxVelocity;
        }
    }
}
