/*
 * Checks the mesh simplifier for colliders from both sides of its triangle budget: a dense torus
 * has to come back coarse yet true to its shape, and a box that already fits has to come back
 * untouched. The torus test runs the source mesh and the result through the same Facing helper, so
 * winding is compared by sign and no direction is assumed.
 */
using System.Numerics;
using Praline.Engine.Meshes;
using Praline.Game.Props;

namespace Praline.Game.Tests.Props;

public class CollisionMeshTests
{
    [Fact]
    public void Cluster_FineTorus_WithinBudgetOnTheSurfaceWoundOutwardWithItsHole()
    {
        var mesh = Shapes.Torus(1f, 0.35f, 64, 32).ToMesh("Torus");
        Assert.True(mesh.triangles.Length / 3 > 2000);

        var (vertices, triangles) = CollisionMesh.Cluster(mesh.vertices, mesh.triangles, 240);

        Assert.InRange(triangles.Length / 3, 60, 240);
        foreach (var v in vertices)
        {
            // Within a cell of the tube's surface, and never across the hole.
            var ring = new Vector3(v.X, 0f, v.Z);
            // The tube's centre line is the unit circle in the XZ plane, so normalising the
            // flattened vertex gives its nearest point there. A vertex at (1.35, 0, 0) yields 0;
            // one near the middle of the hole yields about 0.65 and fails.
            var fromTube = Vector3.Distance(v, Vector3.Normalize(ring)) - 0.35f;
            Assert.InRange(fromTube, -0.2f, 0.05f);
        }

        // Every triangle turns the way the render mesh's do, seen from outside the tube.
        var rendered = Facing(mesh.vertices, mesh.triangles, 0);
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var facing = Facing(vertices, triangles, t);
            Assert.True(facing == 0 || facing == rendered, $"triangle {t / 3} of {triangles.Length / 3} is wound the other way: {vertices[triangles[t]]} {vertices[triangles[t + 1]]} {vertices[triangles[t + 2]]}");
        }
    }

    // +1 or -1 as the triangle turns seen from outside; 0 for one standing edge-on to the surface.
    private static int Facing(Vector3[] vertices, int[] triangles, int t)
    {
        var a = vertices[triangles[t]];
        var b = vertices[triangles[t + 1]];
        var c = vertices[triangles[t + 2]];
        var centre = (a + b + c) / 3f;
        var outward = centre - Vector3.Normalize(new Vector3(centre.X, 0f, centre.Z));
        // The cosine between the triangle's normal and the outward direction; below 0.3, more than
        // about 72 degrees off, the sign says too little to judge.
        var cos = Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), Vector3.Normalize(outward));
        return MathF.Abs(cos) < 0.3f ? 0 : MathF.Sign(cos);
    }

    [Fact]
    public void Cluster_WithinBudget_SameArrays()
    {
        var mesh = Shapes.Box(Vector3.One).ToMesh("Box");

        var (vertices, triangles) = CollisionMesh.Cluster(mesh.vertices, mesh.triangles, 240);

        // Same compares references, so even an equal copy would fail.
        Assert.Same(mesh.vertices, vertices);
        Assert.Same(mesh.triangles, triangles);
    }
}
