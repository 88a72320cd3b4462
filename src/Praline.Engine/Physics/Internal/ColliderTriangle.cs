using Jitter2.Collision.Shapes;

namespace Praline.Engine.Physics.Internal;

/// <summary>One triangle of a non-convex mesh collider, tagged with its collider. It collides and answers rays on its front only.</summary>
internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index, bool twoSided) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>True when the triangle is one of two opposite sheets of a two-sided collider.</summary>
    public bool TwoSided { get; } = twoSided;
}
