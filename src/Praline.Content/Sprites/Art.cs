using Praline.Engine.Rendering;

namespace Praline.Content.Sprites;

/// <summary>
/// Turns drawn canvases into engine textures and sprites. Each picture is drawn once per process and
/// shared by every build of the scenes (textures are never written after they are made).
/// </summary>
public static class Art
{
    private static readonly Dictionary<string, Texture2D> Textures = [];
    private static readonly Lock Gate = new();

    /// <summary>The texture of a named picture, drawn by <paramref name="draw"/> the first time.</summary>
    public static Texture2D Texture(string name, Func<PixelCanvas> draw, bool smooth = true)
    {
        lock (Gate)
        {
            if (Textures.TryGetValue(name, out var t))
            {
                return t;
            }
        }

        var canvas = draw();
        var tex = new Texture2D(canvas.Width, canvas.Height, Engine.Rendering.TextureFormat.RGBA32) { name = name, smooth = smooth };
        tex.SetPixels(canvas.ToColors());
        tex.Apply();
        lock (Gate)
        {
            Textures.TryAdd(name, tex);
            return Textures[name];
        }
    }

    /// <summary>A sprite over the whole of a named picture.</summary>
    public static Sprite Sprite(string name, Func<PixelCanvas> draw) => Engine.Rendering.Sprite.Create(Texture(name, draw), name);
}
