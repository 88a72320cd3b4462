/*
 * Feeds the software mixer clips of known level and compares what it renders with figures worked
 * out in advance: levels, fades, voice replacement, limiting and per-kind statistics. The mix
 * comes out LatencySamples late, so tests that need exact positions skip that many samples or use
 * Heard, which drops them. Each test builds its own mixer, but within a test state carries over
 * between calls, so the order of Play, Stop and Render matters. One test also renders on a second
 * thread while the first plays and stops sounds.
 */
using Praline.Engine.Audio;

namespace Praline.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// At 1000 samples per second one sample is one millisecond, so a 0.1 s clip is 100 samples.
    /// </summary>
    private const int Rate = 1000;

    [Fact]
    public void Render_OneShot_PlaysItsSamplesAtVolumeThenEnds()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(ClipFixtures.Constant(0.1f, 0.5f), 0.5f, 1f, loop: false);

        var output = Heard(mixer, 150);

        // The first sample is already at full level: a one-shot gets no fade-in, unlike a loop.
        Assert.All(output[..100], s => Assert.Equal(0.25f, s, 6));
        Assert.All(output[100..], s => Assert.Equal(0f, s));
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(1000, 2f, 0.002f, 150)]
    [InlineData(2000, 1f, 0.0005f, 600)]
    [InlineData(1000, 0.5f, 0.0005f, 600)]
    public void Render_PitchOrRateDiffer_ReadsTheClipAtTheScaledSpeed(int mixRate, float pitch, float risePerSample, int samplesToEnd)
    {
        // The clip is read at pitch × clip rate / mix rate. For a 1000 Hz clip, pitch 2 in a 1000
        // Hz mix skips every other sample, so 300 samples end after 150; pitch 1 in a 2000 Hz mix
        // moves half a sample at a time and takes 600.
        var mixer = new AudioMixer(mixRate);
        var voice = mixer.Play(ClipFixtures.Ramp(300), 1f, pitch, loop: false);
        // One sample short of the end, so that the single sample rendered last is the one that
        // finishes the voice.
        var output = new float[samplesToEnd - 1];

        mixer.Render(output);

        // The mix comes out the limiter's look-ahead late.
        var late = mixer.LatencySamples;
        Assert.All(output[..late], s => Assert.Equal(0f, s));
        for (var i = 0; i < output.Length - late; i++)
        {
            Assert.Equal(i * risePerSample, output[i + late], 5);
        }

        // IsPlaying follows the reading of the clip, not what has come out: the voice ends while
        // its last samples are still held in the look-ahead.
        Assert.True(mixer.IsPlaying(voice));
        mixer.Render(new float[1]);
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void Render_Loop_FadesInThenWrapsAroundWithoutAGapUntilStopped()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(ClipFixtures.Constant(1f, 0.5f), 1f, 1f, loop: true);
        // One sample more than the ramp, so the last one is at full level.
        var fadeIn = Heard(mixer, (int)(AudioMixer.RampSeconds * Rate) + 1);
        mixer.Stop(voice);

        Assert.Equal(0f, fadeIn[0]);
        // Equal to its own sorted copy, so the level never falls during the fade.
        Assert.Equal(fadeIn.Order(), fadeIn);
        Assert.Equal(0.5f, fadeIn[^1], 5);

        voice = mixer.Play(ClipFixtures.Ramp(100), 1f, 1f, loop: true);
        var output = Heard(mixer, 1000);

        // Starts after the ramp, where the new loop is at full level and the stopped one has faded
        // out.
        for (var i = fadeIn.Length; i < output.Length; i++)
        {
            Assert.Equal(i % 100 * ClipFixtures.RampStep, output[i], 5);
        }

        Assert.True(mixer.IsPlaying(voice));
        mixer.Stop(voice);
        // A stopped voice reports false at once, though its fade-out has yet to be rendered.
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void StopVolumeAndMute_Change_RampWithoutAJump()
    {
        var mixer = new AudioMixer(48000);
        var voice = mixer.Play(ClipFixtures.Constant(1f, 0.5f, 48000), 1f, 1f, loop: true);
        var rampSamples = (int)(AudioMixer.RampSeconds * 48000);
        // The steepest change expected is the full 0.5 spread over one ramp, with 1% to spare for
        // rounding.
        var largestStep = 0.5f / rampSamples * 1.01f;

        // The steps build on each other: 0.5 × 0.2 settles at 0.1, muting takes it to 0, unmuting
        // returns it to 0.1, and stopping ends at 0. This first change lands while the loop is
        // still fading in.
        AssertSmooth(mixer, () => mixer.SetVolume(voice, 0.2f), 0.1f, largestStep);
        AssertSmooth(mixer, () => mixer.MasterVolume = 0f, 0f, largestStep);
        Assert.True(mixer.IsPlaying(voice));
        AssertSmooth(mixer, () => mixer.MasterVolume = 1f, 0.1f, largestStep);
        AssertSmooth(mixer, () => mixer.Stop(voice), 0f, largestStep);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Play_AllVoicesTaken_ReplacesTheOldestOneShotButNeverALoop()
    {
        var mixer = new AudioMixer(Rate);
        var clip = ClipFixtures.Constant(1f, 0.01f);
        // Leaves two voices free, which the next two one-shots fill.
        var loops = Enumerable.Range(0, AudioMixer.VoiceLimit - 2).Select(_ => mixer.Play(clip, 1f, 1f, loop: true)).ToList();
        var first = mixer.Play(clip, 1f, 1f, loop: false);
        var second = mixer.Play(clip, 1f, 1f, loop: false);

        var third = mixer.Play(clip, 1f, 1f, loop: false);
        var fourth = mixer.Play(clip, 1f, 1f, loop: false);

        Assert.False(mixer.IsPlaying(first));
        Assert.False(mixer.IsPlaying(second));
        Assert.True(mixer.IsPlaying(third));
        Assert.True(mixer.IsPlaying(fourth));
        Assert.All(loops, v => Assert.True(mixer.IsPlaying(v)));

        mixer.Stop(third);
        mixer.Stop(fourth);
        // Stopped voices hold their places until their fades are rendered; after that the two
        // loops below can take them.
        mixer.Render(new float[Rate]);
        mixer.Play(clip, 1f, 1f, loop: true);
        mixer.Play(clip, 1f, 1f, loop: true);
        // Only loops are left and none may be replaced, so the one-shot is refused with the empty
        // voice.
        Assert.True(mixer.Play(clip, 1f, 1f, loop: false).IsNone);
    }

    [Fact]
    public void Render_SumAboveTheCeiling_LimiterLowersTheGainSmoothlyAndRecovers()
    {
        const int rate = 48000;
        var mixer = new AudioMixer(rate);
        var loud = Sine(0.2f, 0.9f, 900f, rate);
        for (var i = 0; i < 4; i++)
        {
            mixer.Play(loud, 1f, 1f, loop: false);
        }

        // As long as the loud clips, so they have ended before the quiet one starts.
        var during = Heard(mixer, rate / 5);
        var quiet = mixer.Play(Sine(1f, 0.2f, 900f, rate), 1f, 1f, loop: false);
        var after = Heard(mixer, rate / 2);

        // Four in phase sum to 3.6: the limiter brings the peaks down to the ceiling and no further.
        Assert.InRange(during.Max(MathF.Abs), AudioMixer.Ceiling * 0.99f, AudioMixer.Ceiling);
        Assert.InRange(after.Max(MathF.Abs), 0f, AudioMixer.Ceiling);
        // The gain moves in ramps, so no sample jumps much further than a 900 Hz wave at the ceiling steps.
        var largestStep = 2f * MathF.PI * 900f / rate * AudioMixer.Ceiling * 1.25f;
        // A sine of level A moves at most 2π·900/48000·A, about 0.118·A, per sample; the extra 25%
        // leaves room for the moving gain.
        Assert.All(during.Zip(during.Skip(1)), p => Assert.InRange(MathF.Abs(p.Second - p.First), 0f, largestStep));
        // Once the loud sounds are gone, the quiet one comes back at its own level.
        Assert.InRange(after[^(rate / 10)..].Max(), 0.198f, 0.2f);
        Assert.True(mixer.IsPlaying(quiet));
        var stats = mixer.Statistics;
        Assert.Equal(0, stats.ClampedSamples);
        // 3.6 is about 11.1 dB above full scale. The reduction is larger than that because the
        // ceiling lies below full scale.
        Assert.InRange(stats.LargestReductionDb, 12.5f, 12.8f);
        Assert.InRange(stats.PeakBeforeLimiterDb, 11.1f, 11.2f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Render_LoudNoiseBursts_NeverPassTheCeilingNorLeaveAFlatTop(int seed)
    {
        const int rate = 44100;
        var mixer = new AudioMixer(rate);
        var random = new Random(seed);
        var bursts = Enumerable.Range(0, 6).Select(i =>
        {
            var s = new float[rate / 10];
            for (var k = 0; k < s.Length; k++)
            {
                // Noise between -1 and 1 under a half-sine envelope, so each burst starts and ends
                // near zero without a click.
                s[k] = (float)((random.NextDouble() * 2) - 1) * MathF.Sin(MathF.PI * k / s.Length);
            }

            return AudioClip.Create($"burst{i}", s, rate);
        }).ToList();

        var output = new List<float>();
        for (var block = 0; block < 40; block++)
        {
            // A burst lasts 4410 samples at normal pitch and a new one starts every block of
            // little more than 1000, so several overlap.
            mixer.Play(bursts[random.Next(bursts.Count)], (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), loop: false);
            output.AddRange(Heard(mixer, 1000));
        }

        Assert.InRange(output.Max(MathF.Abs), 0f, AudioMixer.Ceiling);
        // Zero clamped samples shows that the gain alone kept the peaks down, without cutting
        // their tops off.
        Assert.Equal(0, mixer.Statistics.ClampedSamples);
        // Without this, a mix too quiet to need limiting would pass the checks above and prove
        // nothing.
        Assert.True(mixer.Statistics.LimitedSamples > 0, "the fixture never reached the limiter");
    }

    [Fact]
    public void Play_AllVoicesTaken_TheReplacedOneFadesOutInsteadOfStoppingDead()
    {
        var mixer = new AudioMixer(48000);
        var clip = ClipFixtures.Constant(1f, 0.02f, 48000);
        var oldest = mixer.Play(clip, 1f, 1f, loop: false);
        // Counts from 1 because the oldest voice already holds a place.
        for (var i = 1; i < AudioMixer.VoiceLimit; i++)
        {
            mixer.Play(clip, 1f, 1f, loop: false);
        }

        Heard(mixer, 100);
        // The new clip is silent, so the only change in the mix is the replaced voice's 0.02
        // fading away over one ramp.
        var newest = mixer.Play(ClipFixtures.Constant(1f, 0f, 48000), 1f, 1f, loop: false);
        var output = Heard(mixer, 1000);

        Assert.False(mixer.IsPlaying(oldest));
        Assert.True(mixer.IsPlaying(newest));
        var rampSamples = AudioMixer.RampSeconds * 48000;
        Assert.All(output.Zip(output.Skip(1)), p => Assert.InRange(MathF.Abs(p.Second - p.First), 0f, 0.02f / rampSamples * 1.01f));
        Assert.Equal(0.02f * (AudioMixer.VoiceLimit - 1), output[^1], 4);
        Assert.Equal(1, mixer.Statistics.StolenVoices);
    }

    [Fact]
    public void Statistics_EachKindOfSound_MeasuredOnItsOwnSignalOverItsLoudestWindow()
    {
        var mixer = new AudioMixer(Rate);
        // Variants share a kind; a sound shorter than the window counts the rest of the window as silence.
        mixer.Play(AudioClip.Create("Knock0", Enumerable.Repeat(0.5f, 200).ToArray(), Rate), 0.5f, 1f, loop: false);
        // Volumes 0.5 and 1 put the two knocks at 0.25 and 0.5, the quietest and loudest of their
        // kind.
        mixer.Play(AudioClip.Create("Knock1", Enumerable.Repeat(0.5f, 200).ToArray(), Rate), 1f, 1f, loop: false);
        mixer.Play(AudioClip.Create("Tick", Enumerable.Repeat(0.4f, 25).ToArray(), Rate), 1f, 1f, loop: false);
        var hum = mixer.Play(AudioClip.Create("Hum", Enumerable.Repeat(0.1f, 10).ToArray(), Rate), 1f, 1f, loop: true);
        mixer.MasterVolume = 0.5f;
        Heard(mixer, 300);
        mixer.Stop(hum);
        Heard(mixer, 50);

        var cues = mixer.Statistics.Cues.ToDictionary(c => c.Kind);
        Assert.Equal(["Hum", "Knock", "Tick"], cues.Keys.Order());
        Assert.Equal(2, cues["Knock"].Count);
        // The master volume (the player's) is left out: the levels are the game's own balance.
        Assert.InRange(cues["Knock"].QuietestDb, Db(0.25f) - 0.1f, Db(0.25f) + 0.1f);
        Assert.InRange(cues["Knock"].LoudestDb, Db(0.5f) - 0.1f, Db(0.5f) + 0.1f);
        Assert.InRange(cues["Knock"].PeakDb, Db(0.5f) - 0.1f, Db(0.5f) + 0.1f);
        // 25 samples fill half of a 50-sample window, so the RMS level is 0.4 × √(25/50), about
        // 0.283 or -11 dB.
        Assert.InRange(cues["Tick"].MedianDb, Db(0.4f * MathF.Sqrt(0.5f)) - 0.1f, Db(0.4f * MathF.Sqrt(0.5f)) + 0.1f);
        Assert.InRange(cues["Hum"].MedianDb, Db(0.1f) - 0.1f, Db(0.1f) + 0.1f);
    }

    // A tick of 0.4 for two windows, with something else playing all along (or not).
    [Theory]
    [InlineData(null, 0f, 60f)]
    [InlineData("Hum", 0.4f, 0f)]
    [InlineData("Hum", 0.2f, 6.02f)]
    [InlineData("Hum", 0.8f, -6.02f)]
    [InlineData("Tick1", 0.4f, 60f)]
    public void Statistics_EachKindOfSound_MeasuredOverTheOtherKindsPlayingWithIt(string? other, float otherLevel, float expectedDb)
    {
        var mixer = new AudioMixer(Rate);
        if (other is not null)
        {
            // A variant of the same kind is part of the same patter, not what masks it.
            mixer.Play(AudioClip.Create(other, Enumerable.Repeat(otherLevel, 10).ToArray(), Rate), 1f, 1f, loop: true);
        }

        // Once the loop has faded in.
        Heard(mixer, 20);
        mixer.Play(AudioClip.Create("Tick0", Enumerable.Repeat(0.4f, 100).ToArray(), Rate), 1f, 1f, loop: false);
        Heard(mixer, 200);

        var tick = mixer.Statistics.Cues.Single(c => c.Kind == "Tick");
        Assert.Equal(1, tick.Count);
        // The figure is the ratio of levels in dB: 0.4 over 0.2 is +6.02, over 0.8 is -6.02. With
        // nothing else playing, or only a variant of the same kind, it is 60.
        Assert.InRange(tick.OverOthersDb, expectedDb - 0.1f, expectedDb + 0.1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(700)]
    public void Render_InCallsOfAnySize_GivesTheSameMix(int callSize)
    {
        float[] Mix(int size)
        {
            var mixer = new AudioMixer(Rate);
            // At pitch 1.3 this clip ends after about 692 samples, inside a call of 700, while the
            // loop below wraps about every 286.
            mixer.Play(ClipFixtures.Ramp(900), 0.5f, 1.3f, loop: false);
            mixer.Play(ClipFixtures.Ramp(200), 0.5f, 0.7f, loop: true);
            var output = new float[2100];
            for (var at = 0; at < output.Length; at += size)
            {
                mixer.Render(output.AsSpan(at, Math.Min(size, output.Length - at)));
            }

            return output;
        }

        // Compared without tolerance: positions, fades and limiter state must carry across calls
        // exactly.
        Assert.Equal(Mix(2100), Mix(callSize));
    }

    [Fact]
    public void Render_WhileAnotherThreadPlaysAndStops_StaysConsistent()
    {
        var mixer = new AudioMixer(Rate);
        var clip = ClipFixtures.Constant(0.02f, 0.1f);
        var done = false;
        var outOfRange = 0;
        Exception? failure = null;
        var renderer = new Thread(() =>
        {
            var buffer = new float[64];
            try
            {
                while (!Volatile.Read(ref done))
                {
                    mixer.Render(buffer);
                    // Written as a negation so that NaN is counted too; a plain greater-than test
                    // would miss it.
                    outOfRange += buffer.Count(s => !(MathF.Abs(s) <= 1f));

                    // A device asks every few milliseconds; without a pause this loop would starve the game thread of the lock.
                    Thread.Yield();
                }
            }
            catch (Exception e)
            {
                // An exception that escaped the thread would end the test process, so it is kept
                // and checked after Join.
                failure = e;
            }
        });
        renderer.Start();

        for (var i = 0; i < 5000; i++)
        {
            // Pitches run through 1, 2 and 3, and every fifth sound loops. Loops with an odd i,
            // such as 5 and 15, are not stopped here and are left to StopAll.
            var v = mixer.Play(clip, 1f, 1f + (i % 3), loop: i % 5 == 0);
            mixer.SetVolume(v, 0.5f);
            if (i % 2 == 0)
            {
                mixer.Stop(v);
            }
        }

        Volatile.Write(ref done, true);
        // The renderer's count and exception are read only after Join, so they need no lock.
        renderer.Join();
        Assert.Null(failure);
        Assert.Equal(0, outOfRange);
        mixer.StopAll();
        // Renders a second so that the fades begun by StopAll finish and free their voices.
        mixer.Render(new float[Rate]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    /// <summary>The next <paramref name="count"/> samples as heard: rendered, with the limiter's look-ahead rendered first and dropped.</summary>
    private static float[] Heard(AudioMixer mixer, int count)
    {
        // The first call's extra samples stay in the look-ahead and open the next call's output,
        // where they are dropped. Index 0 is therefore the first sample mixed in this call, but
        // voices move on by count plus the latency.
        var output = new float[count + mixer.LatencySamples];
        mixer.Render(output);
        return output[mixer.LatencySamples..];
    }

    /// <summary>
    /// The phase starts at zero, so copies started together add up in step.
    /// </summary>
    private static AudioClip Sine(float seconds, float level, float frequency, int rate)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = level * MathF.Sin(2f * MathF.PI * frequency * i / rate);
        }

        return AudioClip.Create("sine", samples, rate);
    }

    /// <summary>
    /// Full scale is 0 dB, and halving the level takes off about 6.02 dB.
    /// </summary>
    private static float Db(float level) => 20f * MathF.Log10(level);

    private static void AssertSmooth(AudioMixer mixer, Action change, float settlesAt, float largestStep)
    {
        // Long enough for the look-ahead and the ramp to pass, so the last sample shows the
        // settled level.
        var output = new float[1000];
        // Takes one sample before the change, so that a jump at the moment of the change is caught
        // as well.
        mixer.Render(output.AsSpan(0, 1));
        var previous = output[0];
        change();
        mixer.Render(output);
        foreach (var s in output)
        {
            Assert.True(MathF.Abs(s - previous) <= largestStep, $"jump from {previous} to {s}");
            previous = s;
        }

        Assert.Equal(settlesAt, output[^1], 5);
    }
}
