using System.Numerics;
using Praline.Engine.Mathematics;

namespace Praline.Content.Sprites;

/// <summary>Surface textures of the 3D props, drawn in code (u runs around a lathe, v up it).</summary>
public static class TextureArt
{
    /// <summary>Strawberry skin: red, lighter toward the shoulders, with rows of golden seeds in pits.</summary>
    public static PixelCanvas StrawberrySkin(int w = 256, int h = 256)
    {
        var c = new PixelCanvas(w, h).Fill((x, y) => Color.Lerp(Palette.Strawberry, Palette.StrawberryLight, MathF.Pow(y / h, 2f) * 0.6f));
        const int rows = 11;
        const int perRow = 14;

        // The pit (5.5 × 4) and the seed (2.6 × 3.4, a pixel up) cover nothing farther than about
        // 6.2 and 5.1 pixels from the seed's place, so each of the 308 is drawn within a box a
        // little larger than that: the same skin for a few hundredths of the work.
        var reach = new Vector2(8f, 8f);
        for (var r = 0; r < rows; r++)
        {
            var y = (r + 0.8f) * h / (rows + 1);
            for (var k = 0; k < perRow; k++)
            {
                var x = ((k + ((r % 2) * 0.5f)) * w / perRow) % w;
                var at = new Vector2(x, y);
                c.ShapeWithin(at, reach, Sdf.Ellipse(x, y, 5.5f, 4f), Palette.Strawberry * new Color(0.75f, 0.7f, 0.7f));
                c.ShapeWithin(at, reach, Sdf.Ellipse(x, y + 1f, 2.6f, 3.4f), Palette.StrawberrySeed);
            }
        }

        return c;
    }

    /// <summary>Banana peel: yellow with faint ridges along its length (v) and a greenish stem end.</summary>
    public static PixelCanvas BananaSkin(int w = 128, int h = 256)
    {
        return new PixelCanvas(w, h).Fill((x, y) =>
        {
            var ridge = 0.5f + (0.5f * MathF.Cos(x / w * MathF.Tau * 5f));
            var baseColor = Color.Lerp(Palette.Banana, Palette.BananaDark, ridge * ridge * 0.35f);
            var v = y / h;
            if (v > 0.9f)
            {
                baseColor = Color.Lerp(baseColor, new Color(0.55f, 0.62f, 0.25f), (v - 0.9f) / 0.1f);
            }

            if (v < 0.05f)
            {
                baseColor = Color.Lerp(Palette.BananaTip, baseColor, v / 0.05f);
            }

            var freckle = Hash(x * 0.07f, y * 0.05f) > 0.985f ? 0.55f : 1f;
            return baseColor * new Color(freckle, freckle, freckle);
        });
    }

    /// <summary>Doughnut: golden crust, paler along the middle band where the dough rose.</summary>
    public static PixelCanvas DoughnutSkin(int w = 128, int h = 128)
    {
        return new PixelCanvas(w, h).Fill((x, y) =>
        {
            var v = y / h;
            var band = MathF.Exp(-MathF.Pow((v - 0.0f) * 9f, 2f)) + MathF.Exp(-MathF.Pow((v - 1f) * 9f, 2f));
            var speck = (Hash(x * 0.3f, y * 0.3f) - 0.5f) * 0.08f;
            var col = Color.Lerp(Palette.Dough, Palette.DoughLight, band * 0.9f);
            return new Color(col.r + speck, col.g + speck, col.b + speck);
        });
    }

    /// <summary>Pretzel crust: deep glossy brown, lighter where the dough split along the rope, with coarse salt.</summary>
    public static PixelCanvas PretzelSkin(int w = 64, int h = 128)
    {
        return new PixelCanvas(w, h).Fill((x, y) =>
        {
            var split = MathF.Exp(-MathF.Pow((x / w) - 0.25f, 2f) * 120f);
            var col = Color.Lerp(Palette.Pretzel, Palette.PretzelLight, (split * 0.8f) + (Hash(x * 0.2f, y * 0.2f) * 0.12f));
            return Hash(MathF.Floor(x / 3f), MathF.Floor(y / 3f)) > 0.965f ? Palette.PretzelSalt : col;
        });
    }

    /// <summary>Cake crumb: a dark chocolate sponge with lighter pores.</summary>
    public static PixelCanvas CakeCrumb(int w = 64, int h = 64)
    {
        return new PixelCanvas(w, h).Fill((x, y) => Color.Lerp(Palette.CakeCrumb, Palette.CakeCrumbLight, Hash(MathF.Floor(x / 2f), MathF.Floor(y / 2f)) * 0.7f));
    }

