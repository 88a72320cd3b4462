using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Praline.Engine.Physics.Internal;

/// <summary>A convex shape (box, sphere, capsule, hull) placed in its body's frame, tagged with its collider.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
