namespace Praline.Engine.Audio;

/// <summary>
/// How loud one kind of sound played: each play's own signal (its clip at its volume and pitch, before
/// anything else is added and before the player's master volume) measured as the mean square over its
/// loudest 50 ms. Levels in dBFS. Over that same 50 ms the other sounds of the mix are measured too
/// (every sound of another kind, before the master volume; a patter of ticks is not masked by its own
/// ticks): how far a play stood over them says whether it was heard over what played with it.
/// </summary>
/// <param name="Kind">The clips' kind (<see cref="AudioClip.Kind"/>).</param>
/// <param name="Count">Sounds of this kind that played.</param>
/// <param name="MedianDb">The median play's loudness.</param>
/// <param name="QuietestDb">The quietest play's loudness.</param>
/// <param name="LoudestDb">The loudest play's loudness.</param>
/// <param name="PeakDb">The largest sample of any one play.</param>
/// <param name="OverOthersDb">The median play's energy over that of the other sounds in its loudest 50 ms, in dB (+60 when it played alone; NaN when not measured).</param>
public sealed record CueLoudness(string Kind, int Count, float MedianDb, float QuietestDb, float LoudestDb, float PeakDb, float OverOthersDb = float.NaN);
