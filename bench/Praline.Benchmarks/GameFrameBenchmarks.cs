using BenchmarkDotNet.Attributes;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// Whole headless frames (engine, game, physics) of the real game scene in the steady moment of each
/// stage: stirring, dipping, sprinkling between emissions and rolling the treat with 700 toppings out.
/// At 300 frames a second (what the game asks for) a physics step falls on every sixth frame; at 50
/// every frame has one. At the end the physics split is printed: Jitter's step against the engine's
/// own layer (syncing, write-back, contacts and triggers), per step, over every step of the same run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class GameFrameBenchmarks
{
    private GameSession session = null!;
    private PhysicsWorld world = null!;
    private double solver;
    private double own;
    private int steps;

    /// <summary>The moment of play.</summary>
    [Params(GameScenario.Loading, GameScenario.Start, GameScenario.Stirring, GameScenario.Dipping, GameScenario.Sprinkling, GameScenario.Rolling, GameScenario.Clear)]
    public GameScenario Scenario { get; set; }

    /// <summary>Frames a second the game advances by.</summary>
    [Params(300, 50)]
    public int Fps { get; set; }

    /// <summary>Plays the game into the scenario and lets it settle.</summary>
    [GlobalSetup]
    public void Setup()
    {
        session = Scenarios.Start(Scenario, 1f / Fps);
        world = PhysicsWorld.Of(HeadlessHost.Scene);
        session.Run(300);
    }

    /// <summary>Prints the physics split of the whole run and ends the session.</summary>
    /// <remarks>Not per iteration: an iteration clean-up would make the harness run one frame per iteration.</remarks>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (steps > 0)
        {
            Console.WriteLine($"// physics split ({Scenario}, {Fps} fps, {GameSession.Toppings} toppings, {world.AwakeBodyCount} awake): Jitter {solver / steps:F3} ms, own layer {own / steps:F3} ms per step over {steps} steps");
        }

        session.Dispose();
    }

    /// <summary>One frame of play.</summary>
    [Benchmark]
    public void Frame()
    {
        session.Frame();
        if (session.Host.Loop.LastFixedSteps > 0)
        {
            solver += world.LastSolverMilliseconds;
            own += world.LastOwnMilliseconds;
            steps++;
        }
    }
}
