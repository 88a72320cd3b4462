/*
 * Checks a mesh's computed normals, its bounds and version counter, its index lists and its
 * copying. Most cases start from one small quad whose winding is known, so results can be worked
 * out by hand. Assigning an array goes through a setter that updates the mesh, while writing into
 * the array does not, and callers have to announce such writes with MarkModified.
 */
using System.Numerics;
using Praline.Engine.Rendering;

namespace Praline.Engine.Tests.Rendering;

public sealed class MeshTests
{
    // One quad in the xy plane, its corners clockwise as seen from -z (the viewer of a +z-forward camera).
    private static Mesh QuadFacingMinusZ() => new()
    {
        vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
        triangles = [0, 1, 2, 0, 2, 3],
    };

    [Fact]
    public void RecalculateNormals_ClockwiseFromViewer_FacesViewer()
    {
        var m = QuadFacingMinusZ();
        m.RecalculateNormals();
        Assert.All(m.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    [Fact]
    public void RecalculateNormals_SharedVertex_AveragesByArea()
    {
        // Vertex 0 is shared by a big triangle facing -z and a small one facing +y.
        var m = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 2, 0), new(2, 0, 0), new(0, 0, 1), new(1, 0, 0)],
            triangles = [0, 1, 2, 0, 3, 4],
        };
        // The edge cross products are (0, 0, -4) and (0, 1, 0), each twice its triangle's area in
        // length. Adding them before normalizing gives the larger triangle four times the weight
        // at the shared vertex.
        m.RecalculateNormals();
        var expected = Vector3.Normalize(new Vector3(0, 0, -4) + new Vector3(0, 1, 0));
        Assert.True(Vector3.Distance(expected, m.normals[0]) < 1e-5f, $"{m.normals[0]}");
        // Vertex 3 belongs to the small triangle alone, so its normal is not blended.
        Assert.Equal(new Vector3(0, 1, 0), m.normals[3]);
    }

    [Fact]
    public void Vertices_Assigned_BoundsFollowAndVersionMoves()
    {
        var m = QuadFacingMinusZ();
        var v0 = m.Version;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), m.bounds.Center);
        m.vertices = [new(-1, -2, -3), new(3, 2, 1)];
        Assert.Equal(new Vector3(-1, -2, -3), m.bounds.Min);
        Assert.Equal(new Vector3(3, 2, 1), m.bounds.Max);
        Assert.True(m.Version > v0);

        var v1 = m.Version;
        // A write into the array bypasses the setter, so the version stays put until MarkModified
        // moves it.
        m.vertices[0] = new Vector3(-5, 0, 0);
        Assert.Equal(v1, m.Version);
        m.MarkModified();
        Assert.True(m.Version > v1);
    }

    [Fact]
    public void Triangles_NotMultipleOfThree_Throws()
    {
        var m = new Mesh();
        Assert.Throws<ArgumentException>(() => m.triangles = [0, 1]);
    }

    [Fact]
    public void SubMeshes_TrianglesJoinsAllLists()
    {
        var m = QuadFacingMinusZ();
        // Submesh 1 is filled before submesh 0, yet the joined list follows submesh order, not
        // call order.
        m.SetTriangles([0, 2, 3], 1);
        m.SetTriangles([0, 1, 2], 0);
        Assert.Equal(2, m.subMeshCount);
        Assert.Equal([0, 1, 2, 0, 2, 3], m.triangles);
    }

    [Fact]
    public void Copy_IsIndependent()
    {
        var m = QuadFacingMinusZ();
        var c = m.Copy();
        // An in-place write would show in the source mesh if the two shared one array.
        c.vertices[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, m.vertices[0]);
    }
}
