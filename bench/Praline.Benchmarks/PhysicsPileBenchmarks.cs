using System.Numerics;
using BenchmarkDotNet.Attributes;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// A pile of small boxes dropped on a floor: the cost of a physics step while they fall and land,
/// and once they rest (asleep), in the reproducible solve order and in Jitter's own. After each run
/// it prints how the step splits between Jitter and the engine's own layer (syncing nodes,
/// write-back, contact and trigger bookkeeping).
/// </summary>
[MemoryDiagnoser]
public class PhysicsPileBenchmarks
{
    private const float Step = 0.02f;
    private HeadlessHost? host;
    private PhysicsWorld world = null!;
    private double solver;
    private double own;
    private int steps;

    /// <summary>How many boxes: about the game's topping count, and a larger pile.</summary>
    [Params(700, 1000)]
    public int Boxes { get; set; }

    /// <summary>The game's reproducible solve order, against Jitter's own (what reproducibility costs).</summary>
    [Params(true, false)]
    public bool Deterministic { get; set; }

    /// <summary>A fresh pile for each falling run.</summary>
    [IterationSetup(Target = nameof(FallingAndLanding))]
    public void SetUpFalling() => Build();

    /// <summary>One pile, settled until every box sleeps.</summary>
    [GlobalSetup(Target = nameof(Resting))]
    public void SetUpResting()
    {
        Build();
        for (var i = 0; i < 1000 && (i < 10 || world.AwakeBodyCount > 0); i++)
        {
            world.Step(Step);
        }

        if (world.AwakeBodyCount > 0)
        {
            throw new InvalidOperationException($"{world.AwakeBodyCount} boxes are still awake.");
        }

        ResetSplit();
    }

    /// <summary>The first 100 steps: falling, landing, settling. Reported per step.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public void FallingAndLanding()
    {
        for (var i = 0; i < 100; i++)
        {
            world.Step(Step);
            Record();
        }
    }

    /// <summary>One step of a pile at rest.</summary>
    [Benchmark]
    public void Resting()
    {
        world.Step(Step);
        Record();
    }

    /// <summary>Prints the split of the steps of one falling run.</summary>
    [IterationCleanup(Target = nameof(FallingAndLanding))]
    public void Report()
    {
        if (steps > 0)
        {
            Console.WriteLine($"// physics split over {steps} steps ({Boxes} boxes): Jitter {solver / steps * 1000:F2} µs, own layer {own / steps * 1000:F2} µs per step, {world.AwakeBodyCount} awake at the end");
        }

        ResetSplit();
    }

    /// <summary>Prints the split of every resting step measured, then releases the world.</summary>
    [GlobalCleanup]
    public void TearDown()
    {
        Report();
        host?.Dispose();
    }

    private void Build()
    {
        // A running scene, as in the game (a scene that does not run is walked at every step).
        host?.Dispose();
        host = new HeadlessHost();
        var random = new Random(1);
        var floor = new Node("floor") { Position = new Vector3(0f, -0.5f, 0f) };
        floor.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
        for (var i = 0; i < Boxes; i++)
        {
            var layer = i / 400;
            var x = (i % 20 * 0.25f) - 2.5f;
            var z = ((i / 20) % 20 * 0.25f) - 2.5f;
            var node = new Node($"box{i}")
            {
                Position = new Vector3(x, 1f + layer, z),
                Rotation = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)),
            };
            node.AddComponent<BoxCollider>().size = new Vector3(0.1f);
            node.AddComponent<Rigidbody>();
        }

        world = PhysicsWorld.Of(HeadlessHost.Scene);
        world.Deterministic = Deterministic;

        // The first step builds the tree and warms Jitter up; it is not what the game pays per frame.
        world.Step(Step);
        ResetSplit();
    }

    private void Record()
    {
        solver += world.LastSolverMilliseconds;
        own += world.LastOwnMilliseconds;
        steps++;
    }

    private void ResetSplit()
    {
        solver = 0;
        own = 0;
        steps = 0;
    }
}
