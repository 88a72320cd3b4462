namespace Praline.Engine.Audio;

/// <summary>How a WAV file stores its samples.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit integers (what every player reads).</summary>
    Pcm16,

    /// <summary>32-bit floats (the mix exactly as made).</summary>
    Float32,
}
