/*
 * Draws five small pictures for the progress bar out of signed distance shapes, in pixel
 * coordinates with y growing upward. Each public method paints solid white forms on a fresh canvas
 * and returns it. Melting and Dipping finish through Cut, which lowers alpha again, so a hole
 * shows the background instead of a second colour.
 */
using System.Numerics;
using Praline.Engine.Mathematics;

namespace Praline.Content.Sprites;

/// <summary>The progress bar's step icons, white line drawings on transparent ground.</summary>
public static class StepIcons
{
    /// <summary>
    /// The drawings use plain pixel coordinates made for 128, so another size would crop or shift
    /// them, not scale them.
    /// </summary>
    private const int Size = 128;
    private static readonly Color Ink = Color.White;

    /// <summary>A pack with its top torn along a zigzag.</summary>
    public static PixelCanvas Tearing()
    {
        var c = new PixelCanvas(Size, Size);
        c.Shape(Sdf.RoundRect(34, 14, 94, 82, 10), Ink);
        // The stroke's low points reach 86 - 4 = 82, the pack's top edge, so the teeth join it;
        // their tips end at 98, just under the loose strip.
        var zig = new List<Vector2> { new(34, 86), new(44, 94), new(54, 86), new(64, 94), new(74, 86), new(84, 94), new(94, 86) };
        c.Shape(Sdf.Polyline(zig, 4), Ink);
        c.Shape(Sdf.Polygon([new(40, 100), new(96, 112), new(92, 124), new(36, 112)]), Ink);
        return c;
    }

    /// <summary>A flame.</summary>
    public static PixelCanvas Melting()
    {
        var c = new PixelCanvas(Size, Size);
        var outer = Sdf.Union(Sdf.Circle(64, 46, 32), Sdf.Polygon([new(34, 52), new(64, 122), new(94, 52)]), Sdf.Polygon([new(70, 70), new(96, 100), new(92, 56)]));
        c.Shape(outer, Ink);
        return Cut(c, Sdf.Union(Sdf.Circle(64, 40, 13), Sdf.Polygon([new(52, 44), new(64, 76), new(76, 44)])));
    }

    /// <summary>A treat on a stick going down into a drop.</summary>
    public static PixelCanvas Dipping()
    {
        var c = new PixelCanvas(Size, Size);
        c.Shape(Sdf.Union(Sdf.Circle(64, 44, 30), Sdf.Polygon([new(37, 56), new(64, 110), new(91, 56)])), Ink);
        return Cut(c, Sdf.Segment(52, 34, 50, 56, 5));
    }

    /// <summary>A shaker sprinkling dots.</summary>
    public static PixelCanvas Sprinkle()
    {
        var c = new PixelCanvas(Size, Size);
        var shaker = Sdf.Union(Sdf.RoundRect(46, 52, 106, 104, 12), Sdf.RoundRect(56, 100, 96, 120, 8));
        Func<Vector2, float> turned = p =>
        {
            // Turning the sample point by +35 degrees turns the picture by -35, clockwise: the
            // cap's middle (76, 110) shows up near (90, 106). Distances are unchanged.
            var q = Rotate(p, new Vector2(76, 86), 35f);
            return shaker(q);
        };
        c.Shape(turned, Ink);
        foreach (var (x, y) in new[] { (22f, 40f), (36f, 22f), (50f, 36f), (18f, 14f), (60f, 16f) })
        {
            c.Shape(Sdf.Circle(x, y, 6), Ink);
        }

        return c;
    }

    /// <summary>A ball with a curved arrow around it.</summary>
    public static PixelCanvas Roll()
    {
        var c = new PixelCanvas(Size, Size);
        c.Shape(Sdf.Circle(64, 60, 26), Ink);
        var arc = new List<Vector2>();
        for (var a = 200f; a <= 340f; a += 10f)
        {
            var r = a * MathF.PI / 180f;
            arc.Add(new Vector2(64 + (MathF.Cos(r) * 46), 64 - (MathF.Sin(r) * 46)));
        }

        // Mirrors the arc into the lower half: at 270 degrees y goes from 110 to 18.
        for (var i = 0; i < arc.Count; i++)
        {
            arc[i] = new Vector2(arc[i].X, 128 - arc[i].Y);
        }

        c.Shape(Sdf.Polyline(arc, 5), Ink);
        // Read after the mirroring, which moves this point from y of about 80 to 48; the arrowhead
        // is placed around it.
        var end = arc[^1];
        c.Shape(Sdf.Polygon([end + new Vector2(-14, 10), end + new Vector2(12, 8), end + new Vector2(2, -14)]), Ink);
        return c;
    }

    /// <summary>
    /// The mask is 0 from half a pixel inside the hole, 0.5 on its outline and 1 from half a pixel
    /// outside, which gives a one-pixel soft edge.
    /// </summary>
    private static PixelCanvas Cut(PixelCanvas c, Func<Vector2, float> hole) =>
        c.MaskAlpha((x, y) => Mathx.Clamp01(0.5f + hole(new Vector2(x, y))));

    private static Vector2 Rotate(Vector2 p, Vector2 centre, float deg)
    {
        var a = deg * MathF.PI / 180f;
        var d = p - centre;
        return centre + new Vector2((d.X * MathF.Cos(a)) - (d.Y * MathF.Sin(a)), (d.X * MathF.Sin(a)) + (d.Y * MathF.Cos(a)));
    }
}
