/*
 * Drives topping shakers through a headless world and checks when they emit, where they stand and
 * how a topping lands or sticks. PropsWorld builds a plate from shaker templates, and the tests
 * take the live shakers from the plate's list. Time passes only through world.Host.Step, and the
 * timed tests set the Emitting status again after each step, as a held press would. The plate's
 * nowToppingInfos list is the common evidence: its growth marks a batch and its entries are
 * inspected once they have fallen.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Game.Props;
using Status = Praline.Game.Props.ToppingBottleInfo.ToppingBottleStatusName;

namespace Praline.Game.Tests.Props;

public class ToppingTests
{
    // Frames of 0.04 s keep every timer comparison well away from a float tie.
    private const float Frame = 0.04f;

    /// <summary>
    /// Returns the 1-based frames in which the plate's list changed size. The step comes before the
    /// status call, so frame f stands for f whole frame times. Several batches in one frame would
    /// give one entry, and an empty batch gives none.
    /// </summary>
    private static List<int> EmissionFrames(PropsWorld world, ToppingBottleInfo shaker, ToppingPlate plate, int frames)
    {
        var result = new List<int>();
        for (var f = 1; f <= frames; f++)
        {
            var before = plate.nowToppingInfos.Count;
            world.Host.Step(1);
            shaker.SetToppingBottleStaus(Status.Emitting);
            if (plate.nowToppingInfos.Count != before)
            {
                result.Add(f);
            }
        }

        return result;
    }

    [Fact]
    public void SetToppingBottleStaus_HeldEmitting_FirstBatchAfterLeadThenEveryDelayCarryingTheRest()
    {
        using var world = new PropsWorld(Frame);
        var plate = world.Plate(world.ShakerTemplate(count: 3, delay: 0.222f));
        var shaker = plate.nowToppingBottleInfos[0];

        // 32 frames are 1.28 s. The fourth batch is due at 0.5 + 4 * 0.222 = 1.388 s, so three
        // batches of three are expected.
        var frames = EmissionFrames(world, shaker, plate, 32);

        // 0.5 s lead + 0.222 s: the 19th frame (0.76 s, 0.038 over); then 0.184 s more takes 5
        // frames (0.016 over), then 0.206 s takes 6: a batch every 0.222 s held, not every 6 frames.
        Assert.Equal([19, 24, 30], frames);
        Assert.Equal(9, plate.nowToppingInfos.Count);

        // Releasing has to bring back the full lead. Had the time left from the first run been
        // kept (0.114 s after frame 32), the next batch would come in frame 3 and not in frame 19.
        shaker.SetToppingBottleStaus(Status.Initial);
        Assert.Equal([19], EmissionFrames(world, shaker, plate, 20));
    }

    [Theory]
    [InlineData(1f / 50f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 600f)]
    public void SetToppingBottleStaus_HeldTwoSeconds_SprinklesAsManyToppingsAtAnyFrameTime(float frameTime)
    {
        // The content's shakers: 8 toppings every 0.04 s.
        using var world = new PropsWorld(frameTime);
        var plate = world.Plate(world.ShakerTemplate(count: 8, delay: 0.04f));
        var shaker = plate.nowToppingBottleInfos[0];

        // Two seconds come to 100, 288 or 1200 frames. Rounding keeps a quotient just under a
        // whole number from losing a frame.
        EmissionFrames(world, shaker, plate, (int)MathF.Round(2f / frameTime));

        // After the 0.5 s lead, a batch every 0.04 s: 37.5 in 1.5 s, whatever the frame time. With
        // the timer restarted at each batch, 50 frames a second gave one every 0.06 s (25).
        Assert.InRange(plate.nowToppingInfos.Count, 37 * 8, 38 * 8);
    }

    [Fact]
    public void EmitTopping_NoToppingsPerBatch_EmitsNothingButTimerStillRuns()
    {
        using var world = new PropsWorld(Frame);
        var plate = world.Plate(world.ShakerTemplate(count: 0, delay: 0.222f));
        var shaker = plate.nowToppingBottleInfos[0];

        for (var f = 0; f < 19; f++)
        {
            world.Host.Step(1);
            shaker.SetToppingBottleStaus(Status.Emitting);
        }

        Assert.Empty(plate.nowToppingInfos);
        // 19 frames are 0.76 s. Less the 0.5 s lead and one 0.222 s delay this leaves 0.038 s, so
        // the delay is taken off the timer even when the batch holds nothing.
        Assert.InRange(shaker.emitDeltime, 0.0375f, 0.0385f);
    }

    /// <summary>
    /// The offset of shaker i is 2 * i - (count - 1), which centres the row on the shelf: for three
    /// shakers -2, 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -1f, 1f })]
    [InlineData(3, new[] { -2f, 0f, 2f })]
    public void InitializeToppingPlate_Shakers_LinedUpTwoApartOnShelf(int count, float[] offsets)
    {
        using var world = new PropsWorld();
        var templates = Enumerable.Range(0, count).Select(_ => world.ShakerTemplate()).ToArray();

        var plate = world.Plate(templates);

        Assert.Contains(world.Host.Log.Entries, e => e.Message == "여기체그" + PropsWorld.ZonePosition(Praline.Game.Flow.InGameStageName.ToppingRoll));
        Assert.Equal(PropsWorld.ZonePosition(Praline.Game.Flow.InGameStageName.ToppingRoll), plate.Node.Position);
        var shelf = plate.toppingBottlePlate!.Position;
        Assert.Equal(count, plate.nowToppingBottleInfos.Count);
        for (var i = 0; i < count; i++)
        {
            var shaker = plate.nowToppingBottleInfos[i];
            Assert.Same(plate.toppingBottlePlate, shaker.Node.Parent);
            Assert.Equal(new Vector3(shelf.X + offsets[i], shelf.Y + 0.6f, shelf.Z), shaker.Node.Position);
            Assert.Equal(PropsWorld.ShakerLayer, shaker.skin!.Layer);
            // The lead before the first batch is held as a negative start value of the timer, so
            // -0.5 means half a second to reach zero.
            Assert.Equal(-0.5f, shaker.emitDeltime);
        }
    }

    [Fact]
    public void Update_EmittingTowardTarget_ShakerEasesAndSkinTurnsThenGoesHomeOnRelease()
    {
        using var world = new PropsWorld();
        var plate = world.Plate(world.ShakerTemplate());
        var shaker = plate.nowToppingBottleInfos[0];
        var home = shaker.Node.Position;
        shaker.targetPos = home + new Vector3(8f, 0f, 0f);
        shaker.SetToppingBottleStaus(Status.Emitting);

        // With 8 units to go, the first step covers 1, an eighth of the distance. The shaker eases
        // towards the target and does not jump there.
        world.Host.Step(1);
        Assert.Equal(home.X + 1f, shaker.Node.Position.X, 4);

        world.Host.Step(200);
        // An X part near 1 means a turn of nearly 180 degrees about X. The sign is dropped because
        // a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(shaker.skin!.LocalRotation.X) > 0.999f);

        shaker.SetToppingBottleStaus(Status.Initial);
        world.Host.Step(200);
        Assert.True(Vector3.Distance(home, shaker.Node.Position) < 1e-3f);
    }

    [Fact]
    public void EmitTopping_ToppingsMissEverything_AllStayListedAndLieOnFloor()
    {
        using var world = new PropsWorld();
        PropsWorld.Floor(0f);
        var plate = world.Plate(world.ShakerTemplate(count: 4));
        var shaker = plate.nowToppingBottleInfos[0];
        shaker.Node.Position = new Vector3(0f, 3f, 0f);

        // Emits directly, without the hold timer, so exactly one batch of four is in play.
        shaker.EmitTopping();
        world.Host.Step(120);

        Assert.Equal(4, plate.nowToppingInfos.Count);
        Assert.All(plate.nowToppingInfos, t => Assert.Same(world.Env, t.Node.Parent));
        Assert.All(plate.nowToppingInfos, t => Assert.InRange(t.Node.Position.Y, 0f, 0.2f));
    }

    [Fact]
    public void SetToppingInfoStatus_Attached_KeepsWorldScaleAndSitsAtPointCentre()
    {
        using var world = new PropsWorld();
        var topping = EngineObject.Instantiate(world.ToppingTemplate());
        // Equal ends of a range leave the random pick one outcome, so scale and turn can be
        // compared with fixed numbers.
        topping.scaleFactorRangeMinMax = new Vector2(2f, 2f);
        topping.offsetRotVecY = new Vector2(90f, 90f);
        topping.InitializeToppingInfo(new Vector3(1f, 2f, 3f), world.Env);
        Assert.Equal(0.2f, topping.Node.LossyScale.X, 5);
        // A topping hung under a point scaled 0.1 with its own scale untouched would shrink from
        // 0.2 to 0.02. Keeping 0.2 in the world takes a local scale of 2.
        var point = new Node("Point") { Position = new Vector3(5f, 0f, 0f), LocalScale = new Vector3(0.1f) };

        topping.SetToppingInfoStatus(true, point);

        Assert.Equal(0.2f, topping.Node.LossyScale.X, 4);
        Assert.Equal(point.Position, topping.Node.Position);
        Assert.Equal(90f, Praline.Engine.Mathematics.Mathx.ToEuler(topping.Node.LocalRotation).Y, 2);
        Assert.Equal(new Praline.Engine.Mathematics.Color(1f, 0f, 0f), topping.GetComponent<Praline.Engine.Rendering.MeshRenderer>()!.material!.color);
    }
}
