using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;

namespace Praline.Game.UI;

/// <summary>How a progress-bar mark looks in one status (designer data, one plan per status).</summary>
[Serializable]
public sealed class StepMarkPlan
{
    public StepmarkStatusName stepmarkStatusName;
    public Color backgroundColor;
    public float iconScaleFactor;

    /// <summary>The icon shown in <see cref="StepmarkStatusName.ClearedAlready"/>.</summary>
    public Sprite? clearedSprite;

    public bool IsClearMark => stepmarkStatusName == StepmarkStatusName.ClearedAlready;
}
