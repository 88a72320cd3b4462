using System.Numerics;

namespace Praline.Engine.Physics.Internal;

internal enum EventKind
{
    CollisionEnter,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}

/// <summary>A callback to deliver after the step, to both sides of a pair.</summary>
/// <remarks>RelativeVelocity is B's velocity relative to A's.</remarks>
internal readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, ContactPoint[] ContactsForA, ContactPoint[] ContactsForB, Vector3 RelativeVelocity)
{
    /// <summary>The nodes of the rigid bodies at the time of the event (colliders may have left them by delivery).</summary>
    public Core.Node? BodyNodeA { get; init; } = A.Body?.Node;

    public Core.Node? BodyNodeB { get; init; } = B.Body?.Node;
}
