using System.Numerics;
using BenchmarkDotNet.Attributes;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// Where Jitter's worker threads start to pay: one frame (one physics step at 50 frames a second)
/// of boxes kept hopping on a shaking tray, from a dozen to a few hundred, solved on one thread and
/// on the workers. After each run it prints the step's solve load (the measure
/// <see cref="PhysicsWorld.MultiThreadThreshold"/> is compared with) and Jitter's own time per step,
/// so the crossover can be read in the threshold's units.
/// </summary>
[MemoryDiagnoser]
public class PhysicsThreadingBenchmarks
{
    private const float FrameTime = 0.02f;
    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;
    private long load;
    private double solver;
    private int frames;

    /// <summary>How many boxes hop on the tray.</summary>
    [Params(16, 36, 64, 144, 256)]
    public int Boxes { get; set; }

    /// <summary>Every step on Jitter's workers, or every one on the stepping thread.</summary>
    [Params(false, true)]
    public bool Workers { get; set; }

    /// <summary>Builds the tray, its walls and the boxes, and shakes them until the contacts churn steadily.</summary>
    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameTime: FrameTime);
        BenchLog.Detach(host);
        var side = (int)MathF.Ceiling(MathF.Sqrt(Boxes));
        var half = (side * 0.18f / 2f) + 0.1f;
        ShakingTray.Build(half);
        for (var i = 0; i < Boxes; i++)
        {
            var (row, column) = Math.DivRem(i, side);
            var box = new Node("box" + i) { Position = new Vector3(((column + 0.5f) * 0.18f) - half + 0.1f, 0.2f + (row * 0.02f), ((row + 0.5f) * 0.18f) - half + 0.1f) };
            box.AddComponent<BoxCollider>().size = new Vector3(0.1f);
            box.AddComponent<Rigidbody>();
        }

        world = PhysicsWorld.Of(HeadlessHost.Scene);
        world.MultiThreadThreshold = Workers ? 0 : int.MaxValue;
        host.Step(500);
    }

    /// <summary>Prints the mean solve load and Jitter's time per step, and shuts the engine down.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        var n = Math.Max(1, frames);
        Console.WriteLine($"// threading ({Boxes} boxes, workers {Workers}): solve load {load / n}, Jitter {solver / n:F3} ms a step over {frames} frames, {world.AwakeBodyCount} awake");
        host.Dispose();
    }

    /// <summary>One frame.</summary>
    [Benchmark]
    public void Frame()
    {
        host.Step();
        load += world.LastSolveLoad;
        solver += world.LastSolverMilliseconds;
        frames++;
    }
}
