using System.Numerics;

namespace Praline.Engine.Meshes;

/// <summary>Tubes swept along a path.</summary>
public static partial class Shapes
{
    /// <summary>
    /// Sweeps a circle (made <paramref name="flatten"/> times as wide along the frame's first side
    /// axis) along a path; the radius at each path point comes from <paramref name="radius"/>(t, 0..1).
    /// Both ends are closed with a cap that meets the path's end points. Frames are carried along the
    /// path by parallel transport, so the tube does not twist.
    /// </summary>
    public static MeshData Sweep(IReadOnlyList<Vector3> path, Func<float, float> radius, int sides = 12, float flatten = 1f)
    {
        var m = new MeshData();
        var n = path.Count;
        var tangents = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var a = path[Math.Max(0, i - 1)];
            var b = path[Math.Min(n - 1, i + 1)];
            tangents[i] = Vector3.Normalize(b - a);
        }

        var side = Vector3.Cross(tangents[0], MathF.Abs(tangents[0].Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var length = new float[n];
        for (var i = 1; i < n; i++)
        {
            length[i] = length[i - 1] + Vector3.Distance(path[i], path[i - 1]);
        }

        var rings = new int[n];
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                // Parallel transport: take the previous side axis and remove its part along the new tangent.
                side = Vector3.Normalize(side - (Vector3.Dot(side, tangents[i]) * tangents[i]));
            }

            var up = Vector3.Cross(tangents[i], side);
            var t = length[i] / MathF.Max(length[^1], 1e-6f);
            var r = radius(t);
            rings[i] = m.VertexCount;
            for (var j = 0; j <= sides; j++)
            {
                var a = j * MathF.Tau / sides;
                var p = path[i] + (side * (MathF.Cos(a) * r * flatten)) + (up * (MathF.Sin(a) * r));
                m.AddVertex(p, Vector3.UnitY, new Vector2(j / (float)sides, t));
            }
        }

        for (var i = 0; i < n - 1; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                int a = rings[i] + j, b = rings[i + 1] + j, c = a + 1, d = b + 1;
                var mid = (path[i] + path[i + 1]) * 0.5f;
                var outward = ((m.Positions[a] + m.Positions[d]) * 0.5f) - mid;
                AddOriented(m, a, b, c, outward);
                AddOriented(m, b, d, c, outward);
            }
        }

        Cap(m, rings[0], sides, path[0], -tangents[0]);
        Cap(m, rings[n - 1], sides, path[n - 1], tangents[n - 1]);
        return m.RecalculateNormals();
    }

    private static void Cap(MeshData m, int ring, int sides, Vector3 centre, Vector3 outward)
    {
        var c = m.AddVertex(centre, outward, new Vector2(0.5f, outward.Y > 0 ? 1f : 0f));
        for (var j = 0; j < sides; j++)
        {
            AddOriented(m, c, ring + j, ring + j + 1, outward);
        }
    }

    /// <summary>Points of a quadratic Bézier curve.</summary>
    public static List<Vector3> Bezier(Vector3 a, Vector3 control, Vector3 b, int steps)
    {
        var list = new List<Vector3>(steps + 1);
        for (var k = 0; k <= steps; k++)
        {
            var t = k / (float)steps;
            var u = 1f - t;
            list.Add((u * u * a) + (2f * u * t * control) + (t * t * b));
        }

        return list;
    }
}
