using Praline.Engine.Audio;

namespace Praline.Game.Sound;

/// <summary>
/// Every sound of the game, synthesised in memory when the bank is made (no sound files): filtered
/// noise, decaying partials and envelopes. One-shots start and end in silence; loops wrap without a
/// seam; every clip peaks at 0.9, so the observers set the balance with their volumes.
/// </summary>
/// <remarks>The same seed gives the same samples on every machine. Making a bank takes a few tens of milliseconds.</remarks>
public sealed partial class SoundBank
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// The fastest any clip of the bank is played (2 would be an octave up). The clips hold no tone
    /// above <see cref="BandLimit"/>, so even at this pitch none passes the mix's Nyquist frequency
    /// and folds back to a wrong one; the game's sounds never play faster.
    /// </summary>
    public const float HighestPitch = 1.35f;

    /// <summary>The highest frequency a clip's tones may have: 95% of the Nyquist frequency at <see cref="HighestPitch"/>.</summary>
    public const float BandLimit = 0.95f * SampleRate / 2f / HighestPitch;

    /// <summary>The seed of <see cref="Shared"/>.</summary>
    public const int DefaultSeed = 1207;

    private static readonly Lazy<SoundBank> SharedBank = new(() => Create(DefaultSeed));

    private SoundBank(int seed)
    {
        var noise = new SynthNoise(seed);
        Tear = Clip("Tear", MakeTear(ref noise));
        TearOff = Clip("TearOff", MakeTearOff(ref noise));
        Clinks = [.. ClinkTunings.Select((t, i) => Clip($"Clink{i}", MakeClink(ref noise, t)))];
        ScaleTick = Clip("ScaleTick", MakeScaleTick(ref noise));
        Ignition = Clip("Ignition", MakeIgnition(ref noise));
        Hiss = Clip("Hiss", MakeHiss(ref noise));
        Stir = Clip("Stir", MakeStir(ref noise));
        Plop = Clip("Plop", MakePlop(ref noise));
        Splash = Clip("Splash", MakeSplash(ref noise));
        Rattles = [.. Enumerable.Range(0, 3).Select(i => Clip($"Rattle{i}", MakeRattle(ref noise)))];
        Stick = Clip("Stick", MakeStick(ref noise));
        ButtonPop = Clip("ButtonPop", MakePop(ref noise, 340f, 1.0f));
        ComplimentPop = Clip("ComplimentPop", MakeComplimentPop(ref noise));
        ClearChime = Clip("ClearChime", MakeChime());
        Loops = [Tear, Hiss, Stir];
    }

    /// <summary>The bank the game plays from, made on first use (or by <see cref="PrepareShared"/>).</summary>
    public static SoundBank Shared => SharedBank.Value;

    /// <summary>
    /// Starts making <see cref="Shared"/> on a worker thread, so that start-up does not wait for the
    /// synthesis; a use before it is done waits for that one making.
    /// </summary>
    public static void PrepareShared() => _ = Task.Run(() => SharedBank.Value);

    /// <summary>Paper and foil ripping, a loop: its volume and pitch follow the drag.</summary>
    public AudioClip Tear { get; }

    /// <summary>The last strip giving way as the top comes off: a quick falling rip.</summary>
    public AudioClip TearOff { get; }

    /// <summary>A piece clinking on the bowl or on other pieces, in a few tunings.</summary>
    public IReadOnlyList<AudioClip> Clinks { get; }

    /// <summary>The scale's needle ticking.</summary>
    public AudioClip ScaleTick { get; }

    /// <summary>The burner catching: a spark and a whoomp.</summary>
    public AudioClip Ignition { get; }

    /// <summary>The burner's gas and flame, a loop that follows the heat.</summary>
    public AudioClip Hiss { get; }

    /// <summary>A stick stirring thick chocolate, a loop.</summary>
    public AudioClip Stir { get; }

    /// <summary>The treat going into the chocolate.</summary>
    public AudioClip Plop { get; }

    /// <summary>Chocolate splashing up.</summary>
    public AudioClip Splash { get; }

    /// <summary>A batch of sprinkles pattering down, in a few variants.</summary>
    public IReadOnlyList<AudioClip> Rattles { get; }

    /// <summary>A topping sticking to the treat: a tiny tick.</summary>
    public AudioClip Stick { get; }

    /// <summary>A button pressed.</summary>
    public AudioClip ButtonPop { get; }

    /// <summary>A compliment popping up: a pop and a sparkle.</summary>
    public AudioClip ComplimentPop { get; }

    /// <summary>The treat done: a rising chime.</summary>
    public AudioClip ClearChime { get; }

    /// <summary>The clips made to loop.</summary>
    public IReadOnlyList<AudioClip> Loops { get; }

    /// <summary>Every clip of the bank.</summary>
    public IEnumerable<AudioClip> All =>
        [Tear, TearOff, .. Clinks, ScaleTick, Ignition, Hiss, Stir, Plop, Splash, .. Rattles, Stick, ButtonPop, ComplimentPop, ClearChime];

    /// <summary>Synthesises a bank from <paramref name="seed"/>.</summary>
    public static SoundBank Create(int seed) => new(seed);

    private static AudioClip Clip(string name, float[] samples) => AudioClip.Create(name, samples, SampleRate);
}
