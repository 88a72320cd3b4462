/*
 * Tests the data side of SimpleAnim without running a frame: how a quantity is read from and
 * written to a node, how plans answer queries, how curves are copied, and what is computed when
 * the component wakes. AnimFixture.Make fills in the plans while the node is inactive and then
 * activates it, so the waking code sees complete data. MakeAnimCurvTr writes a quantity and
 * GetNowStandardValue reads it back; what both act on depends on the graphic components the node
 * has.
 */
using System.Numerics;
using Praline.Engine.Curves;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.UI;
using Praline.Game.UI;
using static Praline.Game.Tests.UI.AnimFixture;
using Q = Praline.Game.UI.AnimCurv_ControlThingEnum;

namespace Praline.Game.Tests.UI;

public class SimpleAnimModelTests
{
    [Fact]
    public void Alpha_ImageAndLabel_OnlyLabelChanges()
    {
        using var host = new HeadlessHost();
        Image? image = null;
        Label? label = null;
        var anim = Make(n =>
        {
            // The image is added first, so a rule that took the first graphic on the node would
            // fail this test: the label has to win.
            image = n.AddComponent<Image>();
            label = n.AddComponent<Label>();
        });

        anim.MakeAnimCurvTr(Q.Alpha, 0.25f);

        Assert.Equal(0.25f, label!.color.a);
        Assert.Equal(1f, image!.color.a);
        Assert.Equal(0.25f, anim.GetNowStandardValue(Q.Alpha));
    }

    [Fact]
    public void Quantities_NodeWithoutGraphic_ActOnLocalPosition()
    {
        using var host = new HeadlessHost();
        var anim = Make(null);
        anim.Node.LocalPosition = new Vector3(1f, 2f, 3f);

        anim.MakeAnimCurvTr(Q.Alpha, 0f);
        anim.MakeAnimCurvTr(Q.PositionX, 10f);
        anim.MakeAnimCurvTr(Q.PositionY, 20f);
        anim.MakeAnimCurvTr(Q.PositionZ, 30f);

        // Without a graphic there is no alpha to change: the write of 0 is dropped and the read
        // gives 1.
        Assert.Equal(1f, anim.GetNowStandardValue(Q.Alpha));
        Assert.Equal(new Vector3(10f, 20f, 30f), anim.Node.LocalPosition);
        Assert.Equal(30f, anim.GetNowStandardValue(Q.PositionZ));
    }

    [Fact]
    public void Quantities_NodeWithGraphic_PositionsAreAnchoredAndZIsNothing()
    {
        using var host = new HeadlessHost();
        RectTransform? rt = null;
        var anim = Make(n =>
        {
            rt = n.AddComponent<RectTransform>();
            n.AddComponent<RawImage>();
        });
        // A depth of 7 is set so that a write to Z would show, and so that the 0 read below cannot
        // be the node's real depth.
        anim.Node.LocalPosition = new Vector3(0f, 0f, 7f);

        anim.MakeAnimCurvTr(Q.PositionX, 15f);
        anim.MakeAnimCurvTr(Q.PositionY, -5f);
        anim.MakeAnimCurvTr(Q.PositionZ, 99f);

        // With a graphic, X and Y go to the anchored position of the RectTransform. Z has no
        // counterpart there, so writing it does nothing and reading it gives 0.
        Assert.Equal(new Vector2(15f, -5f), rt!.anchoredPosition);
        Assert.Equal(7f, anim.Node.LocalPosition.Z);
        Assert.Equal(0f, anim.GetNowStandardValue(Q.PositionZ));
        Assert.Equal(-5f, anim.GetNowStandardValue(Q.PositionY));
    }

    [Fact]
    public void Scale_ReadsXWritesAllAxes_UndeclaredQuantityIsIgnored()
    {
        using var host = new HeadlessHost();
        var anim = Make(null);
        anim.Node.LocalScale = new Vector3(2f, 1f, 1f);
        // A number that is no declared quantity, to reach the fall-through case of both reading
        // and writing.
        var undeclared = (Q)2;

        Assert.Equal(2f, anim.GetNowStandardValue(Q.LocalScale));
        // Writing back the value just read is not neutral: only X is read, but all three axes are
        // written, so (2, 1, 1) becomes (2, 2, 2).
        anim.MakeAnimCurvTr(Q.LocalScale, anim.GetNowStandardValue(Q.LocalScale));
        Assert.Equal(new Vector3(2f), anim.Node.LocalScale);

        anim.MakeAnimCurvTr(undeclared, 5f);
        anim.UpdateThisAnimCurv(Linear(undeclared, 9f, 9f), 0.5f);
        // An unknown quantity reads as 0, and neither the direct write nor the curve update above
        // touches the node.
        Assert.Equal(0f, anim.GetNowStandardValue(undeclared));
        Assert.Equal(new Vector3(2f), anim.Node.LocalScale);
    }

