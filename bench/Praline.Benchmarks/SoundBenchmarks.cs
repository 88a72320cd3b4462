using BenchmarkDotNet.Attributes;
using Praline.Engine.Audio;
using Praline.Game.Sound;

namespace Praline.Benchmarks;

/// <summary>
/// The sound budget: synthesising the whole bank at start-up (meant to stay well under 100 ms), one
/// device callback of the mixer with a busy scene's worth of sounds (it runs on the audio thread
/// every few milliseconds and must allocate nothing), and one frame of the mix written to a WAV file
/// in game time (<c>--audio-out</c>: it must allocate nothing either).
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    // Each file frame writes 735 stereo samples; a fresh file per iteration keeps the disk out of it.
    private const int FileFramesPerIteration = 2000;

    private string filePath = string.Empty;
    private AudioFileOutput? file;
    // A device period of 30 ms at 48 kHz, the largest raylib's ALSA backend asked for here.
    private const int CallbackFrames = 1440;

    private readonly float[] output = new float[CallbackFrames];
    private AudioMixer mixer = null!;

    /// <summary>A mixer playing three loops and a dozen one-shots at odd pitches, as in the melting and topping stages.</summary>
    [GlobalSetup]
    public void Setup()
    {
        mixer = new AudioMixer(SoundBank.SampleRate);
        Load(mixer);
    }

    /// <summary>A fresh file, playing the same load as the device callback.</summary>
    [IterationSetup(Target = nameof(FileFrame))]
    public void OpenFile()
    {
        filePath = Path.Combine(Path.GetTempPath(), $"praline-bench-{Environment.ProcessId}.wav");
        file = AudioFileOutput.Create(filePath, SoundBank.SampleRate, WavSampleFormat.Pcm16);
        Load(file.Mixer);
        file.Advance(1f);
    }

    /// <summary>Closes and deletes the iteration's file.</summary>
    [IterationCleanup(Target = nameof(FileFrame))]
    public void CloseFile()
    {
        file?.Close();
        File.Delete(filePath);
    }

    /// <summary>Synthesises every clip of the game.</summary>
    [Benchmark]
    public SoundBank CreateBank() => SoundBank.Create(SoundBank.DefaultSeed);

    /// <summary>Mixes one device callback of 15 sounds.</summary>
    [Benchmark]
    public void MixCallback() => mixer.Render(output);

    /// <summary>Mixes a 60 Hz frame of 15 sounds and writes it to the WAV file, header and all.</summary>
    [Benchmark]
    [InvocationCount(FileFramesPerIteration)]
    public void FileFrame() => file!.Advance(1f / 60f);

    private static void Load(AudioMixer target)
    {
        var bank = SoundBank.Shared;
        foreach (var loop in bank.Loops)
        {
            target.Play(loop, 0.5f, 1.07f, loop: true);
        }

        for (var i = 0; i < 12; i++)
        {
            // Long enough never to end during a run, so every call mixes the same load.
            target.Play(bank.ClearChime, 0.3f, 0.0625f + (i * 0.001f), loop: true);
        }
    }
}
