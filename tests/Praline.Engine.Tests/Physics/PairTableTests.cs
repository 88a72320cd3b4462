using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Physics.Internal;
using PhysicsApi = Praline.Engine.Physics.Physics;

namespace Praline.Engine.Tests.Physics;

/// <summary>
/// Jitter's table of potential pairs, once a crowd has grown it, keeps its size while the crowd
/// scatters and settles (no fresh table every few seconds), and what holds it up is seen by nothing.
/// </summary>
public sealed class PairTableTests : IDisposable
{
    // 7 x 7 x 4 tiny boxes 3 cm apart: every two are within Jitter's fattening margin of each
    // other, so the 196 of them make 19,110 potential pairs without touching.
    private const int Side = 7;
    private const int Layers = 4;

    private readonly HeadlessHost host = new(frameTime: 0.02f);
    private readonly PhysicsWorld world = PhysicsWorld.Of(HeadlessHost.Scene);
    private readonly List<Rigidbody> crowd = [];

    public PairTableTests()
    {
        for (var i = 0; i < Side * Side * Layers; i++)
        {
            var box = PhysicsFixtures.Box(Huddled(i), size: 0.01f, name: $"piece{i}");
            box.useGravity = false;

            // Jitter fattens a proxy's box only once it moves: the crowd drifts up together.
            box.velocity = Drift;
            box.drag = 2f;
            crowd.Add(box);
        }
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Step_CrowdGrowsTheTableThenScatters_TableKeepsItsSizeUntilTheCrowdComesBack()
    {
        host.Step(3);
        var (grown, pairs, held) = world.PairTable;
        Assert.True(grown > PairTableFloor.SmallestTable, $"{grown} slots for {pairs} pairs");
        Assert.Equal(0, held);

        // Flung apart, the pieces' pairs go stale and Jitter sweeps them out, a slice of the table a
        // step; then the pieces come to rest and fall asleep.
        Scatter();
        var smallest = grown;
        var mostHeld = 0;
        for (var i = 0; i < 400; i++)
        {
            host.Step();
            smallest = Math.Min(smallest, world.PairTable.Slots);
            mostHeld = Math.Max(mostHeld, world.PairTable.Held);
        }

        Assert.Equal(grown, smallest);
        Assert.True(mostHeld > grown / 8, $"{mostHeld} pairs held in {grown} slots");
        Assert.All(crowd, b => Assert.True(b.IsSleeping(), $"{b.Name} awake"));

        // Huddled again, the crowd holds the table up by itself: the hold lets go.
        for (var i = 0; i < crowd.Count; i++)
        {
            crowd[i].Node.Position = Huddled(i);
            crowd[i].velocity = Drift;
        }

        host.Step(5);
        Assert.Equal(grown, world.PairTable.Slots);
        Assert.Equal(0, world.PairTable.Held);
    }

    [Fact]
    public void Step_HeldTableWhoseCrowdIsCleared_LetsGoAndShrinks_ThenHoldsForTheNextCrowd()
    {
        host.Step(3);
        var grown = world.PairTable.Slots;
        Scatter();
        host.Step(300);
        Assert.True(world.PairTable.Held > 0);

        // Cleared away, as a play-through's toppings are at its end: a table held for good would
        // make every later step pass over it.
        foreach (var b in crowd)
        {
            EngineObject.Destroy(b.Node);
        }

        crowd.Clear();

        // The cluster goes a share a step: taken out at once, its pairs cost one step many
        // milliseconds of taking them out of Jitter's table one by one.
        var heldBefore = world.PairTable.Held;
        Assert.True(heldBefore > PairTableFloor.MostNewPairsPerStep, $"{heldBefore} pairs held");
        var stepsLettingGo = 0;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            var held = world.PairTable.Held;
            Assert.True(heldBefore - held <= PairTableFloor.MostNewPairsPerStep, $"{heldBefore - held} pairs taken out in one step");
            stepsLettingGo += held < heldBefore ? 1 : 0;
            heldBefore = held;
        }

        Assert.True(stepsLettingGo > 1, $"let go in {stepsLettingGo} steps");
        Assert.Equal(0, world.PairTable.Held);
        Assert.Equal(PairTableFloor.SmallestTable, world.PairTable.Slots);

        // The next crowd grows the table again and is held as the first was.
        for (var i = 0; i < Side * Side * Layers; i++)
        {
            var box = PhysicsFixtures.Box(Huddled(i), size: 0.01f, name: $"again{i}");
            box.useGravity = false;
            box.velocity = Drift;
            box.drag = 2f;
            crowd.Add(box);
        }

        host.Step(3);
        Assert.Equal(grown, world.PairTable.Slots);
        Scatter();
        host.Step(300);
        Assert.True(world.PairTable.Held > 0);
        Assert.Equal(grown, world.PairTable.Slots);
    }

    [Fact]
    public void Queries_WhileTheTableIsHeld_SeeOnlyColliders()
    {
        host.Step(3);
        Scatter();
        host.Step(300);
        Assert.True(world.PairTable.Held > 0);

        // Down through everything there is, and a box round the whole world: only the scattered pieces.
        Assert.False(PhysicsApi.Raycast(new Vector3(-999.9995f, 10f, -999.9995f), -Vector3.UnitY, out _));
        Assert.False(PhysicsApi.Raycast(new Vector3(-999.9995f, -999.9995f, -1001f), Vector3.UnitZ, out _));
        var found = PhysicsApi.OverlapBox(Vector3.Zero, new Vector3(2000f));
        Assert.Equal(crowd.Count, found.Length);
    }

    private static readonly Vector3 Drift = new(0f, 0.05f, 0f);

    private static Vector3 Huddled(int i) =>
        (new Vector3(i % Side, i / Side % Side, i / (Side * Side)) * 0.03f) + Vector3.UnitY;

    // Out from the crowd's middle, each piece twenty times as fast as it is far from it: once the
    // drag has stopped them they are twenty times as far apart, beyond the fattening margin.
    private void Scatter()
    {
        var middle = crowd.Aggregate(Vector3.Zero, (sum, b) => sum + b.Node.Position) / crowd.Count;
        foreach (var b in crowd)
        {
            b.velocity = (b.Node.Position - middle) * 40f;
        }
    }
}
