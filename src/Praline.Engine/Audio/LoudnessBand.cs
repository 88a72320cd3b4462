namespace Praline.Engine.Audio;

/// <summary>
/// The loudness one kind of sound should have in the mix: its median play (<see cref="CueLoudness.MedianDb"/>)
/// within <paramref name="LowDb"/>..<paramref name="HighDb"/> dBFS, and, for a kind that must be heard
/// over what plays with it, its median play at least <paramref name="LeastOverOthersDb"/> over the other
/// sounds of the mix (<see cref="CueLoudness.OverOthersDb"/>).
/// </summary>
/// <param name="Kind">The kind of sound (<see cref="AudioClip.Kind"/>).</param>
/// <param name="LowDb">The quietest median allowed.</param>
/// <param name="HighDb">The loudest median allowed.</param>
/// <param name="LeastOverOthersDb">How far over the other sounds the median play must stand, in dB; negative infinity when it need not.</param>
public sealed record LoudnessBand(string Kind, float LowDb, float HighDb, float LeastOverOthersDb = float.NegativeInfinity);
