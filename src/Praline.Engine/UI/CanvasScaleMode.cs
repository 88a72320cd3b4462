namespace Praline.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale, <see cref="CanvasScaler.scaleFactor"/>, whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The scale that fits the reference resolution to the screen, width and height blended.</summary>
    ScaleWithScreenSize = 1,
}
