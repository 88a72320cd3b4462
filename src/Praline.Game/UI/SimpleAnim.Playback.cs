using System.Collections;
using Praline.Engine.Mathematics;
using Praline.Engine.Timing;

namespace Praline.Game.UI;

public sealed partial class SimpleAnim
{
    /// <summary>How long the smooth change toward a plan's start values lasts, in seconds.</summary>
    public const float SmoothChangeTime = 0.15f;

    /// <summary>
    /// Switches the element on or off. When the state does not change this costs a refresh of the
    /// cached graphics and a comparison (callers may call it every frame), except on an on-only element,
    /// where every switch-on replays the On plan. The new playback's first step runs before this returns.
    /// </summary>
    public void SetAnim(bool _isOn, bool useSmooth)
    {
        GetThisUIDiskProperties();
        if (!IsOnlyOnAnim && isOn == _isOn)
        {
            return;
        }

        StopRoutine(nowAnimRoutine);
        nowAnimRoutine = StartRoutine(PlayUIDiskAnimRoutine(_isOn, useSmooth));
    }

    /// <summary>The playback of the On or Off plan, then of the After loop (not started).</summary>
    public IEnumerator PlayUIDiskAnimRoutine(bool _isOn, bool useSmooth)
    {
        var plan = BeginPlayback(_isOn);
        if (plan is not null)
        {
            if (useSmooth)
            {
                yield return StartRoutine(MakeSmoothAnimChangingPerformance(plan.standardValues_start, SmoothChangeTime));
            }

            InitializeTrByStandardValue(plan.standardValues_start);
            while (!AdvancePlayback(plan))
            {
                yield return null;
            }
        }

        EndPlayback(_isOn);

        var after = GetAnimCurvPlan(AnimCurv_SituationEnum.After);
        if (after is null || !isOn)
        {
            yield break;
        }

        if (after.useInfiniteLoop)
        {
            // An after loop only ends once the element is off; starting another then would end at
            // once too and spin within the frame for ever, so the endless loop stops there.
            while (isOn && Node.ActiveInHierarchy && GetAnimCurvPlan(AnimCurv_SituationEnum.After) is not null)
            {
                yield return StartRoutine(AfterRoutine());
            }
        }
        else
        {
            for (var count = 0; count < after.loopingCount; count++)
            {
                yield return StartRoutine(AfterRoutine());
            }
        }
    }

    /// <summary>
    /// What a switch-off shows in the frame it starts, without a routine: the Off plan from its start
    /// values, one frame along (all of it, when that ends it). For an element going away, which
    /// shows nothing after this frame.
    /// </summary>
    private void SwitchOffAtOnce()
    {
        GetThisUIDiskProperties();
        if (!IsOnlyOnAnim && !isOn)
        {
            return;
        }

        StopRoutine(nowAnimRoutine);
        nowAnimRoutine = null;
        var plan = BeginPlayback(false);
        if (plan is not null)
        {
            InitializeTrByStandardValue(plan.standardValues_start);
            if (!AdvancePlayback(plan))
            {
                return;
            }
        }

        EndPlayback(false);
    }

    // The start of a playback: the element on or off from now, not to be pressed while it changes,
    // its plan (if any) from the beginning.
    private AnimCurvPlan? BeginPlayback(bool _isOn)
    {
        isOn = _isOn;
        isAnimChanging = true;
        SetButtonAndPointerTriggerRaycastActive(false);
        var plan = GetAnimCurvPlan(_isOn ? AnimCurv_SituationEnum.On : AnimCurv_SituationEnum.Off);
        plan?.MakeAllAnimCurvDeltimePerone(0f);
        return plan;
    }

    // One frame of the plan's curves; true once every curve has played out.
    private bool AdvancePlayback(AnimCurvPlan plan)
    {
        var infos = plan.animCurvInfos;
        for (var i = 0; i < infos.Count; i++)
        {
            var info = infos[i];
            info.deltimePerone += Time.smoothDeltaTime * info.playSpeedPerone;
            UpdateThisAnimCurv(info, info.deltimePerone);
        }

        return plan.IsAllAnimCurvsCompleted;
    }

    private void EndPlayback(bool _isOn)
    {
        isAnimChanging = false;
        SetButtonAndPointerTriggerRaycastActive(_isOn);
        if (IsOnlyOnAnim)
        {
            isOn = false;
        }
    }

    /// <summary>Loops the After plan, each curve wrapping by itself, until the element is off (not started).</summary>
    public IEnumerator AfterRoutine()
    {
        var plan = GetAnimCurvPlan(AnimCurv_SituationEnum.After);
        if (plan is null)
        {
            yield break;
        }

        plan.MakeAllAnimCurvDeltimePerone(0f);
        while (true)
        {
            var infos = plan.animCurvInfos;
            for (var i = 0; i < infos.Count; i++)
            {
                var info = infos[i];
                info.deltimePerone += Time.smoothDeltaTime * info.playSpeedPerone;
                UpdateThisAnimCurv(info, info.deltimePerone);
                if (info.deltimePerone >= 1f)
                {
                    info.deltimePerone = 0f;
                }
            }

            if (!isOn)
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Moves every declared quantity from its current value to entry k of <paramref name="standardValuesTo"/>
    /// (k-th declared quantity) over <paramref name="totalTime"/> seconds (not started). The last pass
    /// writes the targets exactly. Entries missing from a list that was never baked are left alone.
    /// </summary>
    public IEnumerator MakeSmoothAnimChangingPerformance(List<StandardValue> standardValuesTo, float totalTime)
    {
        var count = DeclaredControlThings.Count;
        var starts = new List<float>(count);
        for (var k = 0; k < count; k++)
        {
            starts.Add(GetNowStandardValue(DeclaredControlThings[k]));
        }

        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.smoothDeltaTime;
            var t = totalTime > 0f ? Mathx.Clamp01(elapsed / totalTime) : 1f;
            for (var k = 0; k < count && k < standardValuesTo.Count; k++)
            {
                MakeAnimCurvTr(DeclaredControlThings[k], Mathx.Lerp(starts[k], standardValuesTo[k].standardValue, t));
            }

            if (elapsed > totalTime || totalTime <= 0f)
            {
                yield break;
            }

            yield return null;
        }
    }
}
