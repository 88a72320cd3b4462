using System.Globalization;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Benchmarks;

/// <summary>
/// <c>-- sprinkle [seeds] [pattern]</c>: the bot plays each pattern headless once per seed (1 unless
/// told) and a line per play-through says what its toppings cost: how many it sprinkled, how many of
/// them came from the stock made ahead and how many were cloned while sprinkling, the bytes the
/// frames' thread allocated in the sprinkling stage per topping sprinkled and per frame, and the
/// bytes it allocated before the stage began while the stock was made (per topping made ahead).
/// </summary>
/// <remarks>
/// PROBE_DT sets the frame time (1/300 s unless told); PROBE_NOSTOCK=1 takes the stock node away as
/// soon as it appears, so every topping is cloned as it is sprinkled (how it was before the stock);
/// PROBE_SEARCH=1 times, as the stage begins, the searches of the whole scene the sound makes four
/// times a second (<c>GameSound.SearchProps</c>); PROBE_TICKS=1 lists, after each line, what the frames' thread allocated in the sprinkling stage by
/// type (the runtime's allocation ticks, one every 100 KB or so). Collections and their pauses are
/// the process's (<see cref="GC.GetTotalPauseDuration"/>): in the sprinkling stage, and in the frames
/// that made the stock.
/// Bytes on every thread come from the runtime's per-process count, so other threads' own garbage
/// (the physics workers) is in it; the frames' thread's are its own.
/// </remarks>
internal static class SprinkleProbe
{
    private const int Patience = 400_000;

    public static void Run(string[] args)
    {
        var seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var only = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : -1;
        var frameTime = Environment.GetEnvironmentVariable("PROBE_DT") is { } dt ? float.Parse(dt, CultureInfo.InvariantCulture) : 1f / 300f;
        var noStock = Environment.GetEnvironmentVariable("PROBE_NOSTOCK") is not null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame time {frameTime:F5} s, {(noStock ? "no stock: every topping cloned as it is sprinkled" : "toppings made ahead")}"));
        Console.WriteLine("pattern seed  sprinkled  stocked  cloned  frames   main B/topping  main B/frame  all B/frame   gen0 gen1 gen2 paused ms   ahead: main B/topping made, collections, paused ms");
        for (var pattern = 0; pattern < 6; pattern++)
        {
            if (only >= 0 && pattern != only)
            {
                continue;
            }

            for (var seed = 1; seed <= seeds; seed++)
            {
                Play(pattern, seed, frameTime, noStock);
            }
        }
    }

