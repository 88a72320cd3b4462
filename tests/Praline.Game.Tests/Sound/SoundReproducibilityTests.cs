/*
 * Renders the same short play to two WAV files in one process and compares their bytes, so state
 * left by the first run, such as an advanced random sequence, would show as a difference in the
 * second.
 */
using Praline.Engine.Audio;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Game.Props;
using Praline.Game.Sound;

namespace Praline.Game.Tests.Sound;

public sealed class SoundReproducibilityTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("praline-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void SamePlayTwiceInOneProcess_GivesTheSameFileByteForByte()
    {
        var first = Render("first.wav");
        var second = Render("second.wav");

        // A plain WAV header takes 44 bytes. The 110 steps last about 1.8 s, and this bound keeps
        // two equal but empty files from passing.
        Assert.True(first.Length > 44 + (SoundBank.SampleRate * 4), $"{first.Length} bytes");
        Assert.Equal(first, second);
    }

    // Sprinkles falling in batches: each batch plays a variant and a pitch drawn at random by the game's sound.
    private byte[] Render(string name)
    {
        var path = Path.Combine(folder, name);
        using (var host = new HeadlessHost(frameTime: 1f / 60f))
        using (var output = AudioFileOutput.Create(path, SoundBank.SampleRate, WavSampleFormat.Pcm16))
        {
            Audio.Backend = output;
            var plate = new Node("plate").AddComponent<ToppingPlate>();
            GameSound.AttachTo(HeadlessHost.Scene);
            host.Step(2);
            for (var i = 0; i < 12; i++)
            {
                plate.nowToppingInfos.Add(null!);
                host.Step(9);
            }

            // Detached while the output is still open; the output is then disposed before the
            // host.
            Audio.Backend = null;
        }

        // Read only after the using block has closed the file.
        return File.ReadAllBytes(path);
    }
}
