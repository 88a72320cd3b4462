namespace Praline.Game.Sound;

/// <summary>The building blocks the sound bank makes its sounds from: partials, envelopes, edges, loops, levels.</summary>
internal static class Synth
{
    public const int Rate = SoundBank.SampleRate;

    /// <summary>Peak level every finished sound is scaled to: headroom for the mixer's sums.</summary>
    public const float Peak = 0.9f;

    // A partial is dropped once its envelope has fallen by this much (about -80 dB): cheaper, inaudible.
    private const float Inaudible = 1e-4f;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>
    /// Adds a decaying sine from <paramref name="start"/> (seconds): amplitude <paramref name="amplitude"/>,
    /// time constant <paramref name="decay"/>, a short raised-cosine attack so it never clicks on, and
    /// a frequency that glides toward <paramref name="glide"/> times itself with time constant
    /// <paramref name="glideTime"/> (the way a bubble's pitch rises and settles).
    /// </summary>
    /// <remarks>A partial that would rise above <see cref="SoundBank.BandLimit"/> is left out.</remarks>
    public static void Partial(float[] buffer, float start, float frequency, float amplitude, float decay, float attack = 0.0015f, float glide = 1f, float glideTime = 0.03f)
    {
        if (frequency * MathF.Max(glide, 1f) >= SoundBank.BandLimit)
        {
            return;
        }

        var first = At(start);
        var last = Math.Min(buffer.Length, first + (int)(-MathF.Log(Inaudible) * decay * Rate) + At(attack));
        var attackSamples = Math.Max(1, At(attack));
        var fall = MathF.Exp(-1f / (decay * Rate));
        var logGlide = MathF.Log(glide);
        var settle = MathF.Exp(-1f / (glideTime * Rate));
        var remaining = 1f;
        var phase = 0f;
        var baseStep = 2f * MathF.PI * frequency / Rate;
        var step = baseStep;
        var envelope = amplitude;
        for (var i = first; i < last; i++)
        {
            var k = i - first;
            var rise = k < attackSamples ? 0.5f - (0.5f * MathF.Cos(MathF.PI * k / attackSamples)) : 1f;
            buffer[i] += MathF.Sin(phase) * envelope * rise;
            phase += step;
            if (phase > 2f * MathF.PI)
            {
                phase -= 2f * MathF.PI;
            }

            if (logGlide != 0f)
            {
                remaining *= settle;
                step = baseStep * MathF.Exp(logGlide * (1f - remaining));
            }
            if (k >= attackSamples)
            {
                envelope *= fall;
            }
        }
    }

    /// <summary>
    /// Adds a burst of filtered noise from <paramref name="start"/> (seconds) with a raised-cosine attack
    /// and an exponential decay.
    /// </summary>
    public static void NoiseBurst(float[] buffer, ref SynthNoise noise, float start, Biquad filter, float amplitude, float attack, float decay)
    {
        var first = At(start);
        var last = Math.Min(buffer.Length, first + At(attack) + (int)(-MathF.Log(Inaudible) * decay * Rate));
        var attackSamples = Math.Max(1, At(attack));
        var fall = MathF.Exp(-1f / (decay * Rate));
        var envelope = amplitude;
        for (var i = first; i < last; i++)
        {
            var k = i - first;
            var rise = k < attackSamples ? 0.5f - (0.5f * MathF.Cos(MathF.PI * k / attackSamples)) : 1f;
            buffer[i] += filter.Process(noise.Next()) * envelope * rise;
            if (k >= attackSamples)
            {
                envelope *= fall;
            }
        }
    }

    /// <summary>Ramps the first and last samples to zero (raised cosine), so a one-shot starts and ends in silence.</summary>
    public static void Edges(float[] buffer, float fadeIn = 0.0005f, float fadeOut = 0.02f)
    {
        var n = Math.Min(At(fadeIn), buffer.Length / 2);
        for (var i = 0; i < n; i++)
        {
            buffer[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / n));
        }

        var m = Math.Min(At(fadeOut), buffer.Length / 2);
        for (var i = 0; i < m; i++)
        {
            buffer[buffer.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / m));
        }
    }

    /// <summary>
    /// Turns <paramref name="raw"/>, made <paramref name="overlap"/> seconds longer than the loop, into a
    /// loop that wraps without a seam: its tail is faded (equal power, for noise) into its head.
    /// </summary>
    public static float[] Seamless(float[] raw, float overlap)
    {
        var x = At(overlap);
        var loop = raw[..^x];
        var n = loop.Length;
        for (var i = 0; i < x; i++)
        {
            var a = 0.5f * MathF.PI * i / x;
            loop[i] = (raw[i] * MathF.Sin(a)) + (raw[n + i] * MathF.Cos(a));
        }

        return loop;
    }

    /// <summary>Scales <paramref name="buffer"/> so its largest sample is <see cref="Peak"/>.</summary>
    public static float[] Normalise(float[] buffer)
    {
        var peak = 0f;
        foreach (var s in buffer)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak > 0f)
        {
            var scale = Peak / peak;
            for (var i = 0; i < buffer.Length; i++)
            {
                // The clamp only catches rounding: the peak must never land a hair above the headroom.
                buffer[i] = Math.Clamp(buffer[i] * scale, -Peak, Peak);
            }
        }

        return buffer;
    }

    /// <summary>A smooth 0..1..0 hump over <paramref name="t"/> in 0..1.</summary>
    public static float Hump(float t) => t is <= 0f or >= 1f ? 0f : MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
}
