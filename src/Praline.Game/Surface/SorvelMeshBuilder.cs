using System.Numerics;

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
}
