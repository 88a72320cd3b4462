using System.Collections;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Physics;

/// <summary>What a collision callback is told about the other side of a contact.</summary>
/// <remarks>
/// By default every callback is handed an object of its own, which it may keep. With
/// <see cref="Physics.reuseCollisionCallbacks"/> on, the physics world hands one instance to every
/// collision callback in turn and overwrites it for the next: read what you need during the call,
/// and copy out what you want to keep (the colliders, the velocity, the points with
/// <see cref="GetContacts"/>), never the object itself.
/// </remarks>
public sealed class Collision
{
    // A fresh collision gets an array of just its points; the reused one has room for the most a contact has.
    private ContactPoint[] points;
    private int count;
    private ContactList? list;

    internal Collision(bool reused) => points = reused ? new ContactPoint[ContactBuffer.Capacity] : [];

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>This side's collider (the one on the node being told, or on one of its body's nodes).</summary>
    public Collider thisCollider { get; private set; } = null!;

    /// <summary>The other collider's node.</summary>
    public Node node => collider.Node;

    /// <summary>The other side's rigid body, or null when the other collider is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other side's velocity relative to this side, at the moment the contact began.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>The contact points found when the contact began (none for an ended contact).</summary>
    /// <remarks>
    /// A view of this object's points: a reused collision's list shows the current callback's.
    /// Enumerating it makes an enumerator; <see cref="contactCount"/> with <see cref="GetContact"/> does not.
    /// </remarks>
    public IReadOnlyList<ContactPoint> contacts => list ??= new ContactList(this);

    /// <summary>How many contact points there are (at most four).</summary>
    public int contactCount => count;

    /// <summary>The contact point at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not below <see cref="contactCount"/>.</exception>
    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        return points[index];
    }

    /// <summary>Copies the contact points into <paramref name="destination"/>, as many as fit; returns how many were copied.</summary>
    public int GetContacts(Span<ContactPoint> destination)
    {
        var n = Math.Min(count, destination.Length);
        points.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Fills the object for one callback; <paramref name="turn"/> gives the points' normals the other way.</summary>
    internal void Set(Collider self, Collider other, in ContactBuffer contacts, int contactCount, bool turn, Vector3 relative)
    {
        thisCollider = self;
        collider = other;
        relativeVelocity = relative;
        count = contactCount;
        if (points.Length < contactCount)
        {
            points = new ContactPoint[contactCount];
        }

        for (var i = 0; i < contactCount; i++)
        {
            var p = contacts[i];
            points[i] = turn ? p with { normal = -p.normal } : p;
        }
    }

    private sealed class ContactList(Collision owner) : IReadOnlyList<ContactPoint>
    {
        public int Count => owner.count;

        public ContactPoint this[int index] => owner.GetContact(index);

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (var i = 0; i < owner.count; i++)
            {
                yield return owner.points[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
