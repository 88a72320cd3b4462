using System.Numerics;

namespace Praline.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Recomputes <see cref="normals"/> from the triangles: each vertex gets the area-weighted average
    /// of the faces that use it, facing the side from which the corners run clockwise. Vertices that
    /// share a position but not an index (hard edges, UV seams) stay apart.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = vertexArray.Length;
        var result = normalArray.Length == n ? normalArray : new Vector3[n];
        Array.Clear(result);
        foreach (var tris in subMeshes)
        {
            AddFaceNormals(vertexArray, tris, result);
        }

        NormalizeNormals(result);
        normalArray = result;
        Touch();
    }

    /// <summary>
    /// Adds to each vertex's entry of <paramref name="normals"/> the area-weighted normals of the
    /// faces of <paramref name="triangles"/> that use it (corners clockwise seen from the front);
    /// triangles with a corner outside <paramref name="vertices"/> are skipped. Then
    /// <see cref="NormalizeNormals"/> makes them the averages <see cref="RecalculateNormals"/> gives,
    /// for meshes that draw fewer triangles than they shade with.
    /// </summary>
    public static void AddFaceNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> normals)
    {
        var n = Math.Min(vertices.Length, normals.Length);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            {
                continue;
            }

            var pa = vertices[a];

            // Left-handed space: clockwise corners seen from outside give an outward cross product.
            var face = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
    }

    /// <summary>Scales each of <paramref name="normals"/> to unit length; a zero one (a vertex no face uses) becomes up.</summary>
    public static void NormalizeNormals(Span<Vector3> normals)
    {
        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
    }
}
