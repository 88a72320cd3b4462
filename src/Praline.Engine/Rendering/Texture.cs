namespace Praline.Engine.Rendering;

/// <summary>An image the renderer can sample: a CPU texture or a render target.</summary>
public abstract class Texture
{
    /// <summary>Width in pixels.</summary>
    public abstract int width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int height { get; }

    /// <summary>A name for logs and tools.</summary>
    public string name { get; set; } = "Texture";

    /// <summary>Sample with bilinear filtering (true) or take the nearest pixel.</summary>
    public bool smooth { get; set; } = true;
}
