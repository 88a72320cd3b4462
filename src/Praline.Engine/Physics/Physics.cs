using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;

namespace Praline.Engine.Physics;

/// <summary>
/// Global physics settings (gravity, the layer collision matrix, whether queries see triggers) and
/// queries against the active scene's physics world. Use <see cref="PhysicsWorld.Of"/> to query another scene.
/// </summary>
/// <remarks>The current run's settings (<see cref="EngineContext"/>); main thread only. Layer masks are ints with one bit per layer (bit n = layer n).</remarks>
public static class Physics
{
    /// <summary>The layer ray casts skip by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Acceleration of every body that uses gravity, in m/s². Default (0, -9.81, 0).</summary>
    public static Vector3 gravity
    {
        get => Settings.Gravity;
        set => Settings.Gravity = value;
    }

    /// <summary>Whether ray casts and overlap queries report trigger colliders. Default true.</summary>
    public static bool queriesHitTriggers
    {
        get => Settings.QueriesHitTriggers;
        set => Settings.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Whether the physics world hands one <see cref="Collision"/> instance to every collision
    /// callback in turn, overwriting it for the next, instead of a new one per callback. Default false.
    /// </summary>
    /// <remarks>
    /// Turn it on when no callback keeps the object past its call (read the data, or copy it out):
    /// contacts then cost no garbage. A kept instance would show the latest callback's data.
    /// </remarks>
    public static bool reuseCollisionCallbacks
    {
        get => Settings.ReuseCollisionCallbacks;
        set => Settings.ReuseCollisionCallbacks = value;
    }

    /// <summary>
    /// Whether each frame's last fixed step is solved beside the frame, on a thread of its world's
    /// own, and finished after the frame is drawn (default true); off, it is solved where it begins.
    /// The worlds come out the same either way (see <see cref="PhysicsWorld.StepsBesideFrame"/>).
    /// </summary>
    public static bool stepsBesideFrame
    {
        get => Settings.StepsBesideFrame;
        set => Settings.StepsBesideFrame = value;
    }

    /// <summary>
    /// Whether a step solving beside the frame that is not solved yet when the frame ends stays
    /// open until the next frame that carries a fixed step (or until something reads or changes the
    /// world), instead of the frame waiting for it (default false). The window turns it on; see
    /// <see cref="PhysicsWorld.StepMayOutlastFrame"/> for what it changes.
    /// </summary>
    public static bool stepMayOutlastFrame
    {
        get => Settings.StepMayOutlastFrame;
        set => Settings.StepMayOutlastFrame = value;
    }

    /// <summary>
    /// How many worker threads a multi-threaded step shares its work with, besides the thread that
    /// solves it (by default Jitter's own choice: 12 on 15 cores). One pool for the process, not per
    /// run: set it before the first step, never while a world is stepping.
    /// </summary>
    public static int workerThreads
    {
        get => PhysicsWorkers.Count;
        set => PhysicsWorkers.Count = value;
    }

    /// <summary>
    /// The scheduling priority ("nice" value, 0 to 19, higher yields more) of the threads that solve
    /// physics steps: Jitter's workers and each world's stepping thread; null (the default) leaves
    /// them at the process's. Where the system has per-thread priorities (Linux); one setting for the
    /// process. With steps that may outlast their frame, a solve that yields to the drawing costs
    /// the frame nothing, only the bodies' freshness.
    /// </summary>
    public static int? solveNiceness
    {
        get => PhysicsWorkers.Niceness;
        set => PhysicsWorkers.Niceness = value;
    }

    /// <summary>The current run's settings.</summary>
    internal static PhysicsSettings Settings => EngineContext.Current.Physics;

    /// <summary>
    /// The world the static queries use: that of the scene being built on this thread (so authoring
    /// operations that run while content is built query their own scene), else the active scene's.
    /// </summary>
    public static PhysicsWorld ActiveWorld => PhysicsWorld.Of(Scene.CurrentTarget);

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        Settings.SetLayerCollision(layer1, layer2, ignore);
    }

    /// <summary>True when colliders on the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return !Settings.LayersCollide(layer1, layer2);
    }

    /// <summary>The nearest hit of <paramref name="ray"/> on the layers of <paramref name="layerMask"/>, in the active scene.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        ActiveWorld.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>The nearest hit of a ray from <paramref name="origin"/> along <paramref name="direction"/>, in the active scene.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        ActiveWorld.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>Whether <paramref name="ray"/> hits anything on the layers of <paramref name="layerMask"/>, in the active scene.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        ActiveWorld.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask);

    /// <summary>Every collider touching the oriented box, on the layers of <paramref name="layerMask"/>, in the active scene.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers) =>
        ActiveWorld.OverlapBox(center, halfExtents, orientation, layerMask);

    /// <summary>Every collider touching the axis-aligned box, on any layer, in the active scene.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) =>
        ActiveWorld.OverlapBox(center, halfExtents, Quaternion.Identity, AllLayers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the box; returns their count.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion orientation, int layerMask = AllLayers) =>
        ActiveWorld.OverlapBox(center, halfExtents, orientation, layerMask, results);

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        }
    }
}
