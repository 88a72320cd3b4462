/*
 * Builds meshes from the shape generators and checks their geometry by measuring it, not by
 * comparing stored vertices. Build and Make turn a name from the theory data into a shape: Build
 * gives the finished Mesh, Make the MeshData before conversion. The tests cover triangle winding
 * against normals, outward normals, bounds, and triangle counts at poles and creases. Winding
 * matters because a triangle's index order decides which side is its front.
 */
using System.Numerics;
using Praline.Engine.Meshes;
using Praline.Engine.Rendering;

namespace Praline.Engine.Tests.Meshes;

public sealed class ShapesTests
{
    /// <summary>
    /// These names are the keys of Build's switch; one added here without a case there throws.
    /// </summary>
    public static TheoryData<string> Generators => ["box", "sphere", "capsule", "cylinder", "frustum", "torus", "lathe-bowl", "sweep", "pillow", "disc"];

    private static Mesh Build(string name) => (name switch
    {
        "box" => Shapes.Box(new Vector3(1, 2, 3), 2),
        "sphere" => Shapes.Sphere(0.5f, 12, 8),
        "capsule" => Shapes.Capsule(0.25f, 1.5f, 12, 4),
        "cylinder" => Shapes.Cylinder(0.5f, 2f, 12),
        "frustum" => Shapes.Frustum(0.07f, 0.05f, 0.35f, 6),
        "torus" => Shapes.Torus(1f, 0.25f, 16, 8),

        // Outside going up, a hard rim, inside coming down: a bowl's two walls.
        "lathe-bowl" => Shapes.Lathe([new(0, 0), new(1, 0.2f), new(1.2f, 1), new(1.2f, 1), new(1.1f, 1), new(1.1f, 1), new(0.9f, 0.3f), new(0, 0.1f)], 16),
        "sweep" => Shapes.Sweep([new(0, 0, 0), new(0, 1, 0), new(0.5f, 2, 0.3f), new(1, 2.5f, 1)], t => 0.1f + (0.05f * t)),
        "pillow" => Shapes.Pillow(1f, 0.6f, (u, v) => 0.1f * (1f - (u * u)) * (1f - (v * v))),
        "disc" => Shapes.Disc(0.5f, 12),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    }).ToMesh(name);

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generator_EveryTriangle_IsClockwiseFromTheSideItsNormalsFace(string name)
    {
        var m = Build(name);
        // Normals and texture coordinates run parallel to the vertices, one of each per vertex.
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.All(m.normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        var t = m.triangles;
        Assert.NotEmpty(t);
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]];
            // Swapping two indices flips this product. Its dot with the summed normals must be
            // strictly positive, so a triangle with no area, whose product is zero, fails as well.
            var face = Vector3.Cross(m.vertices[t[i + 1]] - a, m.vertices[t[i + 2]] - a);
            var avg = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{name}: triangle {i / 3} faces against its normals");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("torus")]
    public void Generator_ClosedSolid_NormalsPointAwayFromCentre(string name)
    {
        var m = Build(name);

        // Every corner a triangle uses (a pole's ring keeps corners that none does).
        foreach (var i in m.triangles.Distinct())
        {
            var p = m.vertices[i];
            // Box and sphere are centred on the origin, so the position itself points outward. On
            // the torus, outward is measured from the nearest point of the ring of radius 1: at
            // (0.75, 0, 0) it is (-0.25, 0, 0), toward the origin.
            var outward = name == "torus" ? p - (Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 1f) : p;
            Assert.True(Vector3.Dot(outward, m.normals[i]) > 0f, $"{name}: vertex {i} normal {m.normals[i]} at {p}");
        }
    }

    [Theory]
    [InlineData("box", -0.5f, -1f, -1.5f, 0.5f, 1f, 1.5f)]
    [InlineData("capsule", -0.25f, -0.75f, -0.25f, 0.25f, 0.75f, 0.25f)] // the height includes both caps
    [InlineData("cylinder", -0.5f, 0f, -0.5f, 0.5f, 2f, 0.5f)]            // stands on y = 0
    public void Generator_Bounds_MatchItsSize(string name, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var b = Build(name).bounds;

        // Half of each size on either side of the origin: the box of 1, 2, 3 gives 0.5, 1, 1.5.
        Assert.Equal(new Vector3(minX, minY, minZ), b.Min, new Vector3Tolerance(1e-4f));
        Assert.Equal(new Vector3(maxX, maxY, maxZ), b.Max, new Vector3Tolerance(1e-4f));
    }

    public static TheoryData<string, int> Closed => new()
    {
        // Poles: one triangle per side; every other band of the profile: two.
        { "sphere 12x6", 2 * 12 * (6 - 1) },
        // Discs of one triangle per side at both ends and the wall between; the repeated rim points draw nothing.
        { "cylinder 16", 4 * 16 },
        { "frustum 6", 4 * 6 },
    };

    /// <summary>
    /// Any name not listed falls through to the frustum, so a new entry in Closed needs its own arm
    /// here.
    /// </summary>
    private static MeshData Make(string shape) => shape switch
    {
        "sphere 12x6" => Shapes.Sphere(0.5f, 12, 6),
        "cylinder 16" => Shapes.Cylinder(0.4f, 0.8f, 16),
        _ => Shapes.Frustum(0.07f, 0.05f, 0.35f, 6),
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void Lathe_PolesAndCreases_LeaveOutTrianglesThatDrawNothing(string shape, int expected)
    {
        var m = Make(shape);

        Assert.Equal(expected, m.TriangleCount);
        for (var t = 0; t < m.Triangles.Count; t += 3)
        {
            Vector3 a = m.Positions[m.Triangles[t]], b = m.Positions[m.Triangles[t + 1]], c = m.Positions[m.Triangles[t + 2]];
            // The product's length is twice the triangle's area; the small threshold keeps
            // rounding from passing a collapsed triangle as a real one.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-8f, $"triangle {t / 3} of {shape} has no area");
            // Still closed and facing out: each front points away from the axis or the caps' centre.
            var centre = (a + b + c) / 3f;
            var (min, max) = m.Extent();
            // Measured from the middle of the extent and not the origin, because the cylinder
            // stands on y = 0 and its middle is at y = 0.4. The test holds since these shapes are
            // convex: each face looks away from a point inside.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre - ((min + max) * 0.5f)) > 0f, $"triangle {t / 3} of {shape} faces in");
        }
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// One hash for all, since vectors that Equals accepts as close may differ in their bits.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
