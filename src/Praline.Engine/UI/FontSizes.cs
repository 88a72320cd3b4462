namespace Praline.Engine.UI;

/// <summary>
/// The sizes at which a renderer rasterises a font's glyphs: a ladder from <see cref="Smallest"/> to
/// <see cref="Largest"/> pixels, each rung about 12% above the one before. Text of any size is drawn
/// from the rung at or above it (<see cref="RasterSize"/>), scaled down, never up, so it stays sharp;
/// a label that grows or shrinks in an animation passes through a few rungs instead of a new size a
/// frame.
/// </summary>
public static class FontSizes
{
    /// <summary>The smallest rung, in pixels: smaller text is drawn from it.</summary>
    public const int Smallest = 8;

    /// <summary>The largest rung, in pixels: larger text is drawn from it, scaled up.</summary>
    public const int Largest = 256;

    /// <summary>How much larger each rung is than the one before (at least a pixel).</summary>
    public const float Step = 1.125f;

    private static readonly int[] Ladder = MakeLadder();

    /// <summary>Every rung, smallest first.</summary>
    public static ReadOnlySpan<int> Rungs => Ladder;

    /// <summary>The rung text of <paramref name="size"/> pixels is drawn from: the smallest at or above it, within <see cref="Smallest"/> and <see cref="Largest"/>.</summary>
    public static int RasterSize(int size)
    {
        var i = Array.BinarySearch(Ladder, Math.Clamp(size, Smallest, Largest));
        return Ladder[i >= 0 ? i : ~i];
    }

    private static int[] MakeLadder()
    {
        var sizes = new List<int> { Smallest };
        while (sizes[^1] < Largest)
        {
            sizes.Add(Math.Min(Largest, Math.Max(sizes[^1] + 1, (int)MathF.Round(sizes[^1] * Step))));
        }

        return [.. sizes];
    }
}
