using System.Numerics;
using BenchmarkDotNet.Attributes;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Sorvel;

namespace Praline.Benchmarks;

/// <summary>
/// The liquid surface. The grid updates are reported per sample (one operation per sample), so they
/// read directly against tools/surface-ref, which prints ns/sample/update for the same arithmetic;
/// the physics step with a body in the push pass and the mesh refresh are reported per call, with
/// their allocations.
/// </summary>
[MemoryDiagnoser]
public class SurfaceBenchmarks
{
    private const int Small = 50;
    private const int Large = 256;

    private SorvelGrid small = null!;
    private SorvelGrid large = null!;
    private HeadlessHost host = null!;
    private SorvelSurface surface = null!;
    private Node body = null!;
    private int updates;

    /// <summary>Two awake grids with a bump in the middle, set up like the reference (c = 1, 10 x 10 units).</summary>
    [GlobalSetup]
    public void Setup()
    {
        small = MakeGrid(Small);
        large = MakeGrid(Large);

        // A 50 x 50 bowl-sized surface with a body listed on it, as in the dipping stage.
        host = new HeadlessHost(frameTime: 0.02f);
        var node = new Node("Liquid");
        node.AddComponent<MeshFilter>();
        node.AddComponent<MeshRenderer>();
        node.AddComponent<BoxCollider>();
        surface = node.AddComponent<SorvelSurface>();
        surface.Descriptor = DataAsset.Create<SorvelDescriptor>();
        body = new Node("Body") { Position = new Vector3(5f, 0f, 5f) };
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var sphere = body.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        sphere.isTrigger = true;
        body.AddComponent<SorvelInteractor>();
        host.Step(2);
        if (surface.InteractorsDetected.Count != 1)
        {
            throw new InvalidOperationException("The body did not touch the surface.");
        }
    }

    /// <summary>Shuts the engine down.</summary>
    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One grid update of a 50 x 50 surface, per sample.</summary>
    [Benchmark(OperationsPerInvoke = Small * Small)]
    public void Update50x50() => Step(small, Small);

    /// <summary>One grid update of a 256 x 256 surface, per sample.</summary>
    [Benchmark(OperationsPerInvoke = Large * Large)]
    public void Update256x256() => Step(large, Large);

    /// <summary>
    /// The surface's physics step with one body moving through it: awake check, push pass over the
    /// samples under the body, one grid update.
    /// </summary>
    [Benchmark]
    public void PhysicsStepWithBody()
    {
        // Bob up and down a little, so the body keeps pushing.
        body.Position = new Vector3(5f, (updates++ & 1) == 0 ? 0.01f : -0.01f, 5f);
        surface.UpdateAwakeStatus();
        surface.UpdateCollidingObjectsInteraction();
        surface.UpdateDataGrid();
    }

    /// <summary>The per-frame mesh refresh of an awake 50 x 50 surface: vertices handed over, normals recomputed.</summary>
    [Benchmark]
    public void MeshRefresh50x50() => surface.UpdateMesh();

    private void Step(SorvelGrid grid, int resolution)
    {
        // Keep waves running, as the reference does, so the numbers never drift into a still grid.
        if (++updates % 500 == 0)
        {
            grid.SetHeight(resolution / 2, resolution / 2, 1f, true);
        }

        grid.UpdateDataGrid(0.02f, 1f, 3f, 0f);
    }

    private static SorvelGrid MakeGrid(int resolution)
    {
        var grid = new SorvelGrid();
        grid.GenerateDataGrids(resolution, resolution, new bool[resolution * resolution]);
        var spacing = 10f / (resolution - 1);
        grid.SetGeometry(10f, 10f, spacing, spacing);
        grid.SetHeight(resolution / 2, resolution / 2, 1f, false);
        return grid;
    }
}
