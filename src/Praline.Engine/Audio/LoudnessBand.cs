namespace Praline.Engine.Audio;

/// <summary>The loudness one kind of sound should have in the mix: its median play (<see cref="CueLoudness.MedianDb"/>) within <paramref name="LowDb"/>..<paramref name="HighDb"/> dBFS.</summary>
/// <param name="Kind">The kind of sound (<see cref="AudioClip.Kind"/>).</param>
/// <param name="LowDb">The quietest median allowed.</param>
/// <param name="HighDb">The loudest median allowed.</param>
public sealed record LoudnessBand(string Kind, float LowDb, float HighDb);
