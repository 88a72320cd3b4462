using Praline.Engine.Core;

namespace Praline.Game.Props;

/// <summary>The pose the stick's skin eases toward, relative to the stick's root, in one status.</summary>
[Serializable]
public sealed class StirStickPlan
{
    public StirStickStatus sceneName;

    /// <summary>Target pose: its local position and local rotation.</summary>
    public Node? properTr;

    /// <summary>Fraction of the remaining distance covered each frame.</summary>
    public float speed = 0.35f;
}
