/*
 * Synthesises two ripping sounds: a loop that wraps without a seam and a one-shot that fades to
 * silence. Both shape filtered noise with a crackle level that jumps at random moments and decays
 * sample by sample. The constructor passes one generator through by reference, so changing the
 * number of draws here alters the noise-based clips made afterwards.
 */
namespace Praline.Game.Sound;

public sealed partial class SoundBank
{
    private const float TearLength = 0.8f;

    private static float[] MakeTear(ref SynthNoise noise)
    {
        var overlap = 0.1f;
        var raw = Synth.Buffer(TearLength + overlap);
        var bright = Biquad.Create(Biquad.Shape.BandPass, 2600f, 0.8f, Synth.Rate);
        var body = Biquad.Create(Biquad.Shape.BandPass, 850f, 1.1f, Synth.Rate);
        var crisp = Biquad.Create(Biquad.Shape.HighPass, 5000f, 0.7f, Synth.Rate);
        var crispTop = Biquad.Create(Biquad.Shape.LowPass, SoundBank.BandLimit, 0.7f, Synth.Rate);

        // Fibres parting one after another: a dense train of tiny crackles over a papery bed.
        var grain = 0f;
        var fall = 0f;
        var next = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            if (i == next)
            {
                // Taking the maximum keeps a weak new crackle from cutting short a louder one
                // still decaying.
                grain = MathF.Max(grain, noise.Range(0.3f, 1f));
                fall = MathF.Exp(-1f / (noise.Range(0.0015f, 0.007f) * Synth.Rate));
                // The log gives exponentially spread gaps: a draw of 0.02 waits about 776 samples,
                // one near 1 almost none. The + 1 keeps next ahead of i; otherwise the equality
                // test would never match again.
                next = i + 1 + (int)(-MathF.Log(noise.Range(0.02f, 1f)) * 0.0045f * Synth.Rate);
            }

            var n = noise.Next();
            var crackle = 0.25f + grain;
            raw[i] = (bright.Process(n) * crackle) + (body.Process(n) * 0.5f * crackle) + (crispTop.Process(crisp.Process(noise.Next())) * 0.3f * grain);
            grain *= fall;
        }

        // Normalising comes last because the crossfade can change the peak.
        return Synth.Normalise(Synth.Seamless(raw, overlap));
    }

    private static float[] MakeTearOff(ref SynthNoise noise)
    {
        var b = Synth.Buffer(0.4f);
        var band = Biquad.Create(Biquad.Shape.BandPass, 4500f, 1.1f, Synth.Rate);
        var grain = 0f;
        var next = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            if (i % 16 == 0)
            {
                // The rip runs away from the fingers: its band falls as the strip lengthens.
                band.Tune(Biquad.Shape.BandPass, 1200f + (3300f * MathF.Exp(-t / 0.08f)), 1.1f, Synth.Rate);
            }

            if (i == next)
            {
                grain = MathF.Max(grain, noise.Range(0.4f, 1f));
                next = i + 1 + (int)(-MathF.Log(noise.Range(0.05f, 1f)) * 0.003f * Synth.Rate);
            }

            // Capping at 0.5 holds the hump at its top from 10 ms on, leaving only the exponential
            // decay; uncapped, it would return to zero at 20 ms.
            var envelope = Synth.Hump(MathF.Min(t / 0.02f, 0.5f)) * MathF.Exp(-t / 0.09f);
            b[i] = band.Process(noise.Next()) * (0.35f + grain) * envelope;
            grain *= 0.9985f;
        }

        Synth.Edges(b, fadeOut: 0.05f);
        return Synth.Normalise(b);
    }
}
