using System.Diagnostics;
using System.Globalization;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// A quick look without BenchmarkDotNet (<c>-- probe [frames] [scenario]</c>): for each game scenario
/// in each stage pattern, frame times (median, p99) and bytes allocated per frame over a few thousand
/// frames, thread by thread (the main thread, each of the physics workers, and the rest together),
/// the physics split, then, where anything allocated, where the garbage comes from: allocation
/// ticks by thread and type, and the main thread's bytes by phase of the frame.
/// </summary>
/// <remarks>
/// PROBE_DT picks one frame time (else 1/300 and 1/50 s); PROBE_SETTLE gives the game seconds played
/// before measuring (else 200 frames, so a stage is measured from its first second on);
/// PROBE_PATTERN picks one stage pattern (else every one); PROBE_ST keeps steps on one thread, PROBE_MT puts every one on the workers;
/// PROBE_WORKERS sets how many physics worker threads there are besides the main thread;
/// PROBE_NOCOAT disables the coating's mesh colliders; PROBE_CENSUS lists what the scene holds;
/// PROBE_PHASES splits the main thread's bytes by phase first, over as many frames;
/// PROBE_HEAP lists which of Jitter's own stores grew while measuring (see <see cref="JitterHeapCensus"/>).
/// </remarks>
internal static class Probe
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        var only = args.Length > 2 ? Enum.Parse<GameScenario>(args[2]) : (GameScenario?)null;
        var onePattern = Environment.GetEnvironmentVariable("PROBE_PATTERN") is { } op ? int.Parse(op, CultureInfo.InvariantCulture) : (int?)null;
        var patterns = 1;
        if (Environment.GetEnvironmentVariable("PROBE_WORKERS") is { } pw)
        {
            PhysicsWorkers.Count = int.Parse(pw, CultureInfo.InvariantCulture);
        }

        foreach (var scenario in Enum.GetValues<GameScenario>())
        {
            if (only is { } o && o != scenario)
            {
                continue;
            }

            // The loading screen shows no pattern; every other scenario is played in each.
            for (var pattern = onePattern ?? 0; pattern < (onePattern is { } p ? p + 1 : scenario == GameScenario.Loading ? 1 : patterns); pattern++)
            {
                foreach (var frameTime in Environment.GetEnvironmentVariable("PROBE_DT") is { } dt ? [float.Parse(dt, CultureInfo.InvariantCulture)] : new[] { 1f / 300f, 0.02f })
                {
                    patterns = Math.Max(patterns, ProbeOne(scenario, pattern, frameTime, frames));
                }
            }
        }
    }

    // One scenario of one pattern at one frame time; returns how many patterns the game has.
    private static int ProbeOne(GameScenario scenario, int pattern, float frameTime, int frames)
    {
        using var session = Scenarios.Start(scenario, frameTime, pattern);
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

        if (Environment.GetEnvironmentVariable("PROBE_MT") is not null)
        {
            world.MultiThreadThreshold = 0;
        }

        if (Environment.GetEnvironmentVariable("PROBE_SETTLE") is { } settle)
        {
            session.RunSeconds(float.Parse(settle, CultureInfo.InvariantCulture));
        }
        else
        {
            session.Run(200);
        }

        if (Environment.GetEnvironmentVariable("PROBE_PHASES") is not null)
        {
            var phases = new PhaseProbe();
            for (var i = 0; i < frames; i++)
            {
                phases.Frame(session);
            }

            Console.WriteLine($"{scenario} #{pattern} dt={frameTime:F4}: the main thread's bytes by phase over {frames} frames");
            phases.Print(frames);
        }

        var allocated = Measure(session, world, $"{scenario} #{pattern}", frameTime, frames);


        if (Environment.GetEnvironmentVariable("PROBE_CENSUS") is not null)
        {
            PhysicsCensus.Print();
            RenderCensus.Print();
            ViewCensus.Print();
            CameraCensus.Print();
        }

        if (allocated)
        {
            Census(session, frames);
        }

        return GameSession.PatternCount;
    }

    // Times the frames and counts their bytes thread by thread; true if any thread allocated.
    private static bool Measure(GameSession session, PhysicsWorld world, string label, float frameTime, int frames)
    {
        var times = new double[frames];
        var perFrame = new long[frames];
        double solver = 0, own = 0;
        var steps = 0;
        long load = 0;
        var multi = 0;
        GC.Collect();

        // Finalizers run on their own thread after a collection, and some allocate.
        GC.WaitForPendingFinalizers();
        var workersBefore = new (int Thread, long Bytes)[PhysicsWorkers.Count];
        var workersAfter = new (int Thread, long Bytes)[PhysicsWorkers.Count];
        PhysicsWorkers.ReadAllocatedBytes(workersBefore);
        var events = world.EventsDelivered;
        var (exchangedBefore, shortBefore) = world.StoreExchanges;
        var heap = Environment.GetEnvironmentVariable("PROBE_HEAP") is not null ? JitterHeapCensus.Take(world) : null;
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
                load += world.LastSolveLoad;
                multi += world.LastStepMultiThreaded ? 1 : 0;
                steps++;
            }
        }

        var bytes = GC.GetTotalAllocatedBytes(true) - before;
        var main = GC.GetAllocatedBytesForCurrentThread() - beforeMain;
        PhysicsWorkers.ReadAllocatedBytes(workersAfter);
        events = world.EventsDelivered - events;
        if (heap is not null)
        {
            _ = world.PairTable;
            JitterHeapCensus.PrintChange(heap, JitterHeapCensus.Take(world));
        }

        Array.Sort(times);

        // A worker is matched by its thread; one that missed a reading is not counted apart.
        var workers = new List<double>(workersAfter.Length);
        long workerTotal = 0;
        foreach (var (thread, after) in workersAfter)
        {
            var was = Array.Find(workersBefore, w => w.Thread == thread);
            if (thread != 0 && was.Thread == thread)
            {
                workers.Add((after - was.Bytes) / (double)frames);
                workerTotal += after - was.Bytes;
            }
        }

        var rest = bytes - main - workerTotal;
        var ownShare = solver > 0 ? 100.0 * own / solver : 0;
        Console.WriteLine(
            $"{label,-14} dt={frameTime:F4} toppings={GameSession.Toppings,4} bodies={world.BodyCount,4} awake={world.AwakeBodyCount,4} " +
            $"median={times[frames / 2]:F3} ms p99={times[(int)(frames * 0.99)]:F3} ms bytes/frame={bytes / (double)frames:F1} " +
            $"(main {main / (double)frames:F1}; {workers.Count} physics workers {string.Join(" ", workers.Select(w => w.ToString("F1", CultureInfo.InvariantCulture)))}; rest {rest / (double)frames:F1}) " +
            $"last step: jitter={solver / Math.Max(1, steps):F3} ms own={own / Math.Max(1, steps):F3} ms ({ownShare:F0}%), " +
            $"solve load {load / Math.Max(1, steps)} ({100 * multi / Math.Max(1, steps)}% on the workers); contact and trigger pairs begun or ended: {events}; " +
            $"pair table {world.PairTable.Slots} slots, {world.PairTable.Pairs} pairs ({world.PairTable.Held} holding it); " +
            $"Jitter stores exchanged {world.StoreExchanges.Exchanges - exchangedBefore}, made in a step {world.StoreExchanges.Shortfalls - shortBefore}");
        var dirty = perFrame.Count(b => b > 0);
        if (dirty > 0)
        {
            Console.WriteLine(
                $"    {dirty} of {frames} frames allocated, the first at {Array.FindIndex(perFrame, b => b > 0)}, the last at {Array.FindLastIndex(perFrame, b => b > 0)}; " +
                $"the largest: {string.Join(", ", perFrame.OrderDescending().Take(8))} B");
        }

        return bytes > 0;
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
