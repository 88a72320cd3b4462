
namespace Praline.Engine.Rendering;

/// <summary>Makes smaller copies of CPU textures.</summary>
public static class TextureScaling
{
    /// <summary>
    /// A copy of <paramref name="source"/> at <paramref name="width"/> × <paramref name="height"/> in the
    /// same format, each pixel the average of the source pixels it covers (a box filter, so a
    /// thumbnail keeps fine detail such as toppings as colour instead of flickering samples).
    /// </summary>
    /// <remarks>Meant for shrinking; thread-safe as long as nobody writes to the source meanwhile.</remarks>
    public static Texture2D Shrink(Texture2D source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var result = new Texture2D(width, height, source.format);
        var from = source.GetRawTextureData();
        var to = result.GetRawTextureData();
        var bpp = source.BytesPerPixel;
        int sw = source.width, sh = source.height;
        Span<int> sum = stackalloc int[4];
        for (var y = 0; y < height; y++)
        {
            int y0 = y * sh / height, y1 = Math.Max(y0 + 1, (y + 1) * sh / height);
            for (var x = 0; x < width; x++)
            {
                int x0 = x * sw / width, x1 = Math.Max(x0 + 1, (x + 1) * sw / width);
                sum.Clear();
                for (var sy = y0; sy < y1; sy++)
                {
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = ((sy * sw) + sx) * bpp;
                        for (var ch = 0; ch < bpp; ch++)
                        {
                            sum[ch] += from[i + ch];
                        }
                    }
                }

                var count = (x1 - x0) * (y1 - y0);
                var d = ((y * width) + x) * bpp;
                for (var ch = 0; ch < bpp; ch++)
                {
                    to[d + ch] = (byte)((sum[ch] + (count / 2)) / count);
                }
            }
        }

        result.Apply();
        return result;
    }
}
