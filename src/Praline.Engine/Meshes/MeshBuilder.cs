using System.Numerics;
using Praline.Engine.Rendering;

namespace Praline.Engine.Meshes;

/// <summary>
/// Procedural meshes for content: box, sphere, capsule, cylinder, torus, lathe (a profile turned
/// about the y axis), sweep (a cross-section along a path) and a flat grid. All are centred on the
/// origin unless said otherwise, have unit normals, texture coordinates and clockwise front faces.
/// </summary>
/// <remarks>Pure functions of their arguments; safe on a worker thread building a scene.</remarks>
public static partial class MeshBuilder
{
    /// <summary>A box of the given size, one flat face per side (24 vertices).</summary>
    public static Mesh Box(float width, float height, float depth)
    {
        var b = new Builder();
        var h = new Vector3(width, height, depth) * 0.5f;

        // Each face: its centre and two in-plane axes whose cross product (v × u) faces outward.
        Face(b, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(b, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        Face(b, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, -h.Y, 0));
        Face(b, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return b.ToMesh("Box");
    }

    /// <summary>A flat grid in the xz plane facing +y, <paramref name="xSegments"/> × <paramref name="zSegments"/> cells.</summary>
    public static Mesh PlaneGrid(float width, float depth, int xSegments, int zSegments)
    {
        xSegments = Math.Max(1, xSegments);
        zSegments = Math.Max(1, zSegments);
        var b = new Builder();
        for (var i = 0; i <= xSegments; i++)
        {
            for (var j = 0; j <= zSegments; j++)
            {
                var u = i / (float)xSegments;
                var v = j / (float)zSegments;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        b.Grid(0, xSegments + 1, zSegments + 1);
        return b.ToMesh("Plane");
    }

    /// <summary>A UV sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        var normals = new Vector2[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            var a = -MathF.PI / 2f + (MathF.PI * j / rings);
            normals[j] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[j] = normals[j] * radius;
        }

        var m = Lathe(profile, segments, normals);
        m.name = "Sphere";
        return m;
    }

    /// <summary>A closed cylinder along y of <paramref name="radius"/> and total <paramref name="height"/>, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool caps = true)
    {
        var y = height * 0.5f;
        Vector2[] profile = caps
            ? [new(0, -y), new(radius, -y), new(radius, -y), new(radius, y), new(radius, y), new(0, y)]
            : [new(radius, -y), new(radius, y)];
        var m = Lathe(profile, segments);
        m.name = "Cylinder";
        return m;
    }

    /// <summary>A capsule along y: total <paramref name="height"/> (at least the diameter), hemispherical ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 6)
    {
        capRings = Math.Max(1, capRings);
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var profile = new List<Vector2>();
        var normals = new List<Vector2>();
        for (var j = 0; j <= capRings; j++)
        {
            var a = -MathF.PI / 2f + (MathF.PI / 2f * j / capRings);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            normals.Add(n);
            profile.Add((n * radius) - new Vector2(0, half));
        }

        for (var j = 0; j <= capRings; j++)
        {
            var a = MathF.PI / 2f * j / capRings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            normals.Add(n);
            profile.Add((n * radius) + new Vector2(0, half));
        }

        var m = Lathe([.. profile], segments, [.. normals]);
        m.name = "Capsule";
        return m;
    }

    /// <summary>A ring in the xz plane: tube of <paramref name="minorRadius"/> around a circle of <paramref name="majorRadius"/>.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 12)
    {
        minorSegments = Math.Max(3, minorSegments);
        var profile = new Vector2[minorSegments + 1];
        var normals = new Vector2[minorSegments + 1];
        for (var j = 0; j <= minorSegments; j++)
        {
            // Start at the inner equator and go round the tube's section counterclockwise in (r, y).
            var a = MathF.PI + (MathF.Tau * j / minorSegments);
            normals[j] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[j] = new Vector2(majorRadius, 0) + (normals[j] * minorRadius);
        }

        var m = Lathe(profile, majorSegments, normals);
        m.name = "Torus";
        return m;
    }

    private static void Face(Builder b, Vector3 centre, Vector3 u, Vector3 v)
    {
        var start = b.Count;
        var n = Vector3.Normalize(Vector3.Cross(v, u));
        for (var i = 0; i <= 1; i++)
        {
            for (var j = 0; j <= 1; j++)
            {
                var p = centre + (u * ((i * 2) - 1)) + (v * ((j * 2) - 1));
                b.Vertex(p, n, new Vector2(i, j));
            }
        }

        b.Grid(start, 2, 2);
    }
}
