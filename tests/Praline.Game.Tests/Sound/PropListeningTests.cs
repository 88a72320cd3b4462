/*
 * Checks that GameSound turns changes in a prop's state into the right sounds. Each test builds
 * its props, calls Listen to attach the sound, then changes fields or positions frame by frame,
 * mostly through Run. The props never ask for a sound themselves here; the recording backend shows
 * which clips were started, and how pitch and volume of a running voice follow the change.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Game.Props;
using Praline.Game.Sound;

namespace Praline.Game.Tests.Sound;

/// <summary>Each prop, alone in a scene with the game's sound, played the way the stage input plays it.</summary>
public sealed class PropListeningTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 1f / 50f);
    private readonly RecordingAudio audio = new();
    /// <summary>
    /// The sound plays from this same shared bank, so a recorded clip can be matched by comparing
    /// it with the bank's own.
    /// </summary>
    private readonly SoundBank bank = SoundBank.Shared;

    public void Dispose()
    {
        audio.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Bottle_Dragged_TearLoopFollowsTheDragAndTheTopRipsOffOnce()
    {
        var bottle = new Node("pack").AddComponent<BottleInfo>();
        Listen();

        // The tear grows by 0.025 a frame, 1.25 a second, and then by 0.03, 1.5 a second. The loop
        // must answer the faster drag with a higher pitch and more volume.
        Run(25, () => bottle.tearingPerone += 0.025f);
        var tear = audio.Plays.Single(p => p.Clip == bank.Tear);
        var slowPitch = audio.PitchOf(tear.Voice);
        var slowVolume = audio.VolumeOf(tear.Voice);
        Run(10, () => bottle.tearingPerone += 0.03f);
        Assert.True(audio.PitchOf(tear.Voice) > slowPitch);
        Assert.True(audio.VolumeOf(tear.Voice) > slowVolume);

        // The drag rests at about 0.925. The loop has to die away, and the top must not have come
        // off yet.
        host.Step(60);
        Assert.False(audio.IsPlaying(tear.Voice));
        Assert.Equal(0, audio.Count(bank.TearOff));

        // Adds 1 more in 20 frames, well past a full tear, and the rip must still be heard once
        // only.
        Run(20, () => bottle.tearingPerone += 0.05f);
        Assert.Equal(1, audio.Count(bank.TearOff));
    }

    [Fact]
    public void Scale_CountRisesAndDrops_TicksClimbInPitchAndDropLow()
    {
        var scale = new Node("scale").AddComponent<ScalerInfo>();
        scale.answerCount = 10;
        Listen();

        Run(10, () => scale.nowCount++, framesBetween: 3);
        scale.nowCount--;
        host.Step(3);

        var ticks = audio.Plays.Where(p => p.Clip == bank.ScaleTick).Select(p => p.Pitch).ToList();
        Assert.Equal(11, ticks.Count);
        // Comparing with the sorted list proves that no tick is lower than the one before it; the
        // eleventh, for the drop, is left out.
        Assert.Equal(ticks[..10].Order(), ticks[..10]);
        Assert.True(ticks[^1] < ticks[0]);
    }

    [Fact]
    public void Burner_Lit_CatchesOnceAndHissesWithTheHeat()
    {
        var burner = new Node("burner").AddComponent<GasBurner>();
        Listen();

        burner.isOn = true;
        host.Step(40);
        Assert.Equal(1, audio.Count(bank.Ignition));
        var hiss = audio.Plays.Single(p => p.Clip == bank.Hiss);
        var cool = audio.VolumeOf(hiss.Voice);

        // Adds 1 to the heat over 50 frames, one second. The voice is the same one as before, so
        // this measures the running hiss getting louder.
        Run(50, () => burner.gasBurnerPerone += 0.02f);
        Assert.True(audio.VolumeOf(hiss.Voice) > cool * 1.8f);

        burner.isOn = false;
        host.Step(100);
        Assert.False(audio.IsPlaying(hiss.Voice));
        Assert.Equal(1, audio.Count(bank.Ignition));
    }

    [Fact]
    public void Stick_MovedWhileStirring_SwishesAndFallsSilentWhenLetGo()
    {
        var stick = new Node("stick").AddComponent<StirStick>();
        Listen();

        stick.nowStirStickPlan = new StirStickPlan { sceneName = StirStickStatus.Stiring };
        host.Step(10);
        // The stirring status alone is silent; the swish needs movement too.
        Assert.Equal(0, audio.Count(bank.Stir));

        var angle = 0f;
        // The first argument advances the angle before the second reads it, so both use the same
        // value and the stick stays on a unit circle. At 0.15 radians a frame it moves about 7.5
        // units a second.
        Run(40, () => stick.Node.Position = new Vector3(MathF.Cos(angle += 0.15f), 0f, MathF.Sin(angle)));
        var stir = audio.Plays.Single(p => p.Clip == bank.Stir);
        Assert.InRange(audio.VolumeOf(stir.Voice)!.Value, 0.3f, 0.5f);

        stick.nowStirStickPlan = new StirStickPlan { sceneName = StirStickStatus.Waiting };
        // The stick keeps circling at the same speed, so only the changed status can silence it.
        Run(100, () => stick.Node.Position = new Vector3(MathF.Cos(angle += 0.15f), 0f, MathF.Sin(angle)));
        Assert.False(audio.IsPlaying(stir.Voice));
    }

    [Fact]
    public void Treat_SplashesOnceAndToppingsTickAsTheyStick()
    {
        var treat = new Node("treat").AddComponent<DippingObjectInfo>();
        // The points are put under the treat before the sound is attached, so its first look at
        // the treat already finds them.
        var points = Enumerable.Range(0, 30).Select(i =>
        {
            var p = new Node($"Point{i}").AddComponent<ToppingPoint>();
            p.Node.SetParent(treat.Node);
            return p;
        }).ToList();
        Listen();

        treat.isChocolateSplashParticlePlayed = true;
        host.Step(10);
        Assert.Equal(1, audio.Count(bank.Plop));
        Assert.Equal(1, audio.Count(bank.Splash));

        points[0].isOccupied = true;
        host.Step(10);
        Assert.Equal(1, audio.Count(bank.Stick));

        // A whole roll of sticking at once is heard as a brief patter, not thirty ticks in a frame.
        points.ForEach(p => p.isOccupied = true);
        host.Step(10);
        // The count includes the single tick from before, so the 29 points newly filled may add
        // one to three.
        Assert.InRange(audio.Count(bank.Stick), 2, 4);
    }

    [Fact]
    public void Plate_BatchesEmitted_OneRattlePerBatch()
    {
        var plate = new Node("plate").AddComponent<ToppingPlate>();
        Listen();

        for (var batch = 0; batch < 5; batch++)
        {
            for (var i = 0; i < 8; i++)
            {
                // Eight toppings arrive between two steps, so the sound sees the list grow once
                // and owes one rattle for them.
                plate.nowToppingInfos.Add(new Node("topping").AddComponent<ToppingInfo>());
            }

            host.Step(10);
        }

        Assert.Equal(5, audio.Count(bank.Rattles));
    }

    [Fact]
    public void Pieces_PouredOntoAFloor_ClinkOnLandingAtDifferentPitches()
    {
        var floor = new Node("floor") { Position = new Vector3(0f, -0.5f, 0f) };
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        Listen();

        // Start heights from 1 to 3.5 and four frames between pieces spread the landings out, so a
        // clink is not lost among others.
        for (var i = 0; i < 6; i++)
        {
            var piece = new Node("piece") { Position = new Vector3(i * 2f, 1f + (i * 0.5f), 0f) };
            piece.AddComponent<BoxCollider>().size = new Vector3(0.2f);
            piece.AddComponent<Rigidbody>();
            // No ContactSound is added by hand; the clinks have to come from GameSound noticing
            // the SolidObject.
            piece.AddComponent<SolidObject>();
            host.Step(4);
        }

        host.Step(100);

        var clinks = audio.Plays.Where(p => bank.Clinks.Contains(p.Clip)).ToList();
        // One clink a piece at least, and up to four on average to leave room for small bounces.
        Assert.InRange(clinks.Count, 6, 24);
        Assert.True(clinks.Select(p => MathF.Round(p.Pitch, 2)).Distinct().Count() >= 4);
    }

    [Fact]
    public void Ui_ComplimentsAndClearMessagesSpawned_PopAndChime()
    {
        var ui = new Node("ui").AddComponent<Game.Flow.UIManager>();
        ui.complimentMentTr = new Node("compliments");
        ui.clearMentTr = new Node("clears");
        Listen();

        // A message counts as spawned when it becomes a child of its container. A step after each
        // one lets them be noticed separately.
        new Node("well done").SetParent(ui.complimentMentTr);
        host.Step();
        new Node("great").SetParent(ui.complimentMentTr);
        host.Step();
        new Node("clear").SetParent(ui.clearMentTr);
        host.Step();

        Assert.Equal(2, audio.Count(bank.ComplimentPop));
        Assert.Equal(1, audio.Count(bank.ClearChime));
    }

    /// <summary>
    /// Call this after the props are built. The step gives the sound a first look at them, so what
    /// a test changes next is heard as a change.
    /// </summary>
    private void Listen()
    {
        GameSound.AttachTo(HeadlessHost.Scene);
        host.Step();
    }

    /// <summary>
    /// Makes the change first and then steps, so each change is seen by at least one frame. The
    /// whole run lasts times * framesBetween frames: 25 single ones are half a second.
    /// </summary>
    private void Run(int times, Action each, int framesBetween = 1)
    {
        for (var i = 0; i < times; i++)
        {
            each();
            host.Step(framesBetween);
        }
    }
}
