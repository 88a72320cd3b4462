/*
 * Drops small boxes on a floor and reads from a recording audio backend what their ContactSound
 * played. Piece builds a falling box with the bank's clinks, the host steps the physics at 50
 * frames a second, and the recorded clips, pitches and volumes are then compared. The
 * speed-to-level curve is also checked directly, without a fall.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Game.Sound;

namespace Praline.Game.Tests.Sound;

public sealed class ContactSoundTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);
    private readonly RecordingAudio audio = new();

    public ContactSoundTests()
    {
        // The box is 1 thick and centred at -0.5, so its top lies at y = 0 and a piece's height
        // can be read as its drop.
        var floor = new Node("floor") { Position = new Vector3(0f, -0.5f, 0f) };
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
    }

    public void Dispose()
    {
        audio.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Landing_FromHigherUp_ClinksLouderAtThePiecesOwnPitch()
    {
        // The pieces stand 10 apart so they cannot touch, and pitches on either side of 1 tell
        // their plays apart afterwards.
        Piece(new Vector3(-5f, 0.3f, 0f), pitch: 0.9f);
        Piece(new Vector3(5f, 2f, 0f), pitch: 1.2f);

        host.Step(150);

        var lowFirst = audio.Plays.First(p => p.Pitch < 1f);
        var highFirst = audio.Plays.First(p => p.Pitch > 1f);
        Assert.InRange(lowFirst.Pitch, 0.9f * 0.98f, 0.9f * 1.02f);
        Assert.InRange(highFirst.Pitch, 1.2f * 0.98f, 1.2f * 1.02f);
        Assert.True(highFirst.Volume > lowFirst.Volume * 1.5f, $"{highFirst.Volume} vs {lowFirst.Volume}");
        Assert.All(audio.Plays, p => Assert.Contains(p.Clip, SoundBank.Shared.Clinks));
    }

    [Fact]
    public void Resting_AfterTheLanding_StaysSilent()
    {
        Piece(new Vector3(0f, 1f, 0f));
        host.Step(150);
        var settled = audio.Plays.Count;

        host.Step(200);

        // At least one play is required, otherwise a piece that made no sound at all would pass as
        // silent at rest.
        Assert.InRange(settled, 1, 4);
        Assert.Equal(settled, audio.Plays.Count);
    }

    [Fact]
    public void ManyLandingAtOnce_SharedThrottle_LetsAFewThrough()
    {
        // One throttle shared by twelve pieces that start at the same height, so their landings
        // compete for its three places.
        var throttle = new SoundThrottle(3, 0.2f);
        for (var i = 0; i < 12; i++)
        {
            Piece(new Vector3((i - 6) * 1.5f, 1f, 0f)).Throttle = throttle;
        }

        host.Step(40);

        // The ones let through are ducked as they pile up, so together they are about as loud as two.
        Assert.Equal(3, audio.Plays.Count);
        // A 0.2 box centred at height 1 falls 0.9 and lands at about 4.2 units a second. Dividing
        // by the level for that speed leaves the ducking.
        var levels = audio.Plays.Select(p => p.Volume / Piece(Vector3.Zero).LevelAt(MathF.Sqrt(2f * 9.81f * 0.9f))).ToList();
        Assert.Equal(levels.OrderDescending(), levels);
        Assert.InRange(audio.Plays[2].Volume / audio.Plays[0].Volume, 0.5f, 0.65f);
    }

    [Theory]
    [InlineData(0.49f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(6f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void LevelAt_Speed_SilentBelowTheThresholdFullAtFullSpeed(float speed, float level)
    {
        var sound = new Node("piece").AddComponent<ContactSound>();

        // The curve is still 0 at exactly 0.5, reaches 1 at 6 and stays there above it; a NaN
        // speed has to give silence.
        Assert.Equal(level, sound.LevelAt(speed), 5);
    }

    private static ContactSound Piece(Vector3 position, float pitch = 1f)
    {
        var node = new Node("piece") { Position = position };
        node.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        node.AddComponent<Rigidbody>();
        var sound = node.AddComponent<ContactSound>();
        sound.clips = [.. SoundBank.Shared.Clinks];
        sound.pitch = pitch;
        return sound;
    }
}
