using Praline.Engine.UI;

namespace Praline.Engine.Tests.UI;

public sealed class FontSizesTests
{
    [Fact]
    public void RasterSize_IsTheNearestRungAtOrAboveTheSize_NeverMoreThanAStepAbove()
    {
        for (var size = FontSizes.Smallest; size <= FontSizes.Largest; size++)
        {
            var raster = FontSizes.RasterSize(size);

            // Drawn scaled down, never up (blurred), and by little enough to keep the strokes.
            Assert.InRange(raster, size, Math.Max(size + 1, (int)MathF.Ceiling(size * FontSizes.Step)));
            Assert.True(FontSizes.Rungs.Contains(raster), $"{raster} is not a rung");
        }
    }

    [Theory]
    [InlineData(-3, FontSizes.Smallest)]
    [InlineData(0, FontSizes.Smallest)]
    [InlineData(FontSizes.Smallest - 1, FontSizes.Smallest)]
    [InlineData(FontSizes.Largest, FontSizes.Largest)]
    [InlineData(10_000, FontSizes.Largest)]
    public void RasterSize_OutsideTheLadder_IsItsEnd(int size, int raster)
    {
        Assert.Equal(raster, FontSizes.RasterSize(size));
    }

    [Fact]
    public void Rungs_RiseFromTheSmallestToTheLargest_AFewDozenInAll()
    {
        var rungs = FontSizes.Rungs.ToArray();

        Assert.Equal(FontSizes.Smallest, rungs[0]);
        Assert.Equal(FontSizes.Largest, rungs[^1]);
        Assert.All(rungs.Zip(rungs.Skip(1)), p => Assert.True(p.Second > p.First));

        // An animation from nothing to full size passes through this many fonts at most.
        Assert.InRange(rungs.Length, 20, 40);
    }
}
