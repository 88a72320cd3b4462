using Praline.Engine.Diagnostics;

namespace Praline.Engine.Tests.FrameTiming;

public sealed class FrameTimeSeriesTests
{
    // Frames in the order they came; the long frames that count are those that began a second in.
    public static TheoryData<double[], int> Runs => new()
    {
        // A 25 ms hitch at the very start and another at 990 ms: both still settling.
        { [25, 500, 465, 25, 5, 5], 0 },
        // The frame that starts exactly at one second counts; one of exactly 20 ms is no hitch.
        { [500, 500, 21, 20, 20.5], 2 },
        // Everything long: the first frames up to a second of time are forgiven.
        { [30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30], 2 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void LongFramesAfterSettling_CountsHitchesThatBeginOnceTheFirstSecondHasPassed(double[] frames, int expected)
    {
        var series = new FrameTimeSeries();
        foreach (var f in frames)
        {
            series.Add(f);
        }

        Assert.Equal(expected, series.LongFramesAfterSettling);
    }

    [Fact]
    public void Percentiles_AreNearestRankOverTheFramesInAnyOrder()
    {
        var series = new FrameTimeSeries();
        Assert.Equal(0, series.Median);
        Assert.Equal(0, series.EvennessRatio);

        // 1..200 ms shuffled: the median is the 100th frame, the 99th percentile the 198th.
        var rng = new Random(7);
        foreach (var f in Enumerable.Range(1, 200).OrderBy(_ => rng.Next()))
        {
            series.Add(f);
        }

        Assert.Equal(100, series.Median);
        Assert.Equal(198, series.Percentile(0.99));
        Assert.Equal(200, series.Max);
        Assert.Equal(1.98, series.EvennessRatio, 6);

        // Adding after reading sorts again.
        series.Add(0.5);
        Assert.Equal(0.5, series.Percentile(0));
    }
}
