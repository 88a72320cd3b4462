using Praline.Engine.Core;

namespace Praline.Game.Flow;

/// <summary>
/// One play-through's props: clones them from a pattern plan, puts them into the status of each stage
/// and, every frame, turns the pointer into actions on them.
/// </summary>
/// <remarks>
/// Owns the cloned props: their nodes are children of this component's node and go with it. The stage
/// status only moves forward; the props ease toward their new plans in their own updates. The props
/// and the statuses they get per stage are in <c>PatternStage.Props.cs</c>; the per-frame input and
/// the fields it keeps in <c>PatternStage.Input.cs</c>.
/// </remarks>
public partial class PatternStage : Behaviour
{
    /// <summary>The plan of the current stage; null until the first <see cref="SetStagePatternStatus"/>.</summary>
    public InGameStagePlan? nowInGameStagePlan;

    /// <summary>The plan the props were cloned from.</summary>
    public PatternPlan? nowPatternPlan;

    /// <summary>Clones the props of <paramref name="patternPlan"/> under this node, places them and sets the initial status.</summary>
    public void InitializePatternStage(PatternPlan patternPlan)
    {
        ArgumentNullException.ThrowIfNull(patternPlan);
        nowPatternPlan = patternPlan;
        CloneAndPlaceProps(patternPlan);
        SetStagePatternStatus(InGameStageName.Initialized);
    }

    /// <summary>
    /// Records the plan of <paramref name="inGameStageName"/> as the current stage and puts each prop
    /// into the status that stage needs; the current stage again does nothing.
    /// </summary>
    /// <remarks>
    /// A stage without a plan still gets its statuses (the record becomes null), except before the first
    /// status, when null is already the record: without an initial plan the props stay uninitialised.
    /// </remarks>
    public void SetStagePatternStatus(InGameStageName inGameStageName)
    {
        var manager = StageManager.Instance;
        var plan = manager?.GetInGameStagePlan(inGameStageName);
        if (ReferenceEquals(plan, nowInGameStagePlan))
        {
            return;
        }

        nowInGameStagePlan = plan;
        ApplyStageStatus(inGameStageName, manager);
    }
}
