namespace Praline.Game.UI;

/// <summary>The quantities of its own node a <see cref="SimpleAnim"/> drives. 2 is left undeclared on purpose.</summary>
public enum AnimCurv_ControlThingEnum
{
    /// <summary>Uniform local scale.</summary>
    LocalScale = 0,

    /// <summary>Alpha of the node's target graphic (label, else image, else raw image).</summary>
    Alpha = 1,

    /// <summary>x of the anchored UI position, or of the local position without a UI graphic.</summary>
    PositionX = 3,

    /// <summary>y of the anchored UI position, or of the local position without a UI graphic.</summary>
    PositionY = 4,

    /// <summary>z of the local position; nothing on a node with a UI graphic.</summary>
    PositionZ = 5,
}
