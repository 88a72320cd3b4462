namespace Praline.Engine.Rendering;

/// <summary>Pixel layout of a <see cref="Texture2D"/>.</summary>
public enum TextureFormat
{
    /// <summary>8-bit red, green, blue; no alpha (reads as opaque).</summary>
    RGB24 = 0,

    /// <summary>8-bit red, green, blue, alpha.</summary>
    RGBA32 = 1,
}
