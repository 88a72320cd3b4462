using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Tests.Physics;

/// <summary>
/// A scene that says what is coming (<see cref="PhysicsWorld.Reserve"/>) has the room made in the
/// steps before, a share at a time: the crowd then grows no table of pairs and makes no store in the
/// steps that bring it, and the simulation is the one it would have been.
/// </summary>
public sealed class CrowdReservationTests : IDisposable
{
    // 7 x 7 x 4 tiny boxes 3 cm apart: every two are within the broad phase's fattening margin of
    // each other, so the 196 of them make 19,110 potential pairs without touching.
    private const int Side = 7;
    private const int Layers = 4;
    private const int HuddledPairs = Side * Side * Layers * ((Side * Side * Layers) - 1) / 2;

    private readonly HeadlessHost host = new(frameTime: 0.02f);
    private readonly PhysicsWorld world = PhysicsWorld.Of(HeadlessHost.Scene);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Reserve_GrowsTheTableOneDoublingAStep_AndTheCrowdThatComesNeverGrowsIt()
    {
        PhysicsFixtures.Floor();
        host.Step(2);
        Assert.Equal(PairTableFloor.SmallestTable, world.PairTable.Slots);

        world.Reserve(new PhysicsCrowd(250, HuddledPairs));
        var wanted = PairTableFloor.SlotsFor(HuddledPairs);
        Assert.Equal(65_536, wanted);

        // Spread over steps: never more than one doubling, nor more new held pairs than a step's share.
        // Every step would go to the workers, but one that doubles the table runs on one thread.
        world.MultiThreadThreshold = 0;
        var slots = world.PairTable.Slots;
        var held = world.PairTable.Held;
        var steps = 0;
        while (world.PairTable.Slots < wanted)
        {
            Assert.True(++steps < 20, $"{world.PairTable.Slots} slots after {steps} steps");
            host.Step();
            var (nowSlots, _, nowHeld) = world.PairTable;
            Assert.True(nowSlots <= 2 * slots, $"{slots} to {nowSlots} slots in one step");
            Assert.True(nowHeld - held <= PairTableFloor.MostNewPairsPerStep, $"{nowHeld - held} pairs made in one step");
            (slots, held) = (nowSlots, nowHeld);
        }

        Assert.Equal(0, world.TablesGrownOnWorkers);

        // Grown, the hold thins itself to leave most of the table to the crowd, which comes all at once.
        host.Step(2);
        Assert.True(world.LastStepMultiThreaded);
        Assert.True(world.PairTable.Pairs < wanted / 5, $"{world.PairTable.Pairs} pairs held in {wanted} slots");
        var crowd = Huddle("piece");
        for (var i = 0; i < 300; i++)
        {
            host.Step();
            Assert.Equal(wanted, world.PairTable.Slots);
            if (i == 100)
            {
                Scatter(crowd);
            }
        }

        var most = world.MostHeld;
        Assert.True(most.Pairs >= HuddledPairs * 9 / 10, $"{most.Pairs} pairs seen");
        Assert.True(most.Bodies > crowd.Count, $"{most.Bodies} bodies seen");
    }

    [Fact]
    public void Reserve_CrowdClearedAfterItComes_LetsGo_ButThePileBeforeItDoesNot()
    {
        PhysicsFixtures.Floor();

        // A crowd grows the table by itself and is held there as it scatters.
        var before = Huddle("before");
        host.Step(3);
        Scatter(before);
        host.Step(200);
        Assert.True(world.PairTable.Held > 0);
        var grown = world.PairTable.Slots;

        // The next crowd is announced, then the old one goes: the table is held for the new one.
        world.Reserve(new PhysicsCrowd(250, HuddledPairs));
        Clear(before);
        host.Step(50);
        Assert.Equal(grown, world.PairTable.Slots);
        Assert.True(world.PairTable.Held > 0);

        // The new crowd comes, settles and is cleared: the hold lets go as for any crowd.
        var crowd = Huddle("crowd");
        host.Step(3);
        Scatter(crowd);
        host.Step(200);
        Assert.Equal(grown, world.PairTable.Slots);
        Clear(crowd);
        host.Step(20);
        Assert.Equal(0, world.PairTable.Held);
        Assert.Equal(0, world.ReservedPairSlots);
        Assert.Equal(PairTableFloor.SmallestTable, world.PairTable.Slots);
    }

    [Fact]
    public void ReservePairs_ForACrowdAlreadyThere_GrowsAhead_HoldsWhileItStays_LetsGoOnceItHasGone()
    {
        PhysicsFixtures.Floor();
        var crowd = Huddle("piece");
        host.Step(3);
        Scatter(crowd);
        host.Step(100);

        // A pile about to be pressed together: the table it may grow to is made now, while it lies still.
        var wanted = PairTableFloor.SlotsFor(HuddledPairs * 3);
        Assert.True(wanted > world.PairTable.Slots, $"{wanted} slots wanted, {world.PairTable.Slots} there");
        world.ReservePairs(HuddledPairs * 3, bodies: 0);
        var steps = 0;
        while (world.PairTable.Slots < wanted)
        {
            Assert.True(++steps < 20, $"{world.PairTable.Slots} slots after {steps} steps");
            host.Step();
        }

        // Grown, the anchors that grew it are thinned, a share a step, to leave the pile most of the
        // table; held as the pile's own, it lets go once the pile is cleared, with no crowd to wait for.
        host.Step(100);
        Assert.Equal(wanted, world.PairTable.Slots);
        Assert.True(world.PairTable.Held > 0);
        Assert.True(world.PairTable.Pairs < wanted / 5, $"{world.PairTable.Pairs} pairs held in {wanted} slots");
        Assert.Equal(0, world.ReservedPairSlots);
        Clear(crowd);
        host.Step(30);
        Assert.Equal(0, world.PairTable.Held);
        Assert.Equal(PairTableFloor.SmallestTable, world.PairTable.Slots);
    }

