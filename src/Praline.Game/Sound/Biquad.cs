namespace Praline.Game.Sound;

/// <summary>
/// A second-order filter (the usual cookbook low-pass, high-pass and band-pass shapes) in transposed
/// direct form II, which stays well behaved while its cut-off moves.
/// </summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float z1, z2;

    public enum Shape
    {
        LowPass,
        HighPass,
        BandPass,
    }

    public static Biquad Create(Shape shape, float frequency, float q, float sampleRate)
    {
        var filter = default(Biquad);
        filter.Tune(shape, frequency, q, sampleRate);
        return filter;
    }

    /// <summary>Sets new coefficients and keeps the filter's state, so a sweep has no seams.</summary>
    public void Tune(Shape shape, float frequency, float q, float sampleRate)
    {
        var f = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        var w = 2f * MathF.PI * f / sampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        (b0, b1, b2) = shape switch
        {
            Shape.LowPass => ((1f - cos) * 0.5f, 1f - cos, (1f - cos) * 0.5f),
            Shape.HighPass => ((1f + cos) * 0.5f, -(1f + cos), (1f + cos) * 0.5f),
            _ => (alpha, 0f, -alpha),
        };
        b0 /= a0;
        b1 /= a0;
        b2 /= a0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = (b0 * x) + z1;
        z1 = (b1 * x) - (a1 * y) + z2;
        z2 = (b2 * x) - (a2 * y);
        return y;
    }
}
