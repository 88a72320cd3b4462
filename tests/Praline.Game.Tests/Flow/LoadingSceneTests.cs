/*
 * Runs LoadingScene frame by frame against a game scene whose build the test can hold back.
 * BuildLoadingScreen registers that scene and activates the loading screen; stepping the host then
 * starts the load on a worker thread. The gate stops the worker halfway, and AwaitProgress holds
 * the frames until the worker has reached a known point, so each fill of the bar can be predicted.
 * Activation must wait for both a full bar and a finished loader.
 */
using System.Globalization;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Timing;
using Praline.Engine.UI;
using Praline.Game.Flow;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

public sealed class LoadingSceneTests : IDisposable
{
    // A binary fraction, so the expected fills below are exact.
    private readonly HeadlessHost host = new(frameTime: 0.25f);
    /// <summary>
    /// Open by default, so builds run straight through; a test that wants a lagging loader resets
    /// it before the build can start.
    /// </summary>
    private readonly ManualResetEventSlim gate = new(initialState: true);
    /// <summary>
    /// Incremented on the worker thread, hence the interlocked add.
    /// </summary>
    private int builds;

    public void Dispose()
    {
        // Opened first so that a worker still waiting after a failed assertion can finish, and
        // disposed last because that worker uses it.
        gate.Set();
        host.Dispose();
        gate.Dispose();
    }

    private sealed record Screen(LoadingScene Loading, Image Bar, Label Timer);

    private Screen BuildLoadingScreen()
    {
        // The builder's own 0.5 shows up as 0.45 in the operation's progress, since a finished
        // build counts as 0.9 until activation. The tests wait for those two values.
        SceneManager.Register("SampleScene", scene =>
        {
            Interlocked.Increment(ref builds);
            scene.ReportProgress(0.5f);
            gate.Wait();
            _ = new EngineNode("GameRoot");
        });

        var scene = new Scene("LoadingScene");
        Screen screen;
        using (Scene.BuildInto(scene))
        {
            var canvas = new EngineNode("Canvas").AddComponent<Canvas>();
            var barNode = new EngineNode("Bar");
            barNode.SetParent(canvas.Node, worldPositionStays: false);
            var bar = barNode.AddComponent<Image>();
            bar.type = ImageType.Filled;
            bar.fillAmount = 0f;
            var labelNode = new EngineNode("Timer");
            labelNode.SetParent(canvas.Node, worldPositionStays: false);
            var label = labelNode.AddComponent<Label>();
            var loading = new EngineNode("Loading").AddComponent<LoadingScene>();
            loading.progressBar = bar;
            loading.timerText = label;
            screen = new Screen(loading, bar, label);
        }

        SceneManager.Activate(scene);
        return screen;
    }

    // The loader builds on a worker thread; frames go on only once it has got as far as the test needs,
    // so what the bar does never depends on how fast this machine builds.
    private static void AwaitProgress(AsyncOperation op, float progress)
    {
        var spin = new SpinWait();
        // A failed build never reaches the wanted progress, so the error also ends the wait and is
        // then reported by the assertion.
        while (op.progress < progress && op.Error is null)
        {
            spin.SpinOnce();
        }

        Assert.Null(op.Error);
    }

    private static bool GameSceneActive => SceneManager.ActiveScene.Name == "SampleScene";

    [Fact]
    public void LoadScene_LoaderReadyAtFirstPoll_FillsToExactlyOneAndActivatesTheFrameAfter()
    {
        var screen = BuildLoadingScreen();
        host.Step(2);
        Assert.Equal(300, Application.TargetFrameRate);
        var op = screen.Loading.Operation;
        Assert.NotNull(op);
        Assert.False(op.allowSceneActivation);
        AwaitProgress(op, 0.9f);

        // lerp(f, 1, timer) with timer growing by a quarter second each frame.
        float[] expected = [0.25f, 0.625f, 0.90625f, 1f];
        // The timer reads 0.25, 0.5, 0.75 and 1 in turn: 0 + 1 × 0.25 = 0.25, then 0.25 + 0.75 ×
        // 0.5 = 0.625, then 0.625 + 0.375 × 0.75 = 0.90625, and a factor of 1 lands exactly on 1.
        foreach (var fill in expected)
        {
            host.Step();
            Assert.False(GameSceneActive);
            Assert.Equal(fill, screen.Bar.fillAmount);
        }

        Assert.True(op.allowSceneActivation);
        // The label shows elapsed seconds: four frames of a quarter second.
        Assert.Equal("1", screen.Timer.text);
        host.Step();
        Assert.True(GameSceneActive);
        Assert.True(op.isDone);
        Assert.NotNull(SceneManager.ActiveScene.Roots.FirstOrDefault(n => n.Name == "GameRoot"));
    }

