namespace Praline.Game.Sound;

public sealed partial class SoundBank
{
    private const float StirLength = 1.2f;

    private static float[] MakeStir(ref SynthNoise noise)
    {
        var overlap = 0.15f;
        var raw = Synth.Buffer(StirLength + overlap);
        var loopSamples = Synth.At(StirLength);
        const int strokes = 2;
        var swish = Biquad.Create(Biquad.Shape.BandPass, 500f, 1.4f, Synth.Rate);
        var scrape = Biquad.Create(Biquad.Shape.BandPass, 2300f, 3f, Synth.Rate);

        for (var i = 0; i < raw.Length; i++)
        {
            // Two strokes round the bowl per loop: the swish swells and brightens with each.
            var cycle = (i % loopSamples) / (float)loopSamples * strokes;
            var stroke = cycle - MathF.Floor(cycle);
            var push = 0.3f + (0.7f * Synth.Hump(stroke));
            if (i % 16 == 0)
            {
                swish.Tune(Biquad.Shape.BandPass, 380f + (520f * push), 1.4f, Synth.Rate);
            }

            var n = noise.Next();
            raw[i] = (swish.Process(n) * push) + (scrape.Process(noise.Next()) * 0.05f * push * push);
        }

        // Thick bubbles that the stick folds in, placed by loop phase so copies in the overlap match.
        for (var k = 0; k < 3; k++)
        {
            var t = (0.15f + (0.37f * k) + noise.Range(-0.04f, 0.04f)) % StirLength;
            var f = noise.Range(170f, 240f);
            var a = noise.Range(0.15f, 0.25f);
            Synth.Partial(raw, t, f, a, 0.035f, attack: 0.004f, glide: 1.8f);
            if (t < overlap)
            {
                Synth.Partial(raw, t + StirLength, f, a, 0.035f, attack: 0.004f, glide: 1.8f);
            }
        }

        return Synth.Normalise(Synth.Seamless(raw, overlap));
    }

    private static float[] MakePlop(ref SynthNoise noise)
    {
        var b = Synth.Buffer(0.45f);
        // The cavity closing behind the treat rings up in pitch (a bubble), over a soft thud.
        Synth.Partial(b, 0.004f, 210f, 1f, 0.055f, attack: 0.003f, glide: 3.5f, glideTime: 0.035f);
        Synth.Partial(b, 0f, 88f, 0.7f, 0.05f, attack: 0.004f, glide: 0.7f, glideTime: 0.05f);
        Synth.NoiseBurst(b, ref noise, 0f, Biquad.Create(Biquad.Shape.LowPass, 1100f, 0.7f, Synth.Rate), 0.45f, 0.003f, 0.035f);
        Synth.Partial(b, 0.09f, noise.Range(380f, 460f), 0.18f, 0.03f, attack: 0.002f, glide: 2f, glideTime: 0.02f);
        Synth.Edges(b, fadeOut: 0.05f);
        return Synth.Normalise(b);
    }

    private static float[] MakeSplash(ref SynthNoise noise)
    {
        var b = Synth.Buffer(0.85f);
        // The sheet of liquid thrown up: chocolate is thick, so the splash is heavy rather than bright.
        Synth.NoiseBurst(b, ref noise, 0f, Biquad.Create(Biquad.Shape.BandPass, 1000f, 0.8f, Synth.Rate), 1f, 0.008f, 0.12f);
        Synth.NoiseBurst(b, ref noise, 0f, Biquad.Create(Biquad.Shape.BandPass, 3400f, 1.2f, Synth.Rate), 0.35f, 0.004f, 0.05f);

        // Then drops falling back, thinning out: little rising chirps.
        for (var k = 0; k < 14; k++)
        {
            var u = (noise.Next() + 1f) * 0.5f;
            var t = 0.03f + (0.5f * u * u);
            var a = noise.Range(0.12f, 0.35f) * (1f - u * 0.6f);
            Synth.Partial(b, t, noise.Range(600f, 1700f), a, noise.Range(0.015f, 0.03f), attack: 0.0015f, glide: 1.8f, glideTime: 0.012f);
        }

        Synth.Edges(b, fadeOut: 0.08f);
        return Synth.Normalise(b);
    }
}
