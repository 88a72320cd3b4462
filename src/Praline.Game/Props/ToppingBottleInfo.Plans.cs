using Praline.Engine.Core;

namespace Praline.Game.Props;

/// <summary>The shaker's statuses and their skin poses.</summary>
public sealed partial class ToppingBottleInfo
{
    /// <summary>At rest or sprinkling.</summary>
    public enum ToppingBottleStatusName
    {
        Initial = 0,
        Emitting = 1,
    }

    /// <summary>The skin pose of one status and how fast the skin turns to it.</summary>
    [Serializable]
    public sealed class TopingBottlePlan
    {
        public ToppingBottleStatusName toppingBottleStatusName;

        /// <summary>Its local rotation is the skin's target rotation.</summary>
        public Node? skinRotTr;

        /// <summary>Per-frame factor of the turn.</summary>
        public float lerpSpeed = 0.1f;
    }
}