    [Fact]
    public void LoadScene_LoaderLagging_BarEasesThenCreepsAndActivationWaitsForTheLoader()
    {
        gate.Reset();
        var screen = BuildLoadingScreen();
        host.Step(2);
        var op = screen.Loading.Operation!;
        AwaitProgress(op, 0.45f);

        // Eases toward 0.45 faster as the lag timer grows; level with it, creeps on at 0.5 per second.
        float[] expected = [0.1125f, 0.28125f, 0.4078125f, 0.45f, 0.575f, 0.7f, 0.825f, 0.95f, 1f, 1f, 1f];
        var texts = new List<float>();
        // From 0 toward 0.45 the factors 0.25, 0.5, 0.75 and 1 give the first four fills. After
        // that each frame adds 0.5 × 0.25 = 0.125, until the fill is capped at 1.
        foreach (var fill in expected)
        {
            host.Step();
            Assert.Equal(fill, screen.Bar.fillAmount, 5);
            texts.Add(float.Parse(screen.Timer.text, CultureInfo.InvariantCulture));
        }

        // A full bar is not enough: the loader has not finished.
        Assert.False(op.allowSceneActivation);
        Assert.False(GameSceneActive);

        gate.Set();
        AwaitProgress(op, 0.9f);
        host.Step();
        Assert.True(op.allowSceneActivation);
        // This twelfth reading should be 3 seconds, continuing the count from the eleven lagging
        // frames.
        texts.Add(float.Parse(screen.Timer.text, CultureInfo.InvariantCulture));
        host.Step();
        Assert.True(GameSceneActive);

        // The elapsed time is never reset when the bar catches up.
        Assert.Equal(texts.Select((_, i) => 0.25f * (i + 1)), texts);
    }

    [Fact]
    public void LoadScene_GameScenePreloaded_TakesThatBuildOver_AndTheBarRunsAsEver()
    {
        // The app starts building the game scene before the loading screen is up.
        gate.Reset();
        var screen = BuildLoadingScreen();
        // Must follow BuildLoadingScreen, which registers the scene, and precede the first step,
        // so that the build is already under way when LoadingScene asks for it.
        Assert.True(SceneManager.Preload("SampleScene"));
        host.Step(2);
        var op = screen.Loading.Operation!;
        AwaitProgress(op, 0.45f);

        float[] expected = [0.1125f, 0.28125f, 0.4078125f, 0.45f, 0.575f];
        foreach (var fill in expected)
        {
            host.Step();
            Assert.Equal(fill, screen.Bar.fillAmount, 5);
        }

        gate.Set();
        AwaitProgress(op, 0.9f);
        host.StepUntil(() => GameSceneActive, 20);

        Assert.True(GameSceneActive);
        Assert.Equal(1f, screen.Bar.fillAmount);
        // A second build would have raised the count to 2, so this shows the preloaded one was
        // adopted.
        Assert.Equal(1, builds);
    }

    [Fact]
    public void LoadScene_GameSceneNotRegistered_KeepsTheLoadingScreenWithAnError()
    {
        host.Expect("No scene named 'SampleScene'");
        // Built by hand because BuildLoadingScreen would register the very scene that has to be
        // missing here.
        var scene = new Scene("LoadingScene");
        LoadingScene loading;
        using (Scene.BuildInto(scene))
        {
            loading = new EngineNode("Loading").AddComponent<LoadingScene>();
        }

        SceneManager.Activate(scene);
        host.Step(10);

        Assert.Null(loading.Operation);
        Assert.Equal("LoadingScene", SceneManager.ActiveScene.Name);
        Assert.Contains(host.Log.Messages(Engine.Diagnostics.LogLevel.Error), m => m.Contains("SampleScene", StringComparison.Ordinal));
    }
}
