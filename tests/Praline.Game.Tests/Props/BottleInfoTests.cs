/*
 * Checks how a bottle follows its plans, bends its open part and throws that part away. Each test
 * makes its own PropsWorld first and takes the bottle from it, then sets the bottle's fields
 * directly before calling it. Movement and delayed destruction show only after world.Host.Step,
 * while bending and initialising are checked straight after the call.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Curves;
using Praline.Engine.Deform;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Game.Props;

namespace Praline.Game.Tests.Props;

public class BottleInfoTests
{
    /// <summary>
    /// Speed is the fraction of the remaining distance covered per frame, held within 0 to 1. At
    /// 0.35, three frames leave 0.65 x 0.65 x 0.65 = 0.274625, so the bottle stands at 7.25375 of
    /// 10. At 1.5 it lands on the target; unclamped, it would overshoot to 11.25.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.274625f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1.5f, 0f)]
    public void Update_ThreeFramesUnderPlan_LeavesRemainingFractionOfDistance(float speed, float remaining)
    {
        using var world = new PropsWorld();
        var bottle = world.Bottle(Vector3.Zero);
        var target = new Node("Target") { Position = new Vector3(10f, 0f, 0f), LocalRotation = Mathx.Euler(0f, 90f, 0f) };
        bottle.bottlePlans = [new BottlePlan { statusName = BottleStatusName.Tearing, properTr = target, speed = speed }];
        bottle.Node.LocalPosition = Vector3.Zero;

        bottle.SetBottleStatus(BottleStatusName.Tearing);
        world.Host.Step(3);

        Assert.Equal(10f * (1f - remaining), bottle.Node.Position.X, 4);
    }

    [Fact]
    public void SetBottleStatus_StatusWithoutPlan_LeavesBottleStandingStill()
    {
        using var world = new PropsWorld();
        var bottle = world.Bottle(Vector3.Zero);
        var target = new Node("Target") { Position = new Vector3(10f, 0f, 0f) };
        bottle.bottlePlans = [new BottlePlan { statusName = BottleStatusName.Tearing, properTr = target }];
        bottle.Node.LocalPosition = new Vector3(1f, 2f, 3f);

        // The only plan is for Tearing, so this lookup finds nothing: the current plan becomes
        // null and the frames that follow must not move the bottle.
        bottle.SetBottleStatus(BottleStatusName.PuttingIn);
        world.Host.Step(5);

        Assert.Null(bottle.nowBottlePlan);
        Assert.Equal(new Vector3(1f, 2f, 3f), bottle.Node.LocalPosition);
    }

    [Fact]
    public void InitializeBottle_OpenPartWithoutBend_AddsOneBendWithDesignerOffsetAndRotation()
    {
        using var world = new PropsWorld();
        var bottle = world.Bottle(Vector3.Zero);
        var part = bottle.openPart!;
        // Bends already on the part go at once, so the one counted below must have been added by
        // InitializeBottle.
        foreach (var existing in part.GetComponents<BendDeformer>())
        {
            Component.DestroyImmediate(existing);
        }

        bottle.bendOffset = new Vector3(0f, 0.5f, 0f);
        bottle.bendGizmoRot = new Vector3(0f, 0f, 90f);
        bottle.InitializeBottle([new BottlePlan { statusName = BottleStatusName.Initialized }]);
        // A second call must reuse the bend rather than stack another, and its empty plan list
        // leaves no current plan.
        bottle.InitializeBottle([]);

        var bend = Assert.Single(part.GetComponents<BendDeformer>());
        Assert.Equal(new Vector3(0f, 0.5f, 0f), bend.Offset);
        Assert.Equal(new Vector3(0f, 0f, 90f), bend.GizmoRotation);
        Assert.Null(bottle.nowBottlePlan);
    }

    [Theory]
    [InlineData(0.5f, 30f, -2f)]
    [InlineData(1f, 60f, -4f)]
    [InlineData(3f, 60f, -4f)]
    [InlineData(-1f, 0f, 0f)]
    public void UpdateOpenPart_Fraction_BendsAndShiftsGizmoWithinBounds(float perone, float angle, float gizmoX)
    {
        using var world = new PropsWorld();
        var bottle = world.Bottle(Vector3.Zero);
        bottle.angleMax = 60f;
        bottle.movePosX = -4f;
        // The curve returns its own input from 0 to 4, so it would not hide a missing clamp: a
        // fraction of 3 would give -12 instead of -4. At 0.5 the results are half of 60 and half
        // of -4.
        bottle.gizmoPosCurve = new Curve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(4f, 4f, 1f, 1f));
        var bend = bottle.OpenPartBendDeformer!;

        bottle.UpdateOpenPart(perone);

        Assert.Equal(angle, bend.Angle, 4);
        Assert.Equal(new Vector3(gizmoX, 0f, 0f), bend.GizmoPosition);
    }

    [Fact]
    public void CastAwayOpenPart_Called_DetachesFlingsAndDestroysAfterTwoSeconds()
    {
        using var world = new PropsWorld();
        var bottle = world.Bottle(Vector3.Zero);
        var part = bottle.openPart!;
        // Gives the part a Deformable for the call to switch off along with its bend.
        part.AddComponent<Deformable>();
        bottle.Node.Position = new Vector3(0f, 5f, 0f);

        bottle.CastAwayOpenPart();
        // The repeated call must not add a second Rigidbody, which Assert.Single below would
        // catch.
        bottle.CastAwayOpenPart();

        Assert.Null(part.Parent);
        var rb = Assert.Single(part.GetComponents<Rigidbody>());
        Assert.True(rb.useGravity);
        Assert.False(part.GetComponent<BendDeformer>()!.Enabled);
        Assert.False(part.GetComponent<Deformable>()!.Enabled);

        world.Host.Step(1);
        Assert.True(rb.velocity.X > 5f);
        Assert.True(rb.velocity.Z < 0f);

        // The part still lives after 116 frames in all and is gone by 126, which brackets the
        // two-second delay without fixing the exact frame.
        world.Host.Step(115);
        Assert.True(part.Alive());
        world.Host.Step(10);
        Assert.False(part.Alive());
    }
}
