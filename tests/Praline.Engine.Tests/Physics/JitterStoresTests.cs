using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Tests.Physics;

/// <summary>
/// A pile that never settles (a paddle sweeping through boxes in a bin, so contacts and islands
/// keep coming and going) costs no garbage once its stores have grown, Jitter's step included.
/// </summary>
public sealed class JitterStoresTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Check_TheJitterStoresKeptRoomy_AreWhereTheLayerReachesThem()
    {
        // A Jitter upgrade that renames or retypes one of the fields fails here, naming it.
        JitterStores.Check();
    }

    [Fact]
    public void Step_PaddleSweepsThroughAPile_AllocatesNothingOnTheStepsThread()
    {
        var world = PhysicsWorld.Of(HeadlessHost.Scene);

        // The whole step on this thread, so this thread's count holds Jitter's share too.
        world.StepsBesideFrame = false;
        world.MultiThreadThreshold = int.MaxValue;
        PhysicsFixtures.Floor();
        Bin(1.1f);
        Rng.Seed(5);
        for (var i = 0; i < 120; i++)
        {
            var at = new Vector3((i % 8 * 0.2f) - 0.7f, 0.15f + (i / 64 * 0.2f), ((i / 8) % 8 * 0.2f) - 0.7f);
            PhysicsFixtures.Box(at, size: 0.12f, name: $"box{i}").Node.Rotation = Rng.Rotation;
        }

        var paddle = new Node("paddle") { Position = new Vector3(0f, 0.2f, 0f) };
        paddle.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.4f, 1.6f);
        paddle.AddComponent<Rigidbody>().isKinematic = true;

        // Across the bin and back every eight seconds: the boxes are shoved together into islands
        // and left behind in pieces, touching new neighbours all the time.
        var frame = 0;
        void Sweep(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                paddle.Position = new Vector3(0.8f * MathF.Sin(frame * 0.02f * MathF.PI / 4f), 0.2f, 0f);
                host.Step();
            }
        }

        // Twenty seconds for the stores to reach what this pile needs, then a window after another:
        // a garbage-making step shows in every window, while the runtime itself (a method's tiered
        // recompile, a type loaded under a busy parallel run) may put a little on one of them.
        Sweep(1000);
        var (exchanged, _) = world.StoreExchanges;
        Assert.True(exchanged > 0, "no store was given more room");
        var fewest = long.MaxValue;
        for (var window = 0; window < 3 && fewest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Sweep(1000);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        Assert.True(world.StoreExchanges.Exchanges > exchanged, "the pile never outgrew a store while measured");
    }

    [Fact]
    public void Step_APouredPileTakenUpAtOnce_AllocatesNothing()
    {
        var world = PhysicsWorld.Of(HeadlessHost.Scene);
        world.StepsBesideFrame = false;
        world.MultiThreadThreshold = int.MaxValue;
        PhysicsFixtures.Floor();
        Bin(0.5f);
        Rng.Seed(7);

        // Boxes poured into a bin one after another join a pile that already touches, and take the
        // islands it gave back; taken up at once (kinematic, colliders off, as a treat takes its
        // toppings) the pile comes apart into as many islands as it has bodies. The first pile
        // warms up what runs; the second is counted.
        List<Rigidbody> Pour()
        {
            var pile = new List<Rigidbody>();
            for (var i = 0; i < 60; i++)
            {
                var at = new Vector3((Rng.Value * 0.4f) - 0.2f, 0.8f, (Rng.Value * 0.4f) - 0.2f);
                pile.Add(PhysicsFixtures.Box(at, size: 0.12f, name: $"box{i}"));
                host.Step(6);
            }

            host.Step(50);
            return pile;
        }

        static void TakeUp(List<Rigidbody> pile)
        {
            foreach (var rb in pile)
            {
                rb.isKinematic = true;
                rb.GetComponent<BoxCollider>()!.Enabled = false;
            }
        }

        TakeUp(Pour());
        host.Step(10);
        var pile = Pour();
        var before = GC.GetAllocatedBytesForCurrentThread();
        TakeUp(pile);
        host.Step(10);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Step_ToppingsPouredOneByOne_CostAFewSparesAndFewBytesEach()
    {
        var world = PhysicsWorld.Of(HeadlessHost.Scene);
        world.StepsBesideFrame = false;
        world.MultiThreadThreshold = int.MaxValue;
        PhysicsFixtures.Floor();
        Rng.Seed(7);

        // Small boxes dropped one every other frame over a 2 m square, as a shaker sprinkles a tray:
        // each joins the world and the pile on its own. Spread out, they keep Jitter's pair table at
        // its smallest, so what a body joining costs shows, not the table's doubling.
        void Pour(int count)
        {
            for (var i = 0; i < count; i++)
            {
                PhysicsFixtures.Box(new Vector3((Rng.Value * 2f) - 1f, 0.6f, (Rng.Value * 2f) - 1f), size: 0.05f, name: "topping");
                host.Step(2);
            }
        }

        Pour(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Pour(800);
        var perTopping = (GC.GetAllocatedBytesForCurrentThread() - before) / 800;

        // With a spare in every small size class for every body, toppings cost 18.7 KB each here
        // (a debug build) and the stock held 13 spares a body; now 14.6 KB and under 5. None of the
        // stores a step needs may be left for the bookkeeping between steps to make.
        Assert.True(perTopping < 16_500, $"{perTopping} B a topping joined");
        Assert.True(world.SpareStores < 6 * 900, $"{world.SpareStores} spare stores for 900 bodies");
        Assert.Equal(0, world.StoreExchanges.Shortfalls);
    }

    // Four walls 0.2 thick and 1 high, their middles half a side from the origin.
    private static void Bin(float half)
    {
        var side = (2f * half) + 0.2f;
        Wall(new Vector3(0f, 0.5f, -half), new Vector3(side, 1f, 0.2f));
        Wall(new Vector3(0f, 0.5f, half), new Vector3(side, 1f, 0.2f));
        Wall(new Vector3(-half, 0.5f, 0f), new Vector3(0.2f, 1f, side));
        Wall(new Vector3(half, 0.5f, 0f), new Vector3(0.2f, 1f, side));
    }

    private static void Wall(Vector3 at, Vector3 size) =>
        new Node("wall") { Position = at }.AddComponent<BoxCollider>().size = size;
}
