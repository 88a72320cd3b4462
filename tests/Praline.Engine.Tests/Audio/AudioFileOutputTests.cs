/*
 * Checks the audio backend that mixes the game's sound into a WAV file, mostly by writing a file
 * in a temporary folder and reading it back with WavFile. Sound advances with game time, either
 * through a stepped HeadlessHost or by calling Advance directly. Closing adds a short fade-out and
 * the mixer's measurements, so what a test sees depends on whether it reads before or after that.
 * Other cases cover a live listener, unwritable paths and a file cut short.
 */
using Praline.Engine.Audio;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Audio;

public sealed class AudioFileOutputTests : IDisposable
{
    private const int Rate = 8000;

    private readonly string folder = Directory.CreateTempSubdirectory("praline-audio-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(1f / 60f, 600)]
    [InlineData(1f / 300f, 1000)]
    [InlineData(1f / 7f, 30)]
    public void Loop_FramesOfGameTime_WriteExactlyThatMuchSoundWhateverTheClockDid(float frameTime, int frames)
    {
        var path = Path.Combine(folder, "mix.wav");
        using (var host = new HeadlessHost(frameTime: frameTime))
        using (var output = AudioFileOutput.Create(path, Rate, WavSampleFormat.Float32))
        {
            // The backend is shared static state, so it is set back to null below, before the
            // output is disposed.
            Engine.Audio.Audio.Backend = output;
            Engine.Audio.Audio.PlayOneShot(ClipFixtures.Constant(0.5f, 0.5f, Rate), 0.5f);
            // 30 frames of 1/7 s come to about 34285.7 samples, so Frames must be 34284 or 34285.
            // It is checked before disposal, because closing adds more frames.
            host.Step(frames);
            Engine.Audio.Audio.Backend = null;

            // The fraction of a sample each frame leaves is carried, never dropped or rounded up.
            Assert.InRange(output.Frames, (long)(frames * (double)frameTime * Rate) - 1, (long)(frames * (double)frameTime * Rate));
        }

        var wav = WavFile.Read(path);
        var left = wav.Samples.Where((_, i) => i % 2 == 0).ToArray();
        // A fresh mixer at the same rate tells how far the look-ahead delays the sound in the
        // file.
        var late = new AudioMixer(Rate).LatencySamples;
        Assert.Equal(2, wav.Channels);
        Assert.Equal(Rate, wav.SampleRate);
        Assert.Equal(left, wav.Samples.Where((_, i) => i % 2 == 1));
        // A clip of level 0.5 played at volume 0.5 gives 0.25, for half a second or 4000 samples,
        // and then silence to the end.
        Assert.All(left[late..(late + (Rate / 2))], s => Assert.Equal(0.25f, s));
        Assert.All(left[(late + (Rate / 2))..], s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 1f / 32767f)]
    [InlineData(WavSampleFormat.Float32, 0f)]
    public void Running_TheFileIsWholeAfterEveryFrame_AndClosingAddsTheMixersMeasurements(WavSampleFormat format, float rounding)
    {
        var path = Path.Combine(folder, "mix.wav");
        var output = AudioFileOutput.Create(path, Rate, format);
        // The clip lasts a full second, so it is still sounding when the output closes after half
        // of one.
        output.Play(AudioClip.Create("Knock2", Enumerable.Repeat(0.4f, Rate).ToArray(), Rate), 1f, 1f, loop: false);
        // 30 frames of 1/60 s are half a second: 4000 sample frames at this rate.
        for (var i = 0; i < 30; i++)
        {
            output.Advance(1f / 60f);
        }

        // What a run killed now would leave: every frame written so far, readable as it is.
        var meanwhile = WavFile.Read(path);
        Assert.Equal(format, meanwhile.Format);
        Assert.False(meanwhile.Truncated);
        Assert.Equal(Rate / 2, meanwhile.Frames);
        Assert.InRange(meanwhile.Samples[^1], 0.4f - rounding, 0.4f + rounding);
        Assert.Null(meanwhile.Comment);

        output.Close();
        // Another second would add 8000 frames if it were written, far beyond the 400 allowed
        // below.
        output.Advance(1f);
        var closed = WavFile.Read(path);
        var mix = MixReport.Parse(closed.Comment);

        // The sounds fade out at the end instead of stopping dead; the file is not written after closing.
        Assert.InRange(closed.Frames, (Rate / 2) + 40, (Rate / 2) + 400);
        Assert.Equal(0f, closed.Samples[^1]);
        Assert.NotNull(mix);
        var knock = Assert.Single(mix.Cues);
        // The clip's trailing digit is dropped, so Knock2 is counted under the kind Knock.
        Assert.Equal(("Knock", 1), (knock.Kind, knock.Count));
        // A level of 0.4 is 20·log10(0.4), about -7.96 dB.
        Assert.InRange(knock.MedianDb, -8.1f, -7.8f);
        Assert.Equal(closed.Frames, mix.Samples);
    }

    [Fact]
    public void Listener_HearsEverySoundLive_WhileTheFilesMixerSaysWhatPlays()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var device = new SilentAudioBackend();
        using var output = AudioFileOutput.Create(Path.Combine(folder, "mix.wav"), Rate, WavSampleFormat.Pcm16);
        output.Listener = device;
        var hum = output.Play(ClipFixtures.Constant(0.2f, 0.3f, Rate), 0.5f, 1f, loop: true);
        output.SetVolume(hum, 0.25f);
        output.SetPitch(hum, 1.5f);
        output.MasterVolume = 0.5f;

        Assert.Equal(1, device.PlayingCount);
        Assert.Equal(0.5f, device.MasterVolume);
        output.Stop(hum);
        Assert.Equal(0, device.PlayingCount);

        // Hundreds of short sounds that end in the file's game time: the relay forgets them as they go.
        for (var i = 0; i < 500; i++)
        {
            // Each sound lasts 0.01 s and the step below is 0.02 s, so it is over in game time
            // before the next one starts.
            output.Play(ClipFixtures.Constant(0.01f, 0.1f, Rate), 1f, 1f, loop: false);
            output.Advance(0.02f);
        }

        var last = output.Play(ClipFixtures.Constant(1f, 0.1f, Rate), 1f, 1f, loop: false);
        output.SetVolume(last, 0.75f);
        Assert.True(output.IsPlaying(last));
        // Only the last sound is given 0.75, so finding that volume on the device proves the
        // change was relayed. The search over ids avoids assuming that both sides number a voice
        // alike.
        Assert.Contains(0.75f, Enumerable.Range(1, 600).Select(id => device.VolumeOf(new AudioVoice(id))));
    }

