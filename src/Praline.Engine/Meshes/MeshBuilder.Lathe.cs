using System.Numerics;
using Praline.Engine.Rendering;

namespace Praline.Engine.Meshes;

public static partial class MeshBuilder
{
    /// <summary>
    /// Turns a profile about the y axis: each point is (distance from the axis, height). The surface
    /// faces the right-hand side of the profile's direction in the (r, y) plane, so a profile running
    /// upward faces away from the axis and one running downward faces the axis (the inside of a bowl).
    /// A point given twice in a row makes a hard edge there. <paramref name="profileNormals"/>, when
    /// given, are the exact (r, y) normals of the points; otherwise they come from the profile's slope.
    /// </summary>
    public static Mesh Lathe(Vector2[] profile, int segments = 24, Vector2[]? profileNormals = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Length < 2)
        {
            throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        }

        if (profileNormals is not null && profileNormals.Length != profile.Length)
        {
            throw new ArgumentException("One normal per profile point.", nameof(profileNormals));
        }

        segments = Math.Max(3, segments);
        var n2 = profileNormals ?? ProfileNormals(profile);
        var length = new float[profile.Length];
        for (var j = 1; j < profile.Length; j++)
        {
            length[j] = length[j - 1] + Vector2.Distance(profile[j], profile[j - 1]);
        }

        var total = length[^1] > 0f ? length[^1] : 1f;
        var b = new Builder();
        for (var i = 0; i <= segments; i++)
        {
            var u = i / (float)segments;
            var a = MathF.Tau * u;
            var (sin, cos) = MathF.SinCos(a);
            for (var j = 0; j < profile.Length; j++)
            {
                var p = profile[j];
                var n = n2[j];
                b.Vertex(
                    new Vector3(p.X * cos, p.Y, p.X * sin),
                    Vector3.Normalize(new Vector3(n.X * cos, n.Y, n.X * sin)),
                    new Vector2(u, length[j] / total));
            }
        }

        b.Grid(0, segments + 1, profile.Length);
        return b.ToMesh("Lathe");
    }

    private static Vector2[] ProfileNormals(Vector2[] p)
    {
        var result = new Vector2[p.Length];
        for (var j = 0; j < p.Length; j++)
        {
            // A repeated point is a hard edge: each copy takes only the segment on its own side.
            var hasPrev = j > 0 && p[j - 1] != p[j];
            var hasNext = j + 1 < p.Length && p[j + 1] != p[j];
            var t = Vector2.Zero;
            if (hasPrev)
            {
                t += Vector2.Normalize(p[j] - p[j - 1]);
            }

            if (hasNext)
            {
                t += Vector2.Normalize(p[j + 1] - p[j]);
            }

            if (t.LengthSquared() < 1e-12f)
            {
                t = Vector2.UnitY;
            }

            t = Vector2.Normalize(t);
            result[j] = new Vector2(t.Y, -t.X);
        }

        return result;
    }
}
