using System.Diagnostics;
using System.Globalization;
using Praline.Backend;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Game.Flow;

namespace Praline;

/// <summary>
/// The <c>--benchmark</c> record: every frame's duration filed under the stage being played (the
/// start and clear scenes, each in-game stage), and the time from process start to the first frame
/// of the start scene. Printed per stage when the run ends: median, 99th percentile and longest
/// frame, the median against an empty frame's (clear and present, measured before the game starts,
/// so the figure holds on a busy machine too), the 99th percentile against the median, and the frames
/// over 20 ms once the stage had run a second.
/// </summary>
internal sealed class FrameBenchmark
{
    /// <summary>Goal: a stage's median frame at most this many empty frames.</summary>
    public const double MedianGoal = 3.0;

    /// <summary>Goal: a stage's 99th percentile at most this many of its medians.</summary>
    public const double EvennessGoal = 1.5;

    /// <summary>
    /// What happened in a frame besides the usual: physics steps, meshes or textures given new GPU
    /// buffers, garbage collections; where the loop's time went phase by phase, the drawing's time
    /// part by part (the wait to show the frame before among it), how long the frame's own thread
    /// spent compiling code (the JIT, for code run for the first time), and how long the garbage
    /// collector held every thread still.
    /// </summary>
    public readonly record struct FrameEvents(int Steps, int NewBuffers, int Collections, FramePhaseTimes Phases = default, RenderPartTimes Drawing = default, Counters Spent = default, int CollectedGeneration = -1, long DrawingBytes = 0, StepSeen LastStep = default)
    {
        /// <summary>Milliseconds the frame's thread spent compiling code.</summary>
        public double CompilingMilliseconds => Spent.CompilingMilliseconds;

        /// <summary>Methods the frame's thread compiled.</summary>
        public long CompiledMethods => Spent.CompiledMethods;

        /// <summary>Milliseconds collections held every thread still.</summary>
        public double CollectingMilliseconds => Spent.PausedMilliseconds;

        /// <summary>Bytes allocated on the frame's thread.</summary>
        public long FrameThreadBytes => Spent.FrameThreadBytes;

        /// <summary>Bytes allocated on every thread.</summary>
        public long AllThreadsBytes => Spent.AllThreadsBytes;
    }

    /// <summary>
    /// The game scene's last finished physics step, as a frame with steps saw it: how long Jitter
    /// solved it, on its workers or on one thread, the load it was begun with, this layer's own part,
    /// and the table of potential pairs it left (slots, pairs).
    /// </summary>
    public readonly record struct StepSeen(double SolveMilliseconds, double OwnMilliseconds, bool OnWorkers, int Load, int TableSlots, int TablePairs)
    {
        /// <summary>The step for a long frame's line, or nothing when no step was seen.</summary>
        public string Describe() => TableSlots == 0
            ? string.Empty
            : string.Create(CultureInfo.InvariantCulture,
                $"; the last step done: solved in {SolveMilliseconds:F1} ms {(OnWorkers ? "on the workers" : "on one thread")} (load {Load}), the layer's own {OwnMilliseconds:F1} ms, table {TableSlots} slots for {TablePairs} pairs");
    }

    /// <summary>
    /// The runtime's running totals that a frame is measured by: compiling on the calling thread,
    /// collectors' pauses, bytes on the calling thread and on all; a frame's share is the difference
    /// of two readings.
    /// </summary>
    public readonly record struct Counters(double CompilingMilliseconds, long CompiledMethods, double PausedMilliseconds, long FrameThreadBytes, long AllThreadsBytes)
    {
        /// <summary>The totals now, read on the frame's thread.</summary>
        public static Counters Now() => new(
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
            GC.GetTotalPauseDuration().TotalMilliseconds,
            GC.GetAllocatedBytesForCurrentThread(),
            GC.GetTotalAllocatedBytes());

        /// <summary>What was spent between two readings.</summary>
        public static Counters operator -(Counters later, Counters earlier) => new(
            later.CompilingMilliseconds - earlier.CompilingMilliseconds,
            later.CompiledMethods - earlier.CompiledMethods,
            later.PausedMilliseconds - earlier.PausedMilliseconds,
            later.FrameThreadBytes - earlier.FrameThreadBytes,
            later.AllThreadsBytes - earlier.AllThreadsBytes);
    }

