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
            Assert.True(area < 0f);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
    }

    private static (Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, int[] Triangles) Build(int rx, int rz, float sx, float sz)
    {
        var vertices = new Vector3[rx * rz];
        var normals = new Vector3[rx * rz];
        var uv = new Vector2[rx * rz];
        var triangles = new int[SorvelMeshBuilder.IndexCount(rx, rz)];
        SorvelMeshBuilder.BuildFlat(rx, rz, sx, sz, vertices, normals, uv, triangles);
        return (vertices, normals, uv, triangles);
    }
}
