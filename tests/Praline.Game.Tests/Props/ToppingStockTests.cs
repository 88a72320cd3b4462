using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;
using Praline.Game.Props;
using Xunit.Abstractions;

namespace Praline.Game.Tests.Props;

/// <summary>The toppings a plate's shakers make ahead of the sprinkling stage, and how a sprinkle takes them.</summary>
public class ToppingStockTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    // A plate of two shakers (8 toppings a batch) and a floor to land on; the stock is cut to
    // `ahead` before the frame that first makes any.
    private static (PropsWorld World, ToppingPlate Plate) PlateWithStock(int ahead, float frameTime = Frame, int shakers = 2)
    {
        var world = new PropsWorld(frameTime);
        PropsWorld.Floor(0f);
        var templates = Enumerable.Range(0, shakers).Select(_ => world.ShakerTemplate(count: 8, delay: 0.04f)).ToArray();
        var plate = world.Plate(templates);
        plate.toppingsAhead = ahead;
        foreach (var shaker in plate.nowToppingBottleInfos)
        {
            shaker.Node.Position = new Vector3(shaker.Node.Position.X, 3f, 0f);
        }

        return (world, plate);
    }

    private static void StepUntilMade(PropsWorld world, ToppingPlate plate)
    {
        for (var i = 0; plate.MakingAhead; i++)
        {
            Assert.True(i < 2000, "the stock is never finished");
            world.Host.Step(1);
        }
    }

    private static List<ToppingInfo> StockOf(ToppingPlate plate) =>
        [.. plate.StockNode!.Children.Select(n => n.GetComponent<ToppingInfo>()!)];

    [Fact]
    public void MakeToppingsAhead_SharesTheStockOutAndKeepsItAsleep_NotDrawnAndNotInTheWorld()
    {
        var (world, plate) = PlateWithStock(ahead: 61);
        using var scope = world;
        var bodies = PhysicsWorld.Of(HeadlessHost.Scene).BodyCount;

        // The frame that builds the plate makes none.
        Assert.Empty(plate.StockNode!.Children);
        StepUntilMade(world, plate);

        // 61 shared by two: 31 each, in a scene of their own that does not run: nothing in the game
        // scene finds them.
        Assert.All(plate.nowToppingBottleInfos, s => Assert.Equal(31, s.StockCount));
        Assert.False(plate.StockNode!.Scene.IsRunning);
        Assert.NotSame(HeadlessHost.Scene, plate.StockNode.Scene);
        Assert.Empty(HeadlessHost.Scene.FindAll<ToppingInfo>());
        var stock = StockOf(plate);
        Assert.Equal(62, stock.Count);
        Assert.All(stock, t => Assert.False(t.Node.ActiveInHierarchy));
        Assert.All(stock, t => Assert.False(t.GetComponent<MeshRenderer>()!.IsVisible));
        Assert.Equal(bodies, PhysicsWorld.Of(HeadlessHost.Scene).BodyCount);
        Assert.Empty(plate.nowToppingInfos);
    }

    [Fact]
    public void MakeToppingsAhead_AsksForCollectionsInTheBuildFrameAsItGoesAndOnceMade()
    {
        using var world = new PropsWorld(Frame);
        var before = Application.GarbageCollectionsAsked;
        var youngBefore = Application.YoungGarbageCollectionsAsked;
        var plate = world.Plate(world.ShakerTemplate(count: 8, delay: 0.04f));
        plate.toppingsAhead = (2 * ToppingPlate.ToppingsAheadPerYoungCollection) + 50;

        // The young generation is emptied behind the black screen before the stock is made into it...
        Assert.Equal(before + 1, Application.GarbageCollectionsAsked);
        world.Host.Step(2);
        Assert.Equal(before + 1, Application.GarbageCollectionsAsked);
        StepUntilMade(world, plate);

        // ...carried out of it a hundred toppings at a time while it is made, so no one collection
        // carries the whole stock...
        Assert.Equal(youngBefore + 2, Application.YoungGarbageCollectionsAsked);

        // ...and the rest moved out of it as soon as it is done, not left for a collection in play.
        Assert.Equal(before + 2, Application.GarbageCollectionsAsked);
    }

    [Theory]
    [InlineData(1f / 1000f, 4)]
    [InlineData(1f / 300f, 14)]
    [InlineData(1f / 60f, ToppingPlate.MostToppingsAheadPerFrame)]
    [InlineData(0.3f, ToppingPlate.MostToppingsAheadPerFrame)]
    public void MakeToppingsAhead_AFewAFrame_AtMostTheCapHoweverLongTheFrame(float frameTime, int perFrame)
    {
        var (world, plate) = PlateWithStock(ahead: 400, frameTime);
        using var scope = world;
        world.Host.Step(1);
        var last = plate.StockNode!.ChildCount;
        for (var i = 0; i < 5; i++)
        {
            world.Host.Step(1);
            var made = plate.StockNode!.ChildCount;
            Assert.InRange(made - last, perFrame - 1, perFrame);
            last = made;
        }
    }

    [Fact]
    public void EmitTopping_FromTheStock_ClonesNothingAndAllocatesFarLessThanAClone()
    {
        var (world, plate) = PlateWithStock(ahead: 200);
        using var scope = world;
        StepUntilMade(world, plate);
        var shaker = plate.nowToppingBottleInfos[0];
        var stock = StockOf(plate);

        // Warm: the code runs once, the lists the scene keeps grow to their size.
        shaker.EmitTopping();
        world.Host.Step(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 8; i++)
        {
            shaker.EmitTopping();
        }

        var perTopping = (GC.GetAllocatedBytesForCurrentThread() - before) / 64.0;
        output.WriteLine($"{perTopping:F0} B a topping taken from the stock");

        var cloneBefore = GC.GetAllocatedBytesForCurrentThread();
        var extra = EngineObject.Instantiate(shaker.thisToppingInfoTemplate!);
        var clone = GC.GetAllocatedBytesForCurrentThread() - cloneBefore;
        output.WriteLine($"{clone} B a clone");
        Assert.True(extra.Alive());

        Assert.Equal(0, shaker.ClonedWhileSprinkling);
        Assert.Equal(72, plate.nowToppingInfos.Count);
        Assert.All(plate.nowToppingInfos, t => Assert.Contains(t, stock));
        Assert.True(perTopping < clone / 4.0, $"{perTopping:F0} B a topping from the stock against {clone} B a clone");
    }

    [Fact]
    public void EmitTopping_FromTheStock_SprinklesWhatCloningWould_SameLookSamePlaceSameFall()
    {
        // Two runs of one seed: toppings made ahead, and none (every one cloned as it is sprinkled).
        var ahead = Sprinkled(ahead: 100);
        var cloned = Sprinkled(ahead: 0);

        Assert.Equal(cloned.Count, ahead.Count);
        for (var i = 0; i < ahead.Count; i++)
        {
            Assert.Equal(cloned[i], ahead[i]);
        }
    }

    // Sprinkles 6 batches from each shaker in turn, lets them land, and reads each topping's look and pose.
    private static List<(string, Vector3, Quaternion, Vector3, Color, bool, Vector3)> Sprinkled(int ahead)
    {
        var (world, plate) = PlateWithStock(ahead);
        using var scope = world;

        // As many frames in both, so the sprinkles come at the same moments of the physics steps.
        world.Host.Step(30);
        Assert.False(plate.MakingAhead);
        Rng.Seed(7);
        for (var i = 0; i < 6; i++)
        {
            plate.nowToppingBottleInfos[i % 2].EmitTopping();
            world.Host.Step(3);
        }

        world.Host.Step(90);
        Assert.Equal(48, plate.nowToppingInfos.Count);
        Assert.Equal(ahead == 0 ? 48 : 0, plate.nowToppingBottleInfos.Sum(s => s.ClonedWhileSprinkling));
        return [.. plate.nowToppingInfos.Select(t => (
            t.Node.Name,
            t.Node.Position,
            t.Node.Rotation,
            t.Node.LossyScale,
            t.GetComponent<MeshRenderer>()!.material!.color,
            t.Node.ActiveInHierarchy && ReferenceEquals(t.Node.Parent, world.Env),
            t.GetComponent<Rigidbody>()!.velocity))];
    }

    [Fact]
    public void EmitTopping_StockRunsOut_ClonesTheRest_NoneMissing()
    {
        var (world, plate) = PlateWithStock(ahead: 10, shakers: 1);
        using var scope = world;
        StepUntilMade(world, plate);
        var shaker = plate.nowToppingBottleInfos[0];

        shaker.EmitTopping();
        shaker.EmitTopping();
        world.Host.Step(60);

        Assert.Equal(16, plate.nowToppingInfos.Count);
        Assert.Equal(0, shaker.StockCount);
        Assert.Equal(6, shaker.ClonedWhileSprinkling);
        Assert.Equal(16, plate.nowToppingInfos.Distinct().Count());
        Assert.All(plate.nowToppingInfos, t => Assert.True(t.Node.ActiveInHierarchy && ReferenceEquals(t.Node.Parent, world.Env)));
        Assert.All(plate.nowToppingInfos, t => Assert.InRange(t.Node.Position.Y, 0f, 0.3f));
    }

    [Fact]
    public void MakeToppingsAhead_TheFirstSprinkle_StopsIt()
    {
        var (world, plate) = PlateWithStock(ahead: 1000);
        using var scope = world;
        world.Host.Step(3);
        plate.nowToppingBottleInfos[0].EmitTopping();
        var made = plate.StockNode!.ChildCount;

        world.Host.Step(10);

        Assert.False(plate.MakingAhead);
        Assert.Equal(made, plate.StockNode.ChildCount);
    }

    [Fact]
    public void Stock_GoesWithThePlate_NothingOfItLeftInTheGameScene()
    {
        var (world, plate) = PlateWithStock(ahead: 50);
        using var scope = world;
        StepUntilMade(world, plate);
        var shakers = plate.nowToppingBottleInfos.ToList();
        shakers[0].EmitTopping();
        var nodes = HeadlessHost.Scene.CountNodes();

        // The next pattern replaces this one (and its plate) behind the black screen.
        EngineObject.Destroy(world.Stage.Node);
        world.Host.Step(1);

        Assert.Null(plate.StockNode);
        Assert.All(shakers, s => Assert.Equal(0, s.StockCount));
        Assert.Equal(8, HeadlessHost.Scene.FindAll<ToppingInfo>().Count);
        Assert.True(HeadlessHost.Scene.CountNodes() < nodes);
    }

    [Fact]
    public void EmitTopping_StockNodeGone_ClonesAndTheMakingStops()
    {
        var (world, plate) = PlateWithStock(ahead: 400);
        using var scope = world;
        world.Host.Step(3);
        EngineObject.DestroyImmediate(plate.StockNode);
        world.Host.Step(2);
        Assert.False(plate.MakingAhead);

        var shaker = plate.nowToppingBottleInfos[0];
        shaker.EmitTopping();

        Assert.Equal(8, shaker.ClonedWhileSprinkling);
        Assert.Equal(8, plate.nowToppingInfos.Count);
        Assert.All(plate.nowToppingInfos, t => Assert.True(t.Alive() && t.Node.ActiveInHierarchy));
    }
}
