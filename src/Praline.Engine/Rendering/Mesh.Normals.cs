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
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    continue;
                }

                var pa = vertexArray[a];

                // Left-handed space: clockwise corners seen from outside give an outward cross product.
                var face = Vector3.Cross(vertexArray[b] - pa, vertexArray[c] - pa);
                result[a] += face;
                result[b] += face;
                result[c] += face;
            }
        }

        for (var i = 0; i < n; i++)
        {
            var len = result[i].Length();
            result[i] = len > 1e-12f ? result[i] / len : Vector3.UnitY;
        }

        normalArray = result;
        Touch();
    }
}
