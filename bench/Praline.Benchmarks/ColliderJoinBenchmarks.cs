using System.Numerics;
using BenchmarkDotNet.Attributes;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// The first physics step after many colliders join at once, as when a level's props are cloned
/// from templates: <see cref="HullClones"/> drops clones of one convex mesh piece into the world.
/// With <see cref="SharedMesh"/> off every clone's points differ a little, so no two share a hull:
/// what each clone cost before hulls were shared.
/// </summary>
[MemoryDiagnoser]
public class ColliderJoinBenchmarks
{
    private HeadlessHost? host;
    private Node? template;
    private static int nudges;

    /// <summary>How many colliders join.</summary>
    [Params(200)]
    public int Count { get; set; }

    /// <summary>Whether the clones hold the same points (one template), or each its own.</summary>
    [Params(true, false)]
    public bool SharedMesh { get; set; }

    /// <summary>A world with a floor and a template piece, kept in a scene that does not run.</summary>
    [IterationSetup(Target = nameof(HullClones))]
    public void SetUpClones()
    {
        NewHost();
        var templates = new Scene("templates");
        using (Scene.BuildInto(templates))
        {
            template = new Node("piece");
            var collider = template.AddComponent<MeshCollider>();
            var (vertices, triangles) = Chunk(0f);
            collider.SetMesh(vertices, triangles);
            collider.convex = true;
            template.AddComponent<Rigidbody>();
        }

        // The hull of the template's points made once already, as a game that built this level before.
        if (SharedMesh)
        {
            Clone(0, template);
            host!.Step();
        }
    }

    /// <summary>Clones the piece <see cref="Count"/> times and runs the frame whose step takes them in.</summary>
    [Benchmark]
    public void HullClones()
    {
        for (var i = 0; i < Count; i++)
        {
            var clone = Clone(i + 1, template!);
            if (!SharedMesh)
            {
                var collider = clone.GetComponent<MeshCollider>()!;
                var (vertices, triangles) = Chunk(++nudges);
                collider.SetMesh(vertices, triangles);
            }
        }

        host!.Step();
    }

    /// <summary>Releases the world.</summary>
    [IterationCleanup]
    public void TearDown()
    {
        host?.Dispose();
        host = null;
    }

    private void NewHost()
    {
        host?.Dispose();
        host = new HeadlessHost(frameTime: 0.02f);
        var floor = new Node("floor") { Position = new Vector3(0f, -0.5f, 0f) };
        floor.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
    }

    private static Node Clone(int i, Node template) =>
        EngineObject.Instantiate(template, new Vector3((i % 15 * 0.4f) - 3f, 0.5f + (i / 225 * 0.4f), ((i / 15) % 15 * 0.4f) - 3f), Quaternion.Identity);

    /// <summary>A lopsided chunk of 68 points (two rings of 34), about 0.25 across; <paramref name="nudge"/> moves its points a little.</summary>
    private static (Vector3[] Vertices, int[] Triangles) Chunk(float nudge)
    {
        const int Ring = 34;
        var vertices = new Vector3[2 * Ring];
        for (var k = 0; k < Ring; k++)
        {
            var a = (2f * MathF.PI * k / Ring) + (1e-4f * nudge);
            var r = 0.1f + (0.02f * (k % 3));
            vertices[k] = new Vector3(r * MathF.Cos(a), -0.04f, 0.7f * r * MathF.Sin(a));
            vertices[Ring + k] = new Vector3(0.8f * r * MathF.Cos(a), 0.05f, 0.56f * r * MathF.Sin(a));
        }

        var triangles = new int[Ring * 6];
        for (var k = 0; k < Ring; k++)
        {
            var k1 = (k + 1) % Ring;
            triangles[(6 * k) + 0] = k;
            triangles[(6 * k) + 1] = k1;
            triangles[(6 * k) + 2] = Ring + k;
            triangles[(6 * k) + 3] = k1;
            triangles[(6 * k) + 4] = Ring + k1;
            triangles[(6 * k) + 5] = Ring + k;
        }

        return (vertices, triangles);
    }
}
