namespace Praline.Game.Sound;

public sealed partial class SoundBank
{
    private const float HissLength = 1.2f;

    private static float[] MakeIgnition(ref SynthNoise noise)
    {
        var b = Synth.Buffer(0.95f);

        // The igniter's spark, then the gas catching a moment later.
        Synth.NoiseBurst(b, ref noise, 0f, Biquad.Create(Biquad.Shape.BandPass, 4200f, 2f, Synth.Rate), 0.5f, 0.0003f, 0.003f);
        Synth.NoiseBurst(b, ref noise, 0.012f, Biquad.Create(Biquad.Shape.BandPass, 3600f, 2f, Synth.Rate), 0.3f, 0.0003f, 0.002f);

        // The whoomp: noise whose low-pass opens fast as the flame front spreads, then closes.
        var start = Synth.At(0.03f);
        var filter = Biquad.Create(Biquad.Shape.LowPass, 150f, 0.9f, Synth.Rate);
        for (var i = start; i < b.Length; i++)
        {
            var t = (i - start) / (float)Synth.Rate;
            if ((i - start) % 16 == 0)
            {
                var open = (1f - MathF.Exp(-t / 0.03f)) * MathF.Exp(-t / 0.22f);
                filter.Tune(Biquad.Shape.LowPass, 150f + (2200f * open), 0.9f, Synth.Rate);
            }

            var rise = t < 0.05f ? Synth.Hump(t / 0.1f) : 1f;
            var envelope = rise * MathF.Exp(-MathF.Max(0f, t - 0.05f) / 0.2f);
            b[i] += filter.Process(noise.Next()) * envelope * 1.6f;
        }

        // The thump of the air pushed aside: a low sine falling in pitch.
        Synth.Partial(b, 0.03f, 115f, 0.7f, 0.11f, attack: 0.02f, glide: 0.5f, glideTime: 0.08f);
        Synth.Edges(b, fadeOut: 0.1f);
        return Synth.Normalise(b);
    }

    private static float[] MakeHiss(ref SynthNoise noise)
    {
        var overlap = 0.15f;
        var raw = Synth.Buffer(HissLength + overlap);
        var loopSamples = Synth.At(HissLength);
        var high = Biquad.Create(Biquad.Shape.HighPass, 1700f, 0.7f, Synth.Rate);
        var air = Biquad.Create(Biquad.Shape.LowPass, 9000f, 0.7f, Synth.Rate);
        var roar = Biquad.Create(Biquad.Shape.BandPass, 320f, 0.8f, Synth.Rate);
        var roarSmooth = Biquad.Create(Biquad.Shape.LowPass, 900f, 0.7f, Synth.Rate);

        // Run the filters in first so the loop does not start with their settling.
        for (var i = 0; i < 2048; i++)
        {
            air.Process(high.Process(noise.Next()));
            roarSmooth.Process(roar.Process(noise.Next()));
        }

        for (var i = 0; i < raw.Length; i++)
        {
            // Flutter of the flame, periodic over the loop so the wrap cannot be heard.
            var phase = 2f * MathF.PI * (i % loopSamples) / loopSamples;
            var flutter = 1f + (0.12f * MathF.Sin(6f * phase)) + (0.07f * MathF.Sin((13f * phase) + 1.3f));
            var hiss = air.Process(high.Process(noise.Next()));
            var body = roarSmooth.Process(roar.Process(noise.Next()));
            raw[i] = ((hiss * 0.8f) + (body * 1.1f * flutter)) * flutter;
        }

        return Synth.Normalise(Synth.Seamless(raw, overlap));
    }
}
