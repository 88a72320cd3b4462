/*
 * Steps a `PropSound` frame by frame beside a scripted prop and checks when its observers fire and
 * what its loop and one-shots ask to play. A test registers an observer on the prop's fields,
 * changes them, steps the headless host, then reads its own counters or the recorded plays. Host
 * and recorder are built before the prop, and teardown runs in reverse, recorder first.
 */
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Game.Sound;

namespace Praline.Game.Tests.Sound;

public sealed class PropSoundTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingAudio audio = new();
    private readonly FakeProp prop;
    private readonly PropSound sound;

    public PropSoundTests()
    {
        prop = new Node("prop").AddComponent<FakeProp>();
        sound = prop.Node.AddComponent<PropSound>();
    }

    public void Dispose()
    {
        audio.Dispose();
        host.Dispose();
    }

    [Fact]
    public void WhenRises_CountGrows_FiresWithTheRiseInTheFrameOfTheChange()
    {
        var rises = new List<(float By, int Frame)>();
        prop.count = 5;
        // The count of 5 present at registration is the baseline and is not reported. Then 5 to 6
        // gives 1 in frame 3, 6 to 9 gives 3 in frame 4, and the drop to 2 gives nothing.
        sound.WhenRises(() => prop.count, by => rises.Add((by, Engine.Timing.Time.frameCount)));

        host.Step(2);
        // Goes through the prop's own Update, so the value changes inside the frame; the observer
        // has to look after that Update to report the same frame number.
        prop.countNextFrame = 6;
        host.Step();
        prop.countNextFrame = 9;
        host.Step();
        prop.countNextFrame = 2;
        host.Step(2);

        Assert.Equal([(1f, 3), (3f, 4)], rises);
    }

    [Fact]
    public void WhenBecomesTrue_OnlyAFalseToTrueEdgeFires()
    {
        var fired = 0;
        // High before registration, so the first three frames hold a true value that never had an
        // edge.
        prop.flag = true;
        sound.WhenBecomesTrue(() => prop.flag, () => fired++);

        host.Step(3);
        Assert.Equal(0, fired);

        prop.flag = false;
        host.Step();
        prop.flag = true;
        host.Step(5);

        Assert.Equal(1, fired);
    }

    [Fact]
    public void Follow_LevelDrivesTheLoop_AndTheLoopStopsWithTheNode()
    {
        var clip = SoundBank.Shared.Hiss;
        // Volume is the level itself and pitch is 1 + level / 2, so a level of 0.6 must end at
        // volume 0.6 and pitch 1.3.
        sound.Follow(clip, _ => (prop.level, 1f + (prop.level / 2f)), attack: 0.02f, release: 0.2f);

        host.Step(10);
        Assert.Empty(audio.Plays);

        prop.level = 0.6f;
        host.Step(30);
        var loop = Assert.Single(audio.Plays);
        Assert.Equal(clip, loop.Clip);
        Assert.InRange(audio.VolumeOf(loop.Voice)!.Value, 0.59f, 0.6f);
        Assert.Equal(1.3f, audio.PitchOf(loop.Voice));

        EngineObject.Destroy(prop.Node);
        host.Step();

        Assert.False(audio.IsPlaying(loop.Voice));
    }

    [Fact]
    public void PlayAny_PicksEveryVariantAtPitchesInRange()
    {
        var clips = SoundBank.Shared.Clinks;

        for (var i = 0; i < 200; i++)
        {
            sound.PlayAny(clips, 0.5f, 0.8f, 1.25f);
        }

        Assert.Equal(clips.ToHashSet(), audio.Plays.Select(p => p.Clip).ToHashSet());
        Assert.All(audio.Plays, p => Assert.InRange(p.Pitch, 0.8f, 1.25f));
        // More than 150 distinct values in 200 plays rules out a pitch picked from a small fixed
        // set.
        Assert.True(audio.Plays.Select(p => p.Pitch).Distinct().Count() > 150);
    }

    /// <summary>A prop with public state, changed by the test or in its own Update like a real prop.</summary>
    private sealed class FakeProp : Behaviour
    {
        public float count;
        public float? countNextFrame;
        public bool flag;
        public float level;

        protected override void Update()
        {
            // Cleared once applied, so a scheduled value takes effect in one frame only.
            if (countNextFrame is { } c)
            {
                count = c;
                countNextFrame = null;
            }
        }
    }
}
