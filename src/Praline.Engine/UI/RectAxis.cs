namespace Praline.Engine.UI;

/// <summary>An axis of a UI rectangle, for <see cref="RectTransform.SetSizeWithCurrentAnchors"/>.</summary>
public enum RectAxis
{
    /// <summary>The x axis (width).</summary>
    Horizontal = 0,

    /// <summary>The y axis (height).</summary>
    Vertical = 1,
}
