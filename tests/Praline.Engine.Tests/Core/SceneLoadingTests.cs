using Praline.Engine.Core;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Core;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour
    {
        public bool awoken;

        protected internal override void Awake() => awoken = true;
    }

    [Fact]
    public void LoadSceneAsync_HoldsAtNinetyPercent_UntilActivationAllowed()
    {
        using var gate = new ManualResetEventSlim();
        SceneManager.Register("Game", scene =>
        {
            new Node("thing").AddComponent<Marker>();
            scene.ReportProgress(0.5f);
            gate.Wait();
        });
        var old = SceneManager.ActiveScene;

        var op = SceneManager.LoadSceneAsync("Game")!;
        op.allowSceneActivation = false;
        host.Step(2);
        Assert.True(op.progress < 0.9f);
        Assert.False(op.isDone);

        gate.Set();
        SpinWait.SpinUntil(() => op.progress >= 0.9f);
        host.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Same(old, SceneManager.ActiveScene);
        var marker = op.Scene.FindFirst<Marker>()!;
        Assert.False(marker.awoken);

        op.allowSceneActivation = true;
        host.Step();

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Same(op.Scene, SceneManager.ActiveScene);
        Assert.True(marker.awoken);
    }

    [Fact]
    public void LoadScene_Unknown_LogsErrorAndReturnsNull()
    {
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Contains(host.Log.Entries, e => e.Level == Diagnostics.LogLevel.Error && e.Message.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Activation_DestroysOldScene()
    {
        var oldNode = new Node("old");
        SceneManager.Register("Next", _ => new Node("new"));
        Assert.True(host.LoadAndActivate("Next"));
        Assert.False(oldNode.Alive());
        Assert.Equal("new", SceneManager.ActiveScene.Roots[0].Name);
    }

    [Fact]
    public void FailingBuilder_IsReported_AndNeverActivates()
    {
        SceneManager.Register("Broken", _ => throw new InvalidOperationException("bad content"));
        var op = SceneManager.LoadSceneAsync("Broken")!;
        SpinWait.SpinUntil(() => op.Error is not null);
        host.Step(3);
        Assert.False(op.isDone);
        Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
    }
}
