using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

/// <summary>Small scenes the physics tests share.</summary>
internal static class PhysicsFixtures
{
    /// <summary>A static floor: a 20 x 1 x 20 box whose top is at y = 0.</summary>
    public static Node Floor(int layer = 0)
    {
        var floor = new Node("floor") { Layer = layer, Position = new Vector3(0f, -0.5f, 0f) };
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        return floor;
    }

    /// <summary>A dynamic box with a collider of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public static Rigidbody Box(Vector3 position, float size = 0.2f, int layer = 0, string name = "box")
    {
        var node = new Node(name) { Layer = layer, Position = position };
        node.AddComponent<BoxCollider>().size = new Vector3(size);
        return node.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// A thin open bowl (one sheet of triangles, no wall thickness): a spherical cap of radius
    /// <paramref name="radius"/> opening upward, its lowest point at the node's origin. With
    /// <paramref name="faceInward"/> false the triangles face away from where the pieces fall.
    /// </summary>
    public static (Vector3[] Vertices, int[] Triangles) BowlMesh(float radius, int rings, int segments, bool faceInward)
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        for (var r = 1; r <= rings; r++)
        {
            // From the bottom (polar angle 0) up to the rim at 90 degrees.
            var polar = MathF.PI / 2f * r / rings;
            for (var s = 0; s < segments; s++)
            {
                var azimuth = 2f * MathF.PI * s / segments;
                vertices.Add(new Vector3(
                    radius * MathF.Sin(polar) * MathF.Cos(azimuth),
                    radius * (1f - MathF.Cos(polar)),
                    radius * MathF.Sin(polar) * MathF.Sin(azimuth)));
            }
        }

        var triangles = new List<int>();
        void Add(int a, int b, int c)
        {
            // (b - a) x (c - a) points up at the bottom for (a, b, c) as built here, that is inward.
            if (faceInward)
            {
                triangles.AddRange([a, b, c]);
            }
            else
            {
                triangles.AddRange([a, c, b]);
            }
        }

        for (var s = 0; s < segments; s++)
        {
            Add(0, 1 + ((s + 1) % segments), 1 + s);
        }

        for (var r = 1; r < rings; r++)
        {
            var inner = 1 + ((r - 1) * segments);
            var outer = 1 + (r * segments);
            for (var s = 0; s < segments; s++)
            {
                var s1 = (s + 1) % segments;
                Add(inner + s, inner + s1, outer + s);
                Add(inner + s1, outer + s1, outer + s);
            }
        }

        return (vertices.ToArray(), triangles.ToArray());
    }
}