    [Fact]
    public void PlanQueries_DuplicateQuantityAndEmptyPlan_FollowListOrder()
    {
        using var host = new HeadlessHost();
        var first = Linear(Q.LocalScale, 1f, 1f);
        var second = Linear(Q.LocalScale, 4f, 4f);
        var plan = Plan(AnimCurv_SituationEnum.On, first, second);
        var anim = Make(null, plan);

        Assert.Same(first, plan.GetAnimCurvInfo(Q.LocalScale));
        // Both curves last 1 second, and on a tie the earlier one is returned.
        Assert.Same(first, plan.GetLongestAnimCurvInfo());
        Assert.Equal(1f, plan.LongestAnimCurvTime);
        anim.UpdateAnimCurvPlan(plan, 0.5f);
        // Curves are applied in list order, so the later duplicate overwrites the first: the scale
        // ends at 4, although a lookup by quantity returns the first curve.
        Assert.Equal(4f, anim.Node.LocalScale.X);

        // Progress runs from 0 to 1. One curve at 1 is complete, but a second at 0.999 holds back
        // the whole plan.
        first.deltimePerone = 1f;
        second.deltimePerone = 0.999f;
        Assert.True(first.AnimCurvCompleted);
        Assert.False(plan.IsAllAnimCurvsCompleted);
        // A plan without curves counts as complete, so nothing would wait for it.
        Assert.True(Plan(AnimCurv_SituationEnum.Off).IsAllAnimCurvsCompleted);
        Assert.Null(anim.GetAnimCurvPlan(AnimCurv_SituationEnum.After));
    }

    [Fact]
    public void CopiedAnimCurv_Reversed_MirrorsValuesKeepsTimes()
    {
        var info = new AnimCurvInfo(Q.Alpha, new Curve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(1f, 0.5f)));

        var reversed = info.CopiedAnimCurv(true).Keys;
        var plain = info.CopiedAnimCurv(false).Keys;

        // Values change places while times stay put: 0, 1, 0.5 becomes 0.5, 1, 0 at the times 0,
        // 0.25 and 1. This is not a mirror in time, which would move the middle key to 0.75.
        Assert.Equal([(0f, 0.5f), (0.25f, 1f), (1f, 0f)], reversed.Select(k => (k.time, k.value)));
        Assert.Equal([(0f, 0f), (0.25f, 1f), (1f, 0.5f)], plain.Select(k => (k.time, k.value)));
        // Smoothed with weight 0: the middle key's tangent is the mean of its two slopes.
        Assert.Equal((2f + (-1f / 0.75f)) / 2f, reversed[1].inTangent, 4);
        // Even the unreversed copy is a new curve, so changing it leaves the plan's own curve
        // alone.
        Assert.NotSame(info.animCurv, info.CopiedAnimCurv(false));

        // One key has nothing to change places with and no neighbour to give a slope; it must come
        // back unchanged.
        var single = new AnimCurvInfo(Q.Alpha, new Curve(new Keyframe(0.3f, 0.7f))).CopiedAnimCurv(true);
        Assert.Equal((0.3f, 0.7f), (single[0].time, single[0].value));
    }

    [Fact]
    public void Bake_ZeroSpeedBecomesThree_ValuesFollowDeclarationOrder()
    {
        using var host = new HeadlessHost();
        var firstScale = Linear(Q.LocalScale, 0.5f, 2f);
        var secondScale = Linear(Q.LocalScale, 9f, 9f);
        var alpha = Linear(Q.Alpha, 0f, 1f, speed: 1.5f);
        var on = Plan(AnimCurv_SituationEnum.On, firstScale, alpha, secondScale);
        var off = Plan(AnimCurv_SituationEnum.Off, Linear(Q.Alpha, 1f, 0f));
        var anim = Make(n =>
        {
            n.AddComponent<Image>().color = new Color(1f, 1f, 1f, 1f);
            n.LocalScale = new Vector3(3f);
        }, on, off);

        // Only the first curve of a quantity gets the default speed 3 in place of 0. The duplicate
        // keeps 0, and a speed that is already set, such as 1.5, is kept.
        Assert.Equal(3f, firstScale.playSpeedPerone);
        Assert.Equal(0f, secondScale.playSpeedPerone);
        Assert.Equal(1.5f, alpha.playSpeedPerone);
        Assert.Equal(SimpleAnim.DeclaredControlThings, on.standardValues_start.Select(v => v.controlThingEnums));
        // The values stand in the order of DeclaredControlThings, scale first and alpha second.
        // The scale comes from the first scale curve (0.5 to 2), so the 9 of the duplicate does
        // not appear.
        Assert.Equal([0.5f, 0f, 0f, 0f, 0f], on.standardValues_start.Select(v => v.standardValue));
        Assert.Equal([2f, 1f, 0f, 0f, 0f], on.standardValues_end.Select(v => v.standardValue));
        // Off has no scale curve: it bakes the scale the node shows at its end point (untouched: 3).
        Assert.Equal([3f, 1f, 0f, 0f, 0f], off.standardValues_start.Select(v => v.standardValue));
        Assert.Equal([3f, 0f, 0f, 0f, 0f], off.standardValues_end.Select(v => v.standardValue));
        // On/off element starts at the end of its Off plan: hidden.
        Assert.Equal(0f, anim.GetNowStandardValue(Q.Alpha));
    }
}
