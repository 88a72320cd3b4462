using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Praline.Engine.Loop;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// The convex hulls of mesh colliders, made once per set of vertices and placement and handed out
/// as copies, so that many colliders cloned from one template (one mesh, one scale) cost one hull.
/// </summary>
/// <remarks>
/// <para>
/// Making a hull is what costs: the physics library works out its volume, centre and inertia
/// numerically from the points, about 1.4 ms for 68 points. A copy (<see cref="PointCloudShape.Clone"/>)
/// shares the placed points and takes the worked-out mass, centre, inertia and bounds over as they
/// are, in under a microsecond; it is exactly the shape a fresh build gives.
/// </para>
/// <para>
/// Cloning a node copies its colliders' vertex arrays, so hulls are found by what the array holds,
/// not by the array: each array is bound (weakly, by a <see cref="ConditionalWeakTable{TKey,TValue}"/>)
/// to the entry for its contents, and entries are found by a hash of the contents, checked point
/// for point against a copy the entry keeps. An entry lives as long as one of its arrays does: a
/// mesh that is gone takes its hulls with it. An array edited in place no longer matches its
/// entry's copy and is bound to the entry for what it holds now; an edited mesh gets a new hull.
/// </para>
/// <para>
/// An entry keeps a prototype for each of the last few placements asked for (where the collider sits
/// in its body, and its scale; a static collider's placement is just its scale). A prototype is
/// never given to a body (a shape belongs to one body only): every collider gets a copy of its own.
/// A convex collider set up while a scene is built on a worker (a level's templates, made ahead)
/// has its hull made there and then, for where it sits at that moment (<see cref="Prepare"/>): its
/// clones, if they sit the same way in their bodies, then find it made.
/// Each run has a cache of its own (its hulls go with it); the worlds of a run on other threads
/// may ask at once (a template scene built on a worker), and a hull is made outside the lock, so
/// one thread making a large hull holds no other up.
/// </para>
/// </remarks>
internal sealed class HullCache
{
    /// <summary>Hulls keep at most about this many points; more only slow contacts down.</summary>
    public const int MaximumHullPoints = 300;

    // A collider seldom moves between more placements than this on one mesh (a collider whose scale
    // changes every step has no use for the old ones).
    private const int PlacementsPerEntry = 4;

    private static readonly RunLocal<HullCache> Run = new(static () => new HullCache());

    private readonly Lock gate = new();
    private readonly ConditionalWeakTable<Vector3[], Entry> bound = new();
    private readonly Dictionary<int, List<WeakReference<Entry>>> byContents = [];
    private int addedSincePrune;

    /// <summary>
    /// A hull of <paramref name="vertices"/> placed by <paramref name="frame"/>, for one body to own:
    /// a copy of the cached prototype, made first if these vertices and this placement have none yet.
    /// </summary>
    /// <exception cref="InvalidOperationException">The points enclose no volume.</exception>
    public static PointCloudShape Take(Vector3[] vertices, in ShapeFrame frame) => Run.Value.PrototypeFor(vertices, frame).Clone();

    /// <summary>
    /// Makes the hull of <paramref name="vertices"/> placed by <paramref name="frame"/> now, if it is
    /// not made yet, so that a collider taking it later finds it ready (a template's, made on a worker).
    /// </summary>
    /// <exception cref="InvalidOperationException">The points enclose no volume.</exception>
    public static void Prepare(Vector3[] vertices, in ShapeFrame frame) => Run.Value.PrototypeFor(vertices, frame);

    /// <summary>The hull inside a convex mesh collider's shape (for tests), or null when the shape holds none.</summary>
    internal static PointCloudShape? HullIn(RigidBodyShape shape) => (shape as TransformedShape)?.OriginalShape as PointCloudShape;

    /// <summary>How many hulls this run has made for what <paramref name="vertices"/> holds now (for tests).</summary>
    internal static int MadeFor(Vector3[] vertices)
    {
        var cache = Run.Value;
        lock (cache.gate)
        {
            return cache.EntryFor(vertices).Made;
        }
    }

    // The prototype for these vertices and this placement, made first if need be (never to be given out itself).
    private PointCloudShape PrototypeFor(Vector3[] vertices, in ShapeFrame frame)
    {
        Entry entry;
        lock (gate)
        {
            entry = EntryFor(vertices);
            if (entry.Find(frame) is { } found)
            {
                return found;
            }
        }

        var made = Make(vertices, frame);
        lock (gate)
        {
            // Another thread may have made the same one meanwhile: keep the first.
            return entry.Find(frame) ?? entry.Add(frame, made);
        }
    }

    // Under the lock.
    private Entry EntryFor(Vector3[] vertices)
    {
        if (bound.TryGetValue(vertices, out var known) && known.Holds(vertices))
        {
            return known;
        }

        var hash = HashOf(vertices);
        if (!byContents.TryGetValue(hash, out var candidates))
        {
            candidates = [];
            byContents[hash] = candidates;
        }

        Entry? entry = null;
        foreach (var weak in candidates)
        {
            if (weak.TryGetTarget(out var e) && e.Holds(vertices))
            {
                entry = e;
                break;
            }
        }

        if (entry is null)
        {
            entry = new Entry([.. vertices]);
            candidates.Add(new WeakReference<Entry>(entry));
            if (++addedSincePrune >= 64)
            {
                Prune();
            }
        }

        bound.AddOrUpdate(vertices, entry);
        return entry;
    }

    // Forgets the entries whose arrays are all gone.
    private void Prune()
    {
        addedSincePrune = 0;
        List<int>? empty = null;
        foreach (var (hash, list) in byContents)
        {
            list.RemoveAll(static w => !w.TryGetTarget(out _));
            if (list.Count == 0)
            {
                (empty ??= []).Add(hash);
            }
        }

        if (empty is not null)
        {
            foreach (var hash in empty)
            {
                byContents.Remove(hash);
            }
        }
    }

    private static int HashOf(Vector3[] vertices)
    {
        var hash = new HashCode();
        hash.AddBytes(MemoryMarshal.AsBytes(vertices.AsSpan()));
        return hash.ToHashCode();
    }

    private static PointCloudShape Make(Vector3[] vertices, in ShapeFrame frame)
    {
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < placed.Length; i++)
        {
            placed[i] = frame.Place(vertices[i]);
        }

        var points = placed.Length > MaximumHullPoints ? ShapeHelper.SampleHull(placed, 3).ToArray() : placed;
        return new PointCloudShape(points);
    }

    /// <summary>The hulls of one set of vertices, by placement.</summary>
    private sealed class Entry(Vector3[] source)
    {
        private readonly List<(ShapeFrame Frame, PointCloudShape Prototype)> hulls = [];

        public int Made { get; private set; }

        public bool Holds(Vector3[] vertices) => vertices.AsSpan().SequenceEqual(source);

        public PointCloudShape? Find(in ShapeFrame frame)
        {
            foreach (var (f, prototype) in hulls)
            {
                if (f == frame)
                {
                    return prototype;
                }
            }

            return null;
        }

        public PointCloudShape Add(in ShapeFrame frame, PointCloudShape prototype)
        {
            if (hulls.Count >= PlacementsPerEntry)
            {
                hulls.RemoveAt(0);
            }

            hulls.Add((frame, prototype));
            Made++;
            return prototype;
        }
    }
}
