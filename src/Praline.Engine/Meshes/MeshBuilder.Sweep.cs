using System.Numerics;
using Praline.Engine.Rendering;

namespace Praline.Engine.Meshes;

public static partial class MeshBuilder
{
    /// <summary>
    /// Sweeps a closed cross-section (2D points around the path) along a path, turning it with the
    /// path without twisting (parallel transport). The tube faces away from the path; with
    /// <paramref name="caps"/> both ends are closed with flat fans.
    /// </summary>
    public static Mesh Sweep(Vector3[] path, Vector2[] section, bool caps = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(section);
        if (path.Length < 2 || section.Length < 3)
        {
            throw new ArgumentException("A sweep needs at least two path points and three section points.");
        }

        var rows = path.Length;
        var cols = section.Length;
        var tangents = new Vector3[rows];
        for (var k = 0; k < rows; k++)
        {
            var d = path[Math.Min(k + 1, rows - 1)] - path[Math.Max(k - 1, 0)];
            tangents[k] = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : (k > 0 ? tangents[k - 1] : Vector3.UnitY);
        }

        // Any normal to the first tangent, then carried along without twist.
        var t0 = tangents[0];
        var side = MathF.Abs(t0.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var normal = Vector3.Normalize(Vector3.Cross(t0, side));
        var positions = new Vector3[rows * cols];
        var uvs = new Vector2[rows * cols];
        for (var k = 0; k < rows; k++)
        {
            var t = tangents[k];
            normal -= t * Vector3.Dot(normal, t);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.Normalize(Vector3.Cross(t, side));
            var binormal = Vector3.Cross(t, normal);
            for (var m = 0; m < cols; m++)
            {
                positions[(k * cols) + m] = path[k] + (normal * section[m].X) + (binormal * section[m].Y);
                uvs[(k * cols) + m] = new Vector2(m / (float)cols, k / (float)(rows - 1));
            }
        }

        var tris = new List<int>();
        for (var k = 0; k + 1 < rows; k++)
        {
            for (var m = 0; m < cols; m++)
            {
                var a = (k * cols) + m;
                var b = (k * cols) + ((m + 1) % cols);
                var c = a + cols;
                var d = b + cols;
                tris.AddRange([a, b, c, c, b, d]);
            }
        }

        // The section may run either way round; face the tube away from its path.
        var probe = Vector3.Cross(positions[tris[1]] - positions[tris[0]], positions[tris[2]] - positions[tris[0]]);
        var outward = positions[tris[0]] - path[0];
        var flip = Vector3.Dot(probe, outward) < 0f;
        if (flip)
        {
            for (var i = 0; i < tris.Count; i += 3)
            {
                (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
            }
        }

        var all = new List<Vector3>(positions);
        var allUv = new List<Vector2>(uvs);
        if (caps)
        {
            AddCap(all, allUv, tris, path[0], 0, cols, -tangents[0]);
            AddCap(all, allUv, tris, path[^1], (rows - 1) * cols, cols, tangents[^1]);
        }

        var mesh = new Mesh("Sweep")
        {
            vertices = [.. all],
            uv = [.. allUv],
            triangles = [.. tris],
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    // A fan over a ring facing `outward`; the cap has its own vertices so the edge stays hard.
    private static void AddCap(List<Vector3> all, List<Vector2> uvs, List<int> tris, Vector3 centre, int ringStart, int cols, Vector3 outward)
    {
        var c = all.Count;
        all.Add(centre);
        uvs.Add(new Vector2(0.5f, 0.5f));
        for (var m = 0; m < cols; m++)
        {
            all.Add(all[ringStart + m]);
            uvs.Add(new Vector2(0.5f, 0.5f));
        }

        var sum = Vector3.Zero;
        for (var m = 0; m < cols; m++)
        {
            sum += Vector3.Cross(all[c + 1 + m] - centre, all[c + 1 + ((m + 1) % cols)] - centre);
        }

        var reverse = Vector3.Dot(sum, outward) < 0f;
        for (var m = 0; m < cols; m++)
        {
            int a = c + 1 + m, b = c + 1 + ((m + 1) % cols);
            tris.AddRange(reverse ? [c, b, a] : [c, a, b]);
        }
    }
}
