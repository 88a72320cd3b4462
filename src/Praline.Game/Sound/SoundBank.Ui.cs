namespace Praline.Game.Sound;

public sealed partial class SoundBank
{
    // Bell-like partials: a little inharmonic above the octave, so notes shimmer without beating.
    private static readonly (float Ratio, float Amplitude, float Decay)[] BellModes =
    [
        (1f, 1f, 0.55f),
        (2.0f, 0.32f, 0.28f),
        (3.01f, 0.12f, 0.14f),
        (4.18f, 0.07f, 0.07f),
    ];

    private static float[] MakePop(ref SynthNoise noise, float from, float size)
    {
        var b = Synth.Buffer(0.16f * size);
        // A bubble popping: a quick upward sweep with a touch of its octave, and a tiny click.
        Synth.Partial(b, 0f, from, 1f, 0.032f * size, attack: 0.003f, glide: 3.2f, glideTime: 0.02f);
        Synth.Partial(b, 0f, from * 2f, 0.18f, 0.02f * size, attack: 0.003f, glide: 3.2f, glideTime: 0.02f);
        Synth.NoiseBurst(b, ref noise, 0f, Biquad.Create(Biquad.Shape.BandPass, 3000f, 1.5f, Synth.Rate), 0.12f, 0.0005f, 0.001f);
        Synth.Edges(b, fadeOut: 0.03f * size);
        return Synth.Normalise(b);
    }

    private static float[] MakeComplimentPop(ref SynthNoise noise)
    {
        var pop = MakePop(ref noise, 260f, 1.3f);
        var b = Synth.Buffer(0.7f);
        for (var i = 0; i < pop.Length; i++)
        {
            b[i] = pop[i] * 0.8f;
        }

        // Two quick bright notes rising a fourth: "well done".
        Bell(b, 0.03f, 1318.5f, 0.4f, 0.5f);
        Bell(b, 0.11f, 1760f, 0.5f, 0.6f);
        Synth.Edges(b, fadeOut: 0.08f);
        return Synth.Normalise(b);
    }

    private static float[] MakeChime()
    {
        var b = Synth.Buffer(1.7f);
        // A major arpeggio up to the octave, the last note held longest.
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (var k = 0; k < notes.Length; k++)
        {
            var last = k == notes.Length - 1;
            Bell(b, 0.09f * k, notes[k], last ? 1f : 0.7f, last ? 1.6f : 0.9f);
        }

        Synth.Edges(b, fadeOut: 0.15f);
        return Synth.Normalise(b);
    }

    private static void Bell(float[] b, float start, float frequency, float amplitude, float length)
    {
        foreach (var (ratio, a, decay) in BellModes)
        {
            Synth.Partial(b, start, frequency * ratio, amplitude * a, decay * length, attack: 0.002f);
        }
    }
}
