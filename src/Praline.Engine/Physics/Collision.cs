using System.Numerics;
using Praline.Engine.Core;

namespace Praline.Engine.Physics;

/// <summary>What a collision callback is told about the other side of a contact.</summary>
/// <remarks>The object belongs to the callback; it is not reused by the physics world.</remarks>
public sealed class Collision
{
    private readonly ContactPoint[] contactPoints;

    internal Collision(Collider self, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        thisCollider = self;
        collider = other;
        contactPoints = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>This side's collider (the one on the node being told, or on one of its body's nodes).</summary>
    public Collider thisCollider { get; }

    /// <summary>The other collider's node.</summary>
    public Node node => collider.Node;

    /// <summary>The other side's rigid body, or null when the other collider is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other side's velocity relative to this side, at the moment the contact began.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>The contact points found when the contact began (none for an ended contact).</summary>
    public IReadOnlyList<ContactPoint> contacts => contactPoints;

    /// <summary>How many contact points there are.</summary>
    public int contactCount => contactPoints.Length;

    /// <summary>The contact point at <paramref name="index"/>.</summary>
    public ContactPoint GetContact(int index) => contactPoints[index];
}
