using System.Diagnostics;
using System.Globalization;
using Praline.Engine.Core;
using Praline.Game.Flow;

namespace Praline;

/// <summary>
/// The <c>--benchmark</c> record: every frame's duration filed under the stage being played (the
/// start and clear scenes, each in-game stage), and the time from process start to the first frame
/// of the start scene. Printed as median and 99th percentile per stage when the run ends.
/// </summary>
internal sealed class FrameBenchmark
{
    private readonly Dictionary<string, List<double>> frames = [];
    private readonly Dictionary<string, List<double>> draws = [];
    private readonly Dictionary<string, List<double>> triangles = [];
    private readonly List<string> order = [];
    private GameProgressManager? progress;
    private StageManager? stages;
    private double? startUpMilliseconds;
    private int playThrough = 1;
    private string? lastStage;
    private string? lastKey;

    /// <summary>
    /// Files one frame that took <paramref name="milliseconds"/>, of which <paramref name="drawMilliseconds"/>
    /// drawing (none headless), under what the game showed in it.
    /// </summary>
    public void Record(double milliseconds, double? drawMilliseconds = null, int drawnTriangles = 0)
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
        }

        if (!frames.TryGetValue(key, out var list))
        {
            list = new List<double>(4096);
            frames.Add(key, list);
            order.Add(key);
        }

        list.Add(milliseconds);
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

    /// <summary>The report, one line per stage in the order they were first seen.</summary>
    public string Report()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("benchmark: frame times per stage (ms)");
        var drawn = draws.Count > 0;
        w.WriteLine($"  {"stage",-16} {"frames",7} {"median",8} {"p99",8} {"max",8}{(drawn ? $" {"fps",6} {"draw med",9} {"draw p99",9} {"triangles",9}" : string.Empty)}");
        foreach (var key in order)
        {
            var list = frames[key];
            list.Sort();
            w.Write($"  {key,-16} {list.Count,7} {Percentile(list, 0.5),8:F3} {Percentile(list, 0.99),8:F3} {list[^1],8:F3}");
            if (draws.TryGetValue(key, out var d))
            {
                d.Sort();
                var t = triangles[key];
                t.Sort();
                w.Write($" {1000.0 / Percentile(list, 0.5),6:F0} {Percentile(d, 0.5),9:F3} {Percentile(d, 0.99),9:F3} {Percentile(t, 0.5),9:F0}");
            }

            w.WriteLine();
        }

        w.WriteLine(startUpMilliseconds is { } s
            ? $"  start-up: {s:F0} ms from process start to the first frame of the start scene"
            : "  start-up: the start scene was never reached");
        return w.ToString();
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

        var name = progress.NowSceneName;
        if (name != SceneName.InGame)
        {
            return name.ToString();
        }

        return stages?.nowPatternStage?.nowInGameStagePlan?.inGameStageName.ToString() ?? nameof(SceneName.InGame);
    }
}
