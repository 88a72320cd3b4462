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

        // Fibres parting one after another: a dense train of tiny crackles over a papery bed.
        var grain = 0f;
        var fall = 0f;
        var next = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            if (i == next)
            {
                grain = MathF.Max(grain, noise.Range(0.3f, 1f));
                fall = MathF.Exp(-1f / (noise.Range(0.0015f, 0.007f) * Synth.Rate));
                next = i + 1 + (int)(-MathF.Log(noise.Range(0.02f, 1f)) * 0.0045f * Synth.Rate);
            }

            var n = noise.Next();
            var crackle = 0.25f + grain;
            raw[i] = (bright.Process(n) * crackle) + (body.Process(n) * 0.5f * crackle) + (crisp.Process(noise.Next()) * 0.3f * grain);
            grain *= fall;
        }

        return Synth.Normalise(Synth.Seamless(raw, overlap));
    }
}
