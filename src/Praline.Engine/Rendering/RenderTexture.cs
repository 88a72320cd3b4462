using Praline.Engine.Loop;

namespace Praline.Engine.Rendering;

/// <summary>
/// A texture that cameras draw into (<see cref="Camera.targetTexture"/>); its pixels live on the GPU
/// and are read back with <see cref="Texture2D.ReadPixels"/> while it is <see cref="active"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly int w;
    private readonly int h;

    /// <summary>Creates a render target of a size in pixels, with a depth buffer.</summary>
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        w = width;
        h = height;
        name = "RenderTexture";
    }

    /// <inheritdoc />
    public override int width => w;

    /// <inheritdoc />
    public override int height => h;

    /// <summary>The render target that <see cref="Texture2D.ReadPixels"/> reads from; none means the screen.</summary>
    public static RenderTexture? active
    {
        get => EngineContext.Current.ActiveRenderTexture;
        set => EngineContext.Current.ActiveRenderTexture = value;
    }

    /// <summary>True once released: the renderer frees its GPU copy and draws into it no more.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the GPU copy; the texture is not drawn into again.</summary>
    public void Release() => IsReleased = true;
}