    // The sound's search of the whole scene for its props (GameSound.SearchProps), a hundred times.
    private static void TimeSearches()
    {
        var scene = HeadlessHost.Scene;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var k = 0; k < 100; k++)
        {
            _ = scene.FindAll<BottleInfo>();
            _ = scene.FindAll<ScalerInfo>();
            _ = scene.FindAll<GasBurner>();
            _ = scene.FindAll<StirStick>();
            _ = scene.FindAll<DippingObjectInfo>();
            _ = scene.FindAll<ToppingPlate>();
            _ = scene.FindAll<SolidObject>();
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"        the sound's search of the scene: {watch.Elapsed.TotalMilliseconds / 100:F3} ms, {scene.CountNodes()} nodes"));
    }

    private static void Play(int pattern, int seed, float frameTime, bool noStock)
    {
        var folder = Path.Combine(Path.GetTempPath(), "praline-sprinkle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(450, 800, frameTime);
            var bot = BotRun.Start(host, folder, seed, 20_000, pattern);

            long mainIn = 0, allIn = 0, frames = 0, aheadMain = 0;
            var gcBefore = new int[3];
            var gcIn = new int[3];
            var pauseBefore = TimeSpan.Zero;
            var paused = TimeSpan.Zero;
            var aheadCollections = 0;
            var aheadPaused = TimeSpan.Zero;
            using var ticks = Environment.GetEnvironmentVariable("PROBE_TICKS") is not null ? new AllocationTicks() : null;
            ToppingPlate? plate = null;
            var aheadMade = 0;
            var wasSprinkling = false;
            for (var i = 0; i < Patience; i++)
            {
                var stages = StageManager.Instance;
                var stage = stages?.nowPatternStage;
                var sprinkling = stage?.nowInGameStagePlan?.inGameStageName == InGameStageName.ToppingSprinkle
                    && GameProgressManager.Instance?.NowSceneName == SceneName.InGame;
                if (sprinkling && !wasSprinkling && Environment.GetEnvironmentVariable("PROBE_SEARCH") is not null)
                {
                    TimeSearches();
                }

                if (sprinkling && !wasSprinkling)
                {
                    plate = stage!.toppingPlate;
                    aheadMade = plate?.nowToppingBottleInfos.Sum(s => s.StockCount) ?? 0;
                    for (var g = 0; g < 3; g++)
                    {
                        gcBefore[g] = GC.CollectionCount(g);
                    }

                    pauseBefore = GC.GetTotalPauseDuration();
                    if (ticks is not null)
                    {
                        ticks.Listening = true;
                    }
                }

                if (!sprinkling && wasSprinkling)
                {
                    for (var g = 0; g < 3; g++)
                    {
                        gcIn[g] = GC.CollectionCount(g) - gcBefore[g];
                    }

                    paused = GC.GetTotalPauseDuration() - pauseBefore;
                    if (ticks is not null)
                    {
                        ticks.Listening = false;
                    }

                    break;
                }

                wasSprinkling = sprinkling;
                bot.Think();
                var main = GC.GetAllocatedBytesForCurrentThread();
                var all = GC.GetTotalAllocatedBytes(precise: false);
                var collections = GC.CollectionCount(0);
                var pause = GC.GetTotalPauseDuration();
                host.Step();
                var mainBytes = GC.GetAllocatedBytesForCurrentThread() - main;
                var allBytes = GC.GetTotalAllocatedBytes(precise: false) - all;
                if (sprinkling)
                {
                    mainIn += mainBytes;
                    allIn += allBytes;
                    frames++;
                }
                else if (stage?.toppingPlate is { } live && live.StockNode is { } stockNode)
                {
                    if (noStock && stockNode.Alive())
                    {
                        EngineObject.DestroyImmediate(stockNode);
                    }
                    else if (live.MakingAhead)
                    {
                        aheadMain += mainBytes;
                        aheadCollections += GC.CollectionCount(0) - collections;
                        aheadPaused += GC.GetTotalPauseDuration() - pause;
                    }
                }
            }

            if (plate is null)
            {
                Console.WriteLine($"{pattern,7} {seed,4}  never reached the sprinkling stage");
                return;
            }

            var sprinkled = plate.nowToppingInfos.Count;
            var cloned = plate.nowToppingBottleInfos.Sum(s => s.ClonedWhileSprinkling);
            var perTopping = sprinkled > 0 ? mainIn / (double)sprinkled : 0;
            var perMade = aheadMade > 0 ? aheadMain / (double)aheadMade : 0;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{pattern,7} {seed,4} {sprinkled,10} {sprinkled - cloned,8} {cloned,7} {frames,7} {perTopping,16:F0} {mainIn / (double)Math.Max(1, frames),13:F0} {allIn / (double)Math.Max(1, frames),12:F0}   {gcIn[0],4} {gcIn[1],4} {gcIn[2],4} {paused.TotalMilliseconds,9:F1}   {(noStock ? "stock taken away" : aheadMade > 0 ? $"{aheadMade} made, {perMade:F0}, {aheadCollections}, {aheadPaused.TotalMilliseconds:F1}" : "none made")}"));
            var unused = plate.nowToppingBottleInfos.Sum(s => s.StockCount);
            if (unused > 0 && !noStock)
            {
                Console.WriteLine($"        {unused} toppings of the stock unused");
            }

            if (ticks is not null)
            {
                foreach (var (type, count) in ticks.ByType.Where(t => t.Key.StartsWith("main: ", StringComparison.Ordinal)).OrderByDescending(t => t.Value).Take(12))
                {
                    Console.WriteLine($"        {count,5} ticks  {type}");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
