/*
 * Checks the static helpers that turn a grid into a triangle mesh: the flat layout, the cut to a
 * disc and the normals. Build allocates the arrays and calls BuildFlat, and every test starts from
 * its result. Expected values come from hand-written indices, from a dense sampling of each
 * triangle in NearestSampled, or from the engine's own mesh. The tests fix the order of vertices
 * and triangles as well as their content.
 */
using System.Numerics;
using Sorvel;

namespace Praline.Game.Tests.Surface.Mesh;

public class SorvelMeshBuilderTests
{
    [Fact]
    public void BuildFlat_2By2_FourVerticesAndOneCell()
    {
        var (vertices, normals, uv, triangles) = Build(2, 2, 3f, 5f);

        Assert.Equal([new(0, 0, 0), new(3, 0, 0), new(0, 0, 5), new(3, 0, 5)], vertices);
        // Both triangles start at the cell's first corner and share the diagonal from 0 to 3.
        Assert.Equal([0, 3, 1, 0, 2, 3], triangles);
        Assert.All(normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], uv);
    }

    [Fact]
    public void BuildFlat_50By50_CellsRowByRowAndUvToOne()
    {
        var s = 10f / 49f;
        var (vertices, _, uv, triangles) = Build(50, 50, s, s);

        Assert.Equal(2500, vertices.Length);
        Assert.Equal(49 * 49 * 6, triangles.Length);
        Assert.Equal(new Vector2(1f, 1f), uv[49 + (49 * 50)]);
        // Compared exactly, so a position has to be the index times the spacing; adding up steps
        // could round differently.
        Assert.Equal(new Vector3(s * 7, 0f, s * 3), vertices[7 + (3 * 50)]);

        // The second cell of the second row starts at sample (1, 1).
        Assert.Equal([51, 102, 52, 51, 101, 102], triangles[((49 + 1) * 6)..((49 + 2) * 6)]);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    [InlineData(50, 50)]
    public void BuildFlat_EveryTriangle_ClockwiseFromAboveWithUpNormal(int rx, int rz)
    {
        var (vertices, _, _, triangles) = Build(rx, rz, 0.5f, 0.25f);

        for (var t = 0; t < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var b = vertices[triangles[t + 1]];
            var c = vertices[triangles[t + 2]];

            // Signed area in the (x, z) plane, x to the right and z away: negative means clockwise.
            var area = ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));
            // For the first triangle (0, 0), (0.5, 0.25), (0.5, 0) the area is 0.5 * 0 - 0.25 *
            // 0.5 = -0.125. The Y of the cross product is the same figure with its sign turned, so
            // the winding also settles which way the normal points.
            Assert.True(area < 0f);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
    }

    [Theory]
    [InlineData(48, 0.5f)]
    [InlineData(48, 0.2f)]
    [InlineData(7, 0.35f)]
    public void KeepWithin_KeepsExactlyTheTrianglesThatReachTheDisc_InTheirOrder(int n, float radius)
    {
        var (_, _, uv, triangles) = Build(n, n, 1f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        var kept = SorvelMeshBuilder.KeepWithin(triangles, uv, centre, radius);

        var keptSet = new HashSet<(int, int, int)>();
        for (var t = 0; t < kept.Length; t += 3)
        {
            // The key is the ordered triple, so a kept triangle whose corners were rotated would
            // not be found.
            keptSet.Add((kept[t], kept[t + 1], kept[t + 2]));
        }

        var expected = new List<int>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            // Sampled densely, the nearest point of the triangle to the centre: a triangle with any
            // point inside the disc must be kept; one kept must come within a sample step of it.
            var nearest = NearestSampled(uv[triangles[t]], uv[triangles[t + 1]], uv[triangles[t + 2]], centre);
            var isKept = keptSet.Contains((triangles[t], triangles[t + 1], triangles[t + 2]));
            // A sampled point belongs to the triangle, so being inside the disc proves contact.
            // The reverse needs slack, because the true nearest point may fall between samples.
            if (nearest < radius)
            {
                Assert.True(isKept, $"triangle {t / 3} reaches {nearest} from the centre but was left out");
            }

            if (isKept)
            {
                // A triangle's longest side is 1.414 / (n - 1) in uv and is cut into 24 steps; 1.5
                // is just above that. For n = 7 the slack is about 0.0104.
                Assert.True(nearest < radius + (1.5f / (n - 1) / 24f), $"triangle {t / 3} stays {nearest} away but was kept");
                expected.AddRange(triangles[t..(t + 3)]);
            }
        }

        Assert.Equal(expected, kept);
        // At least one triangle must be kept and one dropped, or the case would prove little.
        Assert.InRange(kept.Length, 3, triangles.Length - 3);
    }

    [Fact]
    public void KeepWithin_EveryTriangleReaches_ReturnsTheSameArray()
    {
        var (_, _, uv, triangles) = Build(6, 4, 1f, 1f);

        // The uv corners are 0.707 from the centre, inside 0.75, so nothing is dropped and the
        // input array itself comes back. A caller that writes to the result would then change its
        // source.
        Assert.Same(triangles, SorvelMeshBuilder.KeepWithin(triangles, uv, new Vector2(0.5f, 0.5f), 0.75f));
        // The nearest corner, (1, 1), is about 2.83 from this centre, far beyond 0.5.
        Assert.Empty(SorvelMeshBuilder.KeepWithin(triangles, uv, new Vector2(3f, 3f), 0.5f));
    }

    [Fact]
    public void ComputeNormals_WavyGrid_SameBitsAsTheEngineMeshFromItsTriangles()
    {
        var (vertices, _, uv, triangles) = Build(20, 13, 0.3f, 0.2f);
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i].Y = MathF.Sin(vertices[i].X * 3f) * MathF.Cos(vertices[i].Z * 5f) * 0.4f;
        }

        var mesh = new Praline.Engine.Rendering.Mesh { vertices = vertices, uv = uv, triangles = triangles };
        mesh.RecalculateNormals();
        var normals = new Vector3[vertices.Length];
        // Starting from junk shows that the old content is overwritten and not added to.
        normals.AsSpan().Fill(new Vector3(9f, 9f, 9f));

        SorvelMeshBuilder.ComputeNormals(vertices, triangles, normals);

        Assert.Equal(mesh.normals, normals);
        // Makes sure the waves tilt some normals clearly; on a nearly flat grid the comparison
        // would say little.
        Assert.Contains(normals, n => MathF.Abs(n.Y) < 0.95f);
    }

    private static float NearestSampled(Vector2 a, Vector2 b, Vector2 c, Vector2 o)
    {
        const int steps = 24;
        var best = float.MaxValue;
        for (var i = 0; i <= steps; i++)
        {
            for (var j = 0; i + j <= steps; j++)
            {
                // Keeping i + j at or below 24 keeps the point inside the triangle, with all three
                // corners included.
                var p = a + ((b - a) * (i / (float)steps)) + ((c - a) * (j / (float)steps));
                best = MathF.Min(best, Vector2.Distance(p, o));
            }
        }

        return best;
    }

    private static (Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, int[] Triangles) Build(int rx, int rz, float sx, float sz)
    {
        var vertices = new Vector3[rx * rz];
        var normals = new Vector3[rx * rz];
        var uv = new Vector2[rx * rz];
        // The caller sizes the arrays: one entry per sample and six indices per cell, so 50 x 50
        // needs 49 * 49 * 6 = 14406.
        var triangles = new int[SorvelMeshBuilder.IndexCount(rx, rz)];
        SorvelMeshBuilder.BuildFlat(rx, rz, sx, sz, vertices, normals, uv, triangles);
        return (vertices, normals, uv, triangles);
    }
}
