using System.Diagnostics;
using Praline.Engine.Physics;
using Praline.Engine.Loop;

namespace Praline.Benchmarks;

/// <summary>
/// A quick look without BenchmarkDotNet (<c>-- probe</c>): for each game scenario, frame times (median,
/// p99) and bytes allocated per frame over a few thousand frames, and the physics split.
/// </summary>
internal static class Probe
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        var only = args.Length > 2 ? Enum.Parse<GameScenario>(args[2]) : (GameScenario?)null;
        using var ticks = new AllocationTicks();
        foreach (var scenario in Enum.GetValues<GameScenario>())
        {
            if (only is { } o && o != scenario)
            {
                continue;
            }

            foreach (var frameTime in Environment.GetEnvironmentVariable("PROBE_DT") is { } dt ? [float.Parse(dt, System.Globalization.CultureInfo.InvariantCulture)] : new[] { 1f / 300f, 0.02f })
            {
                using var session = Scenarios.Start(scenario, frameTime);
                var world = PhysicsWorld.Of(HeadlessHost.Scene);
                if (Environment.GetEnvironmentVariable("PROBE_NOCOAT") is not null)
                {
                    foreach (var m in HeadlessHost.Scene.FindAll<MeshCollider>(includeInactive: false).Where(m => m.Node.Name.Contains("Coating", StringComparison.Ordinal)))
                    {
                        m.Enabled = false;
                    }
                }

                if (Environment.GetEnvironmentVariable("PROBE_ST") is not null)
                {
                    world.MultiThreadThreshold = int.MaxValue;
                }

                session.Run(200);
                var times = new double[frames];
                double solver = 0, own = 0;
                var steps = 0;
                GC.Collect();
                ticks.ByType.Clear();
                ticks.Listening = true;
                var before = GC.GetTotalAllocatedBytes(true);
                for (var i = 0; i < frames; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    session.Frame();
                    times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                    if (session.Host.Loop.LastFixedSteps > 0)
                    {
                        solver += world.LastSolverMilliseconds;
                        own += world.LastOwnMilliseconds;
                        steps++;
                    }
                }

                var bytes = GC.GetTotalAllocatedBytes(true) - before;
                ticks.Listening = false;
                Array.Sort(times);
                Console.WriteLine(
                    $"{scenario,-10} dt={frameTime:F4} toppings={GameSession.Toppings,4} bodies={world.BodyCount,4} awake={world.AwakeBodyCount,4} " +
                    $"median={times[frames / 2]:F3} ms p99={times[(int)(frames * 0.99)]:F3} ms bytes/frame={bytes / (double)frames:F1} " +
                    $"last step: jitter={solver / Math.Max(1, steps):F3} ms own={own / Math.Max(1, steps):F3} ms");
                if (Environment.GetEnvironmentVariable("PROBE_CENSUS") is not null)
                {
                    PhysicsCensus.Print();
                    RenderCensus.Print();
                    ViewCensus.Print();
                    CameraCensus.Print();
                }

                var phases = new PhaseProbe();
                for (var i = 0; i < 600; i++)
                {
                    phases.Frame(session.Host);
                }

                phases.Print(600);
                foreach (var (type, count) in ticks.ByType.OrderByDescending(p => p.Value).Take(12))
                {
                    Console.WriteLine($"    {count,5} x ~100 KB  {type}");
                }
            }
        }
    }
}