    private readonly Dictionary<string, FrameTimeSeries> frames = [];
    private readonly Dictionary<string, LongFrameCauses> causes = [];
    private readonly Dictionary<string, List<LongFrame>> longFrames = [];
    private readonly Dictionary<string, List<double>> draws = [];
    private readonly Dictionary<string, List<double>> triangles = [];
    private readonly Dictionary<string, List<Sample>> samples = [];
    private readonly Dictionary<string, double> stageMilliseconds = [];
    private readonly Dictionary<string, (long Frame, long Drawing, long All)> stageBytes = [];
    private readonly List<string> order = [];
    private GameProgressManager? progress;
    private StageManager? stages;
    private double? startUpMilliseconds;
    private double compilingBeforeStart;
    private double compilingAfterStart;
    private long compiledBeforeStart;
    private long compiledAfterStart;
    private readonly int[] collectionFrames = new int[3];
    private readonly double[] collectionPause = new double[3];
    private readonly double[] longestPause = new double[3];
    private int playThrough = 1;
    private string? lastStage;
    private string? lastKey;

    /// <summary>An empty frame (clear and present), timed before the game starts; none headless.</summary>
    public FrameTimeSeries? EmptyFrame { get; set; }

    /// <summary>How long timing the empty frames took, in milliseconds: part of the start-up in a window (the game scene is built alongside).</summary>
    public double EmptyFramesMilliseconds { get; set; }

    /// <summary>
    /// Files one frame that took <paramref name="milliseconds"/>, of which <paramref name="drawMilliseconds"/>
    /// drawing (none headless), under what the game showed in it.
    /// </summary>
    public void Record(double milliseconds, double? drawMilliseconds = null, int drawnTriangles = 0, FrameEvents events = default)
    {
        var stage = CurrentStage();
        if (stage is null)
        {
            return;
        }

        // Each play-through uses the next pattern: its stages are filed apart ("ToppingRoll #2").
        if (stage == nameof(SceneName.Initiallize) && lastStage is not null && lastStage != stage)
        {
            playThrough++;
        }

        if (!ReferenceEquals(stage, lastStage))
        {
            lastStage = stage;
            lastKey = playThrough == 1 ? stage : $"{stage} #{playThrough}";
        }

        var key = lastKey!;

        if (startUpMilliseconds is null && stage == nameof(SceneName.Initiallize))
        {
            startUpMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            compilingBeforeStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - events.CompilingMilliseconds;
            compiledBeforeStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - events.CompiledMethods;
        }

        if (!frames.TryGetValue(key, out var list))
        {
            list = new FrameTimeSeries();
            frames.Add(key, list);
            order.Add(key);
        }

        if (!samples.TryGetValue(key, out var sampleList))
        {
            sampleList = new List<Sample>(4096);
            samples.Add(key, sampleList);
        }

        sampleList.Add(new Sample(milliseconds, events));
        compilingAfterStart += events.CompilingMilliseconds;
        compiledAfterStart += events.CompiledMethods;
        if (events.Collections > 0)
        {
            var g = Math.Clamp(events.CollectedGeneration, 0, 2);
            collectionFrames[g]++;
            collectionPause[g] += events.CollectingMilliseconds;
            longestPause[g] = Math.Max(longestPause[g], events.CollectingMilliseconds);
        }
        var settled = list.LongFramesAfterSettling;
        var into = stageMilliseconds.TryGetValue(key, out var e0) ? e0 : 0;
        stageMilliseconds[key] = into + milliseconds;
        var bytes = stageBytes.TryGetValue(key, out var b0) ? b0 : default;
        stageBytes[key] = (bytes.Frame + events.FrameThreadBytes, bytes.Drawing + events.DrawingBytes, bytes.All + events.AllThreadsBytes);
        list.Add(milliseconds);
        if (list.LongFramesAfterSettling > settled)
        {
            if (!causes.TryGetValue(key, out var c))
            {
                causes[key] = c = new LongFrameCauses();
            }

            c.Note(events, drawMilliseconds);
            if (!longFrames.TryGetValue(key, out var lf))
            {
                longFrames[key] = lf = [];
            }

            lf.Add(new LongFrame(into / 1000.0, new Sample(milliseconds, events)));
        }
        if (drawMilliseconds is { } d)
        {
            if (!draws.TryGetValue(key, out var drawList))
            {
                drawList = new List<double>(4096);
                draws.Add(key, drawList);
            }

            drawList.Add(d);
            if (!triangles.TryGetValue(key, out var triangleList))
            {
                triangleList = new List<double>(4096);
                triangles.Add(key, triangleList);
            }

            triangleList.Add(drawnTriangles);
        }
    }

