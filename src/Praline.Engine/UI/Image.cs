using Praline.Engine.Core;
using Praline.Engine.Rendering;

namespace Praline.Engine.UI;

/// <summary>
/// A coloured rectangle, optionally showing a sprite, optionally filled from the left by a fraction.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture drawn in the rectangle, tinted by <see cref="Graphic.color"/>; none draws the plain colour. Shared by clones.</summary>
    public Sprite? sprite;

    /// <summary>Whether the whole rectangle is drawn or only its filled part.</summary>
    public ImageType type = ImageType.Simple;

    [Serialized]
    private float fill = 1f;

    /// <summary>With <see cref="ImageType.Filled"/>, the drawn fraction of the width from the left, 0 to 1 (clamped).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rectangle that is drawn, in the node's own space.</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = rectTransform.rect;
            if (type == ImageType.Filled)
            {
                r.width *= fill;
            }

            return r;
        }
    }
}
