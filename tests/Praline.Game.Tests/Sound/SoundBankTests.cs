/*
 * Analyses the samples of a generated sound bank: level, silence at the ends, loop continuity,
 * repeatability and pitch. Theories receive clip names, which `Find` turns back into clips of one
 * shared, read-only bank. Loudness is judged by `Rms`, and tones are found by
 * `StrongestFrequency`, which scans a range with `Goertzel`.
 */
using Praline.Engine.Audio;
using Praline.Game.Sound;

namespace Praline.Game.Tests.Sound;

public sealed class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Create(SoundBank.DefaultSeed);

    public static TheoryData<string> OneShots => [.. Bank.All.Except(Bank.Loops).Select(c => c.Name)];

    // The clips made of ringing partials (the others are filtered noise, whose faint tail up high is not a tone).
    public static TheoryData<string> TonalNames => [.. Bank.Clinks.Select(c => c.Name), "ScaleTick", "Stick", "ButtonPop", "ComplimentPop", "ClearChime", "Plop"];

    public static TheoryData<string> LoopNames => [.. Bank.Loops.Select(c => c.Name)];

    [Fact]
    public void Create_EveryClip_IsShortFiniteAndPeaksAtTheHeadroomLevel()
    {
        var clips = Bank.All.ToList();

        // `Find` uses `Single`, so a duplicate name would make the name-based theories throw.
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        Assert.All(clips, c =>
        {
            Assert.Equal(SoundBank.SampleRate, c.SampleRate);
            Assert.InRange(c.Length, 0.03f, 2f);
            var peak = 0f;
            foreach (var s in c.Samples)
            {
                Assert.True(float.IsFinite(s), c.Name);
                peak = MathF.Max(peak, MathF.Abs(s));
            }

            // The peak is bounded from both sides: a clip may neither exceed 0.9 nor be left
            // quieter than 0.89.
            Assert.InRange(peak, 0.89f, 0.9f);
        });
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShot_StartsAndEndsInSilenceWithoutAClick(string name)
    {
        var s = Find(name).Samples;
        // Samples per millisecond, in whole numbers. At 48000 samples a second this would be 48,
        // and the tenth used below would be 4 samples.
        var ms = SoundBank.SampleRate / 1000;

        Assert.Equal(0f, s[0], 4);
        Assert.Equal(0f, s[^1], 4);
        // A click is a jump from silence: the first and last tenth of a millisecond stay near zero.
        Assert.All(s[..(ms / 10)].ToArray(), x => Assert.InRange(x, -0.05f, 0.05f));
        // The last whole millisecond is judged by its average level, which also catches a tail cut
        // off while still sounding, even if its final sample happens to be zero.
        Assert.InRange(Rms(s[^ms..]), 0f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loop_CarriesItsLevelAcrossTheWrap(string name)
    {
        var s = Find(name).Samples;
        // The first and last 10 ms meet at the wrap; their levels may differ by a factor of two at
        // most, about 6 dB either way.
        var tenMs = SoundBank.SampleRate / 100;

        // A loop that swells or drops where it wraps pumps audibly once a second.
        Assert.InRange(Rms(s[..tenMs]) / Rms(s[^tenMs..]), 0.5f, 2f);
        Assert.InRange(Rms(s), 0.05f, 0.5f);
    }

    [Fact]
    public void Create_SameSeed_SameSamples_OtherSeed_OtherNoise()
    {
        var again = SoundBank.Create(SoundBank.DefaultSeed);
        var other = SoundBank.Create(SoundBank.DefaultSeed + 1);

        // Clips are paired by position, so the order of `All` has to repeat as well as the
        // samples.
        Assert.All(Bank.All.Zip(again.All), p => Assert.True(p.First.Samples.SequenceEqual(p.Second.Samples), p.First.Name));
        Assert.False(Bank.Tear.Samples.SequenceEqual(other.Tear.Samples));
        Assert.False(Bank.Rattles[0].Samples.SequenceEqual(other.Rattles[0].Samples));
    }

    [Fact]
    public void Clinks_RingAtTheirOwnPitches()
    {
        // The strongest tone of each clink, found independently of how it was made.
        var pitches = Bank.Clinks.Select(c => StrongestFrequency(c.Samples[..(SoundBank.SampleRate / 20)], 1000f, 4000f)).ToList();

        // Equality with the sorted list allows ties, so the distinct count is needed to make the
        // order strictly rising. The scan moves in 5 Hz steps, so two clinks closer than that
        // could count as equal.
        Assert.Equal(pitches.Order(), pitches);
        Assert.Equal(pitches.Count, pitches.Distinct().Count());
        Assert.InRange(pitches[0], 1800f, 2000f);
    }

    [Theory]
    [MemberData(nameof(TonalNames))]
    public void TonalClip_HasNoPartialThatTheFastestPlayWouldPushPastNyquist(string name)
    {
        var s = Find(name).Samples;
        // The first 50 ms, or the whole clip if it is shorter.
        var head = s[..Math.Min(s.Length, SoundBank.SampleRate / 20)];
        var strongest = 0.0;
        // A 50 ms window resolves roughly 20 Hz, so probes 25 Hz apart leave no partial far from
        // one of them.
        for (var f = 100f; f < SoundBank.BandLimit; f += 25f)
        {
            strongest = Math.Max(strongest, Goertzel(head, f));
        }

        var above = 0.0;
        for (var f = SoundBank.BandLimit; f < SoundBank.SampleRate / 2f; f += 25f)
        {
            above = Math.Max(above, Goertzel(head, f));
        }

        // A partial folded back from past Nyquist rings at a wrong pitch.
        Assert.True(SoundBank.BandLimit * SoundBank.HighestPitch < SoundBank.SampleRate / 2f);
        // `Goertzel` returns power, so 1e-3 means 30 dB below the strongest tone, and the message
        // uses 10 log10, not 20.
        Assert.True(above < strongest * 1e-3, $"{name}: {10 * Math.Log10(above / strongest):0.0} dB above {SoundBank.BandLimit:0} Hz");
    }

    [Fact]
    public void ClearChime_RisesThroughItsNotes()
    {
        var s = Bank.ClearChime.Samples.ToArray();
        // 40 ms of samples. Each window opens 5 ms after its note begins and closes at 45 ms, well
        // before the next note 90 ms on.
        var window = SoundBank.SampleRate / 25;
        // Each note is louder than the ones still ringing before it, so the strongest tone just after it is its own.
        var notes = new[] { 0f, 0.09f, 0.18f, 0.27f }
            .Select(t => StrongestFrequency(s.AsSpan((int)((t + 0.005f) * SoundBank.SampleRate), window), 900f, 2300f))
            .ToList();

        Assert.Equal(notes.Order(), notes);
        Assert.InRange(notes[0], 1030f, 1060f);
        // This range lies at about twice the first note's, so the chime has to climb an octave.
        Assert.InRange(notes[^1], 2070f, 2110f);
    }

    private static AudioClip Find(string name) => Bank.All.Single(c => c.Name == name);

    /// <summary>
    /// The span must not be empty: 0 / 0 would give NaN, which fails the range checks.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var x in s)
        {
            sum += x * x;
        }

        return (float)Math.Sqrt(sum / s.Length);
    }

    // A Goertzel power scan in 5 Hz steps.
    private static float StrongestFrequency(ReadOnlySpan<float> s, float low, float high)
    {
        // The first probe beats `double.MinValue`, so the result stays within the range; on equal
        // power the lower frequency is kept.
        var best = low;
        var bestPower = double.MinValue;
        for (var f = low; f <= high; f += 5f)
        {
            var power = Goertzel(s, f);
            if (power > bestPower)
            {
                bestPower = power;
                best = f;
            }
        }

        return best;
    }

    /// <summary>
    /// Runs a two-value recurrence over the samples and returns the squared magnitude at one
    /// frequency. At a quarter of the sample rate k is about 0, and the samples 1, 0, -1, 0 leave
    /// s1 = 0 and s2 = -2, a power of 4. The result is not divided by the length, so compare only
    /// spans of equal length.
    /// </summary>
    private static double Goertzel(ReadOnlySpan<float> s, float frequency)
    {
        var k = 2.0 * Math.Cos(2.0 * Math.PI * frequency / SoundBank.SampleRate);
        double s1 = 0, s2 = 0;
        foreach (var x in s)
        {
            var s0 = x + (k * s1) - s2;
            s2 = s1;
            s1 = s0;
        }

        return (s1 * s1) + (s2 * s2) - (k * s1 * s2);
    }
}
