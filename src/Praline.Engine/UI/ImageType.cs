namespace Praline.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite (or the colour) stretched over the whole rectangle.</summary>
    Simple = 0,

    /// <summary>Only the left <see cref="Image.fillAmount"/> of the rectangle is drawn (a horizontal fill).</summary>
    Filled = 1,
}
