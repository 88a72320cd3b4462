namespace Praline.Game.Flow;

/// <summary>One stage pattern: the prop templates cloned into a play-through (designer data).</summary>
/// <remarks>The template fields arrive with the props (see <c>PatternStage.Props.cs</c>).</remarks>
[Serializable]
public sealed class PatternPlan
{
}
