using Praline.Engine.Core;
using Praline.Engine.UI;
using Praline.Game.Flow;
using Praline.Game.UI;

namespace Praline.Content.Scenes;

/// <summary>
/// Shows the line of the pattern being played on the node's label, when the node first wakes (after a
/// <see cref="RandomText"/> on the same node, which it overrides); without a line for the pattern the
/// label keeps what it had.
/// </summary>
public sealed class PatternLine : Behaviour
{
    /// <summary>One line per pattern, in the order of the stage manager's pattern plans (rich text).</summary>
    public string[] lines = [];

    /// <inheritdoc />
    protected override void Awake()
    {
        var label = GetComponent<Label>();
        var stages = StageManager.Instance;
        var plan = stages?.nowPatternStage?.nowPatternPlan;
        if (label is null || stages is null || plan is null)
        {
            return;
        }

        var index = Array.IndexOf(stages.patternPlans, plan);
        if (index >= 0 && index < lines.Length && !string.IsNullOrEmpty(lines[index]))
        {
            label.text = lines[index];
        }
    }
}
