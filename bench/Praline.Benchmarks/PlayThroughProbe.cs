using System.Diagnostics;
using System.Globalization;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;

namespace Praline.Benchmarks;

/// <summary>
/// <c>-- playthroughs [count]</c>: the bot plays play-through after play-through in one headless run
/// (7 unless told: every pattern, then the first again), and a line per stage of each gives its
/// frames, the main thread's median and 90th percentile frame time, and what the frame walks at the
/// stage's end: the scene's nodes, the enabled renderers, the behaviours updated each frame, the
/// routines waiting, the physics bodies and the managed heap. What grows from play-through to
/// play-through in the same stage is work a later play-through pays for an earlier one.
/// </summary>
/// <remarks>PROBE_DT sets the frame time (1/60 s unless told); PROBE_SEED the seed (1).</remarks>
internal static class PlayThroughProbe
{
    public static void Run(string[] args)
    {
        var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
        var frameTime = Environment.GetEnvironmentVariable("PROBE_DT") is { } dt ? float.Parse(dt, CultureInfo.InvariantCulture) : 1f / 60f;
        var seed = Environment.GetEnvironmentVariable("PROBE_SEED") is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : 1;
        var folder = Path.Combine(Path.GetTempPath(), "praline-playthroughs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(450, 800, frameTime);
            var bot = BotRun.Start(host, folder, seed, 20_000);

            Console.WriteLine($"frame time {frameTime:F5} s, seed {seed}");
            Console.WriteLine("play stage                 frames  median     p90   nodes renderers updates routines bodies cameras     ui   pair table (slots/pairs/held) most (bodies/pairs) step: longest ms, >10 ms, table made anew (at bodies)  heap MB  other threads' CPU ms per frame (busiest)");
            var screen = bot.Screen;
            var play = 1;
            var times = new List<double>();
            var watch = new Stopwatch();
            var limit = count * 40_000 / (frameTime * 60f);
            for (var frame = 0; frame < limit && bot.PlayThroughsFinished < count; frame++)
            {
                bot.Think();
                if (bot.Screen != screen)
                {
                    Report(play, screen, times);
                    screen = bot.Screen;
                    play = bot.PlayThroughsFinished + 1;
                    times.Clear();
                    if (screen == "Initiallize")
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"     kept on the heap after a full collection: {GC.GetTotalMemory(true) / (1024.0 * 1024.0):F1} MB"));
                    }
                }

                watch.Restart();
                host.Step();
                times.Add(watch.Elapsed.TotalMilliseconds);
                var physics = PhysicsWorld.Of(HeadlessHost.Scene);
                if (physics.PairTableResizes != resizesSeen)
                {
                    resizesSeen = physics.PairTableResizes;
                    resizedAt.Add(physics.BodyCount);
                }

                if (physics.StepsTaken != stepsSeen)
                {
                    stepsSeen = physics.StepsTaken;
                    longestStep = Math.Max(longestStep, physics.LastSolverMilliseconds + physics.LastOwnMilliseconds);
                    longSteps += physics.LastSolverMilliseconds + physics.LastOwnMilliseconds > 10 ? 1 : 0;
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Dictionary<string, (string Name, long Ticks)> lastThreads = [];

    // The physics steps of the stage being played: the longest (the solve and the layer's own work)
    // and those over 10 ms; and the pair table's new sizes seen before the stage.
    private static int stepsSeen;
    private static double longestStep;
    private static int longSteps;
    private static int resizesBefore;

    // The bodies in the world each time the table was seen made anew, in the stage being played.
    private static int resizesSeen;
    private static long mainBytesBefore;
    private static long allBytesBefore;
    private static readonly List<int> resizedAt = [];

    // Every thread of the process but the main one: CPU ticks (user and system) used since the last
    // look, by thread name, read from /proc (Linux only; nothing elsewhere).
    private static List<(string Name, long Ticks)> OtherThreadsSinceLast()
    {
        var now = new Dictionary<string, (string Name, long Ticks)>();
        var main = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            foreach (var dir in Directory.GetDirectories("/proc/self/task"))
            {
                var id = Path.GetFileName(dir);
                if (id == main)
                {
                    continue;
                }

                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var open = stat.IndexOf('(', StringComparison.Ordinal);
                var close = stat.LastIndexOf(')');
                var fields = stat[(close + 2)..].Split(' ');
                now[id] = (stat[(open + 1)..close], long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
            }
        }
        catch (IOException)
        {
        }

        var used = new List<(string, long)>();
        foreach (var (id, t) in now)
        {
            var before = lastThreads.TryGetValue(id, out var b) ? b.Ticks : 0;
            if (t.Ticks > before)
            {
                used.Add((t.Name, t.Ticks - before));
            }
        }

        lastThreads = now;
        return used;
    }

    private static void Report(int play, string screen, List<double> times)
    {
        var others = OtherThreadsSinceLast();
        if (times.Count == 0 || screen.Length == 0)
        {
            return;
        }

        // Clock ticks are 10 ms on Linux.
        var otherMs = others.Sum(o => o.Ticks) * 10.0 / times.Count;
        var busiest = string.Join(", ", others.GroupBy(o => o.Name).Select(g => (g.Key, Ms: g.Sum(o => o.Ticks) * 10.0 / times.Count)).OrderByDescending(g => g.Ms).Take(3).Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key} {g.Ms:F2}")));

        var scene = HeadlessHost.Scene;
        times.Sort();
        var median = times[times.Count / 2];
        var p90 = times[Math.Min(times.Count - 1, times.Count * 9 / 10)];
        var renderers = RenderWorld.Of(scene).Renderers.Count;
        var updates = scene.Lifecycle.UpdateCount;
        var routines = scene.Routines.Count;
        var bodies = PhysicsWorld.Of(scene).BodyCount;
        var (slots, pairs, held) = PhysicsWorld.Of(scene).PairTable;
        var most = PhysicsWorld.Of(scene).MostHeld;
        var resizes = PhysicsWorld.Of(scene).PairTableResizes - resizesBefore;
        resizesBefore += resizes;
        var at = resizedAt.Count == 0 ? "" : " at " + string.Join(",", resizedAt);
        var mainBytes = GC.GetAllocatedBytesForCurrentThread() - mainBytesBefore;
        var allBytes = GC.GetTotalAllocatedBytes() - allBytesBefore;
        mainBytesBefore += mainBytes;
        allBytesBefore += allBytes;
        at += string.Create(CultureInfo.InvariantCulture, $"  KB a frame: main {mainBytes / 1024.0 / times.Count:F2}, all {allBytes / 1024.0 / times.Count:F2}");
        var steps = string.Create(CultureInfo.InvariantCulture, $"{longestStep,6:F1} {longSteps,3} {resizes,3}{at}");
        (longestStep, longSteps) = (0, 0);
        resizedAt.Clear();
        var heap = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        var cameras = RenderWorld.Of(scene).Cameras.Count(c => c.IsActiveAndEnabled);
        var ui = UiEventSystem.Of(scene)?.DrawOrder.Count(g => g.IsActiveAndEnabled) ?? 0;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{play,4} {screen,-22} {times.Count,6} {median,7:F3} {p90,7:F3} {scene.CountNodes(),7} {renderers,9} {updates,7} {routines,8} {bodies,6} {cameras,7} {ui,6} {slots,9}/{pairs,7}/{held,7} most {most.Bodies,4}/{most.Pairs,6} {steps}  {heap,9:F1}  {otherMs:F2} ({busiest})"));
    }
}
