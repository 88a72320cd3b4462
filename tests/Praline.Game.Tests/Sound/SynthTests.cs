using Praline.Game.Sound;

namespace Praline.Game.Tests.Sound;

public sealed class SynthTests
{
    [Theory]
    [InlineData(97f)]
    [InlineData(440f)]
    [InlineData(1234.5f)]
    public void Seamless_ToneThatDoesNotFitTheLength_WrapsWithoutAJump(float frequency)
    {
        // A steady tone rarely fits a loop's length, so cut plainly it would click at every wrap.
        var raw = Synth.Buffer(0.5f);
        for (var i = 0; i < raw.Length; i++)
        {
            raw[i] = 0.8f * MathF.Sin(2f * MathF.PI * frequency * i / Synth.Rate);
        }

        var loop = Synth.Seamless(raw, 0.1f);

        Assert.Equal(raw.Length - Synth.At(0.1f), loop.Length);
        // An equal-power fade (made for noise) may lift a tone by up to √2 where the two copies agree.
        var largestStep = 2f * MathF.PI * frequency / Synth.Rate * 0.8f * MathF.Sqrt(2f) * 1.02f;
        for (var i = 0; i < loop.Length; i++)
        {
            var step = MathF.Abs(loop[(i + 1) % loop.Length] - loop[i]);
            Assert.True(step <= largestStep, $"step {step} at {i} of {loop.Length}");
        }
    }
}
