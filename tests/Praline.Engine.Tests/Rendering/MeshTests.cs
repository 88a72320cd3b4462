using System.Numerics;
using Praline.Engine.Meshes;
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
        m.RecalculateNormals();
        var expected = Vector3.Normalize(new Vector3(0, 0, -4) + new Vector3(0, 1, 0));
        Assert.True(Vector3.Distance(expected, m.normals[0]) < 1e-5f, $"{m.normals[0]}");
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
        c.vertices[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, m.vertices[0]);
    }

    public static TheoryData<string> Builders => ["box", "sphere", "capsule", "cylinder", "torus", "lathe-bowl", "plane", "sweep"];

    private static Mesh Build(string name) => name switch
    {
        "box" => MeshBuilder.Box(1, 2, 3),
        "sphere" => MeshBuilder.Sphere(0.5f, 12, 8),
        "capsule" => MeshBuilder.Capsule(0.25f, 1.5f, 12, 4),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "torus" => MeshBuilder.Torus(1f, 0.25f, 16, 8),

        // Outside going up, a hard rim, inside coming down: a bowl's two walls.
        "lathe-bowl" => MeshBuilder.Lathe([new(0, 0), new(1, 0.2f), new(1.2f, 1), new(1.2f, 1), new(1.1f, 1), new(1.1f, 1), new(0.9f, 0.3f), new(0, 0.1f)], 16),
        "plane" => MeshBuilder.PlaneGrid(2, 3, 4, 5),
        "sweep" => MeshBuilder.Sweep([new(0, 0, 0), new(0, 1, 0), new(0.5f, 2, 0.3f), new(1, 2.5f, 1)], [new(0.1f, 0), new(0, 0.1f), new(-0.1f, 0), new(0, -0.1f)]),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Builder_EveryTriangle_IsClockwiseFromTheSideItsNormalsFace(string name)
    {
        var m = Build(name);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.All(m.normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        var t = m.triangles;
        var checkedFaces = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]];
            var face = Vector3.Cross(m.vertices[t[i + 1]] - a, m.vertices[t[i + 2]] - a);
            if (face.LengthSquared() < 1e-10f)
            {
                continue; // degenerate triangles at poles and hard edges draw nothing
            }

            var avg = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{name}: triangle {i / 3} faces against its normals");
            checkedFaces++;
        }

        Assert.True(checkedFaces > 0);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("torus")]
    public void Builder_ClosedSolid_NormalsPointAwayFromCentre(string name)
    {
        var m = Build(name);
        for (var i = 0; i < m.vertexCount; i++)
        {
            var p = m.vertices[i];
            var outward = name == "torus" ? p - (Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 1f) : p;
            Assert.True(Vector3.Dot(outward, m.normals[i]) > 0f, $"{name}: vertex {i} normal {m.normals[i]} at {p}");
        }
    }

    [Fact]
    public void Box_Bounds_MatchSize()
    {
        var m = MeshBuilder.Box(1, 2, 3);
        Assert.Equal(new Vector3(-0.5f, -1f, -1.5f), m.bounds.Min);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), m.bounds.Max);
        Assert.Equal(24, m.vertexCount);
        Assert.Equal(36, m.triangles.Length);
    }

    [Fact]
    public void Capsule_Bounds_SpanHeightAndDiameter()
    {
        var m = MeshBuilder.Capsule(0.25f, 1.5f, 16, 4);
        Assert.Equal(-0.75f, m.bounds.Min.Y, 4);
        Assert.Equal(0.75f, m.bounds.Max.Y, 4);
        Assert.Equal(0.25f, m.bounds.Max.X, 4);
    }

    [Fact]
    public void Lathe_NormalsFromSlope_MatchRecalculatedOnesAwayFromSeams()
    {
        // A cone: the analytic slope normal equals the face normal everywhere but the apex.
        var m = MeshBuilder.Lathe([new(1, 0), new(0.5f, 1), new(0, 2)], 32);
        var analytic = (Vector3[])m.normals.Clone();
        m.RecalculateNormals();
        for (var i = 0; i < m.vertexCount; i++)
        {
            var p = m.vertices[i];
            if (p.Y > 1.9f || MathF.Abs(p.Z) < 1e-4f && p.X > 0f)
            {
                continue; // the apex and the u = 0/1 seam have one-sided neighbourhoods
            }

            Assert.True(Vector3.Dot(analytic[i], m.normals[i]) > 0.99f, $"vertex {i}: {analytic[i]} vs {m.normals[i]}");
        }
    }
}
