namespace Praline.Engine.Audio;

/// <summary>What a mixer's output has done since it was created (levels in dBFS, 0 = full scale).</summary>
public sealed record MixStatistics
{
    /// <summary>Samples rendered.</summary>
    public long Samples { get; init; }

    /// <summary>The largest output sample.</summary>
    public float PeakDb { get; init; }

    /// <summary>The largest sum of the sounds, before the limiter.</summary>
    public float PeakBeforeLimiterDb { get; init; }

    /// <summary>Output samples the limiter turned down by more than a tenth of a decibel.</summary>
    public long LimitedSamples { get; init; }

    /// <summary>The most the limiter ever turned the mix down, in dB (0 when it never did).</summary>
    public float LargestReductionDb { get; init; }

    /// <summary>Samples cut off at the ceiling after the limiter (rounding only; a sound mix has none).</summary>
    public long ClampedSamples { get; init; }

    /// <summary>Samples that were not finite numbers and were replaced by silence (a sound mix has none).</summary>
    public long NotFiniteSamples { get; init; }

    /// <summary>Sounds that gave their voice up to a newer one.</summary>
    public int StolenVoices { get; init; }

    /// <summary>Sounds refused because every voice was a loop.</summary>
    public int RefusedVoices { get; init; }

    /// <summary>The loudness of each kind of sound that ended, by kind.</summary>
    public IReadOnlyList<CueLoudness> Cues { get; init; } = [];
}
