using System.Numerics;
using Praline.Engine.Rendering;

namespace Praline.Engine.Meshes;

public static partial class MeshBuilder
{
    /// <summary>Collects vertices and triangles.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> triangles = [];

        public int Count => positions.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        /// <summary>
        /// Triangulates vertices laid out column by column (<paramref name="columns"/> along u, each of
        /// <paramref name="rows"/> along v, starting at <paramref name="start"/>); the front faces the
        /// side of (d/dv × d/du).
        /// </summary>
        public void Grid(int start, int columns, int rows)
        {
            for (var i = 0; i + 1 < columns; i++)
            {
                for (var j = 0; j + 1 < rows; j++)
                {
                    var a = start + (i * rows) + j;
                    var b = a + 1;
                    var c = a + rows;
                    var d = c + 1;
                    Triangle(a, b, c);
                    Triangle(c, b, d);
                }
            }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name)
            {
                vertices = [.. positions],
                normals = [.. normals],
                uv = [.. uvs],
                triangles = [.. triangles],
            };
            return m;
        }
    }
}
