using Praline.Engine.Core;

namespace Praline.Game.Props;

/// <summary>Where the treat goes in one status; without a target the other drivers place it.</summary>
[Serializable]
public sealed class DippingObjectPlan
{
    public DippingObjectStatus sceneName;

    /// <summary>Target: its world position (and, at set-up, its local rotation); may be empty.</summary>
    public Node? properTr;

    /// <summary>Fraction of the remaining distance covered each frame.</summary>
    public float speed = 0.35f;
}
