namespace Praline.Engine.Rendering;

/// <summary>What the engine asks of the window's renderer outside the frame's drawing.</summary>
public interface IGraphicsDevice
{
    /// <summary>
    /// Reads a rectangle (bottom-left origin, already inside the target) of a render target, or of the
    /// screen when <paramref name="source"/> is null, as RGBA bytes, bottom row first.
    /// </summary>
    void ReadPixels(RenderTexture? source, PixelRect rect, Span<byte> rgba);
}
