using System.Numerics;
using Praline.Engine.Core;

namespace Praline.Engine.UI;

/// <summary>
/// Sets the scale of the canvas on the same node, so a layout made for <see cref="referenceResolution"/>
/// fits any screen.
/// </summary>
/// <remarks>
/// With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the scale is
/// 2^lerp(log2(width / reference width), log2(height / reference height), <see cref="matchWidthOrHeight"/>):
/// blending in log space makes a screen twice as wide and half as tall as the reference come out at
/// scale 1 with an even match, where a linear blend would give 1.25.
/// </remarks>
public sealed class CanvasScaler : Component
{
    /// <summary>How the scale is chosen.</summary>
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size, in pixels, the layout was made for.</summary>
    public Vector2 referenceResolution = new(800f, 600f);

    /// <summary>0 fits the width, 1 fits the height; values between blend the two (clamped to 0..1).</summary>
    public float matchWidthOrHeight;

    /// <summary>The scale used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>The scale for a screen of <paramref name="width"/> by <paramref name="height"/> pixels; always positive.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        float s;
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            s = scaleFactor;
        }
        else if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || width <= 0f || height <= 0f)
        {
            s = 1f;
        }
        else
        {
            var logWidth = MathF.Log2(width / referenceResolution.X);
            var logHeight = MathF.Log2(height / referenceResolution.Y);
            var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            s = MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
        }

        // A zero or broken scale would collapse the canvas and make its layout divide by zero.
        return float.IsFinite(s) && s > 0f ? s : 1f;
    }
}
