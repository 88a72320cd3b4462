using System.Diagnostics;
using Praline.Content;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Game.Flow;

namespace Praline.Benchmarks;

/// <summary>
/// <c>-- startup</c>: the app's headless start-up in this process, step by step, from process start to
/// the first frame of the start scene, in the app's order: content registered, the game scene
/// preloaded on a worker, the loading scene built and running, the game scene's build reaching each
/// progress step its builder reports, the hand-over.
/// </summary>
internal static class StartUpProbe
{
    public static void Run()
    {
        var start = Process.GetCurrentProcess().StartTime;
        double Since() => (DateTime.Now - start).TotalMilliseconds;
        string Jit() => $"(jit so far {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods)";
        var marks = new List<(string, double)> { ("main", Since()) };

        using var host = new HeadlessHost(450, 800, 1f / 300f);
        BenchLog.Detach(host);
        ContentRegistry.RegisterAll();
        SceneManager.Preload(LoadingScene.GameSceneName);
        marks.Add(("content registered, game scene preloading", Since()));
        Game.Sound.GameSound.Install();
        marks.Add(("sound installed", Since()));

        host.LoadAndActivate("LoadingScene");
        marks.Add(("loading scene running " + Jit(), Since()));

        var seen = -1f;
        for (var i = 0; i < 10_000_000; i++)
        {
            host.Step();
            var scene = SceneManager.ActiveScene;
            if (scene.Name == "LoadingScene" && scene.FindFirst<LoadingScene>()?.Operation is { } op && op.progress > seen)
            {
                seen = op.progress;
                marks.Add((seen >= LoadingScene.ReadyProgress ? "game scene built on the worker " + Jit() : $"game scene build at {seen / LoadingScene.ReadyProgress:P0}", Since()));
            }

            if (scene.Name == LoadingScene.GameSceneName && scene.FindFirst<GameProgressManager>() is { nowScenePlan.sceneName: SceneName.Initiallize })
            {
                marks.Add(("first frame of the start scene " + Jit(), Since()));
                break;
            }
        }

        // The same build again in this warm process: what is left once everything is compiled.
        for (var i = 0; i < 2; i++)
        {
            var t = Stopwatch.GetTimestamp();
            var again = new Scene("again");
            using (Scene.BuildInto(again))
            {
                Content.Scenes.SampleSceneBuilder.Build(again);
            }

            marks.Add(($"game scene built again (warm), {Stopwatch.GetElapsedTime(t).TotalMilliseconds:F0} ms", Since()));
        }

        foreach (var (what, ms) in marks)
        {
            Console.WriteLine($"{ms,8:F0} ms  {what}");
        }
    }
}
