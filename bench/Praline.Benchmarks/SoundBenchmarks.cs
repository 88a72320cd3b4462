using BenchmarkDotNet.Attributes;
using Praline.Engine.Audio;
using Praline.Game.Sound;

namespace Praline.Benchmarks;

/// <summary>
/// The sound budget: synthesising the whole bank at start-up (meant to stay well under 100 ms), and
/// one device callback of the mixer with a busy scene's worth of sounds (it runs on the audio thread
/// every few milliseconds and must allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    // A device period of 30 ms at 48 kHz, the largest raylib's ALSA backend asked for here.
    private const int CallbackFrames = 1440;

    private readonly float[] output = new float[CallbackFrames];
    private AudioMixer mixer = null!;

    /// <summary>A mixer playing three loops and a dozen one-shots at odd pitches, as in the melting and topping stages.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var bank = SoundBank.Create(SoundBank.DefaultSeed);
        mixer = new AudioMixer(SoundBank.SampleRate);
        foreach (var loop in bank.Loops)
        {
            mixer.Play(loop, 0.5f, 1.07f, loop: true);
        }

        for (var i = 0; i < 12; i++)
        {
            // Long enough never to end during a run, so every call mixes the same load.
            mixer.Play(bank.ClearChime, 0.3f, 0.0625f + (i * 0.001f), loop: true);
        }
    }

    /// <summary>Synthesises every clip of the game.</summary>
    [Benchmark]
    public SoundBank CreateBank() => SoundBank.Create(SoundBank.DefaultSeed);

    /// <summary>Mixes one device callback of 15 sounds.</summary>
    [Benchmark]
    public void MixCallback() => mixer.Render(output);
}
