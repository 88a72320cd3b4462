namespace Praline.Game.Sound;

public sealed partial class SoundBank
{
    // Fundamentals of the clink variants: a hard chocolate piece on glazed ceramic rings high.
    private static readonly float[] ClinkTunings = [1900f, 2150f, 2480f, 2820f];

    // Modes of a small stiff plate: inharmonic, which is what makes a clink sound hard, not musical.
    private static readonly (float Ratio, float Amplitude, float Decay)[] ClinkModes =
    [
        (1f, 1f, 0.075f),
        (2.32f, 0.55f, 0.045f),
        (4.25f, 0.3f, 0.025f),
        (6.63f, 0.16f, 0.014f),
    ];

    private static float[] MakeClink(ref SynthNoise noise, float fundamental)
    {
        var b = Synth.Buffer(0.32f);
        foreach (var (ratio, amplitude, decay) in ClinkModes)
        {
            // Each piece is a little out of true, so the modes never line up the same way twice.
            var f = fundamental * ratio * noise.Range(0.985f, 1.015f);
            Synth.Partial(b, 0f, f, amplitude * noise.Range(0.8f, 1.1f), decay * noise.Range(0.85f, 1.15f), attack: 0.0004f);
        }

        // The knock of contact under the ring, and the brief scrape of the hit itself.
        Synth.Partial(b, 0f, fundamental * 0.36f, 0.45f, 0.012f, attack: 0.0005f);
        Synth.NoiseBurst(b, ref noise, 0f, Biquad.Create(Biquad.Shape.BandPass, 5200f, 0.9f, Synth.Rate), 0.9f, 0.0003f, 0.0012f);
        Synth.Edges(b, fadeOut: 0.03f);
        return Synth.Normalise(b);
    }

    private static float[] MakeScaleTick(ref SynthNoise noise)
    {
        var b = Synth.Buffer(0.12f);
        // A detent clicking past: a ringing little spring and a dry click. The spring rings on for a
        // moment, so the count is heard over the clinks of the pieces it counts.
        Synth.NoiseBurst(b, ref noise, 0f, Biquad.Create(Biquad.Shape.BandPass, 3300f, 6f, Synth.Rate), 1f, 0.0003f, 0.008f);
        Synth.Partial(b, 0f, 1480f, 0.35f, 0.02f, attack: 0.0004f);
        Synth.Partial(b, 0f, 4120f, 0.15f, 0.008f, attack: 0.0003f);
        Synth.Edges(b, fadeOut: 0.03f);
        return Synth.Normalise(b);
    }

    private static float[] MakeRattle(ref SynthNoise noise)
    {
        var b = Synth.Buffer(0.24f);
        // Sugar bits landing: a quick patter, densest at first, each a tiny hard click.
        var grains = (int)noise.Range(9f, 15f);
        for (var i = 0; i < grains; i++)
        {
            var u = (noise.Next() + 1f) * 0.5f;
            var t = 0.15f * u * u;
            var f = noise.Range(3200f, 7600f);
            var a = noise.Range(0.35f, 1f) * (1f - (0.5f * u));
            Synth.Partial(b, t, f, a, noise.Range(0.003f, 0.008f), attack: 0.0003f);
            Synth.NoiseBurst(b, ref noise, t, Biquad.Create(Biquad.Shape.HighPass, 4000f, 0.7f, Synth.Rate), a * 0.5f, 0.0002f, 0.0008f);
        }

        // The soft hush of the whole batch under the clicks.
        Synth.NoiseBurst(b, ref noise, 0f, Biquad.Create(Biquad.Shape.BandPass, 2400f, 0.7f, Synth.Rate), 0.12f, 0.01f, 0.05f);
        Synth.Edges(b, fadeOut: 0.03f);
        return Synth.Normalise(b);
    }

    private static float[] MakeStick(ref SynthNoise noise)
    {
        var b = Synth.Buffer(0.1f);
        // Soft: a topping settling into warm chocolate, heard dozens of times in a row. It rings for
        // a moment (not a bare click), so it carries over the sprinkles' patter it falls with.
        Synth.Partial(b, 0f, 2650f, 0.6f, 0.012f, attack: 0.0006f);
        Synth.Partial(b, 0f, 1150f, 0.5f, 0.017f, attack: 0.0008f);
        Synth.NoiseBurst(b, ref noise, 0f, Biquad.Create(Biquad.Shape.BandPass, 3800f, 1.2f, Synth.Rate), 0.35f, 0.0004f, 0.003f);
        Synth.Edges(b, fadeOut: 0.03f);
        return Synth.Normalise(b);
    }
}
