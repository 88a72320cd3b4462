/*
 * Checks how a Deformable drives the deformers on its node: on a frame step it bends a copy of the
 * mesh and puts that copy in the MeshFilter, leaving the original as it was. Strip builds the
 * node, each test adds a BendDeformer, and host.Step() must run before the result is read. Mesh
 * versions show whether a rebuild took place, and bounds show the shape.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Deform;
using Praline.Engine.Loop;
using Praline.Engine.Meshes;
using Praline.Engine.Rendering;

namespace Praline.Engine.Tests.Deform;

public sealed class DeformableTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The box is centred, so its top at y = 1 meets the end of the default bend region, and its
    /// sides lie at x = ±0.05.
    /// </summary>
    private static (Node Node, Mesh Original, Deformable Host) Strip()
    {
        var node = new Node("strip");
        var original = Shapes.Box(new Vector3(0.1f, 2f, 0.1f)).ToMesh("Box");
        node.AddComponent<MeshFilter>().sharedMesh = original;
        node.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        var hostComponent = node.AddComponent<Deformable>();
        return (node, original, hostComponent);
    }

    [Fact]
    public void Deformer_AddedAtRuntime_BendsTheDrawnCopyNotTheOriginal()
    {
        var (node, original, deformable) = Strip();
        // A snapshot of the values, so that a bend written into the original's own array would
        // show up below.
        var before = (Vector3[])original.vertices.Clone();
        var bend = node.AddComponent<BendDeformer>();
        bend.Angle = 90f;
        host.Step();

        var drawn = node.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(deformable.DeformedMesh, drawn);
        Assert.NotSame(original, drawn);
        Assert.Equal(before, original.vertices);
        // A quarter turn carries the top to x = 2/π, about 0.64, far beyond the straight strip's
        // 0.05.
        Assert.True(drawn.bounds.Max.X > 0.5f, $"the top should curl toward +x: {drawn.bounds}");
        Assert.True(node.GetComponent<MeshRenderer>()!.bounds.Max.X > 0.5f);
    }

    [Fact]
    public void Rebuild_OnlyWhenADeformerChanges()
    {
        var (node, _, deformable) = Strip();
        var bend = node.AddComponent<BendDeformer>();
        bend.Angle = 30f;
        host.Step();
        var version = deformable.DeformedMesh!.Version;
        // Frames that pass with no deformer changed must leave the mesh's version alone.
        host.Step(3);
        Assert.Equal(version, deformable.DeformedMesh.Version);

        bend.Angle = 60f;
        host.Step();
        Assert.True(deformable.DeformedMesh.Version > version);

        version = deformable.DeformedMesh.Version;
        // Switching a deformer off counts as a change too: the copy is rebuilt without it and
        // returns to a half width of 0.05, under the 0.06 limit.
        bend.Enabled = false;
        host.Step();
        Assert.True(deformable.DeformedMesh.Version > version);
        Assert.True(deformable.DeformedMesh.bounds.Max.X < 0.06f, "switched off, the bend is undone");
    }

    [Fact]
    public void HostSwitchedOff_KeepsLastShape()
    {
        var (node, _, deformable) = Strip();
        var bend = node.AddComponent<BendDeformer>();
        bend.Angle = 90f;
        host.Step();
        var shape = (Vector3[])deformable.DeformedMesh!.vertices.Clone();
        // The host goes off before the deformer changes, so neither the disabled bend nor its new
        // angle may reach the mesh in the next frames.
        deformable.Enabled = false;
        bend.Enabled = false;
        bend.Angle = 10f;
        host.Step(2);
        Assert.Equal(shape, deformable.DeformedMesh.vertices);
    }

    [Fact]
    public void Clone_BendsItsOwnCopy()
    {
        var (node, original, _) = Strip();
        var bend = node.AddComponent<BendDeformer>();
        bend.Angle = 90f;
        host.Step();
        // Cloned after a step, when the source's filter already holds the bent copy. The clone
        // must still start from the original mesh, or its own bend would be added to the first.
        var clone = EngineObject.Instantiate(node);
        clone.GetComponent<BendDeformer>()!.Angle = 20f;
        host.Step();

        var a = node.GetComponent<MeshFilter>()!.sharedMesh!;
        var b = clone.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.NotSame(a, b);
        Assert.Same(original, clone.GetComponent<Deformable>()!.OriginalMesh);
        // At 90° the strip reaches about 0.64 in x, at 20° only about 0.22, so a shared mesh or
        // angle would fail here.
        Assert.True(a.bounds.Max.X > b.bounds.Max.X);
    }
}
