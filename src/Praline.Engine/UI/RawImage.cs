using Praline.Engine.Rendering;

namespace Praline.Engine.UI;

/// <summary>A rectangle that shows a texture as it is (a render target, a captured picture), tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown (a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>); none draws nothing. Shared by clones.</summary>
    public Texture? texture;

    /// <summary>The part of the texture shown, in texture coordinates (0..1 on both axes by default).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
