using Praline.Engine.Core;

namespace Praline.Game.Props;

/// <summary>Where the pack goes, and how fast, while it is in one status.</summary>
[Serializable]
public sealed class BottlePlan
{
    public BottleStatusName statusName;

    /// <summary>Target pose: its world position and its local rotation.</summary>
    public Node? properTr;

    /// <summary>Fraction of the remaining distance covered each frame.</summary>
    public float speed = 0.35f;
}
