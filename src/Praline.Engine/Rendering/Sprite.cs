using System.Numerics;

namespace Praline.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as a UI image, with a pivot.</summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite from a region of <paramref name="texture"/> (bottom-left origin) and a pivot (0..1 of the region).</summary>
    public Sprite(Texture2D texture, PixelRect rect, Vector2? pivot = null, string name = "Sprite")
    {
        ArgumentNullException.ThrowIfNull(texture);
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.name = name;
    }

    /// <summary>A sprite showing the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, string name = "Sprite") =>
        new(texture, new PixelRect(0, 0, texture.width, texture.height), null, name);

    /// <summary>A name for logs and tools.</summary>
    public string name { get; set; }

    /// <summary>The texture holding the pixels.</summary>
    public Texture2D texture { get; }

    /// <summary>The region of the texture, in pixels from its bottom-left corner.</summary>
    public PixelRect rect { get; }

    /// <summary>The pivot as a fraction of the region (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }
}
