using System.Numerics;
using Praline.Content.Meshes;

namespace Praline.Game.Tests.Content;

public sealed class ShapesTests
{
    public static TheoryData<string, int> Closed => new()
    {
        // Poles: one triangle per side; every other band of the profile: two.
        { "sphere 12x6", 2 * 12 * (6 - 1) },
        // Discs of one triangle per side at both ends and the wall between; the repeated rim points draw nothing.
        { "cylinder 16", 4 * 16 },
        { "frustum 6", 4 * 6 },
    };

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
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-8f, $"triangle {t / 3} of {shape} has no area");
            // Still closed and facing out: each front points away from the axis or the caps' centre.
            var centre = (a + b + c) / 3f;
            var (min, max) = m.Extent();
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre - ((min + max) * 0.5f)) > 0f, $"triangle {t / 3} of {shape} faces in");
        }
    }
}
