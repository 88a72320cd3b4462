using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly List<Collider> overlapResults = [];
    private readonly HashSet<Collider> overlapSeen = [];
    private int rayMask;
    private bool rayHitsTriggers;

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> hit by the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> within <paramref name="maxDistance"/>
    /// (unlimited by default). Colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        ObjectDisposedException.ThrowIf(disposed, this);
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f) || !IsFinite(origin))
        {
            return false;
        }

        PrepareQuery();
        var dir = direction / length;
        rayMask = layerMask;
        rayHitsTriggers = settings.QueriesHitTriggers;
        JVector o = origin;
        JVector d = dir;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, rayPre, rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape { Owner: var collider })
        {
            return false;
        }

        hit = new RaycastHit(origin + (dir * lambda), Vector3.Normalize(normal), lambda, collider);
        return true;
    }

    /// <summary>Every collider on the layers of <paramref name="layerMask"/> touching the oriented box.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers)
    {
        OverlapBox(center, halfExtents, orientation, layerMask, overlapResults);
        var found = overlapResults.ToArray();
        overlapResults.Clear();
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the oriented box; returns their count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        ObjectDisposedException.ThrowIf(disposed, this);
        results.Clear();
        PrepareQuery();
        var box = SupportPrimitives.CreateBox(Vector3.Abs(halfExtents));
        JQuaternion q = Quaternion.Normalize(orientation);
        JVector c = center;
        ShapeHelper.CalculateBoundingBox(in box, in q, in c, out var aabb);
        candidates.Clear();
        world.DynamicTree.Query(candidates, aabb);
        var hitsTriggers = settings.QueriesHitTriggers;
        overlapSeen.Clear();
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape { Owner: var collider }
                || (layerMask & (1 << collider.CachedLayer)) == 0
                || (collider.CachedTrigger && !hitsTriggers)
                || overlapSeen.Contains(collider))
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            var body = collider.Carrier!;
            var qb = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(in box, in shape, in q, in qb, in c, in pb))
            {
                overlapSeen.Add(collider);
                results.Add(collider);
            }
        }

        return results.Count;
    }

    /// <summary>Queries see every enabled collider; in an authoring scene, also at its node's current pose.</summary>
    private void PrepareQuery()
    {
        Flush();
        if (!Scene.IsRunning)
        {
            SyncPoses(0f);
        }
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Owner: var c }
        && (rayMask & (1 << c.CachedLayer)) != 0
        && (rayHitsTriggers || !c.CachedTrigger);

    // A ray that starts inside a shape reports it with a zero normal: that collider is not hit.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
