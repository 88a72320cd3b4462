namespace Praline.Engine.Rendering;

/// <summary>A rectangle of whole pixels, origin at the bottom-left of the image.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    /// <summary>The pixel column just right of the rectangle.</summary>
    public int xMax => x + width;

    /// <summary>The pixel row just above the rectangle.</summary>
    public int yMax => y + height;
}
