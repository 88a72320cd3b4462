using System.Diagnostics;
using System.Globalization;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// A quick look without BenchmarkDotNet (<c>-- probe [frames] [scenario]</c>): for each game scenario,
/// frame times (median, p99) and bytes allocated per frame over a few thousand frames, on the main
/// thread and on the others (Jitter's workers), the physics split, then where the garbage comes from:
/// allocation ticks by thread and type, and the main thread's bytes by phase of the frame.
/// </summary>
/// <remarks>
/// PROBE_DT picks one frame time (else 1/300 and 1/50 s); PROBE_SETTLE gives the game seconds played
/// before measuring (else 200 frames); PROBE_ST keeps steps on one thread;
/// PROBE_NOCOAT disables the coating's mesh colliders; PROBE_CENSUS lists what the scene holds.
/// </remarks>
internal static class Probe
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        var only = args.Length > 2 ? Enum.Parse<GameScenario>(args[2]) : (GameScenario?)null;
        foreach (var scenario in Enum.GetValues<GameScenario>())
        {
            if (only is { } o && o != scenario)
            {
                continue;
            }

            foreach (var frameTime in Environment.GetEnvironmentVariable("PROBE_DT") is { } dt ? [float.Parse(dt, CultureInfo.InvariantCulture)] : new[] { 1f / 300f, 0.02f })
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

                if (Environment.GetEnvironmentVariable("PROBE_SETTLE") is { } settle)
                {
                    session.RunSeconds(float.Parse(settle, CultureInfo.InvariantCulture));
                }
                else
                {
                    session.Run(200);
                }

                Measure(session, world, scenario, frameTime, frames);
                if (Environment.GetEnvironmentVariable("PROBE_CENSUS") is not null)
                {
                    PhysicsCensus.Print();
                    RenderCensus.Print();
                    ViewCensus.Print();
                    CameraCensus.Print();
                }

                Census(session, frames);
            }
        }
    }

    private static void Measure(GameSession session, PhysicsWorld world, GameScenario scenario, float frameTime, int frames)
    {
        var times = new double[frames];
        var perFrame = new long[frames];
        double solver = 0, own = 0;
        var steps = 0;
        GC.Collect();

        // Finalizers run on their own thread after a collection, and some allocate.
        GC.WaitForPendingFinalizers();
        var events = world.EventsDelivered;
        var before = GC.GetTotalAllocatedBytes(true);
        var beforeMain = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            var a = GC.GetTotalAllocatedBytes(true);
            session.Frame();
            perFrame[i] = GC.GetTotalAllocatedBytes(true) - a;
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (session.Host.Loop.LastFixedSteps > 0)
            {
                solver += world.LastSolverMilliseconds;
                own += world.LastOwnMilliseconds;
                steps++;
            }
        }

        var bytes = GC.GetTotalAllocatedBytes(true) - before;
        var main = GC.GetAllocatedBytesForCurrentThread() - beforeMain;
        events = world.EventsDelivered - events;
        Array.Sort(times);
        Console.WriteLine(
            $"{scenario,-10} dt={frameTime:F4} toppings={GameSession.Toppings,4} bodies={world.BodyCount,4} awake={world.AwakeBodyCount,4} " +
            $"median={times[frames / 2]:F3} ms p99={times[(int)(frames * 0.99)]:F3} ms bytes/frame={bytes / (double)frames:F1} " +
            $"(main {main / (double)frames:F1}, other threads {(bytes - main) / (double)frames:F1}) " +
            $"last step: jitter={solver / Math.Max(1, steps):F3} ms own={own / Math.Max(1, steps):F3} ms; contact and trigger pairs begun or ended: {events}");
        var dirty = perFrame.Count(b => b > 0);
        if (dirty > 0)
        {
            Console.WriteLine(
                $"    {dirty} of {frames} frames allocated, the first at {Array.FindIndex(perFrame, b => b > 0)}, the last at {Array.FindLastIndex(perFrame, b => b > 0)}; " +
                $"the largest: {string.Join(", ", perFrame.OrderDescending().Take(8))} B");
        }
    }

    /// <summary>Who allocates: ticks by thread and type over as many frames again, then the main thread's bytes by phase.</summary>
    private static void Census(GameSession session, int frames)
    {
        using (var ticks = new AllocationTicks())
        {
            ticks.Listening = true;
            session.Run(frames);
            ticks.Listening = false;
            foreach (var (type, count) in ticks.ByType.Where(p => !p.Key.StartsWith("listener", StringComparison.Ordinal)).OrderByDescending(p => p.Value).Take(12))
            {
                Console.WriteLine($"    {count,5} x ~100 KB  {type}");
            }
        }

        var phases = new PhaseProbe();
        for (var i = 0; i < 600; i++)
        {
            phases.Frame(session);
        }

        phases.Print(600);
    }
}