    /// <summary>Cookie dough: golden, browner toward the rim, with chocolate chips and a few cracks.</summary>
    public static PixelCanvas CookieDough(int w = 128, int h = 64)
    {
        return new PixelCanvas(w, h).Fill((x, y) =>
        {
            // v runs from the middle of one face over the rim to the middle of the other.
            var v = y / h;
            var rim = MathF.Exp(-MathF.Pow((v - 0.5f) * 5f, 2f));
            var col = Color.Lerp(Palette.CookieDough, Palette.CookieDoughDark, (rim * 0.8f) + (Hash(x * 0.3f, y * 0.3f) * 0.1f));
            var chip = Hash(MathF.Floor(x / 6f), MathF.Floor(y / 5f));
            var inChip = chip > 0.88f && Vector2.Distance(new Vector2(x % 6f, y % 5f), new Vector2(3f, 2.5f)) < 2.2f;
            return inChip ? Palette.CookieChip : col;
        });
    }

    /// <summary>Light wooden planks running along x.</summary>
    public static PixelCanvas Wood(int w = 256, int h = 256)
    {
        const int planks = 4;
        return new PixelCanvas(w, h).Fill((x, y) =>
        {
            var plank = (int)(y / h * planks);
            var local = (y / h * planks) - plank;
            var grain = 0.5f + (0.5f * MathF.Sin((x * 0.045f) + (MathF.Sin((y * 0.11f) + (plank * 3.1f)) * 2.2f) + (plank * 1.7f)));
            var col = Color.Lerp(Palette.CounterWood, Palette.CounterWoodDark, (grain * 0.35f) + (Hash(plank, 7f) * 0.15f));
            if (local < 0.025f || local > 0.975f)
            {
                col = Color.Lerp(col, Palette.CounterEdge, 0.6f);
            }

            return col;
        });
    }

    /// <summary>Cream wall tiles with soft grout lines.</summary>
    public static PixelCanvas WallTiles(int size = 256, int tiles = 4)
    {
        return new PixelCanvas(size, size).Fill((x, y) =>
        {
            var tx = x / size * tiles;
            var ty = y / size * tiles;
            var gx = MathF.Min(tx - MathF.Floor(tx), MathF.Ceiling(tx) - tx);
            var gy = MathF.Min(ty - MathF.Floor(ty), MathF.Ceiling(ty) - ty);
            var g = MathF.Min(gx, gy);
            var shade = Hash(MathF.Floor(tx), MathF.Floor(ty)) * 0.04f;
            var tile = new Color(Palette.WallTile.r - shade, Palette.WallTile.g - shade, Palette.WallTile.b - shade);
            return g < 0.035f ? Palette.WallTileGrout : Color.Lerp(tile, Palette.WallCream, Mathx.Clamp01((g - 0.035f) * 4f) * 0.4f);
        });
    }

    /// <summary>
    /// The front of a chocolate pack: the pack colour with a gold band, a big picture of its chocolate
    /// (a bar for squares, a round for discs and buttons, a drop for callets) and the pack's own print,
    /// so each pattern's pack reads at a glance.
    /// </summary>
    public static PixelCanvas PackLabel(Color pack, Color chocolate, Templates.PackPrint print = Templates.PackPrint.Wave,
        Templates.PieceShape pieces = Templates.PieceShape.Squares, int w = 128, int h = 192)
    {
        var light = Color.Lerp(pack, Color.White, 0.18f);
        var c = new PixelCanvas(w, h).Fill((x, y) => Color.Lerp(pack, light, y / h));
        PackPattern(c, print, pack, w, h);
        c.Shape(Sdf.RoundRect(-4, h * 0.66f, w + 4, h * 0.74f, 2), Palette.PackGold);
        PackPicture(c, pieces, chocolate, w, h);
        if (print == Templates.PackPrint.Wave)
        {
            var wave = new List<Vector2>();
            for (var x = -4f; x <= w + 4; x += 4f)
            {
                wave.Add(new Vector2(x, (h * 0.12f) + (MathF.Sin(x * 0.09f) * 5f)));
            }

            c.Shape(Sdf.Polyline(wave, 5f), Palette.PackGold);
        }
        else
        {
            c.Shape(Sdf.RoundRect(-4, h * 0.09f, w + 4, h * 0.15f, 2), Palette.PackGold);
        }

        c.Shape(Sdf.Circle(w * 0.5f, h * 0.86f, w * 0.1f), Palette.PackGold);
        return c;
    }

