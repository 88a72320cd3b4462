using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Praline.Engine.Loop;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// The triangle sheets of non-convex mesh colliders (the placed points, the triangles and their
/// neighbours, once as given and once wound the other way), made once per pair of arrays and
/// placement and shared by every collider that holds those very arrays.
/// </summary>
/// <remarks>
/// <para>
/// A sheet is what a collider joining a world costs most of: about 70 KB and a few hundred
/// microseconds for 240 triangles, made on the frame's thread in the step it joins. The sheets hold
/// data only (the physics library reads them, never writes them), so colliders in different bodies,
/// and in different worlds of a run, may share them; each collider still makes its own triangle shapes.
/// </para>
/// <para>
/// Unlike hulls (<see cref="HullCache"/>), sheets are found by the arrays themselves, not by what they
/// hold: cloning a node copies its collider's arrays, so only colliders given the same arrays
/// (<see cref="MeshCollider.SetMesh"/> keeps them) find each other's sheets, as clones do that take a
/// mesh their template worked out ahead (the treat's coarse coating). A set-up on a worker makes
/// them there (<see cref="Prepare"/>). An entry lives as long as its triangle array does. Each run
/// has a cache of its own; the worlds of a run on other threads may ask at once.
/// </para>
/// </remarks>
internal sealed class SheetCache
{
    // A collider seldom sits in more placements than this on one mesh.
    private const int PlacementsPerEntry = 4;

    private static readonly RunLocal<SheetCache> Run = new(static () => new SheetCache());

    private readonly Lock gate = new();
    private readonly ConditionalWeakTable<int[], Entry> bound = new();

    /// <summary>
    /// The sheets of <paramref name="vertices"/> and <paramref name="triangles"/> placed by
    /// <paramref name="frame"/> (the second, wound the other way, only when <paramref name="twoSided"/>),
    /// made first if these arrays and this placement have none yet.
    /// </summary>
    public static Sheets Take(Vector3[] vertices, int[] triangles, in ShapeFrame frame, bool twoSided) =>
        Run.Value.SheetsFor(vertices, triangles, frame, twoSided);

    /// <summary>Makes the sheets now if they are not made yet, so that a collider taking them later finds them ready.</summary>
    public static void Prepare(Vector3[] vertices, int[] triangles, in ShapeFrame frame, bool twoSided) =>
        Run.Value.SheetsFor(vertices, triangles, frame, twoSided);

    /// <summary>How many sheet sets this run has made for <paramref name="triangles"/> (for tests).</summary>
    internal static int MadeFor(int[] triangles)
    {
        var cache = Run.Value;
        lock (cache.gate)
        {
            return cache.bound.TryGetValue(triangles, out var e) ? e.Made : 0;
        }
    }

    /// <summary>The sheet a triangle shape of a mesh collider belongs to, or null for other shapes (for tests).</summary>
    internal static object? SheetOf(RigidBodyShape shape) => (shape as TriangleShape)?.Mesh;

    private Sheets SheetsFor(Vector3[] vertices, int[] triangles, in ShapeFrame frame, bool twoSided)
    {
        Entry? entry;
        lock (gate)
        {
            if (bound.TryGetValue(triangles, out entry) && entry.Holds(vertices, triangles) && entry.Find(frame, twoSided) is { } found)
            {
                return found;
            }
        }

        var made = Make(vertices, triangles, frame, twoSided);
        lock (gate)
        {
            if (entry is null || !entry.Holds(vertices, triangles))
            {
                // New arrays, other vertices with the same triangles, or arrays edited in place.
                entry = new Entry(vertices, triangles);
                bound.AddOrUpdate(triangles, entry);
            }

            // Another thread may have made the same ones meanwhile: keep the first.
            return entry.Find(frame, twoSided) ?? entry.Add(frame, made);
        }
    }

    private static Sheets Make(Vector3[] vertices, int[] triangles, in ShapeFrame frame, bool twoSided)
    {
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < placed.Length; i++)
        {
            placed[i] = frame.Place(vertices[i]);
        }

        // Jitter's triangles are one-sided; a second sheet wound the other way makes the other side solid.
        // Each sheet is its own mesh, so neighbours (used to smooth contacts over inner edges) stay on one side.
        var count = triangles.Length - (triangles.Length % 3);
        var front = new TriangleMesh(placed, triangles.AsSpan(0, count), ignoreDegenerated: true);
        if (!twoSided)
        {
            return new Sheets(front, null);
        }

        var reversed = new int[count];
        for (var t = 0; t < count; t += 3)
        {
            reversed[t] = triangles[t];
            reversed[t + 1] = triangles[t + 2];
            reversed[t + 2] = triangles[t + 1];
        }

        return new Sheets(front, new TriangleMesh(placed, reversed, ignoreDegenerated: true));
    }

    /// <summary>A collider's triangles as given, and wound the other way (two-sided colliders only).</summary>
    internal sealed record Sheets(TriangleMesh Front, TriangleMesh? Back);

    /// <summary>The sheets of one pair of arrays, by placement.</summary>
    private sealed class Entry(Vector3[] vertices, int[] triangles)
    {
        private readonly List<(ShapeFrame Frame, Sheets Sheets)> made = [];
        private readonly Vector3[] vertexCopy = [.. vertices];
        private readonly int[] triangleCopy = [.. triangles];

        /// <summary>True for the very vertices the entry was made for, holding what they held then, and the triangles likewise.</summary>
        public bool Holds(Vector3[] v, int[] t) =>
            ReferenceEquals(v, vertices) && v.AsSpan().SequenceEqual(vertexCopy) && t.AsSpan().SequenceEqual(triangleCopy);

        public int Made { get; private set; }

        public Sheets? Find(in ShapeFrame frame, bool twoSided)
        {
            foreach (var (f, sheets) in made)
            {
                if (f == frame && (sheets.Back is not null) == twoSided)
                {
                    return sheets;
                }
            }

            return null;
        }

        public Sheets Add(in ShapeFrame frame, Sheets sheets)
        {
            if (made.Count >= PlacementsPerEntry)
            {
                made.RemoveAt(0);
            }

            made.Add((frame, sheets));
            Made++;
            return sheets;
        }
    }
}
