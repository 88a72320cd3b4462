using Praline.Engine.Audio;

namespace Praline.Game.Sound;

/// <summary>
/// How loud each kind of the game's sounds should be in the mix: the band its median play must fall
/// in (its own signal over its loudest 50 ms, in dBFS; see <see cref="CueLoudness"/>). The sound
/// check holds every play-through to these.
/// </summary>
/// <remarks>
/// Three roles, three bands. Moments (the burner catching, the plop, a compliment, the clear chime,
/// a press) stand out: <see cref="MomentLow"/>..<see cref="MomentHigh"/>. Handling sounds, which come
/// by the dozen while the player works (tearing, clinks, ticks, stirring, sprinkles, toppings
/// sticking), sit under them: <see cref="HandlingLow"/>..<see cref="HandlingHigh"/>. The burner's hiss
/// is a bed under everything: <see cref="BedLow"/>..<see cref="BedHigh"/>. A single hit of a handling
/// sound may be far quieter than its median (a piece rolling gently); only the median is held to the
/// band. Measured on the six patterns' play-throughs by the bot: moments −20 to −15, handling −31
/// to −19, the hiss −24.
/// <para>
/// A topping sticking must also be heard over what plays with it (the sprinkles' patter, once the
/// hiss): its median play's loudest 50 ms at least <see cref="StickOverOthers"/> over every other
/// kind of sound in the mix over the same 50 ms (its fellow ticks are a patter of one sound, not
/// what masks it). Measured: +3 to +5 dB.
/// </para>
/// </remarks>
public static class SoundLevels
{
    /// <summary>The quietest median of a moment.</summary>
    public const float MomentLow = -22f;

    /// <summary>The loudest median of a moment.</summary>
    public const float MomentHigh = -12f;

    /// <summary>The quietest median of a handling sound.</summary>
    public const float HandlingLow = -32f;

    /// <summary>The loudest median of a handling sound.</summary>
    public const float HandlingHigh = -16f;

    /// <summary>The quietest median of the bed.</summary>
    public const float BedLow = -30f;

    /// <summary>The loudest median of the bed.</summary>
    public const float BedHigh = -20f;

    /// <summary>How far over the other sounds playing with it a topping's tick stands (its median play, in dB).</summary>
    public const float StickOverOthers = 0f;

    /// <summary>The band of every kind of sound the game plays.</summary>
    public static IReadOnlyList<LoudnessBand> Bands { get; } =
    [
        .. Role([nameof(SoundBank.Ignition), nameof(SoundBank.Plop), nameof(SoundBank.ComplimentPop), nameof(SoundBank.ClearChime), nameof(SoundBank.ButtonPop), nameof(SoundBank.TearOff)], MomentLow, MomentHigh),
        .. Role([nameof(SoundBank.Tear), "Clink", nameof(SoundBank.ScaleTick), nameof(SoundBank.Stir), nameof(SoundBank.Splash), "Rattle"], HandlingLow, HandlingHigh),
        new LoudnessBand(nameof(SoundBank.Stick), HandlingLow, HandlingHigh, StickOverOthers),
        .. Role([nameof(SoundBank.Hiss)], BedLow, BedHigh),
    ];

    private static IEnumerable<LoudnessBand> Role(string[] kinds, float low, float high) => kinds.Select(k => new LoudnessBand(k, low, high));
}
