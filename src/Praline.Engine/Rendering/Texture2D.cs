using Praline.Engine.Mathematics;

namespace Praline.Engine.Rendering;

/// <summary>
/// A texture whose pixels live on the CPU: 8-bit channels, rows stored bottom row first (pixel
/// (0, 0) is the bottom-left corner). Changes reach the GPU after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] data;
    private readonly int w;
    private readonly int h;

    // What the device hands back (RGBA) on its way into this texture's format; kept once made.
    private byte[]? readBuffer;

    /// <summary>Creates a texture filled with transparent black (opaque black for <see cref="TextureFormat.RGB24"/>).</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        w = width;
        h = height;
        this.format = format;
        this.mipChain = mipChain;
        data = new byte[width * height * BytesPerPixel];
    }

    /// <inheritdoc />
    public override int width => w;

    /// <inheritdoc />
    public override int height => h;

    /// <summary>The pixel layout.</summary>
    public TextureFormat format { get; }

    /// <summary>Whether the GPU copy gets mipmaps.</summary>
    public bool mipChain { get; }

    /// <summary>Bytes per pixel: 3 or 4.</summary>
    public int BytesPerPixel => format == TextureFormat.RGB24 ? 3 : 4;

    /// <summary>Grows on every <see cref="Apply"/>; the renderer re-uploads when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The raw pixel bytes (the texture's own array), bottom row first, channels in RGB(A) order.</summary>
    public byte[] GetRawTextureData() => data;

    /// <summary>The colour of a pixel; coordinates outside the texture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1));
        return format == TextureFormat.RGB24
            ? Color.FromBytes(data[i], data[i + 1], data[i + 2])
            : Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Sets a pixel (ignored outside the texture); call <see cref="Apply"/> afterwards.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h)
        {
            return;
        }

        var i = Index(x, y);
        data[i] = ToByte(c.r);
        data[i + 1] = ToByte(c.g);
        data[i + 2] = ToByte(c.b);
        if (format == TextureFormat.RGBA32)
        {
            data[i + 3] = ToByte(c.a);
        }
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                result[(y * w) + x] = GetPixel(x, y);
            }
        }

        return result;
    }

    /// <summary>Sets every pixel from an array of <c>width × height</c> colours, bottom row first.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != w * h)
        {
            throw new ArgumentException($"Expected {w * h} colours, got {colors.Length}.", nameof(colors));
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                SetPixel(x, y, colors[(y * w) + x]);
            }
        }
    }

    /// <summary>Fills the texture with one colour.</summary>
    public void Fill(Color c)
    {
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                SetPixel(x, y, c);
            }
        }
    }

    /// <summary>
    /// Copies the pixels of <paramref name="source"/> (bottom-left origin) out of the active render
    /// target (<see cref="RenderTexture.active"/>, or the screen when none) into this texture at
    /// (<paramref name="destX"/>, <paramref name="destY"/>). Parts outside either image are skipped.
    /// Without a graphics device (headless) nothing has been drawn, so the pixels read as transparent black.
    /// Call <see cref="Apply"/> to upload the result.
    /// </summary>
    public void ReadPixels(PixelRect source, int destX, int destY)
    {
        var target = RenderTexture.active;
        var sw = target?.width ?? Timing.Screen.Width;
        var sh = target?.height ?? Timing.Screen.Height;

        // Clip the source to the target, then the destination to this texture.
        var x0 = Math.Max(source.x, 0);
        var y0 = Math.Max(source.y, 0);
        var x1 = Math.Min(source.xMax, sw);
        var y1 = Math.Min(source.yMax, sh);
        var dx0 = destX + (x0 - source.x);
        var dy0 = destY + (y0 - source.y);
        if (dx0 < 0)
        {
            x0 -= dx0;
            dx0 = 0;
        }

        if (dy0 < 0)
        {
            y0 -= dy0;
            dy0 = 0;
        }

        x1 = Math.Min(x1, x0 + (w - dx0));
        y1 = Math.Min(y1, y0 + (h - dy0));
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        var rw = x1 - x0;
        var rh = y1 - y0;

        // The device writes RGBA; the rows pass through a buffer the texture keeps, so a texture read
        // into again and again (the collection's photograph) leaves no megabyte of garbage each time.
        var size = rw * rh * 4;
        if (readBuffer is null || readBuffer.Length < size)
        {
            readBuffer = new byte[size];
        }

        var read = readBuffer.AsSpan(0, size);
        read.Clear();
        Graphics.Device?.ReadPixels(target, new PixelRect(x0, y0, rw, rh), read);
        var bpp = BytesPerPixel;
        for (var row = 0; row < rh; row++)
        {
            var from = read.Slice(row * rw * 4, rw * 4);
            var to = data.AsSpan(Index(dx0, dy0 + row), rw * bpp);
            if (bpp == 4)
            {
                from.CopyTo(to);
                continue;
            }

            for (int s = 0, d = 0; d < to.Length; s += 4, d += 3)
            {
                to[d] = from[s];
                to[d + 1] = from[s + 1];
                to[d + 2] = from[s + 2];
            }
        }
    }

    /// <summary>Marks the pixels changed so the renderer uploads them before the next draw that uses them.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y) => ((y * w) + x) * BytesPerPixel;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
