using Praline.Engine.Audio;

namespace Praline.Game.Sound;

/// <summary>
/// How loud each kind of the game's sounds should be in the mix: the band its median play must fall
/// in (its own signal over its loudest 50 ms, in dBFS; see <see cref="CueLoudness"/>). The sound
/// check holds every play-through to these.
/// </summary>
public static class SoundLevels
{
    /// <summary>The band of every kind of sound the game plays.</summary>
    public static IReadOnlyList<LoudnessBand> Bands { get; } =
    [
        new("Tear", -40f, -10f),
        new("TearOff", -40f, -10f),
        new("Clink", -40f, -10f),
        new("ScaleTick", -40f, -10f),
        new("Ignition", -40f, -10f),
        new("Hiss", -40f, -10f),
        new("Stir", -40f, -10f),
        new("Plop", -40f, -10f),
        new("Splash", -40f, -10f),
        new("Rattle", -40f, -10f),
        new("Stick", -40f, -10f),
        new("ButtonPop", -40f, -10f),
        new("ComplimentPop", -40f, -10f),
        new("ClearChime", -40f, -10f),
    ];
}
