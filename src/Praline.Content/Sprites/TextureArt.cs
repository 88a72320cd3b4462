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
    /// The front of a chocolate pack: the pack colour with a gold band, a big chocolate square and
    /// a wave, so each pattern's pack reads at a glance.
    /// </summary>
    public static PixelCanvas PackLabel(Color pack, Color chocolate, int w = 128, int h = 192)
    {
        var c = new PixelCanvas(w, h).Fill((x, y) => Color.Lerp(pack, Color.Lerp(pack, Color.White, 0.18f), y / h));
        c.Shape(Sdf.RoundRect(-4, h * 0.66f, w + 4, h * 0.74f, 2), Palette.PackGold);
        c.Shape(Sdf.RoundRect(w * 0.22f, h * 0.22f, w * 0.78f, h * 0.58f, 8), Palette.Shadow.WithAlpha(0.35f));
        c.Shape(Sdf.RoundRect(w * 0.2f, h * 0.25f, w * 0.76f, h * 0.6f, 8), chocolate);
        for (var i = 1; i < 3; i++)
        {
            c.Shape(Sdf.Segment(w * (0.2f + (0.187f * i)), h * 0.27f, w * (0.2f + (0.187f * i)), h * 0.58f, 1.5f), Color.Black.WithAlpha(0.25f));
            c.Shape(Sdf.Segment(w * 0.22f, h * (0.25f + (0.117f * i)), w * 0.74f, h * (0.25f + (0.117f * i)), 1.5f), Color.Black.WithAlpha(0.25f));
        }

        var wave = new List<Vector2>();
        for (var x = -4f; x <= w + 4; x += 4f)
        {
            wave.Add(new Vector2(x, (h * 0.12f) + (MathF.Sin(x * 0.09f) * 5f)));
        }

        c.Shape(Sdf.Polyline(wave, 5f), Palette.PackGold);
        c.Shape(Sdf.Circle(w * 0.5f, h * 0.86f, w * 0.1f), Palette.PackGold);
        return c;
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

    /// <summary>A deterministic value noise in 0..1.</summary>
    public static float Hash(float x, float y)
    {
        var h = MathF.Sin((x * 127.1f) + (y * 311.7f)) * 43758.5453f;
        return h - MathF.Floor(h);
    }
}
