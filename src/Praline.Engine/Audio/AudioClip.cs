namespace Praline.Engine.Audio;

/// <summary>
/// A sound held in memory: mono samples in -1..1 at a sample rate. Immutable once created, so the
/// audio thread may read it while the game runs.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The lowest sample rate a clip may have.</summary>
    public const int MinimumSampleRate = 1000;

    /// <summary>The highest sample rate a clip may have.</summary>
    public const int MaximumSampleRate = 384000;

    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        var kind = name.TrimEnd("0123456789".ToCharArray());
        Kind = kind.Length > 0 ? kind : name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, for logs.</summary>
    public string Name { get; }

    /// <summary>
    /// The kind of sound, for measuring loudness: the name without a number at its end, so the
    /// variants "Clink0" to "Clink3" are all of the kind "Clink".
    /// </summary>
    public string Kind { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of samples.</summary>
    public int SampleCount => samples.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>The samples, read-only.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>The samples without a copy, for mixers in the engine.</summary>
    internal float[] Data => samples;

    /// <summary>Creates a clip from a copy of <paramref name="samples"/>.</summary>
    /// <exception cref="ArgumentException">
    /// No samples, a sample that is not a finite number, or a sample rate outside
    /// <see cref="MinimumSampleRate"/>..<see cref="MaximumSampleRate"/>.
    /// </exception>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate is < MinimumSampleRate or > MaximumSampleRate)
        {
            throw new ArgumentException($"Clip '{name}': sample rate {sampleRate} is outside {MinimumSampleRate}..{MaximumSampleRate}.", nameof(sampleRate));
        }

        if (samples.IsEmpty)
        {
            throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        }

        // One bad sample would turn the whole mix into noise or silence, so it is refused here, where
        // the caller can still see which clip it was.
        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"Clip '{name}': sample {i} is {samples[i]}; every sample must be a finite number.", nameof(samples));
            }
        }

        return new AudioClip(name, samples.ToArray(), sampleRate);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
