/*
 * Checks the game-time bookkeeping of SilentAudioBackend by calling it directly, without a source
 * or the static Audio class. Each test creates a host first, because its steps move the clock that
 * decides when a voice ends. The voice returned by Play is then used to query or change the sound.
 */
using Praline.Engine.Audio;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Audio;

public sealed class SilentAudioBackendTests
{
    // A power of two, so that game time adds up exactly and the frame a clip ends on is certain.
    private const float FrameTime = 1f / 64f;

    /// <summary>
    /// The expected frame count is 0.25 s / pitch × 64: 16 at pitch 1, 8 at pitch 2 and 32 at pitch
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 16)]
    [InlineData(2f, 8)]
    [InlineData(0.5f, 32)]
    public void IsPlaying_OneShot_EndsAfterLengthOverPitchOfGameTime(float pitch, int frames)
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var backend = new SilentAudioBackend();
        var voice = backend.Play(ClipFixtures.Constant(0.25f), 1f, pitch, loop: false);

        host.Step(frames - 1);
        Assert.True(backend.IsPlaying(voice));
        host.Step(1);
        Assert.False(backend.IsPlaying(voice));
    }

    [Fact]
    public void SetPitch_MidWay_CountsTheTimeBeforeAtTheOldPitch()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var backend = new SilentAudioBackend();
        var voice = backend.Play(ClipFixtures.Constant(0.25f), 1f, 1f, loop: false);

        // 8 frames at pitch 1 play half the clip; the other half at pitch 2 takes 4 frames.
        host.Step(8);
        backend.SetPitch(voice, 2f);
        host.Step(3);
        Assert.True(backend.IsPlaying(voice));
        host.Step(1);
        Assert.False(backend.IsPlaying(voice));
    }

    [Fact]
    public void Loop_PlaysUntilStopped_AndStoppedHandlesIgnoreChanges()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var backend = new SilentAudioBackend();
        var loop = backend.Play(ClipFixtures.Constant(0.05f), 0.5f, 1f, loop: true);

        host.Step(100);
        Assert.True(backend.IsPlaying(loop));
        backend.SetVolume(loop, 0.25f);
        Assert.Equal(0.25f, backend.VolumeOf(loop));

        backend.Stop(loop);
        // The handle is already stopped, so this must neither throw nor revive the voice; its
        // volume then reads as null, not 1.
        backend.SetVolume(loop, 1f);

        Assert.False(backend.IsPlaying(loop));
        Assert.Null(backend.VolumeOf(loop));
        Assert.Equal(0, backend.PlayingCount);
    }
}