    /// <summary>The report, one line per stage in the order they were first seen, then which stages miss a goal.</summary>
    public string Report()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("benchmark: frame times per stage (ms)");
        var empty = EmptyFrame is { Count: > 0 } e ? e.Median : (double?)null;
        if (EmptyFrame is { Count: > 0 } ef)
        {
            w.WriteLine($"  empty frame (clear and present): median {ef.Median:F3} ms, p99 {ef.Percentile(0.99):F3} ms over {ef.Count} frames");
        }

        var drawn = draws.Count > 0;
        w.WriteLine(
            $"  {"stage",-18} {"frames",6} {"median",7} {"p99",7} {"max",7} {"p99/med",7} {">20ms",5}" +
            (empty is null ? string.Empty : $" {"x empty",7}") +
            (drawn ? $" {"fps",5} {"draw med",8} {"draw p99",8} {"triangles",9}" : string.Empty));
        var misses = new List<string>();
        foreach (var key in order)
        {
            // The stage the run stopped in (the start scene after the last play-through, once the bot
            // is done) is a few frames of a stage nobody played: shown, but held to no goal.
            var cutShort = order.Count > 1 && ReferenceEquals(key, order[^1]);
            var series = frames[key];
            var median = series.Median;
            w.Write($"  {key,-18} {series.Count,6} {median,7:F3} {series.Percentile(0.99),7:F3} {series.Max,7:F3} {series.EvennessRatio,7:F2} {series.LongFramesAfterSettling,5}");
            if (empty is { } m)
            {
                w.Write($" {median / m,7:F2}");
            }

            if (draws.TryGetValue(key, out var d))
            {
                d.Sort();
                var t = triangles[key];
                t.Sort();
                w.Write($" {1000.0 / median,5:F0} {Percentile(d, 0.5),8:F3} {Percentile(d, 0.99),8:F3} {Percentile(t, 0.5),9:F0}");
            }

            w.WriteLine();
            if (causes.TryGetValue(key, out var c))
            {
                w.WriteLine($"      {c}");
            }

            // A stage with only a few long frames: each one, so that a hitch can be told from the next.
            if (longFrames.TryGetValue(key, out var few) && few.Count <= LongFramesListed)
            {
                foreach (var f in few)
                {
                    w.WriteLine($"      long frame at {f.Seconds:F2} s: {Describe(f.Frame)}");
                }
            }

            if (samples.TryGetValue(key, out var all))
            {
                WriteMakeUp(w, all, median);
            }

            if (cutShort)
            {
                w.WriteLine("      cut short by the end of the run: held to no goal");
                continue;
            }

            var miss = Misses(series, empty);
            if (miss.Length > 0)
            {
                misses.Add($"{key} ({miss})");
            }
        }

