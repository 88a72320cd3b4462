/*
 * Checks four SorvelUtils geometry helpers against values worked out independently: the box around
 * a transformed box, the velocity of a point on a spinning body, the angular velocity between two
 * rotations, and a point-in-collider query with a margin. The first two are plain vector
 * arithmetic and are called directly. The other two run inside a HeadlessHost that is created
 * before the call and disposed when the test ends.
 */
using System.Numerics;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Sorvel;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Surface.Utils;

public class SorvelUtilsTests
{
    [Fact]
    public void TransformBounds_RotatedScaledMovedBox_HoldsEveryTransformedCorner()
    {
        var box = Bounds.FromMinMax(new Vector3(-1f, 0.5f, 2f), new Vector3(3f, 1.5f, 2.5f));
        var m = Matrix4x4.CreateScale(2f, 0.5f, 1f)
            * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f)
            * Matrix4x4.CreateTranslation(4f, -2f, 1f);

        var result = SorvelUtils.TransformBounds(box, m);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The low three bits of i pick Min or Max for X, Y and Z, so 0 to 7 visits the eight
        // corners; i = 5 (binary 101) gives Max.X, Min.Y, Max.Z.
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? box.Min.X : box.Max.X,
                (i & 2) == 0 ? box.Min.Y : box.Max.Y,
                (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Under a rotation the extremes on different axes come from different corners, so a helper
        // that transformed only Min and Max would fail here.
        Assert.True(Vector3.Distance(min, result.Min) < 1e-4f);
        Assert.True(Vector3.Distance(max, result.Max) < 1e-4f);
    }

    [Fact]
    public void VelocityAtPoint_AddsTheSpinAboutTheCentre()
    {
        // Arguments are point, centre, angular velocity, linear velocity. The offset is (1, 0, 0),
        // its cross product with the spin is (0, 0, -3), and the linear (0, 1, 0) is added to
        // that.
        var v = SorvelUtils.VelocityAtPoint(new Vector3(2f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 3f, 0f), new Vector3(0f, 1f, 0f));

        Assert.Equal(new Vector3(0f, 1f, -3f), v);
    }

    [Fact]
    public void GetAngularVelocity_SmallTurnAboutWorldAxis_IsTwoOverStepTimesTheHalfAngleSine()
    {
        using var host = new HeadlessHost();
        var old = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.1f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 0f)), 0.03f);

        // Multiplying turn on the left applies it after old, which makes its axis a world axis.
        var w = SorvelUtils.GetAngularVelocity(old, turn * old);

        // With a 0.02 step this is 100 * sin(0.015), about 1.49994, slightly under the exact rate
        // 0.03 / 0.02 = 1.5.
        var expected = Vector3.Normalize(new Vector3(1f, 2f, 0f)) * (2f / 0.02f * MathF.Sin(0.015f));
        Assert.True(Vector3.Distance(expected, w) < 1e-3f);
    }

    [Fact]
    public void IsPointInsideCollider_InsideOrWithinTheTolerance()
    {
        using var host = new HeadlessHost();
        var sphere = new EngineNode("Ball").AddComponent<SphereCollider>();
        sphere.radius = 1f;

        Assert.True(SorvelUtils.IsPointInsideCollider(sphere, new Vector3(0.5f, 0f, 0f)));
        // The radius is 1, so this pair places the cut-off between 0.03 and 0.04 outside the
        // surface.
        Assert.True(SorvelUtils.IsPointInsideCollider(sphere, new Vector3(1.03f, 0f, 0f)));
        Assert.False(SorvelUtils.IsPointInsideCollider(sphere, new Vector3(1.04f, 0f, 0f)));
    }
}
