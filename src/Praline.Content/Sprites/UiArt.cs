using System.Numerics;
using Praline.Engine.Mathematics;

namespace Praline.Content.Sprites;

/// <summary>The HUD's pictures: the hint hand, the step icons, buttons, bars and badges.</summary>
public static class UiArt
{
    /// <summary>A pointing hand, index finger up, white with a brown outline and a soft shadow.</summary>
    public static PixelCanvas Hand(int size = 160)
    {
        var c = new PixelCanvas(size, size);
        var k = size / 160f;
        Func<Vector2, float> Scaled(Func<Vector2, float> f) => p => f(p / k) * k;
        var palm = Sdf.RoundRect(46, 14, 118, 84, 22);
        var finger = Sdf.Segment(70, 70, 70, 140, 12);
        var f2 = Sdf.Segment(92, 72, 92, 100, 11.5f);
        var f3 = Sdf.Segment(110, 66, 110, 90, 10.5f);
        var thumb = Sdf.Segment(50, 52, 30, 80, 11);
        var hand = Scaled(Sdf.Union(palm, finger, f2, f3, thumb));
        c.Shape(p => hand(p - new Vector2(6 * k, -6 * k)) - (3 * k), Palette.Shadow.WithAlpha(0.28f), 4f * k);
        c.Outlined(hand, Palette.HandFill, Palette.HandLine, 5f * k);
        // Knuckle creases and the nail give the drawing its hand-ness.
        c.Shape(Scaled(Sdf.Segment(84, 76, 84, 60, 1.6f)), Palette.HandLine.WithAlpha(0.55f));
        c.Shape(Scaled(Sdf.Segment(102, 72, 102, 58, 1.6f)), Palette.HandLine.WithAlpha(0.55f));
        c.Shape(Scaled(Sdf.RoundRect(63, 124, 77, 140, 6)), Palette.UiCream);
        return c;
    }

    /// <summary>A soft ring that pulses under the fingertip in the hints.</summary>
    public static PixelCanvas TouchRing(int size = 96)
    {
        var c = new PixelCanvas(size, size);
        var r = size * 0.5f;
        c.Shape(Sdf.Outline(Sdf.Circle(r, r, r * 0.72f), r * 0.1f), Palette.UiCream.WithAlpha(0.9f), 2f);
        c.Shape(Sdf.Circle(r, r, r * 0.42f), Palette.UiCoral.WithAlpha(0.45f), 2f);
        return c;
    }

    /// <summary>A filled disc: the progress mark's background, tinted by the mark's colour.</summary>
    public static PixelCanvas Disc(int size = 128)
    {
        var c = new PixelCanvas(size, size);
        var r = size * 0.5f;
        c.Shape(Sdf.Circle(r, r, r - 2f), (x, y) => Color.Lerp(Color.White, new Color(0.9f, 0.9f, 0.9f), Mathx.InverseLerp(size, 0, y)));
        return c;
    }

    /// <summary>A pill-shaped bar (white; tinted by its image).</summary>
    public static PixelCanvas Pill(int width, int height, bool outlined = false)
    {
        var c = new PixelCanvas(width, height);
        var shape = Sdf.RoundRect(1, 1, width - 1, height - 1, (height * 0.5f) - 1f);
        if (outlined)
        {
            c.Shape(shape, new Color(0.85f, 0.8f, 0.74f));
            c.Shape(Sdf.RoundRect(5, 5, width - 5, height - 5, (height * 0.5f) - 5f), Color.White);
        }
        else
        {
            c.Shape(shape, Color.White);
        }

        return c;
    }

    /// <summary>A glossy rounded button face with a darker lip.</summary>
    public static PixelCanvas Button(int width, int height, Color face, Color lip)
    {
        var c = new PixelCanvas(width, height);
        var r = height * 0.42f;
        c.Shape(Sdf.RoundRect(2, 2, width - 2, height - 4, r), lip);
        c.Shape(Sdf.RoundRect(2, 10, width - 2, height - 2, r), (x, y) => Color.Lerp(face, Color.Lerp(face, Color.White, 0.25f), y / height));
        c.Shape(Sdf.RoundRect(16, height * 0.62f, width - 16, height - 10, r * 0.5f), Color.White.WithAlpha(0.22f));
        return c;
    }

    /// <summary>A card with gently rounded corners and a lip under it: a frame for a picture.</summary>
    public static PixelCanvas Card(int width, int height, float radius, Color face, Color lip)
    {
        var c = new PixelCanvas(width, height);
        c.Shape(Sdf.RoundRect(2, 2, width - 2, height - 4, radius), lip);
        c.Shape(Sdf.RoundRect(2, 7, width - 2, height - 2, radius), face);
        return c;
    }

    /// <summary>A full white square (a plain panel or the black fade panel, tinted).</summary>
    public static PixelCanvas Solid(int size = 8) => new PixelCanvas(size, size).Fill(Color.White);