        w.WriteLine(misses.Count == 0
            ? $"  goals (median <= {MedianGoal} x empty, p99 <= {EvennessGoal} x median, no frame over {FrameTimeSeries.LongFrameMilliseconds} ms after the first second): all stages meet them"
            : $"  goals missed: {string.Join("; ", misses)}");
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  compiling code on the frames' thread: {compilingBeforeStart:F0} ms ({compiledBeforeStart} methods) before the start scene, {compilingAfterStart:F0} ms ({compiledAfterStart} methods) from its first frame on"));
        w.WriteLine("  allocated a frame, on the frames' thread (of it drawing) / on every thread, in bytes: " + string.Join(", ", order.Select(k =>
            stageBytes.TryGetValue(k, out var b) && frames[k].Count > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{k} {b.Frame / frames[k].Count} ({b.Drawing / frames[k].Count}) / {b.All / frames[k].Count}")
                : k)));
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frames with garbage collections from the start scene on, by the last one's generation: {Pauses(0)}; {Pauses(1)}; {Pauses(2)}"));
        w.WriteLine(MemoryLine());
        var timing = EmptyFramesMilliseconds > 0
            ? $" ({EmptyFramesMilliseconds:F0} ms of it timing the empty frames, with the game scene built alongside)"
            : string.Empty;
        w.WriteLine(startUpMilliseconds is { } s
            ? $"  start-up: {s:F0} ms from process start to the first frame of the start scene{timing}"
            : "  start-up: the start scene was never reached");
        return w.ToString();
    }

    // Which collector the process runs, the most memory it has held, and the managed heap now.
    private static string MemoryLine()
    {
        var collector = System.Runtime.GCSettings.IsServerGC
            ? $"the server collector on {AppContext.GetData("System.GC.HeapCount") ?? "one a core's"} heaps"
            : "the workstation collector";
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"  memory: {collector}, peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB at the last collection");
    }

    // Frames whose last collection was of generation g: how many, and how long every thread stood still in them.
    private string Pauses(int g) => collectionFrames[g] == 0
        ? $"generation {g} none"
        : string.Create(CultureInfo.InvariantCulture, $"generation {g} {collectionFrames[g]}, paused {collectionPause[g] / collectionFrames[g]:F1} ms on average, at most {longestPause[g]:F1}");

    // What a stage misses of the goals, or nothing. A stage too short to settle has no long frames to count.
    private static string Misses(FrameTimeSeries series, double? empty)
    {
        var miss = new List<string>(3);
        if (empty is { } m && series.Median > MedianGoal * m)
        {
            miss.Add($"median {series.Median / m:F2} x empty");
        }

        if (series.EvennessRatio > EvennessGoal)
        {
            miss.Add($"p99 {series.EvennessRatio:F2} x median");
        }

        if (series.LongFramesAfterSettling > 0)
        {
            miss.Add($"{series.LongFramesAfterSettling} frames over {FrameTimeSeries.LongFrameMilliseconds} ms");
        }

        return string.Join(", ", miss);
    }

    /// <summary>
    /// What a stage's slow frames (longer than <see cref="EvennessGoal"/> medians: those that put its
    /// p99 over the goal) were made of, phase by phase, against the rest of its frames.
    /// </summary>
    private static void WriteMakeUp(TextWriter w, List<Sample> all, double median)
    {
        var limit = EvennessGoal * median;
        var slow = new MakeUp();
        var rest = new MakeUp();
        foreach (var sample in all)
        {
            (sample.Milliseconds > limit ? slow : rest).Add(sample);
        }

        if (slow.Frames == 0)
        {
            return;
        }

        w.WriteLine($"      slow frames (> {EvennessGoal} x median): {slow.Frames} ({100.0 * slow.Frames / all.Count:F1}%), {slow}");
        w.WriteLine($"      the other frames:       {rest}");
    }

    private static double Percentile(List<double> sorted, double q) =>
        sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];

    // The start scene, the clear scene, or the in-game stage; null before the game scene runs.
    private string? CurrentStage()
    {
        var scene = SceneManager.ActiveScene;
        if (scene.Name != LoadingScene.GameSceneName)
        {
            return null;
        }

        if (!progress.Alive())
        {
            progress = scene.FindFirst<GameProgressManager>();
            stages = scene.FindFirst<StageManager>();
        }

        if (progress is null || progress.nowScenePlan is null)
        {
            return null;
        }

        // The name is made only when the scene or the stage changes: an enum's ToString boxes it, and
        // the benchmark would make garbage of its own every frame.
        var name = progress.NowSceneName;
        InGameStageName? stage = name == SceneName.InGame ? stages?.nowPatternStage?.nowInGameStagePlan?.inGameStageName : null;
        if (lastNamed is null || name != lastScene || stage != lastInGameStage)
        {
            lastScene = name;
            lastInGameStage = stage;
            lastNamed = name != SceneName.InGame ? name.ToString() : stage?.ToString() ?? nameof(SceneName.InGame);
        }

        return lastNamed;
    }

    private SceneName lastScene;
    private InGameStageName? lastInGameStage;
    private string? lastNamed;

    /// <summary>Stages with at most this many long frames list them one by one.</summary>
    private const int LongFramesListed = 4;

    // One frame's time split into the loop's phases, with its steps, first uploads and starts.
    private static string Describe(Sample s)
    {
        var p = s.Events.Phases;
        return string.Create(CultureInfo.InvariantCulture,
            $"{s.Milliseconds:F1} ms = start {p.Starts:F1} ({p.Started} started) + fixed steps {p.FixedSteps:F1} + update {p.Update:F1} + render {p.Render:F1} ({s.Events.Drawing.Describe("F1")}) + step finish {p.StepFinish:F1} + end {p.Finish:F1} + outside {s.Milliseconds - p.Total:F1}; steps {s.Events.Steps}, new GPU buffers {s.Events.NewBuffers}, collections {s.Events.Collections}{(s.Events.Collections > 0 ? $" (the last of generation {s.Events.CollectedGeneration}, all threads paused {s.Events.CollectingMilliseconds:F1} ms)" : string.Empty)}, compiling code {s.Events.CompilingMilliseconds:F1} ({s.Events.CompiledMethods} methods){(s.Events.Steps > 0 ? s.Events.LastStep.Describe() : string.Empty)}");
    }

    /// <summary>One frame: its time and what happened in it.</summary>
    private readonly record struct Sample(double Milliseconds, FrameEvents Events);

    /// <summary>A long frame and when in its stage it began, in seconds.</summary>
    private readonly record struct LongFrame(double Seconds, Sample Frame);

    /// <summary>The mean make-up of a set of frames.</summary>
    private sealed class MakeUp
    {
        private double total;
        private double starts;
        private double fixedSteps;
        private double physics;
        private double update;
        private double render;
        private RenderPartTimes drawing;
        private double stepFinish;
        private double finish;
        private double compiling;
        private int withStep;
        private int withTwoSteps;
        private int withCollection;
        private int withUpload;
        private int withSpawn;

        public int Frames { get; private set; }

        public void Add(Sample s)
        {
            var e = s.Events;
            var p = e.Phases;
            Frames++;
            total += s.Milliseconds;
            starts += p.Starts;
            fixedSteps += p.FixedSteps;
            physics += p.Physics;
            update += p.Update;
            render += p.Render;
            drawing += e.Drawing;
            stepFinish += p.StepFinish;
            finish += p.Finish;
            compiling += e.CompilingMilliseconds;
            withStep += e.Steps > 0 ? 1 : 0;
            withTwoSteps += e.Steps > 1 ? 1 : 0;
            withCollection += e.Collections > 0 ? 1 : 0;
            withUpload += e.NewBuffers > 0 ? 1 : 0;
            withSpawn += p.Started > 0 ? 1 : 0;
        }

        public override string ToString()
        {
            if (Frames == 0)
            {
                return "none";
            }

            double n = Frames;
            string Share(int k) => $"{100.0 * k / n:F0}%";
            return string.Create(CultureInfo.InvariantCulture,
                $"mean {total / n:F2} ms = start {starts / n:F2} + fixed steps {fixedSteps / n:F2} (physics {physics / n:F2}) + update {update / n:F2} + render {render / n:F2} ({(drawing / n).Describe("F2")}) + step finish {stepFinish / n:F2} + end {finish / n:F2} + outside the loop {(total - starts - fixedSteps - update - render - stepFinish - finish) / n:F2}; " +
                $"with a step {Share(withStep)} (two or more {Share(withTwoSteps)}), a collection {Share(withCollection)}, first uploads {Share(withUpload)}, something started {Share(withSpawn)}; compiling code {compiling / n:F2}");
        }
    }

    /// <summary>What went on in a stage's long frames: how many had first uploads, a collection, physics steps, mostly drawing.</summary>
    private sealed class LongFrameCauses
    {
        private int frames;
        private int uploads;
        private int collections;
        private int steps;
        private int drawing;
        private int other;

        public void Note(FrameEvents e, double? drawMilliseconds)
        {
            frames++;
            uploads += e.NewBuffers > 0 ? 1 : 0;
            collections += e.Collections > 0 ? 1 : 0;
            steps += e.Steps > 0 ? 1 : 0;
            var drawn = drawMilliseconds is > FrameTimeSeries.LongFrameMilliseconds * 0.75;
            drawing += drawn ? 1 : 0;
            other += e.NewBuffers == 0 && e.Collections == 0 && e.Steps == 0 && !drawn ? 1 : 0;
        }

        public override string ToString() =>
            $"long frames: {frames}, with first uploads {uploads}, a collection {collections}, physics steps {steps}, drawing over 15 ms {drawing}, none of these {other}";
    }
}
