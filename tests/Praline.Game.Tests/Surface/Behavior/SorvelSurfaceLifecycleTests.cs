/*
 * Exercises a liquid surface component through its life in a headless game loop: start,
 * initialisation, sleeping and waking, rebuilding and destruction. A test builds a host, attaches
 * a surface with or without a descriptor, and steps the host so that the component starts and
 * updates. It then checks the surface's state together with the mesh, the box collider and the
 * captured log. The surface reads the descriptor's fixed-flag array by reference, so several tests
 * turn on whether that array was replaced or changed in place. The host must exist before the
 * surface, and the first step must run before the generated mesh is read.
 */
using System.Numerics;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Game.Tests.Surface.Support;
using Sorvel;

namespace Praline.Game.Tests.Surface.Behavior;

public class SorvelSurfaceLifecycleTests
{
    /// <summary>
    /// A failed start is not retried on later frames: thirty steps still give a single error line,
    /// and the mesh holder stays empty.
    /// </summary>
    [Fact]
    public void Start_NoDescriptor_LogsOnceStaysUninitializedAndNeverMoves()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(null);

        host.Step(30);

        var errors = host.Log.Messages(LogLevel.Error);
        Assert.Single(errors);
        Assert.StartsWith("Sorvel - (Liquid)", errors[0]);
        Assert.False(surface.IsInitialized);
        Assert.False(surface.IsAwake);
        Assert.Null(surface.MeshFilter!.sharedMesh);
    }

    [Fact]
    public void Start_UnenabledDescriptor_LogsTheStartError()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        // Plain construction skips the enabling that DataAsset.Create performs, so this descriptor
        // has no fixed grid and reports itself uninitialised.
        var surface = SurfaceFixture.Surface(new SorvelDescriptor());

        host.Step(2);

        Assert.False(surface.IsInitialized);
        Assert.Single(host.Log.Messages(LogLevel.Error), e => e.StartsWith("Sorvel - (Liquid)", StringComparison.Ordinal));
    }

    [Fact]
    public void Initialize_NoDescriptor_LogsAndReturnsFalse()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor());
        host.Step();

        // The surface was already running here, so the failed call must also clear IsInitialized
        // rather than leave the earlier state standing.
        surface.Descriptor = null;

        Assert.False(surface.Initialize());
        Assert.False(surface.IsInitialized);
        Assert.Contains("Sorvel - (Liquid) no descriptor attached: Cannot initialize", host.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Fifty samples span 49 gaps, so a side of 10 gives a spacing of 10/49, about 0.204. The ghost
    /// ring adds one sample at each end, hence 52, and ghost index (0, 0) lies one spacing outside
    /// the origin corner.
    /// </summary>
    [Fact]
    public void Start_Default50By50_SpacingGhostRingMeshAndSlab()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(), configure: s => s.showLogMessages = true);

        host.Step();

        Assert.True(surface.IsInitialized);
        Assert.Equal(10f / 49f, surface.SampleSizeX);
        Assert.Equal(10f / 49f, surface.SampleSizeZ);
        Assert.Equal((52, 52), (surface.ResolutionXGhost, surface.ResolutionZGhost));
        Assert.Equal(new Vector3(10f, 0f, 10f), surface.GetPositionFromSample(49, 49, false, false, false));
        Assert.Equal(new Vector3(-surface.SampleSizeX, 0f, -surface.SampleSizeZ), surface.GetPositionFromSample(0, 0, false, false, true));

        var mesh = surface.MeshFilter!.sharedMesh!;
        Assert.Same(surface.GeneratedMesh, mesh);
        Assert.Equal(2500, mesh.vertices.Length);
        // There are 49 by 49 cells, each with two triangles of three indices: 14406 in total.
        Assert.Equal(49 * 49 * 6, mesh.triangles.Length);
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitY, n));

        // The node's origin is a corner of the surface, not its middle, so the slab is centred at
        // half the extent on both axes.
        var slab = surface.Node.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(5f, 0f, 5f), slab.center);
        Assert.Equal(new Vector3(10f, 0.01f, 10f), slab.size);
        Assert.Contains("Sorvel - (Liquid) initializing.", host.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// With 11 samples over 10 units the spacing is 1, so sample (10, 0) at height 0.5 is local
    /// (10, 0.5, 0). Scaling by 2 gives (20, 1, 0), the quarter turn about Y carries it to (0, 1,
    /// -20), and adding the position gives (1, 3, -17).
    /// </summary>
    [Fact]
    public void GetPositionFromSample_WorldSpace_AppliesTheNodesScaleRotationAndPosition()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(11, 11));
        surface.Node.Position = new Vector3(1f, 2f, 3f);
        surface.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        surface.Node.LocalScale = new Vector3(2f, 2f, 2f);
        host.Step();
        surface.SetHeight(10, 0, 0.5f, false);

        var world = surface.GetPositionFromSample(10, 0, true, true, false);

        var expected = Vector3.Transform(new Vector3(10f, 0.5f, 0f), surface.Node.LocalToWorld);
        Assert.True(Vector3.Distance(expected, world) < 1e-4f);
        // The literal result guards against an error shared by LocalToWorld and the surface, which
        // the comparison above could not reveal.
        Assert.True(Vector3.Distance(new Vector3(1f, 3f, 3f - 20f), world) < 1e-4f);
        // Index 11 is one past the last sample. It is refused instead of being extrapolated.
        Assert.Throws<ArgumentException>(() => surface.GetPositionFromSample(11, 0, true, true, false));
    }

    /// <summary>
    /// The version is read after the first step because initialisation itself builds the mesh. From
    /// then on an unchanged number means no refresh took place.
    /// </summary>
    [Fact]
    public void FreshSurface_WithoutInteractors_SleepsAndNeverRefreshesItsMesh()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor());
        host.Step();
        var version = surface.GeneratedMesh!.Version;

        host.Step(20);

        Assert.False(surface.IsAwake);
        Assert.Equal(version, surface.GeneratedMesh.Version);
        Assert.Equal(0f, surface.Grid.CineticEnergy);
    }

    /// <summary>
    /// The checked write raises the awake flag but adds nothing to the stored energy, which is what
    /// the next physics step decides by. Because the surface sleeps again before any simulation,
    /// the written height stays at 0.5 and its neighbour stays at 0.
    /// </summary>
    [Fact]
    public void SetHeight_FullCheck_BetweenSteps_WakesOnlyUntilTheNextStepAndNeverSpreads()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor());
        host.Step();
        var version = surface.GeneratedMesh!.Version;

        surface.SetHeight_FullCheck(20, 20, 0.5f, false);
        Assert.True(surface.IsAwake);

        // The frame's physics step comes before its refresh: the stored energy puts the surface back to sleep.
        host.Step(5);
        Assert.False(surface.IsAwake);
        Assert.Equal(0.5f, surface.GetHeight(20, 20));
        Assert.Equal(0f, surface.GetHeight(21, 20));
        Assert.Equal(version, surface.GeneratedMesh.Version);

        // A frame too short for a physics step refreshes the mesh while the flag still stands.
        surface.SetHeight_FullCheck(20, 20, 0.25f, false);
        host.FrameTime = 0.001f;
        host.Step();
        Assert.NotEqual(version, surface.GeneratedMesh.Version);
        // Mesh vertices are laid out row by row without the ghost ring, so sample (20, 20) is at
        // 20 + 20 * 50 = 1020.
        Assert.Equal(0.25f, surface.GeneratedMesh.vertices[20 + (20 * 50)].Y);
    }

    /// <summary>
    /// Unlike the full-check variant, plain SetHeight does not wake the surface. The grid's
    /// vertices change immediately, while the mesh keeps its version until something else wakes the
    /// surface.
    /// </summary>
    [Fact]
    public void SetHeight_WhileAsleep_ChangesVerticesAtOnceButIsDrawnOnlyAfterWaking()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor());
        host.Step();
        var version = surface.GeneratedMesh!.Version;

        surface.SetHeight(3, 4, 0.3f, false);
        host.Step(3);

        Assert.Equal(0.3f, surface.Grid.Vertices[3 + (4 * 50)].Y);
        Assert.Equal(version, surface.GeneratedMesh.Version);

        // Waking through a different sample is enough, since the refresh is triggered by the
        // surface's flag and not by the sample that was written. The short frame keeps a physics
        // step from clearing that flag first.
        surface.SetHeight_FullCheck(30, 30, 0.2f, false);
        host.FrameTime = 0.001f;
        host.Step();
        Assert.NotEqual(version, surface.GeneratedMesh.Version);
    }

    /// <summary>
    /// Cutting the corners removes triangles but must not alter shading: vertices on the cut edge
    /// still need the slopes of the triangles that are left out, or a visible seam would appear
    /// there.
    /// </summary>
    [Fact]
    public void DrawnRadius_LeavesOutTheCorners_AndShadesTheRestAsTheWholeSurface()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(), configure: s => s.drawnRadius = 0.5f);
        host.Step();
        var all = SorvelMeshBuilder.IndexCount(50, 50);
        var drawn = surface.GeneratedMesh!;
        // A disc inscribed in a square covers pi/4 of it, about 78.5 percent. The bounds of 75 and
        // 90 percent leave room for cells that straddle the edge.
        Assert.InRange(drawn.triangles.Length, all * 3 / 4, all * 9 / 10);

        // A wave over the middle and out to the disc's edge, where drawn triangles meet left-out ones.
        for (var x = 0; x < 50; x++)
        {
            for (var z = 0; z < 50; z++)
            {
                surface.SetHeight_FullCheck(x, z, MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.4f) * 0.3f, false);
            }
        }

        host.FrameTime = 0.001f;
        host.Step();

        // The reference uses the same vertices with the complete triangle list, so any difference
        // in normals can come only from the omitted triangles.
        var whole = drawn.Copy();
        whole.triangles = BuildFlatTriangles(50, 50);
        whole.RecalculateNormals();
        Assert.Equal(whole.normals, drawn.normals);
        // On a flat sheet the equality above would hold trivially. This makes sure the wave really
        // tilted some normals.
        Assert.Contains(drawn.normals, n => n.Y < 0.95f);

        // Re-initialised without it, the surface draws every triangle again.
        surface.drawnRadius = 0f;
        Assert.True(surface.Initialize());
        Assert.Equal(all, surface.GeneratedMesh!.triangles.Length);
    }

    /// <summary>
    /// Only the index list is wanted. The position, normal and texture arrays are there because
    /// BuildFlat fills them too, and must be sized for rx * rz vertices.
    /// </summary>
    private static int[] BuildFlatTriangles(int rx, int rz)
    {
        var triangles = new int[SorvelMeshBuilder.IndexCount(rx, rz)];
        SorvelMeshBuilder.BuildFlat(rx, rz, 1f, 1f, new Vector3[rx * rz], new Vector3[rx * rz], new Vector2[rx * rz], triangles);
        return triangles;
    }

    /// <summary>
    /// Assigning the width rebuilds the surface at once, with no host step in between, and discards
    /// the heights. Zero is raised to 0.001, so five samples are 0.001 / 4 apart and the spacing
    /// never becomes zero.
    /// </summary>
    [Fact]
    public void Width_SetToZero_StoresMinimumAndResetsFlatWithANewMesh()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(5, 5));
        host.Step();
        surface.SetHeight(2, 2, 1f, false);
        var before = surface.GeneratedMesh;

        surface.Width = 0f;

        Assert.Equal(0.001f, surface.Width);
        Assert.Equal(0.001f / 4f, surface.SampleSizeX);
        Assert.Equal(0f, surface.GetHeight(2, 2));
        // Code that keeps a reference to the generated mesh must fetch it again after a size
        // change, because the rebuild replaces the object and hands the new one to the mesh
        // holder.
        Assert.NotSame(before, surface.GeneratedMesh);
        Assert.Same(surface.GeneratedMesh, surface.MeshFilter!.sharedMesh);
        Assert.All(surface.GeneratedMesh!.vertices, v => Assert.Equal(0f, v.Y));
        Assert.Equal(new Vector3(0.001f, 0.01f, 10f), surface.Node.GetComponent<BoxCollider>()!.size);
    }

    [Fact]
    public void Destroy_Uninitializes_EmptiesTheMeshHolderAndLogs()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(), configure: s => s.showLogMessages = true);
        host.Step();
        // The holder is fetched beforehand because only the surface component is destroyed. The
        // node and the holder outlive it, and the holder must not be left pointing at a mesh its
        // owner has given up.
        var filter = surface.MeshFilter!;

        Praline.Engine.Core.EngineObject.DestroyImmediate(surface);

        Assert.Null(filter.sharedMesh);
        Assert.False(surface.IsInitialized);
        Assert.Contains("Sorvel - (Liquid) uninitialized", host.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Here the surface and its mesh holder go together, so teardown has to cope with a holder that
    /// is being destroyed as well, and must do so without logging an error.
    /// </summary>
    [Fact]
    public void DestroyNode_WithItsMeshHolder_UninitializesQuietly()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor());
        host.Step();

        Praline.Engine.Core.EngineObject.Destroy(surface.Node);
        host.Step(2);

        Assert.False(surface.IsInitialized);
        Assert.Null(surface.GeneratedMesh);
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Resizing gives the descriptor a new flag array while the surface goes on with the old one,
    /// so its resolution and flags still agree with each other. The later SetFixed lands in the new
    /// array only, and index 33 of the old one stays false.
    /// </summary>
    [Fact]
    public void SetResolution_SurfaceKeepsItsGridUntilItInitializesAgain()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var descriptor = SurfaceFixture.Descriptor(10, 10);
        var surface = SurfaceFixture.Surface(descriptor);
        host.Step();
        var previous = surface.FixedGridRef;

        descriptor.SetResolution(12, 8);
        descriptor.SetFixed(3, 3, true);

        Assert.Same(previous, surface.FixedGridRef);
        Assert.Equal((10, 10), (surface.ResolutionX, surface.ResolutionZ));
        Assert.False(surface.FixedGridRef[3 + (3 * 10)]);

        // This call adopts the new array and resolution together and rebuilds the mesh with 12 * 8
        // = 96 vertices. True reports that a change was found and taken over.
        Assert.True(surface.InitializeIfDescriptorChanged());
        Assert.Same(descriptor.FixedGridRef, surface.FixedGridRef);
        Assert.Equal((12, 8), (surface.ResolutionX, surface.ResolutionZ));
        Assert.Equal(96, surface.GeneratedMesh!.vertices.Length);
    }

    /// <summary>
    /// SetFixed without a resize writes into the array the surface already shares, so no new
    /// initialisation is needed. The checked write is then refused for the fixed sample and does
    /// not wake the surface.
    /// </summary>
    [Fact]
    public void SetFixed_OnTheDescriptor_IsSeenByTheSurfaceAtOnce()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var descriptor = SurfaceFixture.Descriptor(10, 10);
        var surface = SurfaceFixture.Surface(descriptor);
        host.Step();

        descriptor.SetFixed(4, 4, true);
        surface.SetHeight_FullCheck(4, 4, 1f, false);

        Assert.Equal(0f, surface.GetHeight(4, 4));
        Assert.False(surface.IsAwake);
    }

    /// <summary>
    /// The surface relies on its box slab alone. Other colliders on the node are switched off, not
    /// removed, and a single warning tells the user.
    /// </summary>
    [Fact]
    public void Initialize_SeveralColliders_WarnsDisablesThemAndKeepsTheBox()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor());
        var sphere = surface.Node.AddComponent<SphereCollider>();

        host.Step();

        var warning = Assert.Single(host.Log.Messages(LogLevel.Warning));
        Assert.StartsWith("Sorvel - (Liquid)", warning);
        Assert.False(sphere.Enabled);
        Assert.True(surface.Node.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// Substeps has a floor of 1 and the other four limited values a floor of 0. Damping passes
    /// through untouched, as 42 shows.
    /// </summary>
    [Fact]
    public void OnValidate_ClampsTheTunables()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor());
        surface.substeps = 0;
        surface.propagationSpeed = -1f;
        surface.verticalPushScale = -2f;
        surface.horizontalPushScale = -3f;
        surface.interactorSpeedClamp = -4f;
        surface.damping = 42f;

        surface.ClampTunables();

        Assert.Equal(1, surface.substeps);
        Assert.Equal(0f, surface.propagationSpeed);
        Assert.Equal(0f, surface.verticalPushScale);
        Assert.Equal(0f, surface.horizontalPushScale);
        Assert.Equal(0f, surface.interactorSpeedClamp);
        Assert.Equal(42f, surface.damping);
    }

    /// <summary>
    /// Positive infinity is stored as the largest finite float, while negative infinity and NaN
    /// fall to the 0.001 minimum. NaN needs its own row because it compares false with any bound.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, float.MaxValue)]
    [InlineData(float.NegativeInfinity, 0.001f)]
    [InlineData(float.NaN, 0.001f)]
    [InlineData(float.MaxValue, float.MaxValue)]
    public void WidthAndDepth_OutsideTheFiniteRange_AreClampedAndThePhysicsStepRuns(float extent, float stored)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(5, 5));
        host.Step();

        surface.Width = extent;
        surface.Depth = extent;
        surface.SetHeight(2, 2, 0.5f, false);
        // Running physics after the resize checks that extreme extents do not turn into infinity
        // or NaN in vertices or collider, not merely that the setters clamp.
        host.Step(5);

        Assert.Equal((stored, stored), (surface.Width, surface.Depth));
        Assert.True(float.IsFinite(surface.SampleSizeX) && float.IsFinite(surface.SampleSizeZ));
        Assert.All(surface.GeneratedMesh!.vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{v}"));
        Assert.True(float.IsFinite(surface.Node.GetComponent<BoxCollider>()!.size.X));
    }

    /// <summary>
    /// The values are assigned before the first step, so the start path has to clamp them itself.
    /// NaN becomes 0 here, and a negative substep count becomes 1.
    /// </summary>
    [Fact]
    public void Start_TunablesOutsideTheirBounds_AreClampedBeforeTheFirstUpdate()
    {
        // Content sets these in code, where no field control holds them.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(9, 9), configure: s =>
        {
            s.substeps = -3;
            s.propagationSpeed = float.NaN;
            s.verticalPushScale = float.NaN;
            s.horizontalPushScale = -1f;
            s.interactorSpeedClamp = float.NegativeInfinity;
        });
        host.Step();
        surface.SetHeight(4, 4, 0.5f, false);
        host.Step(3);

        Assert.Equal((1, 0f, 0f, 0f, 0f), (surface.substeps, surface.propagationSpeed, surface.verticalPushScale, surface.horizontalPushScale, surface.interactorSpeedClamp));
        Assert.All(surface.GeneratedMesh!.vertices, v => Assert.False(float.IsNaN(v.Y)));
    }

    /// <summary>
    /// Setting ResolutionX directly leaves the 36 flags of the 6 by 6 grid in place, whereas 5 by 6
    /// needs 30. Sample (0, 1) was stored at index 6 but would be looked up at index 5.
    /// </summary>
    [Fact]
    public void Initialize_FixedGridLongerThanTheResolution_IsRefused()
    {
        // A stale array from a larger grid would be read with the wrong row width.
        using var host = new HeadlessHost(frameTime: 0.02f).Expect("Sorvel - ");
        var descriptor = SurfaceFixture.Descriptor(6, 6);
        descriptor.ResolutionX = 5;
        var surface = SurfaceFixture.Surface(descriptor);

        host.Step();

        Assert.False(surface.IsInitialized);
        Assert.Contains(host.Log.Messages(LogLevel.Error), e => e.StartsWith("Sorvel - (Liquid) descriptor not initialized or its fixed grid does not match", StringComparison.Ordinal));
        // The grid makes the same length check on its own, so callers that bypass the surface are
        // refused too, with an exception instead of a log line.
        Assert.Throws<ArgumentException>(() => new SorvelGrid().GenerateDataGrids(5, 6, new bool[36]));
    }
}
