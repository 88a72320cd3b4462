namespace Praline.Engine.Diagnostics;

/// <summary>
/// The frame times of one stretch of play (a stage, an empty frame) in the order they came: their
/// percentiles, and how many frames ran long once the stretch had settled.
/// </summary>
/// <remarks>
/// What a player feels is the uneven frame, not the average one: the 99th percentile against the
/// median says how even the frames are, and a frame over <see cref="LongFrameMilliseconds"/> is a
/// hitch. The first second of a stretch (<see cref="SettleMilliseconds"/>) is left out of that count:
/// a scene's first frames set things up. Main thread only.
/// </remarks>
public sealed class FrameTimeSeries
{
    /// <summary>A frame longer than this is a hitch a player sees.</summary>
    public const double LongFrameMilliseconds = 20.0;

    /// <summary>How long a stretch of play may settle before its long frames count.</summary>
    public const double SettleMilliseconds = 1000.0;

    private readonly List<double> times;
    private double[]? sorted;
    private double elapsed;
    private int longAfterSettling;

    /// <summary>An empty series with room for <paramref name="capacity"/> frames before it grows.</summary>
    public FrameTimeSeries(int capacity = 4096) => times = new List<double>(capacity);

    /// <summary>Frames recorded.</summary>
    public int Count => times.Count;

    /// <summary>Frames longer than <see cref="LongFrameMilliseconds"/> that began after the first <see cref="SettleMilliseconds"/> of the series.</summary>
    public int LongFramesAfterSettling => longAfterSettling;

    /// <summary>The longest frame, or 0 for none.</summary>
    public double Max => Count == 0 ? 0 : Sorted()[^1];

    /// <summary>The median frame, or 0 for none.</summary>
    public double Median => Percentile(0.5);

    /// <summary>The 99th percentile over the median: 1 for perfectly even frames.</summary>
    public double EvennessRatio => Median > 0 ? Percentile(0.99) / Median : 0;

    /// <summary>Records one frame of <paramref name="milliseconds"/>.</summary>
    public void Add(double milliseconds)
    {
        if (elapsed >= SettleMilliseconds && milliseconds > LongFrameMilliseconds)
        {
            longAfterSettling++;
        }

        elapsed += milliseconds;
        times.Add(milliseconds);
        sorted = null;
    }

    /// <summary>
    /// The frame time that a share <paramref name="q"/> (0 to 1) of frames does not exceed (nearest
    /// rank), or 0 for none.
    /// </summary>
    public double Percentile(double q)
    {
        if (Count == 0)
        {
            return 0;
        }

        var s = Sorted();
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    private double[] Sorted()
    {
        if (sorted is null)
        {
            sorted = [.. times];
            Array.Sort(sorted);
        }

        return sorted;
    }
}
