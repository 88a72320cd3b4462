/*
 * Drives the in-game stages with a simulated pointer and checks what each one does to its props. A
 * test builds a PropsWorld, adds the props its stage needs, starts the stage with PlayStage, and
 * then goes through Press, Drag and Release, which change the pointer and step the host so that
 * the stage reads the change. Distances are measured in pixels from the press point, and the
 * expected values follow from each stage's own pixel scale or from the number of held frames. The
 * frames stepped inside the helpers count toward those totals.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Particles;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Game.Tests.Props;

public class StageInputTests
{
    /// <summary>
    /// Drags are written as offsets from this point. A negative y offset is a drag down the screen,
    /// as the dipping tests show.
    /// </summary>
    private static readonly Vector2 PressPoint = new(200f, 400f);

    /// <summary>
    /// Takes one frame by itself, in which the pointer is down but has not moved. Tests that count
    /// held frames must decide whether this one belongs to the count.
    /// </summary>
    private static void Press(PropsWorld world, Vector2 at)
    {
        world.Host.Input.Press(at);
        world.Host.Step(1);
    }

    /// <summary>
    /// The pointer jumps to the new place at once and stays there for all the frames, so a longer
    /// drag is a hold at the end point and not a slower movement.
    /// </summary>
    private static void Drag(PropsWorld world, Vector2 to, int frames = 1)
    {
        world.Host.Input.MoveTo(to);
        world.Host.Step(frames);
    }

    private static void Release(PropsWorld world)
    {
        world.Host.Input.Release();
        world.Host.Step(1);
    }

    /// <summary>
    /// The drag's share of 300 pixels is clamped to 0..1 and then added to the 0.4 present at the
    /// press. So 150 gives 0.4 + 0.5 = 0.9, -120 adds nothing, and 900 adds 1 just as 300 does. The
    /// sum itself may pass 1.
    /// </summary>
    [Theory]
    [InlineData(300f, 1.4f)]
    [InlineData(150f, 0.9f)]
    [InlineData(-120f, 0.4f)]
    [InlineData(900f, 1.4f)]
    public void Tearing_DragFromPress_AddsClampedFractionOfThreeHundredPixels(float dx, float expected)
    {
        using var world = new PropsWorld();
        var bottle = world.Bottle(Vector3.Zero);
        bottle.angleMax = 90f;
        world.PlayStage(InGameStageName.Tearing);
        bottle.tearingPerone = 0.4f;

        Press(world, PressPoint);
        Assert.False(world.Stage.nowInGameStagePlan!.tutorialImg!.ActiveSelf);
        // The 37 pixels of vertical movement must have no influence on the result.
        Drag(world, PressPoint + new Vector2(dx, 37f));

        Assert.Equal(expected, bottle.tearingPerone, 5);
        // The bend angle uses the value clamped to 1, so 1.4 opens to 90 degrees and no further,
        // while 0.9 gives 81.
        Assert.Equal(90f * Mathx.Clamp01(expected), bottle.OpenPartBendDeformer!.Angle, 3);
        // The message holds the value from before the drag, 0.4, followed by the raw pixel
        // distance without the clamp.
        Assert.Contains(world.Host.Log.Entries, e => e.Message == " bottleInfo.tearingPerone 0.4/" + dx);

        Release(world);
        Assert.False(world.Stage.nowInGameStagePlan.tutorialImg.ActiveSelf);
    }

    [Fact]
    public void Input_OutsideInGameScene_DoesNothing()
    {
        using var world = new PropsWorld();
        var bottle = world.Bottle(Vector3.Zero);
        world.PlayStage(InGameStageName.Tearing);
        // Only the scene plan changes; the stage is still Tearing. The 300 pixel drag below would
        // otherwise add a full 1.
        GameProgressManager.Instance!.nowScenePlan = new GameProgressManager.ScenePlan { sceneName = SceneName.Clear };

        Press(world, PressPoint);
        Drag(world, PressPoint + new Vector2(300f, 0f));

        Assert.Equal(0f, bottle.tearingPerone);
    }

    [Fact]
    public void PuttingIn_HoldAtSixtyFrames_DropsEveryThirteenthHeldFrameAcrossReleases()
    {
        using var world = new PropsWorld();
        world.Bowl();
        var bottle = world.Bottle(new Vector3(30f, 2f, 0f));
        var pouring = new Node("PourPose");
        var paused = new Node("PausePose");
        bottle.InitializeBottle(
        [
            new BottlePlan { statusName = BottleStatusName.PuttingIn, properTr = pouring },
            new BottlePlan { statusName = BottleStatusName.PuttingPause, properTr = paused },
        ]);
        world.PlayStage(InGameStageName.PuttingIn);
        int Pieces() => HeadlessHost.Scene.FindAll<SolidObject>().Count;

        Press(world, PressPoint);
        // With the frame inside Press this makes 12 held frames, one short of the first drop. The
        // next step is the 13th, and 13 more reach the 26th and the second piece.
        world.Host.Step(11);
        Assert.Equal(0, Pieces());
        Assert.Same(bottle.GetBottlePlan(BottleStatusName.PuttingIn), bottle.nowBottlePlan);
        world.Host.Step(1);
        Assert.Equal(1, Pieces());
        world.Host.Step(13);
        Assert.Equal(2, Pieces());

        // Five held frames are carried over the pause. The release frame and the ten idle ones add
        // nothing, so the new press and six steps bring the count to 5 + 1 + 6 = 12, and one more
        // step drops the third piece.
        world.Host.Step(5);
        Release(world);
        Assert.Same(bottle.GetBottlePlan(BottleStatusName.PuttingPause), bottle.nowBottlePlan);
        world.Host.Step(10);

        Press(world, PressPoint);
        world.Host.Step(6);
        Assert.Equal(2, Pieces());
        world.Host.Step(1);
        Assert.Equal(3, Pieces());
    }

    [Fact]
    public void Melting_HoldAndDrag_StickFollowsTenUnitsPerScreenAndFillsInFiveSecondsOverHolds()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        bowl.InitializeWaterBowl();
        var stickNode = new Node("Stick");
        var stick = stickNode.AddComponent<StirStick>();
        world.Stage.stirStick = stick;
        stick.InitializeStirStick([]);
        world.PlayStage(InGameStageName.Melting);
        var zone = PropsWorld.ZonePosition(InGameStageName.Melting);

        Press(world, PressPoint);
        Drag(world, PressPoint);
        Assert.Equal(zone, stickNode.Position);
        // 72 pixels make one unit on both axes, and screen y becomes world z: 720 and -360 pixels
        // move the stick by 10 and -5 from the zone.
        Drag(world, PressPoint + new Vector2(720f, -360f));
        Assert.True(Vector3.Distance(zone + new Vector3(10f, 0f, -5f), stickNode.Position) < 1e-4f);

        // Together with the two drag frames this is 150 frames, or 2.5 of the five seconds, hence
        // the fill of 0.5. The press frame does not add to it: 151 frames would give 0.503 and
        // fail at three decimals.
        world.Host.Step(148);
        Release(world);
        // Letting go sends the stick back to the zone and shows the tutorial again, but the fill
        // and the burner keep what they have reached.
        Assert.Equal(zone, stickNode.Position);
        Assert.True(world.Stage.nowInGameStagePlan!.tutorialImg!.ActiveSelf);
        Assert.Equal(0.5f, bowl.waterFillPerone, 3);
        Assert.Equal(0.75f, bowl.gasBurner!.gasBurnerPerone, 3);

        Press(world, PressPoint);
        world.Host.Step(150);
        // Adding 150 fractions of a frame may end just below 1, so this allows for rounding. Two
        // more frames must bring the fill to exactly 1 and log the completion.
        Assert.True(bowl.waterFillPerone > 1f - 1e-4f);
        world.Host.Step(2);
        Assert.Equal(1f, bowl.waterFillPerone);
        Assert.Contains(world.Host.Log.Entries, e => e.Message == "녹이기완성");
        Assert.True(bowl.gasBurner.gasBurnerPerone > 1.5f);
    }

    /// <summary>
    /// Places the vessel at x 1, the surface at height 1 and the treat at height 5, the numbers
    /// from which the dipping tests derive their results. The particle manager has to be there
    /// before the stage plays, so that a splash can be made from the template.
    /// </summary>
    private static DippingObjectInfo DippingSetUp(PropsWorld world, out BowlInfo bowl)
    {
        bowl = world.Bowl();
        bowl.bowlContent!.Position = new Vector3(1f, 0f, 0f);
        bowl.waterSurface!.Node.Position = new Vector3(-1f, 1f, -1f);
        // Plans without a target: the stage's input alone places the treat, and the plan in force says which status it is in.
        var dipping = world.DippingObject(
            new DippingObjectPlan { sceneName = DippingObjectStatus.DippingReady },
            new DippingObjectPlan { sceneName = DippingObjectStatus.DippingControl });
        dipping.Node.Position = new Vector3(1f, 5f, 0f);
        Node template;
        using (Scene.BuildInto(world.Templates))
        {
            template = new Node("SplashTemplate");
            template.AddComponent<ParticleSystem>();
        }

        var particles = new Node("Particles").AddComponent<ParticleManager>();
        particles.particlePlans = [new ParticleManager.ParticlePlan { particleTypeName = ParticleManager.ParticleTypeName.ChocolateSplash, particleTemplate = template }];

        world.PlayStage(InGameStageName.Dipping);
        return dipping;
    }

    [Fact]
    public void Dipping_DragDownAndUp_LowersOneUnitPerSeventyTwoPixelsAndNeverRises()
    {
        using var world = new PropsWorld();
        var dipping = DippingSetUp(world, out _);

        Assert.NotEqual(DippingObjectStatus.DippingControl, dipping.nowDippingObjectPlan?.sceneName);
        Press(world, PressPoint);
        Assert.Equal(DippingObjectStatus.DippingControl, dipping.nowDippingObjectPlan?.sceneName);
        // 72 pixels down lower the treat by one unit, from 5 to 4.
        Drag(world, PressPoint + new Vector2(0f, -72f));
        Assert.Equal(new Vector3(1f, 4f, 0f), dipping.Node.Position);

        // Here the pointer is back at the press height and 36 pixels to the side. The treat may
        // not rise, and the sideways half unit is not applied in such a frame either.
        Drag(world, PressPoint + new Vector2(36f, 0f));
        Assert.Equal(new Vector3(1f, 4f, 0f), dipping.Node.Position);

        // Both offsets still count from the press: 36 pixels give x 1 + 0.5, and 108 pixels down
        // give y 5 - 1.5. The refused upward move has not shifted the base.
        Drag(world, PressPoint + new Vector2(36f, -108f));
        Assert.Equal(new Vector3(1.5f, 3.5f, 0f), dipping.Node.Position);
    }

    [Fact]
    public void Dipping_FarSideways_StaysWithinTwoOfVesselAndRebasesAtTheLimit()
    {
        using var world = new PropsWorld();
        var dipping = DippingSetUp(world, out _);

        Press(world, PressPoint);
        // The vessel is at x 1, so the treat may go from -1 to 3. The first 200 pixels already ask
        // for 2.8 units, and the later steps keep pushing against the limit.
        for (var x = 200f; x <= 2000f; x += 200f)
        {
            Drag(world, PressPoint + new Vector2(x, -72f));
        }

        Assert.Equal(new Vector3(3f, 4f, 0f), dipping.Node.Position);

        // Re-based at the limit: coming back 72 pixels moves one unit in at once.
        Drag(world, PressPoint + new Vector2(2000f - 72f, -72f));
        Assert.Equal(2f, dipping.Node.Position.X, 4);

        // Goes far enough left to reach the other limit, 1 - 2 = -1, while the constant -72 keeps
        // the height at 4.
        for (var x = 1800f; x >= -3000f; x -= 200f)
        {
            Drag(world, PressPoint + new Vector2(x, -72f));
        }

        Assert.Equal(new Vector3(-1f, 4f, 0f), dipping.Node.Position);
    }

    [Fact]
    public void Dipping_BottomReachesSurface_SplashPlaysOnceAtBottomOfModel()
    {
        using var world = new PropsWorld();
        var dipping = DippingSetUp(world, out _);
        int Splashes() => world.Env.ChildCount;

        Press(world, PressPoint);
        // Three units down leaves the treat's centre at height 2, with its bottom still above the
        // surface at 1.
        Drag(world, PressPoint + new Vector2(0f, -216f));
        Assert.Equal(0, Splashes());

        // 252 pixels bring the centre to 1.5 and the bottom to the surface. The deeper drag and
        // its three frames then show that the splash does not repeat.
        Drag(world, PressPoint + new Vector2(0f, -252f));
        Drag(world, PressPoint + new Vector2(0f, -288f), 3);
        Assert.Equal(1, Splashes());
        Assert.True(dipping.isChocolateSplashParticlePlayed);
        var splash = world.Env.GetChild(0);
        Assert.Equal(1f, splash.Position.X, 4);
        Assert.Equal(1f, splash.Position.Y, 4);
    }

    [Fact]
    public void Dipping_FullyUnder_ObjectIsLeftWhereItIs()
    {
        using var world = new PropsWorld();
        var dipping = DippingSetUp(world, out _);

        Press(world, PressPoint);
        // Asks for five units in a single frame, enough to make IsDipped true. The position is
        // read back because the drag after it must leave it alone.
        Drag(world, PressPoint + new Vector2(0f, -360f));
        var under = dipping.Node.Position;
        Assert.True(dipping.IsDipped);

        Drag(world, PressPoint + new Vector2(0f, -720f));
        Assert.Equal(under, dipping.Node.Position);
    }

    [Fact]
    public void ToppingSprinkle_GrabAndDrag_ShakerTargetsPlateDragAtHeightFiveAndEmits()
    {
        using var world = new PropsWorld();
        var plate = world.Plate(world.ShakerTemplate(count: 2, delay: 0.1f));
        plate.Node.Position = new Vector3(0f, -2f, 0f);
        var shaker = plate.nowToppingBottleInfos[0];
        world.PlayStage(InGameStageName.ToppingSprinkle);
        world.Host.Step(1);
        var camera = GameProgressManager.Instance!.mainCamera!;
        // Projects the shaker onto the screen so that the press lands on it whatever the camera's
        // pose. The frame stepped before this lets the stage settle first.
        var onShaker = camera.WorldToScreenPoint(shaker.Node.Position);

        Press(world, new Vector2(onShaker.X, onShaker.Y));
        Assert.Same(shaker, world.Stage.nowSelectedToppingBottleInfo);
        Assert.Contains(world.Host.Log.Entries, e => e.Message == shaker.Node.Name);

        Drag(world, new Vector2(onShaker.X + 72f, onShaker.Y + 144f), 60);
        // Here 48 pixels make one unit: 72 and 144 pixels give x 1.5 and z 3 from a plate standing
        // at zero on both axes. The height is 5 although the plate is at -2.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 5f, 3f), shaker.targetPos) < 1e-5f, $"{shaker.targetPos}");
        Assert.NotEmpty(plate.nowToppingInfos);

        Release(world);
        Assert.Null(world.Stage.nowSelectedToppingBottleInfo);
        // Release drops the selection and also sets the emit timer back to -0.5, whatever it had
        // reached during the hold.
        Assert.Equal(-0.5f, shaker.emitDeltime);
    }

    [Fact]
    public void ToppingSprinkle_PressOnNothing_SelectsNoShakerAndDragDoesNothing()
    {
        using var world = new PropsWorld();
        var plate = world.Plate(world.ShakerTemplate());
        var shaker = plate.nowToppingBottleInfos[0];
        var home = shaker.targetPos;
        world.PlayStage(InGameStageName.ToppingSprinkle);

        // The corner of the screen has no shaker under it, so the 30 held frames of dragging must
        // leave the target at home and emit nothing.
        Press(world, new Vector2(5f, 5f));
        Drag(world, new Vector2(300f, 300f), 30);

        Assert.Null(world.Stage.nowSelectedToppingBottleInfo);
        Assert.Equal(home, shaker.targetPos);
        Assert.Empty(plate.nowToppingInfos);
    }

    /// <summary>
    /// The offset sets only the direction, not the speed: 100 and 50 pixels both give a motion of
    /// length 1. RollAround ignores the vertical part, so (0, 50) does not move and (-30, 80) rolls
    /// straight to the left.
    /// </summary>
    [Theory]
    [InlineData(ToppingStyleName.RollSelf, 100f, 0f, 1f, 0f)]
    [InlineData(ToppingStyleName.RollSelf, 0f, 50f, 0f, 1f)]
    [InlineData(ToppingStyleName.RollAround, 0f, 50f, 0f, 0f)]
    [InlineData(ToppingStyleName.RollAround, -30f, 80f, -1f, 0f)]
    public void ToppingRoll_HeldOffPress_RollsAtFiveUnitsPerSecondAndStopsOnRelease(ToppingStyleName style, float dx, float dy, float mx, float mz)
    {
        using var world = new PropsWorld();
        var dipping = world.DippingObject();
        dipping.toppingStyleName = style;
        world.PlayStage(InGameStageName.ToppingRoll);
        var start = dipping.Node.Position;

        Press(world, PressPoint);
        Drag(world, PressPoint + new Vector2(dx, dy), 3);

        // Rolling, not skidding: after 25 degrees the top has tipped toward the direction of motion.
        var motion = new Vector3(mx, 0f, mz);
        var tip = Vector3.Dot(dipping.Node.Up, motion);
        // Three frames turn the treat 25 degrees, so its up vector leans sin 25, about 0.42, along
        // the motion. With no motion the expected lean is zero.
        Assert.Equal(MathF.Sin(25f * Mathx.Deg2Rad) * motion.Length(), tip, 3);

        // 3 + 27 frames are half a second, and at five units a second that is 2.5 units. The press
        // frame is left out because the pointer was still on the press point.
        world.Host.Step(27);
        var moved = dipping.Node.Position - start;
        Assert.True(Vector3.Distance(motion * 2.5f, moved) < 1e-3f, $"{moved}");

        Release(world);
        var stopped = dipping.Node.Position;
        world.Host.Step(10);
        Assert.Equal(stopped, dipping.Node.Position);
    }

    // The roll moves the treat for as long as the pointer is held off the press point: the tray's
    // rim stops it, and it goes on turning there, against the rim, until the pointer lifts.
    [Theory]
    [InlineData(ToppingStyleName.RollSelf, 100f, 0f)]
    [InlineData(ToppingStyleName.RollSelf, -70f, 70f)]
    [InlineData(ToppingStyleName.RollAround, -100f, 30f)]
    public void ToppingRoll_HeldOffPressForHalfAMinute_StaysOnTheTrayAgainstItsRim(ToppingStyleName style, float dx, float dy)
    {
        using var world = new PropsWorld();
        var plate = world.Plate();
        plate.rimHalfWidth = 4f;
        var dipping = world.DippingObject();
        dipping.Node.Position = plate.Node.Position + new Vector3(0f, 0.6f, 0f);
        dipping.toppingStyleName = style;
        world.PlayStage(InGameStageName.ToppingRoll);

        Press(world, PressPoint);
        Drag(world, PressPoint + new Vector2(dx, dy), 3);
        var turns = new List<Quaternion>();
        for (var second = 0; second < 30; second++)
        {
            // Without the rim each of these seconds would carry the treat five units. The bounds
            // of the whole coating are compared, not the centre, with 0.001 of tolerance.
            world.Host.Step(60);
            var b = dipping.CoatingBounds()!.Value;
            var c = plate.Node.Position;
            Assert.True(
                b.Min.X >= c.X - 4.001f && b.Max.X <= c.X + 4.001f && b.Min.Z >= c.Z - 4.001f && b.Max.Z <= c.Z + 4.001f,
                $"after {second + 1} s the treat spans {b.Min} to {b.Max}, the rim is 4 from {c}");
            turns.Add(dipping.Node.Rotation);
        }

        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. A result below 0.999 means the last two samples are more than about five
        // degrees apart.
        Assert.True(MathF.Abs(Quaternion.Dot(turns[^1], turns[^2])) < 0.999f, "the treat stopped turning against the rim");
        var atRim = dipping.Node.Position;
        Release(world);
        world.Host.Step(10);
        Assert.Equal(atRim, dipping.Node.Position);
    }
}
