using System.Numerics;
using Praline.Content.Sprites;
using Praline.Engine.Mathematics;

namespace Praline.Game.Tests.Content;

/// <summary>The drawing surface of the made-in-code pictures: big canvases draw on several threads, small shapes in a box.</summary>
public sealed class PixelCanvasTests
{
    private static readonly Color Ink = new(0.8f, 0.3f, 0.2f, 0.9f);

    [Fact]
    public void Shape_OnABigCanvas_DrawsWhatSmallCanvasesDrawOnTheirPixels()
    {
        // 128 × 128 is drawn row-parallel, 128 × 24 and 24 × 128 on the calling thread: every pixel
        // depends on its own position alone, so the pixels they share must come out the same.
        var big = Draw(new PixelCanvas(128, 128));
        foreach (var small in new[] { Draw(new PixelCanvas(128, 24)), Draw(new PixelCanvas(24, 128)) })
        {
            for (var y = 0; y < small.Height; y++)
            {
                for (var x = 0; x < small.Width; x++)
                {
                    Assert.Equal(small[x, y], big[x, y]);
                }
            }
        }

        Assert.NotEqual(big[10, 100], big[100, 10]);

        static PixelCanvas Draw(PixelCanvas c) => c
            .Fill((x, y) => new Color(x / 128f, y / 128f, 0.5f))
            .Shape(Sdf.Polyline([new(-4f, 4f), new(60f, 20f), new(10f, 132f)], 5f), (x, y) => Color.Lerp(Ink, Color.White, (x + y) / 256f))
            .Outlined(Sdf.Circle(12f, 90f, 9f), Ink, Color.Black, 2f)
            .MaskAlpha((x, y) => 1f - ((x + y) / 512f));
    }

    [Fact]
    public void ShapeWithin_ABoxHoldingTheShape_DrawsWhatTheWholeCanvasPassDraws()
    {
        var whole = new PixelCanvas(96, 80).Fill(Color.White);
        var boxed = new PixelCanvas(96, 80).Fill(Color.White);
        foreach (var (x, y) in new[] { (20.3f, 30.7f), (0f, 10f), (95.5f, 79.2f), (50f, 40f) })
        {
            whole.Shape(Sdf.Ellipse(x, y, 5.5f, 4f), Ink);
            boxed.ShapeWithin(new Vector2(x, y), new Vector2(8f, 8f), Sdf.Ellipse(x, y, 5.5f, 4f), Ink);
        }

        for (var py = 0; py < whole.Height; py++)
        {
            for (var px = 0; px < whole.Width; px++)
            {
                Assert.Equal(whole[px, py], boxed[px, py]);
            }
        }
    }

    [Fact]
    public void ShapeWithin_ABoxSmallerThanTheShape_LeavesEverythingOutsideItAlone()
    {
        var c = new PixelCanvas(40, 40).Fill(Color.White);
        c.ShapeWithin(new Vector2(20f, 20f), new Vector2(3f, 2f), Sdf.Circle(20f, 20f, 15f), Ink);

        // Pixel centres within 3 across and 2 up or down of (20, 20): columns 17..22, rows 18..21.
        for (var y = 0; y < 40; y++)
        {
            for (var x = 0; x < 40; x++)
            {
                var inside = x is >= 17 and <= 22 && y is >= 18 and <= 21;
                Assert.Equal(inside, c[x, y] != Color.White);
            }
        }
    }
}
