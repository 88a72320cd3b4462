/*
 * Takes a `SoundLoop` through silence, rise, fall, stop and restart at 60 frames a second, with
 * `Follow` called by hand before each host step.
 */
using Praline.Engine.Loop;
using Praline.Game.Sound;

namespace Praline.Game.Tests.Sound;

public sealed class SoundLoopTests
{
    [Fact]
    public void Follow_TargetRisesThenFalls_StartsRisesFastDiesSlowlyThenStops()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        using var audio = new RecordingAudio();
        var loop = new SoundLoop(new Engine.Core.Node("burner"), SoundBank.Shared.Hiss, attack: 0.05f, release: 0.3f);

        loop.Follow(0f, 1f, 1f / 60f);
        Assert.Empty(audio.Plays);

        // Twelve frames are 0.2 s: four times the attack but only two thirds of the release. The
        // same count therefore nearly completes the rise and leaves the fall part-way, still
        // playing.
        var rise = Frames(host, loop, 0.8f, 12);
        Assert.Single(audio.Plays);
        Assert.True(audio.Plays[0].Loop);
        Assert.InRange(rise, 0.7f, 0.8f);
        Assert.Equal(loop.Level, audio.VolumeOf(audio.Plays[0].Voice));

        var fall = Frames(host, loop, 0f, 12);
        Assert.InRange(fall, 0.35f, 0.6f);
        Assert.True(loop.IsPlaying);

        Frames(host, loop, 0f, 300);
        Assert.False(loop.IsPlaying);
        Assert.False(audio.IsPlaying(audio.Plays[0].Voice));

        Frames(host, loop, 0.5f, 3);
        // The loop starts again with a new `Play`, so the log gains a second entry.
        Assert.Equal(2, audio.Plays.Count);
    }

    private static float Frames(HeadlessHost host, SoundLoop loop, float target, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            loop.Follow(target, 1f, host.FrameTime);
            host.Step();
        }

        return loop.Level;
    }
}