    // The print behind the picture, a shade off the pack colour (lighter on a dark pack, darker on a pale one).
    private static void PackPattern(PixelCanvas c, Templates.PackPrint print, Color pack, int w, int h)
    {
        var pale = (pack.r + pack.g + pack.b) / 3f > 0.6f;
        var ink = pale ? Color.Lerp(pack, Palette.Shadow, 0.18f) : Color.Lerp(pack, Color.White, 0.3f);
        switch (print)
        {
            case Templates.PackPrint.Dots:
                for (var y = 8f; y < h; y += 18f)
                {
                    for (var x = ((int)(y / 18f) % 2) * 9f; x < w + 9; x += 18f)
                    {
                        c.ShapeWithin(new Vector2(x, y), new Vector2(7f, 7f), Sdf.Circle(x, y, 4f), ink);
                    }
                }

                break;
            case Templates.PackPrint.Stripes:
                for (var k = -h; k < w + h; k += 22)
                {
                    c.Shape(Sdf.Segment(k, 0f, k + h, h, 4f), ink);
                }

                break;
            case Templates.PackPrint.Stars:
                for (var k = 0; k < 22; k++)
                {
                    var x = Hash(k, 1.3f) * w;
                    var y = Hash(k, 7.1f) * h;
                    c.ShapeWithin(new Vector2(x, y), new Vector2(8f, 8f), Sdf.Star(x, y, 6f, 2.6f, 5), Palette.PackGold.WithAlpha(0.8f));
                }

                break;
            default:
                break;
        }
    }

    // The chocolate itself, big in the middle of the front, with a soft shadow.
    private static void PackPicture(PixelCanvas c, Templates.PieceShape pieces, Color chocolate, int w, int h)
    {
        var shadow = Palette.Shadow.WithAlpha(0.35f);
        var groove = Color.Black.WithAlpha(0.25f);
        var gloss = Color.White.WithAlpha(0.3f);
        switch (pieces)
        {
            case Templates.PieceShape.Discs:
            case Templates.PieceShape.Buttons:
                c.Shape(Sdf.Circle((w * 0.5f) + 2, (h * 0.41f) - 3, w * 0.29f), shadow);
                c.Shape(Sdf.Circle(w * 0.5f, h * 0.42f, w * 0.29f), chocolate);
                c.Shape(Sdf.Outline(Sdf.Circle(w * 0.5f, h * 0.42f, w * (pieces == Templates.PieceShape.Buttons ? 0.17f : 0.24f)), 1.5f), groove);
                c.Shape(Sdf.Circle(w * 0.42f, h * 0.47f, w * 0.05f), gloss);
                break;
            case Templates.PieceShape.Callets:
                foreach (var (x, y, r) in new[] { (0.34f, 0.36f, 0.17f), (0.64f, 0.34f, 0.17f), (0.5f, 0.5f, 0.19f) })
                {
                    var cx = w * x;
                    var cy = h * y;
                    var drop = Sdf.Union(Sdf.Circle(cx, cy, w * r), Sdf.Polygon([new(cx - (w * r * 0.8f), cy + (w * r * 0.6f)), new(cx, cy + (w * r * 1.9f)), new(cx + (w * r * 0.8f), cy + (w * r * 0.6f))]));
                    c.Shape(p => drop(p - new Vector2(2f, -3f)), shadow);
                    c.Shape(drop, chocolate);
                    c.Shape(Sdf.Circle(cx - (w * r * 0.35f), cy + (w * r * 0.5f), w * r * 0.22f), gloss);
                }

                break;
            default:
                c.Shape(Sdf.RoundRect(w * 0.22f, h * 0.22f, w * 0.78f, h * 0.58f, 8), shadow);
                c.Shape(Sdf.RoundRect(w * 0.2f, h * 0.25f, w * 0.76f, h * 0.6f, 8), chocolate);
                for (var i = 1; i < 3; i++)
                {
                    c.Shape(Sdf.Segment(w * (0.2f + (0.187f * i)), h * 0.27f, w * (0.2f + (0.187f * i)), h * 0.58f, 1.5f), groove);
                    c.Shape(Sdf.Segment(w * 0.22f, h * (0.25f + (0.117f * i)), w * 0.74f, h * (0.25f + (0.117f * i)), 1.5f), groove);
                }

                break;
        }
    }

    /// <summary>
    /// The liquid's look: its colour with a soft gloss, opaque inside the inscribed circle and clear
    /// outside it, so the square liquid grid reads as round in a round vessel.
    /// </summary>
    public static PixelCanvas RoundLiquid(int size = 128)
    {
        var c = new PixelCanvas(size, size);
        var r = size * 0.5f;
        return c.Fill((x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(r, r));
            var edge = Mathx.Clamp01((r - 1.5f - d) / 1.5f);
            var gloss = 0.92f + (0.08f * (1f - (d / r)));
            return new Color(gloss, gloss, gloss, edge);
        });
    }

    /// <summary>
    /// How far from its centre, in texture coordinates, <see cref="RoundLiquid"/> shows anything: its
    /// inscribed circle, bilinear filtering included (its last texels with any colour have their
    /// centres 1.5 texels inside the circle, and a filtered sample reaches less than 1.5 texels from
    /// a texel's centre), at any size of the texture.
    /// </summary>
    public const float RoundLiquidRadius = 0.5f;

    /// <summary>A deterministic value noise in 0..1.</summary>
    public static float Hash(float x, float y)
    {
        var h = MathF.Sin((x * 127.1f) + (y * 311.7f)) * 43758.5453f;
        return h - MathF.Floor(h);
    }
}
