using System.Numerics;

namespace Praline.Engine.Meshes;

/// <summary>Boxes and flat pieces.</summary>
public static partial class Shapes
{
    /// <summary>A box centred on the origin, each face split into <paramref name="divisions"/> squares a side.</summary>
    public static MeshData Box(Vector3 size, int divisions = 1)
    {
        var m = new MeshData();
        var h = size * 0.5f;
        // Each face: outward normal n, and two in-face axes u, v with Cross(v, u) = n so the winding faces out.
        Face(m, new(0, 0, -1), new(1, 0, 0), new(0, 1, 0), h, divisions);
        Face(m, new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0), h, divisions);
        Face(m, new(1, 0, 0), new(0, 0, 1), new(0, 1, 0), h, divisions);
        Face(m, new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0), h, divisions);
        Face(m, new(0, 1, 0), new(1, 0, 0), new(0, 0, 1), h, divisions);
        Face(m, new(0, -1, 0), new(1, 0, 0), new(0, 0, -1), h, divisions);
        return m;
    }

    private static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v, Vector3 h, int div)
    {
        var start = m.VertexCount;
        var centre = n * MathF.Abs(Vector3.Dot(Vector3.Abs(n), h));
        var hu = MathF.Abs(Vector3.Dot(Vector3.Abs(u), h));
        var hv = MathF.Abs(Vector3.Dot(Vector3.Abs(v), h));
        for (var j = 0; j <= div; j++)
        {
            for (var i = 0; i <= div; i++)
            {
                float s = i / (float)div, t = j / (float)div;
                var p = centre + (u * (((s * 2f) - 1f) * hu)) + (v * (((t * 2f) - 1f) * hv));
                m.AddVertex(p, n, new Vector2(s, t));
            }
        }

        var row = div + 1;
        for (var j = 0; j < div; j++)
        {
            for (var i = 0; i < div; i++)
            {
                int a = start + (j * row) + i, b = a + 1, c = a + row, d = c + 1;
                AddOriented(m, a, c, b, n);
                AddOriented(m, b, c, d, n);
            }
        }
    }

    /// <summary>Adds a triangle, turned over if needed so its front faces along <paramref name="outward"/>.</summary>
    public static void AddOriented(MeshData m, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
        if (Vector3.Dot(n, outward) >= 0f)
        {
            m.AddTriangle(a, b, c);
        }
        else
        {
            m.AddTriangle(a, c, b);
        }
    }

    /// <summary>
    /// A soft pillow-shaped bag in the x-y plane (width along x, height along y from 0), its thickness
    /// along z given by <paramref name="thickness"/>(x01, y01) in metres; the front faces −z.
    /// </summary>
    public static MeshData Pillow(float width, float height, Func<float, float, float> thickness, int nx = 12, int ny = 12)
    {
        var m = new MeshData();
        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? -1f : 1f;
            var start = m.VertexCount;
            for (var j = 0; j <= ny; j++)
            {
                for (var i = 0; i <= nx; i++)
                {
                    float s = i / (float)nx, t = j / (float)ny;
                    var p = new Vector3((s - 0.5f) * width, t * height, sign * 0.5f * thickness(s, t));
                    m.AddVertex(p, new Vector3(0, 0, sign), new Vector2(side == 0 ? s : 1f - s, t));
                }
            }

            var row = nx + 1;
            for (var j = 0; j < ny; j++)
            {
                for (var i = 0; i < nx; i++)
                {
                    int a = start + (j * row) + i, b = a + 1, c = a + row, d = c + 1;
                    AddOriented(m, a, c, b, new Vector3(0, 0, sign));
                    AddOriented(m, b, c, d, new Vector3(0, 0, sign));
                }
            }
        }

        return m.RecalculateNormals(80f);
    }

    /// <summary>A flat disc in the x-z plane facing up (or down), centred on the origin.</summary>
    public static MeshData Disc(float radius, int segments = 24, bool faceUp = true)
    {
        var m = new MeshData();
        var n = faceUp ? Vector3.UnitY : -Vector3.UnitY;
        var c = m.AddVertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var a = j * MathF.Tau / segments;
            m.AddVertex(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), n,
                new Vector2(0.5f + (0.5f * MathF.Cos(a)), 0.5f + (0.5f * MathF.Sin(a))));
        }

        for (var j = 0; j < segments; j++)
        {
            AddOriented(m, c, c + 1 + j, c + 2 + j, n);
        }

        return m;
    }
}
