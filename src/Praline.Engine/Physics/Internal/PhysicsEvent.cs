using System.Numerics;
using Praline.Engine.Core;

namespace Praline.Engine.Physics.Internal;

internal enum EventKind
{
    CollisionEnter,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}

/// <summary>A callback to deliver after the step, to both sides of a pair.</summary>
/// <remarks>
/// The contact points are as A sees them (normals toward A); B gets them with the normals turned.
/// RelativeVelocity is B's velocity relative to A's.
/// </remarks>
internal readonly struct PhysicsEvent(EventKind kind, Collider a, Collider b, in ContactBuffer contacts, int contactCount, Vector3 relativeVelocity)
{
    public readonly EventKind Kind = kind;
    public readonly Collider A = a;
    public readonly Collider B = b;
    public readonly ContactBuffer Contacts = contacts;
    public readonly int ContactCount = contactCount;
    public readonly Vector3 RelativeVelocity = relativeVelocity;

    /// <summary>The nodes of the rigid bodies at the time of the event (colliders may have left them by delivery).</summary>
    public readonly Node? BodyNodeA = a.Body?.Node;

    public readonly Node? BodyNodeB = b.Body?.Node;
}
