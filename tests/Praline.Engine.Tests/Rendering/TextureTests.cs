/*
 * Tests reading pixels from a render target into a texture, and setting and getting single pixels.
 * A fake graphics device fills its answers with the coordinates of the pixels asked for, so a
 * texture's colours tell where they came from. The device and the active render target are static,
 * so a test sets them before reading and Dispose clears them afterwards.
 */
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;

namespace Praline.Engine.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Left in place, these statics would reach the next test, and the one that reads without a
        // device depends on there being none.
        Graphics.Device = null;
        RenderTexture.active = null;
        host.Dispose();
    }

    // A device whose render targets hold a known picture: red = x, green = y, blue = 7, alpha = 200.
    private sealed class PatternDevice : IGraphicsDevice
    {
        /// <summary>
        /// Records the rectangles asked for, so a test can check that the whole target is fetched
        /// in a single read.
        /// </summary>
        public List<PixelRect> Reads { get; } = [];

        public void ReadPixels(RenderTexture? source, PixelRect rect, Span<byte> rgba)
        {
            Reads.Add(rect);
            for (var y = 0; y < rect.height; y++)
            {
                for (var x = 0; x < rect.width; x++)
                {
                    // Rows are packed without gaps, four bytes a pixel, while the colours use the
                    // rectangle's own offset and so stay absolute when a read is clipped.
                    var i = ((y * rect.width) + x) * 4;
                    rgba[i] = (byte)(rect.x + x);
                    rgba[i + 1] = (byte)(rect.y + y);
                    rgba[i + 2] = 7;
                    rgba[i + 3] = 200;
                }
            }
        }
    }

    [Theory]
    [InlineData(TextureFormat.RGB24, 3)]
    [InlineData(TextureFormat.RGBA32, 4)]
    public void ReadPixels_WholeTarget_KeepsSizeFormatAndOrientation(TextureFormat format, int bytes)
    {
        var device = new PatternDevice();
        Graphics.Device = device;
        var rt = new RenderTexture(32, 16);
        RenderTexture.active = rt;
        var tex = new Texture2D(rt.width, rt.height, format);
        tex.ReadPixels(new PixelRect(0, 0, rt.width, rt.height), 0, 0);
        tex.Apply();

        Assert.Equal(32 * 16 * bytes, tex.GetRawTextureData().Length);
        Assert.Equal(new PixelRect(0, 0, 32, 16), Assert.Single(device.Reads));
        // Row 11 of 16 would show as 4 if the picture were upside down, and unequal x and y reveal
        // swapped axes.
        var p = tex.GetPixel(5, 11);
        Assert.Equal(5, (int)MathF.Round(p.r * 255));
        Assert.Equal(11, (int)MathF.Round(p.g * 255));
        // RGB24 stores no alpha, so it reads as 1 and the device's 200 is dropped.
        Assert.Equal(format == TextureFormat.RGB24 ? 1f : 200f / 255f, p.a, 4);
        Assert.Equal(1, tex.Version);
    }

    [Fact]
    public void ReadPixels_PartlyOutside_ClipsToBothImages()
    {
        Graphics.Device = new PatternDevice();
        RenderTexture.active = new RenderTexture(10, 10);
        var tex = new Texture2D(4, 4, TextureFormat.RGBA32);
        // The rectangle asks for columns 8 to 12 and rows -1 to 3 of a 10 by 10 target. Clipping
        // must shift the destination too: source row 0 lands on y = 1, not on y = 0.
        tex.ReadPixels(new PixelRect(8, -1, 5, 5), 1, 0);

        // Source columns 8..9 and rows 0..3 land at destination x 1..2, y 1..3 (row -1 does not exist).
        Assert.Equal(Color.Clear, tex.GetPixel(0, 1));
        Assert.Equal(8, (int)MathF.Round(tex.GetPixel(1, 1).r * 255));
        Assert.Equal(0, (int)MathF.Round(tex.GetPixel(1, 1).g * 255));
        Assert.Equal(9, (int)MathF.Round(tex.GetPixel(2, 3).r * 255));
        Assert.Equal(Color.Clear, tex.GetPixel(3, 1));
        Assert.Equal(Color.Clear, tex.GetPixel(1, 0));
    }

    [Fact]
    public void ReadPixels_WithoutDevice_ReadsNothingDrawn()
    {
        RenderTexture.active = new RenderTexture(8, 8);
        var tex = new Texture2D(8, 8, TextureFormat.RGB24);
        // Filled with white first, so the black found afterwards must come from the read and not
        // from the texture's initial content.
        tex.Fill(Color.White);
        tex.ReadPixels(new PixelRect(0, 0, 8, 8), 0, 0);
        Assert.Equal(Color.Black, tex.GetPixel(3, 3));
    }

    [Fact]
    public void SetPixel_RoundTripsAndIgnoresOutside()
    {
        var tex = new Texture2D(2, 2);
        tex.SetPixel(1, 0, new Color(1, 0.5f, 0, 1));
        // A position outside the 2 by 2 texture must neither throw nor wrap round onto another
        // pixel.
        tex.SetPixel(5, 5, Color.White);
        var c = tex.GetPixel(1, 0);
        // 0.5 × 255 is 127.5, which is stored as 128.
        Assert.Equal(128, (int)MathF.Round(c.g * 255));
        Assert.Equal(Color.Clear, tex.GetPixel(0, 1));
    }
}