    [Fact]
    public void Reserve_ThenToppingsPoured_LaysInTheirStockAheadAndNoneInTheSteps()
    {
        world.StepsBesideFrame = false;
        world.MultiThreadThreshold = int.MaxValue;
        PhysicsFixtures.Floor();
        Rng.Seed(7);
        Pour(100);

        // Laid in a share a step; the table is left as it is.
        world.ReserveBodies(900);
        var stocked = world.StockedBodies;
        var steps = 0;
        while (world.StockedBodies < 900)
        {
            Assert.True(++steps < 40, $"{world.StockedBodies} stocked after {steps} steps");
            host.Step();
            Assert.True(world.StockedBodies - stocked <= PhysicsWorld.MostBodiesLaidInPerStep, $"{stocked} to {world.StockedBodies} in one step");
            stocked = world.StockedBodies;
        }

        Assert.Equal(0, world.PairTable.Held);

        // The pour itself lays in no stock, makes no store in a step's bookkeeping, and costs each
        // topping much less than the 14-16 KB it did without the reservation (a debug build).
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Pour(790);
        var perTopping = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 790;
        Assert.Equal(stocked, world.StockedBodies);
        Assert.Equal(0, world.StoreExchanges.Shortfalls);
        Assert.True(perTopping < 8_000, $"{perTopping} B a topping joined");
    }

    [Fact]
    public void Reserve_PileComesOutTheSameToTheLastBit()
    {
        // One world poured with the room made ahead, one without: every body where the other's is.
        var reserved = PourIntoBin(reserve: true);
        var plain = PourIntoBin(reserve: false);
        Assert.Equal(plain.Length, reserved.Length);
        for (var i = 0; i < plain.Length; i++)
        {
            Assert.Equal(plain[i], reserved[i]);
        }
    }

    [Theory]
    [InlineData(0, PairTableFloor.SmallestTable)]
    [InlineData(8_192, PairTableFloor.SmallestTable)]
    [InlineData(8_193, 32_768)]
    [InlineData(66_000, 262_144)]
    [InlineData(int.MaxValue, PairTableFloor.LargestReservation)]
    public void SlotsFor_IsTheTableTheCrowdGrows(int pairs, int slots) =>
        Assert.Equal(slots, PairTableFloor.SlotsFor(pairs));

    private (Vector3, Quaternion)[] PourIntoBin(bool reserve)
    {
        using var run = new HeadlessHost(frameTime: 0.02f);
        var w = PhysicsWorld.Of(HeadlessHost.Scene);
        PhysicsFixtures.Floor();
        foreach (var (at, size) in new[]
        {
            (new Vector3(0f, 0.5f, -0.5f), new Vector3(1.2f, 1f, 0.2f)), (new Vector3(0f, 0.5f, 0.5f), new Vector3(1.2f, 1f, 0.2f)),
            (new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.2f, 1f, 1.2f)), (new Vector3(0.5f, 0.5f, 0f), new Vector3(0.2f, 1f, 1.2f)),
        })
        {
            new Node("wall") { Position = at }.AddComponent<BoxCollider>().size = size;
        }

        if (reserve)
        {
            w.Reserve(new PhysicsCrowd(200, 60_000));
            run.Step(15);
            Assert.Equal(131_072, w.PairTable.Slots);
        }
        else
        {
            run.Step(15);
        }

        Rng.Seed(11);
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 150; i++)
        {
            var at = new Vector3((Rng.Value * 0.6f) - 0.3f, 0.9f, (Rng.Value * 0.6f) - 0.3f);
            boxes.Add(PhysicsFixtures.Box(at, size: 0.08f, name: $"box{i}"));
            run.Step(2);
        }

        run.Step(100);
        return boxes.Select(b => (b.Node.Position, b.Node.Rotation)).ToArray();
    }

    private void Pour(int count)
    {
        for (var i = 0; i < count; i++)
        {
            PhysicsFixtures.Box(new Vector3((Rng.Value * 2f) - 1f, 0.6f, (Rng.Value * 2f) - 1f), size: 0.05f, name: "topping");
            host.Step(2);
        }
    }

    private static List<Rigidbody> Huddle(string name)
    {
        var crowd = new List<Rigidbody>();
        for (var i = 0; i < Side * Side * Layers; i++)
        {
            var at = (new Vector3(i % Side, i / Side % Side, i / (Side * Side)) * 0.03f) + Vector3.UnitY;
            var box = PhysicsFixtures.Box(at, size: 0.01f, name: $"{name}{i}");
            box.useGravity = false;

            // The broad phase fattens a proxy's box only once it moves: the crowd drifts up together.
            box.velocity = new Vector3(0f, 0.05f, 0f);
            box.drag = 2f;
            crowd.Add(box);
        }

        return crowd;
    }

    // Out from the crowd's middle, far beyond the fattening margin once the drag has stopped them.
    private static void Scatter(List<Rigidbody> crowd)
    {
        var middle = crowd.Aggregate(Vector3.Zero, (sum, b) => sum + b.Node.Position) / crowd.Count;
        foreach (var b in crowd)
        {
            b.velocity = (b.Node.Position - middle) * 40f;
        }
    }

    private static void Clear(List<Rigidbody> crowd)
    {
        foreach (var b in crowd)
        {
            EngineObject.Destroy(b.Node);
        }

        crowd.Clear();
    }
}
