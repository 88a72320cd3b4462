namespace Praline.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter: the mix is delayed by <see cref="LookAheadSeconds"/> and its gain starts
/// falling that long before a peak arrives, so no sample ever leaves above <see cref="Ceiling"/> and no
/// sample is bent on its own (the gain moves smoothly, never per sample).
/// </summary>
/// <remarks>
/// The gain a sample needs (ceiling over its size) goes through an instant attack and an exponential
/// release of <see cref="ReleaseSeconds"/>, then the smallest value over the look-ahead window, then
/// the mean over the same window: that mean reaches each peak's need exactly when the peak leaves the
/// delay line, and falls and rises in straight, click-free ramps. Below the ceiling the limiter passes
/// the mix untouched (gain 1), only delayed. Allocates only when created. Not thread-safe: the mixer
/// calls it under its lock.
/// </remarks>
internal sealed class PeakLimiter
{
    /// <summary>The largest sample the limiter lets out: −1.5 dBFS, which leaves half a decibel below −1 dBFS for rounding in a file.</summary>
    public const float Ceiling = 0.8414f;

    /// <summary>How far ahead the limiter looks (and how late the mix comes out).</summary>
    public const float LookAheadSeconds = 0.0015f;

    /// <summary>How long the gain takes to recover most of the way after a peak.</summary>
    public const float ReleaseSeconds = 0.08f;

    // The limiter aims a hair under the ceiling, so rounding in its sums can never carry a sample over.
    private const float Aim = Ceiling * 0.999f;

    // A gain this close to 1 is 1: the release would otherwise creep toward it for ever.
    private const float Unity = 0.99999f;

    private readonly float[] delay;
    private readonly float[] needs;
    private readonly float[] lows;
    private readonly float release;
    private int head;
    private int needHead;
    private float low = 1f;
    private int lowAt;
    private float released = 1f;
    private double lowSum;
    private int sinceResum;

    public PeakLimiter(int sampleRate)
    {
        var length = Math.Max(1, (int)MathF.Round(LookAheadSeconds * sampleRate));
        delay = new float[length];
        // The smallest need is taken over one sample more than the delay, so the sample leaving the
        // delay line is still in every window the mean is taken over.
        needs = new float[length + 1];
        lows = new float[length];
        Array.Fill(needs, 1f);
        Array.Fill(lows, 1f);
        lowSum = length;
        release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>Samples the output lags the input by.</summary>
    public int Latency => delay.Length;

    /// <summary>The gain applied to the last sample that came out.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Takes one sample of the mix and returns the sample <see cref="Latency"/> samples older, limited.</summary>
    public float Process(float x)
    {
        var size = MathF.Abs(x);
        var need = size > Aim ? Aim / size : 1f;
        released = MathF.Min(need, 1f - ((1f - released) * release));
        if (released > Unity)
        {
            released = 1f;
        }

        // The window's smallest need, kept with where it is: the newest value takes its place when it is
        // no larger, and the window is scanned afresh only when the smallest one leaves it.
        var leaving = needHead == lowAt;
        needs[needHead] = released;
        if (released <= low)
        {
            low = released;
            lowAt = needHead;
        }
        else if (leaving)
        {
            low = 1f;
            for (var i = 0; i < needs.Length; i++)
            {
                if (needs[i] <= low)
                {
                    low = needs[i];
                    lowAt = i;
                }
            }
        }

        needHead = needHead + 1 == needs.Length ? 0 : needHead + 1;

        // The mean of the window's smallest needs, kept as a running sum; summed afresh now and then so rounding cannot drift.
        lowSum += low - lows[head];
        lows[head] = low;
        if (++sinceResum >= 4096)
        {
            sinceResum = 0;
            lowSum = 0;
            foreach (var l in lows)
            {
                lowSum += l;
            }
        }

        var oldest = delay[head];
        delay[head] = x;
        head = head + 1 == delay.Length ? 0 : head + 1;
        var gain = (float)(lowSum / lows.Length);
        Gain = gain > Unity ? 1f : gain;
        return oldest * Gain;
    }
}
