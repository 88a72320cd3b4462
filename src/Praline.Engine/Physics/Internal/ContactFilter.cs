using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// Decides which shape pairs may touch: at least one of the two bodies is dynamic, triggers never
/// touch (their overlaps are queried after the step) and the layer matrix must allow the pair.
/// </summary>
/// <remarks>
/// Runs on Jitter's worker threads during a step: it reads only values the world writes between
/// steps (each collider's cached layer and trigger flag, the matrix of the world's run) and never allocates.
/// </remarks>
internal sealed class ContactFilter(PhysicsSettings settings) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();

    /// <summary>
    /// Decides which overlapping proxies the tree keeps as a potential pair: never two shapes of one
    /// body, never two bodies neither of which is dynamic.
    /// </summary>
    /// <remarks>
    /// Kinematic and static bodies move only with their nodes: they cannot push each other and such
    /// pairs raise no contact callbacks. Keeping them out of the tree matters when a kinematic body
    /// carries hundreds of kinematic riders (a treat covered in toppings): every rider would pair
    /// with its neighbours and with the treat's triangles on every step. A body that turns dynamic
    /// is re-scanned by Jitter when its motion type changes, so it finds what it rests on at once.
    /// </remarks>
    public static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        World.DefaultDynamicTreeFilter(proxyA, proxyB) && !BothDriven(proxyA, proxyB);

    private static bool BothDriven(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic }
        && proxyB is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic };

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        // A pair that entered the tree while one side was dynamic stays there after both sides have
        // stopped being dynamic, until their boxes part.
        if (BothDriven(proxyA, proxyB))
        {
            return false;
        }

        var ca = a.Owner;
        var cb = b.Owner;
        return !ca.CachedTrigger && !cb.CachedTrigger && settings.LayersCollide(ca.CachedLayer, cb.CachedLayer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // A two-sided mesh is two sheets wound opposite ways. A body deals only with the sheet that
        // faces its centre: the other sheet's contacts would push it out through the wall, and
        // Jitter's edge filter turns some of them into pushes along that sheet's face normal.
        if ((shapeA is ColliderTriangle { TwoSided: true } ta && Faces(ta, shapeB) < 0f)
            || (shapeB is ColliderTriangle { TwoSided: true } tb && Faces(tb, shapeA) < 0f))
        {
            return false;
        }

        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    /// <summary>Positive when the other shape's centre lies in front of the triangle.</summary>
    private static float Faces(ColliderTriangle triangle, RigidBodyShape other)
    {
        var front = JVector.Transform(triangle.Mesh.Indices[triangle.Index].Normal, triangle.RigidBody.Orientation);
        triangle.GetWorldVertices(out var a, out _, out _);
        return JVector.Dot(other.WorldBoundingBox.Center - a, front);
    }
}
