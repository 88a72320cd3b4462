using Praline.Engine.Core;
using Praline.Engine.Curves;
using Praline.Game.UI;

namespace Praline.Game.Tests.UI;

/// <summary>Builds curve-animated nodes the way content does: data filled in before the component wakes.</summary>
internal static class AnimFixture
{
    /// <summary>64 frames per second: every progress step below is an exact binary fraction.</summary>
    public const float FrameTime = 1f / 64f;

    public static SimpleAnim Make(Action<Node>? setup, params AnimCurvPlan[] plans) => Make("Anim", setup, plans);

    public static SimpleAnim Make(string name, Action<Node>? setup, params AnimCurvPlan[] plans)
    {
        var node = new Node(name);
        node.SetActive(false);
        setup?.Invoke(node);
        var anim = node.AddComponent<SimpleAnim>();
        anim.animCurvPlans.AddRange(plans);
        node.SetActive(true);
        return anim;
    }

    public static AnimCurvPlan Plan(AnimCurv_SituationEnum situation, params AnimCurvInfo[] infos)
    {
        var plan = new AnimCurvPlan { animCurv_situationEnum = situation };
        plan.animCurvInfos.AddRange(infos);
        return plan;
    }

    public static AnimCurvInfo Linear(AnimCurv_ControlThingEnum q, float from, float to, float speed = 0f) =>
        new(q, Curve.Linear(0f, from, 1f, to)) { playSpeedPerone = speed };
}
