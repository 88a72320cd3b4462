/*
 * Checks node poses through the parent chain, the Euler convention behind them and the matrices
 * that must agree with them. Tests set local or world values on small hierarchies and compare the
 * other side with positions worked out by hand, within a small tolerance because of float
 * rounding. The last tests cover the version number that tells a node's pose has changed and the
 * ban on parent cycles.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;

namespace Praline.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void SetParent_WorldPositionStays_KeepsWorldPose()
    {
        var parent = new Node("parent") { LocalPosition = new Vector3(1, 2, 3), LocalRotation = Mathx.Euler(0, 90, 0), LocalScale = new Vector3(2, 2, 2) };
        var child = new Node("child") { Position = new Vector3(5, 0, 0), Rotation = Mathx.Euler(10, 20, 30) };
        var worldRot = child.Rotation;

        // The offset from the parent is (4,-2,-3). Undoing the 90 degree y turn gives (3,-2,4),
        // and halving it for the scale gives (1.5,-1,2).
        child.SetParent(parent, worldPositionStays: true);

        Near(new Vector3(5, 0, 0), child.Position);
        Assert.True(Mathx.Angle(worldRot, child.Rotation) < 0.01f);
        // (5,0,0) relative to a parent at (1,2,3), turned 90 degrees about y and scaled by 2.
        Near(new Vector3(1.5f, -1, 2), child.LocalPosition);
        // A world scale of 1 under a parent scaled by 2 leaves 1 / 2 on each axis.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
    }

    [Fact]
    public void SetParent_LocalKept_MovesWithNewParent()
    {
        var parent = new Node("parent") { Position = new Vector3(10, 0, 0) };
        var child = new Node("child") { LocalPosition = new Vector3(0, 1, 0) };

        child.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(0, 1, 0), child.LocalPosition);
        Near(new Vector3(10, 1, 0), child.Position);
        // Only the parent moves, yet the child's world position must follow: (0,0,5) plus its kept
        // local (0,1,0).
        parent.Position = new Vector3(0, 0, 5);
        Near(new Vector3(0, 1, 5), child.Position);
    }

    [Theory]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]   // x turn takes forward down
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]    // y turn takes forward right
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]    // z turn takes right up
    public void Euler_SingleAxis_TurnsLeftHanded(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Mathx.Euler(x, y, z)));

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        var q = Mathx.Euler(30, 40, 50);
        // A quaternion product applies its rightmost factor first, so this reads Y * X * Z but
        // turns about z, then x, then y.
        var stepwise = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * Mathx.Deg2Rad);
        Assert.True(Mathx.Angle(q, stepwise) < 0.01f);
        Near(new Vector3(30, 40, 50), Mathx.ToEuler(q), 0.01f);
    }

    [Fact]
    public void Matrices_AgreeWithPositionsAndEachOther()
    {
        var a = new Node("a") { LocalPosition = new Vector3(1, 0, 0), LocalRotation = Mathx.Euler(0, 0, 90) };
        var b = new Node("b");
        b.SetParent(a, false);
        b.LocalPosition = new Vector3(2, 0, 0);
        b.LocalScale = new Vector3(3, 3, 3);

        Near(b.Position, b.LocalToWorld.Translation);
        // The 90 degree z turn of the parent takes the local (2,0,0) to (0,2,0), and adding the
        // parent's (1,0,0) gives (1,2,0).
        Near(new Vector3(1, 2, 0), b.Position);
        var p = new Vector3(0.5f, -1, 2);
        Near(p, b.InverseTransformPoint(b.TransformPoint(p)));
        Near(Vector3.Transform(p, b.LocalToWorld), b.TransformPoint(p));
        // A matrix times its inverse is the identity; two diagonal elements and one off the
        // diagonal are sampled.
        var identity = b.LocalToWorld * b.WorldToLocal;
        Assert.True(Math.Abs(identity.M11 - 1) < 1e-5 && Math.Abs(identity.M44 - 1) < 1e-5 && Math.Abs(identity.M12) < 1e-5);
    }

    [Fact]
    public void TransformVersion_GrowsForDescendantsOfMovedNode()
    {
        var a = new Node("a");
        var b = new Node("b");
        b.SetParent(a);
        // Reads the pose first, so that a version change caused by working it out could not be
        // mistaken for one caused by the move.
        _ = b.Position;
        var before = b.TransformVersion;

        a.Position = Vector3.One;

        Assert.NotEqual(before, b.TransformVersion);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_Throws()
    {
        var a = new Node("a");
        var b = new Node("b");
        b.SetParent(a);
        // With b already under a, this would close a loop in which neither node has a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
