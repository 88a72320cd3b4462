using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// Decides which shape pairs may touch: triggers never touch (their overlaps are queried after the
/// step), the layer matrix must allow the pair, and mesh triangles work from both sides.
/// </summary>
/// <remarks>
/// Runs on Jitter's worker threads during a step: it reads only values the world writes between
/// steps (each collider's cached layer and trigger flag, the global matrix) and never allocates.
/// </remarks>
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Owner;
        var cb = b.Owner;
        return !ca.CachedTrigger && !cb.CachedTrigger && Physics.LayersCollide(ca.CachedLayer, cb.CachedLayer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Jitter keeps only contacts that push a body out through a triangle's front. A non-convex
        // collider is meant to work from both sides, so a body behind the triangle keeps its contact
        // (without the edge smoothing, which knows only the front).
        if (shapeA is ColliderTriangle ta && IsBehind(ta, normal))
        {
            return true;
        }

        if (shapeB is ColliderTriangle tb && IsBehind(tb, -normal))
        {
            return true;
        }

        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    /// <summary>True when the contact pushes the other shape out through the triangle's back.</summary>
    private static bool IsBehind(ColliderTriangle triangle, JVector normalTowardOther)
    {
        var n = JVector.Transform(triangle.LocalNormal, triangle.RigidBody.Orientation);
        return JVector.Dot(n, normalTowardOther) < 0f;
    }
}