    /// <summary>A check mark on a disc: the cleared step icon.</summary>
    public static PixelCanvas Check(int size = 128)
    {
        var c = new PixelCanvas(size, size);
        var k = size / 128f;
        var tick = Sdf.Polyline([new Vector2(30 * k, 66 * k), new Vector2(54 * k, 40 * k), new Vector2(98 * k, 90 * k)], 11 * k);
        c.Shape(tick, Color.White);
        return c;
    }

    /// <summary>A star-burst badge behind the clear message.</summary>
    public static PixelCanvas Burst(int size, Color fill, Color rim, int points)
    {
        var c = new PixelCanvas(size, size);
        var r = size * 0.5f;
        c.Shape(Sdf.Star(r, r - 4, r * 0.98f, r * 0.82f, points), Palette.Shadow.WithAlpha(0.25f), 3f);
        c.Shape(Sdf.Star(r, r, r * 0.96f, r * 0.8f, points), rim);
        c.Shape(Sdf.Circle(r, r, r * 0.7f), (x, y) => Color.Lerp(fill, Color.Lerp(fill, Color.White, 0.35f), y / size));
        c.Shape(Sdf.Outline(Sdf.Circle(r, r, r * 0.62f), 2.5f), Color.White.WithAlpha(0.8f));
        return c;
    }

    /// <summary>A ribbon banner with folded tails behind the clear message.</summary>
    public static PixelCanvas Ribbon(int width, int height, Color fill, Color fold)
    {
        var c = new PixelCanvas(width, height);
        float w = width, h = height;
        var tailL = Sdf.Polygon([new(0, h * 0.15f), new(w * 0.22f, h * 0.15f), new(w * 0.22f, h * 0.62f), new(0, h * 0.62f), new(w * 0.07f, h * 0.385f)]);
        var tailR = Sdf.Polygon([new(w, h * 0.15f), new(w * 0.78f, h * 0.15f), new(w * 0.78f, h * 0.62f), new(w, h * 0.62f), new(w * 0.93f, h * 0.385f)]);
        c.Shape(tailL, fold);
        c.Shape(tailR, fold);
        c.Shape(Sdf.RoundRect(w * 0.12f, h * 0.3f, w * 0.88f, h * 0.85f, 10), (x, y) => Color.Lerp(fill, Color.Lerp(fill, Color.White, 0.3f), y / h));
        c.Shape(Sdf.Outline(Sdf.RoundRect(w * 0.14f, h * 0.34f, w * 0.86f, h * 0.81f, 8), 1.5f), Color.White.WithAlpha(0.7f));
        return c;
    }

    /// <summary>A soft round blob (a contact shadow or a particle), white at the centre fading out.</summary>
    public static PixelCanvas SoftDot(int size = 64, float hardness = 0.2f)
    {
        var c = new PixelCanvas(size, size);
        var r = size * 0.5f;
        return c.Fill((x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(r, r)) / r;
            var a = Mathx.Clamp01((1f - d) / (1f - hardness));
            return Color.White.WithAlpha(a * a * (3f - (2f * a)));
        });
    }

    /// <summary>The game's mark: a glossy chocolate bonbon in a twisted golden wrapper.</summary>
    public static PixelCanvas Bonbon(int size = 256)
    {
        var c = new PixelCanvas(size, size);
        var k = size / 256f;
        var cx = size * 0.5f;
        var cy = size * 0.5f;
        var wingL = Sdf.Polygon([new(cx - (70 * k), cy), new(cx - (124 * k), cy + (44 * k)), new(cx - (112 * k), cy), new(cx - (124 * k), cy - (44 * k))]);
        var wingR = Sdf.Polygon([new(cx + (70 * k), cy), new(cx + (124 * k), cy + (44 * k)), new(cx + (112 * k), cy), new(cx + (124 * k), cy - (44 * k))]);
        c.Outlined(Sdf.Union(wingL, wingR), Palette.UiGold, Palette.UiCoralDark, 4f * k);
        c.Shape(p => Sdf.Circle(cx + (6 * k), cy - (8 * k), 80 * k)(p), Palette.Shadow.WithAlpha(0.3f), 6f * k);
        c.Shape(Sdf.Circle(cx, cy, 78 * k), (x, y) => Color.Lerp(Palette.DarkChocolateMelted, Palette.MilkChocolate, Mathx.Clamp01((y - (cy - (80 * k))) / (160 * k))));
        var swirl = new List<Vector2>();
        for (var a = 0f; a < 2.6f * MathF.PI; a += 0.2f)
        {
            var r = (12 + (a * 7)) * k;
            swirl.Add(new Vector2(cx + (MathF.Cos(a) * r), cy + (10 * k) + (MathF.Sin(a) * r * 0.6f)));
        }

        c.Shape(Sdf.Polyline(swirl, 5 * k), Palette.MilkChocolate.WithAlpha(0.9f));
        c.Shape(Sdf.Ellipse(cx - (30 * k), cy + (42 * k), 26 * k, 12 * k), Color.White.WithAlpha(0.35f), 4f * k);
        return c;
    }

    /// <summary>A vertical gradient between two colours (backgrounds).</summary>
    public static PixelCanvas Gradient(Color bottom, Color top, int height = 64) =>
        new PixelCanvas(4, height).Fill((x, y) => Color.Lerp(bottom, top, y / height));
}
