using System.Numerics;
using Praline.Engine.Rendering;

namespace Sorvel;

/// <summary>
/// Fills the arrays of a flat surface mesh: one vertex per sample, two triangles per cell.
/// </summary>
/// <remarks>
/// Vertex of sample (x, z) at x + z × resolutionX. The cells go z outer, x inner, each as
/// d, d + rx + 1, d + 1 and d, d + rx, d + rx + 1: clockwise seen from local +y (x right, z away),
/// which is the front side, so normals recomputed from the triangles point up.
/// </remarks>
public static class SorvelMeshBuilder
{
    /// <summary>Number of triangle indices of a grid.</summary>
    public static int IndexCount(int resolutionX, int resolutionZ) => (resolutionX - 1) * (resolutionZ - 1) * 6;

    /// <summary>
    /// Writes positions (y = 0), up normals, texture coordinates running 0 to 1 across the surface and
    /// the triangle indices. The arrays must hold resolutionX × resolutionZ entries
    /// (<paramref name="triangles"/>: <see cref="IndexCount"/>).
    /// </summary>
    public static void BuildFlat(
        int resolutionX,
        int resolutionZ,
        float sampleSizeX,
        float sampleSizeZ,
        Vector3[] vertices,
        Vector3[] normals,
        Vector2[] uv,
        int[] triangles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(resolutionX, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolutionZ, 2);
        var count = resolutionX * resolutionZ;
        if (vertices.Length < count || normals.Length < count || uv.Length < count || triangles.Length < IndexCount(resolutionX, resolutionZ))
        {
            throw new ArgumentException($"A {resolutionX} x {resolutionZ} mesh needs {count} vertices and {IndexCount(resolutionX, resolutionZ)} indices.");
        }

        var stepU = 1f / (resolutionX - 1);
        var stepV = 1f / (resolutionZ - 1);
        var t = 0;
        for (var z = 0; z < resolutionZ; z++)
        {
            for (var x = 0; x < resolutionX; x++)
            {
                var d = x + (z * resolutionX);
                vertices[d] = new Vector3(sampleSizeX * x, 0f, sampleSizeZ * z);
                normals[d] = Vector3.UnitY;
                uv[d] = new Vector2(stepU * x, stepV * z);
                if (x == resolutionX - 1 || z == resolutionZ - 1)
                {
                    continue;
                }

                triangles[t++] = d;
                triangles[t++] = d + resolutionX + 1;
                triangles[t++] = d + 1;
                triangles[t++] = d;
                triangles[t++] = d + resolutionX;
                triangles[t++] = d + resolutionX + 1;
            }
        }
    }

    /// <summary>
    /// The triangles of <paramref name="triangles"/> that come within <paramref name="radius"/> of
    /// <paramref name="centre"/> in texture coordinates (that touch the open disc: a triangle that
    /// only meets its rim is left out), in their order; the array itself when that is all of them.
    /// </summary>
    public static int[] KeepWithin(int[] triangles, Vector2[] uv, Vector2 centre, float radius)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(uv);
        var kept = new int[triangles.Length];
        var n = 0;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (DistanceSquared(centre, uv[a], uv[b], uv[c]) < radius * radius)
            {
                kept[n++] = a;
                kept[n++] = b;
                kept[n++] = c;
            }
        }

        return n == triangles.Length ? triangles : kept[..n];
    }

    // Squared distance from a point to a triangle (either winding): 0 inside, else to the nearest edge.
    private static float DistanceSquared(Vector2 o, Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = Cross(a, b, o);
        var bc = Cross(b, c, o);
        var ca = Cross(c, a, o);
        if ((ab >= 0f && bc >= 0f && ca >= 0f) || (ab <= 0f && bc <= 0f && ca <= 0f))
        {
            return 0f;
        }

        return MathF.Min(SegmentDistanceSquared(o, a, b), MathF.Min(SegmentDistanceSquared(o, b, c), SegmentDistanceSquared(o, c, a)));
    }

    private static float Cross(Vector2 p, Vector2 q, Vector2 o) => ((q.X - p.X) * (o.Y - p.Y)) - ((q.Y - p.Y) * (o.X - p.X));

    private static float SegmentDistanceSquared(Vector2 o, Vector2 p, Vector2 q)
    {
        var d = q - p;
        var length2 = d.LengthSquared();
        var t = length2 > 0f ? Math.Clamp(Vector2.Dot(o - p, d) / length2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(o, p + (d * t));
    }

    /// <summary>
    /// Unit vertex normals of the surface from every triangle of <paramref name="triangles"/>: each
    /// vertex gets the area-weighted sum of the faces that use it (clockwise corners, seen from the
    /// front, give the front side), straight up where that sum vanishes, by the engine mesh's own
    /// <see cref="Mesh.AddFaceNormals"/> and <see cref="Mesh.NormalizeNormals"/>. Used when fewer triangles are drawn
    /// than make up the surface, so that the edge of what is drawn shades as the whole would.
    /// </summary>
    public static void ComputeNormals(Vector3[] vertices, int[] triangles, Vector3[] normals)
    {
        var n = vertices.Length;
        if (normals.Length < n)
        {
            throw new ArgumentException($"{n} vertices need {n} normals; the array holds {normals.Length}.", nameof(normals));
        }

        Array.Clear(normals, 0, n);
        Mesh.AddFaceNormals(vertices, triangles, normals.AsSpan(0, n));
        Mesh.NormalizeNormals(normals.AsSpan(0, n));
    }
}
