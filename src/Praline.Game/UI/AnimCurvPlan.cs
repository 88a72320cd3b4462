namespace Praline.Game.UI;

/// <summary>The curves a <see cref="SimpleAnim"/> plays in one situation, and the values baked at their start and end.</summary>
[Serializable]
public sealed class AnimCurvPlan
{
    public AnimCurv_SituationEnum animCurv_situationEnum;
    public List<AnimCurvInfo> animCurvInfos = [];

    /// <summary>One value per declared quantity, in declaration order, at the plan's start; filled by baking.</summary>
    public List<StandardValue> standardValues_start = [];

    /// <summary>One value per declared quantity, in declaration order, at the plan's end; filled by baking.</summary>
    public List<StandardValue> standardValues_end = [];

    /// <summary>Read on the After plan only: loop for as long as the element is on.</summary>
    public bool useInfiniteLoop;

    /// <summary>Read on the After plan only: how many after loops to start (each runs until the element goes off).</summary>
    public int loopingCount;

    public bool IsAllAnimCurvsCompleted
    {
        get
        {
            foreach (var info in animCurvInfos)
            {
                if (!info.AnimCurvCompleted)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool IsAfterAnimCurvPlan => animCurv_situationEnum == AnimCurv_SituationEnum.After;

    /// <summary>The length of the longest curve (1), or 0 for a plan without curves.</summary>
    public float LongestAnimCurvTime => GetLongestAnimCurvInfo()?.TotalAnimTime ?? 0f;

    /// <summary>Same as <see cref="LongestAnimCurvTime"/>.</summary>
    public float LongestTotalAnimTimeOfPlan => LongestAnimCurvTime;

    public void MakeAllAnimCurvDeltimePerone(float f)
    {
        foreach (var info in animCurvInfos)
        {
            info.deltimePerone = f;
        }
    }

    /// <summary>The first curve, in list order, that drives <paramref name="q"/>, or null.</summary>
    public AnimCurvInfo? GetAnimCurvInfo(AnimCurv_ControlThingEnum q)
    {
        foreach (var info in animCurvInfos)
        {
            if (info.animCurv_controlThing == q)
            {
                return info;
            }
        }

        return null;
    }

    public bool ContainControlThing(AnimCurv_ControlThingEnum q) => GetAnimCurvInfo(q) is not null;

    /// <summary>The curve with the largest length, ties to the earliest: the first one. Null for a plan without curves.</summary>
    public AnimCurvInfo? GetLongestAnimCurvInfo()
    {
        AnimCurvInfo? longest = null;
        foreach (var info in animCurvInfos)
        {
            if (longest is null || info.TotalAnimTime > longest.TotalAnimTime)
            {
                longest = info;
            }
        }

        return longest;
    }
}
