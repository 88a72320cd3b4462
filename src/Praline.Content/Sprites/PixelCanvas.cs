using System.Numerics;
using Praline.Engine.Mathematics;

namespace Praline.Content.Sprites;

/// <summary>
/// A small RGBA drawing surface for sprites and textures made in code. Coordinates are pixels with
/// the origin at the bottom-left corner (y up), as textures are addressed. Shapes are given as signed
/// distance functions and drawn with one pixel of antialiasing, composited "over" what is there.
/// </summary>
/// <remarks>
/// Big canvases draw their rows on several threads, so the distance, colour and mask functions given
/// to it must be pure functions of the pixel position. One canvas is drawn by one caller at a time.
/// </remarks>
public sealed class PixelCanvas
{
    // Below this many pixels a picture is drawn on the calling thread alone (splitting costs more).
    private const int ParallelPixels = 64 * 64;

    private readonly Vector4[] px;

    /// <summary>Creates a transparent canvas.</summary>
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Vector4[width * height];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The colour at a pixel (straight alpha).</summary>
    public Color this[int x, int y]
    {
        get
        {
            var v = px[(y * Width) + x];
            return new Color(v.X, v.Y, v.Z, v.W);
        }
    }

    /// <summary>Sets every pixel.</summary>
    public PixelCanvas Fill(Color c)
    {
        Array.Fill(px, c.ToVector4());
        return this;
    }

    /// <summary>Sets every pixel from a function of its centre (x, y in pixels).</summary>
    public PixelCanvas Fill(Func<float, float, Color> colorAt)
    {
        ForEachRow(y =>
        {
            for (var x = 0; x < Width; x++)
            {
                px[(y * Width) + x] = colorAt(x + 0.5f, y + 0.5f).ToVector4();
            }
        });
        return this;
    }

    /// <summary>Draws a shape given by its signed distance (negative inside), with a colour per pixel.</summary>
    public PixelCanvas Shape(Func<Vector2, float> sdf, Func<float, float, Color> colorAt, float softness = 1f)
    {
        ForEachRow(y => ShapeRow(y, 0, Width, sdf, colorAt, softness));
        return this;
    }

    /// <summary>Draws a shape in one colour.</summary>
    public PixelCanvas Shape(Func<Vector2, float> sdf, Color c, float softness = 1f) => Shape(sdf, (_, _) => c, softness);

    /// <summary>
    /// Draws a shape in one colour on the pixels whose centres lie within <paramref name="halfSize"/>
    /// of <paramref name="centre"/> (each way) and nowhere else. For a small shape on a big canvas:
    /// when the box holds every pixel the shape covers, the picture is the one <see cref="Shape(Func{Vector2, float}, Color, float)"/>
    /// draws, without asking the distance of every pixel of the canvas.
    /// </summary>
    public PixelCanvas ShapeWithin(Vector2 centre, Vector2 halfSize, Func<Vector2, float> sdf, Color c, float softness = 1f)
    {
        // Pixel x has its centre at x + 0.5.
        var x0 = Math.Max(0, (int)MathF.Ceiling(centre.X - halfSize.X - 0.5f));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor(centre.X + halfSize.X - 0.5f));
        var y0 = Math.Max(0, (int)MathF.Ceiling(centre.Y - halfSize.Y - 0.5f));
        var y1 = Math.Min(Height - 1, (int)MathF.Floor(centre.Y + halfSize.Y - 0.5f));
        for (var y = y0; y <= y1; y++)
        {
            ShapeRow(y, x0, x1 + 1, sdf, (_, _) => c, softness);
        }

        return this;
    }

    /// <summary>Draws a shape with a dark outline of the given width around it.</summary>
    public PixelCanvas Outlined(Func<Vector2, float> sdf, Color fill, Color outline, float outlineWidth)
    {
        Shape(p => sdf(p) - outlineWidth, outline);
        return Shape(sdf, fill);
    }

    /// <summary>Composites one colour over a pixel.</summary>
    public void Blend(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || c.a <= 0f)
        {
            return;
        }

        ref var dst = ref px[(y * Width) + x];
        var a = c.a + (dst.W * (1f - c.a));
        if (a <= 0f)
        {
            dst = Vector4.Zero;
            return;
        }

        var rgb = ((new Vector3(c.r, c.g, c.b) * c.a) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - c.a))) / a;
        dst = new Vector4(rgb, a);
    }

    /// <summary>Multiplies the alpha of every pixel by a mask function of its centre.</summary>
    public PixelCanvas MaskAlpha(Func<float, float, float> mask)
    {
        ForEachRow(y =>
        {
            for (var x = 0; x < Width; x++)
            {
                px[(y * Width) + x].W *= Mathx.Clamp01(mask(x + 0.5f, y + 0.5f));
            }
        });
        return this;
    }

    /// <summary>The pixels as RGBA bytes, row by row from the bottom row up.</summary>
    public byte[] ToRgba32()
    {
        var bytes = new byte[px.Length * 4];
        for (var i = 0; i < px.Length; i++)
        {
            var v = Vector4.Clamp(px[i], Vector4.Zero, Vector4.One);
            bytes[(i * 4) + 0] = (byte)MathF.Round(v.X * 255f);
            bytes[(i * 4) + 1] = (byte)MathF.Round(v.Y * 255f);
            bytes[(i * 4) + 2] = (byte)MathF.Round(v.Z * 255f);
            bytes[(i * 4) + 3] = (byte)MathF.Round(v.W * 255f);
        }

        return bytes;
    }

    /// <summary>The pixels as colours, row by row from the bottom row up.</summary>
    public Color[] ToColors()
    {
        var list = new Color[px.Length];
        for (var i = 0; i < px.Length; i++)
        {
            var v = Vector4.Clamp(px[i], Vector4.Zero, Vector4.One);
            list[i] = new Color(v.X, v.Y, v.Z, v.W);
        }

        return list;
    }

    private void ShapeRow(int y, int x0, int x1, Func<Vector2, float> sdf, Func<float, float, Color> colorAt, float softness)
    {
        for (var x = x0; x < x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var d = sdf(p);
            var cover = Mathx.Clamp01(0.5f - (d / softness));
            if (cover <= 0f)
            {
                continue;
            }

            var c = colorAt(p.X, p.Y);
            Blend(x, y, c.WithAlpha(c.a * cover));
        }
    }

    // Every pixel depends on its own position alone, so rows may be drawn on several threads with
    // the same result: the pictures are the bulk of the content build, which start-up waits for.
    // The functions drawn with must therefore be pure, as the shapes and gradients are.
    private void ForEachRow(Action<int> row)
    {
        if (Width * Height < ParallelPixels)
        {
            for (var y = 0; y < Height; y++)
            {
                row(y);
            }

            return;
        }

        Parallel.For(0, Height, row);
    }
}
