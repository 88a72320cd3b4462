/*
 * Checks that creating a clip copies its samples, derives its length from the rate, and rejects
 * empty input, non-finite samples and out-of-range rates.
 */
using Praline.Engine.Audio;

namespace Praline.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void Create_Samples_KeepsACopyAndReportsLength()
    {
        var samples = new float[] { 0f, 0.5f, -0.5f, 0.25f };

        var clip = AudioClip.Create("beep", samples, 2000);
        // Overwrites the caller's array after creation; the clip must still hold 0.5 there.
        samples[1] = 9f;

        Assert.Equal(4, clip.SampleCount);
        // 4 samples at 2000 per second last 0.002 s.
        Assert.Equal(0.002f, clip.Length, 6);
        Assert.Equal(0.5f, clip.Samples[1]);
    }

    [Theory]
    [InlineData(float.NaN, 44100)]
    [InlineData(float.PositiveInfinity, 44100)]
    [InlineData(0f, 999)]
    [InlineData(0f, 400000)]
    public void Create_BadSampleOrRate_Throws(float sample, int rate)
    {
        // Each case breaks one rule only, and the message must name the clip.
        var ex = Assert.Throws<ArgumentException>(() => AudioClip.Create("bad", [0f, sample, 0f], rate));

        Assert.Contains("bad", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Create_NoSamples_Throws()
    {
        Assert.Throws<ArgumentException>(() => AudioClip.Create("empty", [], 44100));
    }
}
