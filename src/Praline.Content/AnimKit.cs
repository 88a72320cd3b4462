using Praline.Engine.Core;
using Praline.Engine.Curves;
using Praline.Game.UI;

namespace Praline.Content;

/// <summary>
/// The curve animations the content gives its elements, as plans for <see cref="SimpleAnim"/>.
/// Times run 0..1 over a plan; a curve's speed is in plans per second.
/// </summary>
public static class AnimKit
{
    private const AnimCurv_ControlThingEnum Scale = AnimCurv_ControlThingEnum.LocalScale;
    private const AnimCurv_ControlThingEnum Alpha = AnimCurv_ControlThingEnum.Alpha;
    private const AnimCurv_ControlThingEnum X = AnimCurv_ControlThingEnum.PositionX;
    private const AnimCurv_ControlThingEnum Y = AnimCurv_ControlThingEnum.PositionY;

    /// <summary>One plan from (quantity, curve, speed) entries.</summary>
    public static AnimCurvPlan Plan(AnimCurv_SituationEnum situation, params (AnimCurv_ControlThingEnum Thing, Curve Curve, float Speed)[] curves)
    {
        var plan = new AnimCurvPlan { animCurv_situationEnum = situation };
        foreach (var (thing, curve, speed) in curves)
        {
            plan.animCurvInfos.Add(new AnimCurvInfo(thing, curve) { playSpeedPerone = speed });
        }

        return plan;
    }

    /// <summary>Adds a curve animation with the given plans to a node.</summary>
    public static SimpleAnim Add(Node n, params AnimCurvPlan[] plans)
    {
        var anim = n.AddComponent<SimpleAnim>();
        anim.animCurvPlans.AddRange(plans);
        return anim;
    }

    /// <summary>Pops in from nothing with a small overshoot.</summary>
    public static AnimCurvPlan PopIn(float speed = 3.5f) => Plan(AnimCurv_SituationEnum.On,
        (Scale, Curves.Smooth((0f, 0f), (0.65f, 1.12f), (1f, 1f)), speed),
        (Alpha, Curves.Smooth((0f, 0f), (0.4f, 1f), (1f, 1f)), speed));

    /// <summary>Shrinks and fades away.</summary>
    public static AnimCurvPlan PopOut(float speed = 4f) => Plan(AnimCurv_SituationEnum.Off,
        (Scale, Curves.Smooth((0f, 1f), (0.3f, 1.08f), (1f, 0f)), speed),
        (Alpha, Curves.Smooth((0f, 1f), (1f, 0f)), speed));

    /// <summary>Fades in (alpha only, scale kept at 1).</summary>
    public static AnimCurvPlan FadeIn(float speed = 3f) => Plan(AnimCurv_SituationEnum.On,
        (Alpha, Curves.Smooth((0f, 0f), (1f, 1f)), speed), (Scale, Curves.Flat((0f, 1f), (1f, 1f)), speed));

    /// <summary>Fades out (alpha only).</summary>
    public static AnimCurvPlan FadeOut(float speed = 4f) => Plan(AnimCurv_SituationEnum.Off,
        (Alpha, Curves.Smooth((0f, 1f), (1f, 0f)), speed), (Scale, Curves.Flat((0f, 1f), (1f, 1f)), speed));

    /// <summary>An endless after-loop of one quantity.</summary>
    public static AnimCurvPlan Loop(params (AnimCurv_ControlThingEnum Thing, Curve Curve, float Speed)[] curves)
    {
        var plan = Plan(AnimCurv_SituationEnum.After, curves);
        plan.useInfiniteLoop = true;
        return plan;
    }

    /// <summary>A gentle breathing pulse of the scale.</summary>
    public static AnimCurvPlan Pulse(float amount = 0.06f, float speed = 0.8f) =>
        Loop((Scale, Curves.Smooth((0f, 1f), (0.5f, 1f + amount), (1f, 1f)), speed));

    /// <summary>
    /// A compliment or message: pops in, holds, then shrinks away, all in one on-plan; it plays once
    /// when switched on and is gone by the end.
    /// </summary>
    public static AnimCurvPlan PopHoldAway(float seconds) => Plan(AnimCurv_SituationEnum.On,
        (Scale, Curves.Flat((0f, 0f), (0.12f, 1.15f), (0.2f, 1f), (0.8f, 1f), (0.92f, 1.08f), (1f, 0f)), 1f / seconds),
        (Alpha, Curves.Flat((0f, 0f), (0.08f, 1f), (0.85f, 1f), (1f, 0f)), 1f / seconds),
        (Y, Curves.Smooth((0f, -30f), (0.2f, 0f), (0.85f, 20f), (1f, 40f)), 1f / seconds));

    /// <summary>The pack's shake while pouring: on and off are instant, the after-loop wobbles it.</summary>
    public static AnimCurvPlan[] Shake() =>
    [
        Plan(AnimCurv_SituationEnum.On, (X, Curves.Flat((0f, 0f), (1f, 0f)), 20f)),
        Plan(AnimCurv_SituationEnum.Off, (X, Curves.Flat((0f, 0f), (1f, 0f)), 20f), (Y, Curves.Flat((0f, 0f), (1f, 0f)), 20f)),
        Loop((X, Curves.Smooth((0f, 0f), (0.25f, 0.07f), (0.5f, 0f), (0.75f, -0.07f), (1f, 0f)), 7f),
            (Y, Curves.Smooth((0f, 0f), (0.5f, 0.09f), (1f, 0f)), 7f)),
    ];

    /// <summary>Hint gestures: an after-loop moving the hand from its rest point (reference pixels).</summary>
    public static AnimCurvPlan Gesture(Curve x, Curve y, float speed) => Loop((X, x, speed), (Y, y, speed));
}
