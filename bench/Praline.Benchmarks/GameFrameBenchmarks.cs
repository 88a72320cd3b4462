using BenchmarkDotNet.Attributes;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// Whole headless frames (engine, game, physics) in the steady moment of each screen: the loading
/// screen, the start scene, stirring, dipping, sprinkling between emissions, rolling the treat with
/// 700 toppings out and the clear scene. At 300 frames a second (what the game asks for) a physics
/// step falls on every sixth frame; at 50 every frame has one. At the end the physics split is
/// printed: Jitter's step against the engine's own layer (syncing, write-back, contacts and
/// triggers), per step, over every step of the same run.
/// </summary>
/// <remarks>
/// With hundreds of toppings out, the first minute or so after the pile-up is not yet steady: as
/// the pieces come to rest Jitter prunes its stale broad-phase pairs a slice per step and halves its
/// pair table as they go (a 128-512 KB array each time), and regroups its islands. So those
/// scenarios play <see cref="PileSettleSeconds"/> before the measurement; the probe's PROBE_SETTLE
/// shows the same.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class GameFrameBenchmarks
{
    private GameSession session = null!;
    private PhysicsWorld world = null!;
    private double solver;
    private double own;
    private int steps;

    /// <summary>The moment of play: every one, or those named in BENCH_SCENARIOS (comma-separated, e.g. <c>Rolling</c>).</summary>
    [ParamsSource(nameof(ScenarioValues))]
    public GameScenario Scenario { get; set; }

    /// <summary>The scenarios to run.</summary>
    public static IEnumerable<GameScenario> ScenarioValues =>
        Environment.GetEnvironmentVariable("BENCH_SCENARIOS") is { Length: > 0 } only
            ? only.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<GameScenario>)
            : Enum.GetValues<GameScenario>();

    /// <summary>Frames a second the game advances by.</summary>
    [Params(300, 50)]
    public int Fps { get; set; }

    /// <summary>Game seconds the scenarios with a pile of toppings play before they are measured.</summary>
    public const float PileSettleSeconds = 120f;

    /// <summary>Plays the game into the scenario and lets it settle.</summary>
    [GlobalSetup]
    public void Setup()
    {
        session = Scenarios.Start(Scenario, 1f / Fps);
        world = PhysicsWorld.Of(HeadlessHost.Scene);
        if (Scenario is GameScenario.Sprinkling or GameScenario.Rolling or GameScenario.Clear)
        {
            session.RunSeconds(PileSettleSeconds);
        }
        else
        {
            session.Run(300);
        }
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
