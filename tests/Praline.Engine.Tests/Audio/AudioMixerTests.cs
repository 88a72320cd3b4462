using Praline.Engine.Audio;

namespace Praline.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = 1000;

    [Fact]
    public void Render_OneShot_PlaysItsSamplesAtVolumeThenEnds()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(ClipFixtures.Constant(0.1f, 0.5f), 0.5f, 1f, loop: false);
        var output = new float[150];

        mixer.Render(output);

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
        var mixer = new AudioMixer(mixRate);
        var voice = mixer.Play(ClipFixtures.Ramp(300), 1f, pitch, loop: false);
        var output = new float[samplesToEnd - 1];

        mixer.Render(output);

        for (var i = 0; i < output.Length; i++)
        {
            Assert.Equal(i * risePerSample, output[i], 5);
        }

        Assert.True(mixer.IsPlaying(voice));
        mixer.Render(new float[1]);
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void Render_Loop_FadesInThenWrapsAroundWithoutAGapUntilStopped()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(ClipFixtures.Constant(1f, 0.5f), 1f, 1f, loop: true);
        var fadeIn = new float[(int)(AudioMixer.RampSeconds * Rate) + 1];
        mixer.Render(fadeIn);
        mixer.Stop(voice);

        Assert.Equal(0f, fadeIn[0]);
        Assert.Equal(fadeIn.Order(), fadeIn);
        Assert.Equal(0.5f, fadeIn[^1], 5);

        voice = mixer.Play(ClipFixtures.Ramp(100), 1f, 1f, loop: true);
        var output = new float[1000];
        mixer.Render(output);

        for (var i = fadeIn.Length; i < output.Length; i++)
        {
            Assert.Equal(i % 100 * ClipFixtures.RampStep, output[i], 5);
        }

        Assert.True(mixer.IsPlaying(voice));
        mixer.Stop(voice);
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void StopVolumeAndMute_Change_RampWithoutAJump()
    {
        var mixer = new AudioMixer(48000);
        var voice = mixer.Play(ClipFixtures.Constant(1f, 0.5f, 48000), 1f, 1f, loop: true);
        var rampSamples = (int)(AudioMixer.RampSeconds * 48000);
        var largestStep = 0.5f / rampSamples * 1.01f;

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
        mixer.Render(new float[Rate]);
        mixer.Play(clip, 1f, 1f, loop: true);
        mixer.Play(clip, 1f, 1f, loop: true);
        Assert.True(mixer.Play(clip, 1f, 1f, loop: false).IsNone);
    }

    [Fact]
    public void Render_ManyLoudSounds_BendsTheSumBelowOne()
    {
        var mixer = new AudioMixer(Rate);
        for (var i = 0; i < 4; i++)
        {
            mixer.Play(ClipFixtures.Constant(0.1f, 0.9f), 1f, 1f, loop: false);
        }

        var output = new float[10];
        mixer.Render(output);

        Assert.All(output, s => Assert.InRange(s, 0.95f, 1f));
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
                    outOfRange += buffer.Count(s => !(MathF.Abs(s) <= 1f));

                    // A device asks every few milliseconds; without a pause this loop would starve the game thread of the lock.
                    Thread.Yield();
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        renderer.Start();

        for (var i = 0; i < 5000; i++)
        {
            var v = mixer.Play(clip, 1f, 1f + (i % 3), loop: i % 5 == 0);
            mixer.SetVolume(v, 0.5f);
            if (i % 2 == 0)
            {
                mixer.Stop(v);
            }
        }

        Volatile.Write(ref done, true);
        renderer.Join();
        Assert.Null(failure);
        Assert.Equal(0, outOfRange);
        mixer.StopAll();
        mixer.Render(new float[Rate]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    private static void AssertSmooth(AudioMixer mixer, Action change, float settlesAt, float largestStep)
    {
        var output = new float[1000];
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
