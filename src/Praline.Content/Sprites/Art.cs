using Praline.Engine.Rendering;

namespace Praline.Content.Sprites;

/// <summary>
/// Turns drawn canvases into engine textures and sprites. Each picture is drawn once per process and
/// shared by every build of the scenes (textures are never written after they are made).
/// </summary>
/// <remarks>
/// Scenes are built on more than one thread at start-up (the loading screen and the game scene both
/// show the bonbon), so a picture that one thread is drawing is waited for by the others instead of
/// being drawn twice.
/// </remarks>
public static class Art
{
    private static readonly Dictionary<string, Lazy<Texture2D>> Textures = [];
    private static readonly Lock Gate = new();

    /// <summary>The texture of a named picture, drawn by <paramref name="draw"/> the first time.</summary>
    public static Texture2D Texture(string name, Func<PixelCanvas> draw, bool smooth = true)
    {
        Lazy<Texture2D>? entry;
        lock (Gate)
        {
            if (!Textures.TryGetValue(name, out entry))
            {
                entry = new Lazy<Texture2D>(() => Make(name, draw(), smooth), LazyThreadSafetyMode.ExecutionAndPublication);
                Textures.Add(name, entry);
            }
        }

        return entry.Value;
    }

    /// <summary>A sprite over the whole of a named picture.</summary>
    public static Sprite Sprite(string name, Func<PixelCanvas> draw) => Engine.Rendering.Sprite.Create(Texture(name, draw), name);

    private static Texture2D Make(string name, PixelCanvas canvas, bool smooth)
    {
        var tex = new Texture2D(canvas.Width, canvas.Height, Engine.Rendering.TextureFormat.RGBA32) { name = name, smooth = smooth };
        tex.SetPixels(canvas.ToColors());
        tex.Apply();
        return tex;
    }
}
