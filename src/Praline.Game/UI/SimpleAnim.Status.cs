using Praline.Engine.Diagnostics;
using Praline.Engine.UI;

namespace Praline.Game.UI;

public sealed partial class SimpleAnim
{
    /// <summary>The speed a curve left at 0 gets when baked: it plays in a third of a second.</summary>
    public const float DefaultPlaySpeed = 3f;

    public Button? ThisButton => Node.GetComponent<Button>();

    public PointerTrigger? ThisPointerTrigger => Node.GetComponent<PointerTrigger>();

    public bool IsContainButton => ThisButton is not null;

    public bool IsContainPointerTrigger => ThisPointerTrigger is not null;

    /// <summary>An On plan and neither an Off nor an After plan.</summary>
    public bool IsOnlyOnAnim => IsContainSituationEnum(AnimCurv_SituationEnum.On)
        && !IsContainSituationEnum(AnimCurv_SituationEnum.Off)
        && !IsContainSituationEnum(AnimCurv_SituationEnum.After);

    /// <summary>An After plan and neither an On nor an Off plan.</summary>
    public bool IsOnlyAfterAnim => IsContainSituationEnum(AnimCurv_SituationEnum.After)
        && !IsContainSituationEnum(AnimCurv_SituationEnum.On)
        && !IsContainSituationEnum(AnimCurv_SituationEnum.Off);

    public bool IsContainSituationEnum(AnimCurv_SituationEnum _situationEnum) => GetAnimCurvPlan(_situationEnum) is not null;

    /// <summary>Shows the start point (on-only: On at 0; after-only: After at 0; on/off: Off at 1) and blocks presses.</summary>
    public void SetStartStatus()
    {
        GetThisUIDiskProperties();
        PreviewKind(0f, 0f, 1f);
        SetButtonAndPointerTriggerRaycastActive(false);
    }

    /// <summary>Shows the end point (on-only: On at 1; after-only: After at 1; on/off: Off at 0) and accepts presses.</summary>
    public void SetEndStatus()
    {
        GetThisUIDiskProperties();
        PreviewKind(1f, 1f, 0f);
        SetButtonAndPointerTriggerRaycastActive(true);
    }

    /// <summary>Shows the middle point (the same plan at 0.5); presses are left as they are.</summary>
    public void SetMiddletatus()
    {
        GetThisUIDiskProperties();
        PreviewKind(0.5f, 0.5f, 0.5f);
    }

    /// <summary>
    /// Shows the end point, then bakes every plan's start and end values: a quantity's value is its
    /// first curve at 0 (start) or 1 (end), else what the node shows now. A first curve with speed 0
    /// gets <see cref="DefaultPlaySpeed"/>. Writes nothing to the node beyond the end point.
    /// </summary>
    public void SetEndStatusAndBake()
    {
        GetThisUIDiskProperties();
        SetEndStatus();
        Bake(startPass: true);
        Bake(startPass: false);
    }

    /// <summary>Shows one plan at <paramref name="timeValue"/> without touching progress; logs "&lt;name&gt;이 이상" when there is no such plan.</summary>
    public void PreviewAnimStart(AnimCurv_SituationEnum animCurv_SituationEnum, float timeValue)
    {
        var plan = GetAnimCurvPlan(animCurv_SituationEnum);
        if (plan is null)
        {
            Log.Info((tr ?? Node).Name + "이 이상");
            return;
        }

        UpdateAnimCurvPlan(plan, timeValue);
    }

    /// <summary>Shows one plan at its end (1) or its start (0).</summary>
    public void PreviewAnimStart(AnimCurv_SituationEnum animCurv_SituationEnum, bool useEndValue) =>
        PreviewAnimStart(animCurv_SituationEnum, useEndValue ? 1f : 0f);

    /// <summary>
    /// Replaces the curves of the first <paramref name="_animCurv_Situation_to"/> plan by copies of the
    /// first <paramref name="_animCurv_Situation_from"/> plan's curves (progress and speed 0 until the
    /// next baking). Nothing changes when either plan is missing.
    /// </summary>
    public void ReplaceAnimPlan(AnimCurv_SituationEnum _animCurv_Situation_from, AnimCurv_SituationEnum _animCurv_Situation_to, bool isReversedCopy)
    {
        var from = GetAnimCurvPlan(_animCurv_Situation_from);
        var to = GetAnimCurvPlan(_animCurv_Situation_to);
        if (from is null || to is null)
        {
            return;
        }

        // Taken before clearing, so a plan copied onto itself keeps its curves.
        var sources = from.animCurvInfos.ToArray();
        to.animCurvInfos.Clear();
        foreach (var info in sources)
        {
            to.animCurvInfos.Add(new AnimCurvInfo(info.animCurv_controlThing, info.CopiedAnimCurv(isReversedCopy)));
        }
    }

    /// <summary>The Off plan becomes the value-reversed copy of the On plan.</summary>
    public void CopyAnimCurvPlanReversed() => ReplaceAnimPlan(AnimCurv_SituationEnum.On, AnimCurv_SituationEnum.Off, true);

    /// <summary>With a button or a pointer trigger on the node, lets its image catch pointer presses or not.</summary>
    public void SetButtonAndPointerTriggerRaycastActive(bool b)
    {
        if ((IsContainButton || IsContainPointerTrigger) && Node.GetComponent<Image>() is { } image)
        {
            image.raycastTarget = b;
        }
    }

    protected override void Awake()
    {
        SetEndStatusAndBake();
        SetStartStatus();
    }

    protected override void Start()
    {
        if (IsOnlyAfterAnim)
        {
            SetAnim(true, false);
        }
    }

    protected override void OnDestroy()
    {
        // Nothing of it plays after this frame, so the switch-off's first frame is written at once
        // rather than by a routine that would be stopped as soon as it began; a node going away
        // (a message whose time is up) is never drawn again, so it is left as it is, as is a node
        // already inactive. Either way no garbage is made.
        if (Node.ActiveInHierarchy && !Node.IsBeingDestroyed)
        {
            SwitchOffAtOnce();
        }

        StopRoutine(nowAnimRoutine);
    }

    private void PreviewKind(float onlyOn, float onlyAfter, float onOff)
    {
        if (IsOnlyOnAnim)
        {
            PreviewAnimStart(AnimCurv_SituationEnum.On, onlyOn);
        }
        else if (IsOnlyAfterAnim)
        {
            PreviewAnimStart(AnimCurv_SituationEnum.After, onlyAfter);
        }
        else
        {
            PreviewAnimStart(AnimCurv_SituationEnum.Off, onOff);
        }
    }

    private void Bake(bool startPass)
    {
        var time = startPass ? 0f : 1f;
        foreach (var plan in animCurvPlans)
        {
            var values = startPass ? plan.standardValues_start : plan.standardValues_end;
            values.Clear();
            foreach (var q in DeclaredControlThings)
            {
                var info = plan.GetAnimCurvInfo(q);
                float value;
                if (info?.animCurv is { } curve)
                {
                    value = curve.Evaluate(time);
                    if (info.playSpeedPerone == 0f)
                    {
                        info.playSpeedPerone = DefaultPlaySpeed;
                    }
                }
                else
                {
                    value = GetNowStandardValue(q);
                }

                values.Add(new StandardValue(q, value));
            }
        }
    }
}
