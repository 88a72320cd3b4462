/*
 * Plays whole stages on a headless host with simulated presses and checks which sounds the props
 * cause. Each test builds its props in a `PropsWorld`, starts a stage, attaches the game's sound
 * to the scene, then steps and queries the recorder. Assertions compare the plays with the props'
 * own state, such as the scale's count or the burner's flag.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Game.Flow;
using Praline.Game.Props;
using Praline.Game.Sound;
using Praline.Game.Tests.Props;

namespace Praline.Game.Tests.Sound;

/// <summary>The props as the content builds them, played through the stage input, with the game's sound listening.</summary>
public sealed class StagePlayListeningTests : IDisposable
{
    private static readonly Vector2 PressPoint = new(200f, 400f);

    private readonly PropsWorld world = new();
    private readonly RecordingAudio audio = new();
    private readonly SoundBank bank = SoundBank.Shared;

    public void Dispose()
    {
        audio.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Pouring_PiecesLandInTheBowl_ClinkOnTheirContactsAndTheScaleTicksPerPiece()
    {
        var bowl = world.Bowl();
        bowl.InitializeWaterBowl();
        world.Bottle(new Vector3(0f, 3f, 0f));
        PropsWorld.Floor();
        world.PlayStage(InGameStageName.PuttingIn);
        GameSound.AttachTo(Engine.Loop.HeadlessHost.Scene);

        world.Host.Input.Press(PressPoint);
        // Held for 78 frames, then 120 more without a press give the pieces time to land before
        // the count is read.
        world.Host.Step(13 * 6);
        world.Host.Input.Release();
        world.Host.Step(120);

        var counted = bowl.scalerInfo!.nowCount;
        Assert.InRange(counted, 1, 6);
        // At least one tick for each piece in the final count; up to four more are tolerated.
        Assert.InRange(audio.Count(bank.ScaleTick), counted, counted + 4);
        Assert.True(audio.Count(bank.Clinks) >= counted, $"{audio.Count(bank.Clinks)} clinks for {counted} pieces");
    }

    [Fact]
    public void Melting_BurnerLitAndStirred_CatchesHissesAndSwishesWhileTheStickMoves()
    {
        var bowl = world.Bowl();
        bowl.InitializeWaterBowl();
        var stick = new Node("Stick").AddComponent<StirStick>();
        world.Stage.stirStick = stick;
        stick.InitializeStirStick([new StirStickPlan { sceneName = StirStickStatus.Stiring, properTr = new Node("StirPose") }]);
        world.PlayStage(InGameStageName.Melting);
        GameSound.AttachTo(Engine.Loop.HeadlessHost.Scene);
        world.Host.Step();

        // The stage sets the vessel down on the burner as melting begins.
        var burner = bowl.gasBurner!;
        bowl.bowlContent!.Position = new Vector3(burner.Node.Position.X, burner.Node.Position.Y, 0f);
        burner.isOn = true;
        world.Host.Input.Press(PressPoint);
        for (var i = 0; i < 90; i++)
        {
            // The pointer circles at 0.2 radians a frame with a radius of 80, about 16 units of
            // travel a frame and nearly three turns in 90 frames, so the stick keeps moving
            // throughout.
            var a = i * 0.2f;
            world.Host.Input.MoveTo(PressPoint + new Vector2(MathF.Cos(a) * 80f, MathF.Sin(a) * 80f));
            world.Host.Step();
        }

        // `Single` also demands that the loop was started just once: a loop that stopped and
        // restarted during the stirring would throw here.
        var hiss = audio.Plays.Single(p => p.Clip == bank.Hiss);
        var stir = audio.Plays.Single(p => p.Clip == bank.Stir);
        Assert.Equal(1, audio.Count(bank.Ignition));
        Assert.True(audio.IsPlaying(stir.Voice));
        Assert.True(audio.VolumeOf(hiss.Voice) > 0.15f, $"hiss at {audio.VolumeOf(hiss.Voice)} for heat {burner.gasBurnerPerone}");

        world.Host.Input.Release();
        world.Host.Step(90);

        Assert.False(audio.IsPlaying(stir.Voice));
        // The burner is still lit over the vessel, so only the stirring may fall silent when the
        // press ends.
        Assert.True(audio.IsPlaying(hiss.Voice));
    }

    // The game leaves the burner lit to the end of the pattern; its hiss must not play on for it.
    [Theory]
    [InlineData(InGameStageName.Dipping, false, true)]
    [InlineData(InGameStageName.TakingOut, false, false)]
    [InlineData(InGameStageName.ToppingRoll, false, false)]
    [InlineData(InGameStageName.Melting, true, false)]
    public void Burner_LitToTheEnd_HissesOnlyWhileItHeatsTheBowl(InGameStageName next, bool vesselLeaves, bool hissGoesOn)
    {
        // The rows separate two conditions, stage and vessel position. Dipping with the vessel in
        // place keeps the hiss; TakingOut and ToppingRoll end it although the vessel stays;
        // Melting ends it once the vessel is moved away.
        var bowl = world.Bowl();
        bowl.InitializeWaterBowl();
        world.PlayStage(InGameStageName.Melting);
        GameSound.AttachTo(Engine.Loop.HeadlessHost.Scene);
        world.Host.Step();
        var burner = bowl.gasBurner!;
        bowl.bowlContent!.Position = new Vector3(burner.Node.Position.X, burner.Node.Position.Y, 0f);
        burner.isOn = true;
        burner.gasBurnerPerone = 0.5f;
        world.Host.Step(60);
        var hiss = audio.Plays.Single(p => p.Clip == bank.Hiss);
        // The settled volume after 60 steps is the reference for the fade limits below.
        var heard = audio.VolumeOf(hiss.Voice)!.Value;

        world.PlayStage(next);
        if (vesselLeaves)
        {
            bowl.bowlContent.Position += new Vector3(4f, 2f, 0f);
        }

        world.Host.Step(30);
        // A voice without a volume counts as 0, which falls below the lower fade limit, so a hiss
        // cut off too early fails the test.
        var halfASecondOn = audio.VolumeOf(hiss.Voice) ?? 0f;
        world.Host.Step(90);

        // The burner is still on, so a silent hiss cannot be explained by its having been switched
        // off.
        Assert.True(burner.isOn);
        Assert.Equal(hissGoesOn, audio.IsPlaying(hiss.Voice));
        if (!hissGoesOn)
        {
            // A fade, not a cut: half a second on it is quieter but still heard.
            Assert.InRange(halfASecondOn, heard * 0.05f, heard * 0.5f);
        }
    }
}