    [Fact]
    public void Create_PathThatCannotBeWritten_FailsAtOnceAndWritesNothingElse()
    {
        Assert.ThrowsAny<IOException>(() => AudioFileOutput.Create(Path.Combine(folder, "no such folder", "mix.wav"), Rate, WavSampleFormat.Pcm16));
        // Opening a folder as a file can raise UnauthorizedAccessException, which is not an
        // IOException, hence the wider check.
        Assert.ThrowsAny<Exception>(() => AudioFileOutput.Create(folder, Rate, WavSampleFormat.Pcm16));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));

        using (AudioFileOutput.Create(Path.Combine(folder, "mix.wav"), Rate, WavSampleFormat.Pcm16))
        {
        }

        Assert.Equal(["mix.wav"], Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Read_FileCutMidFrame_ReadsTheWholeFramesBeforeTheCut()
    {
        var path = Path.Combine(folder, "mix.wav");
        using (var writer = WavWriter.Create(path, Rate, WavSampleFormat.Pcm16))
        {
            writer.Write([0.1f, 0.2f, 0.3f]);
        }

        var bytes = File.ReadAllBytes(path);
        // Each sample is written to two 16-bit channels, so the sound takes 12 bytes. Cutting 3
        // leaves 9: two whole frames and a stray byte.
        var cut = WavFile.Parse(bytes.AsSpan(0, bytes.Length - 3));

        Assert.True(cut.Truncated);
        Assert.Equal(2, cut.Frames);
        // Index 3 is the right channel of the second frame.
        Assert.Equal(0.2f, cut.Samples[3], 3);
        Assert.Throws<InvalidDataException>(() => WavFile.Parse("RIFX...."u8));
    }
}
