using System.Numerics;

namespace Praline.Game.Props;

/// <summary>
/// Coarse copies of render meshes for colliders that move: the physics step pays for every triangle
/// of a moving mesh collider, so thousands of them cost far more than the rest of a frame.
/// </summary>
internal static class CollisionMesh
{
    /// <summary>
    /// Merges the vertices of <paramref name="triangles"/> on a grid of cubic cells, as fine as keeps
    /// the result within <paramref name="budget"/> triangles; winding is kept, collapsed and repeated
    /// triangles go. A mesh already within budget comes back as it is.
    /// </summary>
    public static (Vector3[] Vertices, int[] Triangles) Cluster(Vector3[] vertices, int[] triangles, int budget)
    {
        if (triangles.Length / 3 <= budget || vertices.Length == 0)
        {
            return (vertices, triangles);
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var size = max - min;
        var longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!(longest > 0f))
        {
            return (vertices, triangles);
        }

        for (var cells = 32; cells >= 2; cells--)
        {
            var result = Build(vertices, triangles, min, longest / cells);
            if (result.Triangles.Length / 3 <= budget)
            {
                return result;
            }
        }

        return Build(vertices, triangles, min, longest);
    }

    private static (Vector3[] Vertices, int[] Triangles) Build(Vector3[] vertices, int[] triangles, Vector3 min, float cell)
    {
        var clusterOf = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var remap = new int[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var c = (vertices[i] - min) / cell;
            var key = ((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
            if (!clusterOf.TryGetValue(key, out var k))
            {
                k = sums.Count;
                clusterOf.Add(key, k);
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }

            sums[k] += vertices[i];
            counts[k]++;
            remap[i] = k;
        }

        var points = new Vector3[sums.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = sums[i] / counts[i];
        }

        var seen = new HashSet<(int, int, int)>();
        var kept = new List<int>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = remap[triangles[t]];
            var b = remap[triangles[t + 1]];
            var c = remap[triangles[t + 2]];
            if (a == b || b == c || a == c || !SameFacing(vertices, triangles, t, points, a, b, c))
            {
                continue;
            }

            // The same corners in the same turning order, whichever corner comes first.
            var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (seen.Add(key))
            {
                kept.AddRange([a, b, c]);
            }
        }

        return (points, [.. kept]);
    }

    // A triangle that merging folded over would face into the body it bounds.
    private static bool SameFacing(Vector3[] vertices, int[] triangles, int t, Vector3[] points, int a, int b, int c)
    {
        var v0 = vertices[triangles[t]];
        var before = Vector3.Cross(vertices[triangles[t + 1]] - v0, vertices[triangles[t + 2]] - v0);
        var after = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
        return Vector3.Dot(before, after) > 0f;
    }
}
