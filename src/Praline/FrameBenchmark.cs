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
    private readonly List<string> order = [];
    private GameProgressManager? progress;
    private StageManager? stages;
    private double? startUpMilliseconds;

    /// <summary>Files one frame that took <paramref name="milliseconds"/>, under what the game showed in it.</summary>
    public void Record(double milliseconds)
    {
        var key = CurrentStage();
        if (key is null)
        {
            return;
        }

        if (startUpMilliseconds is null && key == nameof(SceneName.Initiallize))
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
    }

    /// <summary>The report, one line per stage in the order they were first seen.</summary>
    public string Report()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("benchmark: frame times per stage (ms)");
        w.WriteLine($"  {"stage",-16} {"frames",7} {"median",8} {"p99",8} {"max",8}");
        foreach (var key in order)
        {
            var list = frames[key];
            list.Sort();
            w.WriteLine($"  {key,-16} {list.Count,7} {Percentile(list, 0.5),8:F3} {Percentile(list, 0.99),8:F3} {list[^1],8:F3}");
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
