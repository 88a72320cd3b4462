using System.Numerics;

namespace Praline.Engine.Meshes;

/// <summary>
/// Procedural shape generators. Lengths are in metres of the game's world; every generator returns
/// smooth normals (creases above 60 degrees stay sharp) and texture coordinates that run 0..1.
/// </summary>
public static partial class Shapes
{
    /// <summary>
    /// Revolves a profile about the y axis. The profile runs (radius, height) in the order that keeps
    /// the visible side on its right: bottom centre out, up the outside, over a lip and down the inside.
    /// <paramref name="warp"/> may move each vertex (ring index, angle in radians, position).
    /// </summary>
    public static MeshData Lathe(IReadOnlyList<Vector2> profile, int segments,
        Func<int, float, Vector3, Vector3>? warp = null)
    {
        var m = new MeshData();
        var length = new float[profile.Count];
        for (var i = 1; i < profile.Count; i++)
        {
            length[i] = length[i - 1] + Vector2.Distance(profile[i], profile[i - 1]);
        }

        var total = MathF.Max(length[^1], 1e-6f);
        for (var i = 0; i < profile.Count; i++)
        {
            for (var j = 0; j <= segments; j++)
            {
                var a = j * MathF.Tau / segments;
                var p = new Vector3(profile[i].X * MathF.Cos(a), profile[i].Y, profile[i].X * MathF.Sin(a));
                if (warp is not null)
                {
                    p = warp(i, a, p);
                }

                m.AddVertex(p, Vector3.UnitY, new Vector2(j / (float)segments, length[i] / total));
            }
        }

        var row = segments + 1;
        for (var i = 0; i < profile.Count - 1; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a = (i * row) + j, b = ((i + 1) * row) + j, c = a + 1, d = b + 1;
                AddUnlessDegenerate(m, a, b, c);
                AddUnlessDegenerate(m, b, d, c);
            }
        }

        return m.RecalculateNormals();
    }

    // A ring on the axis (a pole) or a profile point repeated for a crease gives triangles with two
    // corners in one place: they draw nothing, but software GL still pays for each one.
    private static void AddUnlessDegenerate(MeshData m, int a, int b, int c)
    {
        const float Same = 1e-12f;
        Vector3 pa = m.Positions[a], pb = m.Positions[b], pc = m.Positions[c];
        if (Vector3.DistanceSquared(pa, pb) > Same && Vector3.DistanceSquared(pb, pc) > Same && Vector3.DistanceSquared(pc, pa) > Same)
        {
            m.AddTriangle(a, b, c);
        }
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static MeshData Sphere(float radius, int segments = 16, int rings = 10) =>
        Lathe(Arc(Vector2.Zero, radius, -90f, 90f, rings), segments);

    /// <summary>An ellipsoid with the given half extents.</summary>
    public static MeshData Ellipsoid(Vector3 halfExtents, int segments = 16, int rings = 10) =>
        Sphere(1f, segments, rings).Transformed(Matrix4x4.CreateScale(halfExtents)).RecalculateNormals();

    /// <summary>A capsule along y centred on the origin: total height includes both caps.</summary>
    public static MeshData Capsule(float radius, float height, int segments = 14, int capRings = 5)
    {
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var profile = new List<Vector2>();
        profile.AddRange(Arc(new Vector2(0f, -half), radius, -90f, 0f, capRings));
        profile.AddRange(Arc(new Vector2(0f, half), radius, 0f, 90f, capRings));
        return Lathe(profile, segments);
    }

    /// <summary>A closed cylinder along y from 0 to <paramref name="height"/>.</summary>
    public static MeshData Cylinder(float radius, float height, int segments = 20) =>
        Frustum(radius, radius, height, segments);

    /// <summary>A closed truncated cone along y from 0 to <paramref name="height"/>.</summary>
    public static MeshData Frustum(float bottomRadius, float topRadius, float height, int segments = 20) =>
        Lathe([new(0f, 0f), new(bottomRadius, 0f), new(bottomRadius, 0f), new(topRadius, height), new(topRadius, height), new(0f, height)], segments);

    /// <summary>
    /// A torus about the y axis, ring radius <paramref name="major"/> and tube radius
    /// <paramref name="minor"/>; <paramref name="fromDeg"/>..<paramref name="toDeg"/> picks part of the
    /// tube's circle (0 = outer equator, 90 = top, 180 = inner equator).
    /// </summary>
    public static MeshData Torus(float major, float minor, int segments = 28, int tubeSegments = 14,
        float fromDeg = 0f, float toDeg = 360f, Func<int, float, Vector3, Vector3>? warp = null) =>
        Lathe(Arc(new Vector2(major, 0f), minor, fromDeg, toDeg, tubeSegments), segments, warp);

    /// <summary>Points on a circular arc in the profile plane, counter-clockwise from one angle to another.</summary>
    public static List<Vector2> Arc(Vector2 centre, float radius, float fromDeg, float toDeg, int steps)
    {
        var list = new List<Vector2>(steps + 1);
        for (var k = 0; k <= steps; k++)
        {
            var a = (fromDeg + ((toDeg - fromDeg) * k / steps)) * MathF.PI / 180f;
            list.Add(centre + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius));
        }

        if (MathF.Abs(fromDeg + 90f) < 1e-3f)
        {
            list[0] = new Vector2(0f, list[0].Y);
        }

        if (MathF.Abs(toDeg - 90f) < 1e-3f)
        {
            list[^1] = new Vector2(0f, list[^1].Y);
        }

        return list;
    }
}
