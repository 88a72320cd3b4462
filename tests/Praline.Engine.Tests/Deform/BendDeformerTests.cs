/*
 * Checks the bend's geometry against points worked out by hand. By default the bend acts on y from
 * 0 to 1 and curls toward +x: points below stay put, points inside go round an arc, and points
 * above carry on straight along the arc's end. Deformer makes a component on a new node and Bend
 * runs it over a copy of the points, so no frame needs to be stepped.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Deform;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Deform;

public sealed class BendDeformerTests : IDisposable
{
    // A quarter turn over a region of length 1 wraps it onto an arc of radius 2/π.
    private const float R = 2f / MathF.PI;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, since the sines and cosines leave rounding errors that exact equality
    /// would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static Vector3[] Bend(BendDeformer d, params Vector3[] points)
    {
        // Apply writes into the array it is given, so a copy keeps the caller's points. The empty
        // normals array bends positions alone.
        var v = (Vector3[])points.Clone();
        d.Apply(v, []);
        return v;
    }

    private static BendDeformer Deformer(float angle)
    {
        var d = new Node("bend").AddComponent<BendDeformer>();
        d.Angle = angle;
        return d;
    }

    [Fact]
    public void Apply_QuarterTurn_MatchesHandComputedPoints()
    {
        var d = Deformer(90f);
        var r = Bend(d, new(0, -0.5f, 0.3f), new(0, 1, 0), new(0, 2, 0), new(0.1f, 0.5f, 0.2f));
        Near(new Vector3(0, -0.5f, 0.3f), r[0]);
        Near(new Vector3(R, R, 0), r[1]);
        // One unit past the region, where the axis has turned to +x, so the extra length is added
        // to x and not to y.
        Near(new Vector3(R + 1f, R, 0), r[2]);

        // Halfway round (45°), 0.1 closer to the centre of curvature: radius R - 0.1.
        var k = (R - 0.1f) * MathF.Sqrt(0.5f);
        Near(new Vector3(R - k, k, 0.2f), r[3]);
    }

    [Fact]
    public void Apply_NegativeAngleAndFactor_CurlTheOtherWay()
    {
        var d = Deformer(-45f);
        // Factor multiplies the angle: -45 * 2 = -90, the quarter turn mirrored to -x.
        d.Factor = 2f;
        var r = Bend(d, new Vector3(0, 1, 0));
        Near(new Vector3(-R, R, 0), r[0]);
    }

    [Fact]
    public void Apply_GizmoOffsetAndRotation_MoveTheBend()
    {
        var d = Deformer(90f);
        // Offset moves the start of the region to y = 1, so y = 0.5 now lies below it and y = 2 is
        // its top.
        d.Offset = new Vector3(0, 1, 0);
        var r = Bend(d, new Vector3(0, 0.5f, 0), new Vector3(0, 2, 0));
        Near(new Vector3(0, 0.5f, 0), r[0]);
        Near(new Vector3(R, 1 + R, 0), r[1]);

        // Turned -90° about z, the gizmo's y runs along the mesh's +x and its x along the mesh's -y.
        d.Offset = Vector3.Zero;
        d.GizmoPosition = new Vector3(1, 0, 0);
        d.GizmoRotation = new Vector3(0, 0, -90);
        r = Bend(d, new Vector3(0.5f, 0, 0), new Vector3(2, 0, 0));
        Near(new Vector3(0.5f, 0, 0), r[0]);
        // The point is (0, 1, 0) in the gizmo's frame and bends to (R, R, 0) there; turned back,
        // that is (R, -R, 0), and the gizmo's position adds 1 to x.
        Near(new Vector3(1 + R, -R, 0), r[1]);
    }

    [Fact]
    public void Apply_Normals_TurnWithTheSurface()
    {
        var d = Deformer(90f);
        var v = new[] { new Vector3(0, 1, 0), new Vector3(0, -1, 0) };
        var n = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 0) };
        d.Apply(v, n);
        // At the top the surface has turned the full 90°, which takes +x to -y; the vertex below
        // the region keeps its normal.
        Near(new Vector3(0, -1, 0), n[0]);
        Near(new Vector3(1, 0, 0), n[1]);
    }

    [Fact]
    public void Apply_ZeroAngle_LeavesMeshAlone()
    {
        var d = Deformer(0f);
        var r = Bend(d, new Vector3(0.3f, 0.7f, 0.1f));
        Assert.Equal(new Vector3(0.3f, 0.7f, 0.1f), r[0]);
    }

    [Fact]
    public void Apply_ArcLengthAlongAxis_IsKept()
    {
        var d = Deformer(120f);
        var line = Enumerable.Range(0, 101).Select(i => new Vector3(0, i / 100f, 0)).ToArray();
        var r = Bend(d, line);
        var length = 0f;
        for (var i = 1; i < r.Length; i++)
        {
            length += Vector3.Distance(r[i - 1], r[i]);
        }

        // The sum of 100 chords falls short of the true arc by only about 0.00002, well inside
        // three decimals.
        Assert.Equal(1f, length, 3);
    }

    [Fact]
    public void Version_MovesOnlyOnRealChange()
    {
        var d = Deformer(10f);
        var v = d.Version;
        // Setting the value it already has must not count as a change, or whatever watches Version
        // would rebuild for nothing.
        d.Angle = 10f;
        Assert.Equal(v, d.Version);
        d.GizmoPosition = new Vector3(0.1f, 0, 0);
        Assert.True(d.Version > v);
    }
}
